#!/usr/bin/env bash
# Each level's game time under the autopilot, with the traffic off and with the normal traffic, for
# both rickshaws (headless, every level in order from an empty data folder), so that a countdown can
# be checked against what the traffic costs. Prints one table; the exit code is 1 when a level was
# not completed.
#
#   tools/traffic-times.sh
set -euo pipefail
cd "$(dirname "$0")/.."

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/Rickshaw.Desktop -c Release -v q -nologo >/dev/null
game="dotnet src/Rickshaw.Desktop/bin/Release/net10.0/rickshaw.dll"

failed=0
for r in 0 1; do
  for t in off normal; do
    $game --headless --autoplay all --rickshaw "$r" --traffic "$t" --no-ads --data-dir "$work/data-$r-$t" \
      --report "$work/r$r-$t.json" >/dev/null 2>&1 || failed=1
  done
done

python3 - "$work" <<'PY'
import json, os, sys
work = sys.argv[1]
def load(r, t):
    path = os.path.join(work, f"r{r}-{t}.json")
    return json.load(open(path))["results"] if os.path.exists(path) else []
levels_file = json.load(open("src/Rickshaw.Game/content/levels.json"))["levels"]
print("| level | countdown | its traffic | rickshaw 0, off | rickshaw 0, normal | rickshaw 1, off | rickshaw 1, normal |")
print("|---|---|---|---|---|---|---|")
runs = [load(r, t) for r in (0, 1) for t in ("off", "normal")]
levels = max(len(x) for x in runs)
def cell(run, i):
    if i >= len(run):
        return "no result"
    l = run[i]
    s = f"{l['gameSeconds']:.1f} s"
    return s if l["outcome"] == "completed" else f"{s} ({l['outcome']})"
for i in range(levels):
    entry = levels_file[i] if i < len(levels_file) else {}
    countdown = f"{entry['countdown']} s" if "countdown" in entry else "none"
    print(f"| {i} | {countdown} | {entry.get('traffic', 'normal')} | " + " | ".join(cell(run, i) for run in runs) + " |")
print("| all | | | " + " | ".join(f"{sum(l['gameSeconds'] for l in run):.1f} s" for run in runs) + " |")
PY
exit $failed
