#!/usr/bin/env bash
# What a still screen costs: the game on its home screen against the game in a round (the
# autoplayer playing), in processor time (all the process's threads, software OpenGL's included,
# between 5 s and 13 s after launch), and the home screen's resident memory against a raw window
# program's (bench/MinimalWindow --hold: open, clear, show 60 frames a second) at 10 s.
# The three run in turn, RUNS times, on 4 cores (taskset, the first four this script may use) with
# software OpenGL on 4 threads; medians are printed, with the run-to-run range.
#
#   bench/idle.sh [RUNS]             RUNS rounds (default 3)
#   IDLE_JSON=out.json bench/idle.sh also write the rows as JSON (bench/all.sh)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-3}
. bench/common.sh
on_display idle.sh "$@"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 LP_NUM_THREADS=4
build_release idle bench/MinimalWindow src/Game
game=src/Game/bin/Release/net10.0/Skitter
bare=bench/MinimalWindow/bin/Release/net10.0/Skitter.MinimalWindow
cpus=$(python3 -c 'import os; print(",".join(map(str, sorted(os.sched_getaffinity(0))[:4])))')
rows=$(mktemp)
data=$(mktemp -d)
trap 'rm -rf "$rows" "$data"' EXIT
tick=$(getconf CLK_TCK)

# One launch: prints "<cores used between 5 s and 13 s> <resident MB at 10 s>".
measure() {
  taskset -c "$cpus" "$@" >/dev/null 2>&1 &
  local pid=$! a b rss
  sleep 5; a=$(awk '{ print $14 + $15 }' "/proc/$pid/stat")
  sleep 5; rss=$(awk '/^VmRSS/ { print $2 / 1024 }' "/proc/$pid/status")
  sleep 3; b=$(awk '{ print $14 + $15 }' "/proc/$pid/stat")
  wait "$pid" || true
  awk -v a="$a" -v b="$b" -v t="$tick" -v r="$rss" 'BEGIN { printf "%.4f %.1f\n", (b - a) / t / 8, r }'
}

for ((i = 0; i < runs; i++)); do
  read -r home_cpu home_rss < <(measure "$game" --frames 960 --data-dir "$data")
  read -r round_cpu _ < <(measure "$game" --frames 960 --bot --data-dir "$data")
  read -r _ bare_rss < <(measure "$bare" --hold 16)
  echo "$home_cpu $round_cpu $home_rss $bare_rss" >>"$rows"
done

python3 - "$rows" "$runs" <<'PY'
import json, os, statistics, sys
rows = [list(map(float, l.split())) for l in open(sys.argv[1])]
runs = int(sys.argv[2])
col = lambda i: [r[i] for r in rows]
med = statistics.median
cpu_ratio = [r[0] / r[1] for r in rows]
rss_ratio = [r[2] / r[3] for r in rows]
print(f"idle: {runs} rounds, 4 cores, LP_NUM_THREADS=4 (median, range)")
print(f"  home screen, cores used        {med(col(0)):.3f}  ({min(col(0)):.3f}-{max(col(0)):.3f})")
print(f"  round, cores used              {med(col(1)):.3f}  ({min(col(1)):.3f}-{max(col(1)):.3f})")
print(f"  home / round                   {med(cpu_ratio):.3f}  ({min(cpu_ratio):.3f}-{max(cpu_ratio):.3f})   target <= 0.50")
print(f"  home screen, resident MB       {med(col(2)):.1f}  ({min(col(2)):.1f}-{max(col(2)):.1f})")
print(f"  raw window, resident MB        {med(col(3)):.1f}  ({min(col(3)):.1f}-{max(col(3)):.1f})")
print(f"  home / raw window              {med(rss_ratio):.3f}  ({min(rss_ratio):.3f}-{max(rss_ratio):.3f})   target <= 1.50")
out = [
    {"Bench": "idle", "Measure": f"processor time, home screen / round (median of {runs})", "Value": med(cpu_ratio), "Unit": "x", "Op": "<=", "Target": 0.5,
     "Met": med(cpu_ratio) <= 0.5, "Ours": med(col(0)), "Baseline": med(col(1)), "FigureUnit": "cores"},
    {"Bench": "idle", "Measure": f"resident memory, home screen / raw window (median of {runs})", "Value": med(rss_ratio), "Unit": "x", "Op": "<=", "Target": 1.5,
     "Met": med(rss_ratio) <= 1.5, "Ours": med(col(2)), "Baseline": med(col(3)), "FigureUnit": "MB"},
]
if os.environ.get("IDLE_JSON"):
    json.dump(out, open(os.environ["IDLE_JSON"], "w"), indent=1)
PY
