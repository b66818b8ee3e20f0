#!/usr/bin/env bash
# Runs every benchmark and prints one table; the figures also go to one JSON file
# (bench/results.json, or the path given). Not part of CI: it takes a few minutes and a display.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-bench/results.json}"
work="$(mktemp -d)"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

dotnet build -c Release -v q -nologo >/dev/null
bench="dotnet bench/Rickshaw.Bench/bin/Release/net10.0/Rickshaw.Bench.dll"
game="dotnet src/Rickshaw.Desktop/bin/Release/net10.0/rickshaw.dll"

echo "| machine | $(nproc) cores | $(uname -m) | $(dotnet --version) |"
echo

echo "## Platform frame (headless)"
$bench platform | tee "$work/platform.txt" || true
echo

echo "## Whole game under the autopilot (headless, both rickshaws)"
for r in 0 1; do
  start=$(date +%s.%N)
  $game --headless --autoplay all --rickshaw "$r" --no-ads --data-dir "$work/data$r" --report "$work/autoplay$r.json" 2>/dev/null || echo "autopilot run with rickshaw $r did not complete every level"
  end=$(date +%s.%N)
  python3 - "$work/autoplay$r.json" "$start" "$end" "$r" <<'PY'
import json, os, sys
if not os.path.exists(sys.argv[1]):
    print(f"| rickshaw {sys.argv[4]} | no report written |")
    sys.exit(0)
report = json.load(open(sys.argv[1]))
real = float(sys.argv[3]) - float(sys.argv[2])
# "levels" is what was asked for ("all" or a list); each level's outcome is under "results".
levels = report["results"]
game = sum(l["gameSeconds"] for l in levels)
done = sum(1 for l in levels if l["outcome"] == "completed")
print(f"| rickshaw {sys.argv[4]} | {done}/{len(levels)} completed | {game:.0f} game s in {real:.1f} real s | {game / real:.0f} game s per real s |")
PY
done
echo

echo "## Long play: an hour of game time, measured after every scene load"
$bench longplay 3600 "$work/longplay.json" || true
echo

echo "## Frame time in the window (Xvfb, 1280x720)"
if command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x720x24" $game --bench "$work/window.json" --no-ads --data-dir "$work/window-data" 2>/dev/null || echo "window benchmark failed"
else
  echo "xvfb-run is missing: install Debian's xvfb (apt-get install xvfb) or run on a desktop session"
fi

python3 - "$work" "$out" <<'PY'
import json, os, sys
work, out = sys.argv[1], sys.argv[2]
result = {"cores": os.cpu_count()}
for name in ["autoplay0", "autoplay1", "longplay", "window"]:
    path = os.path.join(work, name + ".json")
    if os.path.exists(path):
        result[name] = json.load(open(path))
path = os.path.join(work, "platform.txt")
if os.path.exists(path):
    result["platform"] = open(path).read()
json.dump(result, open(out, "w"), indent=2)
print(f"\nwritten: {out}")
PY
