#!/usr/bin/env bash
# The window bench: publishes the game as ./numbra does (a native program where a C toolchain
# is installed) and a bare Raylib-cs window the same way, then measures both beside TuxMath (the
# Debian package `tuxmath`, another arithmetic game) under one Xvfb server (see measure.py).
# Figures, not pass/fail.
#   bench/window/run.sh [--dotnet-game] [--dotnet-bare] [--window WxH] [--runs N] [--env NAME=VALUE] [--no-tuxmath]
#     --dotnet-game   the game as a precompiled .NET program
#     --dotnet-bare   the bare window as a precompiled .NET program
set -euo pipefail
cd "$(dirname "$0")/../.."
out=${NUMBRA_BENCH_OUT:-/tmp/numbra-bench-window}
game_props=(-p:PublishAot=true)
bare_props=(-p:PublishAot=true)
rest=()
for a in "$@"; do
  case "$a" in
    --dotnet-game) game_props=() ;;
    --dotnet-bare) bare_props=() ;;
    *) rest+=("$a") ;;
  esac
done
command -v cc >/dev/null || { game_props=(); bare_props=(); echo "no C toolchain: both as .NET programs" >&2; }
rm -rf "$out/game" "$out/bare"
dotnet publish app -c Release -r linux-x64 "${game_props[@]}" -o "$out/game" -v quiet -nologo >/dev/null
dotnet publish bench/window/Bare -c Release -r linux-x64 "${bare_props[@]}" -o "$out/bare" -v quiet -nologo >/dev/null
echo "game: ${game_props[*]:-.NET, precompiled}; bare window: ${bare_props[*]:-.NET, precompiled}"
exec xvfb-run -a -s "-screen 0 1280x1400x24" python3 bench/window/measure.py "$out/game/numbra" "$out/bare/bare-window" "${rest[@]}"
