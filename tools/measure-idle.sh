#!/usr/bin/env bash
# The idle figures of docs/PERFORMANCE.md in one run: a bare ppy.SDL3-CS window waiting for events
# (bench/BareWindow), then the app resting on its main menu, its game menu and a card machine waiting for a card
# (scripts/idle-menus.txt), RUNS times in turn. Needs a display (or run it under xvfb-run).
#   tools/measure-idle.sh [RUNS]
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=20
runs=${1:-1}
dotnet build -c Release src/MesaBank.Desktop -v q -nologo >/dev/null
dotnet build -c Release bench/BareWindow -v q -nologo >/dev/null
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
for run in $(seq "$runs"); do
  echo "== run $run"
  dotnet bench/BareWindow/bin/Release/net10.0/BareWindow.dll idle "$seconds" 2>/dev/null | grep Idle
  rm -rf "$data"/*
  dotnet src/MesaBank.Desktop/bin/Release/net10.0/MesaBank.Desktop.dll --data-dir "$data" --fixed-step --script scripts/idle-menus.txt 2>&1 |
    grep -ao 'Idle on .*' | grep -v ' for [0-9]\.'
done
