#!/usr/bin/env bash
# The Linux package's start-up beside the bare Raylib-cs program (bench/BareRaylib), in alternating pairs, each
# figure the median of RUNS pairs (default 9) and each ratio the median of the per-pair ratios:
# - first frame (from process start, as both print it) of the package's very first start on a fresh data folder, and
#   of a start with a kept one, against the bare program's, built as the bench builds it (JIT) and published like the
#   package (self-contained, ReadyToRun);
# - launch to the title's touch prompt, offline;
# - peak memory at the title (after 180 frames) against the bare program's after as many.
# Needs a display (run under xvfb-run). Builds the package unless PACKAGE=path/to/StarlightDice-*-linux-x64.tar.gz.
#   bash bench/package/compare.sh [RUNS]
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-9}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

if [ -z "${PACKAGE:-}" ]; then
  bash tools/package.sh linux-x64 >/dev/null
  PACKAGE=$(ls artifacts/StarlightDice-*-linux-x64.tar.gz | head -n 1)
fi
tar -xzf "$PACKAGE" -C "$work"
game=$(find "$work" -mindepth 2 -maxdepth 2 -name StarlightDice -type f)
dotnet build -c Release bench/BareRaylib -v q -nologo >/dev/null
bare=bench/BareRaylib/bin/Release/net10.0/BareRaylib
dotnet publish -c Release bench/BareRaylib -r linux-x64 --self-contained -p:PublishReadyToRun=true -v q -nologo -o "$work/bare-r2r" >/dev/null
bare_r2r=$work/bare-r2r/BareRaylib
resources=src/StarlightDice/Resources
offline=(--no-audio --set net.verifyUrl=http://127.0.0.1:9/generate_204 --set spec.host=http://127.0.0.1:9)

now() { date +%s%N; }
first() { grep -o 'First frame shown [0-9]*' | awk '{ print $4 }' | head -n 1; }
peak() { grep -o 'peak memory [0-9.]*' | awk '{ print $3 }' | head -n 1; }
median() { sort -g | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
# Milliseconds from launch to the first line of the command's output containing $1.
until_line() {
  local text=$1; shift
  local t0; t0=$(now)
  "$@" 2>&1 | while IFS= read -r line; do
    case "$line" in *"$text"*) echo $(( ($(now) - t0) / 1000000 )) ;; esac
  done | head -n 1
}

# The kept folder has seen one start already, as a returning player's has.
"$game" "${offline[@]}" --data-dir "$work/kept" --frames 60 >/dev/null 2>&1
for i in $(seq "$runs"); do
  b=$("$bare" "$resources" 60 2>&1 | first)
  f=$("$game" "${offline[@]}" --data-dir "$work/fresh$i" --frames 60 2>&1 | first)
  r=$("$bare_r2r" "$resources" 60 2>&1 | first)
  k=$("$game" "${offline[@]}" --data-dir "$work/kept" --frames 60 2>&1 | first)
  b2=$("$bare" "$resources" 60 2>&1 | first)
  echo "$f $b $k $b2 $r" >> "$work/first.txt"

  p=$(until_line "Boot: touch to start" "$game" "${offline[@]}" --data-dir "$work/prompt$i" --frames 150)
  echo "$p" >> "$work/prompt.txt"

  gm=$("$game" "${offline[@]}" --data-dir "$work/kept" --frames 180 2>&1 | peak)
  bm=$("$bare" "$resources" 180 2>&1 | peak)
  echo "$gm $bm" >> "$work/memory.txt"
done

col() { awk -v c="$1" '{ print $c }' "$2" | median; }
ratio() { awk -v a="$1" -v b="$2" '{ print $a / $b }' "$3" | median; }
echo "median of $runs alternating pairs (ms from process start to the first frame; peak memory in MiB)"
printf "first frame, fresh data folder   package %5.0f  bare %5.0f  ratio %.2f  (bare published like the package %5.0f, ratio %.2f)\n" \
  "$(col 1 "$work/first.txt")" "$(col 2 "$work/first.txt")" "$(ratio 1 2 "$work/first.txt")" "$(col 5 "$work/first.txt")" "$(ratio 1 5 "$work/first.txt")"
printf "first frame, kept data folder    package %5.0f  bare %5.0f  ratio %.2f  (against the published bare: %.2f)\n" \
  "$(col 3 "$work/first.txt")" "$(col 4 "$work/first.txt")" "$(ratio 3 4 "$work/first.txt")" "$(ratio 3 5 "$work/first.txt")"
printf "launch to the touch prompt, offline, fresh folder: %.0f ms\n" "$(median < "$work/prompt.txt")"
printf "peak memory at the title         package %5.1f  bare %5.1f  ratio %.2f\n" \
  "$(col 1 "$work/memory.txt")" "$(col 2 "$work/memory.txt")" "$(ratio 1 2 "$work/memory.txt")"
