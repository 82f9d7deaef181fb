#!/usr/bin/env bash
# Makes the package a player downloads: a self-contained, precompiled (ReadyToRun) build of the game that needs
# no .NET installed, laid out as its system expects, named after the version in Directory.Build.props.
#   bash tools/package.sh linux-x64   -> artifacts/StarlightDice-<version>-linux-x64.tar.gz
#   bash tools/package.sh win-x64     -> artifacts/StarlightDice-<version>-win-x64.zip
#   bash tools/package.sh osx-arm64   -> artifacts/StarlightDice-<version>-osx-arm64.zip
# --trimmed trims unused code away, only to measure what it would save: the game reads its records and clones its
# templates by reflection, which trimming breaks (the boot stops reading the tables), so the packages ship untrimmed.
# Every package is cross-built on Linux; tools/package-check.sh checks one.
set -euo pipefail
cd "$(dirname "$0")/.."

rid=${1:-}
trimmed=false
[ "${2:-}" = "--trimmed" ] && trimmed=true
case "$rid" in
  linux-x64|win-x64|osx-arm64) ;;
  *) echo "usage: bash tools/package.sh linux-x64|win-x64|osx-arm64 [--trimmed]" >&2; exit 2 ;;
esac
[ "$rid" = linux-x64 ] || command -v zip >/dev/null || { echo "package: the zip command is needed (apt-get install zip)" >&2; exit 1; }

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
app_id=com.starlightdice.game
desktop=src/StarlightDice.Desktop/StarlightDice.Desktop.csproj
version=$(dotnet msbuild "$desktop" -getProperty:Version -nologo)
name=StarlightDice-$version-$rid
$trimmed && name=$name-trimmed
work=$PWD/artifacts/work/$name
rm -rf "$work"
mkdir -p "$work"

# The icons, drawn by the asset generator (the same picture as the window's icon).
dotnet run --project tools/StarlightDice.AssetGen -c Release -v q -- --icons "$work/icons" "$app_id" >/dev/null

publish=(dotnet publish "$desktop" -c Release -r "$rid" --self-contained -nologo -v q
  -p:PublishReadyToRun=true -p:StarlightDiceIcon="$work/icons/$app_id.ico" -o "$work/app")
# Trimming warns about the reflection the game's records and cloning use; those warnings are the point of measuring.
$trimmed && publish+=(-p:PublishTrimmed=true -p:TreatWarningsAsErrors=false -p:SuppressTrimAnalysisWarnings=true)
"${publish[@]}" >/dev/null

readme() { sed "s/@VERSION@/$version/" tools/packaging/README.txt > "$1"; }
out=$PWD/artifacts
case "$rid" in
  linux-x64)
    root=$work/$name
    mv "$work/app" "$root"
    mv "$root/StarlightDice.Desktop" "$root/StarlightDice"
    readme "$root/README.txt"
    install -Dm644 tools/packaging/$app_id.desktop "$root/share/applications/$app_id.desktop"
    date=$(git log -1 --format=%cs 2>/dev/null || date -u +%F)
    install -d "$root/share/metainfo"
    sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$date/" tools/packaging/$app_id.metainfo.xml > "$root/share/metainfo/$app_id.metainfo.xml"
    mkdir -p "$root/share/icons"
    cp -R "$work/icons/hicolor" "$root/share/icons/"
    install -m755 tools/packaging/install-menu-entry.sh "$root/install-menu-entry.sh"
    archive=$out/$name.tar.gz
    tar -C "$work" --owner=0 --group=0 -czf "$archive" "$name"
    ;;
  win-x64)
    root=$work/$name
    mv "$work/app" "$root"
    mv "$root/StarlightDice.Desktop.exe" "$root/StarlightDice.exe"
    readme "$root/README.txt"
    sed -i 's/$/\r/' "$root/README.txt"
    archive=$out/$name.zip
    (cd "$work" && rm -f "$archive" && zip -qr -9 "$archive" "$name")
    ;;
  osx-arm64)
    bundle=$work/$name/StarlightDice.app
    mkdir -p "$bundle/Contents/Resources"
    mv "$work/app" "$bundle/Contents/MacOS"
    mv "$bundle/Contents/MacOS/StarlightDice.Desktop" "$bundle/Contents/MacOS/StarlightDice"
    cp "$work/icons/$app_id.icns" "$bundle/Contents/Resources/StarlightDice.icns"
    sed "s/@VERSION@/$version/" tools/packaging/Info.plist > "$bundle/Contents/Info.plist"
    printf 'APPL????' > "$bundle/Contents/PkgInfo"
    readme "$work/$name/README.txt"
    archive=$out/$name.zip
    # zip keeps the executable bits and the symbolic links, so the app opens as it is unpacked.
    (cd "$work" && rm -f "$archive" && zip -qry -9 "$archive" "$name")
    ;;
esac

echo "package: $archive ($(du -h "$archive" | cut -f1) compressed, $(du -sh "$work/$name" | cut -f1) unpacked)"
rm -rf "$work"
