#!/usr/bin/env bash
# Starts the game. Builds it first only when a source is newer than the last build (everything it
# needs comes from NuGet on the first build), then starts the built game directly, without the
# build check `dotnet run` makes on every launch.
set -euo pipefail
cd "$(dirname "$0")"
out=src/Knockabout.Desktop/bin/Release/net10.0
# Compiled ahead of time (ReadyToRun) where the runtime's platform name is known: the start and the
# first level's load do not wait for the JIT (the first City load takes a third of the time). Elsewhere
# the plain build.
case "$(uname -s)-$(uname -m)" in
  Linux-x86_64) rid=linux-x64 ;; Linux-aarch64) rid=linux-arm64 ;;
  Darwin-x86_64) rid=osx-x64 ;; Darwin-arm64) rid=osx-arm64 ;;
  *) rid= ;;
esac
[ -z "$rid" ] || out=src/Knockabout.Desktop/bin/Release/net10.0/$rid/publish
game=$out/Knockabout.dll
# Touched after every build this script makes: a build that only changes a library does not rewrite
# the game's own assembly, so the stamp, not the assembly, says when the last build happened.
stamp=$out/.run-sh-built
stale() {
  [ -f "$game" ] && [ -f "$stamp" ] || return 0
  [ -n "$(find src docs Directory.Build.props Directory.Packages.props -newer "$stamp" \
      -not -path '*/bin/*' -not -path '*/obj/*' \
      \( -name '*.cs' -o -name '*.csproj' -o -name '*.props' -o -name '*.json' -o -name '*.html' -o -name '*.png' \) \
      -print -quit 2>/dev/null)" ]
}
if stale; then
  echo "run.sh: building the game (Release)..." >&2
  if [ -n "$rid" ]; then
    dotnet publish src/Knockabout.Desktop -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true \
      -o "$out" -nologo -v quiet -clp:NoSummary >&2
  else
    dotnet build src/Knockabout.Desktop -c Release -nologo -v quiet -clp:NoSummary >&2
  fi
  touch "$stamp"
  # The game's "Startup" line counts from here, not from this script's start (the build is not start-up).
  # date without milliseconds (macOS) prints something else, which the game ignores.
  KNOCKABOUT_LAUNCHED_AT_MS=$(date +%s%3N 2>/dev/null || true)
  export KNOCKABOUT_LAUNCHED_AT_MS
else
  unset KNOCKABOUT_LAUNCHED_AT_MS
fi
exec dotnet "$game" "$@"
