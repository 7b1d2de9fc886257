#!/usr/bin/env bash
# Time from the launch command to the game's first frame: starts the command with --log, watches the
# log for the "Startup:" line (written when the first frame is shown), and prints the seconds between.
# Usage: bench/launch-time.sh [runs] [command...]   (default: 5 runs of ./run.sh, under a virtual display)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
shift || true
cmd=("$@")
[ ${#cmd[@]} -gt 0 ] || cmd=(./run.sh)
if [ -z "${DISPLAY:-}" ]; then
  Xvfb :93 -screen 0 1280x720x24 >/dev/null 2>&1 &
  xvfb=$!
  trap 'kill $xvfb 2>/dev/null || true' EXIT
  export DISPLAY=:93
  sleep 1
fi
for ((i = 1; i <= runs; i++)); do
  log=$(mktemp) data=$(mktemp -d)
  t0=$(date +%s%N)
  "${cmd[@]}" --scene 0 --frames 30 --mute --data-dir "$data" --log "$log" >/dev/null 2>&1 &
  pid=$!
  while ! grep -q "Startup:" "$log" 2>/dev/null; do
    kill -0 $pid 2>/dev/null || break
    sleep 0.01
  done
  t1=$(date +%s%N)
  wait $pid || true
  echo "run $i: $(( (t1 - t0) / 1000000 )) ms to the first frame ($(grep -o 'Startup: [0-9]* ms' "$log" || echo 'no Startup line'))"
  rm -rf "$log" "$data"
done
