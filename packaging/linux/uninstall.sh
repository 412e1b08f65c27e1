#!/bin/sh
# Removes what install.sh put in place, and the folders it made when they are left empty. The matches and
# preferences (~/.local/share/MesaBank) are kept: delete that folder by hand to erase them too.
set -eu
data_home="${XDG_DATA_HOME:-$HOME/.local/share}"
app="$HOME/.local/lib/mesabank"
bin="$HOME/.local/bin/mesabank"
icons="$data_home/icons/hicolor"
id=org.mesabank.MesaBank

made=""
[ -f "$app/installed-folders" ] && made="$(cat "$app/installed-folders")"

# Only our own link: a mesabank command of another origin is left alone.
if [ -L "$bin" ] && [ "$(readlink "$bin")" = "$app/MesaBank" ]; then rm -f "$bin"; fi
rm -f "$data_home/applications/$id.desktop" "$data_home/applications/mesabank.desktop" "$icons/256x256/apps/mesabank.png"
for s in 48 64 128 256 512; do rm -f "$icons/${s}x$s/apps/$id.png"; done
rm -f "$icons/scalable/apps/$id.svg"
rm -rf "$app"

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data_home/applications" 2>/dev/null || true
[ -f "$icons/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true

# Innermost first: a folder sorts after the folders that hold it. One that still holds anything stays, but the
# menu's own index (update-desktop-database writes it) does not keep a folder of ours that holds no entry.
printf '%s\n' "$made" | grep -v '^$' | sort -r | while IFS= read -r d; do
  if [ "$(ls -A "$d" 2>/dev/null)" = "mimeinfo.cache" ]; then rm -f "$d/mimeinfo.cache"; fi
  rmdir "$d" 2>/dev/null || true
done

echo "MesaBank desinstalado. As partidas e as preferências continuam em $data_home/MesaBank."
