#!/usr/bin/env bash
# The busy battle frame (--showcase busy: 7 × 7 board, every unit cycling its states, the dice tumbling, thick
# stardust, the battle camera's vignette) beside bench/BareRaylib drawing the same frame plainly: the same pictures,
# fills and texts with the same textures, fonts and shader, taken from a frame the game writes first. Both uncapped
# (no frame-rate cap, no vsync), alternating, RUNS times each (default 5) for FRAMES frames (default 1500). Prints the
# median over runs (and the range) of each program's median frame time (whole frame, presenting included) and median
# work (the frame before presenting), bytes allocated per frame on the main thread (the game: over its steady frames
# 600-1200, and after frame 120, which still holds start-up's late work such as the adverts loading; the bare program:
# after frame 120), and peak memory. FRAMES must be at least 1200.
# Needs a display: xvfb-run -a -s "-screen 0 1280x1400x24" bash bench/busy/compare.sh [RUNS] [FRAMES]
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-5}
frames=${2:-1500}
[ "$frames" -ge 1200 ] || { echo "FRAMES must be at least 1200 (the game counts allocations over frames 600-1200)" >&2; exit 2; }
dotnet build -c Release src/StarlightDice.Desktop -v q -nologo >/dev/null
dotnet build -c Release bench/BareRaylib -v q -nologo >/dev/null
game=src/StarlightDice.Desktop/bin/Release/net10.0/StarlightDice.Desktop
bare=bench/BareRaylib/bin/Release/net10.0/BareRaylib
resources=src/StarlightDice/Resources
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
busy=(--showcase busy --seed 7 --no-audio --fps 0)

# The frame the plain program draws (this run's own figures are not counted: writing it allocates).
"$game" "${busy[@]}" --data-dir "$data/dump" --frames 400 --set "showcase.drawDump=$data/frame.tsv" >/dev/null 2>&1
[ -s "$data/frame.tsv" ] || { echo "the game wrote no frame" >&2; exit 1; }

: > "$data/game.txt"; : > "$data/bare.txt"
for i in $(seq "$runs"); do
  "$game" "${busy[@]}" --data-dir "$data/d$i" --frames "$frames" 2>&1 | grep -E "Frames:|Busy battle: frames" | paste -s -d ' ' >> "$data/game.txt"
  "$bare" "$resources" "$frames" busy "$data/frame.tsv" 2>&1 | grep "Frames:" >> "$data/bare.txt"
done

# The values of one figure over the runs: "median (min–max)".
figure() { grep -o "$2" "$1" | grep -oE '[0-9]+(\.[0-9]+)?' | sort -n | awk '{ v[NR] = $1 } END { m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2; printf "%s %s %s", m, v[1], v[NR] }'; }
row() {
  read -r g gmin gmax <<< "$(figure "$data/game.txt" "$2")"
  read -r b bmin bmax <<< "$(figure "$data/bare.txt" "$2")"
  awk -v n="$1" -v g="$g" -v b="$b" -v r="$gmin–$gmax / $bmin–$bmax" \
    'BEGIN { printf "%-22s %9.2f %9.2f %9s   (%s)\n", n, g, b, (b > 0 ? sprintf("%.2f", g / b) : "-"), r }'
}
echo "busy battle frame, $(grep -o '[0-9]* commands' "$data/bare.txt" | head -n 1) a frame; median of $runs runs of $frames frames (range game / bare)"
echo "                            game      bare game/bare"
row "frame time (ms)" 'median frame [0-9.]*'
row "work (ms)" 'median work [0-9.]*'
row "bytes/frame (steady)" '[0-9.]* per frame\.'
row "bytes/frame (>120)" '[0-9.]* bytes allocated per frame after'
row "peak memory (MiB)" 'peak memory [0-9.]*'
