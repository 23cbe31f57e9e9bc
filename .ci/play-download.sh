#!/usr/bin/env bash
# Plays an unpacked linux-x64 download as a player would, under an X server (xvfb-run), with nothing of .NET
# reachable: an empty environment, no dotnet on PATH and, where the system allows it, the SDK's folder covered.
#   .ci/play-download.sh GAME_FOLDER WORK_FOLDER     (screenshots, logs and the save go to WORK_FOLDER)
set -euo pipefail
game=$1 work=$2
mkdir -p "$work/home" "$work/save"
sdk=""
if command -v dotnet >/dev/null; then sdk=$(dirname "$(readlink -f "$(command -v dotnet)")"); fi
bare() {
  if [ -n "$sdk" ] && unshare --mount true 2>/dev/null; then
    unshare --mount sh -c 'mount -t tmpfs none "$0" && h=$1 d=$2 x=$3 && shift 3 &&
      exec env -i HOME="$h" DISPLAY="$d" XAUTHORITY="$x" PATH=/usr/local/nowhere "$@"' "$sdk" "$work/home" "$DISPLAY" "${XAUTHORITY:-}" "$@"
  else
    env -i HOME="$work/home" DISPLAY="$DISPLAY" XAUTHORITY="${XAUTHORITY:-}" PATH=/usr/local/nowhere "$@"
  fi
}
bare /bin/sh -c '! command -v dotnet >/dev/null && [ ! -e "$0/dotnet" ]' "${sdk:-/usr/share/dotnet}" \
  || { echo "play: .NET is still reachable"; exit 1; }
if [ -n "$sdk" ] && unshare --mount true 2>/dev/null; then echo "play: no dotnet on PATH, the SDK's folder $sdk covered"
else echo "play: no dotnet on PATH (the SDK's folder could not be covered here)"; fi

# Everything the game reads, checked by the trimmed, natively compiled program itself.
bare "$game/WellGarden" --check > "$work/check.log" 2>&1 || { cat "$work/check.log"; echo "play: the download does not load its content"; exit 1; }
cat "$work/check.log"
bare "$game/WellGarden" --no-save --smoke "$work/title.png" --smoke-seconds 3 > "$work/title.log" 2>&1 || { cat "$work/title.log"; exit 1; }
# Again: this time the title is read back from the cache, and must look exactly as drawn.
bare "$game/WellGarden" --no-save --smoke "$work/title-again.png" --smoke-seconds 3 > "$work/title-again.log" 2>&1 || { cat "$work/title-again.log"; exit 1; }
grep -h "first title frame" "$work/title.log" "$work/title-again.log"

# Real clicks: a quick one on New game, then one that closes the house card of a first game. The window is
# placed portrait through the settings file beside the save, so the clicks land on the portrait layout.
printf 'wellgarden-settings 1\nwindow=40,40,474,901\nend 1\n' > "$work/save/settings.txt"
bare "$game/WellGarden" --save "$work/save/save.txt" --smoke "$work/game.png" --smoke-seconds 10 > "$work/game.log" 2>&1 &
pid=$!
win=""
for _ in $(seq 100); do
  win=$(xdotool search --onlyvisible --name '^The Well Garden$' 2>/dev/null | head -1 || true)
  [ -n "$win" ] && break
  sleep 0.1
done
[ -n "$win" ] || { kill "$pid"; cat "$work/game.log"; echo "play: the game window did not show"; exit 1; }
sleep 1
eval "$(xdotool getwindowgeometry --shell "$win")"
# The portrait canvas (400 x 760 units) is centred in the window; New game lies 110 units below the centre.
at() { awk -v w="$WIDTH" -v h="$HEIGHT" -v dy="$1" 'BEGIN { s = w / 400; if (h / 760 < s) s = h / 760; printf "%d %d", w / 2, h / 2 + dy * s }'; }
echo "play: window ${WIDTH}x${HEIGHT}, New game at $(at 110)"
xdotool mousemove --window "$win" $(at 110) click 1
sleep 5.5
xdotool mousemove --window "$win" $(at 300) click 1
wait "$pid" || { cat "$work/game.log"; echo "play: the game run failed"; exit 1; }
cat "$work/game.log"
