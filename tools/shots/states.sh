#!/usr/bin/env bash
# Screenshots of fixed scripted states, at a fixed 1/60 s step so that runs can be compared pixel by pixel:
# level 1, a 16-tube board with four pours in flight (two moments), a lifted tube, and the win panel.
# Usage: tools/shots/states.sh OUT_DIR     Compare two runs: tools/shots/states.sh --compare DIR_A DIR_B
set -euo pipefail
cd "$(dirname "$0")/../.."
if [ "${1:-}" = "--compare" ]; then
  a=$2 b=$3 worst=0
  for f in "$a"/*.png; do
    n=$(basename "$f")
    # Pixels whose channels differ by more than 2 of 255 (the eye sees nothing below that), and the largest difference.
    ae=$(compare -metric AE -fuzz 1% "$f" "$b/$n" null: 2>&1 || true)
    pae=$(compare -metric PAE "$f" "$b/$n" null: 2>&1 || true)
    printf '%-20s pixels differing by more than 1%%: %-8s largest channel difference: %s\n' "$n" "$ae" "$pae"
  done
  exit 0
fi
out=${1:?usage: tools/shots/states.sh OUT_DIR}
mkdir -p "$out"
out=$(cd "$out" && pwd)
dotnet build src/Vialora -c Release -v q -nologo >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
run() { # SCRIPT [LEVELS_DIR]
  rm -rf "$work/data"
  local levels=()
  [ -n "${2:-}" ] && levels=(--levels "$2")
  VIALORA_FIXED_STEP=1 xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet src/Vialora/bin/Release/net10.0/Vialora.dll --data-dir "$work/data" --seed 5 "${levels[@]}" --script "$1" 2>/dev/null
}

printf '%s\n' "wait 1" "shot $out/level1.png" "tap tube 0" "tap tube 1" "wait 0.5" "shot $out/level1_pour.png" \
  "wait 5" "shot $out/win_a.png" "wait 2" "shot $out/win.png" > "$work/level1.txt"
run "$work/level1.txt"

mkdir -p "$work/levels"
echo '{"ids":[0,1,1,1, 0,0,0,0, 0,2,2,2, 0,0,0,0, 0,3,3,3, 0,0,0,0, 0,4,4,4, 0,0,0,0, 5,6,5,6, 6,5,6,5, 7,8,7,8, 8,7,8,7, 9,10,9,10, 10,9,10,9, 0,0,0,0, 0,0,0,0]}' > "$work/levels/lv_1.json"
{
  echo "wait 0.5"
  echo "tap tube 8"
  echo "wait 0.5"
  echo "shot $out/lifted16.png"
  echo "tap tube 8"
  echo "wait 0.5"
  for t in 0 1 2 3 4 5 6 7; do echo "tap tube $t"; done
  echo "frames 30"
  echo "shot $out/pours16_a.png"
  echo "frames 40"
  echo "shot $out/pours16_b.png"
  echo "wait 5"
  echo "shot $out/rest16.png"
} > "$work/pours.txt"
run "$work/pours.txt" "$work/levels"
ls "$out"
