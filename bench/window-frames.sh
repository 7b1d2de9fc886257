#!/usr/bin/env bash
# Frame time of the City level in a real 1280x720 window under a virtual display (software OpenGL here),
# with the boss and 0, 100 and 300 thrown objects lying about; also the start-up time to the first
# drawn frame. Beside each run, the render floor (bench/RenderFloor: the same window drawing the same
# number of triangles with a plain lit shader, no shadows) says what this renderer can do at all.
# Usage: bench/window-frames.sh [runs per case] [extra game options...]
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-1}
shift || true
dotnet build src/Knockabout.Desktop -c Release -v q -nologo >/dev/null
dotnet build bench/RenderFloor -c Release -v q -nologo >/dev/null
game=src/Knockabout.Desktop/bin/Release/net10.0/Knockabout.dll
floor=bench/RenderFloor/bin/Release/net10.0/RenderFloor.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
printf '120 click "PLAY"\n' > "$work/play.txt"
median() { sort -n | awk '{a[NR]=$1} END {if (NR) print a[int((NR+1)/2)]}'; }
for n in 0 100 300; do
  echo "## $n thrown objects"
  : > "$work/game-$n"; : > "$work/floor-$n"
  for r in $(seq "$runs"); do
    out=$(xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" --scene 1 --clutter "$n" --input "$work/play.txt" \
      --frames 600 --step 0.0166667 --mute --seed 1 --data-dir "$work/data-$n-$r" "$@" 2>&1 || true)
    grep -E "Graphics:|Startup:|Frame time|draw calls|no visible button" <<<"$out" || true
    ms=$(sed -nE 's/.*Frame time after the first 30 frames: median ([0-9.]+) ms.*/\1/p' <<<"$out")
    tris=$(sed -nE 's/.* ([0-9]+) triangles a frame.*/\1/p' <<<"$out")
    [ -n "$ms" ] && echo "$ms" >> "$work/game-$n"
    if [ -n "$tris" ]; then
      fl=$(xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$floor" "$tris" 600 1280 720 2>&1 | grep "Render floor" || true)
      echo "$fl"
      sed -nE 's/.*median ([0-9.]+) ms.*/\1/p' <<<"$fl" >> "$work/floor-$n"
    fi
  done
  g=$(median < "$work/game-$n"); f=$(median < "$work/floor-$n")
  if [ -n "$g" ] && [ -n "$f" ]; then
    echo "=> $n objects: game median $g ms, render floor median $f ms, ratio $(awk -v g="$g" -v f="$f" 'BEGIN {printf "%.2f", g / f}') over $runs run(s)"
  fi
done
