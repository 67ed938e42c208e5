#!/usr/bin/env bash
# The pace of play, in game seconds, measured headless from a dump every frame (exact 1/60 s frames):
#  - level 2 (four tubes): a one-layer pour from tube 0 into tube 3 (the far one) and into tube 2;
#    from the tap on the target to the layer landing, to the source home and upright, to undo lit;
#  - level 1: from the tap that makes the winning pour, and from the winning layer landing, to the win
#    panel and to Next shown (active and taking taps; it then slides into place); and whether Enter pressed in
#    the first frame after the panel shows moves on.
# Usage: bench/pace.sh [GAME_DLL]   (default: a Release build of this tree; give another build's dll to compare)
set -euo pipefail
cd "$(dirname "$0")/.."
game=${1:-}
if [ -z "$game" ]; then
  dotnet build src/Vialora -c Release -v q -nologo >/dev/null
  game=src/Vialora/bin/Release/net10.0/Vialora.dll
fi
work=$(mktemp -d /tmp/pace-XXXXXX)
trap 'rm -rf "$work"' EXIT

# run NAME LEVEL SOURCE TARGET FRAMES: select SOURCE, tap TARGET, then a dump every frame.
run() {
  local name=$1 level=$2 src=$3 dst=$4 n=$5 dir="$work/$1"
  mkdir -p "$dir"
  {
    echo "wait 1"
    echo "dump $dir/base.json"
    echo "tap tube $src"
    echo "wait 0.3"
    echo "tap tube $dst"
    echo "dump $dir/tap.json"
    for i in $(seq -w 1 "$n"); do echo "frames 1"; echo "dump $dir/f$i.json"; done
  } > "$dir/script.txt"
  dotnet "$game" --headless --seed 1 --no-telemetry --data-dir "$dir/data" --pref CurrentLevel="$level" \
    --script "$dir/script.txt" >/dev/null 2>&1
}

run far 1 0 3 240
run near 1 0 2 240
run win 0 0 1 400

# Enter pressed in the frame after the win panel first shows (the first frame a player can answer it in).
k=$(python3 -c 'import glob,json,sys; fs=sorted(glob.glob(sys.argv[1]+"/win/f*.json")); print(next(i for i,f in enumerate(fs,1) if json.load(open(f))["play.win"]))' "$work")
mkdir -p "$work/enter"
sed -n '1,6p' "$work/win/script.txt" | sed "s|$work/win|$work/enter|" > "$work/enter/script.txt"
printf '%s\n' "frames $k" "key enter" "dump $work/enter/after.json" >> "$work/enter/script.txt"
dotnet "$game" --headless --seed 1 --no-telemetry --data-dir "$work/enter/data" --pref CurrentLevel=0 \
  --script "$work/enter/script.txt" >/dev/null 2>&1

python3 - "$work" <<'PY'
import glob, json, os, sys
work = sys.argv[1]

def frames(name):
    d = os.path.join(work, name)
    load = lambda p: json.load(open(p))
    return load(f"{d}/base.json"), load(f"{d}/tap.json"), [load(p) for p in sorted(glob.glob(f"{d}/f*.json"))]

def first(fs, test, after=None):
    for f in fs:
        if (after is None or f["time"] >= after) and test(f):
            return f["time"]
    return None

def button(f, name):
    return next((b for b in f["buttons"] if b["name"] == name), None)

def pour(name, src, dst):
    base, tap, fs = frames(name)
    t0 = tap["time"]
    n = len(base["play.tubes"][dst])
    landed = first(fs, lambda f: len(f["play.tubes"][dst]) > n)
    home = base["window"]["tubes"][src]
    at_home = lambda f: f["play.pouring"] == 0 and all(abs(a - b) < 0.6 for a, b in zip(f["window"]["tubes"][src], home))
    back = first(fs, at_home, landed)
    undo = first(fs, lambda f: (button(f, "Undo") or {}).get("interactable", False), landed)
    return [x - t0 if x is not None else None for x in (landed, back, undo)]

def win():
    base, tap, fs = frames("win")
    t0 = tap["time"]
    landed = first(fs, lambda f: sum(map(len, f["play.tubes"])) and max(map(len, f["play.tubes"])) == 4)
    panel = first(fs, lambda f: f["play.win"])
    shown = first(fs, lambda f: f["play.win"] and (button(f, "Next") or {}).get("interactable", False))
    return t0, landed, panel, shown

fmt = lambda x: "  -  " if x is None else f"{x:5.2f}"
print("one-layer pour on a 4-tube board (s after the tap on the target)")
print("                       lands   home  undo lit")
for name, src, dst in (("far", 0, 3), ("near", 0, 2)):
    l, h, u = pour(name, src, dst)
    print(f"  tube {src} -> tube {dst}        {fmt(l)}  {fmt(h)}  {fmt(u)}")
t0, landed, panel, shown = win()
print("level 1's winning pour (s)")
print("                       from tap  from landing")
print(f"  winning layer lands   {fmt(landed - t0)}")
for label, x in (("win panel", panel), ("Next shown", shown)):
    print(f"  {label:20s}  {fmt(None if x is None else x - t0)}   {fmt(None if x is None else x - landed)}")
after = json.load(open(os.path.join(work, "enter", "after.json")))
moved = not after["play.win"] and after["play.title"] == "LEVEL 2"
print(f"  Enter in the panel's first frame: {'moved on to level 2' if moved else 'did nothing'}")
PY
