#!/usr/bin/env bash
# The win panel's score, frame by frame as the stars pop in: a win in par (3 stars) and one with wasted pours (2 stars).
# Usage: tools/shots/stars.sh [OUT_DIR]
set -euo pipefail
source "$(dirname "$0")/lib.sh" stars "$@"
# Seven pours at least; the solver's shortest solution, tubes counted from 0.
echo '{"ids":[2,1,2,1,1,2,1,2,0,0,0,0,0,0,0,0]}' > "$work/lv_15.json"
solution="1 2 0 1 0 2 1 0 1 2 0 1 0 2"
for run in par wasted; do
  {
    echo "wait 0.5"
    set -- $solution
    first=1
    while (($#)); do
      echo "tap tube $1"; echo "tap tube $2"
      # The last pour is won about a second and a half after its taps: the shots below catch the panel coming in.
      if (($# > 2)); then echo "wait 1.2"; else echo "wait 1.3"; fi
      if [[ $run == wasted && $first == 1 ]]; then
        for k in 1 2; do echo "tap Undo"; echo "wait 1.0"; echo "tap tube $1"; echo "tap tube $2"; echo "wait 1.2"; done
      fi
      first=0
      shift 2
    done
    for t in $(seq -w 1 24); do echo "shot $out/${run}_$t.png"; echo "wait 0.08"; done
    echo "wait 2"
    echo "shot $out/${run}_rest.png"
    echo "dump $out/${run}.json"
  } > "$work/s.txt"
  rm -rf "$work/data"
  in_window --data-dir "$work/data" --levels "$work" --script "$work/s.txt" \
    --pref CurrentLevel=14 --pref UserClickMoreTubeLv10=1 --pref nUndo=20
done
echo "written: $out/{par,wasted}_*.png"
