#!/usr/bin/env bash
# The Windows build as a player on Linux or a handheld runs it, through Wine (CI runs it on
# every run): build the Linux and Windows archives, then in a fresh Wine prefix
#  - play the same scripted games headless in both and require byte-identical state JSON, and a
#    replay recorded by the Windows build to play back on Linux to the same state;
#  - make the daily puzzle of a few dates on both (the same board) and play a game on each (the same end);
#  - open the Windows build's window under a virtual display, let it play level 1 with shots
#    (--autoplay), screenshot the real X window and check its pixels and the state it ended in;
#  - quick-click its title screen's Play button (xdotool) and check that the level opened.
#
#   release/check-wine.sh            (needs wine, xvfb-run, xdotool and ImageMagick's import)
#   RELEASE_ARCHIVES=DIR release/check-wine.sh   (the archives already built into DIR)
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
tmp=$(mktemp -d)
trap 'wineserver -k >/dev/null 2>&1 || true; rm -rf "$tmp"' EXIT
fail() { echo "check-wine: $*" >&2; exit 1; }
start=$SECONDS

# RELEASE_ARCHIVES=DIR takes the archives release/build.sh left there (CI builds them once).
archives=${RELEASE_ARCHIVES:-$tmp/out}
[ -n "${RELEASE_ARCHIVES:-}" ] || RELEASE_OUT="$tmp/out" "$root/release/build.sh" linux-x64 win-x64 >/dev/null
mkdir "$tmp/lin" "$tmp/win"
tar -C "$tmp/lin" -xzf "$archives"/quillon-drift-*-linux-x64.tar.gz
(cd "$tmp/win" && unzip -q "$archives"/quillon-drift-*-win-x64.zip)
linux=$(ls -d "$tmp"/lin/quillon-drift-*/game)/quillon-drift
windows=$(ls -d "$tmp"/win/quillon-drift-*)/quillon-drift.exe

# A fresh prefix and no debug chatter. The prefix is made without Wine's offer to install Mono or
# Gecko (the game needs neither); the game itself runs with mscoree as it is, or Wine's loader
# refuses the .NET assemblies.
export WINEPREFIX="$tmp/prefix" WINEDEBUG=-all
WINEDLLOVERRIDES="mscoree,mshtml=" wine wineboot -i >/dev/null 2>&1 || fail "wineboot could not make a prefix"
winpath() { echo "Z:${1//\//\\}"; }

# Headless: the same games on both builds, compared byte for byte.
cases=(
  "--level 1 --seed 7 --shoot 0,3 --shoot 1,3 --shoot -1,3"
  "--level 5 --seed 3 --shoot 0,3 --shoot 2,3"
  "--scene map --seed 3"
  "--scene editor --seed 3"
  "--scene menu --seed 3 --tap 270,700"
)
i=0
for args in "${cases[@]}"; do
  i=$((i + 1))
  # shellcheck disable=SC2086
  "$linux" --headless $args --data-dir "$tmp/data-lin-$i" --state-out "$tmp/lin-$i.json" || fail "the Linux build failed on: $args"
  # shellcheck disable=SC2086
  wine "$windows" --headless $args --data-dir "$(winpath "$tmp/data-win-$i")" --state-out "$(winpath "$tmp/win-$i.json")" </dev/null >/dev/null 2>"$tmp/win-$i.err" \
    || { cat "$tmp/win-$i.err" >&2; fail "the Windows build failed on: $args"; }
  # Wine ends with status 0 after an unhandled exception: the state file tells.
  [ -s "$tmp/win-$i.json" ] && ! grep -q "Unhandled exception" "$tmp/win-$i.err" || { cat "$tmp/win-$i.err" >&2; fail "the Windows build wrote no state on: $args"; }
  cmp -s "$tmp/lin-$i.json" "$tmp/win-$i.json" || { diff "$tmp/lin-$i.json" "$tmp/win-$i.json" | head -20 >&2; fail "state JSON differs on: $args"; }
done
# The Windows build's replay of the first game, played back by the Linux build.
replay=$(ls "$tmp"/data-win-1/replays/* | head -1)
"$linux" --replay "$replay" --headless --state-out "$tmp/replayed.json" || fail "the Linux build could not play the Windows replay"
cmp -s "$tmp/lin-1.json" "$tmp/replayed.json" || fail "the Windows replay played back on Linux ends in another state"
echo "check-wine: ${#cases[@]} headless games and a replay identical on Windows (Wine) and Linux"

# The daily puzzle: the same board made (and certified) from the date on both builds, and the same
# game played on it headless. Dates across years and a leap day.
for day in 2027-01-04 2028-02-29 2031-07-15; do
  "$linux" --daily "$day" >"$tmp/daily-lin-$day.txt" || fail "the Linux build made no daily board for $day"
  wine "$windows" --daily "$day" </dev/null >"$tmp/daily-win-$day.txt" 2>"$tmp/daily-win-$day.err" || { cat "$tmp/daily-win-$day.err" >&2; fail "the Windows build made no daily board for $day"; }
  # The Windows console may end lines with CR LF; the board is the same text either way.
  tr -d '\r' <"$tmp/daily-win-$day.txt" | cmp -s "$tmp/daily-lin-$day.txt" - || { diff "$tmp/daily-lin-$day.txt" <(tr -d '\r' <"$tmp/daily-win-$day.txt") | head -20 >&2; fail "the daily board of $day differs"; }
  play="--daily $day --headless --seed 5 --shoot 0,3 --shoot -1.5,3 --shoot 2,3"
  # shellcheck disable=SC2086
  "$linux" $play --data-dir "$tmp/daily-data-lin-$day" --state-out "$tmp/daily-lin-$day.json" || fail "the Linux build could not play the daily board of $day"
  # shellcheck disable=SC2086
  wine "$windows" $play --data-dir "$(winpath "$tmp/daily-data-win-$day")" --state-out "$(winpath "$tmp/daily-win-$day.json")" </dev/null >/dev/null 2>"$tmp/daily-win-$day.err" \
    || { cat "$tmp/daily-win-$day.err" >&2; fail "the Windows build could not play the daily board of $day"; }
  cmp -s "$tmp/daily-lin-$day.json" "$tmp/daily-win-$day.json" || { diff "$tmp/daily-lin-$day.json" "$tmp/daily-win-$day.json" | head -20 >&2; fail "the daily game of $day ends in another state on Windows"; }
done
echo "check-wine: the daily boards of three dates and a game on each identical on Windows (Wine) and Linux"

# The window: level 1 played by the solver, the real X window's pixels read while it plays.
# Wine's server and desktop, started without a display by the headless runs, go first: a window
# asked of them fails.
wineserver -k >/dev/null 2>&1 || true
wineserver -w >/dev/null 2>&1 || true
cat > "$tmp/window.sh" <<SCRIPT
set -u
wine "$windows" --level 1 --seed 3 --autoplay --quit-after 25 --data-dir "$(winpath "$tmp/data-window")" \
  --state-out "$(winpath "$tmp/window.json")" </dev/null >"$tmp/window.out" 2>&1 &
game=\$!
id=""
for _ in \$(seq 1 60); do
  id=\$(xdotool search --name "Quillon Drift" 2>/dev/null | head -1)
  [ -n "\$id" ] && break
  sleep 0.5
done
[ -n "\$id" ] || { echo "no window appeared" >&2; kill \$game; exit 1; }
sleep 8
import -window "\$id" "$tmp/window.png" || { echo "import failed" >&2; exit 1; }
wait \$game

# Quick clicks (down and up between two frames, as xdotool sends them) on the title's Play button:
# the first one taken opens level 1. The button is found from the window's size each time.
wineserver -w
wine "$windows" --seed 3 --quit-after 12 --data-dir "$(winpath "$tmp/data-click")" \
  --state-out "$(winpath "$tmp/click.json")" </dev/null >"$tmp/click.out" 2>&1 &
game=\$!
id=""
for _ in \$(seq 1 60); do
  id=\$(xdotool search --name "Quillon Drift" 2>/dev/null | head -1)
  [ -n "\$id" ] && break
  sleep 0.5
done
[ -n "\$id" ] || { echo "no window appeared for the clicks" >&2; kill \$game; exit 1; }
sleep 3
while kill -0 \$game 2>/dev/null; do
  eval "\$(xdotool getwindowgeometry --shell "\$id" 2>/dev/null)"
  s=\$(( WIDTH * 960 < HEIGHT * 540 ? WIDTH * 1000 / 540 : HEIGHT * 1000 / 960 ))
  x=\$(( (WIDTH * 1000 - 540 * s) / 2000 + 270 * s / 1000 ))
  y=\$(( (HEIGHT * 1000 - 960 * s) / 2000 + 710 * s / 1000 ))
  xdotool windowraise "\$id" mousemove --window "\$id" "\$x" "\$y" click 1 2>/dev/null
  sleep 1.5
done
wait \$game
SCRIPT
xvfb-run -a -s "-screen 0 1280x1024x24" bash "$tmp/window.sh" || { cat "$tmp/window.out" >&2; fail "the Windows build's window run failed"; }
grep -q "Internal CLR error\|Unhandled exception" "$tmp/window.out" && { cat "$tmp/window.out" >&2; fail "the Windows build crashed"; }
# Its texts are drawn with the game's own font, as on every platform.
grep -q "cannot be used\|could not be loaded\|built-in font" "$tmp/window.out" && { cat "$tmp/window.out" >&2; fail "the Windows build does not draw with the game's font"; }
colours=$(convert "$tmp/window.png" -format %k info:)
[ "$colours" -gt 200 ] || fail "the real window shows only $colours colours"
moves=$(sed -n 's/^  "movesLeft": \([0-9]*\),*$/\1/p' "$tmp/window.json")
state=$(sed -n 's/^  "state": "\(.*\)",*$/\1/p' "$tmp/window.json")
[ -n "$moves" ] && [ "$moves" -lt 17 ] || fail "the window played no shot (movesLeft $moves, state $state)"
[ -n "${QD_WINE_SHOT:-}" ] && cp "$tmp/window.png" "$QD_WINE_SHOT"
grep -q '"scene": "game"' "$tmp/click.json" || { cat "$tmp/click.out" >&2; fail "quick clicks on Play never reached the Windows build (scene: $(sed -n 's/^  "scene": "\(.*\)",*$/\1/p' "$tmp/click.json"))"; }
echo "check-wine: the Windows build played level 1 in a window ($state, $moves shots left, $colours colours on screen) and took a quick click, in $((SECONDS - start)) s"
