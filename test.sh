#!/usr/bin/env bash
# Builds and runs every test project. Installs the virtual display the window tests need when missing.
set -euo pipefail
cd "$(dirname "$0")"
if ! command -v xvfb-run >/dev/null 2>&1; then
  if command -v apt-get >/dev/null 2>&1 && [ "$(id -u)" = 0 ]; then
    echo "test.sh: installing xvfb, Mesa and the X and ALSA libraries raylib opens, for the window tests"
    DEBIAN_FRONTEND=noninteractive apt-get update -qq >/dev/null
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb xauth libgl1-mesa-dri libglx-mesa0 libgl1 \
      libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libasound2 >/dev/null
  else
    echo "test.sh: xvfb-run is missing and cannot be installed here; the window tests will say so"
  fi
fi
dotnet build Knockabout.sln -c Release
dotnet test Knockabout.sln -c Release --no-build "$@"
