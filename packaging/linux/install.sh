#!/bin/sh
# Installs MesaBank for the current user: the app in ~/.local/lib/mesabank, the command mesabank in ~/.local/bin,
# the menu entry and the icon. The matches and preferences (~/.local/share/MesaBank) are left as they are.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data_home="${XDG_DATA_HOME:-$HOME/.local/share}"
app="$HOME/.local/lib/mesabank"
bin="$HOME/.local/bin"
apps="$data_home/applications"
icons="$data_home/icons/hicolor/256x256/apps"

if [ ! -x "$here/MesaBank" ] || [ ! -d "$here/assets" ]; then
  echo "install.sh: rode-o de dentro da pasta do MesaBank descompactada (com MesaBank e assets/ ao lado)" >&2
  exit 1
fi

mkdir -p "$app" "$bin" "$apps" "$icons"
# A new version replaces the old app files whole, so no stale asset of an old version stays behind.
rm -rf "$app.new"
mkdir -p "$app.new"
cp -R "$here/MesaBank" "$here/assets" "$app.new/"
for lib in "$here"/*.so "$here"/*.so.*; do
  [ -e "$lib" ] && cp "$lib" "$app.new/"
done
cp "$here/uninstall.sh" "$app.new/"
rm -rf "$app"
mv "$app.new" "$app"
chmod 755 "$app/MesaBank" "$app/uninstall.sh"

# A mesabank command of another origin is left as it is.
if [ -e "$bin/mesabank" ] && [ ! -L "$bin/mesabank" ]; then
  echo "install.sh: $bin/mesabank não é um atalho do MesaBank; ficou como estava" >&2
else
  ln -sfn "$app/MesaBank" "$bin/mesabank"
fi
cp "$here/mesabank.png" "$icons/mesabank.png"

# The menu entry starts the app by its full path: ~/.local/bin is not on every desktop session's PATH.
# A path with spaces is quoted as desktop entries want, with their escapes for " ` $ and \.
exec_path=$(printf '%s' "$app/MesaBank" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g')
while IFS= read -r line; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$exec_path" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/mesabank.desktop" > "$apps/mesabank.desktop.new"
mv "$apps/mesabank.desktop.new" "$apps/mesabank.desktop"

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
[ -f "$data_home/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data_home/icons/hicolor" 2>/dev/null || true

echo "MesaBank instalado: está no menu de aplicativos (Jogos), ou digite mesabank num terminal."
case ":$PATH:" in
  *":$bin:"*) ;;
  *) echo "(Para digitar mesabank num terminal, ponha $bin no seu PATH; o menu funciona sem isso.)" ;;
esac
echo "As partidas e as preferências ficam em $data_home/MesaBank; para desinstalar: $app/uninstall.sh"
