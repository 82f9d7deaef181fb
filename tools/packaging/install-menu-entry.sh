#!/bin/sh
# Puts Starlight Dice into the desktop's menu: the menu entry (pointing at this folder) and the icons
# go under ~/.local/share. Run it again after moving the folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/metainfo"
cp -R "$here/share/icons" "$data/"
cp "$here/share/metainfo/com.starlightdice.game.metainfo.xml" "$data/metainfo/"
sed "s|^Exec=.*|Exec=\"$here/StarlightDice\"|" "$here/share/applications/com.starlightdice.game.desktop" \
  > "$data/applications/com.starlightdice.game.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" || true
echo "Starlight Dice is in the menu now ($data/applications/com.starlightdice.game.desktop)."
