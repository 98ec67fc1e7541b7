#!/usr/bin/env bash
# Builds and starts the game. Extra arguments go to the game (try --help).
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet build src/Albedo.Desktop -c Release -v q -nologo
exec dotnet src/Albedo.Desktop/bin/Release/net10.0/albedo.dll "$@"
