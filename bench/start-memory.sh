#!/usr/bin/env bash
# Start-up and memory of the game as the Linux release ships it (compiled ahead of time, trimmed),
# next to the bare window (bench/floor) measured at the same moments: the floor runs on a virtual
# display of its own while the game plays its bench session on another, and the proportional
# resident memory (PSS: shared pages divided among the processes that map them) of both is read
# every half second from /proc/PID/smaps_rollup. Read together, both see the same sharing of the
# libraries with whatever else runs on the machine, so the difference is the game's own share.
#
#   bash bench/start-memory.sh             # one run of each scene (title, map, play)
#   RUNS=5 bash bench/start-memory.sh      # five runs, medians
#   GAME=/tmp/old bash bench/start-memory.sh   # a build published in /tmp/old (before and after)
#   SCENES="title play" bash bench/start-memory.sh
#
# Per scene it prints: the first picture in the window (seconds from the process's start, as the
# game notes it: the backdrop shown while the rest of the pictures are painted), the level or
# title fully shown (the first frame after the load), the game's PSS over its session (median and
# peak), the floor's at the same moments, and the difference; and both processes' private dirty
# memory (the pages they wrote), which the sharing with other processes does not move.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

out=${START_MEMORY_OUT:-$(mktemp -d /tmp/start-memory.XXXXXX)}
runs=${RUNS:-1}
scenes=${SCENES:-title map play}
mkdir -p "$out"
if [ -z "${GAME:-}" ]; then
  # As release/build.sh publishes the Linux archive.
  started=$(date +%s.%N)
  dotnet publish src/Game.Desktop/Game.Desktop.csproj -c Release -r linux-x64 --self-contained true \
    -p:QuillonAot=true -p:DebugType=none -v q -nologo -o "$out/game" >/dev/null
  echo "== published ahead of time in $(awk -v a="$started" -v b="$(date +%s.%N)" 'BEGIN { printf "%.0f", b - a }') s"
fi
game=${GAME:-$out/game}/quillon-drift
floor=$PWD/bench/floor/bin/Release/net10.0/blit-floor
[ -n "${GAME:-}" ] && [ -x "$floor" ] || dotnet build bench/floor -c Release -v q -nologo >/dev/null
screen="-screen 0 1280x1001x24"

# PSS, and the pages the process wrote (private dirty: the heaps, the stacks, relocated data). Unlike
# PSS and private clean pages, no other process's sharing of a file moves it (two runs of the same
# build share its program's pages), so it scatters less from run to run.
pss() { awk '$1 == "Pss:" { p = $2 } $1 == "Private_Dirty:" { q += $2 } END { if (p != "") print p / 1024, q / 1024 }' "/proc/$1/smaps_rollup" 2>/dev/null || true; }

for run in $(seq 1 "$runs"); do
  echo "== run $run of $runs: $(date -u '+%Y-%m-%d %H:%M UTC'), load $(cut -d' ' -f1-3 /proc/loadavg)"
  for scene in $scenes; do
    rm -rf "$out/data"
    case $scene in
      title) args=(--scene menu) ;;
      map) args=(--scene map) ;;
      play) args=(--levels-dir bench/session-level --level 9) ;;
    esac
    # The floor runs longer than any session; it is stopped when the game ends.
    xvfb-run -a -s "$screen" "$floor" 600 >/dev/null 2>&1 &
    floor_job=$!
    # The programs are xvfb-run's children (found by parent, so other runs of the same build do not count).
    for _ in $(seq 50); do fp=$(pgrep -P "$floor_job" -f "^$floor 600" || true); [ -n "$fp" ] && break; sleep 0.1; done
    xvfb-run -a -s "$screen" "$game" "${args[@]}" --seed 1 --data-dir "$out/data" \
      --frame-stats "$out/frames.$scene.$run.csv" --bench-session >"$out/game.$scene.$run.txt" 2>/dev/null &
    game_job=$!
    gp=
    for _ in $(seq 50); do gp=$(pgrep -P "$game_job" -f "^$game " || true); [ -n "$gp" ] && break; sleep 0.1; done
    : >"$out/pss.$scene.$run.txt"
    while kill -0 "$game_job" 2>/dev/null; do
      g=$(pss "$gp"); f=$(pss "$fp")
      # Columns: the game's PSS, the floor's, the game's private dirty memory, the floor's.
      [ -n "$g" ] && [ -n "$f" ] && echo "${g%% *} ${f%% *} ${g##* } ${f##* }" >>"$out/pss.$scene.$run.txt"
      sleep 0.5
    done
    wait "$game_job" || true
    kill "$fp" 2>/dev/null || true
    wait "$floor_job" 2>/dev/null || true
    # The first third of the samples is the start: the session's memory is what it settles to.
    python3 - "$scene" "$out/pss.$scene.$run.txt" <<'EOF' | tee -a "$out/pss.$run.txt"
import statistics, sys
scene, path = sys.argv[1:]
rows = [tuple(map(float, l.split())) for l in open(path) if l.strip()]
settled = rows[len(rows) // 3:] or rows
med = lambda xs: statistics.median(xs) if xs else float("nan")
print(f"pss_{scene:<6} game {med([r[0] for r in settled]):.1f} MB  floor {med([r[1] for r in settled]):.1f} MB  "
      f"above_floor {med([r[0] - r[1] for r in settled]):.1f} MB  peak_above {max([r[0] - r[1] for r in rows], default=float('nan')):.1f} MB  samples {len(rows)}  "
      f"private_dirty {med([r[2] for r in settled]):.1f} MB  floor_private_dirty {med([r[3] for r in settled]):.1f} MB")
EOF
    awk -v s="$scene" '$1 == "first" && $2 == "picture:" { f = $3 } END { printf "start_%-6s first_picture %s s\n", s, f }' \
      "$out/game.$scene.$run.txt" | tee -a "$out/start.$run.txt"
  done
done

median() { sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print "-"; else if (NR % 2) print v[(NR + 1) / 2]; else printf "%.3f\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
echo "== medians of $runs runs"
for scene in $scenes; do
  pf=("$out"/pss.[0-9]*.txt); sf=("$out"/start.[0-9]*.txt)
  printf '%-6s first_picture %6s s  pss %6s MB  floor %6s MB  above_floor %6s MB  peak_above %6s MB  private_dirty %6s MB  floor_private_dirty %6s MB\n' "$scene" \
    "$(awk -v w="start_$scene" '$1 == w { print $3 }' "${sf[@]}" | median)" \
    "$(awk -v w="pss_$scene" '$1 == w { print $3 }' "${pf[@]}" | median)" \
    "$(awk -v w="pss_$scene" '$1 == w { print $6 }' "${pf[@]}" | median)" \
    "$(awk -v w="pss_$scene" '$1 == w { print $9 }' "${pf[@]}" | median)" \
    "$(awk -v w="pss_$scene" '$1 == w { print $12 }' "${pf[@]}" | median)" \
    "$(awk -v w="pss_$scene" '$1 == w { print $17 }' "${pf[@]}" | median)" \
    "$(awk -v w="pss_$scene" '$1 == w { print $20 }' "${pf[@]}" | median)"
done
echo "== figures: $out (pss.SCENE.RUN.txt: the game's and the floor's PSS in MB, every half second)"
