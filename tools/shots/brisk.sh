#!/usr/bin/env bash
# Level 2 played at four taps a second, headless, by tube taps and by the tube keys (tools/shots/brisk/*.txt):
# prints what became of every tap (pours made, refusals logged, taps not acted on) and the board at the end.
# Usage: tools/shots/brisk.sh [GAME_DLL]   (default: a Release build of this tree)
set -euo pipefail
cd "$(dirname "$0")/../.."
root=$(pwd)
game=${1:-}
if [ -z "$game" ]; then
  dotnet build src/Vialora -c Release -v q -nologo >/dev/null
  game=$root/src/Vialora/bin/Release/net10.0/Vialora.dll
fi
game=$(realpath "$game")
work=$(mktemp -d /tmp/brisk-XXXXXX)
trap 'rm -rf "$work"' EXIT
for s in taps keys; do
  mkdir -p "$work/$s"
  (cd "$work/$s" && dotnet "$game" --headless --seed 1 --no-telemetry --data-dir data --pref CurrentLevel=1 \
    --script "$root/tools/shots/brisk/level2_$s.txt" >/dev/null 2>&1)
  python3 - "$work/$s" "$s" <<'PY'
import glob, json, sys
d, name = sys.argv[1], sys.argv[2]
refusals = ("this tube is empty", "target is full", "color is not match")
load = lambda p: json.load(open(p))
dumps = [load(p) for p in sorted(glob.glob(f"{d}/out/tap*.json"))]
end = load(f"{d}/out/end.json")
fates, prev = [], None
for cur in dumps:
    seen = len(prev["log"]) if prev else 0
    new = [e["message"] for e in cur["log"][seen:]]
    was = prev or {"play.selected": -1, "play.history": 0, "play.queued": []}
    if any(m in refusals for m in new): fates.append("refused")
    elif len(cur.get("play.queued", [])) > len(was.get("play.queued", [])): fates.append("kept")
    elif cur["play.history"] > was["play.history"]: fates.append("poured")
    elif cur["play.selected"] != was["play.selected"]: fates.append("picked" if cur["play.selected"] >= 0 else "put down")
    else: fates.append("NOTHING")
    prev = cur
late = [e["message"] for e in end["log"] if e["message"].startswith(("kept tap dropped", "tap not kept"))]
print(f"{name}: " + " ".join(fates))
print(f"  {fates.count('NOTHING')} of {len(fates)} taps did nothing at once; {end['play.history']} pours, "
      f"{sum(e['message'] in refusals for e in end['log'])} refusals logged; kept taps dropped later: {len(late)}; "
      f"won {end['play.win']}; board {end['play.tubes']}")
PY
done
