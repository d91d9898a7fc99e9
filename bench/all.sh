#!/usr/bin/env bash
# Every benchmark, then one table of their figures against their targets:
# measure, ours, baseline, ratio, target, met or not. The table is also written as JSON
# (bench/out/all.json, with the machine and the time) for comparing runs.
#
#   bench/all.sh                    everything (a few minutes)
#   STARTUP_RUNS=31 bench/all.sh    more rounds of the start-up benchmark (default 15)
#
# Without a display it re-runs itself under a virtual X server (xvfb-run), so the window benchmarks
# run too; software OpenGL's speed follows its thread count, so LP_NUM_THREADS is pinned (default 4).
set -uo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  command -v xvfb-run >/dev/null || { echo "all.sh: no display and no xvfb-run" >&2; exit 2; }
  exec xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" "$0" "$@"
fi
export LP_NUM_THREADS=${LP_NUM_THREADS:-4}
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
out=bench/out
mkdir -p "$out"

dotnet build bench -c Release -nologo -v quiet >"$out/build.log" 2>&1 \
  || { grep -E ' error ' "$out/build.log" | sort -u | head -n 20; exit 1; }
# The runner exits 1 when a target is missed: the table says which, so carry on.
dotnet bench/bin/Release/net10.0/Skitter.Bench.dll --json "$out/bench.json" | tee "$out/bench.txt"
STARTUP_JSON="$out/startup.json" bench/startup.sh "${STARTUP_RUNS:-15}" | tee "$out/startup.txt"
echo
python3 bench/table.py "$out/all.json" "$out/bench.json" "$out/startup.json" | tee "$out/table.txt"
