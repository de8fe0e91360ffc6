#!/usr/bin/env bash
# The frames of a start up to the first interactive one (the loading screen faded out), for a new player and a
# returning one, under Xvfb: every frame over 100 ms after the first present, the longest, and the time to the first
# interactive frame. Usage: bench/startup.sh [runs] [build output folder of another checkout's benchmark]
#   (apt-get install -y xvfb xauth libgl1-mesa-dri)
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-3}"
dotnet build -c Release bench/Vantorel.Bench.FirstFrame >/dev/null
dlls=(bench/Vantorel.Bench.FirstFrame/bin/Release/net10.0/Vantorel.Bench.FirstFrame.dll)
if [ -n "${2:-}" ]; then dlls=("$2/Vantorel.Bench.FirstFrame.dll" "${dlls[0]}"); fi
for _ in $(seq "$runs"); do
  for who in "" --returning; do
    for dll in "${dlls[@]}"; do
      echo "== $dll $who"
      xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" startup $who 2>/dev/null | grep -v '^ALSA'
    done
  done
done
