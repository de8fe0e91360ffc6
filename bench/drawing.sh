#!/usr/bin/env bash
# Frames per second of the engine's drawing against a bare MonoGame program drawing the same frame, under Xvfb.
# Usage: bench/drawing.sh [frames]   (apt-get install -y xvfb xauth libgl1-mesa-dri)
set -euo pipefail
cd "$(dirname "$0")/.."
frames="${1:-600}"
dotnet build -c Release bench/Vantorel.Bench.Drawing >/dev/null
dll=bench/Vantorel.Bench.Drawing/bin/Release/net10.0/Vantorel.Bench.Drawing.dll
for mode in bare engine bare engine; do
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" --mode "$mode" --frames "$frames" 2>/dev/null | grep fps
done
