#!/usr/bin/env bash
# The managed heap after a full collection at each level load, over a long headless autoplay of every
# level, the levels side by side (one process each). FRAMES sets the frames per level (432000, two hours
# of play, unless set). Prints each level's figures as it finishes.
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${FRAMES:-432000}
dotnet build bench/Knockabout.Bench -c Release -nologo -v quiet -clp:NoSummary >&2
bench=bench/Knockabout.Bench/bin/Release/net10.0/Knockabout.Bench.dll
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
echo "level-heap: $frames frames a level; load average at the start: $(cut -d' ' -f1-3 /proc/loadavg)"
for scene in 1 2 3 4 5 6; do
  LEVEL_HEAP_SCENE=$scene LEVEL_HEAP_FRAMES=$frames dotnet "$bench" level-heap > "$out/$scene.txt" 2>&1 &
done
wait
for scene in 1 2 3 4 5 6; do grep -v '^## ' "$out/$scene.txt"; done
echo "load average at the end: $(cut -d' ' -f1-3 /proc/loadavg)"
