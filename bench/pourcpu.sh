#!/usr/bin/env bash
# CPU per frame (process, all threads) with four pours running, on 16 and 36 tubes (bench/levels/16, bench/levels/36),
# beside a bare raylib window (bench/BareWindow) drawing empty frames, runs alternating, under Xvfb, every frame drawn
# (VIALORA_IDLE=0). Prints each round, then the medians and the ratios game / bare.
# Usage: bench/pourcpu.sh [ROUNDS] [OUT_DIR]. GAME_ROOT=DIR runs the game built in another checkout (a before/after);
# extra environment (VIALORA_LAYER_CACHE=0, ...) passes through to the game.
set -euo pipefail
cd "$(dirname "$0")/.."
ROUNDS="${1:-3}"
. bench/windowed.sh
LEVELS="$PWD/bench/levels"

out="${2:-$work}"
mkdir -p "$out"
echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg)"

# Pairs 0-1, 2-3, 4-5, 6-7 pour a run of three layers back and forth, four pours at a time; the dump's perf covers
# the last 600 frames.
pours_script "$work/pours.txt" "$work/pours.json"

field() { python3 -c 'import json,sys; d=json.load(open(sys.argv[1])); print(eval(sys.argv[2], {"d": d}))' "$@"; }
: > "$out/runs.tsv"
for i in $(seq "$ROUNDS"); do
  row=""
  for tubes in 16 36; do
    bcpu="$("${XVFB[@]}" "$BARE" frames 600 2>/dev/null | sed -n 's/^cpuMsPerFrame //p')"
    rm -rf "$work/data"
    VIALORA_IDLE=0 "${XVFB[@]}" "$GAME" --data-dir "$work/data" --levels "$LEVELS/$tubes" --pref CurrentLevel=3 --pref nUndo=5 \
      --script "$work/pours.txt" >/dev/null 2>"$work/game.err" || { echo "game run failed:" >&2; cat "$work/game.err" >&2; exit 1; }
    gcpu="$(field "$work/pours.json" 'd["perf"]["cpuMsPerFrame"]')"
    gframe="$(field "$work/pours.json" 'd["perf"]["frameMs"]["median"]')"
    refused="$(field "$work/pours.json" 'sum(1 for e in d["log"] if e["message"] in ("color is not match", "this tube is empty", "target is full", "the board is being laid out; pour refused"))')"
    [ "$refused" = 0 ] || echo "warning: $refused taps refused on $tubes tubes: the pours went out of step" >&2
    printf 'round %d, %d tubes: CPU per frame bare %6.2f ms, game %6.2f ms (frame %5.2f ms)\n' "$i" "$tubes" "$bcpu" "$gcpu" "$gframe"
    row="$row$bcpu	$gcpu	"
  done
  echo "${row%	}" >> "$out/runs.tsv"
done
python3 - "$out/runs.tsv" <<'PY'
import statistics, sys
rows = [list(map(float, l.split("\t"))) for l in open(sys.argv[1]) if l.strip()]
b16, g16, b36, g36 = [statistics.median(c) for c in zip(*rows)]
print(f"\nmedians of {len(rows)} rounds, CPU per frame (all threads) with four pours, 540 x 960")
print(f"  16 tubes   bare {b16:6.2f} ms   game {g16:6.2f} ms   ratio {g16 / b16:5.2f}")
print(f"  36 tubes   bare {b36:6.2f} ms   game {g36:6.2f} ms   ratio {g36 / b36:5.2f}")
PY
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
