#!/usr/bin/env bash
# The ball-sort edge cases as headless scripts on the fixture levels in tools/shots/ballsort/levels;
# prints the ball-sort part of each dump. Usage: tools/shots/ballsort_edges.sh [OUT_DIR]
set -euo pipefail
source "$(dirname "$0")/lib.sh" ballsort "$@"
levels="$root/tools/shots/ballsort/levels"
run() { # script level
  rm -rf "$out/data"
  (cd "$out" && dotnet "$game" --headless --data-dir "$out/data" --levels "$levels" --pref "level=$2" \
    --script "$root/tools/shots/ballsort/$1.txt")
}
run run_three 1
run one_ball 2
run five_tubes 3
run undo_budget 4
for f in run_three one_ball five_tubes_before five_tubes undo_moves undo_budget undo_spent undo_all; do
  python3 -c "import json,sys; d=json.load(open(sys.argv[1])); b=d['ballsort']; print(sys.argv[2].ljust(18), json.dumps({k: b[k] for k in ('tubes','spare','rows','undos','undoInteractable','stack','lifted')}))" "$out/$f.json" "$f"
done
