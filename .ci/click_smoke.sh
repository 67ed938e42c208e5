#!/usr/bin/env bash
# Run inside an X display: level 1 poured by real clicks, each press held 3 ms (a quick touchpad tap).
# Usage: click_smoke.sh GAME_DLL OUT_DIR
set -euo pipefail
dll=$1 out=$2
cat > "$out/click.txt" <<SCRIPT
wait 1
dump $out/before.json
wait 8
shot $out/clicked.png
dump $out/after.json
quit
SCRIPT
dotnet "$dll" --data-dir "$out/click-data" --script "$out/click.txt" &
game=$!
for _ in $(seq 200); do [ -s "$out/before.json" ] && break; sleep 0.1; done
[ -s "$out/before.json" ] || { echo "click smoke: the game wrote no dump"; kill "$game" 2>/dev/null; exit 1; }
wid=$(xdotool search --name '^Vialora$' | head -1)
# Where to click each tube, in window units, is in the dump.
read -r x0 y0 x1 y1 < <(python3 -c 'import json,sys; t=json.load(open(sys.argv[1]))["window"]["tubes"]; print(*t[0], *t[1])' "$out/before.json")
xdotool mousemove --window "$wid" "$x0" "$y0" mousedown 1 sleep 0.003 mouseup 1
sleep 0.3
xdotool mousemove --window "$wid" "$x1" "$y1" mousedown 1 sleep 0.003 mouseup 1
wait "$game"
python3 - "$out/after.json" <<'PY'
import json, sys
d = json.load(open(sys.argv[1]))
tubes = d["play.tubes"]
if tubes != [[], [1, 1, 1, 1]]:
    sys.exit(f"click smoke: two 3 ms clicks did not pour level 1: tubes {tubes}")
print("click smoke: two 3 ms clicks poured level 1")
PY
