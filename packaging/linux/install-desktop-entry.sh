#!/bin/sh
# Adds Tug of War to the desktop's application menu for this user, pointing at this folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/tugofwar.png" "$icons/tugofwar.png"
# The entry's Exec needs the full path, quoted for folders with spaces; escaped for sed's replacement.
exec_path=$(printf '%s' "$here/tugofwar" | sed 's/[\\&|]/\\&/g')
sed "s|^Exec=.*|Exec=\"$exec_path\"|" "$here/tugofwar.desktop" > "$apps/tugofwar.desktop"
echo "Added $apps/tugofwar.desktop"
