#!/usr/bin/env bash
# Under Xvfb: click to the first changed pixel, the game (a 16-tube board at rest, a click on the first tube lifts
# it; a second click, not measured, puts it down) beside a bare raylib window held at 60 fps whose colour a click
# swaps (bench/BareWindow click). Clicks go through XTest; the screen is read back until it changes
# (bench/clicklatency.py: each press waits for a still window, presses spread evenly over the bare loop's frame).
# Prints the medians, maxima and fastest, and the ratio game / bare. Usage: bench/clicklatency.sh [CLICKS]
# GAME_ROOT=DIR runs the game built in another checkout of the repository.
set -euo pipefail
cd "$(dirname "$0")/.."
N="${1:-20}"
command -v xdotool >/dev/null || { echo "xdotool is missing (apt-get install xdotool)" >&2; exit 2; }
source bench/windowed.sh
mkdir -p "$work/levels"
echo '{"ids":[0,1,1,1, 0,0,0,0, 0,2,2,2, 0,0,0,0, 0,3,3,3, 0,0,0,0, 0,4,4,4, 0,0,0,0, 5,6,5,6, 6,5,6,5, 7,8,7,8, 8,7,8,7, 9,10,9,10, 10,9,10,9, 0,0,2,1, 0,0,4,3]}' > "$work/levels/lv_4.json"
cat > "$work/inner.sh" <<INNER
status=0
"$BARE" click 600 >/dev/null 2>&1 &
pid=\$!
sleep 2
python3 bench/clicklatency.py Vialora 270 480 260 470 20 20 $N > "$work/bare.txt" || status=1
kill \$pid
"$GAME" --data-dir "$work/data" --levels "$work/levels" --pref CurrentLevel=3 --pref nUndo=5 >/dev/null 2>&1 &
pid=\$!
sleep 5
# The first tube's top edge, in the window: the lift moves it.
python3 bench/clicklatency.py Vialora 43 355 23 225 40 40 $N --twice > "$work/game.txt" || status=1
kill \$pid
exit \$status
INNER
echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg)"
status=0
"${XVFB[@]}" bash "$work/inner.sh" || status=$?
python3 - "$work/bare.txt" "$work/game.txt" <<'PY'
import statistics, sys
b = [float(l) for l in open(sys.argv[1]) if l.strip()]
g = [float(l) for l in open(sys.argv[2]) if l.strip()]
if not b or not g:
    sys.exit("no click was measured on one side")
mb, mg = statistics.median(b), statistics.median(g)
print(f"click to first changed pixel, median of {len(b)} / {len(g)}: bare {mb:.1f} ms (max {max(b):.1f}), game {mg:.1f} ms (max {max(g):.1f}), ratio {mg / mb:.2f}")
print(f"fastest: bare {min(b):.1f} ms (a frame drawn and presented, no wait for it), game {min(g):.1f} ms")
PY
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
if [ "$status" != 0 ]; then echo "some presses were not measured (see above)" >&2; exit 1; fi
