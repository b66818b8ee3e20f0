#!/usr/bin/env bash
# The ride the autopilot gives its passengers: it plays every level headless with each rickshaw from
# an empty data folder, then prints each level's best ride from records.json (the comfort, 0 to
# 100, and its stars) beside its best time. The race carries nobody and has no ride.
#
#   tools/ride-figures.sh
set -euo pipefail
cd "$(dirname "$0")/.."

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dotnet build src/Rickshaw.Desktop -c Release -v q -nologo >/dev/null
game=(dotnet src/Rickshaw.Desktop/bin/Release/net10.0/rickshaw.dll)

for r in 0 1; do
  "${game[@]}" --headless --no-ads --autoplay all --rickshaw "$r" --data-dir "$work/r$r" --report "$work/r$r/report.json" >/dev/null 2>&1 || true &
done
wait

python3 - "$work" <<'PY'
import json, os, sys
work = sys.argv[1]
def stars(comfort):
    return sum(comfort >= least for least in (15, 35, 55, 75, 90))
print("| level | rickshaw 0: ride (stars), time | rickshaw 1: ride (stars), time |")
print("|---|---|---|")
records = []
for r in (0, 1):
    path = os.path.join(work, f"r{r}", "records.json")
    records.append(json.load(open(path)) if os.path.exists(path) else {})
for n in range(1, 11):
    cells = []
    for rec in records:
        time = rec.get(f"Level{n}")
        ride = rec.get(f"Level{n}Ride")
        t = f"{time / 1000:.1f} s" if time is not None else "not completed"
        cells.append(f"{ride} % ({stars(ride)}), {t}" if ride is not None else f"no ride, {t}")
    print(f"| {n - 1} | {cells[0]} | {cells[1]} |")
PY
