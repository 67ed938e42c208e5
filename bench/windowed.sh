# Sourced by the windowed benches: Xvfb, the bare window and the game built in Release, and a scratch folder.
# GAME_ROOT=DIR takes the game from another checkout (a before/after); the bare window is always this one's.
command -v xvfb-run >/dev/null || { echo "xvfb-run is missing (apt-get install xvfb xauth)" >&2; exit 2; }
XVFB=(xvfb-run -a -s "-screen 0 1280x1024x24")
# Both sides in one build mode: the game's Release build is precompiled (ReadyToRun), as players run it, so the
# bare window is published precompiled too.
dotnet publish bench/BareWindow -c Release -r "$(dotnet --info | sed -n 's/^ *RID: *//p' | head -1)" --self-contained false \
  -p:PublishReadyToRun=true -o bench/BareWindow/bin/Release/precompiled -v q -nologo >/dev/null
GAME_ROOT="${GAME_ROOT:-.}"
dotnet build "$GAME_ROOT/src/Vialora" -c Release -v q -nologo >/dev/null
BARE=bench/BareWindow/bin/Release/precompiled/BareWindow
GAME="$GAME_ROOT/src/Vialora/bin/Release/net10.0/Vialora"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# Tubes 0-1, 2-3, 4-5, 6-7 pour a run of three layers back and forth, four pours at a time, then a dump to DUMP.
pours_script() {
  {
    echo "wait 0.5"
    for round in 1 2; do
      for t in 0 1 2 3 4 5 6 7; do echo "tap tube $t"; done
      echo "wait 5"
      for t in 1 0 3 2 5 4 7 6; do echo "tap tube $t"; done
      echo "wait 5"
    done
    echo "dump $2"
  } > "$1"
}
