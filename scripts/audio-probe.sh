#!/usr/bin/env bash
# Checks that a played clip reaches the sound device: records the null sink while the bench's audio-probe plays a
# 440 Hz tone for 0.5 s, then looks for that tone in the recording. Run it under scripts/with-null-sink.sh.
# Usage: scripts/audio-probe.sh [BENCH_DLL]
set -euo pipefail
cd "$(dirname "$0")/.."

bench=${1:-bench/Slipstream.Bench/bin/Release/net10.0/Slipstream.Bench.dll}
out=$(mktemp -d /tmp/audio-probe.XXXXXX)
trap 'rm -rf "$out"' EXIT

parec --latency-msec=20 -d nullsink.monitor --file-format=wav --rate=48000 --channels=1 "$out/rec.wav" &
rec=$!
sleep 0.3
status=0
dotnet "$bench" audio-probe 2>"$out/probe.err" || status=$?
sleep 0.3
kill -INT "$rec" 2>/dev/null || true
wait "$rec" 2>/dev/null || true

if [ "$status" -ne 0 ]; then
    grep -v '^ALSA lib' "$out/probe.err" >&2 || true
    echo "audio-probe: the probe failed (exit $status)" >&2
    exit 1
fi

python3 - "$out/rec.wav" <<'PY'
import math, struct, sys, wave

# parec may leave the RIFF sizes unset when stopped: read the samples after the header ourselves.
with open(sys.argv[1], "rb") as f:
    data = f.read()
pos = data.find(b"data")
if pos < 0:
    sys.exit("audio-probe: the recording has no data")
raw = data[pos + 8:]
raw = raw[: len(raw) // 2 * 2]
samples = struct.unpack("<%dh" % (len(raw) // 2), raw)
rate = 48000
if len(samples) < rate // 2:
    sys.exit("audio-probe: the recording is only %d samples long" % len(samples))

def power(block, hz):
    # Goertzel: energy of one frequency in a block.
    k = 2 * math.cos(2 * math.pi * hz / rate)
    s1 = s2 = 0.0
    for x in block:
        s1, s2 = x + k * s1 - s2, s1
    return (s1 * s1 + s2 * s2 - k * s1 * s2) / len(block) ** 2

block = rate // 20
loud_blocks = 0
best_ratio = 0.0
for start in range(0, len(samples) - block, block):
    b = samples[start:start + block]
    tone = power(b, 440)
    others = max(power(b, hz) for hz in (220, 330, 550, 660, 880, 1000))
    if tone > 1e4:  # about -50 dBFS of 440 Hz
        loud_blocks += 1
        best_ratio = max(best_ratio, tone / max(others, 1e-9))
seconds = loud_blocks * block / rate
print("audio-probe: 440 Hz present for %.2f s of %.2f s recorded; 440 Hz over other tones: %.0fx" % (seconds, len(samples) / rate, best_ratio))
if not (0.3 <= seconds <= 0.8):
    sys.exit("audio-probe: expected about 0.5 s of 440 Hz in the recording")
if best_ratio < 100:
    sys.exit("audio-probe: the 440 Hz tone is not clean")
PY
