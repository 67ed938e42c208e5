#!/usr/bin/env bash
# Resident memory (VmRSS) of the game against a bare raylib window (bench/BareWindow), both under Xvfb and both read
# the same way: once the first frame is presented, and 10 s after that. The game runs on a fresh data folder with
# --no-telemetry and again with a saved 10,000-pour history; the atlas cache is warm (a run before the first round
# writes it). Also prints the size of the font atlas cache file. Median of N rounds. Usage: bench/memory.sh [N]
set -euo pipefail
cd "$(dirname "$0")/.."
N="${1:-3}"
. bench/windowed.sh
dotnet build bench/Vialora.Bench -c Release -v q -nologo >/dev/null
dotnet bench/Vialora.Bench/bin/Release/net10.0/Vialora.Bench.dll history-store "$work/history" 10000 >/dev/null
printf 'frames 1\ndump %s/first.json\nwait 12\n' "$work" > "$work/hold.script"

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) exit 1; print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
rss() { awk '/^VmRSS/ { print $2 / 1024 }' "/proc/$1/status"; }

# Runs a command under Xvfb that writes its own pid to $work/pid and signals its first frame by creating $2;
# prints "RSS_AT_FIRST_FRAME RSS_10S_LATER" in MB.
measure() {
  local ready="$1"; shift
  rm -f "$work/pid" "$ready"
  "${XVFB[@]}" sh -c 'echo $$ > "$0"; exec "$@"' "$work/pid" "$@" >"$work/out" 2>"$work/err" &
  local job=$!
  for _ in $(seq 600); do [ -s "$ready" ] && [ -s "$work/pid" ] && break; sleep 0.02; done
  [ -s "$ready" ] || { echo "no first frame:" >&2; cat "$work/err" >&2; kill "$job" 2>/dev/null; exit 1; }
  local pid first later
  pid="$(cat "$work/pid")"
  first="$(rss "$pid")"
  sleep 10
  later="$(rss "$pid")"
  wait "$job" || true
  echo "$first $later"
}

# The bare window prints its first frame time on stdout, then holds 10+ s.
bare() { measure "$work/out" "$BARE" hold 12; }
game() {
  local data
  data="$(mktemp -d -p "$work")"
  [ "${1:-}" = "--history" ] && cp "$work/history/prefs.db" "$data/"
  cp -r "$work/cache" "$data/cache" 2>/dev/null || true
  measure "$work/first.json" "$GAME" --data-dir "$data" --no-telemetry --script "$work/hold.script"
}

# Warm the atlas cache once; every measured run starts from a copy of it.
warm="$(mktemp -d -p "$work")"
printf 'frames 2\n' > "$work/warm.script"
"${XVFB[@]}" "$GAME" --data-dir "$warm" --no-telemetry --script "$work/warm.script" >/dev/null 2>&1
[ -d "$warm/cache" ] && cp -r "$warm/cache" "$work/cache"

b1=(); b2=(); g1=(); g2=(); h1=(); h2=()
for i in $(seq "$N"); do
  read -r a c <<<"$(bare)"; b1+=("$a"); b2+=("$c")
  read -r a c <<<"$(game)"; g1+=("$a"); g2+=("$c")
  read -r a c <<<"$(game --history)"; h1+=("$a"); h2+=("$c")
  printf 'run %d: bare %6.1f / %6.1f MB   game %6.1f / %6.1f MB   with history %6.1f / %6.1f MB  (first frame / 10 s later)\n' \
    "$i" "${b1[-1]}" "${b2[-1]}" "${g1[-1]}" "${g2[-1]}" "${h1[-1]}" "${h2[-1]}"
done
m() { printf '%s\n' "$@" | median; }
B1="$(m "${b1[@]}")"; B2="$(m "${b2[@]}")"; G1="$(m "${g1[@]}")"; G2="$(m "${g2[@]}")"; H1="$(m "${h1[@]}")"; H2="$(m "${h2[@]}")"
printf '\nVmRSS, median of %d          first frame     10 s later\n' "$N"
printf '  bare window              %8.1f MB   %8.1f MB\n' "$B1" "$B2"
printf '  game                     %8.1f MB   %8.1f MB   ratio %.2f / %.2f\n' "$G1" "$G2" "$(awk -v a="$G1" -v b="$B1" 'BEGIN{print a/b}')" "$(awk -v a="$G2" -v b="$B2" 'BEGIN{print a/b}')"
printf '  game, 10,000-pour history%8.1f MB   %8.1f MB   ratio %.2f / %.2f\n' "$H1" "$H2" "$(awk -v a="$H1" -v b="$B1" 'BEGIN{print a/b}')" "$(awk -v a="$H2" -v b="$B2" 'BEGIN{print a/b}')"
if [ -d "$work/cache" ]; then
  printf '  font atlas cache file    %8.1f MB\n' "$(find "$work/cache" -name 'font-atlas*' -printf '%s\n' | awk '{ s += $1 } END { print s / 1048576 }')"
fi
