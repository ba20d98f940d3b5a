#!/usr/bin/env bash
# Builds the game and starts it. Extra arguments go to the game (try --help).
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/Slipstream/Slipstream.csproj -c Release -nologo -v q >/dev/null
exec dotnet src/Slipstream/bin/Release/net10.0/slipstream.dll "$@"
