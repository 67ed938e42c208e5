#!/usr/bin/env bash
# The screens in the window: settings, rate and policy popups, the shop on each tab, the six themes and the
# eight tube skins on a 9-tube board, the three tutorials and the praise on a win, frame by frame.
# Usage: tools/shots/screens.sh [OUT_DIR]
set -euo pipefail
source "$(dirname "$0")/lib.sh" screens "$@"
run() {
  local script=$1; shift
  rm -rf "$work/data"
  in_window --data-dir "$work/data" --levels "$work" "$@" --script "$script"
}
# Level 5 has nine tubes (seven colours, two empty); levels 1, 2 and 10 are the shipped ones.
echo '{"ids":[3,1,7,5, 6,2,4,1, 2,7,3,6, 5,4,1,2, 7,6,5,3, 1,3,4,7, 4,2,6,5, 0,0,0,0, 0,0,0,0]}' > "$work/lv_5.json"
for n in 1 2 10; do cp "assets/VialoraLevels/lv_$n.json" "$work/"; done

printf '%s\n' "wait 0.5" "tap Setting" "wait 0.6" "shot $out/settings.png" "tap Sound" "wait 0.1" "shot $out/settings_sound_off.png" \
  "tap Rate" "wait 0.8" "shot $out/rate.png" "tap CloseRate" "wait 0.8" "tap Setting" "wait 0.6" "tap Policy" "wait 0.8" \
  "shot $out/policy.png" "tap ClosePolicy" "wait 0.8" "tap Shop" "wait 0.7" "shot $out/shop_tube.png" "tap TabTheme" \
  "wait 0.1" "shot $out/shop_theme.png" > "$work/popups.txt"
run "$work/popups.txt" --pref CurrentLevel=4

{
  echo "wait 0.5"
  for k in 1 2 3 4 5 6; do
    echo "tap Shop"; echo "wait 0.6"; echo "tap TabTheme"; echo "tap Theme$k"; echo "tap CloseShop"; echo "wait 1"; echo "shot $out/theme_$k.png"
  done
  for s in 0 1 2 3 4 5 6 7; do
    echo "tap Shop"; echo "wait 0.6"; echo "tap TabTube"; echo "tap Skin$s"; echo "tap CloseShop"; echo "wait 1"; echo "shot $out/skin_$s.png"
  done
} > "$work/shop.txt"
run "$work/shop.txt" --pref CurrentLevel=4

printf '%s\n' "wait 1.6" "shot $out/tutorial_1.png" "tap tube 0" "wait 0.6" "shot $out/tutorial_1_second_tap.png" "tap tube 1" \
  "wait 3.2" "shot $out/praise_0.png" "wait 0.15" "shot $out/praise_1.png" "wait 0.15" "shot $out/praise_2.png" \
  "wait 0.2" "shot $out/praise_3.png" "wait 0.4" "shot $out/praise_4.png" "wait 0.5" "shot $out/praise_5.png" \
  "wait 0.8" "shot $out/praise_6.png" > "$work/tut1.txt"
run "$work/tut1.txt"
printf '%s\n' "wait 1.5" "shot $out/tutorial_2.png" > "$work/tut2.txt"
run "$work/tut2.txt" --pref CurrentLevel=1
printf '%s\n' "wait 0.3" "shot $out/tutorial_10_a.png" "wait 0.9" "shot $out/tutorial_10_b.png" "wait 1.5" \
  "shot $out/tutorial_10_c.png" "tap MoreTube" "wait 1.5" "shot $out/tutorial_10_taken.png" > "$work/tut10.txt"
run "$work/tut10.txt" --pref CurrentLevel=9
echo "screenshots in $out"
