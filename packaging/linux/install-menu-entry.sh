#!/bin/sh
# Adds Tallygrid to the desktop's menu for this user, pointing at the folder this script lies in
# (run it again after moving the folder). The game itself needs no installing: ./Tallygrid runs it.
set -e
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/tallygrid.png" "$data/icons/hicolor/256x256/apps/tallygrid.png"
sed -e "s|^Exec=.*|Exec=\"$here/Tallygrid\"|" \
  "$here/tallygrid.desktop" >"$data/applications/tallygrid.desktop"
echo "Tallygrid is in the menu (games)."
