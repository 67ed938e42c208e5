#!/usr/bin/env bash
# Text at three window sizes, to compare the font's look from one build to the next: the level title and board, the
# settings popup, the shop and the win panel, at 540 x 960, 1280 x 720 and 1920 x 1080. Files are named SIZE_SCREEN.png.
# Usage: tools/shots/text.sh [OUT_DIR]; SIZES="1080x1920 ..." shoots other window sizes.
set -euo pipefail
source "$(dirname "$0")/lib.sh" text "$@"
screen=2000x2000
echo '{"ids":[0,1,1,1, 0,0,0,1]}' > "$work/lv_4.json"
for n in 1 2 3; do cp "assets/VialoraLevels/lv_$n.json" "$work/"; done
for size in ${SIZES:-540x960 1280x720 1920x1080}; do
  w=${size%x*}; h=${size#*x}
  run() {
    local level=$1; shift
    rm -rf "$work/data"
    printf '%s\n' "$@" > "$work/script.txt"
    in_window --data-dir "$work/data" --levels "$work" --seed 1 --no-telemetry --pref WindowWidth="$w" --pref WindowHeight="$h" \
      --pref CurrentLevel="$level" --script "$work/script.txt"
  }
  run 2 "wait 0.8" "shot $out/${size}_play.png" "tap Setting" "wait 0.7" "shot $out/${size}_settings.png" \
    "tap CloseSetting" "wait 0.8" "tap Shop" "wait 0.8" "shot $out/${size}_shop.png"
  run 3 "wait 0.8" "tap tube 1" "wait 0.1" "tap tube 0" "wait 3.5" "shot $out/${size}_win.png"
done
echo "screenshots in $out"
