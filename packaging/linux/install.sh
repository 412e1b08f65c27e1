#!/bin/sh
# Installs MesaBank for the current user: the app in ~/.local/lib/mesabank, the command mesabank in ~/.local/bin,
# the menu entry and the icons. The matches and preferences (~/.local/share/MesaBank) are left as they are.
# The folders it has to make are written down, so that uninstall.sh removes them again when they are left empty.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data_home="${XDG_DATA_HOME:-$HOME/.local/share}"
app="$HOME/.local/lib/mesabank"
bin="$HOME/.local/bin"
apps="$data_home/applications"
icons="$data_home/icons/hicolor"
id=org.mesabank.MesaBank
sizes="48 64 128 256 512"

if [ ! -x "$here/MesaBank" ] || [ ! -d "$here/assets" ]; then
  echo "install.sh: rode-o de dentro da pasta do MesaBank descompactada (com MesaBank e assets/ ao lado)" >&2
  exit 1
fi

# make_dir DIR: makes DIR and whatever of its parents is missing, and notes each folder made.
made=""
make_dir() {
  d="$1"
  while [ ! -d "$d" ]; do
    made="$made$d
"
    d="$(dirname "$d")"
  done
  mkdir -p "$1"
}

# What an earlier install made is still ours to remove.
old_made=""
[ -f "$app/installed-folders" ] && old_made="$(cat "$app/installed-folders")"

make_dir "$app"
make_dir "$bin"
make_dir "$apps"
for s in $sizes; do make_dir "$icons/${s}x$s/apps"; done
make_dir "$icons/scalable/apps"
# A new version replaces the old app files whole, so no stale asset of an old version stays behind.
rm -rf "$app.new"
mkdir -p "$app.new"
cp -R "$here/MesaBank" "$here/assets" "$app.new/"
for lib in "$here"/*.so "$here"/*.so.*; do
  [ -e "$lib" ] && cp "$lib" "$app.new/"
done
cp "$here/uninstall.sh" "$app.new/"
printf '%s\n%s' "$old_made" "$made" | grep -v '^$' | sort -u > "$app.new/installed-folders" || true
rm -rf "$app"
mv "$app.new" "$app"
chmod 755 "$app/MesaBank" "$app/uninstall.sh"

# A mesabank command of another origin is left as it is.
if [ -e "$bin/mesabank" ] && [ ! -L "$bin/mesabank" ]; then
  echo "install.sh: $bin/mesabank não é um atalho do MesaBank; ficou como estava" >&2
else
  ln -sfn "$app/MesaBank" "$bin/mesabank"
fi
for s in $sizes; do cp "$here/assets/icons/mesabank-$s.png" "$icons/${s}x$s/apps/$id.png"; done
cp "$here/assets/icons/mesabank.svg" "$icons/scalable/apps/$id.svg"
# The names earlier versions installed under, so that the menu does not show the app twice.
rm -f "$apps/mesabank.desktop" "$icons/256x256/apps/mesabank.png"

# The menu entry starts the app by its full path: ~/.local/bin is not on every desktop session's PATH.
# A path with spaces is quoted as desktop entries want, with their escapes for " ` $ and \.
exec_path=$(printf '%s' "$app/MesaBank" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g')
while IFS= read -r line; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$exec_path" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/$id.desktop" > "$apps/$id.desktop.new"
mv "$apps/$id.desktop.new" "$apps/$id.desktop"

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
[ -f "$icons/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true

echo "MesaBank instalado: está no menu de aplicativos (Jogos), ou digite mesabank num terminal."
case ":$PATH:" in
  *":$bin:"*) ;;
  *) echo "(Para digitar mesabank num terminal, ponha $bin no seu PATH; o menu funciona sem isso.)" ;;
esac
echo "As partidas e as preferências ficam em $data_home/MesaBank; para desinstalar: $app/uninstall.sh"
