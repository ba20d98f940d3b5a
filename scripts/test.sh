#!/usr/bin/env bash
# Builds the solution and runs every test. Installs what it needs when missing (run as root on a fresh machine).
set -euo pipefail
cd "$(dirname "$0")/.."

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
export MESA_SHADER_CACHE_DISABLE=true

dotnet build Slipstream.slnx -c Release -warnaserror -nologo -v q
dotnet test Slipstream.slnx -c Release --no-build -nologo -v q

# The real executable, headless: the engine demo must run and report no errors.
summary=$(dotnet src/Slipstream/bin/Release/net10.0/slipstream.dll --headless --frames 600 --scene 92 2>/dev/null)
echo "headless: $summary"
grep -q "unhandled_errors=0" <<<"$summary"

# Audio: a tone played through the real output must reach a PulseAudio null sink.
set +e
scripts/with-null-sink.sh scripts/audio-probe.sh bench/Slipstream.Bench/bin/Release/net10.0/Slipstream.Bench.dll
audio_status=$?
set -e
if [ "$audio_status" -eq 77 ]; then
    echo "audio: SKIPPED (PulseAudio is not available and could not be installed)"
elif [ "$audio_status" -ne 0 ]; then
    echo "audio: FAILED" >&2
    exit 1
else
    echo "audio: ok"
fi
