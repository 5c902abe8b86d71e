#!/usr/bin/env bash
# The window bench: publishes the game and a bare Raylib-cs window the same way, then measures
# both under one Xvfb server (see measure.py). Figures, not pass/fail.
#   bench/window/run.sh [--window WxH] [--runs N] [--env NAME=VALUE]
set -euo pipefail
cd "$(dirname "$0")/../.."
out=${NUMBRA_BENCH_OUT:-/tmp/numbra-bench-window}
dotnet publish app -c Release -r linux-x64 -o "$out/game" -v quiet -nologo >/dev/null
dotnet publish bench/window/Bare -c Release -r linux-x64 -o "$out/bare" -v quiet -nologo >/dev/null
exec xvfb-run -a -s "-screen 0 1280x1400x24" python3 bench/window/measure.py "$out/game/numbra" "$out/bare/bare-window" "$@"
