#!/usr/bin/env bash
# The City in a 1280x720 window (Xvfb; llvmpipe here), interleaved round by round: an older build's game
# (its Knockabout.dll, e.g. a copy of src/Knockabout.Desktop/bin/Release/net10.0 taken before a change),
# this build at its own render scale (0.75 on a software renderer) and at 1, and the render floor at the
# game's triangles. Each prints its median frame; the ratios to the floor of the same round are the figures.
# Usage: bench/window-scale.sh <older Knockabout.dll> [rounds] [thrown objects...]
set -euo pipefail
cd "$(dirname "$0")/.."
before=${1:?usage: bench/window-scale.sh <older Knockabout.dll> [rounds] [thrown objects...]}
rounds=${2:-2}
shift 2 || shift $#
counts=${*:-100 300}
dotnet build src/Knockabout.Desktop -c Release -v q -nologo >/dev/null
dotnet build bench/RenderFloor -c Release -v q -nologo >/dev/null
game=src/Knockabout.Desktop/bin/Release/net10.0/Knockabout.dll
floor=bench/RenderFloor/bin/Release/net10.0/RenderFloor.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
printf '120 click "PLAY"\n' > "$work/play.txt"
run() { # dll objects [options] -> the log
  local dll=$1 n=$2; shift 2
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$dll" --scene 1 --clutter "$n" --input "$work/play.txt" --frames 600 \
    --step 0.0166667 --mute --seed 1 --data-dir "$(mktemp -d -p "$work")" "$@" 2>&1 || true
}
median() { sed -nE 's/.*median ([0-9.]+) ms.*/\1/p'; }
for n in $counts; do
  for r in $(seq "$rounds"); do
    b=$(run "$before" "$n" | median)
    s=$(run "$game" "$n" | median)
    full=$(run "$game" "$n" --render-scale 1)
    f1=$(median <<<"$full")
    tris=$(sed -nE 's/.* ([0-9]+) triangles a frame.*/\1/p' <<<"$full")
    fl=$(xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$floor" "$tris" 600 1280 720 2>&1 | median)
    echo "$n objects, round $r, load $(cut -d' ' -f1 /proc/loadavg): before $b ms, this build $s ms, at scale 1 $f1 ms, floor $fl ms ($tris triangles);" \
      "ratios $(awk -v b="$b" -v s="$s" -v f1="$f1" -v fl="$fl" 'BEGIN {printf "%.2f, %.2f, %.2f", b / fl, s / fl, f1 / fl}')"
  done
done
