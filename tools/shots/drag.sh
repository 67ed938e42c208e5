#!/usr/bin/env bash
# A real-window drag under Xvfb with xdotool: on level 2 the mouse is pressed on tube 0, moved in steps to tube 2
# and released there, which pours tube 0's top into tube 2. Screenshots with the button held over tube 2, of the pour and after it; the dumps before and after are checked. Usage: tools/shots/drag.sh [OUT_DIR]
set -euo pipefail
source "$(dirname "$0")/lib.sh" drag "$@"
# The game's own shots stall a frame long enough for raylib to see the press only where the pointer has moved
# on to, so the frames during the drag are taken from the X server (xwd) and the game shoots only at the end.
rm -f "$out/before.json" "$out/after.json"
cat > "$work/drag.txt" <<SCRIPT
wait 1
dump $out/before.json
wait 4
shot $out/drag_after.png
dump $out/after.json
quit
SCRIPT
xvfb-run -a -s "-screen 0 ${screen}x24" bash -c '
  grab() { xwd -root -silent | convert xwd:- -crop "$geom" +repage "$1"; }
  dotnet "$1" --data-dir "$2/data" --pref CurrentLevel=1 --script "$3" 2>/dev/null &
  game=$!
  for _ in $(seq 200); do [ -s "$4/before.json" ] && break; sleep 0.1; done
  wid=$(xdotool search --name "^Vialora$" | head -1)
  eval "$(xdotool getwindowgeometry --shell "$wid")"
  geom="${WIDTH}x${HEIGHT}+${X}+${Y}"
  read -r x0 y0 x2 y2 < <(python3 -c "import json,sys; t=json.load(open(sys.argv[1]))[\"window\"][\"tubes\"]; print(*t[0], *t[2])" "$4/before.json")
  xdotool mousemove --window "$wid" "$x0" "$y0" mousedown 1 sleep 0.1
  for i in 1 2 3 4 5 6 7 8 9 10; do
    xdotool mousemove --window "$wid" $((x0 + (x2 - x0) * i / 10)) $((y0 + (y2 - y0) * i / 10)); sleep 0.04
  done
  grab "$4/drag_held.png"
  xdotool mouseup 1
  sleep 0.25; grab "$4/drag_1.png"
  sleep 0.2; grab "$4/drag_2.png"
  wait "$game"
' _ "$game" "$work" "$work/drag.txt" "$out"
python3 - "$out" <<'PY'
import json, sys
out = sys.argv[1]
before = json.load(open(f"{out}/before.json"))["play.tubes"]
after = json.load(open(f"{out}/after.json"))
print("before:", before)
print("after: ", after["play.tubes"], "pours:", after["play.history"])
ok = after["play.tubes"][2] == before[0][-1:] and after["play.tubes"][0] == before[0][:-1]
print("drag from tube 0 onto tube 2 poured:", ok)
sys.exit(0 if ok else 1)
PY
