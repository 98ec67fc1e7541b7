#!/usr/bin/env bash
# Builds everything and runs every test: engine, game rules and scenes (headless), and the window smoke
# tests, which start the real program under Xvfb themselves.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
export ALSA_CONFIG_PATH="${ALSA_CONFIG_PATH:-$PWD/.ci/asound-null.conf}"
dotnet build Albedo.slnx -c Release -nologo -v q
dotnet test Albedo.slnx -c Release --no-build -nologo "$@"
