#!/usr/bin/env bash
# The real program at desktop window sizes, each on a virtual screen of its own: the title and the game
# screen are photographed, the picture must fill the canvas the layout reports (bars only outside it),
# and real quick clicks (xdotool click) on "New game", the house card's Close and a hotspot must work.
#   .ci/windows.sh [WxH ...]      (default: 474x901 800x800 1280x720 1920x1080fs 2560x1440)
set -euo pipefail
cd "$(dirname "$0")/.."
out=out/windows
mkdir -p "$out"
game=src/Desktop/bin/Release/net10.0/WellGarden.dll
sizes=${*:-474x901 800x800 1280x720 1920x1080fs 2560x1440}
display=${WG_DISPLAY_BASE:-140}
failed=0

px() { convert "$1" -format "%[fx:int(255*p{$2,$3}.r)],%[fx:int(255*p{$2,$3}.g)],%[fx:int(255*p{$2,$3}.b)]" info:; }

for size in $sizes; do
  display=$((display + 1))
  while [ -e "/tmp/.X11-unix/X$display" ] || [ -e "/tmp/.X$display-lock" ]; do display=$((display + 1)); done
  fs=""; [[ $size == *fs ]] && fs=--fullscreen
  wh=${size%fs}; w=${wh%x*}; h=${wh#*x}
  # A fullscreen window fills a screen of exactly its size; a window sits on a larger screen.
  if [ -n "$fs" ]; then screen="${w}x${h}"; args=(--fullscreen); else screen="2600x1500"; args=(--window-size "$wh"); fi
  export DISPLAY=:$display
  Xvfb "$DISPLAY" -screen 0 "${screen}x24" >/dev/null 2>&1 & xvfb=$!
  trap 'kill $xvfb 2>/dev/null || true' EXIT
  for _ in $(seq 1 50); do [ -e "/tmp/.X11-unix/X$display" ] && break; sleep 0.1; done
  log="$out/$size.log"
  dotnet "$game" --no-save --mute "${args[@]}" --frame-log "$out/$size.tsv" --smoke "$out/$size-end.png" --smoke-seconds 15 > "$log" 2>&1 & pid=$!
  for _ in $(seq 1 100); do grep -q "first title frame" "$log" 2>/dev/null && break; sleep 0.1; done
  win=$(xdotool search --pid "$pid" 2>/dev/null | tail -n1 || true)
  # The layout's own report: the window's pixels, the canvas's place and scale, the view's rectangle.
  line=$(grep "^window: " "$log" | tail -n1)
  read -r ox oy scale < <(echo "$line" | sed -E 's/.* at (-?[0-9]+),(-?[0-9]+) scale ([0-9.]+).*/\1 \2 \3/')
  cw=$(echo "$line" | sed -E 's/.*canvas ([0-9.]+)x([0-9.]+).*/\1/'); ch=$(echo "$line" | sed -E 's/.*canvas ([0-9.]+)x([0-9.]+).*/\2/')
  at() { awk -v x="$1" -v y="$2" -v ox="$ox" -v oy="$oy" -v s="$scale" -v cw="$cw" -v ch="$ch" 'BEGIN { printf "%d %d", ox + (x + cw / 2) * s, oy + (ch / 2 - y) * s }'; }
  click() { xdotool mousemove --window "$win" $1 $2; sleep 0.05; xdotool click 1; }
  sleep 2.5
  shoot() { xwd -id "$win" -silent 2>/dev/null | convert xwd:- "$out/$size-$1.png" 2>/dev/null || echo "ci: $size: no $1 screenshot (the program had ended)"; }
  shoot title
  click $(at 0 -110)                       # New game (the same canvas point in both layouts)
  # The game screen comes 5 s after the press, under the house card of a first game.
  for _ in $(seq 1 200); do grep -q "^window: .* GameScene" "$log" && break; sleep 0.1; done
  sleep 1
  click $(at 0 -300)                       # the house card's Close, over the game screen
  sleep 1
  shoot game
  line=$(grep "^window: " "$log" | tail -n1)
  read -r vx vy vw vh < <(echo "$line" | sed -E 's/.*; view (-?[0-9]+),(-?[0-9]+) ([0-9]+)x([0-9]+).*/\1 \2 \3 \4/')
  # The vase's hotspot on the front wall (cell rectangle 60,240 130x200), clicked in the view's pixel rectangle.
  click $((vx + 125 * vw / 700)) $((vy + 340 * vh / 600))
  wait "$pid" || { echo "ci: $size: the program failed ($(tail -n3 "$log"))"; failed=1; }
  kill "$xvfb" 2>/dev/null || true

  ww=$(identify -format %w "$out/$size-title.png"); wh2=$(identify -format %h "$out/$size-title.png")
  problems=""
  [ "$ww" = "$w" ] && [ "$wh2" = "$h" ] || problems="$problems window ${ww}x${wh2}, not $wh;"
  layout=$(echo "$line" | awk '{ print $3 }')
  if [ "$w" -gt "$h" ]; then want=landscape; else want=portrait; fi
  [ "$layout" = "$want" ] || problems="$problems $layout layout, not $want;"
  # The canvas is as large as the window allows: it touches two opposite edges.
  read -r fw fh < <(awk -v s="$scale" -v cw="$cw" -v ch="$ch" 'BEGIN { printf "%d %d\n", cw * s + 0.5, ch * s + 0.5 }')
  [ $((fw >= w - 1 || fh >= h - 1)) = 1 ] || problems="$problems canvas ${fw}x${fh} does not fill $wh;"
  for shot in title game; do
    f="$out/$size-$shot.png"
    # Just inside each corner of the canvas lies the picture, not the window's empty colour...
    for c in "$((ox + 3)) $((oy + 3))" "$((ox + fw - 4)) $((oy + 3))" "$((ox + 3)) $((oy + fh - 4))" "$((ox + fw - 4)) $((oy + fh - 4))"; do
      [ "$(px "$f" $c)" != "20,17,15" ] || problems="$problems $shot: empty at the canvas corner $c;"
    done
    # ... and the bars outside it, if any, are that colour.
    if [ "$ox" -gt 3 ]; then [ "$(px "$f" 1 $((h / 2)))" = "20,17,15" ] || problems="$problems $shot: drawn outside the canvas;"; fi
    if [ "$oy" -gt 3 ]; then [ "$(px "$f" $((w / 2)) 1)" = "20,17,15" ] || problems="$problems $shot: drawn outside the canvas;"; fi
  done
  awk -F'\t' 'NR > 1 && $0 ~ /GameScene\/WALL_FRONT/ { f = 1 } END { exit !f }' "$out/$size.tsv" || problems="$problems New game did not reach the game screen;"
  awk -F'\t' 'NR > 1 && $0 ~ /GameScene\/HANA1/ { f = 1 } END { exit !f }' "$out/$size.tsv" || problems="$problems the vase's hotspot did not open its close-up;"
  if [ -n "$problems" ]; then echo "ci: $size:$problems"; failed=1; else echo "ci: $size: $layout, canvas ${fw}x${fh} at $ox,$oy; title, New game and a hotspot work"; fi
done
exit $failed
