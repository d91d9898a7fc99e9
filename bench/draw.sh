#!/usr/bin/env bash
# Drawing benchmark (bench/DrawBench.cs) in a window: under a virtual X server when there is no
# display, with software GL's thread count pinned (LP_NUM_THREADS, default 4) so runs compare.
#   bench/draw.sh            same as: dotnet run -c Release --project bench -- draw
set -euo pipefail
cd "$(dirname "$0")/.."
export LP_NUM_THREADS=${LP_NUM_THREADS:-4}
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  command -v xvfb-run >/dev/null || { echo "draw.sh: no display and no xvfb-run" >&2; exit 2; }
  exec xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench -- draw "$@"
fi
exec dotnet run -c Release --project bench -- draw "$@"
