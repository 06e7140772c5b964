#!/bin/sh
# Adds Tug of War to this user's application menu, pointing at the program in this folder: the desktop
# entry, its icons and the store listing go under $XDG_DATA_HOME (~/.local/share when it is unset or not
# an absolute path). uninstall-desktop-entry.sh takes them away again.
set -eu
id=io.github.tugofwar.TugOfWar

fail() {
    echo "install-desktop-entry: $*" >&2
    exit 1
}

here=$(cd "$(dirname "$0")" && pwd) || fail "cannot enter the folder of this script"
program="$here/tugofwar"
[ -f "$program" ] && [ -x "$program" ] || fail "no program at '$program': run this script from the unpacked archive"
[ -f "$here/$id.desktop" ] || fail "no desktop entry at '$here/$id.desktop'"

# A desktop entry is one line a key: a folder name with a line break cannot be written into one.
case "$here" in
    *"
"* | *"$(printf '\r')"*) fail "the folder's name holds a line break, which a desktop entry cannot name; move the folder to a plain name" ;;
esac
# A desktop entry is UTF-8 text: menus drop a line that is not, and the entry would start nothing.
if command -v iconv > /dev/null && ! printf '%s' "$here" | iconv -f UTF-8 -t UTF-8 > /dev/null 2>&1; then
    fail "the folder's name is not UTF-8 text, which a desktop entry must be; rename the folder"
fi

case "${XDG_DATA_HOME:-}" in
    /*) data=$XDG_DATA_HOME ;;
    *)
        case "${HOME:-}" in
            /*) data=$HOME/.local/share ;;
            *) fail "neither XDG_DATA_HOME nor HOME is an absolute path" ;;
        esac
        ;;
esac
apps="$data/applications"
entry="$apps/$id.desktop"

# The Exec line quotes the path: inside the quotes ", `, $ and \ take a backslash, % is doubled (a field
# code otherwise), and then every backslash is doubled again, as in any value of a desktop entry.
exec_path=$(printf '%s\n' "$program" | sed -e 's/[\\"`$]/\\&/g' -e 's/%/%%/g' -e 's/\\/\\\\/g')

# Every file goes in under a fresh name, then is renamed over the old one: never written through a link.
put() {
    source=$1 target=$2
    mkdir -p "$(dirname "$target")"
    part=$(mktemp "$(dirname "$target")/.$id.XXXXXX") || fail "cannot write in '$(dirname "$target")'"
    cat "$source" > "$part" && chmod 644 "$part" && mv -f "$part" "$target" || { rm -f "$part"; fail "cannot write '$target'"; }
}

icons=$data/icons/hicolor
metainfo="$data/metainfo/$id.metainfo.xml"
# A file moved onto a folder's name would land inside it, and the menu would never see it.
for target in "$entry" "$metainfo" "$icons/48x48/apps/$id.png" "$icons/64x64/apps/$id.png" \
    "$icons/128x128/apps/$id.png" "$icons/256x256/apps/$id.png"; do
    if [ -d "$target" ]; then
        fail "a folder is in the way at '$target'; move it away and run this again"
    fi
done

mkdir -p "$apps" || fail "cannot make '$apps'"
# The new entry is checked under its own name in a fresh folder beside the old one before it replaces it.
fresh=$(mktemp -d "$apps/.$id.XXXXXX") || fail "cannot write in '$apps'"
trap 'rm -rf "$fresh"' EXIT
tmp="$fresh/$id.desktop"
while IFS= read -r line; do
    case "$line" in
        Exec=*) printf 'Exec="%s"\n' "$exec_path" ;;
        *) printf '%s\n' "$line" ;;
    esac
done < "$here/$id.desktop" > "$tmp"
chmod 644 "$tmp"
if command -v desktop-file-validate > /dev/null; then
    problems=$(desktop-file-validate "$tmp" 2>&1) || fail "the entry for '$program' would not work: $problems"
fi

# The window's own icon is the 256 px one.
for size in 48 64 128; do
    put "$here/assets/icons/${size}x${size}.png" "$icons/${size}x${size}/apps/$id.png"
done
put "$here/assets/icon.png" "$icons/256x256/apps/$id.png"
put "$here/$id.metainfo.xml" "$metainfo"
mv -f "$tmp" "$entry" || fail "cannot write '$entry'"

# The entry an older version of this script added, by its old name.
if [ -f "$apps/tugofwar.desktop" ] && grep -q '^Name=Tug of War$' "$apps/tugofwar.desktop"; then
    rm -f "$apps/tugofwar.desktop" "$data/icons/hicolor/256x256/apps/tugofwar.png"
fi
if command -v update-desktop-database > /dev/null; then
    update-desktop-database "$apps" 2> /dev/null || true
fi
echo "Added $entry"
