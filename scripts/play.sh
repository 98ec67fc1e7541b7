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
publish=(dotnet publish src/Albedo.Desktop -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true -o "$out" -v q -nologo)
# Publishing takes seconds even when nothing changed, so it runs only when the sources, the content, the
# build settings, this script or the SDK differ from what the last publish was made from (names, sizes and
# times of every input file, build output folders left out).
stamp_file="$out/.publish-stamp"
stamp=$({
  echo "${publish[*]}"
  dotnet --version
  find src content Directory.Build.props scripts/play.sh \( -name bin -o -name obj \) -prune -o -type f -printf '%p %s %T@\n' | LC_ALL=C sort
} | sha256sum | cut -d' ' -f1)
if [ ! -x "$out/albedo" ] || [ ! -f "$stamp_file" ] || [ "$(cat "$stamp_file")" != "$stamp" ]; then
  rm -f "$stamp_file"
  "${publish[@]}"
  echo "$stamp" > "$stamp_file"
fi
exec "$out/albedo" "$@"
