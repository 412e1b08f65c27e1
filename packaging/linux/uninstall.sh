#!/bin/sh
# Removes what install.sh put in place. The matches and preferences (~/.local/share/MesaBank) are kept:
# delete that folder by hand to erase them too.
set -eu
data_home="${XDG_DATA_HOME:-$HOME/.local/share}"
app="$HOME/.local/lib/mesabank"
bin="$HOME/.local/bin/mesabank"

# Only our own link: a mesabank command of another origin is left alone.
if [ -L "$bin" ] && [ "$(readlink "$bin")" = "$app/MesaBank" ]; then rm -f "$bin"; fi
rm -f "$data_home/applications/mesabank.desktop" "$data_home/icons/hicolor/256x256/apps/mesabank.png"
rm -rf "$app"

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data_home/applications" 2>/dev/null || true
[ -f "$data_home/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data_home/icons/hicolor" 2>/dev/null || true

echo "MesaBank desinstalado. As partidas e as preferências continuam em $data_home/MesaBank."
