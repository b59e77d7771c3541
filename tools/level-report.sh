#!/usr/bin/env bash
# Writes everything the content README shows about the level set, from a fresh check:
#   the table (between the level-table markers of src/Game/content/README.md), the chart
#   (src/Game/content/difficulty.png) and the drift record the tests compare with
#   (tests/Game.Tests/Bot/solver-games.csv). Nothing of it is written by hand.
# The check runs on the checking seeds (from 1001), which tuning never uses (tuning: 1 to 1000).
#   SEEDS=30 JOBS=6 tools/level-report.sh
set -euo pipefail
cd "$(dirname "$0")/.."
seeds=${SEEDS:-30}
jobs=${JOBS:-6}
levels=src/Game/content/Levels
readme=src/Game/content/README.md
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

dotnet build src/Game.Desktop -c Debug -warnaserror -v q -nologo >/dev/null
# Worker processes start this program again: run a copy, so a build meanwhile cannot change it.
cp -r src/Game.Desktop/bin/Debug/net10.0 "$tmp/bin"
run() { nice "$tmp/bin/quillon-drift" "$@"; }

status=0
run --check-levels "$levels" --player both --seed-from 1001 --seeds "$seeds" --jobs "$jobs" --csv "$tmp/levels.csv" > "$tmp/table.txt" || status=$?
if [ "$status" -ne 0 ] && [ "$status" -ne 6 ]; then cat "$tmp/table.txt"; exit "$status"; fi
python3 tools/level-chart.py "$tmp/levels.csv" src/Game/content/difficulty.png
# The drift record: the seeds the tests play, both players.
run --check-levels "$levels" --player both --seeds 2 --jobs "$jobs" --games tests/Game.Tests/Bot/solver-games.csv > "$tmp/drift.txt" || true

python3 - "$readme" "$tmp/table.txt" "$seeds" <<'PY'
import re, sys
readme, table, seeds = sys.argv[1], sys.argv[2], sys.argv[3]
lines = [l for l in open(table).read().splitlines()
         if l.startswith('|') or l.endswith('failing.') or l.endswith('winnable.') or l.startswith('Casual player:')]
body = (f'Checked on seeds 1001 to {1000 + int(seeds)} (`SEEDS={seeds} tools/level-report.sh`), '
        'both players; the verdict is the skilled player\'s:\n\n' + '\n'.join(lines) + '\n')
text = open(readme).read()
begin, end = '<!-- level-table begin: written by tools/level-report.sh -->', '<!-- level-table end -->'
if begin not in text or end not in text:
    sys.exit(f'{readme} has no level-table markers')
head, rest = text.split(begin, 1)
_, tail = rest.split(end, 1)
open(readme, 'w').write(head + begin + '\n' + body + end + tail)
PY
tail -2 "$tmp/table.txt"
exit "$status"
