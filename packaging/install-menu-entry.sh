#!/bin/sh
# Adds Rooftop Drop to the desktop's application menu, started from this folder.
# Writes ~/.local/share/applications/rooftop-drop.desktop and the icon beside the other user icons;
# run it again after moving the folder. Remove both files to take the entry away.
set -eu
here=$(cd "$(dirname "$0")" && pwd -P)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/128x128/apps"
cp "$here/rooftop-drop.png" "$data/icons/hicolor/128x128/apps/rooftop-drop.png"
# The menu entry's Exec is a quoted absolute path: quotes, backquotes, dollars and backslashes escaped, percents doubled.
exec_path=$(printf '%s' "$here/RooftopDrop" | sed -e 's/[\\"`$]/\\\\&/g' -e 's/%/%%/g')
sed -e "s|^Exec=.*|Exec=\"$(printf '%s' "$exec_path" | sed 's/[|&\\]/\\&/g')\"|" \
    -e "s|^Icon=.*|Icon=rooftop-drop|" \
    "$here/rooftop-drop.desktop" > "$data/applications/rooftop-drop.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "Rooftop Drop is in the application menu (it starts $here/RooftopDrop)."
