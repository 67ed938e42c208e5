#!/usr/bin/env bash
# Popups in the window: the frame time of a 14-tube board while the settings popup slides up and down beside two
# pours, against the same board at rest (from the dumps' perf), and frames of a slide as screenshots.
# Usage: tools/shots/popups.sh [OUT_DIR]
set -euo pipefail
source "$(dirname "$0")/lib.sh" popups "$@"
run() {
  rm -rf "$work/data"
  in_window --data-dir "$work/data" --levels "$work" --pref CurrentLevel=4 --script "$1"
}

# Level 5 (no tutorial): fourteen tubes; 0-1 and 2-3 pour a run of three layers back and forth.
echo '{"ids":[0,1,1,1, 0,0,0,0, 0,2,2,2, 0,0,0,0, 0,3,3,3, 0,0,0,0, 0,4,4,4, 0,0,0,0, 5,6,5,6, 6,5,6,5, 7,8,7,8, 8,7,8,7, 0,0,0,0, 0,0,0,0]}' > "$work/lv_5.json"
printf '%s\n' "wait 11" "dump $out/rest.json" > "$work/rest.txt"
run "$work/rest.txt"
{
  echo "wait 0.5"
  for round in 1 2; do
    for pair in "0 1 2 3" "1 0 3 2"; do
      for t in $pair; do echo "tap tube $t"; done
      for i in 1 2 3 4 5 6; do echo "tap Setting"; echo "wait 0.35"; echo "tap CloseSetting"; echo "wait 0.55"; done
    done
  done
  echo "dump $out/slides.json"
  echo "tap Setting"
  for i in 1 2 3 4 5; do echo "frames 4"; echo "shot $out/slide_$i.png"; done
} > "$work/slides.txt"
run "$work/slides.txt"
python3 - "$out" <<'PY'
import json, sys
out = sys.argv[1]
for name in ("rest", "slides"):
    d = json.load(open(f"{out}/{name}.json"))
    f = d["perf"]["frameMs"]
    print(f"{name:6s} frame ms over the last 600 frames: median {f['median']:.2f}, p99 {f['p99']:.2f}")
PY
