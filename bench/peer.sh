#!/usr/bin/env bash
# The peer (Frozen Bubble, run as a black box) on xvfb-run's display: its menu untouched, then a
# solo game: idle, aiming (the left key held), shooting (a shot every 0.7 s, the aim swept).
# 3 s to start each, then its CPU and the X server's over 5 s per phase. Called by frame-cost.sh.
set -u
cpu_of() { awk '{ sub(/^.*\) /, ""); print ($12 + $13) / 100 }' "/proc/$1/stat" 2>/dev/null || echo 0; }
xpid=$(pgrep -f "^Xvfb $DISPLAY( |\$)" | head -1)
p=
c0=0 x0=0
start() { c0=$(cpu_of "$p"); x0=$(cpu_of "$xpid"); }
report() {
  local c1 x1
  c1=$(cpu_of "$p"); x1=$(cpu_of "$xpid")
  awk -v n="$1" -v a="$c0" -v b="$c1" -v xa="$x0" -v xb="$x1" 'BEGIN { printf "peer_%-6s cpu_s_per_s %.3f  x_cpu_s_per_s %.3f\n", n, (b - a) / 5, (xb - xa) / 5 }'
}
stop() { kill "$p" 2>/dev/null; wait "$p" 2>/dev/null; }

"$1" --no-sound --no-fullscreen >/dev/null 2>&1 &
p=$!
sleep 3; start; sleep 5; report menu
stop

"$1" --no-sound --no-fullscreen --solo >/dev/null 2>&1 &
p=$!
sleep 4
if command -v xdotool >/dev/null; then
  win=$(xdotool search --pid "$p" 2>/dev/null | head -1)
  [ -n "$win" ] && xdotool windowfocus "$win" 2>/dev/null
fi
start; sleep 5; report idle
if command -v xdotool >/dev/null; then
  start; xdotool keydown Left; sleep 2.5; xdotool keyup Left; xdotool keydown Right; sleep 2.5; xdotool keyup Right; report aim
  start
  for i in 1 2 3 4 5 6 7; do xdotool keydown Left; sleep 0.2; xdotool keyup Left; xdotool key Up; sleep 0.5; done
  report shoot
fi
stop
