#!/usr/bin/env bash
# Screenshots of the ball-sort screen on the fixture levels of tools/shots/ballsort/levels: the switch from the
# play screen and back, a 3-tube and a 9-tube board, a lifted tube, a completed tube's sparks (several frames)
# the extra tube growing in while the row glides apart, and the solved level with its popup. Needs Xvfb. Usage: tools/shots/ballsort.sh [OUT_DIR]
set -euo pipefail
source "$(dirname "$0")/lib.sh" ballsort "$@"
levels="$root/tools/shots/ballsort/levels"
shot() { # name level script
  printf '%b' "$3" > "$out/$1.txt"
  rm -rf "$out/data"
  in_window --data-dir "$out/data" --levels "$levels" --pref "level=$2" --script "$out/$1.txt"
}
shot switch 5 "wait 0.5\nshot $out/switch_1_play.png\ntap BallSort\nwait 0.5\nshot $out/switch_2_ballsort.png\ntap BallBack\nwait 0.3\nshot $out/switch_3_back.png\ndump $out/switch_back.json\n"
shot three 5 "tap BallSort\nwait 0.5\nshot $out/board_3.png\ntap tube 0\nframes 3\nshot $out/lift_1.png\nwait 0.3\nshot $out/lift_2.png\n"
shot nine 6 "tap BallSort\nwait 0.5\nshot $out/board_9.png\ntap tube 2\nwait 0.3\nshot $out/board_9_lifted.png\n"
shot effects 7 "tap BallSort\nwait 0.5\ntap tube 1\ntap tube 0\nframes 4\nshot $out/filled_1.png\nframes 6\nshot $out/filled_2.png\nframes 12\nshot $out/filled_3.png\nwait 1\ntap tube 3\ntap tube 2\nframes 6\nshot $out/solved_1.png\nwait 0.4\nshot $out/solved_2.png\nwait 1\nshot $out/solved_3.png\ndump $out/solved.json\n"
shot extra 3 "tap BallSort\nwait 0.5\nshot $out/extra_0.png\ntimescale 0.25\ntap BallAddTube\nframes 4\nshot $out/extra_1.png\nframes 6\nshot $out/extra_2.png\nwait 0.5\nshot $out/extra_3.png\n"
echo "written: $out/*.png"
