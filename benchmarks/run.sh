#!/usr/bin/env bash
# Every figure in docs/performance.md, in one run (about ten minutes; the real program runs under xvfb):
#   benchmarks/run.sh [frame] [store] [startup] [views] [disk] [landscape]     (default: all of them)
# Portrait parts run the game in a 474x901 window; landscape runs start-up and the replay fullscreen on a
# 1920x1080 screen.
# The game runs with a sound device, as a player's does: a PulseAudio null sink (when pulseaudio is installed).
# Logs go to out/perf/: the frame log of the walkthrough replay (frames.tsv), /usr/bin/time's report,
# the save file's renames as strace saw them.
set -euo pipefail
cd "$(dirname "$0")/.."
parts=" ${*:-frame store startup views disk landscape} "
out=out/perf
mkdir -p "$out"
has() { [[ "$parts" == *" $1 "* ]]; }
x() { xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; }
game=src/Desktop/bin/Release/net10.0/WellGarden.dll

# The sounds' memory and work count only with a device to play them on.
sound_device() {
  if ! command -v pulseaudio >/dev/null || ! command -v pactl >/dev/null; then
    echo "sound: no pulseaudio here: the game runs silently and these figures leave its sounds out"
    return
  fi
  pulseaudio --check 2>/dev/null || pulseaudio -D --exit-idle-time=-1 2>/dev/null || true
  sleep 1
  pactl list short sinks | grep -q wgbench || pactl load-module module-null-sink sink_name=wgbench >/dev/null
  pactl set-default-sink wgbench
  echo "sound: a PulseAudio null sink stands in for the player's sound device"
}
if has startup || has views || has disk || has landscape; then sound_device; fi

if has frame; then
  echo "== logic per frame (BenchmarkDotNet)"
  dotnet run -c Release --project benchmarks/Benchmarks -- --filter '*FrameBench*' 2>&1 | grep -E '^\|'
fi
if has store; then
  echo "== a store set against a dictionary set (BenchmarkDotNet)"
  dotnet run -c Release --project benchmarks/Benchmarks -- --filter '*StoreBench*' 2>&1 | grep -E '^\|'
fi
if has startup; then
  echo "== start-up: process start to the first drawn title frame"
  WG_GAME_ARGS="--window-size 474x901" benchmarks/startup.sh 9
fi
if has views || has disk || has landscape; then
  dotnet build src/Desktop -c Release -v q -nologo >/dev/null
  dotnet run -c Release --project benchmarks/WalkthroughTaps -- "$out/taps.txt" 1
  secs=$(awk -F@ 'END { printf "%d", $2 + 1 }' "$out/taps.txt")
fi
if has views; then
  echo "== view switches and memory: the walkthrough's taps replayed in the real window"
  x /usr/bin/time -v -o "$out/time.txt" dotnet "$game" --no-save --mute --window-size 474x901 --smoke "$out/end.png" --smoke-seconds "$secs" \
    --smoke-taps "@$out/taps.txt" --fixed-step --frame-log "$out/frames.tsv" | grep "frame log"
  grep "Maximum resident" "$out/time.txt"
  echo "frames whose art the main thread had to make itself: $(awk -F'\t' 'NR > 1 && $22 != ""' "$out/frames.tsv" | wc -l)"
fi
if has disk; then
  command -v strace >/dev/null || { echo "disk: needs strace"; exit 1; }
  renames() { grep -c 'save.txt"' "$1" || true; }
  # Writes counted as the store's renames of save.txt.tmp over save.txt, with their times.
  echo "== disk while idle: 60 s on the title, then New game and two minutes on the game screen untouched"
  rm -rf "$out/idle"
  start=$(date +%s.%N)
  x strace -f -qq -e trace=rename,renameat,renameat2 -e signal=none -ttt -o "$out/idle-renames.txt" \
    dotnet "$game" --save "$out/idle/save.txt" --mute --smoke "$out/idle.png" --smoke-seconds 190 --smoke-taps "0,-110@60" >/dev/null
  grep 'save.txt"' "$out/idle-renames.txt" | awk -v s="$start" '{ t = $2 - s; if (t < 55) title++; else if (t > 75) idle++; else start++ }
    END { printf "writes: title idle %d; new game and first game frame %d; game screen idle %d (in about 2 minutes)\n", title, start, idle }'
  echo "== disk while playing: the walkthrough replayed"
  rm -rf "$out/play"
  x strace -f -qq -e trace=rename,renameat,renameat2 -e signal=none -ttt -o "$out/play-renames.txt" \
    dotnet "$game" --save "$out/play/save.txt" --mute --smoke "$out/play.png" --smoke-seconds "$secs" \
    --smoke-taps "@$out/taps.txt" --fixed-step >/dev/null
  grep 'save.txt"' "$out/play-renames.txt" | awk '{ t[NR] = $2 } END {
    gap = 1e9; for (i = 2; i <= NR; i++) if (t[i] - t[i-1] < gap) gap = t[i] - t[i-1]
    span = t[NR] - t[1]; printf "writes: %d over %.0f s of play (%.0f a minute); shortest gap %.3f s\n", NR, span, NR / (span / 60), gap }'
fi
if has landscape; then
  echo "== landscape, fullscreen on a 1920x1080 screen: start-up"
  WG_SCREEN=1920x1080 WG_GAME_ARGS=--fullscreen benchmarks/startup.sh 9
  echo "== landscape, fullscreen on a 1920x1080 screen: the walkthrough's taps replayed"
  xvfb-run -a -s "-screen 0 1920x1080x24" /usr/bin/time -v -o "$out/time-landscape.txt" dotnet "$game" --no-save --mute --fullscreen \
    --smoke "$out/end-landscape.png" --smoke-seconds "$secs" --smoke-taps "@$out/taps.txt" --fixed-step --frame-log "$out/frames-landscape.tsv" \
    | grep -E "frame log|^window: "
  grep "Maximum resident" "$out/time-landscape.txt"
  echo "frames whose art the main thread had to make itself: $(awk -F'\t' 'NR > 1 && $22 != ""' "$out/frames-landscape.tsv" | wc -l)"
fi
