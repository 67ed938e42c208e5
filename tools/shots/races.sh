#!/usr/bin/env bash
# Frame-by-frame screenshots of the pour and the board's motion, with the game clock slowed (timescale)
# so that each shot is a short step of game time: a target tapped during the lift, level 2's tube 0
# into tube 2 (the tilted tube near the left edge, the wave on what is left), level 10's extra tube,
# a retry while one tube pours and another is lifted, and an undo with a lifted tube.
# Usage: tools/shots/races.sh [OUT_DIR]
set -euo pipefail
source "$(dirname "$0")/lib.sh" races "$@"
run() {
  rm -rf "$work/data"
  in_window --data-dir "$work/data" --script "$@"
}
shots() { for i in $(seq -w 0 "$2"); do echo "shot $out/$1_$i.png"; echo "wait $3"; done; }

{ echo "wait 0.5"; echo "timescale 0.1"; echo "tap tube 0"; echo "wait 0.03"; echo "tap tube 2"; shots lift 15 0.017; } > "$work/lift.txt"
run "$work/lift.txt" --pref CurrentLevel=1
{ echo "wait 0.5"; echo "tap tube 0"; echo "wait 0.3"; echo "tap tube 2"; echo "timescale 0.25"; shots pour 45 0.1; } > "$work/pour.txt"
run "$work/pour.txt" --pref CurrentLevel=1
{ echo "wait 0.5"; echo "tap tube 1"; echo "wait 0.3"; echo "tap MoreTube"; echo "wait 0.48"; echo "timescale 0.1"; shots extra_tube 15 0.02; } > "$work/extra.txt"
run "$work/extra.txt" --pref CurrentLevel=9
{ echo "wait 0.5"; echo "tap tube 0"; echo "tap tube 2"; echo "wait 0.9"; echo "tap tube 1"; echo "wait 0.3"; echo "timescale 0.1"; echo "tap Retry"; shots retry 11 0.02; } > "$work/retry.txt"
run "$work/retry.txt" --pref CurrentLevel=1
{ echo "wait 0.5"; echo "tap tube 0"; echo "tap tube 2"; echo "wait 4"; echo "tap tube 1"; echo "wait 0.3"; echo "timescale 0.1"; echo "tap Undo"; shots undo 9 0.02; } > "$work/undo.txt"
run "$work/undo.txt" --pref CurrentLevel=1 --pref nUndo=5
rm -rf "$work"
echo "frames in $out"
