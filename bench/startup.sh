#!/usr/bin/env bash
# Startup cost of the game against a bare raylib window with the same flags: ms from process start to the
# first presented frame, median of N runs each under Xvfb. The game runs twice a round: with its outside
# services on (a remote configuration file, an event collector address nobody answers at) and with
# --no-telemetry; then a third time with a saved board carrying a history of 10,000 pours (made by the bench's
# history-store, 314 keys); then both again as a later start does, with the cache folder a first start leaves
# (the font atlas and the start-up JIT profile). With PHASES=1, each round also runs a traced fresh start and a
# traced later start (VIALORA_STARTUP_TRACE=1) and a bare window printing its own marks, apart from the timed runs,
# and the medians of where the time goes follow: to the code's start, before the window, the window's opening,
# and after it. Usage: [PHASES=1] bench/startup.sh [N]
set -euo pipefail
cd "$(dirname "$0")/.."
N="${1:-5}"
. bench/windowed.sh
dotnet build bench/Vialora.Bench -c Release -v q -nologo >/dev/null
printf 'frames 1\ndump %s/dump.json\n' "$work" > "$work/startup.script"
printf '{"display_banner_ads": false, "game_play_level_logevent_name": 5}\n' > "$work/remote.json"
SERVICES=(--remote-config "$work/remote.json" --analytics-url http://127.0.0.1:9/)
dotnet bench/Vialora.Bench/bin/Release/net10.0/Vialora.Bench.dll history-store "$work/history" 10000 >/dev/null

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) exit 1; print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

# One game run; prints its first presented frame in ms.
game_run() {
  local data
  data="$(mktemp -d -p "$work")"
  if [ "${1:-}" = "--warm" ]; then shift; cp -r "$work/warm/cache" "$data/cache"; fi
  if [ "${1:-}" = "--history" ]; then shift; cp "$work/history/prefs.db" "$data/"; fi
  rm -f "$work/dump.json"
  "${XVFB[@]}" "$GAME" --data-dir "$data" --script "$work/startup.script" "$@" >/dev/null 2>"$work/game.err" \
    || { echo "game run failed:" >&2; cat "$work/game.err" >&2; exit 1; }
  local ms
  ms="$(grep -o '"firstFrameMs": *[0-9.eE+-]*' "$work/dump.json" | sed 's/.*: *//')"
  [ -n "$ms" ] || { echo "no perf.firstFrameMs in the dump" >&2; exit 1; }
  echo "$ms"
}

# A mark of the last traced game run, in ms from the process start.
mark() { sed -n "s/^startup *\([0-9.]*\) ms  $1 .*/\1/p" "$work/game.err" | head -1; }
# The main thread's CPU time at that mark, in ms.
cpu() { sed -n "s/^startup *[0-9.]* ms  $1 .* cpu=\([0-9.]*\) .*/\1/p" "$work/game.err" | head -1; }
# The traced runs' phases, one line each: code start, before the window, the window's opening, after it.
phases_fresh=()
phases_later=()
phases_bare=()
traced_run() {
  local ff
  ff="$(VIALORA_STARTUP_TRACE=1 game_run "$@")"
  awk -v m="$(mark main)" -v i="$(mark 'init window')" -v o="$(mark 'window open')" -v f="$ff" \
    -v ci="$(cpu 'init window')" -v co="$(cpu 'window open')" \
    'BEGIN { printf "%.1f %.1f %.1f %.1f %.1f\n", m, i - m, o - i, f - o, co - ci }'
}

# One start leaves the cache folder that later starts find.
mkdir -p "$work/warm"
"${XVFB[@]}" "$GAME" --data-dir "$work/warm" --script "$work/startup.script" --no-telemetry >/dev/null 2>&1
[ -d "$work/warm/cache" ] || mkdir -p "$work/warm/cache"

bare=()
game=()
warm=()
warmlong=()
quiet=()
long=()
for i in $(seq "$N"); do
  ms="$("${XVFB[@]}" "$BARE" 2>/dev/null | sed -n 's/^firstFrameMs //p')"
  [ -n "$ms" ] || { echo "BareWindow printed no time (run $i)" >&2; exit 1; }
  bare+=("$ms")
  game+=("$(game_run "${SERVICES[@]}")")
  quiet+=("$(game_run --no-telemetry)")
  long+=("$(game_run --history --no-telemetry)")
  warm+=("$(game_run --warm --no-telemetry)")
  warmlong+=("$(game_run --warm --history --no-telemetry)")
  if [ "${PHASES:-0}" = 1 ]; then
    phases_fresh+=("$(traced_run --no-telemetry)")
    phases_later+=("$(traced_run --warm --no-telemetry)")
    phases_bare+=("$("${XVFB[@]}" env PHASES=1 "$BARE" 2>/dev/null | awk '/^firstFrameMs/ { f = $2 } /^phases/ { m = $2; o = $3; c = $4 } END { printf "%.1f %.1f %.1f %.1f %.1f\n", m, 0, o - m, f - o, c }')")
  fi
  printf 'run %d: bare %6.1f ms  game %6.1f ms  --no-telemetry %6.1f ms  history %6.1f ms  later start %6.1f ms  later, history %6.1f ms\n' \
    "$i" "${bare[-1]}" "${game[-1]}" "${quiet[-1]}" "${long[-1]}" "${warm[-1]}" "${warmlong[-1]}"
done

b="$(printf '%s\n' "${bare[@]}" | median)"
g="$(printf '%s\n' "${game[@]}" | median)"
q="$(printf '%s\n' "${quiet[@]}" | median)"
h="$(printf '%s\n' "${long[@]}" | median)"
w="$(printf '%s\n' "${warm[@]}" | median)"
wh="$(printf '%s\n' "${warmlong[@]}" | median)"
spread() { sort -n | awk '{ v[NR] = $1 } END { printf "%.1f-%.1f", v[1], v[NR] }'; }
r() { awk -v g="$1" -v b="$b" 'BEGIN { printf "%.2f", g / b }'; }
printf '\nfirst presented frame, median of %d (range)\n' "$N"
printf '  bare window                     %8.1f ms  (%s)\n' "$b" "$(printf '%s\n' "${bare[@]}" | spread)"
printf '  game, services on               %8.1f ms  (%s)  ratio %s\n' "$g" "$(printf '%s\n' "${game[@]}" | spread)" "$(r "$g")"
printf '  game, --no-telemetry            %8.1f ms  (%s)  ratio %s\n' "$q" "$(printf '%s\n' "${quiet[@]}" | spread)" "$(r "$q")"
printf '  10,000-pour history             %8.1f ms  (%s)  ratio %s\n' "$h" "$(printf '%s\n' "${long[@]}" | spread)" "$(r "$h")"
printf '  later start                     %8.1f ms  (%s)  ratio %s\n' "$w" "$(printf '%s\n' "${warm[@]}" | spread)" "$(r "$w")"
printf '  later start, 10,000-pour history%8.1f ms  (%s)  ratio %s\n' "$wh" "$(printf '%s\n' "${warmlong[@]}" | spread)" "$(r "$wh")"

if [ "${PHASES:-0}" = 1 ]; then
  col() { local k="$1"; shift; printf '%s\n' "$@" | awk -v k="$k" '{ print $k }' | median | xargs printf '%.1f'; }
  printf '\nwhere the time goes, traced runs apart from the timed ones, median of %d (ms)\n' "$N"
  printf '  %-22s %10s %14s %16s %13s %18s\n' "" "code start" "before window" "window opening" "after window" "opening, main CPU"
  for row in bare fresh later; do
    declare -n rows="phases_$row"
    printf '  %-22s %10s %14s %16s %13s %18s\n' "$row" "$(col 1 "${rows[@]}")" "$(col 2 "${rows[@]}")" "$(col 3 "${rows[@]}")" "$(col 4 "${rows[@]}")" "$(col 5 "${rows[@]}")"
  done
fi
