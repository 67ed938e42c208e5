#!/usr/bin/env bash
# Level 2 in a real window under Xvfb, clicked with xdotool at four clicks a second (each press held 10 ms, where the
# dump's window.tubes says the tubes are): the same fourteen taps as tools/shots/brisk/level2_taps.txt. Prints the
# board, the pours and the refusals logged; shots of the kept taps and of the end. Usage: tools/shots/brisk_window.sh [OUT_DIR]
set -euo pipefail
source "$(dirname "$0")/lib.sh" brisk_window "$@"
# GAME=path/to/Vialora.dll measures another build the same way.
game=${GAME:-$game}
rm -f "$out/before.json" "$out/after.json"
printf '%s\n' "wait 1" "dump $out/before.json" "wait 2.6" "shot $out/kept.png" "wait 4" "shot $out/end.png" \
  "dump $out/after.json" "quit" > "$work/brisk.txt"
xvfb-run -a -s "-screen 0 ${screen}x24" bash -c '
  dotnet "$1" --data-dir "$2/data" --pref CurrentLevel=1 --script "$3" 2>/dev/null &
  game=$!
  for _ in $(seq 200); do [ -s "$4/before.json" ] && break; sleep 0.1; done
  wid=$(xdotool search --name "^Vialora$" | head -1)
  read -r -a at < <(python3 -c "import json,sys; print(*sum(json.load(open(sys.argv[1]))[\"window\"][\"tubes\"], []))" "$4/before.json")
  for t in 0 1 0 2 1 3 0 3 1 2 1 3 0 2; do
    xdotool mousemove --window "$wid" "${at[$((2 * t))]}" "${at[$((2 * t + 1))]}" mousedown 1 sleep 0.01 mouseup 1
    sleep 0.24
  done
  wait "$game"
' _ "$game" "$work" "$work/brisk.txt" "$out"
python3 - "$out/after.json" <<'PY'
import json, sys
d = json.load(open(sys.argv[1]))
refusals = ("this tube is empty", "target is full", "color is not match")
logs = [e["message"] for e in d["log"]]
print("board:", d["play.tubes"], "won:", d["play.win"], "pours:", d["play.history"],
      "refusals logged:", sum(m in refusals for m in logs),
      "kept taps dropped or refused:", sum(m.startswith(("kept tap", "tap not kept")) for m in logs))
PY
