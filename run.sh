#!/usr/bin/env bash
# Starts the game. Everything it needs comes from NuGet on the first run.
set -euo pipefail
cd "$(dirname "$0")"
exec dotnet run --project src/Knockabout.Desktop -c Release -- "$@"
