#!/usr/bin/env bash
# Plays the Linux package as a player would, unpacked into a clean folder and started without any .NET on the
# PATH: the title screen is drawn, a click on it reaches the lobby, a replay plays headless to its recorded end,
# --help names the usual data folder, and nothing is written into the package's own folder.
# Needs a display (run under xvfb-run), xdotool and ImageMagick's identify.
#   bash tools/package-smoke.sh artifacts/StarlightDice-<version>-linux-x64.tar.gz [REPLAY]
# With KEEP=DIR the title screenshot is kept there.
set -euo pipefail
cd "$(dirname "$0")/.."
archive=$(realpath "$1")
# By default one of the replays the game's tests keep up to date with the rules.
replay=$(realpath "${2:-$(ls tests/StarlightDice.Tests/Battle/Replays/*.replay.json | head -n 1)}")
: "${DISPLAY:?the smoke test needs a display: run it under xvfb-run}"

work=$(mktemp -d)
game_pid=""
trap '[ -n "$game_pid" ] && kill "$game_pid" 2>/dev/null; rm -rf "$work"' EXIT
tar -xzf "$archive" -C "$work"
root=$(find "$work" -mindepth 1 -maxdepth 1 -type d)
home=$work/home
mkdir -p "$home" "$work/empty-bin"
fail() { echo "package-smoke: $*" >&2; [ -f "$work/run.log" ] && sed 's/^/  | /' "$work/run.log" >&2; exit 1; }

# The player's environment: a home, the display, and a PATH with nothing on it (so no dotnet either).
player=(env -i HOME="$home" DISPLAY="$DISPLAY" XAUTHORITY="${XAUTHORITY:-}" LANG=C.UTF-8 PATH="$work/empty-bin" DOTNET_ROOT=/nonexistent)
! "${player[@]}" sh -c 'command -v dotnet' >/dev/null 2>&1 || fail "dotnet is still on the PATH"
game=$root/StarlightDice
offline=(--no-audio --set net.verifyUrl=http://127.0.0.1:9/generate_204 --set spec.host=http://127.0.0.1:9)
snapshot() { (cd "$root" && find . -printf '%p %s %T@\n' | sort); }
snapshot > "$work/before.txt"

# --help: the data folder the README gives for Linux.
"${player[@]}" "$game" --help > "$work/run.log" 2>&1 || fail "--help failed"
grep -q "^data folder: $home/.local/share/StarlightDice\$" "$work/run.log" || fail "--help does not name $home/.local/share/StarlightDice"

# The title screen, drawn: the boot reaches its prompt and the last frame is a full picture.
"${player[@]}" "$game" "${offline[@]}" --size 450x800 --frames 240 --screenshot "$work/title.png" > "$work/run.log" 2>&1 \
  || fail "the title run exited $?"
grep -q "Boot: touch to start" "$work/run.log" || fail "the boot did not reach the touch prompt"
[ "$(identify -format '%wx%h' "$work/title.png")" = 450x800 ] || fail "the title screenshot is not 450x800"
colours=$(identify -format '%k' "$work/title.png")
[ "$colours" -gt 500 ] || fail "the title screen has only $colours colours: it was not drawn"
[ -n "${KEEP:-}" ] && mkdir -p "$KEEP" && cp "$work/title.png" "$KEEP/package-title.png"
[ -d "$home/.local/share/StarlightDice/logs" ] || fail "the game kept no logs in its data folder"

# A click on the title reaches the lobby.
"${player[@]}" "$game" "${offline[@]}" --size 450x800 > "$work/run.log" 2>&1 &
game_pid=$!
wait_for() {
  for _ in $(seq 300); do
    grep -q "$1" "$work/run.log" && return 0
    kill -0 "$game_pid" 2>/dev/null || fail "the game exited before '$1'"
    sleep 0.1
  done
  fail "no '$1' within 30 s"
}
wait_for "Boot: touch to start"
# The title is the game's name in the language in force.
window=$(xdotool search --pid "$game_pid" --name "별빛주사위|Starlight Dice|星明かりダイス" | tail -n 1)
[ -n "$window" ] || fail "no window of the game"
xdotool mousemove --window "$window" 225 400 mousedown 1 sleep 0.08 mouseup 1
wait_for "Lobby: shown."
kill -TERM "$game_pid"
wait "$game_pid" || fail "the game did not quit cleanly on SIGTERM"
game_pid=""

# A replay, headless, to its recorded end.
"${player[@]}" "$game" --replay "$replay" --headless > "$work/run.log" 2>&1 || fail "the replay did not reach its recorded end"
grep -q "^replay: " "$work/run.log" || fail "the replay printed no end"

snapshot > "$work/after.txt"
diff -u "$work/before.txt" "$work/after.txt" > "$work/run.log" || fail "the game wrote into its own folder"
echo "package-smoke: $(basename "$archive"): title drawn ($colours colours), a click reached the lobby, the replay reached its end, nothing written beside the game"
