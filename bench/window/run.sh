#!/usr/bin/env bash
# The window bench: publishes the game as ./numbra does (a native program where a C toolchain
# is installed) and a bare Raylib-cs window as any Raylib-cs program is published (precompiled
# .NET), then measures both under one Xvfb server (see measure.py). Figures, not pass/fail.
#   bench/window/run.sh [--native-bare] [--dotnet-game] [--window WxH] [--runs N] [--env NAME=VALUE]
#     --native-bare   the bare window as a native program too
#     --dotnet-game   the game as a precompiled .NET program, as the bare window is
set -euo pipefail
cd "$(dirname "$0")/../.."
out=${NUMBRA_BENCH_OUT:-/tmp/numbra-bench-window}
game_props=(-p:PublishAot=true)
bare_props=()
rest=()
for a in "$@"; do
  case "$a" in
    --native-bare) bare_props=(-p:PublishAot=true) ;;
    --dotnet-game) game_props=() ;;
    *) rest+=("$a") ;;
  esac
done
command -v cc >/dev/null || { game_props=(); bare_props=(); echo "no C toolchain: both as .NET programs" >&2; }
rm -rf "$out/game" "$out/bare"
dotnet publish app -c Release -r linux-x64 "${game_props[@]}" -o "$out/game" -v quiet -nologo >/dev/null
dotnet publish bench/window/Bare -c Release -r linux-x64 "${bare_props[@]}" -o "$out/bare" -v quiet -nologo >/dev/null
echo "game: ${game_props[*]:-.NET, precompiled}; bare window: ${bare_props[*]:-.NET, precompiled}"
exec xvfb-run -a -s "-screen 0 1280x1400x24" python3 bench/window/measure.py "$out/game/numbra" "$out/bare/bare-window" "${rest[@]}"
