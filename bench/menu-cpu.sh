#!/usr/bin/env bash
# What a menu that keeps moving costs: the game on its home screen with calmer flashing asked for
# (its hint then breathes, so every display frame is drawn afresh, as while a button eases or a
# dialog fades) against the game in a round (the autoplayer playing), in processor time (all the
# process's threads, software OpenGL's included, between 5 s and 13 s after launch). The two run in
# turn, RUNS times, on up to 4 cores (taskset, the first this script may use) with software OpenGL
# on 4 threads; medians are printed, with the run-to-run range. The target: a menu that keeps moving
# costs no more than playing does.
#
#   bench/menu-cpu.sh [RUNS]              RUNS rounds (default 3)
#   MENU_CPU_JSON=out.json bench/menu-cpu.sh   also write the row as JSON (bench/all.sh)
#   MENU_CPU_GAME=path/to/Skitter bench/menu-cpu.sh   measure another build of the game (a before)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-3}
. bench/common.sh
on_display menu-cpu.sh "$@"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 LP_NUM_THREADS=4
game=${MENU_CPU_GAME:-src/Game/bin/Release/net10.0/Skitter}
if [ -z "${MENU_CPU_GAME:-}" ]; then
  build_release menu-cpu src/Game
fi
cpus=$(python3 -c 'import os; print(",".join(map(str, sorted(os.sched_getaffinity(0))[:4])))')
rows=$(mktemp)
calm=$(mktemp -d)
plain=$(mktemp -d)
trap 'rm -rf "$rows" "$calm" "$plain"' EXIT
tick=$(getconf CLK_TCK)
cat >"$calm/settings.json" <<'JSON'
{ "version": 1, "ints": { "reducedFlashing": 1 }, "strings": {} }
JSON

# One launch: prints the cores it used between 5 s and 13 s.
measure() {
  taskset -c "$cpus" "$@" >/dev/null 2>&1 &
  local pid=$! a b
  sleep 5; a=$(awk '{ print $14 + $15 }' "/proc/$pid/stat")
  sleep 8; b=$(awk '{ print $14 + $15 }' "/proc/$pid/stat")
  wait "$pid" || true
  awk -v a="$a" -v b="$b" -v t="$tick" 'BEGIN { printf "%.4f\n", (b - a) / t / 8 }'
}

for ((i = 0; i < runs; i++)); do
  home=$(measure "$game" --frames 960 --data-dir "$calm")
  round=$(measure "$game" --frames 960 --bot --data-dir "$plain")
  echo "$home $round" >>"$rows"
done

python3 - "$rows" "$runs" "$cpus" <<'PY'
import json, os, statistics, sys
rows = [list(map(float, l.split())) for l in open(sys.argv[1])]
runs, cpus = int(sys.argv[2]), sys.argv[3]
med = statistics.median
home, round_ = [r[0] for r in rows], [r[1] for r in rows]
ratio = [r[0] / r[1] for r in rows]
print(f"menu-cpu: {runs} rounds, cores {cpus}, LP_NUM_THREADS=4 (median, range)")
print(f"  home screen drawn every frame, cores used  {med(home):.3f}  ({min(home):.3f}-{max(home):.3f})")
print(f"  round, cores used                          {med(round_):.3f}  ({min(round_):.3f}-{max(round_):.3f})")
print(f"  home drawn every frame / round             {med(ratio):.3f}  ({min(ratio):.3f}-{max(ratio):.3f})   target <= 1.00")
out = [{"Bench": "menu-cpu", "Measure": f"processor time, home screen drawn every frame / round (median of {runs})", "Value": med(ratio), "Unit": "x",
        "Op": "<=", "Target": 1.0, "Met": med(ratio) <= 1.0, "Ours": med(home), "Baseline": med(round_), "FigureUnit": "cores"}]
if os.environ.get("MENU_CPU_JSON"):
    json.dump(out, open(os.environ["MENU_CPU_JSON"], "w"), indent=1)
PY
