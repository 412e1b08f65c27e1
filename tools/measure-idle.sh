#!/usr/bin/env bash
# The idle figures of docs/PERFORMANCE.md in one run: a bare SDL window waiting for events, then the app resting
# on its main menu and on its game menu (scripts/idle-menus.txt). Needs a display (or run it under xvfb-run).
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-20}
dotnet build -c Release src/MesaBank.Desktop -v q -nologo >/dev/null
dotnet build tools/bare-window/bare-window.cs -c Release -v q -nologo >/dev/null 2>&1 || true
dotnet run -c Release tools/bare-window/bare-window.cs -- "$seconds" 2>/dev/null | grep Idle
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
dotnet src/MesaBank.Desktop/bin/Release/net10.0/MesaBank.Desktop.dll --data-dir "$data" --fixed-step --script scripts/idle-menus.txt 2>&1 | grep -o 'Idle on .*'
