#!/usr/bin/env bash
# What the UI costs to draw, in instructions, which a shared machine's load does not change: the
# published native build runs a gameplay scene in the window under valgrind's callgrind with Mesa's
# software GL rasterising on the calling thread (LP_NUM_THREADS=0), for two frame counts, with the
# UI and without it; the difference of the two counts over the difference of frames is the cost of
# one frame, start-up taken out.
#
#   bench/ui-cost.sh [LEVEL] [OUT.json]     (default level index 9)
#
# Needs valgrind and xvfb-run (Debian's packages). Takes some minutes: each run is about 50 times
# slower than the game.
set -euo pipefail
cd "$(dirname "$0")/.."
level="${1:-9}"; out="${2:-}"
for tool in valgrind xvfb-run; do
  command -v "$tool" >/dev/null 2>&1 || { echo "bench/ui-cost.sh: needs $tool (apt-get install valgrind xvfb)" >&2; exit 2; }
done
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dotnet publish src/Rickshaw.Desktop -c Release -r linux-x64 -o "$work/native" -v q -nologo >/dev/null
# valgrind cannot read the separate debugging symbols' file; the game needs none of it.
rm -f "$work/native/rickshaw.dbg"

count() { # frames ui -> instructions
  local data; data="$(mktemp -d -p "$work")"
  LP_NUM_THREADS=0 RICKSHAW_DRAW_UI="$2" xvfb-run -a -s "-screen 0 1280x720x24" \
    valgrind --tool=callgrind --callgrind-out-file="$work/cg.out" \
    "$work/native/rickshaw" --scene Gameplay --level "$level" --frames "$1" --no-ads --data-dir "$data" >"$work/run.log" 2>&1
  grep -E '^==[0-9]+== Collected' "$work/run.log" | tail -1 | awk '{print $4}'
}
short=30; long=90
with_short=$(count $short 1); with_long=$(count $long 1)
bare_short=$(count $short 0); bare_long=$(count $long 0)
python3 - "$with_short" "$with_long" "$bare_short" "$bare_long" "$short" "$long" "$level" "$out" <<'PY'
import json, sys
ws, wl, bs, bl, short, long, level, out = sys.argv[1:9]
frames = int(long) - int(short)
with_ui = (int(wl) - int(ws)) / frames
bare = (int(bl) - int(bs)) / frames
print(f"| level {level}, gameplay from its start | instructions per frame |")
print("|---|---|")
print(f"| with the UI | {with_ui / 1e6:.1f} M |")
print(f"| without the UI | {bare / 1e6:.1f} M |")
print(f"| the UI's share | {(with_ui - bare) / with_ui * 100:.1f} % (ratio {with_ui / bare:.3f}) |")
if out:
    json.dump({"level": int(level), "withUi": with_ui, "withoutUi": bare}, open(out, "w"), indent=2)
PY
