#!/usr/bin/env bash
# Two builds of the game and the render floor, interleaved run by run: the City at 1280x720 with N thrown
# objects (default 100), 600 fixed frames, each build's median frame and its ratio to the floor run beside it.
# Usage: bench/window-frames-ab.sh <other build's Knockabout.dll> [rounds] [objects] [extra game options...]
# (this tree's build is "this"; build the other one first, e.g. from `git archive <commit>` into a folder).
set -euo pipefail
cd "$(dirname "$0")/.."
other=$1; rounds=${2:-4}; n=${3:-100}
shift; shift || true; shift || true
dotnet build src/Knockabout.Desktop -c Release -v q -nologo >/dev/null
dotnet build bench/RenderFloor -c Release -v q -nologo >/dev/null
this=src/Knockabout.Desktop/bin/Release/net10.0/Knockabout.dll
floor=bench/RenderFloor/bin/Release/net10.0/RenderFloor.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
printf '120 click "PLAY"\n' > "$work/play.txt"
game() {
  local dll=$1; shift
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$dll" --scene 1 --clutter "$n" --input "$work/play.txt" \
    --frames 600 --step 0.0166667 --mute --seed 1 --data-dir "$work/data-$RANDOM" "$@" 2>&1
}
echo "round load other this floor ratio-other ratio-this"
for r in $(seq "$rounds"); do
  load=$(cut -d' ' -f1 /proc/loadavg)
  # Which build goes first changes from round to round, so a load that rises or falls favours neither.
  if (( r % 2 )); then
    o=$(game "$other" "$@" | sed -nE 's/.*Frame time after the first 30 frames: median ([0-9.]+) ms.*/\1/p')
    out=$(game "$this" "$@")
  else
    out=$(game "$this" "$@")
    o=$(game "$other" "$@" | sed -nE 's/.*Frame time after the first 30 frames: median ([0-9.]+) ms.*/\1/p')
  fi
  t=$(sed -nE 's/.*Frame time after the first 30 frames: median ([0-9.]+) ms.*/\1/p' <<<"$out")
  tris=$(sed -nE 's/.* ([0-9]+) triangles a frame.*/\1/p' <<<"$out")
  f=$(xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$floor" "$tris" 600 1280 720 2>&1 | sed -nE 's/.*median ([0-9.]+) ms.*/\1/p')
  awk -v r="$r" -v l="$load" -v o="$o" -v t="$t" -v f="$f" 'BEGIN {printf "%s %s %s %s %s %.2f %.2f\n", r, l, o, t, f, o / f, t / f}'
done
