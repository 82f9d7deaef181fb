#!/usr/bin/env bash
# The game beside bench/BareRaylib drawing the same frame plainly: the same pictures, fills and texts with the same
# textures, fonts and shader, taken from frame 300 that the game writes first (window.drawDump). Scenes: "busy" (the
# busy battle frame, --showcase busy: 7 × 7 board, every unit cycling its states, the dice tumbling, thick stardust,
# the battle camera's vignette), "battle" (a chapter-1 battle) and "lobby".
#
# Both uncapped (no frame-rate cap, no vsync), in alternating pairs (game, then bare), RUNS pairs (default 9) of FRAMES
# frames (default 2400). Each figure is compared pair by pair: the table shows each program's median over the runs and
# the median of the per-pair ratios game/bare with their range and p95 (nearest rank: with fewer than 20 pairs, the
# highest). Frame time is the whole frame, presenting included; work is the frame before presenting, the last batch's
# flush to the GPU included in both programs. Bytes allocated per frame on the main thread: after frame 120 (which
# still holds start-up's late work such as the adverts loading), and for the busy battle over its steady frames
# 1500-2100. Peak memory is the process's peak resident set. The machine may be shared: quote ratios, not times.
# Needs a display: xvfb-run -a -s "-screen 0 1280x1400x24" bash bench/busy/compare.sh [RUNS] [FRAMES] [SCENE...]
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-9}
frames=${2:-2400}
shift $(( $# > 2 ? 2 : $# ))
scenes=("$@")
[ ${#scenes[@]} -gt 0 ] || scenes=(busy battle lobby)
[ "$frames" -ge 2100 ] || { echo "FRAMES must be at least 2100 (the busy battle's allocations are counted over frames 1500-2100)" >&2; exit 2; }
dotnet build -c Release src/StarlightDice.Desktop -v q -nologo >/dev/null
dotnet build -c Release bench/BareRaylib -v q -nologo >/dev/null
game=${GAME:-src/StarlightDice.Desktop/bin/Release/net10.0/StarlightDice.Desktop}
bare=bench/BareRaylib/bin/Release/net10.0/BareRaylib
resources=src/StarlightDice/Resources
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

args_of() {
  case "$1" in
    busy) echo "--showcase busy --seed 7" ;;
    battle) echo "--scene game --chapter 1 --seed 3 --set tutorial.firstGame=false" ;;
    lobby) echo "--scene lobby --lang ko" ;;
    *) echo "unknown scene '$1' (busy, battle, lobby)" >&2; exit 2 ;;
  esac
}

# One number of a run's line: the first number after the pattern, or "-".
num() { grep -oE "$2" <<< "$1" | head -n 1 | grep -oE '[0-9]+(\.[0-9]+)?' | head -n 1 || echo "-"; }

for scene in "${scenes[@]}"; do
  read -r -a sargs <<< "$(args_of "$scene")"
  common=("${sargs[@]}" --no-audio --fps 0 --size 450x800)
  # The frame the plain program draws (this run's own figures are not counted: writing it allocates).
  "$game" "${common[@]}" --data-dir "$data/$scene-dump" --frames 400 --set "window.drawDump=$data/$scene.tsv" >/dev/null 2>&1
  [ -s "$data/$scene.tsv" ] || { echo "the game wrote no frame for $scene" >&2; exit 1; }
  : > "$data/$scene.pairs"
  for i in $(seq "$runs"); do
    g=$("$game" "${common[@]}" --data-dir "$data/$scene-$i" --frames "$frames" 2>&1 | grep -E "Frames:|Busy battle: frames" | paste -s -d ' ')
    b=$("$bare" "$resources" "$frames" busy "$data/$scene.tsv" 2>&1 | grep "Frames:")
    # frame work peak bytes>120 steady, game then bare
    echo "$(num "$g" 'median frame [0-9.]+') $(num "$g" 'median work [0-9.]+') $(num "$g" 'peak memory [0-9.]+') $(num "$g" '[0-9.]+ bytes allocated per frame after') $(num "$g" '[0-9.]+ per frame\.')" \
         "$(num "$b" 'median frame [0-9.]+') $(num "$b" 'median work [0-9.]+') $(num "$b" 'peak memory [0-9.]+') $(num "$b" '[0-9.]+ bytes allocated per frame after') $(num "$b" '[0-9.]+ per frame\.')" >> "$data/$scene.pairs"
    echo "$b" | grep -oE '[0-9]+ commands' > "$data/$scene.commands"
  done

  echo "$scene: $(cat "$data/$scene.commands") a frame; $runs alternating pairs of $frames frames"
  awk '
    function median(a, n,   i, j, t) { for (i = 2; i <= n; i++) { t = a[i]; for (j = i - 1; j >= 1 && a[j] > t; j--) a[j + 1] = a[j]; a[j + 1] = t } return (n % 2) ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2 }
    function sorted(a, n,   i, j, t) { for (i = 2; i <= n; i++) { t = a[i]; for (j = i - 1; j >= 1 && a[j] > t; j--) a[j + 1] = a[j]; a[j + 1] = t } }
    { n++; for (k = 1; k <= 10; k++) v[k, n] = $k }
    END {
      printf "%-22s %9s %9s   %s\n", "", "game", "bare", "game/bare per pair: median (min-max) p95"
      split("frame time (ms)|work (ms)|peak memory (MiB)|bytes/frame (>120)|bytes/frame (steady)", names, "|")
      for (f = 1; f <= 5; f++) {
        if (v[f, 1] == "-" || v[f + 5, 1] == "-") continue
        for (i = 1; i <= n; i++) { g[i] = v[f, i]; b[i] = v[f + 5, i]; r[i] = (v[f + 5, i] > 0) ? v[f, i] / v[f + 5, i] : 0 }
        gm = median(g, n); bm = median(b, n)
        if (f <= 3) {
          sorted(r, n); rm = (n % 2) ? r[(n + 1) / 2] : (r[n / 2] + r[n / 2 + 1]) / 2
          p = int(0.95 * n + 0.999999); if (p < 1) p = 1
          printf "%-22s %9.2f %9.2f   %.3f (%.3f-%.3f) p95 %.3f\n", names[f], gm, bm, rm, r[1], r[n], r[p]
        } else {
          printf "%-22s %9.1f %9.1f\n", names[f], gm, bm
        }
      }
    }' "$data/$scene.pairs"
  echo
done
