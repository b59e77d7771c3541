#!/usr/bin/env bash
# Frame cost of the game in a real window under Xvfb, next to two floors measured in the same
# run on the same machine: a bare window that clears, draws one full-screen picture and swaps
# at 60 frames a second (the floor of a full redraw), and a bare window that changes one
# 60 x 60 square a frame and copies only it with the game's presenter (the floor of a small
# change). The game plays the fixed sessions of --bench-session: the title untouched; the map
# untouched, then dragged up and down; a level on bench/session-level: load, idle, aim (pointer
# held and sweeping), a big burst with falls, ordinary shots (one each 0.7 s, as the peer's), then
# the win panel untouched. The peer (Frozen
# Bubble, when installed) is measured as a black box on its menu. The X server's CPU is counted
# next to each process's own (x_cpu), and the summary prints both added up.
#
#   bash bench/frame-cost.sh            # LP_NUM_THREADS as the player set it, else the game's default
#   LP_NUM_THREADS=4 bash bench/frame-cost.sh
#   RUNS=5 bash bench/frame-cost.sh     # five runs, then the median of each figure
#   GAME=/tmp/old bash bench/frame-cost.sh   # a build published in /tmp/old (before and after)
#   SCENES="title map" bash bench/frame-cost.sh   # only some of the sessions (title, map, play)
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

out=${FRAME_COST_OUT:-$(mktemp -d /tmp/frame-cost.XXXXXX)}
runs=${RUNS:-1}
scenes=${SCENES:-title map play}
mkdir -p "$out"
# The game as it is shipped: published, its code compiled ahead (release/build.sh publishes the
# same way, self-contained).
# GAME=DIR measures a build published there instead (an older one, to compare).
if [ -z "${GAME:-}" ]; then
  dotnet publish src/Game.Desktop/Game.Desktop.csproj -c Release -r linux-x64 --self-contained false \
    -v q -nologo -o "$out/game" >/dev/null
fi
dotnet build bench/floor -c Release -v q -nologo >/dev/null
game=${GAME:-$out/game}/quillon-drift
floor=bench/floor/bin/Release/net10.0/blit-floor
peer=$(command -v frozen-bubble || ls /usr/games/frozen-bubble 2>/dev/null || true)

# A screen on which the game's first start fits its window to exactly 540 x 960 (the work area
# less the title bar's room is 960 pixels high), so both windows show the frame at its own size.
screen="-screen 0 1280x1001x24"

# Runs "$@" on xvfb-run's display with the X server's pid in QUILLON_XSERVER_PID (the game and
# the floors read its CPU): bash -c "$with_server" _ COMMAND ARGS...
with_server='QUILLON_XSERVER_PID=$(pgrep -f "^Xvfb $DISPLAY( |\$)" | head -1) exec "$@"'

for run in $(seq 1 "$runs"); do
  # The load average matters: on a shared machine other work steals the rasteriser's cores.
  echo "== run $run of $runs: $(date -u '+%Y-%m-%d %H:%M UTC'), $(nproc) cores, $(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2 | xargs), load $(cut -d' ' -f1-3 /proc/loadavg), LP_NUM_THREADS=${LP_NUM_THREADS:-unset}"
  echo "== floors: bare clear-and-blit window; one small region shown with the game's presenter"
  xvfb-run -a -s "$screen" bash -c "$with_server" _ "$floor" 6 2>/dev/null | grep '^floor' | tee "$out/floor.$run.txt"
  xvfb-run -a -s "$screen" bash -c "$with_server" _ "$floor" 6 region 2>/dev/null | grep '^floor' | tee "$out/region.$run.txt"
  for scene in $scenes; do
    rm -rf "$out/data"
    case $scene in
      title) args=(--scene menu) ;;
      map) args=(--scene map) ;;
      play) args=(--levels-dir bench/session-level --level 9) ;;
    esac
    echo "== game: $scene"
    xvfb-run -a -s "$screen" bash -c "$with_server" _ "$game" "${args[@]}" --seed 1 \
      --data-dir "$out/data" --frame-stats "$out/frames.$scene.$run.csv" --bench-session 2>/dev/null | tee "$out/game.$scene.$run.txt"
  done
  if [ -n "$peer" ]; then
    echo "== peer: Frozen Bubble: menu, then a solo game"
    xvfb-run -a -s "$screen" bash bench/peer.sh "$peer" | tee "$out/peer.$run.txt"
  fi
done
echo "== per-frame figures: $out/frames.*.csv"

# The median of each figure over the runs (the machine is shared: single runs scatter).
median() { sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print "-"; else if (NR % 2) print v[(NR + 1) / 2]; else printf "%.3f\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
# field WHAT COL FILES...: column COL of the line starting with WHAT; "A+B" adds two columns.
field() {
  local what=$1 col=$2; shift 2
  for f in "$@"; do
    [ -f "$f" ] || continue
    awk -v w="$what" -v c="$col" '$1 == w { n = split(c, k, "+"); s = 0; for (i = 1; i <= n; i++) s += $(k[i]); print s }' "$f"
  done | median
}
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { if (a == "-" || b == "-" || b == 0) print "-"; else printf "%.2f", a / b }'; }
echo "== medians of $runs runs (cpu: the process; with X: the process and the X server)"
floors=("$out"/floor.*.txt); regions=("$out"/region.*.txt)
echo "floor         cpu_s_per_s $(field floor 9 "${floors[@]}")  with_x $(field floor 9+19 "${floors[@]}")  work_p99 $(field floor 7 "${floors[@]}")  resident $(field floor 11 "${floors[@]}") MB  proportional $(field floor 16 "${floors[@]}") MB"
echo "floor_region  cpu_s_per_s $(field floor_region 9 "${regions[@]}")  with_x $(field floor_region 9+19 "${regions[@]}")"
# Without the peer installed, its figures as last measured here (issue 28's table).
peer_menu=0.060; peer_idle=0.037; peer_aim=0.034; peer_burst=0.039
if [ -n "$peer" ]; then
  peers=("$out"/peer.*.txt)
  for what in menu idle aim shoot; do
    echo "peer_$what  cpu_s_per_s $(field peer_$what 3 "${peers[@]}")  with_x $(field peer_$what 3+5 "${peers[@]}")"
  done
  peer_menu=$(field peer_menu 3 "${peers[@]}"); peer_idle=$(field peer_idle 3 "${peers[@]}")
  peer_aim=$(field peer_aim 3 "${peers[@]}"); peer_burst=$(field peer_shoot 3 "${peers[@]}")
fi
region_cpu=$(field floor_region 9 "${regions[@]}")
printf '%-11s %9s %9s %9s %12s %8s %10s %10s\n' phase work_p50 work_p99 work_max cpu_s_per_s with_x x_region x_peer
for pair in title:title map:map_idle map:map_scroll play:idle play:aim play:shoot play:burst play:win; do
  scene=${pair%%:*} phase=${pair#*:}
  files=("$out"/game.$scene.*.txt)
  [ -f "${files[0]}" ] || continue
  cpu=$(field "$phase" 8 "${files[@]}")
  case $phase in
    idle) base=$peer_idle ;;
    aim) base=$peer_aim ;;
    burst|shoot) base=$peer_burst ;;
    *) base=$peer_menu ;;
  esac
  printf '%-11s %9s %9s %9s %12s %8s %10s %10s\n' "$phase" "$(field "$phase" 4 "${files[@]}")" "$(field "$phase" 5 "${files[@]}")" \
    "$(field "$phase" 6 "${files[@]}")" "$cpu" "$(field "$phase" 8+13 "${files[@]}")" "$(ratio "$cpu" "$region_cpu")" "$(ratio "$cpu" "$base")"
done
games=("$out"/game.play.*.txt)
if [ -f "${games[0]}" ]; then
  echo "max frame after load $(field max 5 "${games[@]}") ms (worst run $(for f in "${games[@]}"; do awk '$1 == "max" { print $5 }' "$f"; done | sort -g | tail -1) ms)"
  echo "resident $(field resident: 2 "${games[@]}") MB  proportional $(field proportional: 2 "${games[@]}") MB (floor $(field floor 16 "${floors[@]}") MB)"
fi
echo "first picture $(field first 3 "$out"/game.*.txt) s after start (the backdrop shown while the rest is painted)"
echo "x_region: the game's CPU over the small-region floor's; x_peer: over the peer's (title, map and win against its menu, idle and aim against its idle and aiming, shoot and burst against its shooting)"
