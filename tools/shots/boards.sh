#!/usr/bin/env bash
# Screenshots of boards of several sizes, with one tube lifted, to check the layout by eye.
# Usage: tools/shots/boards.sh [OUT_DIR]
set -euo pipefail
source "$(dirname "$0")/lib.sh" boards "$@"
for n in 2 5 9 12 16; do
  ids=""
  empty=$((n > 2 ? 2 : 1))
  for ((i = 0; i < n; i++)); do
    c=$((i % 12 + 1)); d=$(((i + 5) % 12 + 1))
    if ((i >= n - empty)); then run="0,0,0,0"; else run="0,$d,$c,$c"; fi
    ids="$ids${ids:+,}$run"
  done
  echo "{\"ids\":[$ids]}" > "$work/lv_1.json"
  printf 'wait 0.5\ntap tube 0\nwait 0.4\nshot %s/board_%s.png\ndump %s/board_%s.json\n' "$out" "$n" "$out" "$n" > "$work/s.txt"
  rm -rf "$work/data"
  in_window --data-dir "$work/data" --levels "$work" --script "$work/s.txt"
done
echo "written: $out/board_*.png"
