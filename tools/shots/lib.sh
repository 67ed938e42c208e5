# The start every screenshot script shares. Source it as: source "$(dirname "$0")/lib.sh" NAME "$@"
# It moves to the repository root, sets $out to the script's OUT_DIR argument (else shots/NAME) made absolute,
# builds the game in Release, and sets $game (its dll) and $work (a scratch folder).
cd "$(dirname "${BASH_SOURCE[0]}")/../.."
root=$(pwd)
out=${2:-shots/$1}
mkdir -p "$out"
out=$(cd "$out" && pwd)
dotnet build src/Vialora -c Release -v q -nologo
game="$root/src/Vialora/bin/Release/net10.0/Vialora.dll"
work=$(mktemp -d)
screen=1280x1024
# Runs the game with the given arguments on a virtual X screen of $screen; its stderr would only be X noise.
in_window() { xvfb-run -a -s "-screen 0 ${screen}x24" dotnet "$game" "$@" 2>/dev/null; }
