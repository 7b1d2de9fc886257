#!/usr/bin/env bash
# Frame time of the City level in a real 1280x720 window under a virtual display (software OpenGL here),
# with the boss and 0, 100 and 300 thrown objects lying about; also the start-up time to the first
# drawn frame. Prints the game's own figures: median and worst frame, draw calls a frame.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Knockabout.Desktop -c Release -v q -nologo >/dev/null
game=src/Knockabout.Desktop/bin/Release/net10.0/Knockabout.dll
work=$(mktemp -d)
printf '120 click "PLAY"\n' > "$work/play.txt"
for n in 0 100 300; do
  echo "## $n thrown objects"
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" --scene 1 --clutter "$n" --input "$work/play.txt" \
    --frames 600 --step 0.0166667 --mute --seed 1 --data-dir "$work/data-$n" \
    | grep -E "Startup:|Frame time|draw calls|no visible button|SELECT WINDOW" || true
done
rm -rf "$work"
