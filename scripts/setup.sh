#!/usr/bin/env bash
# Installs what the game and its tests need beyond the .NET SDK: an X server for headless windows,
# rclone for the WebDAV server the cloud copy's tests start, and nothing else system-wide (fonts, textures and
# sounds ship in content/). Safe to run again.
set -euo pipefail
need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xauth >/dev/null 2>&1 || need+=(xauth)
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb)
command -v rclone >/dev/null 2>&1 || need+=(rclone)
[ -e /usr/lib/x86_64-linux-gnu/libGL.so.1 ] || [ -e /usr/lib/aarch64-linux-gnu/libGL.so.1 ] || need+=(libgl1 libgl1-mesa-dri)
ldconfig -p 2>/dev/null | grep -q libasound.so.2 || need+=(libasound2)
ldconfig -p 2>/dev/null | grep -q libfontconfig.so.1 || need+=(libfontconfig1)
if [ ${#need[@]} -gt 0 ]; then
  sudo_cmd=""
  [ "$(id -u)" -eq 0 ] || sudo_cmd="sudo"
  echo "setup: installing ${need[*]}"
  $sudo_cmd apt-get update -q
  DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -q --no-install-recommends "${need[@]}" xvfb xauth libgl1 libgl1-mesa-dri libasound2 libfontconfig1
fi
command -v dotnet >/dev/null 2>&1 || { echo "setup: the .NET 10 SDK is needed (dotnet on PATH)" >&2; exit 1; }
