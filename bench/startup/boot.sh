#!/usr/bin/env bash
# Boot to the touch prompt, offline, as a whole process in the window, beside the bare Raylib-cs program
# (bench/BareRaylib: a window drawing a frame like the showcase's first one): the time from launching each process
# to the game's "Boot: touch to start" line and to the bare program's first frame, each the median of RUNS alternating
# runs (default 7) on fresh save folders (a first start: no cached tables, a new player record). Needs a display.
#   bash bench/startup/boot.sh [RUNS]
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
now() { date +%s%N; }

# Milliseconds from launch to the first line containing $1 of the command that follows.
until_line() {
  local text=$1; shift
  local t0; t0=$(now)
  "$@" 2>&1 | while IFS= read -r line; do
    case "$line" in *"$text"*) echo $(( ($(now) - t0) / 1000000 )) ;; esac
  done | head -n 1
}

: > "$data/prompt.txt"; : > "$data/bare.txt"; : > "$data/first.txt"
for i in $(seq "$runs"); do
  # Offline: the connectivity check is refused at once on loopback.
  until_line "Boot: touch to start" "$game" --no-audio --data-dir "$data/d$i" --set net.verifyUrl=http://127.0.0.1:9/generate_204 \
    --frames 150 >> "$data/prompt.txt"
  grep -ho 'First frame shown [0-9]*' "$data/d$i/logs/starlightdice.log" | awk '{ print $4 }' >> "$data/first.txt"
  until_line "First frame shown" "$bare" "$resources" 30 >> "$data/bare.txt"
done

p=$(median < "$data/prompt.txt"); f=$(median < "$data/first.txt"); b=$(median < "$data/bare.txt")
echo "median of $runs runs, ms from launch"
echo "game: touch prompt $p (its first frame $f); bare Raylib-cs window: first frame $b"
awk -v p="$p" -v b="$b" 'BEGIN { printf "prompt / bare first frame: %.2f; the game'"'"'s own work before the prompt: about %d ms\n", p / b, p - b }'
