#!/usr/bin/env bash
# Regenerates assets/icons from the app's own main menu: a screenshot at three times the reference size,
# cut down to the coin and its ring of houses. Needs the .NET SDK and, without a display, xvfb-run.
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

shot=(dotnet run --project "$root/src/MesaBank.Desktop" -c Release -- \
  --size 2160x3840 --frames 90 --screenshot "$work/menu.png" --data-dir "$work/data")
if [ -n "${DISPLAY:-}" ]; then "${shot[@]}"; else xvfb-run -a -s "-screen 0 2400x4000x24" "${shot[@]}"; fi

dotnet run "$root/tools/icons/MakeIcons.cs" -- "$work/menu.png" 3 "$root/assets/icons"
