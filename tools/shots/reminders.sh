#!/usr/bin/env bash
# A reminder really shown on a desktop: Xvfb, a private session bus and dunst; one run schedules with a fixed
# clock, --post-due-reminders posts the one that fell due, and the screen and dunst's history are saved.
# Needs: apt-get install xvfb dbus-daemon dunst x11-apps imagemagick
# Usage: tools/shots/reminders.sh [OUT_DIR]
set -euo pipefail
source "$(dirname "$0")/lib.sh" reminders "$@"
display=:$((90 + RANDOM % 100))
Xvfb "$display" -screen 0 1280x1024x24 >/dev/null 2>&1 & xvfb=$!
bus=$(dbus-daemon --session --print-address=1 --print-pid=1 --fork --nopidfile)
address=$(sed -n 1p <<<"$bus"); buspid=$(sed -n 2p <<<"$bus")
cleanup() { kill "$dunst" "$buspid" "$xvfb" 2>/dev/null || true; }
trap cleanup EXIT
sleep 1
DISPLAY=$display DBUS_SESSION_BUS_ADDRESS=$address dunst >/dev/null 2>&1 & dunst=$!
sleep 1
vialora="dotnet $game --data-dir $work/data"
printf 'wait 11\ndump %s/scheduled.json\n' "$out" > "$work/s.txt"
DBUS_SESSION_BUS_ADDRESS=$address $vialora --headless --script "$work/s.txt" --now 2030-12-25T14:31:00 --seed 3
DBUS_SESSION_BUS_ADDRESS=$address $vialora --post-due-reminders --now 2030-12-26T15:00:01
sleep 1
xwd -root -silent -display "$display" | convert xwd:- -crop 520x220+760+0 "$out/reminder.png"
DISPLAY=$display DBUS_SESSION_BUS_ADDRESS=$address dunstctl close-all
sleep 0.5
DISPLAY=$display DBUS_SESSION_BUS_ADDRESS=$address dunstctl history > "$out/history.json"
echo "written: $out/reminder.png, $out/history.json, $out/scheduled.json"
