#!/usr/bin/env bash
# Every benchmark, then one table of their figures against their targets:
# measure, ours, baseline, ratio, target, met or not. The table is also written as JSON
# (bench/out/all.json, with the machine and the time) for comparing runs.
#
#   bench/all.sh                    everything (a few minutes)
#   STARTUP_RUNS=15 bench/all.sh    fewer rounds of the start-up benchmark (default 31, interleaved)
#   CLICK_RUNS=9 bench/all.sh       fewer rounds of the launch-to-click benchmark (default 15, interleaved)
#   EARLY_RUNS=3 IDLE_RUNS=1 ...    fewer launches of the early-frames and idle benchmarks (5 and 3)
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
# The headless rounds whose targets are "on one core" get one core from here (the first this script
# may use); the benchmarks never pin themselves. Everything else runs on what the script was given.
bench=bench/bin/Release/net10.0/Skitter.Bench.dll
one=$(python3 -c 'import os; print(min(os.sched_getaffinity(0)))')
mapfile -t others < <(dotnet "$bench" --list | grep -vxE 'busy-arena|stress-round')
taskset -c "$one" dotnet "$bench" busy-arena stress-round --json "$out/one-core.json" | tee "$out/one-core.txt"
dotnet "$bench" "${others[@]}" --json "$out/bench.json" | tee "$out/bench.txt"
STARTUP_JSON="$out/startup.json" bench/startup.sh "${STARTUP_RUNS:-31}" | tee "$out/startup.txt"
CLICK_JSON="$out/click.json" bench/click.sh "${CLICK_RUNS:-15}" | tee "$out/click.txt"
EARLY_JSON="$out/early.json" bench/early-frames.sh "${EARLY_RUNS:-5}" | tee "$out/early.txt"
IDLE_JSON="$out/idle.json" bench/idle.sh "${IDLE_RUNS:-3}" | tee "$out/idle.txt"
MENU_CPU_JSON="$out/menu-cpu.json" bench/menu-cpu.sh "${IDLE_RUNS:-3}" | tee "$out/menu-cpu.txt"
echo
python3 bench/table.py "$out/all.json" "$out/one-core.json" "$out/bench.json" "$out/startup.json" "$out/click.json" "$out/early.json" "$out/idle.json" "$out/menu-cpu.json" | tee "$out/table.txt"
