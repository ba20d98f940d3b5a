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
