#!/usr/bin/env bash
# Milliseconds a frame of the engine's drawing against a bare MonoGame program drawing the same frame, under Xvfb,
# in alternating pairs (bare first in odd pairs, engine first in even ones), with the engine/bare ratio of each pair
# and the medians. --noop runs Mesa's no-op driver (GALLIUM_NOOP=1: nothing is rasterised, so the CPU cost shows).
# --before DIR also runs the engine of another checkout (DIR, e.g. a `git worktree` of the commit before a change):
# the pairs become triplets bare / before / engine in rotating order, with the before/bare ratios beside.
# Usage: bench/drawing.sh [--noop] [--before DIR] [frames] [pairs]   (apt-get install -y xvfb xauth libgl1-mesa-dri)
set -euo pipefail
cd "$(dirname "$0")/.."
noop=0
before=""
while [[ "${1:-}" == --* ]]; do
  case "$1" in
    --noop) noop=1; shift ;;
    --before) before="$2"; shift 2 ;;
    *) echo "unknown option $1" >&2; exit 2 ;;
  esac
done
frames="${1:-$([[ $noop == 1 ]] && echo 3000 || echo 600)}"
pairs="${2:-5}"
dotnet build -c Release bench/Vantorel.Bench.Drawing >/dev/null
dll=bench/Vantorel.Bench.Drawing/bin/Release/net10.0/Vantorel.Bench.Drawing.dll
beforeDll=""
if [[ -n "$before" ]]; then
  dotnet build -c Release "$before/bench/Vantorel.Bench.Drawing" >/dev/null
  beforeDll="$before/bench/Vantorel.Bench.Drawing/bin/Release/net10.0/Vantorel.Bench.Drawing.dll"
fi

run() { # dll mode → the line the program prints
  if [[ $noop == 1 ]]; then
    GALLIUM_NOOP=1 xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$1" --mode "$2" --frames "$frames" 2>/dev/null | grep ' ms a frame'
  else
    xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$1" --mode "$2" --frames "$frames" 2>/dev/null | grep ' ms a frame'
  fi
}
ms() { sed -E 's/.*\(([0-9.]+) ms a frame, CPU ([0-9.]+) ms a frame\).*/\1 \2/'; }

echo "drawing benchmark: $frames frames a run, $pairs $([[ -n $before ]] && echo triplets || echo pairs), $([[ $noop == 1 ]] && echo 'GALLIUM_NOOP=1' || echo 'software GL')$([[ -n $before ]] && echo ", before: $before")"
results=()
parts=()
for ((p = 1; p <= pairs; p++)); do
  o=""
  if [[ -n "$before" ]]; then
    # Rotating order: bare, before, engine; then before, engine, bare; then engine, bare, before.
    for k in 0 1 2; do
      case $(((k + p - 1) % 3)) in
        0) b=$(run "$dll" bare) ;;
        1) o=$(run "$beforeDll" engine) ;;
        2) e=$(run "$dll" engine) ;;
      esac
    done
  elif ((p % 2 == 1)); then b=$(run "$dll" bare); e=$(run "$dll" engine); else e=$(run "$dll" engine); b=$(run "$dll" bare); fi
  echo "  $p: $b"
  [[ -n "$o" ]] && echo "     before $o"
  echo "     $e"
  echo "     load average $(cut -d' ' -f1-3 /proc/loadavg)"
  read -r bw bc <<< "$(echo "$b" | ms)"
  read -r ew ec <<< "$(echo "$e" | ms)"
  ow=0; oc=0
  [[ -n "$o" ]] && read -r ow oc <<< "$(echo "$o" | ms)"
  parts+=("$(echo "$e" | sed -E 's/.*turning ([0-9.]+) ms, updates and layout ([0-9.]+) ms, draw list ([0-9.]+) ms.*/\1 \2 \3/')")
  results+=("$bw $ew $bc $ec $ow $oc")
done
printf '%s\n' "${results[@]}" | awk -v items=2550 -v withBefore="$([[ -n $before ]] && echo 1 || echo 0)" '
  { b[NR] = $1; e[NR] = $2; r[NR] = $2 / $1; d[NR] = $2 - $1; bc[NR] = $3; ec[NR] = $4; rc[NR] = $4 / $3; dc[NR] = $4 - $3
    if (withBefore) { o[NR] = $5; ro[NR] = $5 / $1; rco[NR] = $6 / $3 } }
  function median(a, n,   i, j, t, s) {
    for (i = 1; i <= n; i++) s[i] = a[i]
    for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (s[j] < s[i]) { t = s[i]; s[i] = s[j]; s[j] = t }
    return n % 2 ? s[(n + 1) / 2] : (s[n / 2] + s[n / 2 + 1]) / 2
  }
  END {
    printf "ratios engine/bare, time a frame:"; for (i = 1; i <= NR; i++) printf " %.3f", r[i]; printf "\n"
    printf "ratios engine/bare, CPU a frame: "; for (i = 1; i <= NR; i++) printf " %.3f", rc[i]; printf "\n"
    if (withBefore) {
      printf "ratios before/bare, time a frame:"; for (i = 1; i <= NR; i++) printf " %.3f", ro[i]; printf "\n"
      printf "before, medians: %.3f ms a frame; median ratio %.3f, CPU a frame %.3f\n", median(o, NR), median(ro, NR), median(rco, NR)
    }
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
