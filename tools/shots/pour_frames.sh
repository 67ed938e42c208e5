#!/usr/bin/env bash
# The brisker pour looked at frame by frame: level 2, a one-layer pour from tube 0 into tube 3, the game clock at a
# quarter of real time, a shot every 0.05 s of game time (pour_00.png ... and pour_strip.png, every other frame side
# by side); then taps kept during a pour: tube 0 tapped again while away and tube 3 after it, each showing its turn
# (kept.png). Needs Xvfb. Usage: tools/shots/pour_frames.sh [OUT_DIR]
set -euo pipefail
source "$(dirname "$0")/lib.sh" pour_frames "$@"
{
  echo "wait 1"
  echo "tap tube 0"
  echo "wait 0.3"
  echo "timescale 0.25"
  echo "tap tube 3"
  for i in $(seq -w 0 23); do echo "shot $out/pour_$i.png"; echo "wait 0.05"; done
} > "$work/pour.txt"
in_window --data-dir "$work/d1" --pref CurrentLevel=1 --script "$work/pour.txt"
convert $(ls "$out"/pour_*.png | awk 'NR % 2 == 1') -crop 100%x45%+0+15% +repage -resize 40% +append "$out/pour_strip.png"
printf '%s\n' "wait 1" "tap tube 0" "tap tube 2" "wait 0.1" "tap tube 0" "tap tube 3" "shot $out/kept.png" \
  "dump $out/kept.json" > "$work/kept.txt"
in_window --data-dir "$work/d2" --pref CurrentLevel=1 --script "$work/kept.txt"
python3 -c 'import json,sys; print("kept taps:", json.load(open(sys.argv[1]))["play.queued"])' "$out/kept.json"
