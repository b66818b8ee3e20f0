#!/usr/bin/env bash
# The native build plays every run as the JIT build does: the autopilot plays every level with each
# rickshaw on both builds; their reports must be equal (real seconds aside), and the JIT build's
# recording must replay on the native build to its own final hash.
#
#   tools/native-alike.sh NATIVE_FOLDER      (a folder made by dotnet publish -c Release -r linux-x64)
set -euo pipefail
cd "$(dirname "$0")/.."
native="${1:?usage: tools/native-alike.sh NATIVE_FOLDER}/rickshaw"
[ -x "$native" ] || { echo "tools/native-alike.sh: no native game at $native" >&2; exit 2; }
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dotnet build src/Rickshaw.Desktop -c Release -v q -nologo >/dev/null
jit=(dotnet src/Rickshaw.Desktop/bin/Release/net10.0/rickshaw.dll)
status=0
for r in 0 1; do
  "${jit[@]}" --headless --autoplay all --rickshaw "$r" --no-ads --data-dir "$work/jit$r" \
    --record "$work/jit$r.rpl" --report "$work/jit$r.json" >"$work/jit$r.log" 2>&1 || true
  "$native" --headless --autoplay all --rickshaw "$r" --no-ads --data-dir "$work/native$r" \
    --report "$work/native$r.json" >/dev/null 2>&1 || true
  recorded=$(grep -o 'final hash [0-9a-f]*' "$work/jit$r.log" | tail -1)
  if replayed=$("$native" --replay "$work/jit$r.rpl" 2>&1 | grep -o 'final hash [0-9a-f]*' | tail -1) && [ -n "$recorded" ] && [ "$recorded" = "$replayed" ]; then
    echo "rickshaw $r: the JIT build's recording replays on the native build to its $recorded"
  else
    echo "rickshaw $r: the JIT build's recording ($recorded) replays on the native build to '${replayed:-nothing}'"
    status=1
  fi
  python3 - "$work/jit$r.json" "$work/native$r.json" "$r" <<'PY' || status=1
import json, sys
def load(path):
    report = json.load(open(path))
    for level in report.get("results", []):
        level.pop("realSeconds", None)
    report.pop("realSeconds", None)
    return report
jit, native = load(sys.argv[1]), load(sys.argv[2])
if jit != native:
    print(f"rickshaw {sys.argv[3]}: the autopilot's reports differ between the JIT and the native build")
    sys.exit(1)
done = sum(1 for l in jit["results"] if l["outcome"] == "completed")
print(f"rickshaw {sys.argv[3]}: the autopilot's reports are equal on both builds ({done} of {len(jit['results'])} levels completed)")
if done != len(jit["results"]):
    sys.exit(1)
PY
done
exit $status
