#!/usr/bin/env bash
# The frame figures of docs/PERFORMANCE.md in one run: the app plays scripts/frame-rate.txt in real time (the
# menu's panel sliding, an event card arriving and turning) and logs each stretch's frame rate, beat and CPU a
# drawn frame; then the development build plays it again recording the frames it draws (writing them costs
# time, so that run is not measured; a recording run draws its layers straight, so the calls recorded are the
# picture's own, not its layers' atlas), and a bare ppy.SDL3-CS window (bench/BareWindow) draws the very same
# calls at 60 a second. App and bare window take turns, RUNS times.
# Needs a display (or run it under xvfb-run).   tools/measure-frames.sh [RUNS]
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-3}
dotnet build -c Release src/MesaBank.Dev -v q -nologo >/dev/null
dotnet build -c Release src/MesaBank.Desktop -v q -nologo >/dev/null
dotnet build -c Release bench/BareWindow -v q -nologo >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
app=src/MesaBank.Desktop/bin/Release/net10.0/MesaBank.Desktop.dll
dev=src/MesaBank.Dev/bin/Release/net10.0/MesaBank.Dev.dll
bare=bench/BareWindow/bin/Release/net10.0/BareWindow.dll
for run in $(seq "$runs"); do
  rm -rf "$work/data" "$work/frames"
  dotnet "$app" --data-dir "$work/data" --test-events --fixed-step --script scripts/frame-rate.txt 2>&1 |
    grep -ao 'Idle on .*fps.*' >"$work/app.txt" || true
  rm -rf "$work/data"
  dotnet "$dev" --data-dir "$work/data" --record-frames "$work/frames" --test-events --fixed-step --script scripts/frame-rate.txt 2>&1 |
    grep -ao 'Idle on .*fps.*' >"$work/recorded.txt" || true
  echo "== run $run"
  paste -d '\n' "$work/app.txt" "$work/recorded.txt" | while read -r line && read -r recorded; do
    echo "app:  $line"
    range=$(echo "$recorded" | sed -n 's/.*drawn frames #\([0-9]*\) to #\([0-9]*\).*/\1 \2/p')
    # shellcheck disable=SC2086
    echo "bare: $(dotnet "$bare" replay "$work/frames" $range)"
  done
done
