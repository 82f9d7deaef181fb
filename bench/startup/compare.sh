#!/usr/bin/env bash
# Start-up of the game's window side by side with a bare Raylib-cs program drawing a frame like the showcase's first
# one (bench/BareRaylib): time from process start to the first frame on screen, peak memory, and bytes allocated per
# frame after a warm-up, each the median of RUNS alternating runs (default 7). Needs a display (run under xvfb-run).
# The game's runs share one data folder after an unmeasured first run, as a player's starts do, so they replay the
# start-up JIT profile kept there; a fresh folder each time (the very first start, no profile yet) is measured too.
#   bash bench/startup/compare.sh [RUNS]
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-7}
dotnet build -c Release src/StarlightDice.Desktop -v q -nologo >/dev/null
dotnet build -c Release bench/BareRaylib -v q -nologo >/dev/null
game=src/StarlightDice.Desktop/bin/Release/net10.0/StarlightDice.Desktop
bare=bench/BareRaylib/bin/Release/net10.0/BareRaylib
resources=src/StarlightDice/Resources
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

: > "$data/game.txt"; : > "$data/bare.txt"; : > "$data/fresh.txt"
"$game" --showcase --no-audio --data-dir "$data/kept" --frames 30 >/dev/null 2>&1
for i in $(seq "$runs"); do
  "$game" --showcase --no-audio --data-dir "$data/kept" --frames 300 2>&1 | grep -E "First frame|Frames:" >> "$data/game.txt"
  "$bare" "$resources" 300 2>&1 | grep -E "First frame|Frames:" >> "$data/bare.txt"
  "$game" --showcase --no-audio --data-dir "$data/d$i" --frames 30 2>&1 | grep -E "First frame" >> "$data/fresh.txt"
done

first() { grep -o 'First frame shown [0-9]*' "$1" | awk '{ print $4 }' | median; }
peak() { grep -o 'peak memory [0-9.]*' "$1" | awk '{ print $3 }' | median; }
alloc() { grep -o "$2" "$1" | grep -o '[0-9.]*' | head -n 999 | median; }

gf=$(first "$data/game.txt"); bf=$(first "$data/bare.txt"); ff=$(first "$data/fresh.txt")
gp=$(peak "$data/game.txt"); bp=$(peak "$data/bare.txt")
ga=$(alloc "$data/game.txt" '([0-9.]* by the window'); ta=$(alloc "$data/game.txt" '[0-9.]* bytes allocated'); ba=$(alloc "$data/bare.txt" '[0-9.]* bytes allocated')
echo "median of $runs runs        game     bare     game/bare"
awk -v g="$gf" -v b="$bf" 'BEGIN { printf "first frame (ms)     %8.0f %8.0f %8.2f\n", g, b, g / b }'
awk -v g="$ff" -v b="$bf" 'BEGIN { printf "  very first start   %8.0f %8.0f %8.2f\n", g, b, g / b }'
awk -v g="$gp" -v b="$bp" 'BEGIN { printf "peak memory (MiB)    %8.1f %8.1f %8.2f\n", g, b, g / b }'
echo "bytes per frame      window path $ga (whole main thread, showcase included: $ta); bare program $ba"
