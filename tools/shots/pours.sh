#!/usr/bin/env bash
# Pours in the window: screenshots of two pours into one target, and the frame time of a
# 14-tube board with four pours running against the same board at rest (from the dumps' perf).
# Usage: tools/shots/pours.sh [OUT_DIR]
set -euo pipefail
cd "$(dirname "$0")/../.."
out=${1:-shots/pours}
mkdir -p "$out"
out=$(cd "$out" && pwd)
dotnet build src/Vialora -c Release -v q -nologo
work=$(mktemp -d)
run() {
  rm -rf "$work/data"
  xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet src/Vialora/bin/Release/net10.0/Vialora.dll --data-dir "$work/data" --levels "$work" --script "$1" 2>/dev/null
}

# Two sources into one target at once.
echo '{"ids":[0,0,1,7, 0,0,1,8, 0,0,0,1, 0,0,7,8]}' > "$work/lv_1.json"
printf '%s\n' "wait 0.5" "tap tube 0" "tap tube 2" "wait 0.25" "tap tube 1" "tap tube 2" \
  "wait 0.6" "shot $out/two_into_one_a.png" "wait 0.5" "shot $out/two_into_one_b.png" \
  "wait 0.5" "shot $out/two_into_one_c.png" > "$work/two.txt"
run "$work/two.txt"

# Fourteen tubes; pairs 0-1, 2-3, 4-5, 6-7 pour back and forth, four pours at a time.
echo '{"ids":[0,0,1,1, 0,0,1,1, 0,0,2,2, 0,0,2,2, 0,0,3,3, 0,0,3,3, 0,0,4,4, 0,0,4,4, 0,0,0,5, 0,0,0,5, 0,0,0,6, 0,0,0,6, 0,0,0,0, 0,0,0,0]}' > "$work/lv_1.json"
printf '%s\n' "wait 11" "dump $out/rest.json" > "$work/rest.txt"
run "$work/rest.txt"
{
  echo "wait 0.5"
  for round in 1 2 3; do
    echo "tap tube 0"; echo "tap tube 1"; echo "tap tube 2"; echo "tap tube 3"
    echo "tap tube 4"; echo "tap tube 5"; echo "tap tube 6"; echo "tap tube 7"
    [ "$round" = 1 ] && { echo "wait 1.2"; echo "shot $out/four_pours.png"; echo "wait 3.3"; } || echo "wait 4.5"
    echo "tap tube 1"; echo "tap tube 0"; echo "tap tube 3"; echo "tap tube 2"
    echo "tap tube 5"; echo "tap tube 4"; echo "tap tube 7"; echo "tap tube 6"
    echo "wait 6.2"
  done
  echo "dump $out/pours.json"
} > "$work/pours.txt"
run "$work/pours.txt"
python3 - "$out" <<'PY'
import json, sys
out = sys.argv[1]
for name in ("rest", "pours"):
    f = json.load(open(f"{out}/{name}.json"))["perf"]["frameMs"]
    print(f"{name:6s} frame ms over the last 600 frames: median {f['median']:.2f}, p99 {f['p99']:.2f}")
PY
