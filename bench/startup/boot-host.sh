#!/usr/bin/env bash
# Boot to the touch prompt against a good host on loopback: the data tool serves the built-in sheets with every
# version raised, so each start checks connectivity, downloads all nine tables, checks them and caches them. Prints
# the median of RUNS starts (default 7, each on a fresh save folder) of the game's own "touch to start (N s after the
# start)" figure. GAME=<path of a StarlightDice.Desktop build> measures another build (for a before/after pair);
# run two builds alternately by giving both: GAME=a GAME2=b. Needs a display (xvfb-run -a bash bench/startup/boot-host.sh).
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-7}
dotnet build -c Release src/StarlightDice.Desktop -v q -nologo >/dev/null
dotnet build -c Release tools/StarlightDice.DataTool -v q -nologo >/dev/null
game=${GAME:-src/StarlightDice.Desktop/bin/Release/net10.0/StarlightDice.Desktop}
games=("$game")
[ -n "${GAME2:-}" ] && games+=("$GAME2")
work=$(mktemp -d)
server=""
trap '[ -n "$server" ] && kill "$server" 2>/dev/null; rm -rf "$work"' EXIT

dotnet tools/StarlightDice.DataTool/bin/Release/net10.0/starlight-data.dll export src/StarlightDice/Resources/Data/SpecData.json "$work/sheets" >/dev/null
awk -F, 'NR == 1 { print; next } { $3 = $3 + 1; print }' OFS=, "$work/sheets/version.csv" > "$work/v.csv" && mv "$work/v.csv" "$work/sheets/version.csv"
port=$(( 20000 + RANDOM % 20000 ))
dotnet tools/StarlightDice.DataTool/bin/Release/net10.0/starlight-data.dll serve "$work/sheets" --port "$port" --key bench > "$work/serve.txt" &
server=$!
for _ in $(seq 50); do grep -q serving "$work/serve.txt" 2>/dev/null && break; sleep 0.1; done

median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
for i in $(seq "$runs"); do
  for g in "${!games[@]}"; do
    dir="$work/d$g-$i"
    "${games[$g]}" --no-audio --data-dir "$dir" --set "spec.host=http://127.0.0.1:$port" --set spec.documentKey=bench --frames 900 \
      2>&1 | grep -m1 -o 'touch to start ([0-9.]* s' | grep -o '[0-9.]*' | awk '{ print $1 * 1000 }' >> "$work/prompt$g.txt" || true
    grep -q "Downloading Data" "$dir/logs/starlightdice.log" || echo "warning: run $i of ${games[$g]} downloaded nothing" >&2
  done
done

for g in "${!games[@]}"; do
  echo "${games[$g]}: median of $(wc -l < "$work/prompt$g.txt") starts, prompt at $(median < "$work/prompt$g.txt") ms after the start"
done
