# Sourced by the windowed benches: Xvfb, the bare window and the game built in Release, and a scratch folder.
# GAME_ROOT=DIR takes the game from another checkout (a before/after); the bare window is always this one's.
command -v xvfb-run >/dev/null || { echo "xvfb-run is missing (apt-get install xvfb xauth)" >&2; exit 2; }
XVFB=(xvfb-run -a -s "-screen 0 1280x1024x24")
dotnet build bench/BareWindow -c Release -v q -nologo >/dev/null
GAME_ROOT="${GAME_ROOT:-.}"
dotnet build "$GAME_ROOT/src/Vialora" -c Release -v q -nologo >/dev/null
BARE=bench/BareWindow/bin/Release/net10.0/BareWindow
GAME="$GAME_ROOT/src/Vialora/bin/Release/net10.0/Vialora"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
