#!/usr/bin/env bash
# Process start to first presented frame: a bare MonoGame window against the game (boot scene, loading screen),
# alternating, under Xvfb. Both are 540 x 960 windows of one build output, compiled ahead of time as the desktop
# program's is. Usage: bench/first-frame.sh [pairs]   (apt-get install -y xvfb xauth libgl1-mesa-dri)
set -euo pipefail
cd "$(dirname "$0")/.."
pairs="${1:-7}"
dotnet build -c Release bench/Vantorel.Bench.FirstFrame >/dev/null
dll=bench/Vantorel.Bench.FirstFrame/bin/Release/net10.0/Vantorel.Bench.FirstFrame.dll
for _ in $(seq "$pairs"); do
  for mode in bare game; do
    xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" "$mode" 2>/dev/null | grep "first frame"
  done
done | tee /dev/stderr | awk '{ print $1, $5 }' | sort -k1,1 -k2,2n | awk '
  { sub(":", "", $1); v[$1] = v[$1] " " $2; n[$1]++ }
  END {
    for (m in v) { split(v[m], a, " "); med[m] = a[int((n[m] + 1) / 2)]; print m ": median " med[m] " ms over " n[m] " runs" }
    if (med["bare"] > 0) printf "game / bare: %.2f\n", med["game"] / med["bare"]
  }'
