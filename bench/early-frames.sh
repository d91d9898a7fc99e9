#!/usr/bin/env bash
# The first seconds as a player sees them, on few cores: the game is started on 1, 2 and 4 cores
# (taskset; software OpenGL gets as many threads), runs 362 frames of its home screen and quits.
# Every display frame's moment on screen is stamped with the game frames run by then
# (SKITTER_FRAME_STAMP=all), and three figures come out of each launch:
#   - the longest time between two display frames in the first two seconds after launch (the frame
#     budget is 16.7 ms; a stall after the first frame shows here, not in the start-up benchmark);
#   - how far the wall clock at game frame 362 runs behind the game's own time (361 frames of 1/60 s
#     after the first);
#   - the quit: from the last frame shown to the process's end (the game writes its stamps then,
#     kept in memory till the window closes, so stamping never lengthens a frame).
# Each figure is the median over the launches, with the worst beside it.
#
#   bench/early-frames.sh [RUNS] [CORES...]    RUNS launches per core count (default 5), cores 1 2 4
#   EARLY_JSON=out.json bench/early-frames.sh  also write the rows as JSON (bench/all.sh)
#   CORES=0-3 bench/early-frames.sh            take the cores from this list (taskset's form) instead of
#                                              the script's own affinity: 1 core is the list's first, and so on
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
shift || true
cores=("$@")
[ ${#cores[@]} -gt 0 ] || cores=(1 2 4)

. bench/common.sh
on_display early-frames.sh "$runs" "${cores[@]}"
command -v taskset >/dev/null || { echo "early-frames.sh: needs taskset" >&2; exit 2; }
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
build_release early src/Game
game=src/Game/bin/Release/net10.0/Skitter
data=$(mktemp -d)
stamps=$(mktemp -d)
trap 'rm -rf "$data" "$stamps"' EXIT

# The cores of this process's own affinity, so a caller's taskset is kept to (or those CORES names).
mapfile -t mine < <(CORES="${CORES:-}" python3 -c '
import os
wanted = os.environ["CORES"]
if wanted:
    cores = set()
    for part in wanted.split(","):
        a, _, b = part.partition("-")
        cores.update(range(int(a), int(b or a) + 1))
else:
    cores = os.sched_getaffinity(0)
print("\n".join(map(str, sorted(cores))))')
for n in "${cores[@]}"; do
  [ "$n" -le ${#mine[@]} ] || { echo "early-frames.sh: $n cores asked, ${#mine[@]} given" >&2; exit 2; }
  list=$(IFS=,; echo "${mine[*]:0:$n}")
  for ((i = 0; i <= runs; i++)); do   # run 0 warms the disk cache and is not counted
    start=${EPOCHREALTIME/[.,]/}
    LP_NUM_THREADS=$n SKITTER_FRAME_STAMP=all taskset -c "$list" "$game" --frames 362 --data-dir "$data" >"$stamps/$n-$i.txt" 2>/dev/null \
      || { echo "early-frames.sh: the game failed on $n cores" >&2; exit 1; }
    end=${EPOCHREALTIME/[.,]/}
    [ "$i" -eq 0 ] && continue
    echo "$start $end" >"$stamps/$n-$i.times"
  done
done

python3 - "$stamps" "$runs" "${cores[@]}" <<'PY'
import json, os, statistics, sys
folder, runs, cores = sys.argv[1], int(sys.argv[2]), [int(c) for c in sys.argv[3:]]
budget = 1000 / 60
rows = []
print(f"early frames: {runs} launches per core count, 362 frames of the home screen each, frame budget {budget:.1f} ms")
print(f"{'cores':>5}  {'longest frame, first 2 s (ms)':>30}  {'behind at frame 362 (ms)':>25}  {'quit (ms)':>16}")
for n in cores:
    longest, behind, quit = [], [], []
    for i in range(1, runs + 1):
        start, end = (int(x) for x in open(f"{folder}/{n}-{i}.times").read().split())
        shown = []   # (game frames run so far, moment on screen) for every display frame
        for line in open(f"{folder}/{n}-{i}.txt"):
            p = line.split()
            if len(p) == 5 and p[0] == "frame" and p[2] == "presented":
                shown.append((int(p[1]), int(p[4])))
        moments = [t for _, t in shown]
        early = [b - a for a, b in zip(moments, moments[1:]) if a - start <= 2_000_000]
        longest.append(max(early) / 1000 if early else float("nan"))
        first = shown[0][1]
        frame, at = next(((g, t) for g, t in shown if g >= 362), shown[-1])
        behind.append(((at - first) - (frame - 1) * 1e6 / 60) / 1000)
        quit.append((end - moments[-1]) / 1000)
    m = lambda v: f"{statistics.median(v):8.1f} (worst {max(v):7.1f})"
    print(f"{n:>5}  {m(longest):>30}  {m(behind):>25}  {m(quit):>16}")
    rows.append({"Bench": "early-frames", "Measure": f"longest frame of the first 2 s on {n} core{'s' if n > 1 else ''} (median of {runs})",
                 "Value": statistics.median(longest), "Unit": "ms", "Op": "<=", "Target": round(2 * budget, 1),
                 "Met": statistics.median(longest) <= 2 * budget})
    rows.append({"Bench": "early-frames", "Measure": f"wall clock behind frame time at frame 362 on {n} core{'s' if n > 1 else ''}",
                 "Value": statistics.median(behind), "Unit": "ms", "Op": "<=", "Target": 500, "Met": statistics.median(behind) <= 500})
    rows.append({"Bench": "early-frames", "Measure": f"quit, last frame to the process's end, on {n} core{'s' if n > 1 else ''}",
                 "Value": statistics.median(quit), "Unit": "ms", "Op": "<=", "Target": 100, "Met": statistics.median(quit) <= 100})
if os.environ.get("EARLY_JSON"):
    with open(os.environ["EARLY_JSON"], "w") as f:
        json.dump(rows, f, indent=1)
PY
