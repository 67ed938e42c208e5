#!/usr/bin/env bash
# Frames of the motions that replace jumps, with the game clock slowed: an undo running the liquid back, Next
# sliding the old board away and the new one in, the ball-sort screen sliding in and out; and, by real clicks
# (xdotool), a held button beside a disabled one and a click on the dimmed background closing the settings.
# Each set is also put side by side in one picture (montage) where ImageMagick has it.
# Usage: tools/shots/transitions.sh [OUT_DIR]
set -euo pipefail
source "$(dirname "$0")/lib.sh" transitions "$@"
prefs=(--pref CurrentLevel=4 --pref UserClickMoreTubeLv10=1 --pref nUndo=5)
run() {
  rm -rf "$work/data"
  in_window --data-dir "$work/data" --levels "$work" "${prefs[@]}" --script "$1"
}
shots() { for i in $(seq 1 "$2"); do echo "wait $3"; echo "shot $out/$1_$i.png"; done; }
strip() {
  local name=$1; shift
  command -v montage >/dev/null && montage "$@" -tile "${#}x1" -geometry 270x480+2+2 "$out/$name.png" || true
}

# Level 5: a two-layer run poured, then taken back; level 6 follows it.
echo '{"ids":[0,2,2,1, 0,0,0,2, 0,0,0,0, 0,0,3,1]}' > "$work/lv_5.json"
echo '{"ids":[3,4,5,3, 4,5,3,4, 5,3,4,5, 0,0,0,0, 0,0,0,0]}' > "$work/lv_6.json"
{ echo "wait 0.5"; echo "tap tube 0"; echo "tap tube 1"; echo "wait 4"; echo "timescale 0.25"; echo "shot $out/undo_0.png";
  echo "tap Undo"; shots undo 6 0.06; } > "$work/undo.txt"
run "$work/undo.txt"
strip undo "$out"/undo_{0..6}.png

echo '{"ids":[0,1,1,1, 0,0,0,1, 0,2,2,2, 0,0,0,2]}' > "$work/lv_5.json"
{ echo "wait 0.5"; echo "tap tube 1"; echo "tap tube 0"; echo "wait 0.2"; echo "tap tube 3"; echo "tap tube 2"; echo "wait 5";
  echo "shot $out/next_0.png"; echo "timescale 0.25"; echo "tap Next"; shots next 8 0.06; } > "$work/next.txt"
run "$work/next.txt"
strip next "$out"/next_{0..8}.png

{ echo "wait 0.5"; echo "timescale 0.25"; echo "tap BallSort"; shots ball_in 4 0.05; echo "wait 0.3"; echo "tap BallBack"; shots ball_out 4 0.05; } > "$work/ball.txt"
run "$work/ball.txt"
strip ballsort "$out"/ball_in_{1..4}.png "$out"/ball_out_{1..4}.png

# Real clicks on a virtual screen of our own: hold Setting (MoreTube is disabled beside it), then open the settings
# and click the dimmed background above the card.
display=:$((90 + RANDOM % 100))
Xvfb "$display" -screen 0 "${screen}x24" >/dev/null 2>&1 &
xvfb=$!
printf 'wait 20\n' > "$work/hold.txt"
rm -rf "$work/data"
DISPLAY=$display dotnet "$game" --data-dir "$work/data" --levels "$work" "${prefs[@]}" --script "$work/hold.txt" >/dev/null 2>&1 &
vialora=$!
sleep 4
export DISPLAY=$display
win=$(xdotool search --name Vialora | head -1)
eval "$(xdotool getwindowgeometry --shell "$win")"
grab() { xwd -root -silent | convert xwd:- -crop "${WIDTH}x${HEIGHT}+${X}+${Y}" +repage "$out/$1.png"; }
# Canvas point (1080 x 1920, top left) to the screen.
at() { echo $((X + $1 * WIDTH / 1080)) $((Y + $2 * HEIGHT / 1920)); }
setting=$(at 680 1610)
xdotool mousemove $setting; sleep 0.3; grab button_rest
xdotool mousedown 1; sleep 0.4; grab button_held
xdotool mousemove $(at 540 1000); sleep 0.1; xdotool mouseup 1; sleep 0.3
xdotool mousemove $setting; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; sleep 1; grab popup_open
xdotool mousemove $(at 540 60); xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; sleep 1; grab popup_closed
kill "$vialora" 2>/dev/null || true
wait "$vialora" 2>/dev/null || true
kill "$xvfb"
strip clicks "$out"/button_rest.png "$out"/button_held.png "$out"/popup_open.png "$out"/popup_closed.png
# The bar at rest over the bar with Setting held, twice the size: held is smaller, lower and darker; MoreTube
# (disabled) is faded.
bar="${WIDTH}x$((HEIGHT * 150 / 1920))+0+$((HEIGHT * 1535 / 1920))"
convert \( "$out/button_rest.png" -crop "$bar" +repage \) \( "$out/button_held.png" -crop "$bar" +repage \) -append -resize 200% "$out/button_rest_vs_held.png"
rm -rf "$work"
echo "frames in $out"
