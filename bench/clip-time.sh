#!/usr/bin/env bash
# The time to make a clip and its size: records a short City play headless (the bot with fuel cans, its
# replay saved from the result window), then makes its clip with --clip in a window, interleaved with a
# headless --replay of the same file as the reference (the same frames simulated, nothing drawn).
# Usage: bench/clip-time.sh [runs] [width height]   (default: 3 runs, a 1280x720 play, under a virtual display)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-3}
w=${2:-1280} h=${3:-720}
if [ -z "${DISPLAY:-}" ]; then
  Xvfb :94 -screen 0 1280x720x24 >/dev/null 2>&1 &
  xvfb=$!
  trap 'kill $xvfb 2>/dev/null || true' EXIT
  export DISPLAY=:94
  sleep 1
fi
work=$(mktemp -d)
for f in $(seq 300 700); do echo "$f click \"SAVE REPLAY\""; done > "$work/save.txt"
./run.sh --headless --autoplay --scene City --seed 4 --weapon FuelCan --step 0.0166667 --width "$w" --height "$h" \
  --frames 700 --input "$work/save.txt" --data-dir "$work/data" >/dev/null 2>&1
replay=$(ls "$work"/data/replays/*.json | head -1)
echo "replay: $replay ($(grep -o '"frameCount": *[0-9]*' "$replay"))"
for ((i = 1; i <= runs; i++)); do
  t0=$(date +%s%N)
  ./run.sh --replay "$replay" --headless >/dev/null 2>&1
  t1=$(date +%s%N)
  line=$(./run.sh --clip "$replay" "$work/clip-$i.gif" 2>&1 | grep -o 'Clip saved: .*' || echo 'no clip')
  t2=$(date +%s%N)
  echo "run $i: reference --replay --headless $(( (t1 - t0) / 1000000 )) ms; --clip $(( (t2 - t1) / 1000000 )) ms in all; $line; load $(cut -d' ' -f1-3 /proc/loadavg)"
done
rm -rf "$work"
