#!/usr/bin/env bash
# Proof that a change to the code leaves the game playing exactly as before.
#
#   tools/replay-proof.sh record DIR [COMMIT]
#                                      build (the tree at COMMIT, exported to a temporary folder,
#                                      when given), then record into DIR: the autopilot playing all the
#                                      levels with each rickshaw (recording, report and log each)
#                                      and monkey runs (recording); every recording is replayed
#                                      once to keep its log; DIR/summary.txt lists the final hashes
#   tools/replay-proof.sh check DIR    build, then replay every recording in DIR with this build
#                                      and compare its final hash and its log with DIR's; play the
#                                      autopilot again and compare its final hash, its report (real
#                                      seconds left out: they are wall-clock time) and its log;
#                                      exit 1 on any difference
#
# Record on the commit before a change, check on the commit after it.
# MONKEY_EVENTS and MONKEY_SEEDS choose the monkey runs (default 10000 events, seeds 7 11 23).
set -euo pipefail
cd "$(dirname "$0")/.."

mode="${1:-}"
dir="${2:-}"
commit="${3:-}"
if [[ -z "$mode" || -z "$dir" || ( "$mode" != record && "$mode" != check ) ]]; then
  echo "usage: tools/replay-proof.sh record|check DIR" >&2
  exit 2
fi
events="${MONKEY_EVENTS:-10000}"
seeds="${MONKEY_SEEDS:-7 11 23}"

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dir="$(mkdir -p "$dir" && cd "$dir" && pwd)"
tree="$PWD"
if [[ -n "$commit" ]]; then
  [[ "$mode" == record ]] || { echo "a commit goes with record only" >&2; exit 2; }
  tree="$work/tree"
  mkdir -p "$tree"
  git archive "$commit" | tar -x -C "$tree"
  commit="$(git rev-parse "$commit")"
else
  commit="$(git rev-parse HEAD)$(git diff --quiet HEAD || echo ' (with uncommitted changes)')"
fi
dotnet build "$tree/src/Rickshaw.Desktop" -c Debug -v q -nologo >/dev/null
game=(dotnet "$tree/src/Rickshaw.Desktop/bin/Debug/net10.0/rickshaw.dll")

# A log without what depends on the machine or the paths: real seconds and the recording's path.
normalize_log() {
  sed -E -e 's/ \([0-9.]+ s real\)//' -e 's/(frames written to ).*/\1FILE/' "$1" >"$1.n" && mv "$1.n" "$1"
}

# The report without its wall-clock seconds, one key per line, so that two can be diffed.
strip_report() {
  python3 - "$1" <<'PY'
import json, sys
report = json.load(open(sys.argv[1]))
for level in report.get("results", []):
    level.pop("realSeconds", None)
print(json.dumps(report, indent=1, sort_keys=True))
PY
}

# autoplay R RPL REPORT LOG: the autopilot over every level with rickshaw R from an empty data
# folder; prints its final hash.
autoplay() {
  local data
  data="$(mktemp -d -p "$work")"
  "${game[@]}" --headless --no-ads --autoplay all --rickshaw "$1" --data-dir "$data" \
    --record "$2" --report "$3" 2>"$4" >"$data/out" || true
  normalize_log "$4"
  grep '^final hash' "$data/out" | awk '{print $3}'
}

# monkey SEED RPL LOG
monkey() {
  local data
  data="$(mktemp -d -p "$work")"
  "${game[@]}" --headless --no-ads --monkey "$events" --seed "$1" --data-dir "$data" \
    --record "$2" 2>"$3" >"$data/out" || true
  normalize_log "$3"
  grep '^final hash' "$data/out" | awk '{print $3}'
}

# replay RPL LOG: prints the replay's final hash.
replay() {
  "${game[@]}" --replay "$1" 2>"$2" | grep '^final hash' | awk '{print $3}' || true
  normalize_log "$2"
}

if [[ "$mode" == record ]]; then
  mkdir -p "$dir"
  pids=()
  for r in 0 1; do
    autoplay "$r" "$dir/autoplay-r$r.rpl" "$dir/report-r$r.json" "$dir/autoplay-r$r.log" >"$work/h-autoplay-r$r.rpl" &
    pids+=($!)
  done
  for s in $seeds; do
    monkey "$s" "$dir/monkey-s$s.rpl" "$dir/monkey-s$s.log" >"$work/h-monkey-s$s.rpl" &
    pids+=($!)
  done
  for p in "${pids[@]}"; do wait "$p"; done
  for rpl in "$dir"/*.rpl; do
    replay "$rpl" "${rpl%.rpl}.replay.log" >/dev/null
  done
  {
    echo "commit $commit"
    for rpl in "$dir"/*.rpl; do
      echo "$(basename "$rpl") final hash $(cat "$work/h-$(basename "$rpl")")"
    done
    echo "monkey: $events events per seed"
  } >"$dir/summary.txt"
  cat "$dir/summary.txt"
  exit 0
fi

status=0
echo "recorded on $(head -1 "$dir/summary.txt"), checked on commit $commit"
for rpl in "$dir"/*.rpl; do
  name="$(basename "$rpl")"
  expected="$(grep "^$name final hash" "$dir/summary.txt" | awk '{print $4}')"
  got="$(replay "$rpl" "$work/$name.replay.log")"
  if [[ -n "$got" && "$got" == "$expected" ]]; then
    echo "replay $name: final hash $got, as recorded"
  else
    echo "replay $name: final hash ${got:-none}, recorded $expected"
    sed -n 1,5p "$work/$name.replay.log"
    status=1
  fi
  if cmp -s "${rpl%.rpl}.replay.log" "$work/$name.replay.log"; then
    echo "replay $name: log equal ($(wc -l <"$work/$name.replay.log") lines)"
  else
    echo "replay $name: log differs"
    diff "${rpl%.rpl}.replay.log" "$work/$name.replay.log" | head -20
    status=1
  fi
done

for r in 0 1; do
  fresh="$(autoplay "$r" "$work/again-r$r.rpl" "$work/report-r$r.json" "$work/autoplay-r$r.log")"
  recorded="$(grep "^autoplay-r$r.rpl final hash" "$dir/summary.txt" | awk '{print $4}')"
  if [[ -n "$fresh" && "$fresh" == "$recorded" ]]; then
    echo "autopilot rickshaw $r played afresh: final hash $fresh, as before"
  else
    echo "autopilot rickshaw $r played afresh: final hash ${fresh:-none}, before $recorded"
    status=1
  fi
  if diff <(strip_report "$dir/report-r$r.json") <(strip_report "$work/report-r$r.json") >"$work/diff-r$r"; then
    echo "autopilot rickshaw $r: report equal (real seconds aside)"
  else
    echo "autopilot rickshaw $r: report differs"
    cat "$work/diff-r$r"
    status=1
  fi
  if cmp -s "$dir/autoplay-r$r.log" "$work/autoplay-r$r.log"; then
    echo "autopilot rickshaw $r: log equal ($(wc -l <"$work/autoplay-r$r.log") lines)"
  else
    echo "autopilot rickshaw $r: log differs"
    diff "$dir/autoplay-r$r.log" "$work/autoplay-r$r.log" | head -20
    status=1
  fi
done
[[ $status -eq 0 ]] && echo "all equal"
exit $status
