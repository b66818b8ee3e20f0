#!/usr/bin/env bash
# Measures what the game really plays, on a machine with no sound card (Xvfb) as on any other:
# ALSA's default device becomes a pipe into a meter that writes, every half second, the time and
# how many sample bytes were not zero (0 means silence).
#
#   tools/audio-meter.sh LOG COMMAND...
#   e.g. tools/audio-meter.sh /tmp/audio.log dotnet src/Rickshaw.Desktop/bin/Release/net10.0/rickshaw.dll --data-dir /tmp/d
#
# The command runs with HOME set to a temporary folder that holds only the ALSA set-up, so give the
# game --data-dir. Then play (by hand or with tools/play's keys) and read LOG.
set -euo pipefail
[ $# -ge 2 ] || { sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'; exit 2; }
log="$(realpath -m "$1")"; shift
home="$(mktemp -d)"
trap 'rm -rf "$home"' EXIT
cat >"$home/meter.py" <<'PY'
import sys, time
# 48 kHz, two channels of 16 bits: read at about the rate the device would play.
rate = 192000
start = time.time(); got = 0; nz = 0; tick = start
out = open(sys.argv[1], 'a', buffering=1)
while True:
    b = sys.stdin.buffer.read(4096)
    if not b:
        break
    got += len(b); nz += len(b) - b.count(0)
    ahead = got / rate - (time.time() - start)
    if ahead > 0:
        time.sleep(ahead)
    if time.time() - tick >= 0.5:
        out.write('%s %d\n' % (time.strftime('%H:%M:%S'), nz)); nz = 0; tick = time.time()
PY
cat >"$home/.asoundrc" <<ASOUND
pcm.!default {
  type file
  slave.pcm "null"
  file "| python3 $home/meter.py $log"
  format "raw"
}
ASOUND
HOME="$home" "$@"
