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
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

out=${FRAME_COST_OUT:-$(mktemp -d /tmp/frame-cost.XXXXXX)}
mkdir -p "$out"
dotnet build src/Game.Desktop -c Release -v q -nologo >/dev/null
dotnet build bench/floor -c Release -v q -nologo >/dev/null
game=src/Game.Desktop/bin/Release/net10.0/quillon-drift
floor=bench/floor/bin/Release/net10.0/blit-floor

# A screen tall enough for the 540 x 960 window at its own size (no scaling in either).
screen="-screen 0 1280x1200x24"

# The load average matters: on a shared machine other work steals the rasteriser's cores.
echo "== $(date -u '+%Y-%m-%d %H:%M UTC'), $(nproc) cores, $(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2 | xargs), load $(cut -d' ' -f1-3 /proc/loadavg), LP_NUM_THREADS=${LP_NUM_THREADS:-unset}"
echo "== floor: bare clear-and-blit window"
xvfb-run -a -s "$screen" "$floor" 6 2>/dev/null | grep '^floor'
echo "== game: load, idle ${IDLE:-5} s, aim 5 s, burst"
rm -rf "$out/data"
xvfb-run -a -s "$screen" "$game" --levels-dir bench/session-level --level 1 --seed 1 \
  --data-dir "$out/data" --frame-stats "$out/frames.csv" --bench-session 2>/dev/null
echo "== per-frame figures: $out/frames.csv"
