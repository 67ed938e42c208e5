#!/usr/bin/env bash
# A portrait window turned landscape while a pour is under way (xdotool windowsize under Xvfb): the pour lands where
# it was going, then the board moves into its landscape rows. Frames from the X server during the resize, the
# game's own shots after it, and the dumps before and after are checked; then two real clicks at the tubes' window
# pixels from the dump pour in the landscape window.
# Usage: tools/shots/resize_pour.sh [OUT_DIR]
set -euo pipefail
source "$(dirname "$0")/lib.sh" resize_pour "$@"
screen=2000x2000
# Two striped tubes and two empty ones; the pour goes from tube 0 into tube 2.
echo '{"ids":[1,2,1,2, 2,1,2,1, 0,0,0,0, 0,0,0,0]}' > "$work/lv_3.json"
rm -f "$out/pouring.json" "$out/after.json"
cat > "$work/resize.txt" <<SCRIPT
wait 1
shot $out/resize_0_portrait.png
tap tube 0
tap tube 2
dump $out/pouring.json
wait 0.15
shot $out/resize_1.png
wait 0.15
shot $out/resize_2.png
wait 0.3
shot $out/resize_3.png
wait 1.5
shot $out/resize_4_landscape.png
dump $out/after.json
wait 3
dump $out/clicked.json
quit
SCRIPT
xvfb-run -a -s "-screen 0 ${screen}x24" bash -c '
  dotnet "$1" --data-dir "$2/data" --levels "$2" --pref CurrentLevel=2 --pref WindowWidth=540 --pref WindowHeight=960 --script "$3" 2>/dev/null &
  game=$!
  for _ in $(seq 300); do [ -s "$4/pouring.json" ] && break; sleep 0.02; done
  wid=$(xdotool search --name "^Vialora$" | head -1)
  xdotool windowsize "$wid" 1280 720
  for i in 1 2 3; do sleep 0.1; xwd -root -silent | convert xwd:- -crop 1280x720+0+0 +repage "$4/resize_x$i.png" || true; done
  # Then real clicks in the landscape window, where the dump says tubes 1 and 3 are: tube 1 pours into tube 3.
  for _ in $(seq 300); do [ -s "$4/after.json" ] && break; sleep 0.02; done
  read -r x1 y1 x3 y3 < <(python3 -c "import json,sys; t=json.load(open(sys.argv[1]))[\"window\"][\"tubes\"]; print(*t[1], *t[3])" "$4/after.json")
  xdotool mousemove --window "$wid" "$x1" "$y1" click 1 sleep 0.3 mousemove --window "$wid" "$x3" "$y3" click 1
  wait "$game"
' _ "$game" "$work" "$work/resize.txt" "$out"
python3 - "$out" <<'PY'
import json, sys
out = sys.argv[1]
before = json.load(open(f"{out}/pouring.json"))
after = json.load(open(f"{out}/after.json"))
print("while pouring:", before["window"]["layout"], before["window"]["canvas"], "pouring:", before["play.pouring"])
print("after:", after["window"]["layout"], after["window"]["canvas"], after["play.tubes"], "tubes at", after["window"]["tubes"])
clicked = json.load(open(f"{out}/clicked.json"))
ok = after["window"]["layout"] == "landscape" and after["play.tubes"] == [[2, 1, 2], [1, 2, 1, 2], [1], []]
print("the pour landed and the board is laid out in landscape:", ok)
print("after real clicks on tubes 1 and 3:", clicked["play.tubes"])
clicks = clicked["play.tubes"] == [[2, 1, 2], [1, 2, 1], [1], [2]]
print("real clicks at the dumped window pixels poured tube 1 into tube 3:", clicks)
ok = ok and clicks
sys.exit(0 if ok else 1)
PY
