#!/usr/bin/env bash
# Rendered-frame A/B: runs two builds of the bench's `render` mode in turn (A, B, A, B, ...) on one X display and
# prints the ratios of their medians, so both see the same machine load.
#   bench/render-ab.sh BEFORE.dll AFTER.dll [rounds=3] [frames=300] [display=171]
# Each DLL is a built bench/Streetguard.Bench (bin/Release/net10.0/Streetguard.Bench.dll of a checkout).
set -euo pipefail
a=${1:?before bench dll}; b=${2:?after bench dll}; rounds=${3:-3}; frames=${4:-300}; display=${5:-171}
tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT
value() { grep -F "$2" "$1" | head -1 | awk -F'|' '{gsub(/ /, "", $3); print $3}'; }
for r in $(seq 1 "$rounds"); do
  for side in a b; do
    dll=$a; [ "$side" = b ] && dll=$b
    xvfb-run -n "$display" -s "-screen 0 1280x720x24 -nolisten tcp" dotnet "$dll" render --frames "$frames" > "$tmp/$side$r" 2>&1 || true
    printf 'round %s %s: without %s ms, with %s ms\n' "$r" "$side" \
      "$(value "$tmp/$side$r" 'without shadows median')" "$(value "$tmp/$side$r" 'with shadows median')"
  done
done
python3 - "$tmp" "$rounds" <<'PY'
import sys, statistics, re
d, n = sys.argv[1], int(sys.argv[2])
def med(side, key):
    vals = []
    for r in range(1, n + 1):
        for line in open(f"{d}/{side}{r}"):
            if key in line:
                vals.append(float(line.split('|')[2])); break
    return vals
aw, bw = med('a', 'without shadows median'), med('b', 'without shadows median')
ash, bsh = med('a', 'with shadows median'), med('b', 'with shadows median')
ratio = statistics.median(b / a for a, b in zip(aw, bw))
shadow_b = statistics.median(s / w for w, s in zip(bw, bsh))
shadow_a = statistics.median(s / w for w, s in zip(aw, ash))
print(f"without shadows: A median {statistics.median(aw):.2f} ms, B median {statistics.median(bw):.2f} ms")
print(f"with shadows:    A median {statistics.median(ash):.2f} ms, B median {statistics.median(bsh):.2f} ms")
print(f"B / A without shadows (median of rounds): {ratio:.2f}  goal <= 0.70: {'met' if ratio <= 0.70 else 'MISSED'}")
print(f"B with / without shadows: {shadow_b:.2f}  goal <= 1.15: {'met' if shadow_b <= 1.15 else 'MISSED'}  (A: {shadow_a:.2f})")
PY
# A bench that interleaves its own caches on and off prints those rows too (last round of B).
grep -E "interleaved|with / without|HUD layers redrawn|pixels off" "$tmp/b$rounds" || true
