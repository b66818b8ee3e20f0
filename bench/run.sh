#!/usr/bin/env bash
# Runs every benchmark and prints one table; the figures also go to one JSON file
# (bench/results.json, or the path given). The full run takes a few minutes and a display
# (Xvfb is used when it is installed).
#
#   bench/run.sh [--smoke] [OUT.json]
#
# --smoke (or BENCH_SMOKE=1) runs every stage at a token size (one short level, a few loads, a few
# frames a stage, two minutes of long play, one level of the keyboard drive) to show that the benchmarks still run to their end; CI runs it.
# Its figures are not worth comparing. The exit code is 1 when a stage failed (a level not
# completed, a window stage short of frames, allocation in the platform frame), after the table.
set -euo pipefail
cd "$(dirname "$0")/.."

smoke="${BENCH_SMOKE:-0}"
out="bench/results.json"
for arg in "$@"; do
  case "$arg" in
    --smoke) smoke=1 ;;
    -h|--help) sed -n '2,11p' "$0"; exit 0 ;;
    -*) echo "bench/run.sh: unknown option $arg (use --smoke)" >&2; exit 2 ;;
    *) out="$arg" ;;
  esac
done

if [ "$smoke" = 1 ]; then
  autoplay_levels="0"; level_count=1; loads=3; rickshaws="0"; longplay_seconds=120; window_args=(--bench-frames 20 --level 0); replay_sizes="8"; seek_minutes=1
else
  autoplay_levels="all"; level_count=10; loads=11; rickshaws="0 1"; longplay_seconds=3600; window_args=(); replay_sizes="8 64 512"; seek_minutes=10
fi

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
failed=()

dotnet build -c Release -v q -nologo >/dev/null
bench="dotnet bench/Rickshaw.Bench/bin/Release/net10.0/Rickshaw.Bench.dll"
game="dotnet src/Rickshaw.Desktop/bin/Release/net10.0/rickshaw.dll"

# The machine may be shared: its load is part of every figure below.
echo "| machine | $(nproc) cores | $(uname -m) | $(dotnet --version) | load $(cut -d' ' -f1-3 /proc/loadavg) |$([ "$smoke" = 1 ] && echo ' smoke run |')"
echo

echo "## Platform frame (headless)"
# Its exit code says whether the frame allocated; a missing row is what says it did not run.
$bench platform | tee "$work/platform.txt" || true
grep -q '^| headless frame' "$work/platform.txt" || failed+=(platform)
echo

echo "## Replay reader: peak memory for files of the smallest frames, up to the largest it accepts"
$bench replay-memory $replay_sizes || failed+=(replay-memory)
echo

echo "## The ghost of a best run: its file's size, and the bytes per frame while it drives (headless, the first $level_count level(s))"
$bench ghost "$level_count" || failed+=(ghost)
echo

echo "## Replay theatre: seeking back one event near the end of a run of $seek_minutes minutes (headless, the run played again unseen)"
$bench seek "$seek_minutes" || failed+=(seek)
echo

echo "## Gameplay load, again and again in one process (headless)"
$bench load "$loads" || failed+=(load)
echo

echo "## Autopilot speed, the first $level_count level(s): each alone in a process of its own, each alone in one process, together (headless)"
$bench autoplay "$level_count" || failed+=(autoplay)
echo

echo "## Whole game under the autopilot (headless, levels: $autoplay_levels)"
for r in $rickshaws; do
  start=$(date +%s.%N)
  $game --headless --autoplay "$autoplay_levels" --rickshaw "$r" --no-ads --data-dir "$work/data$r" --report "$work/autoplay$r.json" >/dev/null 2>&1 || failed+=("autoplay rickshaw $r")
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

echo "## The published native build beside the JIT build (whole processes, headless; the menu with a display)"
bench/native.sh $([ "$smoke" = 1 ] && echo --smoke) "$work/native.json" || failed+=(native)
echo

echo "## Long play: $((longplay_seconds / 60)) minutes of game time, measured after every scene load"
$bench longplay "$longplay_seconds" "$work/longplay.json" || failed+=(longplay)
echo

echo "## Handling on the flat road, and the chase camera under the autopilot (headless)"
$bench handling "$work/handling.json" "$level_count" || failed+=(handling)
echo

echo "## A careful person's drive with a keyboard (headless, levels: $autoplay_levels, rickshaws: ${rickshaws// /, })"
# Digital keys held at least 0.1 s, a 0.25 s reaction, 2 s of road ahead; the exit code says whether every level was completed.
$bench keyboard "$work/keyboard.json" "$level_count" "${rickshaws// /,}" || failed+=(keyboard)
echo

echo "## Traffic and people round the rickshaw: cost per fixed step (headless)"
$bench traffic $([ "$smoke" = 1 ] && echo --smoke) || failed+=(traffic)
echo

raster_threads="${LP_NUM_THREADS:-4}"
echo "## Frame time in the window (1280x720, $raster_threads rasteriser threads)"
if command -v xvfb-run >/dev/null 2>&1; then
  window=(xvfb-run -a -s "-screen 0 1280x720x24")
elif [ -n "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ]; then
  window=()
else
  window=(missing)
fi
if [ "${window[0]:-}" = missing ]; then
  echo "no display and no xvfb-run: install Debian's xvfb (apt-get install xvfb) or run on a desktop session"
  failed+=(window)
else
  # Mesa's software rasteriser starts a thread per core by default, so on a shared machine the
  # figures moved with whatever else ran; a fixed count holds the game and the yardstick (which
  # share the process) and one run and the next to the same conditions.
  LP_NUM_THREADS="$raster_threads" "${window[@]}" $game --bench "$work/window.json" "${window_args[@]}" --no-ads --data-dir "$work/window-data" 2>"$work/window.err" \
    | grep -E '^(\||Window |Start to )' || true
  echo
  echo "### Level index 9 with its normal traffic"
  traffic_args=(--level 9)
  [ "$smoke" = 1 ] && traffic_args=(--bench-frames 20 --level 9)
  "${window[@]}" $game --bench "$work/window-traffic.json" "${traffic_args[@]}" --traffic normal --no-ads --data-dir "$work/window-traffic-data" 2>"$work/window-traffic.err" \
    | grep -E '^(\||Window )' || true
  [ -f "$work/window-traffic.json" ] || failed+=("window traffic")
  python3 - "$work/window.json" <<'PY' || failed+=(window)
import json, os, sys
if not os.path.exists(sys.argv[1]):
    print("the window benchmark wrote no figures; its errors:")
    print(open(sys.argv[1].replace(".json", ".err")).read()[-4000:])
    sys.exit(1)
report = json.load(open(sys.argv[1]))
short = [s["name"] for s in report["stages"] if s["frames"] < report["framesPerStage"]]
if short:
    print("stages short of frames: " + ", ".join(short))
    sys.exit(1)
PY
fi

RASTER_THREADS="$raster_threads" python3 - "$work" "$out" "$smoke" <<'PY'
import json, os, sys
work, out, smoke = sys.argv[1], sys.argv[2], sys.argv[3] == "1"
result = {"cores": os.cpu_count(), "load": open("/proc/loadavg").read().split()[:3], "smoke": smoke,
          "rasteriserThreads": int(os.environ.get("RASTER_THREADS", "0"))}
for name in ["autoplay0", "autoplay1", "native", "longplay", "handling", "keyboard", "window", "window-traffic"]:
    path = os.path.join(work, name + ".json")
    if os.path.exists(path):
        result[name] = json.load(open(path))
path = os.path.join(work, "platform.txt")
if os.path.exists(path):
    result["platform"] = open(path).read()
json.dump(result, open(out, "w"), indent=2)
print(f"\nwritten: {out}")
PY

if [ ${#failed[@]} -gt 0 ]; then
  echo "bench: failed: ${failed[*]}" >&2
  exit 1
fi
