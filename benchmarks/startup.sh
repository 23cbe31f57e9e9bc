#!/usr/bin/env bash
# Start-up: process start to the first drawn title frame, the game against a bare Raylib-cs window, side by side.
#   benchmarks/startup.sh [RUNS]
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
dotnet build src/Desktop -c Release -v q -nologo >/dev/null
dotnet build benchmarks/MinimalWindow -c Release -v q -nologo >/dev/null
measure() { # wall time from process start to the "first ... frame drawn" line
  local start end
  start=$(date +%s%N)
  "$@" 2>/dev/null | while read -r line; do case "$line" in *"frame drawn"*) date +%s%N; break;; esac; done | { read -r end; echo $(( (end - start) / 1000000 )); }
}
inner() {
  for i in $(seq "$runs"); do
    g=$(measure timeout 20 dotnet src/Desktop/bin/Release/net10.0/WellGarden.dll --no-save --mute --smoke /tmp/wg-startup.png --smoke-seconds 0.2)
    m=$(measure timeout 20 dotnet benchmarks/MinimalWindow/bin/Release/net10.0/MinimalWindow.dll)
    echo "run $i: game ${g} ms, bare window ${m} ms"
  done
}
export -f measure inner; export runs
xvfb-run -a -s "-screen 0 1280x1024x24" bash -c inner
