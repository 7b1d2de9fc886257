#!/usr/bin/env bash
# Two builds of the game and the render floor, interleaved run by run, in a 1280x720 window under a
# virtual display: the City with 100 thrown objects (CLUTTER=n for another count), 600 fixed frames,
# render scale 1 unless the options say otherwise (FLOOR_TRIANGLES: the floor's triangles, 34010 = the game's at 100). Each round prints both builds' median frame and the
# floor's, and each build's ratio to the floor of its round; the last line gives the medians of the ratios.
# Usage: bench/window-ab.sh <rounds> <before Knockabout.dll> <after Knockabout.dll> [game options...]
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=$1 before=$2 after=$3
shift 3
dotnet build bench/RenderFloor -c Release -v q -nologo >/dev/null
floor=bench/RenderFloor/bin/Release/net10.0/RenderFloor.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
printf '120 click "PLAY"\n' > "$work/play.txt"
game() {
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$1" --scene 1 --clutter "${CLUTTER:-100}" --input "$work/play.txt" \
    --frames 600 --step 0.0166667 --mute --seed 1 --data-dir "$(mktemp -d "$work/data.XXXX")" --render-scale 1 "${@:2}" 2>&1 \
    | sed -nE 's/.*Frame time after the first 30 frames: median ([0-9.]+) ms.*/\1/p'
}
# Of an even count, the mean of the middle two.
median() { sort -n | awk '{a[NR]=$1} END {if (NR % 2) print a[(NR+1)/2]; else if (NR) printf "%.2f\n", (a[NR/2] + a[NR/2+1]) / 2}'; }
: > "$work/rb"; : > "$work/ra"
for r in $(seq "$rounds"); do
  load=$(cut -d' ' -f1 /proc/loadavg)
  # Which build goes first changes from round to round, so a load that rises or falls favours neither.
  if (( r % 2 )); then b=$(game "$before" "$@"); a=$(game "$after" "$@")
  else a=$(game "$after" "$@"); b=$(game "$before" "$@"); fi
  f=$(xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$floor" "${FLOOR_TRIANGLES:-34010}" 600 1280 720 2>&1 | sed -nE 's/.*median ([0-9.]+) ms.*/\1/p')
  rb=$(awk -v g="$b" -v f="$f" 'BEGIN {printf "%.2f", g / f}'); ra=$(awk -v g="$a" -v f="$f" 'BEGIN {printf "%.2f", g / f}')
  echo "$rb" >> "$work/rb"; echo "$ra" >> "$work/ra"
  echo "round $r (load $load): before $b ms, after $a ms, floor $f ms; ratio before $rb, after $ra"
done
echo "=> ratio to the floor, median of $rounds rounds: before $(median < "$work/rb") ($(sort -n "$work/rb" | head -1)–$(sort -n "$work/rb" | tail -1)), after $(median < "$work/ra") ($(sort -n "$work/ra" | head -1)–$(sort -n "$work/ra" | tail -1))"
