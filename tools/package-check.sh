#!/usr/bin/env bash
# Checks a package made by tools/package.sh as it unpacks: the files each system needs are where it looks for them.
#   bash tools/package-check.sh artifacts/StarlightDice-<version>-<rid>.(tar.gz|zip)
# Exits 1 naming every file that is missing or wrong.
set -euo pipefail

archive=$(cd "$(dirname "$1")" && pwd)/$(basename "$1")
file=$(basename "$archive")
name=${file%.tar.gz}
name=${name%.zip}
rid=${name#StarlightDice-*-}
rid=${rid%-trimmed}
version=${name#StarlightDice-}
version=${version%%-*}
app_id=com.starlightdice.game
dir=$(mktemp -d)
trap 'rm -rf "$dir"' EXIT
case "$archive" in
  *.tar.gz) tar -xzf "$archive" -C "$dir" ;;
  *.zip) unzip -q "$archive" -d "$dir" ;;
esac
cd "$dir/$name"

problems=0
bad() { echo "package-check: $name: $*" >&2; problems=$((problems + 1)); }
has() { [ -f "$1" ] || bad "missing $1"; }
bytes() { od -An -tx1 -j "$2" -N "$3" "$1" 2>/dev/null | tr -d ' \n'; }
# Width and height of a PNG, from its header.
png_size() { echo "$((16#$(bytes "$1" 16 4)))x$((16#$(bytes "$1" 20 4)))"; }
key() { grep -A1 "<key>$2</key>" "$1" | sed -n 's:.*<string>\(.*\)</string>.*:\1:p'; }

has README.txt
grep -q "StarlightDice $version\|Starlight Dice.* $version" README.txt 2>/dev/null || bad "README.txt does not name version $version"
case "$rid" in
  linux-x64)
    has StarlightDice
    [ -x StarlightDice ] || bad "StarlightDice is not executable"
    [ "$(bytes StarlightDice 0 4)" = 7f454c46 ] || bad "StarlightDice is not an ELF program"
    has StarlightDice.Desktop.dll
    has libraylib.so
    has libcoreclr.so
    has Resources/Data/SpecData.json
    has Resources/Pictures/App/icon_256.png
    desktop=share/applications/$app_id.desktop
    has "$desktop"
    for k in 'Type=Application' 'Exec=StarlightDice' "Icon=$app_id" 'Categories=Game;'; do
      grep -q "^$k" "$desktop" 2>/dev/null || bad "$desktop lacks $k"
    done
    for s in 256 512; do
      icon=share/icons/hicolor/${s}x${s}/apps/$app_id.png
      has "$icon"
      [ -f "$icon" ] && [ "$(png_size "$icon")" = "${s}x${s}" ] || bad "$icon is not a ${s} px PNG"
    done
    metainfo=share/metainfo/$app_id.metainfo.xml
    has "$metainfo"
    grep -q "<id>$app_id</id>" "$metainfo" 2>/dev/null || bad "$metainfo has no id $app_id"
    grep -q "<launchable type=\"desktop-id\">$app_id.desktop</launchable>" "$metainfo" 2>/dev/null || bad "$metainfo does not launch $app_id.desktop"
    grep -q "<release version=\"$version\" date=\"[0-9-]*\"" "$metainfo" 2>/dev/null || bad "$metainfo has no release $version"
    [ -x install-menu-entry.sh ] || bad "install-menu-entry.sh is missing or not executable"
    ;;
  win-x64)
    exe=StarlightDice.exe
    has "$exe"
    has StarlightDice.Desktop.dll
    has raylib.dll
    has coreclr.dll
    has Resources/Data/SpecData.json
    if [ -f "$exe" ]; then
      [ "$(bytes "$exe" 0 2)" = 4d5a ] || bad "$exe is not a Windows program"
      pe=$(od -An -tu4 -j 60 -N 4 "$exe" | tr -d ' ')
      # The optional header's subsystem: 2 is a windowed program, 3 a console one.
      subsystem=$(od -An -tu2 -j $((pe + 24 + 68)) -N 2 "$exe" | tr -d ' ')
      [ "$subsystem" = 2 ] || bad "$exe is not a windowed program (subsystem $subsystem)"
      # The icon's pictures are PNGs inside the program's resources.
      pngs=$(LC_ALL=C grep -obUaP '\x89PNG' "$exe" | wc -l)
      [ "$pngs" -ge 7 ] || bad "$exe carries $pngs icon pictures, not the 7 of the game's icon"
    fi
    ;;
  osx-arm64)
    app=StarlightDice.app/Contents
    has "$app/Info.plist"
    has "$app/MacOS/StarlightDice"
    has "$app/MacOS/StarlightDice.Desktop.dll"
    has "$app/MacOS/libraylib.dylib"
    has "$app/MacOS/libcoreclr.dylib"
    has "$app/MacOS/Resources/Data/SpecData.json"
    [ -x "$app/MacOS/StarlightDice" ] || bad "$app/MacOS/StarlightDice is not executable"
    # A 64-bit Mach-O (cffaedfe) for arm64 (cpu type 0x0100000c).
    [ "$(bytes "$app/MacOS/StarlightDice" 0 8)" = cffaedfe0c000001 ] || bad "$app/MacOS/StarlightDice is not an arm64 macOS program"
    [ "$(key "$app/Info.plist" CFBundleExecutable)" = StarlightDice ] || bad "Info.plist does not start StarlightDice"
    [ "$(key "$app/Info.plist" CFBundleIdentifier)" = "$app_id" ] || bad "Info.plist is not $app_id"
    [ "$(key "$app/Info.plist" CFBundleShortVersionString)" = "$version" ] || bad "Info.plist is not version $version"
    icns=$app/Resources/$(key "$app/Info.plist" CFBundleIconFile)
    has "$icns"
    [ "$(bytes "$icns" 0 4)" = 69636e73 ] || bad "$icns is not an .icns file"
    ;;
  *) bad "unknown system '$rid'" ;;
esac

if [ "$problems" -gt 0 ]; then
  exit 1
fi
echo "package-check: $name: layout good"
