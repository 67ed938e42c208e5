#!/usr/bin/env bash
# Every screen at six window shapes, landscape and portrait: boards of 4, 9 and 16 tubes, the win panel, settings,
# the shop, the three tutorials, the ball-sort screen,
# a pour under way, the developer console, the card before a video, the test video and an interstitial. Files are named SIZE_SCREEN.png.
# Usage: tools/shots/layouts.sh [OUT_DIR] [SIZES...]   (sizes as WxH; default the six below)
set -euo pipefail
source "$(dirname "$0")/lib.sh" layouts "$@"
shift || true
sizes=("$@")
[ ${#sizes[@]} -gt 0 ] || sizes=(1920x1080 1280x720 1024x768 1080x1920 720x1280 400x1000)
screen=2000x2000
# Level 3: four tubes; level 4: one pour from a win; level 5: nine tubes; level 6: sixteen; level 10 is shipped.
echo '{"ids":[1,2,1,2, 2,1,2,1, 0,0,0,0, 0,0,0,0]}' > "$work/lv_3.json"
echo '{"ids":[0,1,1,1, 0,0,0,1]}' > "$work/lv_4.json"
echo '{"ids":[3,1,7,5, 6,2,4,1, 2,7,3,6, 5,4,1,2, 7,6,5,3, 1,3,4,7, 4,2,6,5, 0,0,0,0, 0,0,0,0]}' > "$work/lv_5.json"
python3 - "$work/lv_6.json" <<'PY'
import json, random, sys
r = random.Random(6)
ids = [c for c in range(1, 14) for _ in range(4)]
r.shuffle(ids)
json.dump({"ids": ids + [0] * 12}, open(sys.argv[1], "w"))
PY
for n in 1 2 10; do cp "assets/VialoraLevels/lv_$n.json" "$work/"; done
for size in "${sizes[@]}"; do
  w=${size%x*}; h=${size#*x}
  # run LEVEL COMMAND...; extra options for the game in $extra.
  extra=()
  run() {
    local level=$1; shift
    rm -rf "$work/data"
    printf '%s\n' "$@" > "$work/script.txt"
    in_window --data-dir "$work/data" --levels "$work" --seed 1 --pref WindowWidth="$w" --pref WindowHeight="$h" \
      --pref CurrentLevel="$level" "${extra[@]}" --script "$work/script.txt"
  }
  run 2 "wait 0.8" "shot $out/${size}_play4.png" "dump $out/${size}_play4.json" "tap Setting" "wait 0.7" "shot $out/${size}_settings.png" \
    "tap CloseSetting" "wait 0.8" "tap Shop" "wait 0.8" "shot $out/${size}_shop.png" "tap CloseShop" "wait 0.8" \
    "tap BallSort" "wait 1.2" "shot $out/${size}_ballsort.png"
  run 2 "wait 0.8" "tap tube 0" "tap tube 2" "wait 0.35" "shot $out/${size}_pour.png"
  run 3 "wait 0.8" "tap tube 1" "wait 0.1" "tap tube 0" "wait 3.5" "shot $out/${size}_win.png"
  run 4 "wait 0.8" "shot $out/${size}_play9.png" "dump $out/${size}_play9.json"
  run 5 "wait 0.8" "shot $out/${size}_play16.png" "dump $out/${size}_play16.json"
  run 9 "wait 2.5" "shot $out/${size}_tutorial10.png"
  run 0 "wait 1.6" "shot $out/${size}_tutorial1.png" "tap tube 0" "wait 0.8" "shot $out/${size}_tutorial1_second.png"
  run 1 "wait 1.5" "shot $out/${size}_tutorial2.png"
  # The developer console (ten Escapes), the card before a video, the test video, and an interstitial.
  esc=(); for _ in $(seq 10); do esc+=("key escape"); done
  run 2 "wait 0.5" "${esc[@]}" "wait 3.2" "shot $out/${size}_devtools.png"
  extra=(--pref nUndo=1)
  run 2 "wait 1" "tap tube 0" "tap tube 2" "wait 3" "tap Undo" "wait 1" "tap Undo" "wait 0.4" "shot $out/${size}_offer.png" \
    "tap OfferYes" "wait 2" "shot $out/${size}_video.png" "wait 3.5" "tap AdClose" "wait 11" "tap Retry" "wait 1.5" \
    "shot $out/${size}_interstitial.png"
  extra=()
done
echo "screenshots in $out"
