#!/usr/bin/env bash
# Takes the software centre's screenshots with the game itself, in a real window under a virtual
# display, into release/screenshots/ (the metainfo points at them there):
#   release/screenshots.sh [GAME_COMMAND...]   (default: dotnet on the Release build)
# Each run uses a fresh data folder, so a new player's game is what is shown.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out="$root/release/screenshots"
if [ $# -eq 0 ]; then
  dotnet build "$root/src/Game.Desktop/Game.Desktop.csproj" -c Release -v q -nologo >/dev/null
  set -- dotnet "$root/src/Game.Desktop/bin/Release/net10.0/quillon-drift.dll"
fi
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
mkdir -p "$out"
shot() {
  local name=$1; shift
  xvfb-run -a -s "-screen 0 1280x1024x24" "$@" --data-dir "$tmp/$name" --screenshot "$tmp/$name.png" --quit-after 30 2>/dev/null
  [ -s "$tmp/$name.png" ] || { echo "screenshots.sh: no $name screenshot" >&2; exit 1; }
  mv "$tmp/$name.png" "$out/$name.png"
  echo "   $out/$name.png"
}
# Level 12 after a shot, the aim line showing the next one; the title; the level map.
shot play "$@" --level 12 --seed 4 --key Enter --key Space --key Left --key Space
shot title "$@"
shot map "$@" --scene map
