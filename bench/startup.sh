#!/usr/bin/env bash
# Start-up benchmark: from process start to the first frame on screen, and to the process's end,
# for (a) the bare window library opening a window and presenting one frame (bench/MinimalWindow),
# (b) the engine's window host doing the same with a small scene (bench/HostStartup) and
# (c) the game itself (src/Game, `Skitter --frames 1`, which prints the moment of its first frame when
# SKITTER_FRAME_STAMP=1 is set) and (d) a raw program of the window library alone showing the game's
# first picture (the arena, the player and its shadow, decoded on other threads while the window
# opens: bench/MinimalWindow --picture), which is what any program drawing that picture pays.
# The four run in turn, a b c d a b c d ..., after one warm-up each, so a drift of the machine's speed
# touches all alike; the ratios are taken run by run and their medians printed.
#
#   bench/startup.sh [RUNS]                   RUNS rounds (default 15)
#   HOST_ARGS="--no-audio" bench/startup.sh   extra arguments for the host program
#   GAME_ARGS="--seed 3" bench/startup.sh     extra arguments for the game
#   STARTUP_JSON=out.json bench/startup.sh    also write the game's figure against its target as JSON (bench/all.sh)
#   TIMELINE=1 bench/startup.sh               then where the game's time goes: the median moment of each
#                                             start-up step over 9 more runs (SKITTER_STARTUP_TIMELINE)
#
# Without a display it re-runs itself under a virtual X server (xvfb-run). Software OpenGL speed
# follows the core count, so LP_NUM_THREADS is pinned (default 4). The game keeps its save file
# in a temporary folder, so the run leaves the player's own saves alone.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-15}

. bench/common.sh
on_display startup.sh "$@"
export LP_NUM_THREADS=${LP_NUM_THREADS:-4}
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

build_release startup bench/MinimalWindow bench/HostStartup src/Game
bare=bench/MinimalWindow/bin/Release/net10.0/Skitter.MinimalWindow
host=bench/HostStartup/bin/Release/net10.0/Skitter.HostStartup
game=src/Game/bin/Release/net10.0/Skitter
data=$(mktemp -d)
rows=$(mktemp)
trap 'rm -rf "$rows" "$data"' EXIT
read -r -a host_args <<<"${HOST_ARGS:-}"
read -r -a game_args <<<"--frames 1 --data-dir $data ${GAME_ARGS:-}"
export SKITTER_FRAME_STAMP=1

# One run: prints "<ms to first frame> <ms to exit>"; the program prints the moment its frame was shown.
measure() {
  local start end out shown
  start=${EPOCHREALTIME/[.,]/}
  out=$("$@" 2>/dev/null) || { echo "startup.sh: '$*' failed" >&2; exit 1; }
  end=${EPOCHREALTIME/[.,]/}
  shown=$(sed -n 's/^first frame presented at \([0-9]*\)$/\1/p' <<<"$out")
  [ -n "$shown" ] || { echo "startup.sh: '$*' printed no frame stamp" >&2; exit 1; }
  awk -v s="$start" -v f="$shown" -v e="$end" 'BEGIN { printf "%.1f %.1f\n", (f - s) / 1000, (e - s) / 1000 }'
}

measure "$bare" >/dev/null
measure "$host" "${host_args[@]}" >/dev/null
measure "$game" "${game_args[@]}" >/dev/null
measure "$bare" --picture src/Game/resources >/dev/null
for ((i = 0; i < runs; i++)); do
  read -r af ae < <(measure "$bare")
  read -r bf be < <(measure "$host" "${host_args[@]}")
  read -r cf ce < <(measure "$game" "${game_args[@]}")
  read -r df de < <(measure "$bare" --picture src/Game/resources)
  echo "$af $ae $bf $be $cf $ce $df $de" >>"$rows"
done

. bench/spread.sh
stats() { # a column of $rows, or the ratio of two columns run by run -> "min median max"
  awk -v c="$1" -v d="${2:-0}" '{ printf "%.6f\n", d ? $c / $d : $c }' "$rows" | spread
}
echo "start-up, $runs rounds, LP_NUM_THREADS=$LP_NUM_THREADS, $(nproc) cores; host args: ${HOST_ARGS:-none}; game args: ${game_args[*]}"
printf "%-36s %8s %8s %8s\n" "" min median max
printf "%-36s %s\n" "bare library, to first frame (ms)" "$(stats 1)"
printf "%-36s %s\n" "window host, to first frame (ms)" "$(stats 3)"
printf "%-36s %s\n" "game, to first frame (ms)" "$(stats 5)"
printf "%-36s %s\n" "raw picture, to first frame (ms)" "$(stats 7)"
printf "%-36s %s\n" "ratio host/bare, to first frame" "$(stats 3 1)"
printf "%-36s %s\n" "ratio game/bare, to first frame" "$(stats 5 1)"
printf "%-36s %s\n" "ratio raw picture/bare, first frame" "$(stats 7 1)"
printf "%-36s %s   target <= 1.10\n" "ratio game/raw picture, first frame" "$(stats 5 7)"
printf "%-36s %s\n" "bare library, whole process (ms)" "$(stats 2)"
printf "%-36s %s\n" "window host, whole process (ms)" "$(stats 4)"
printf "%-36s %s\n" "game, whole process (ms)" "$(stats 6)"
printf "%-36s %s\n" "ratio host/bare, whole process" "$(stats 4 2)"
printf "%-36s %s\n" "ratio game/bare, whole process" "$(stats 6 2)"

if [ -n "${STARTUP_JSON:-}" ]; then
  # The yardstick is the raw program showing the same first picture: no program drawing it gets
  # nearer the bare window than that one (see bench/MinimalWindow).
  read -r _ game_ms _ <<<"$(stats 5)"
  read -r _ picture_ms _ <<<"$(stats 7)"
  read -r _ ratio _ <<<"$(stats 5 7)"
  met=$(awk -v r="$ratio" 'BEGIN { print (r <= 1.1) ? "true" : "false" }')
  mkdir -p "$(dirname "$STARTUP_JSON")"
  cat >"$STARTUP_JSON" <<JSON
[{"Bench":"startup","Measure":"ratio game / raw picture program, to first frame (median of $runs, interleaved)","Value":$ratio,"Unit":"x","Op":"<=","Target":1.1,"Met":$met,"Ours":$game_ms,"Baseline":$picture_ms,"FigureUnit":"ms"}]
JSON
fi

if [ "${TIMELINE:-0}" = 1 ]; then
  marks=$(mktemp)
  for ((i = 0; i < 9; i++)); do
    start=${EPOCHREALTIME/[.,]/}
    SKITTER_STARTUP_TIMELINE=1 "$game" "${game_args[@]}" 2>&1 >/dev/null | sed -n "s/^startup \([0-9]*\) \([0-9]*\) \(.*\)$/$i $start \1 \2 \3/p" >>"$marks"
  done
  echo
  echo "where the game's time goes (median of 9 runs, ms from the process's start; thread 1 is the main thread):"
  python3 - "$marks" <<'PY'
import statistics, sys
steps = {}
for line in open(sys.argv[1]):
    run, start, at, thread, step = line.rstrip("\n").split(" ", 4)
    steps.setdefault((thread == "1", step), []).append((int(at) - int(start)) / 1000)
for (main, step), times in sorted(steps.items(), key=lambda kv: statistics.median(kv[1])):
    print(f"  {statistics.median(times):7.1f}  {'main ' if main else 'other'}  {step}")
PY
  rm -f "$marks"
fi
