#!/usr/bin/env bash
# Kill test of saved progress: many headless plays on one data folder, each killed with SIGKILL at a
# random moment (mid-play, at the end of a play, during a restart, while opening the shops), or left
# to reach its random frame limit. After every run the store must parse as the game's own store
# (one JSON object of integers), no damaged copy may have been set aside, and no counter may go
# backwards (money only grows: nothing in the game spends it yet).
#
#   bench/kill-test.sh [runs (200)] [seed (1)]
#
# Prints one line per run and a summary; exit status 1 if any run broke a rule.
set -euo pipefail
cd "$(dirname "$0")/.."

RUNS=${1:-200}
RANDOM=${2:-1}
dotnet build src/Knockabout.Desktop -c Release -nologo -v q >/dev/null
DLL=src/Knockabout.Desktop/bin/Release/net10.0/Knockabout.dll
WORK=$(mktemp -d "${TMPDIR:-/tmp}/knockabout-kill.XXXXXX")
DATA=$WORK/data
mkdir -p "$DATA"
PREV=$WORK/prev.json
echo '{}' >"$PREV"

# A random input script: clicks on the buttons that restart, leave and come back, open the shops,
# and keys that open the windows, spread over the run's frames.
make_script() {
    local file=$1 frames=$2 n=$((5 + RANDOM % 20))
    local labels=("RESTART" "PLAY" "MENU" "WEAPONS" "MAPS" "OK" "CITY")
    local keys=("Q" "E" "Escape" "Space")
    : >"$file"
    for ((k = 0; k < n; k++)); do
        local f=$((1 + RANDOM % frames))
        case $((RANDOM % 3)) in
            0) echo "$f click \"${labels[RANDOM % ${#labels[@]}]}\"" >>"$file" ;;
            1) echo "$f key ${keys[RANDOM % ${#keys[@]}]}" >>"$file" ;;
            2) echo "$f tap $((RANDOM % 1280)) $((RANDOM % 720))" >>"$file" ;;
        esac
    done
}

check() {
    python3 - "$DATA" "$PREV" <<'EOF'
import json, os, sys
data, prev_path = sys.argv[1], sys.argv[2]
prev = json.load(open(prev_path))
files = os.listdir(data)
bad = [f for f in files if ".corrupt-" in f]
if bad:
    print("FAIL a store was set aside as damaged:", bad); sys.exit(1)
path = os.path.join(data, "progress.json")
if not os.path.exists(path):
    if prev:
        print("FAIL the store vanished"); sys.exit(1)
    print("no store yet"); sys.exit(0)
try:
    cur = json.load(open(path))
except Exception as e:
    print("FAIL the store does not parse:", e); sys.exit(1)
if not isinstance(cur, dict) or not all(isinstance(v, int) and not isinstance(v, bool) and -2**31 <= v < 2**31 for v in cur.values()):
    print("FAIL the store is not an object of 32-bit integers:", cur); sys.exit(1)
for key in ("moneyCount", "falls", "lethalFalls", "Inventory_items_count", "Inventory_maps_count"):
    if cur.get(key, 0) < prev.get(key, 0):
        print(f"FAIL {key} went back from {prev.get(key, 0)} to {cur.get(key, 0)}"); sys.exit(1)
json.dump(cur, open(prev_path, "w"))
temps = sum(1 for f in files if ".tmp-" in f)
print("money %d falls %d lethal %d%s" % (cur.get("moneyCount", 0), cur.get("falls", 0), cur.get("lethalFalls", 0),
      f" ({temps} temp file left, removed at next start)" if temps else ""))
EOF
}

killed=0 finished=0 failed=0 changed=0
start=$(date +%s)
last=""
for ((i = 1; i <= RUNS; i++)); do
    frames=$((100 + RANDOM % 2400))
    args=(--headless --scene 1 --data-dir "$DATA" --seed $RANDOM --frames $frames)
    case $((RANDOM % 3)) in
        0) mode=autoplay; args+=(--autoplay) ;;
        1) mode=autoplay+script; make_script "$WORK/in.txt" $frames; args+=(--autoplay --input "$WORK/in.txt") ;;
        2) mode=script; make_script "$WORK/in.txt" $frames; args+=(--input "$WORK/in.txt") ;;
    esac
    # From before the first frame (start-up takes about half a second) to past the frame limit.
    delay=$(awk -v r=$RANDOM 'BEGIN { printf "%.2f", 0.2 + 2.3 * r / 32767 }')
    dotnet "$DLL" "${args[@]}" >"$WORK/run.log" 2>&1 &
    pid=$!
    sleep "$delay"
    if kill -KILL $pid 2>/dev/null; then how="killed at ${delay}s"; killed=$((killed + 1)); else how="finished"; finished=$((finished + 1)); fi
    wait $pid 2>/dev/null || true
    if out=$(check); then
        [[ "$out" != "$last" ]] && changed=$((changed + 1))
        last=$out
        printf '%3d %-15s %4d frames, %-15s %s\n' $i $mode $frames "$how" "$out"
    else
        failed=$((failed + 1))
        printf '%3d %-15s %4d frames, %-15s %s\n' $i $mode $frames "$how" "$out"
        cp -r "$DATA" "$WORK/failed-$i"
    fi
done
elapsed=$(($(date +%s) - start))
echo "runs: $RUNS, killed: $killed, finished: $finished, store changed after: $changed runs, broken: $failed, time: ${elapsed}s"
echo "final store: $(tr -d ' \n' <"$DATA/progress.json" 2>/dev/null || echo none)"
echo "work folder: $WORK"
[[ $failed -eq 0 ]]
