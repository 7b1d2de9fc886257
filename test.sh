#!/usr/bin/env bash
# Builds and runs every test project, one after another, each under its name and with a line per test,
# so a long run (the window tests) shows where it is. Installs the virtual display the window tests
# need when missing. Arguments go to every `dotnet test` (e.g. --filter). Fails if any project fails.
set -euo pipefail
cd "$(dirname "$0")"
# What the window tests open: the virtual display, OpenGL (Mesa), the X client libraries and ALSA.
needs_install() {
  command -v xvfb-run >/dev/null 2>&1 || return 0
  local libs
  libs=$(ldconfig -p 2>/dev/null || true)
  for lib in libGL.so.1 libX11.so.6 libXrandr.so.2 libXi.so.6 libXcursor.so.1 libXinerama.so.1 libasound.so.2; do
    grep -q "$lib" <<<"$libs" || return 0
  done
  return 1
}
if needs_install; then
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
failed=()
for project in tests/*/*.Tests.csproj; do
  name=$(basename "$project" .csproj)
  echo
  echo "=== $name ==="
  start=$SECONDS
  if dotnet test "$project" -c Release --no-build --logger "console;verbosity=normal" "$@"; then
    echo "=== $name: passed in $((SECONDS - start)) s ==="
  else
    echo "=== $name: FAILED after $((SECONDS - start)) s ==="
    failed+=("$name")
  fi
done
if [ ${#failed[@]} -gt 0 ]; then
  echo "test.sh: failed: ${failed[*]}"
  exit 1
fi
echo "test.sh: every test project passed"
