#!/usr/bin/env bash
# Publishes the game with ReadyToRun code (starts without waiting for the JIT) and starts it. Extra arguments go to
# the game (try --help).
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet publish src/Slipstream/Slipstream.csproj -c Release -nologo -v q -o src/Slipstream/bin/Release/publish >/dev/null
exec src/Slipstream/bin/Release/publish/slipstream "$@"
