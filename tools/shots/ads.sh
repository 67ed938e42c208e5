#!/usr/bin/env bash
# Screenshots of the test ad network in the window: the banner with the bottom bar above it, a rewarded video in
# progress and at its end (after the card that offers it), the undo count after its reward, and an interstitial before and after its close button.
# Usage: tools/shots/ads.sh [OUT_DIR]
set -euo pipefail
source "$(dirname "$0")/lib.sh" ads "$@"
cat > "$work/s.txt" <<SCRIPT
wait 2
tap tube 0
tap tube 3
wait 4
shot $out/banner.png
tap Undo
wait 1
tap Undo
wait 0.4
shot $out/offer.png
tap OfferYes
wait 2
shot $out/video.png
wait 3.5
shot $out/video_end.png
tap AdClose
wait 4
shot $out/undo_after_reward.png
wait 10.5
tap Retry
wait 0.5
shot $out/interstitial_wait.png
wait 1
shot $out/interstitial.png
tap AdClose
wait 1
shot $out/after_interstitial.png
dump $out/dump.json
SCRIPT
in_window --data-dir "$work/data" --script "$work/s.txt" --pref CurrentLevel=3 --pref nUndo=1
# No banner fills: the bar sits at the bottom.
cat > "$work/n.txt" <<SCRIPT
wait 3
shot $out/no_banner.png
SCRIPT
echo '{"fill":{"banner":0}}' > "$work/nofill.json"
in_window --data-dir "$work/data2" --script "$work/n.txt" --pref CurrentLevel=3 --ads-config "$work/nofill.json"
rm -rf "$work"
echo "written: $out/*.png"
