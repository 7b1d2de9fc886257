#!/usr/bin/env bash
# Gaps in what the game sends to the sound card, in a real window, under whatever load the machine
# has: ALSA's file plugin pipes the game's output (converted to 48 kHz stereo 16-bit) to a reader that
# takes it at real time, as a sound card would, and keeps it; bench/audio/gaps.py then counts the runs
# of digital silence of 10 ms or more (past the first 3 s). No sound card is needed.
# Usage: bench/audio-gaps.sh [frames]   (default 300: the City's menu, then autoplay)
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${1:-300}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
cat > "$work/asound.conf" <<CONF
pcm.!default {
  type plug
  slave { pcm "rec"; format S16_LE; rate 48000; channels 2 }
}
pcm.rec {
  type file
  slave.pcm "nullout"
  file "|python3 $PWD/bench/audio/paced-reader.py"
  format "raw"
}
pcm.nullout { type null }
CONF
dotnet build src/Knockabout.Desktop -c Release -nologo -v quiet -clp:NoSummary
REC_OUT="$work/out.raw" ALSA_CONFIG_PATH="$work/asound.conf" xvfb-run -a \
  dotnet src/Knockabout.Desktop/bin/Release/net10.0/Knockabout.dll --scene 1 --frames "$frames" --autoplay --seed 1 \
  --data-dir "$work/data" --log "$work/game.log" >/dev/null 2>&1
grep -E "Audio:|Frame time|Scene loaded|SELECT WINDOW" "$work/game.log" || true
python3 bench/audio/gaps.py "$work/out.raw"
