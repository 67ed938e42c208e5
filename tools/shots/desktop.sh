#!/usr/bin/env bash
# Desktop play in the window: a hint on level 50, the stuck message on a dead-end board, colour symbols on a
# 12-colour board, the window at 1920x1080, at 600x600 and fullscreen; then the frame time of a 14-tube
# board with colour symbols off and on, at rest and with four pours running (from the dumps' perf).
# Usage: tools/shots/desktop.sh [OUT_DIR]
set -euo pipefail
source "$(dirname "$0")/lib.sh" desktop "$@"
# Big enough for the 1920x1080 window.
screen=2000x1200
run() {
  local script=$1; shift
  rm -rf "$work/data"
  in_window --data-dir "$work/data" --script "$script" "$@"
}

printf '%s\n' "wait 0.5" "key h" "wait 0.6" "shot $out/hint_level50.png" "dump $out/hint_level50.json" > "$work/hint.txt"
run "$work/hint.txt" --pref CurrentLevel=49

# Pouring tube 0 into the empty tube leaves no way out.
mkdir -p "$work/dead"
echo '{"ids":[2,1,1,2, 3,3,2,1, 3,1,3,2, 0,0,0,0]}' > "$work/dead/lv_3.json"
printf '%s\n' "wait 0.3" "key 1" "key 4" "wait 5" "shot $out/stuck.png" "dump $out/stuck.json" > "$work/stuck.txt"
# Level 3: past the tutorial, whose cards sit where the message does.
run "$work/stuck.txt" --levels "$work/dead" --pref CurrentLevel=2

printf '%s\n' "wait 0.6" "shot $out/symbols_12_colours.png" > "$work/symbols.txt"
run "$work/symbols.txt" --pref CurrentLevel=271 --pref symbols=1

printf '%s\n' "wait 0.6" "shot $out/window.png" "dump $out/window.json" > "$work/window.txt"
run "$work/window.txt" --pref WindowWidth=1920 --pref WindowHeight=1080 --pref WindowX=0 --pref WindowY=0
mv "$out/window.png" "$out/window_1920x1080.png"
run "$work/window.txt" --pref WindowWidth=600 --pref WindowHeight=600
mv "$out/window.png" "$out/window_600x600.png"
printf '%s\n' "wait 0.4" "key f11" "wait 0.6" "shot $out/window.png" "dump $out/window.json" > "$work/full.txt"
run "$work/full.txt"
mv "$out/window.png" "$out/window_fullscreen.png"
python3 -c 'import json,sys; w=json.load(open(sys.argv[1]))["window"]; assert w["fullscreen"], w; print("fullscreen", w["width"], "x", w["height"])' "$out/window.json"

# Frame time, symbols off and on: level 272 (14 tubes, 12 colours) at rest, then the four-pour board.
printf '%s\n' "wait 11" "dump $work/rest.json" > "$work/rest.txt"
mkdir -p "$work/four"
echo '{"ids":[0,1,1,1, 0,0,0,0, 0,2,2,2, 0,0,0,0, 0,3,3,3, 0,0,0,0, 0,4,4,4, 0,0,0,0, 5,6,5,6, 6,5,6,5, 7,8,7,8, 8,7,8,7, 0,0,0,0, 0,0,0,0]}' > "$work/four/lv_1.json"
{
  echo "wait 0.5"
  for round in 1 2 3; do
    for t in 0 1 2 3 4 5 6 7; do echo "tap tube $t"; done
    echo "wait 5"
    for t in 1 0 3 2 5 4 7 6; do echo "tap tube $t"; done
    echo "wait 5"
  done
  echo "dump $work/pours.json"
} > "$work/pours.txt"
for sym in 0 1; do
  run "$work/rest.txt" --pref CurrentLevel=271 --pref symbols=$sym
  cp "$work/rest.json" "$out/rest_symbols$sym.json"
  run "$work/pours.txt" --levels "$work/four" --pref symbols=$sym
  cp "$work/pours.json" "$out/pours_symbols$sym.json"
done
python3 - "$out" <<'PY'
import json, sys
out = sys.argv[1]
for name in ("rest", "pours"):
    for sym in (0, 1):
        f = json.load(open(f"{out}/{name}_symbols{sym}.json"))["perf"]["frameMs"]
        print(f"{name:5s} symbols {'on ' if sym else 'off'}: frame ms over the last 600 frames: median {f['median']:.2f}, p99 {f['p99']:.2f}")
PY
