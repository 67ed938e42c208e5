#!/usr/bin/env bash
# Pieces that show together, to check by eye that none covers another: the retry question with the key labels
# of a two-row board, the key list, the win panel over two rows, the ball-sort praise and its reset question,
# level 1's second tutorial step, the stuck rings, the zero-undo plus, the overlay and the tuning panel, and
# level 40 with colour symbols at rest and mid-pour. Usage: tools/shots/overlaps.sh [OUT_DIR]
set -euo pipefail
source "$(dirname "$0")/lib.sh" overlaps "$@"
run() {
  local script=$1; shift
  rm -rf "$work/data"
  in_window --data-dir "$work/data" --script "$script" "$@"
}
printf '%s\n' "wait 0.6" "key one" "key c" "wait 2" "key r" "wait 0.2" "shot $out/retry_question.png" "key escape" "key f1" \
  "wait 0.3" "shot $out/key_list.png" > "$work/keys.txt"
run "$work/keys.txt" --pref CurrentLevel=39

printf '%s\n' "wait 0.8" "shot $out/symbols_level40.png" "tap tube 0" "tap tube 6" "wait 0.45" "shot $out/symbols_level40_pour.png" > "$work/sym.txt"
run "$work/sym.txt" --pref CurrentLevel=39 --pref symbols=1

# Eight tubes in two rows; pouring tube 6 into tube 5 wins.
mkdir -p "$work/won"
echo '{"ids":[1,1,1,1, 2,2,2,2, 3,3,3,3, 4,4,4,4, 5,5,5,5, 0,6,6,6, 0,0,0,6, 0,0,0,0]}' > "$work/won/lv_5.json"
printf '%s\n' "wait 0.6" "tap tube 6" "tap tube 5" "wait 5" "shot $out/win.png" > "$work/win.txt"
run "$work/win.txt" --levels "$work/won" --pref CurrentLevel=4

levels="$root/tools/shots/ballsort/levels"
printf '%s\n' "tap BallSort" "wait 0.5" "tap BallReset" "wait 0.2" "shot $out/ballsort_reset_question.png" "dump $out/ballsort_reset.json" \
  "tap tube 1" "tap tube 0" "wait 1" "tap tube 3" "tap tube 2" "wait 1.5" "shot $out/ballsort_praise.png" > "$work/ball.txt"
run "$work/ball.txt" --levels "$levels" --pref level=7

printf '%s\n' "wait 1.6" "tap tube 0" "wait 0.6" "shot $out/tutorial_1_second_step.png" > "$work/tut.txt"
run "$work/tut.txt"

mkdir -p "$work/dead"
echo '{"ids":[2,1,1,2, 3,3,2,1, 3,1,3,2, 0,0,0,0]}' > "$work/dead/lv_3.json"
printf '%s\n' "wait 0.3" "key one" "key four" "wait 6" "shot $out/stuck_rings.png" > "$work/stuck.txt"
run "$work/stuck.txt" --levels "$work/dead" --pref CurrentLevel=2 --pref nUndo=0

printf '%s\n' "wait 8" "shot $out/zero_undo_plus.png" > "$work/plus.txt"
run "$work/plus.txt" --pref CurrentLevel=4 --pref nUndo=0

# RotateTime 1 less two steps of 0.1 is 0.79999995 in floats.
printf '%s\n' "wait 0.5" "key f2" "key f3" "frames 2" "tap tool Tuning/RotateTime/-" "tap tool Tuning/RotateTime/-" "wait 1" \
  "shot $out/overlay_tuning.png" > "$work/tools.txt"
run "$work/tools.txt" --pref CurrentLevel=4
rm -rf "$work"
echo "screenshots in $out"
