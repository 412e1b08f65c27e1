#!/usr/bin/env bash
# Refreshes the documentation's screenshots from the window: the full-match script's match-*.png, the two
# card reader benches and the history-*.png of the history-and-undo script and demo. Tests never write there; this is the one command that does. Plays by itself for about
# a minute (frames as fast as they render); needs a display, or xvfb-run, which it uses when there is none.
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ] && [ -z "${MESABANK_IN_XVFB:-}" ]; then
  exec env MESABANK_IN_XVFB=1 xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi
shots=docs/screenshots
dotnet build src/MesaBank.Desktop -v q -nologo >/dev/null
app=src/MesaBank.Desktop/bin/Debug/net10.0/MesaBank.Desktop.dll
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
dotnet "$app" --data-dir "$data/match" --test-events --fixed-step --shots-dir "$shots" --script scripts/full-match.txt 2>&1 | grep -E "Script (done|failed)"
for bench in "--card-test verde cardreader-bench.png" "--card-test1 roxo cardreader-bench1.png"; do
  set -- $bench
  printf 'frames 10\ncard %s\nshot %s\n' "$2" "$3" > "$data/bench.txt"
  dotnet "$app" --data-dir "$data/$3" "$1" --fixed-step --shots-dir "$shots" --script "$data/bench.txt" 2>&1 | grep -E "Script (done|failed)"
done
# The history, the undo and the chart: a short match in the window, then six players over 48 operations.
dotnet "$app" --data-dir "$data/history" --fixed-step --shots-dir "$shots" --script scripts/history-undo.txt 2>&1 | grep -E "Script (done|failed)"
dotnet build src/MesaBank.Dev -v q -nologo >/dev/null
dev=src/MesaBank.Dev/bin/Debug/net10.0/MesaBank.Dev.dll
for view in history chart winner ranking statement; do
  dotnet "$dev" --data-dir "$data/six-$view" --fixed-step --demo-history "$view" --screenshot "$shots/history-six-$view.png" --frames 300 >/dev/null 2>&1
done
echo "Screenshots written to $shots"
