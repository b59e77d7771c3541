#!/usr/bin/env bash
# Frame cost of the game in a real window under Xvfb, next to the floor of any full redraw
# (a bare window that clears, draws one full-screen picture and swaps at 60 frames a second),
# measured in one run on one machine. The game plays the fixed session of --bench-session on
# bench/session-level: load, idle, aim (pointer held and sweeping), a big burst with falls.
# Prints the game's frame summary by phase (work = update + draw list + present, in ms;
# process CPU seconds per second) and the floor's line. Figures go in bench/README.md.
#
#   bash bench/frame-cost.sh            # LP_NUM_THREADS as the player set it, else the game's default
#   LP_NUM_THREADS=4 bash bench/frame-cost.sh
#   RUNS=5 bash bench/frame-cost.sh     # five runs, then the median of each figure
#   GAME=/tmp/old bash bench/frame-cost.sh   # a build published in /tmp/old (before and after)
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

out=${FRAME_COST_OUT:-$(mktemp -d /tmp/frame-cost.XXXXXX)}
runs=${RUNS:-1}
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

# A screen tall enough for the 540 x 960 window at its own size (no scaling in either).
screen="-screen 0 1280x1200x24"

for run in $(seq 1 "$runs"); do
  # The load average matters: on a shared machine other work steals the rasteriser's cores.
  echo "== run $run of $runs: $(date -u '+%Y-%m-%d %H:%M UTC'), $(nproc) cores, $(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2 | xargs), load $(cut -d' ' -f1-3 /proc/loadavg), LP_NUM_THREADS=${LP_NUM_THREADS:-unset}"
  echo "== floor: bare clear-and-blit window"
  xvfb-run -a -s "$screen" "$floor" 6 2>/dev/null | grep '^floor' | tee "$out/floor.$run.txt"
  echo "== game: load, idle 5 s, aim 5 s, burst"
  rm -rf "$out/data"
  xvfb-run -a -s "$screen" "$game" --levels-dir bench/session-level --level 9 --seed 1 \
    --data-dir "$out/data" --frame-stats "$out/frames.$run.csv" --bench-session 2>/dev/null | tee "$out/game.$run.txt"
done
echo "== per-frame figures: $out/frames.*.csv"
[ "$runs" -gt 1 ] || exit 0

# The median of each figure over the runs (the machine is shared: single runs scatter).
median() { sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print "-"; else if (NR % 2) print v[(NR + 1) / 2]; else printf "%.3f\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
field() { local what=$1 col=$2; shift 2; for f in "$@"; do awk -v w="$what" -v c="$col" '$1 == w { print $c }' "$f"; done | median; }
floors=("$out"/floor.*.txt); games=("$out"/game.*.txt)
echo "== medians of $runs runs"
echo "floor  work_p99 $(field floor 7 "${floors[@]}")  cpu_s_per_s $(field floor 9 "${floors[@]}")  resident $(field floor 11 "${floors[@]}") MB  proportional $(field floor 16 "${floors[@]}") MB"
for phase in idle aim burst; do
  echo "$phase  work_p50 $(field $phase 4 "${games[@]}")  work_p99 $(field $phase 5 "${games[@]}")  work_max $(field $phase 6 "${games[@]}")  cpu_s_per_s $(field $phase 8 "${games[@]}")"
done
echo "max frame after load $(field max 5 "${games[@]}") ms (worst run $(for f in "${games[@]}"; do awk '$1 == "max" { print $5 }' "$f"; done | sort -g | tail -1) ms)"
echo "resident $(field resident: 2 "${games[@]}") MB  proportional $(field proportional: 2 "${games[@]}") MB"
