#!/usr/bin/env bash
# Developer tools: the headless edge-case scripts in tools/shots/devtools/ with their dumps checked, then
# screenshots in a real window (console with Log, Warning, Error and Exception entries, collapse off and on,
# the overlay, the tuning panel after MoveSpeed + 0.5 twice). Usage: tools/shots/devtools.sh [OUT_DIR]
set -euo pipefail
source "$(dirname "$0")/lib.sh" devtools "$@"
# Tube 0 tops 2, tube 1 tops 1, tube 2 is empty: taps give "this tube is empty" and "color is not match".
echo '{"ids":[0,0,2,1, 0,0,1,2, 0,0,0,0]}' > "$work/lv_1.json"

for name in escape collapse step; do
  sed "s|OUT/|$out/|g" "tools/shots/devtools/$name.txt" > "$work/$name.txt"
  rm -rf "$work/data"
  dotnet "$game" --headless --data-dir "$work/data" --levels "$work" --script "$work/$name.txt"
done
python3 - "$out" <<'PY'
import json, sys
out = sys.argv[1]
d = lambda n: json.load(open(f"{out}/{n}.json"))["devtools"]
checks = [
    ("nine Escapes do nothing", d("escape-nine")["console"]["show"] is False),
    ("ten Escapes: nothing yet 2.9 s after the tenth", d("escape-ten-early")["console"]["show"] is False),
    ("ten Escapes: shown 3 s after the tenth", d("escape-ten")["console"]["show"] is True),
    ("collapse off lists all six entries", d("collapse-off")["console"]["listed"] == 6),
    ("collapse on lists False, A, B, A, True", d("collapse-on")["console"]["listed"] == 5),
    ("MoveSpeed + 0.5 twice is 3.4", abs(d("step-twice")["tuning"]["MoveSpeed"] - 3.4) < 1e-5),
    ("a step that is not a number changes nothing", abs(d("step-bad")["tuning"]["MoveSpeed"] - 3.4) < 1e-5),
]
log = json.load(open(f"{out}/step-bad.json"))["log"]
checks.append(("and logs the format error", any(e["type"] == "Exception" and e["message"].startswith("FormatException") for e in log)))
for what, ok in checks: print(("ok   " if ok else "FAIL ") + what)
if not all(ok for _, ok in checks): sys.exit(1)
PY

window() {
  rm -rf "$work/data"
  in_window --data-dir "$work/data" --levels "$work" --script "$1"
}
cat > "$work/console.txt" <<SCRIPT
wait 0.5
key grave
tap tool Console/Clear
tap tool Console/Warnings
key grave
tap tube 2
tap tube 2
shot /proc/no-such-folder/x.png
tap Undo
wait 0.6
key t
tap tube 2
tap tube 2
key grave
frames 5
shot $out/console.png
tap tool Console/Collapse
frames 5
shot $out/console_collapsed.png
SCRIPT
window "$work/console.txt"
cat > "$work/tools.txt" <<SCRIPT
wait 0.5
key f2
key f3
frames 2
tap tool Tuning/MoveSpeed/step
type 0.5
tap tool Tuning/MoveSpeed/+
tap tool Tuning/MoveSpeed/+
wait 1
shot $out/overlay_tuning.png
dump $out/overlay_tuning.json
SCRIPT
window "$work/tools.txt"
python3 -c 'import json,sys; d=json.load(open(sys.argv[1]))["devtools"]; print("window:", d["fps"]["line1"], "|", d["fps"]["line2"], "| MoveSpeed", d["tuning"]["MoveSpeed"])' "$out/overlay_tuning.json"
rm -rf "$work"
echo "screenshots in $out"
