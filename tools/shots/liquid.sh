#!/usr/bin/env bash
# Screenshots of a full tube and a one-layer tube held at tilt steps, to check the liquid by eye.
# Usage: tools/shots/liquid.sh [OUT_DIR]
set -euo pipefail
cd "$(dirname "$0")/../.."
out=${1:-shots/liquid}
mkdir -p "$out"
out=$(cd "$out" && pwd)
dotnet build src/Vialora -c Release -v q -nologo
levels=$(mktemp -d)
# One tube alone on the board, so its tilt about the lip has the screen to itself.
shoot() {
  local name=$1 ids=$2
  echo "{\"ids\":[$ids]}" > "$levels/lv_1.json"
  local script="$levels/$name.txt"
  echo "wait 0.5" > "$script"
  for t in 0 0.5 1 2.25 3 4.5 5; do
    printf 'tilt 0 %s\nframes 2\nshot %s/%s_tilt_%s.png\n' "$t" "$out" "$name" "$t" >> "$script"
  done
  rm -rf "$levels/data"
  xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet src/Vialora/bin/Release/net10.0/Vialora.dll --data-dir "$levels/data" --levels "$levels" --script "$script" 2>/dev/null
}
shoot full 1,2,3,4
shoot one 0,0,0,5
echo "written: $out/{full,one}_tilt_*.png"
