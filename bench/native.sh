#!/usr/bin/env bash
# The published game, compiled ahead of time, beside the JIT build that "dotnet run" uses: the
# folder's size, each level alone in a fresh process, all ten levels in one process, and (with a
# display) the time from start to the interactive main menu. Prints a table; writes JSON to OUT.
#
#   bench/native.sh [--smoke] OUT.json
#
# Game seconds come from the autopilot's report; real seconds are the whole process's wall time
# from outside, start-up included, which is what a player or CI waits for.
set -euo pipefail
cd "$(dirname "$0")/.."
smoke=0; out=""
for arg in "$@"; do
  case "$arg" in
    --smoke) smoke=1 ;;
    -*) echo "bench/native.sh: unknown option $arg" >&2; exit 2 ;;
    *) out="$arg" ;;
  esac
done
[ -n "$out" ] || { echo "usage: bench/native.sh [--smoke] OUT.json" >&2; exit 2; }

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet publish src/Rickshaw.Desktop -c Release -r linux-x64 -o "$work/native" -v q -nologo >/dev/null
dotnet build src/Rickshaw.Desktop -c Release -v q -nologo >/dev/null
if [ "$smoke" = 1 ]; then levels="0"; else levels="0 1 2 3 4 5 6 7 8 9"; fi

python3 - "$work" "$out" "$smoke" $levels <<'PY'
import json, os, subprocess, sys, time
work, out, smoke, levels = sys.argv[1], sys.argv[2], sys.argv[3] == "1", sys.argv[4:]
builds = {
    "native": [os.path.join(work, "native", "rickshaw")],
    "jit": ["dotnet", "src/Rickshaw.Desktop/bin/Release/net10.0/rickshaw.dll"],
}

def unlocked(folder):
    # Every level open, so that any one can be played alone from the menu.
    os.makedirs(folder, exist_ok=True)
    with open(os.path.join(folder, "progress.json"), "w") as f:
        json.dump({"LevelsUnlocked": 10, "CurrentLevel": 0}, f)
    return folder

def play(cmd, which, tag):
    data = unlocked(os.path.join(work, f"data-{tag}"))
    report = os.path.join(work, f"report-{tag}.json")
    start = time.perf_counter()
    code = subprocess.run(cmd + ["--headless", "--no-ads", "--autoplay", which, "--data-dir", data, "--report", report],
                          stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL).returncode
    real = time.perf_counter() - start
    results = json.load(open(report))["results"] if os.path.exists(report) else []
    game = sum(r["gameSeconds"] for r in results)
    done = all(r["outcome"] == "completed" for r in results) and len(results) > 0 and code == 0
    return {"gameSeconds": round(game, 1), "realSeconds": round(real, 3), "gamePerReal": round(game / real, 1), "completed": done}

def folder_mb(path):
    return round(sum(os.path.getsize(os.path.join(d, f)) for d, _, fs in os.walk(path) for f in fs) / 2**20, 1)

result = {"smoke": smoke, "load": open("/proc/loadavg").read().split()[:3], "nativeFolderMB": folder_mb(os.path.join(work, "native"))}
print(f"| build | published folder | level alone, game s per real s (lowest / median) | all levels in one process | completed |")
print("|---|---|---|---|---|")
failed = False
for name, cmd in builds.items():
    alone = [play(cmd, level, f"{name}-{level}") for level in levels]
    together = play(cmd, "all" if len(levels) == 10 else ",".join(levels), f"{name}-all")
    ratios = sorted(a["gamePerReal"] for a in alone)
    ok = all(a["completed"] for a in alone) and together["completed"]
    failed |= not ok
    result[name] = {"alone": dict(zip(levels, alone)), "together": together}
    size = f'{result["nativeFolderMB"]} MB' if name == "native" else "-"
    print(f"| {name} | {size} | {ratios[0]:.0f} / {ratios[len(ratios) // 2]:.0f} | {together['gamePerReal']:.0f} game s per real s | {'yes' if ok else 'NO'} |")
json.dump(result, open(out, "w"), indent=2)
sys.exit(1 if failed else 0)
PY
status=$?

# The first interactive menu frame, from the window benchmark's own clock, for both builds.
if command -v xvfb-run >/dev/null 2>&1 || [ -n "${DISPLAY:-}" ]; then
  run() { if command -v xvfb-run >/dev/null 2>&1; then xvfb-run -a -s "-screen 0 1280x720x24" "$@"; else "$@"; fi; }
  for b in native jit; do
    if [ "$b" = native ]; then cmd=("$work/native/rickshaw"); else cmd=(dotnet src/Rickshaw.Desktop/bin/Release/net10.0/rickshaw.dll); fi
    run "${cmd[@]}" --bench "$work/window-$b.json" --bench-frames 20 --level 0 --no-ads --data-dir "$work/wdata-$b" >/dev/null 2>&1 || true
    python3 - "$work/window-$b.json" "$b" "$out" <<'PY'
import json, os, sys
path, build, out = sys.argv[1:4]
ms = json.load(open(path)).get("startToInteractiveMainMenuMs") if os.path.exists(path) else None
print(f"| {build} | start to interactive main menu | {ms if ms is not None else 'not reached'} ms |")
result = json.load(open(out))
result.setdefault(build, {})["startToInteractiveMainMenuMs"] = ms
json.dump(result, open(out, "w"), indent=2)
PY
  done
fi
exit $status
