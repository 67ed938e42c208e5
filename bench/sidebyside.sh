#!/usr/bin/env bash
# The game beside a bare raylib window (bench/BareWindow, same size and flags), runs alternating, under Xvfb:
#   - the first presented frame (ms from process start), also with a saved history of 10,000 pours;
#   - the whole frame (update, draw, the GL's drawing finished, present; not the wait for the next frame: the
#     dump's perf.frameMs, timed the same way in the bare window, both with the frame limiter off) on a 16-tube
#     board at rest, drawn every frame (VIALORA_IDLE=0), and with four pours running on 16 and on 36 tubes;
#   - process CPU (all threads) per frame in those runs (steadier than wall time on a busy machine), and at rest
#     over 10 s with idling on, in each state a player may leave the game in (the board without the test banner,
#     the board with it, no undo left, the tutorial, a stuck board), against the bare window held at 60 fps;
#   - then bench/clicklatency.sh (click to the first changed pixel) and bench/memory.sh (resident memory), so that
#     one run gives every figure (SKIP_CLICK=1, SKIP_MEMORY=1 leave them out).
# Prints each run, then the medians and the ratios game / bare, then one table of every ratio.
# Usage: bench/sidebyside.sh [ROUNDS] [OUT_DIR]
# GAME_ROOT=DIR runs the game built in another checkout of the repository (an older commit, for a before/after).
# FIRST_ONLY=1 measures the first frame alone. The first-frame runs share one data folder, made by a run before
# them, as a player's start after the first finds what the game keeps there (the font atlas).
set -euo pipefail
cd "$(dirname "$0")/.."
ROUNDS="${1:-3}"
. bench/windowed.sh
out="${2:-$work}"
mkdir -p "$out"
echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg)"

# Sixteen tubes; pairs 0-1, 2-3, 4-5, 6-7 pour a run of three layers back and forth, four pours at a time.
# The rest runs measure from 8 s after the start, when what pulses after a press has settled. Level 4: the first levels show a tutorial whose pointing hand never rests; five undos: with none left and a
# rewarded video loaded, the undo button's badge pulses for as long as that lasts; every colour four times: a
# board with no way out shows a pulsing "stuck" ring.
mkdir -p "$work/levels" "$work/stuck"
# Two full tubes whose tops differ and no room anywhere: stuck from the start, its rings shown.
echo '{"ids":[1,2,1,2, 2,1,2,1]}' > "$work/stuck/lv_4.json"
echo '{"ids":[0,1,1,1, 0,0,0,0, 0,2,2,2, 0,0,0,0, 0,3,3,3, 0,0,0,0, 0,4,4,4, 0,0,0,0, 5,6,5,6, 6,5,6,5, 7,8,7,8, 8,7,8,7, 9,10,9,10, 10,9,10,9, 0,0,2,1, 0,0,4,3]}' > "$work/levels/lv_4.json"
printf 'frames 1\ndump %s/first.json\n' "$work" > "$work/first.txt"
printf '{"display_banner_ads": false}\n' > "$work/no-banner.json"
dotnet build bench/Vialora.Bench -c Release -v q -nologo >/dev/null
dotnet bench/Vialora.Bench/bin/Release/net10.0/Vialora.Bench.dll history-store "$work/history" 10000 >/dev/null
printf 'wait 8\ndump %s/rest0.json\nwait 10\ndump %s/rest.json\n' "$work" "$work" > "$work/rest.txt"
pours_script "$work/pours.txt" "$work/pours.json"

# The game's arguments for a state a player may leave it in: the board, the board with no undo left (the pulsing
# badge), the first level's tutorial (the pointing hand), a stuck board (its rings). The test banner is in all but
# the first; pours36 is the 36-tube board of bench/pourcpu.sh.
STATE_ARGS=(--levels "$work/levels" --pref CurrentLevel=3 --pref nUndo=5)
state_args() {
  case "$1" in
    no-banner) STATE_ARGS=(--levels "$work/levels" --pref CurrentLevel=3 --pref nUndo=5 --remote-config "$work/no-banner.json") ;;
    board) STATE_ARGS=(--levels "$work/levels" --pref CurrentLevel=3 --pref nUndo=5) ;;
    pours36) STATE_ARGS=(--levels "$PWD/bench/levels/36" --pref CurrentLevel=3 --pref nUndo=5) ;;
    zero-undo) STATE_ARGS=(--levels "$work/levels" --pref CurrentLevel=3 --pref nUndo=0) ;;
    tutorial) STATE_ARGS=(--pref CurrentLevel=0 --pref nUndo=5) ;;
    stuck) STATE_ARGS=(--levels "$work/stuck" --pref CurrentLevel=3 --pref nUndo=5) ;;
  esac
}
STATES=(no-banner board zero-undo tutorial stuck)
game() { # SCRIPT [ENV...]
  local script="$1"; shift
  local data="$work/data"
  if [ "$script" = "$work/first.txt" ]; then data="$work/first-data"; else rm -rf "$data"; fi
  if [ "${HISTORY:-}" = 1 ]; then
    # The warm font cache of the first-frame runs, and a fresh copy of the saved history (a run saves over it).
    data="$work/history-data"
    rm -rf "$data"
    mkdir -p "$data"
    cp "$work/history/prefs.db" "$data/"
    [ -d "$work/first-data/cache" ] && cp -r "$work/first-data/cache" "$data/cache"
  fi
  env "$@" "${XVFB[@]}" "$GAME" --data-dir "$data" "${STATE_ARGS[@]}" --script "$script" >/dev/null 2>"$work/game.err" \
    || { echo "game run failed ($script):" >&2; cat "$work/game.err" >&2; exit 1; }
}
rest_cpu() { # STATE: prints ms of process CPU a second over 10 s at rest, and the frames drawn in them
  state_args "$1"
  game "$work/rest.txt"
  python3 -c 'import json,sys; a=json.load(open(sys.argv[1])); b=json.load(open(sys.argv[2])); print((b["perf"]["cpuMs"]-a["perf"]["cpuMs"])/(b["realtime"]-a["realtime"]), b["perf"].get("drawnFrames",0)-a["perf"].get("drawnFrames",0))' "$work/rest0.json" "$work/rest.json"
  state_args board
}
field() { python3 -c 'import json,sys; d=json.load(open(sys.argv[1])); print(eval(sys.argv[2], {"d": d}))' "$@"; }

: > "$out/runs.tsv"
game "$work/first.txt"
for i in $(seq "$ROUNDS"); do
  bf="$("${XVFB[@]}" "$BARE" 2>/dev/null | sed -n 's/^firstFrameMs //p')"
  game "$work/first.txt"
  gf="$(field "$work/first.json" 'd["perf"]["firstFrameMs"]')"
  HISTORY=1 game "$work/first.txt"
  gfh="$(field "$work/first.json" 'd["perf"]["firstFrameMs"]')"
  if [ "${FIRST_ONLY:-}" = 1 ]; then
    printf 'round %d: first frame bare %6.1f game %6.1f ms, with the history %6.1f ms\n' "$i" "$bf" "$gf" "$gfh"
    printf '%s\t%s\t%s\n' "$bf" "$gf" "$gfh" >> "$out/first.tsv"
    continue
  fi

  bare_frames="$("${XVFB[@]}" "$BARE" frames 600 2>/dev/null)"
  bframe="$(sed -n 's/^frameMedianMs //p' <<<"$bare_frames")"
  bcpuf="$(sed -n 's/^cpuMsPerFrame //p' <<<"$bare_frames")"
  game "$work/rest.txt" VIALORA_IDLE=0
  grest="$(field "$work/rest.json" 'd["perf"]["frameMs"]["median"]')"
  gcpuf="$(field "$work/rest.json" 'd["perf"]["cpuMsPerFrame"]')"
  game "$work/pours.txt" VIALORA_IDLE=0
  gpours="$(field "$work/pours.json" 'd["perf"]["frameMs"]["median"]')"
  gcpup="$(field "$work/pours.json" 'd["perf"]["cpuMsPerFrame"]')"
  refused="$(field "$work/pours.json" 'sum(1 for e in d["log"] if e["message"] in ("color is not match", "this tube is empty", "target is full", "the board is being laid out; pour refused"))')"
  [ "$refused" = 0 ] || echo "warning: $refused taps refused in the pour run: the pours went out of step" >&2
  state_args pours36
  game "$work/pours.txt" VIALORA_IDLE=0
  state_args board
  gpours36="$(field "$work/pours.json" 'd["perf"]["frameMs"]["median"]')"
  gcpup36="$(field "$work/pours.json" 'd["perf"]["cpuMsPerFrame"]')"

  bhold="$("${XVFB[@]}" "$BARE" hold 10 2>/dev/null | sed -n 's/^cpuMsPerSecond //p')"
  rests=()
  for s in "${STATES[@]}"; do
    read -r c d <<<"$(rest_cpu "$s")"
    rests+=("$c" "$d")
  done
  (IFS=$'\t'; echo "$bf	$gf	$bframe	$grest	$gpours	$bhold	$bcpuf	$gcpuf	$gcpup	$gfh	$gpours36	$gcpup36	${rests[*]}") >> "$out/runs.tsv"
  printf 'round %d: first frame bare %6.1f game %6.1f (history %6.1f) ms | frame bare %5.2f, game at rest %5.2f, 4 pours %5.2f (36 tubes %5.2f) ms | CPU at rest bare %6.1f ms/s, game' \
    "$i" "$bf" "$gf" "$gfh" "$bframe" "$grest" "$gpours" "$gpours36" "$bhold"
  for k in "${!STATES[@]}"; do printf ' %s %.1f ms/s (%s drawn)' "${STATES[$k]}" "${rests[$((2 * k))]}" "${rests[$((2 * k + 1))]}"; done
  echo
done

if [ "${FIRST_ONLY:-}" = 1 ]; then
  python3 -c 'import statistics,sys; r=[list(map(float,l.split())) for l in open(sys.argv[1]) if l.strip()]; b,g,h=[statistics.median(c) for c in zip(*r)]; print(f"\nfirst presented frame, median of {len(r)}: bare {b:.1f} ms, game {g:.1f} ms, ratio {g/b:.2f}; with the history {h:.1f} ms, ratio {h/b:.2f}")' "$out/first.tsv"
  echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
  exit 0
fi
# Click latency and resident memory from their own benches, their figures kept for the table.
: > "$out/more.tsv"
if [ "${SKIP_CLICK:-}" != 1 ]; then
  # A press that changed nothing makes the bench fail: its figures are then left out of the table.
  if bench/clicklatency.sh 20 | tee "$out/click.txt"; then
    sed -n 's/^click to first changed pixel.*: bare \([0-9.]*\) ms.*game \([0-9.]*\) ms.*/click\t\1\t\2/p' "$out/click.txt" >> "$out/more.tsv"
  else
    echo "click to first changed pixel: a press was not measured, left out of the table" >&2
  fi
fi
if [ "${SKIP_MEMORY:-}" != 1 ]; then
  bench/memory.sh "$ROUNDS" | tee "$out/memory.txt"
  bare_rss="$(sed -n 's/^  bare window *\([0-9.]*\) MB.*/\1/p' "$out/memory.txt")"
  game_rss="$(sed -n 's/^  game  *\([0-9.]*\) MB.*/\1/p' "$out/memory.txt")"
  hist_rss="$(sed -n 's/^  game, 10,000-pour history *\([0-9.]*\) MB.*/\1/p' "$out/memory.txt")"
  printf 'rss\t%s\t%s\nrss-history\t%s\t%s\n' "$bare_rss" "$game_rss" "$bare_rss" "$hist_rss" >> "$out/more.tsv"
fi
python3 - "$out/runs.tsv" "$out/more.tsv" <<'PY'
import statistics, sys
rows = [list(map(float, l.split("\t"))) for l in open(sys.argv[1]) if l.strip()]
med = [statistics.median(c) for c in zip(*rows)]
bf, gf, bframe, grest, gpours, bhold, bcpuf, gcpuf, gcpup, gfh, gpours36, gcpup36 = med[:12]
states = ["no-banner", "board", "zero-undo", "tutorial", "stuck"]
print(f"\nmedians of {len(rows)} rounds (16 tubes, 540 x 960)")
print(f"  first presented frame    bare {bf:8.1f} ms    game {gf:8.1f} ms    ratio {gf / bf:5.2f}")
print(f"  whole frame at rest      bare {bframe:8.2f} ms    game {grest:8.2f} ms    ratio {grest / bframe:5.2f}")
print(f"  whole frame, 4 pours     bare {bframe:8.2f} ms    game {gpours:8.2f} ms    ratio {gpours / bframe:5.2f}")
print(f"  CPU per frame at rest    bare {bcpuf:8.2f} ms    game {gcpuf:8.2f} ms    ratio {gcpuf / bcpuf:5.2f}   (process CPU, all threads, drawn every frame)")
print(f"  CPU per frame, 4 pours   bare {bcpuf:8.2f} ms    game {gcpup:8.2f} ms    ratio {gcpup / bcpuf:5.2f}")
rests = []
for k, s in enumerate(states):
    gcpu, gdrawn = med[12 + 2 * k], med[13 + 2 * k]
    rests.append((s, gcpu, gdrawn))
    print(f"  CPU at rest, {s:10s}  bare {bhold:8.1f} ms/s  game {gcpu:8.1f} ms/s  ratio {gcpu / bhold:5.3f}  (10 s, game drew {gdrawn:.0f} frames; bare at 60 fps)")

more = {l.split("\t")[0]: tuple(map(float, l.split("\t")[1:])) for l in open(sys.argv[2]) if l.strip() and "\t\t" not in l and not l.rstrip().endswith("\t")}
table = [
    ("frame at rest (whole frame, drawn every frame)", bframe, grest, "ms"),
    ("frame, 4 pours, 16 tubes", bframe, gpours, "ms"),
    ("frame, 4 pours, 36 tubes", bframe, gpours36, "ms"),
    ("CPU per frame at rest (all threads)", bcpuf, gcpuf, "ms"),
    ("CPU per frame, 4 pours, 16 tubes", bcpuf, gcpup, "ms"),
    ("CPU per frame, 4 pours, 36 tubes", bcpuf, gcpup36, "ms"),
]
labels = {"no-banner": "board, no banner", "board": "board + test banner", "zero-undo": "zero-undo badge", "tutorial": "tutorial hand", "stuck": "stuck rings"}
for s, gcpu, _ in rests:
    table.append((f"CPU at rest, {labels[s]} (vs bare at 60 fps)", bhold, gcpu, "ms/s"))
if "click" in more:
    table.append(("click to first changed pixel", *more["click"], "ms"))
table.append(("first frame", bf, gf, "ms"))
table.append(("first frame, 10,000-pour history", bf, gfh, "ms"))
if "rss" in more:
    table.append(("resident memory at the first frame", *more["rss"], "MB"))
    table.append(("resident memory, 10,000-pour history", *more["rss-history"], "MB"))
print(f"\nevery row, game / bare ({len(rows)} rounds; 540 x 960)")
print(f"  {'':52s} {'bare':>10s} {'game':>10s} {'ratio':>7s}")
for name, b, g, unit in table:
    print(f"  {name:52s} {b:8.2f} {unit:2s} {g:8.2f} {unit:2s} {g / b:7.3f}" if unit != "ms/s" else f"  {name:52s} {b:6.1f} {unit} {g:6.1f} {unit} {g / b:7.3f}")
PY
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
