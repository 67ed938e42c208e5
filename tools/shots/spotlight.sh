#!/usr/bin/env bash
# Level 10's extra-tube spotlight in the window with a banner, without one and with one that loads 3 s late (the bar
# rises under the spotlight): the start, the spotlight closing onto the button, the hand, and the spotlight opening
# from the button once the tube is taken.
# Usage: tools/shots/spotlight.sh [OUT_DIR]
set -euo pipefail
source "$(dirname "$0")/lib.sh" spotlight "$@"
echo '{"fill":{"banner":0}}' > "$work/none.json"
echo '{"latency":3}' > "$work/late.json"
for kind in banner none late; do
  printf '%s\n' "wait 0.3" "shot $out/${kind}_start.png" "wait 0.9" "shot $out/${kind}_closing.png" "wait 1.8" \
    "shot $out/${kind}_hand.png" "wait 1.5" "shot $out/${kind}_later.png" "tap MoreTube" "wait 0.55" \
    "shot $out/${kind}_opening.png" "wait 2" "shot $out/${kind}_taken.png" > "$work/$kind.txt"
  config=()
  [ "$kind" != banner ] && config=(--ads-config "$work/$kind.json")
  rm -rf "$work/data"
  in_window --data-dir "$work/data" --pref CurrentLevel=9 "${config[@]}" --script "$work/$kind.txt"
done
echo "screenshots in $out"
