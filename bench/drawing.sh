#!/usr/bin/env bash
# Milliseconds a frame of the engine's drawing against a bare MonoGame program drawing the same frame, under Xvfb,
# in alternating pairs (bare first in odd pairs, engine first in even ones), with the engine/bare ratio of each pair
# and the medians. --noop runs Mesa's no-op driver (GALLIUM_NOOP=1: nothing is rasterised, so the CPU cost shows).
# Usage: bench/drawing.sh [--noop] [frames] [pairs]   (apt-get install -y xvfb xauth libgl1-mesa-dri)
set -euo pipefail
cd "$(dirname "$0")/.."
noop=0
if [[ "${1:-}" == "--noop" ]]; then noop=1; shift; fi
frames="${1:-$([[ $noop == 1 ]] && echo 3000 || echo 600)}"
pairs="${2:-5}"
dotnet build -c Release bench/Vantorel.Bench.Drawing >/dev/null
dll=bench/Vantorel.Bench.Drawing/bin/Release/net10.0/Vantorel.Bench.Drawing.dll

run() { # mode → the line the program prints
  if [[ $noop == 1 ]]; then
    GALLIUM_NOOP=1 xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" --mode "$1" --frames "$frames" 2>/dev/null | grep ' ms a frame'
  else
    xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" --mode "$1" --frames "$frames" 2>/dev/null | grep ' ms a frame'
  fi
}
ms() { sed -E 's/.*\(([0-9.]+) ms a frame, CPU ([0-9.]+) ms a frame\).*/\1 \2/'; }

echo "drawing benchmark: $frames frames a run, $pairs pairs, $([[ $noop == 1 ]] && echo 'GALLIUM_NOOP=1' || echo 'software GL')"
results=()
parts=()
for ((p = 1; p <= pairs; p++)); do
  if ((p % 2 == 1)); then b=$(run bare); e=$(run engine); else e=$(run engine); b=$(run bare); fi
  echo "  pair $p: $b"
  echo "          $e"
  read -r bw bc <<< "$(echo "$b" | ms)"
  read -r ew ec <<< "$(echo "$e" | ms)"
  parts+=("$(echo "$e" | sed -E 's/.*turning ([0-9.]+) ms, updates and layout ([0-9.]+) ms, draw list ([0-9.]+) ms.*/\1 \2 \3/')")
  results+=("$bw $ew $bc $ec")
done
printf '%s\n' "${results[@]}" | awk -v items=2550 '
  { b[NR] = $1; e[NR] = $2; r[NR] = $2 / $1; d[NR] = $2 - $1; bc[NR] = $3; ec[NR] = $4; rc[NR] = $4 / $3; dc[NR] = $4 - $3 }
  function median(a, n,   i, j, t, s) {
    for (i = 1; i <= n; i++) s[i] = a[i]
    for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (s[j] < s[i]) { t = s[i]; s[i] = s[j]; s[j] = t }
    return n % 2 ? s[(n + 1) / 2] : (s[n / 2] + s[n / 2 + 1]) / 2
  }
  END {
    printf "ratios engine/bare, time a frame:"; for (i = 1; i <= NR; i++) printf " %.3f", r[i]; printf "\n"
    printf "ratios engine/bare, CPU a frame: "; for (i = 1; i <= NR; i++) printf " %.3f", rc[i]; printf "\n"
    printf "time a frame, medians: bare %.3f ms, engine %.3f ms; median ratio %.3f; median difference %.3f ms = %.3f us per sprite or rectangle (2,550)\n",
      median(b, NR), median(e, NR), median(r, NR), median(d, NR), 1000 * median(d, NR) / items
    printf "CPU a frame, medians:  bare %.3f ms, engine %.3f ms; median ratio %.3f; median difference %.3f ms = %.3f us per sprite or rectangle (2,550)\n",
      median(bc, NR), median(ec, NR), median(rc, NR), median(dc, NR), 1000 * median(dc, NR) / items
  }'
printf '%s\n' "${parts[@]}" | awk '
  { t[NR] = $1; u[NR] = $2; d[NR] = $3 }
  function median(a, n,   i, j, x, s) {
    for (i = 1; i <= n; i++) s[i] = a[i]
    for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (s[j] < s[i]) { x = s[i]; s[i] = s[j]; s[j] = x }
    return n % 2 ? s[(n + 1) / 2] : (s[n / 2] + s[n / 2 + 1]) / 2
  }
  END { printf "the engine frame, medians: turning the sprites %.3f ms, updates and layout %.3f ms, draw list %.3f ms\n", median(t, NR), median(u, NR), median(d, NR) }'
