#!/usr/bin/env bash
# Builds and starts the game. Extra arguments go to the game (try --help).
# The game runs from a ReadyToRun publish (code compiled ahead, so start-up spends little time in the JIT);
# ALBEDO_PLAY_BUILD=plain runs the plain build instead.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
if [ "${ALBEDO_PLAY_BUILD:-}" = "plain" ]; then
  dotnet build src/Albedo.Desktop -c Release -v q -nologo
  exec dotnet src/Albedo.Desktop/bin/Release/net10.0/albedo.dll "$@"
fi
case "$(uname -m)" in
  aarch64|arm64) rid=linux-arm64 ;;
  *) rid=linux-x64 ;;
esac
out=artifacts/albedo-$rid
dotnet publish src/Albedo.Desktop -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true -o "$out" -v q -nologo
exec "$out/albedo" "$@"
