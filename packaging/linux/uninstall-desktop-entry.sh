#!/bin/sh
# Takes away what install-desktop-entry.sh added to this user's application menu; the game's folder and
# its saved data stay.
set -eu
id=io.github.tugofwar.TugOfWar

case "${XDG_DATA_HOME:-}" in
    /*) data=$XDG_DATA_HOME ;;
    *)
        case "${HOME:-}" in
            /*) data=$HOME/.local/share ;;
            *) echo "uninstall-desktop-entry: neither XDG_DATA_HOME nor HOME is an absolute path" >&2; exit 1 ;;
        esac
        ;;
esac

removed=0
for file in "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml" \
    "$data/icons/hicolor/48x48/apps/$id.png" "$data/icons/hicolor/64x64/apps/$id.png" \
    "$data/icons/hicolor/128x128/apps/$id.png" "$data/icons/hicolor/256x256/apps/$id.png"; do
    if [ -e "$file" ] || [ -L "$file" ]; then
        rm -f "$file"
        echo "Removed $file"
        removed=$((removed + 1))
    fi
done
# The entry an older version of the installer added, by its old name.
if [ -f "$data/applications/tugofwar.desktop" ] && grep -q '^Name=Tug of War$' "$data/applications/tugofwar.desktop"; then
    rm -f "$data/applications/tugofwar.desktop" "$data/icons/hicolor/256x256/apps/tugofwar.png"
    echo "Removed $data/applications/tugofwar.desktop"
    removed=$((removed + 1))
fi
if [ "$removed" -eq 0 ]; then
    echo "Tug of War was not in the application menu"
elif command -v update-desktop-database > /dev/null; then
    update-desktop-database "$data/applications" 2> /dev/null || true
fi
