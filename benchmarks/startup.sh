#!/usr/bin/env bash
# Start-up: process start to the first drawn title frame, the game against a bare Raylib-cs window, side by side.
#   benchmarks/startup.sh [RUNS] [RELEASE_FOLDER]
# WG_SCREEN (default 1280x1024) is the virtual screen; WG_GAME_ARGS are added to the game's (--fullscreen: the
# game fills that screen, as the bare window's size is its own).
# With RELEASE_FOLDER (an unpacked download, e.g. out/release/work/linux-x64/the-well-garden-1.0.0-linux-x64)
# the game measured is that folder's program, run as a player runs it; without, the Release build from source.
# Runs itself again under a virtual X server (xvfb-run's shell would drop exported functions).
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
release=${2:-}
if [ "${WG_STARTUP_INNER:-}" != 1 ]; then
  [ -n "$release" ] || dotnet build src/Desktop -c Release -v q -nologo >/dev/null
  dotnet build benchmarks/MinimalWindow -c Release -v q -nologo >/dev/null
  WG_STARTUP_INNER=1 exec xvfb-run -a -s "-screen 0 ${WG_SCREEN:-1280x1024}x24" bash "$0" "$runs" "$release"
fi
if [ -n "$release" ]; then game=("$release/WellGarden"); else game=(dotnet src/Desktop/bin/Release/net10.0/WellGarden.dll); fi

measure() { # wall time from process start to the "first ... frame drawn" line
  local start end
  start=$(date +%s%N)
  end=$("$@" 2>/dev/null | while read -r line; do case "$line" in *"frame drawn"*) date +%s%N; break;; esac; done)
  echo $(( (end - start) / 1000000 ))
}
gs=() ms=()
for i in $(seq "$runs"); do
  # shellcheck disable=SC2086
  g=$(measure timeout 20 "${game[@]}" --no-save --mute --smoke /tmp/wg-startup.png --smoke-seconds 0.2 ${WG_GAME_ARGS:-})
  m=$(measure timeout 20 dotnet benchmarks/MinimalWindow/bin/Release/net10.0/MinimalWindow.dll)
  echo "run $i: game ${g} ms, bare window ${m} ms"
  gs+=("$g") ms+=("$m")
done
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
g=$(median "${gs[@]}") m=$(median "${ms[@]}")
echo "median: game ${g} ms, bare window ${m} ms, ratio $(awk -v g="$g" -v m="$m" 'BEGIN {printf "%.2f", g / m}')"
