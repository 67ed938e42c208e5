#!/usr/bin/env bash
# The level list with 300 levels reached, in a real window (Xvfb), every frame drawn: the whole frame's median and
# p99 (update, draw, present) over 600 frames with the list open and scrolled a row every other frame, beside 600
# frames with the list closed at rest; and the cells on screen.
# Usage: bench/levellist.sh [GAME_DLL]   (default: a Release build of this tree)
set -euo pipefail
cd "$(dirname "$0")/.."
game=${1:-}
if [ -z "$game" ]; then
  dotnet build src/Vialora -c Release -v q -nologo >/dev/null
  game=src/Vialora/bin/Release/net10.0/Vialora.dll
fi
work=$(mktemp -d /tmp/levellist-XXXXXX)
trap 'rm -rf "$work"' EXIT
{
  echo "wait 1"
  echo "frames 600"
  echo "dump $work/rest.json"
  echo "tap LevelList"
  echo "key home"
  for i in $(seq 1 150); do echo "key down"; echo "frames 2"; done
  for i in $(seq 1 150); do echo "key up"; echo "frames 2"; done
  echo "dump $work/scroll.json"
} > "$work/script.txt"
prefs=()
for n in $(seq 0 3 297); do prefs+=(--pref "Best.$n=3000012"); done
VIALORA_IDLE=0 xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$game" --data-dir "$work/data" --no-telemetry \
  --pref CurrentLevel=299 "${prefs[@]}" --script "$work/script.txt" >/dev/null 2>&1
python3 - "$work" <<'PY'
import json, sys
w = sys.argv[1]
for name in ("rest", "scroll"):
    d = json.load(open(f"{w}/{name}.json"))
    f = d["perf"]["frameMs"]
    print(f"{name:7s} frame median {f['median']:.2f} ms  p99 {f['p99']:.2f} ms  cells {d['levelList']['cells']}  shown {d['levelList']['shown']}")
PY
