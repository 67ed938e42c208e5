#!/usr/bin/env bash
# Screenshots of boards of several sizes, with one tube lifted, to check the layout by eye.
# Usage: tools/shots/boards.sh [OUT_DIR]
set -euo pipefail
cd "$(dirname "$0")/../.."
out=${1:-shots/boards}
mkdir -p "$out"
out=$(cd "$out" && pwd)
dotnet build src/Vialora -c Release -v q -nologo
levels=$(mktemp -d)
for n in 2 5 9 12 16; do
  ids=""
  empty=$((n > 2 ? 2 : 1))
  for ((i = 0; i < n; i++)); do
    c=$((i % 12 + 1)); d=$(((i + 5) % 12 + 1))
    if ((i >= n - empty)); then run="0,0,0,0"; else run="0,$d,$c,$c"; fi
    ids="$ids${ids:+,}$run"
  done
  echo "{\"ids\":[$ids]}" > "$levels/lv_1.json"
  printf 'wait 0.5\ntap tube 0\nwait 0.4\nshot %s/board_%s.png\ndump %s/board_%s.json\n' "$out" "$n" "$out" "$n" > "$levels/s.txt"
  rm -rf "$levels/data"
  xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet src/Vialora/bin/Release/net10.0/Vialora.dll --data-dir "$levels/data" --levels "$levels" --script "$levels/s.txt" 2>/dev/null
done
echo "written: $out/board_*.png"
