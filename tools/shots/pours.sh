#!/usr/bin/env bash
# Pours in the window: screenshots of two pours into one target, and the frame time of a
# 14-tube board with four pours running against the same board at rest (from the dumps' perf).
# Usage: tools/shots/pours.sh [OUT_DIR]
set -euo pipefail
source "$(dirname "$0")/lib.sh" pours "$@"
run() {
  rm -rf "$work/data"
  in_window --data-dir "$work/data" --levels "$work" --script "$1"
}

# Two sources into one target at once.
echo '{"ids":[0,0,1,7, 0,0,1,8, 0,0,0,1, 0,0,7,8]}' > "$work/lv_1.json"
printf '%s\n' "wait 0.5" "tap tube 0" "tap tube 2" "wait 0.25" "tap tube 1" "tap tube 2" \
  "wait 0.6" "shot $out/two_into_one_a.png" "wait 0.5" "shot $out/two_into_one_b.png" \
  "wait 0.5" "shot $out/two_into_one_c.png" > "$work/two.txt"
run "$work/two.txt"

# Fourteen tubes; pairs 0-1, 2-3, 4-5, 6-7 pour a run of three layers back and forth, four pours at a
# time. A round takes about 4.3 s of the 5 s given to it, so the last 600 frames (two rounds) are
# mostly frames with four pours running.
echo '{"ids":[0,1,1,1, 0,0,0,0, 0,2,2,2, 0,0,0,0, 0,3,3,3, 0,0,0,0, 0,4,4,4, 0,0,0,0, 5,6,5,6, 6,5,6,5, 7,8,7,8, 8,7,8,7, 0,0,0,0, 0,0,0,0]}' > "$work/lv_1.json"
printf '%s\n' "wait 11" "dump $out/rest.json" > "$work/rest.txt"
run "$work/rest.txt"
{
  echo "wait 0.5"
  for round in 1 2 3; do
    for t in 0 1 2 3 4 5 6 7; do echo "tap tube $t"; done
    [ "$round" = 1 ] && { echo "wait 2"; echo "shot $out/four_pours.png"; echo "wait 3"; } || echo "wait 5"
    for t in 1 0 3 2 5 4 7 6; do echo "tap tube $t"; done
    echo "wait 5"
  done
  echo "dump $out/pours.json"
} > "$work/pours.txt"
run "$work/pours.txt"
python3 - "$out" <<'PY'
import json, sys
out = sys.argv[1]
for name in ("rest", "pours"):
    d = json.load(open(f"{out}/{name}.json"))
    refusals = ("color is not match", "this tube is empty", "target is full", "the board is being laid out; pour refused")
    refused = [e["message"] for e in d["log"] if e["message"] in refusals]
    if refused: sys.exit(f"{name}: taps were refused, the pours went out of step: {refused}")
    f = d["perf"]["frameMs"]
    print(f"{name:6s} frame ms over the last 600 frames: median {f['median']:.2f}, p99 {f['p99']:.2f}")
PY
