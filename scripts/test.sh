#!/usr/bin/env bash
# Builds the solution and runs every test. Installs what it needs when missing (run as root on a fresh machine).
set -euo pipefail
cd "$(dirname "$0")/.."

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
export MESA_SHADER_CACHE_DISABLE=true
log=$(mktemp)
trap 'rm -f "$log"' EXIT

dotnet build Slipstream.slnx -c Release -warnaserror -nologo -v q

status=0
dotnet test Slipstream.slnx -c Release --no-build -nologo -v q 2>&1 | tee "$log" || status=$?

# The real executable, headless: the engine demo must run and report no errors.
summary=$(dotnet src/Slipstream/bin/Release/net10.0/slipstream.dll --headless --frames 600 --scene 92 2>/dev/null) || status=1
echo "headless: $summary"
grep -q "unhandled_errors=0" <<<"$summary" || status=1

# Audio: a tone played through the real output must reach a PulseAudio null sink.
audio_status=0
scripts/with-null-sink.sh scripts/audio-probe.sh bench/Slipstream.Bench/bin/Release/net10.0/Slipstream.Bench.dll || audio_status=$?
if [ "$audio_status" -eq 77 ]; then
    echo "audio: SKIPPED (PulseAudio is not available and could not be installed)"
elif [ "$audio_status" -ne 0 ]; then
    echo "audio: FAILED" >&2
    status=1
else
    echo "audio: ok"
fi

passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
echo "tests: $passed passed, $failed failed"
exit $status
