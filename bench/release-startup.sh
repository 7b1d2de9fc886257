#!/usr/bin/env bash
# Start-up of the Linux release build against the game built from the sources, runs interleaved: the
# time from the launch command to the first frame (the log's "Startup:" line), cold (the build's files
# dropped from the page cache first, with posix_fadvise; for the source build the shared .NET runtime's
# too) and warm (the same again straight after). Also the package's size and the unpacked size.
# Usage: bench/release-startup.sh [rounds]   (default 5; makes dist/'s Linux package first if missing)
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-5}
version=$(dotnet msbuild src/Knockabout.Desktop/Knockabout.Desktop.csproj -getProperty:Version -nologo)
package=dist/Knockabout-$version-linux-x64.tar.gz
[ -f "$package" ] || ./publish.sh linux-x64
dotnet build src/Knockabout.Desktop -c Release -nologo -v quiet -clp:NoSummary >/dev/null
dev=src/Knockabout.Desktop/bin/Release/net10.0
runtime=$(dirname "$(dotnet --list-runtimes | awk '/Microsoft.NETCore.App/ { print $3 "/" $2 }' | tr -d '[]' | tail -1)")
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"; [ -n "${xvfb:-}" ] && kill "$xvfb" 2>/dev/null || true' EXIT
tar -xzf "$package" -C "$tmp"
game=$tmp/Knockabout-$version-linux-x64
echo "package $(du -h "$package" | cut -f1) ($(stat -c %s "$package") bytes), unpacked $(du -sh "$game" | cut -f1)"
if [ -z "${DISPLAY:-}" ]; then
  Xvfb :94 -screen 0 1280x720x24 >/dev/null 2>&1 &
  xvfb=$!
  export DISPLAY=:94
  sleep 1
fi
evict() {
  python3 - "$@" <<'PY'
import os, sys
for root in sys.argv[1:]:
    for d, _, files in os.walk(root):
        for f in files:
            try:
                fd = os.open(os.path.join(d, f), os.O_RDONLY)
                os.posix_fadvise(fd, 0, 0, os.POSIX_FADV_DONTNEED)
                os.close(fd)
            except OSError:
                pass
PY
}
launch() { # launch <label> <command...>: prints the label, the wall time and the game's own figure
  local label=$1 log data t0 t1 pid
  shift
  log=$(mktemp) data=$(mktemp -d)
  t0=$(date +%s%N)
  "$@" --scene 0 --frames 30 --mute --data-dir "$data" --log "$log" >/dev/null 2>&1 &
  pid=$!
  while ! grep -q "Startup:" "$log" 2>/dev/null; do
    kill -0 $pid 2>/dev/null || break
    sleep 0.01
  done
  t1=$(date +%s%N)
  wait $pid || true
  echo "$label: $(( (t1 - t0) / 1000000 )) ms ($(grep -o 'Startup: [0-9]* ms' "$log" || echo 'no Startup line'))"
  rm -rf "$log" "$data"
}
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
for ((i = 1; i <= rounds; i++)); do
  evict "$game"
  launch "round $i release cold" "$game/Knockabout"
  launch "round $i release warm" "$game/Knockabout"
  evict "$dev" "$runtime"
  launch "round $i source cold " dotnet "$dev/Knockabout.dll"
  launch "round $i source warm " dotnet "$dev/Knockabout.dll"
done
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
