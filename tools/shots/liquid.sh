#!/usr/bin/env bash
# Screenshots of a full tube and a one-layer tube held at tilt steps, to check the liquid by eye.
# Usage: tools/shots/liquid.sh [OUT_DIR]
set -euo pipefail
source "$(dirname "$0")/lib.sh" liquid "$@"
# One tube alone on the board, so its tilt about the lip has the screen to itself.
shoot() {
  local name=$1 ids=$2
  echo "{\"ids\":[$ids]}" > "$work/lv_1.json"
  local script="$work/$name.txt"
  echo "wait 0.5" > "$script"
  for t in 0 0.5 1 2.25 3 4.5 5; do
    printf 'tilt 0 %s\nframes 2\nshot %s/%s_tilt_%s.png\n' "$t" "$out" "$name" "$t" >> "$script"
  done
  rm -rf "$work/data"
  in_window --data-dir "$work/data" --levels "$work" --script "$script"
}
shoot full 1,2,3,4
shoot one 0,0,0,5
echo "written: $out/{full,one}_tilt_*.png"
