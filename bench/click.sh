#!/usr/bin/env bash
# Launch to a handled click: the game is launched and its home screen's PLAY button clicked with real
# X input the moment its window appears (bench/LaunchClick, the XTest extension, as xdotool sends it);
# the time runs until the frame on screen in which the button took the press (the game stamps it when
# SKITTER_FRAME_STAMP=click). The yardstick is the raw picture program of bench/startup.sh (the window
# library alone showing the game's first picture: bench/MinimalWindow --picture) to its first frame,
# plus one frame at 60 Hz (16.7 ms): no program can show a click sooner than the frame after its first.
# Both are launched the same way by the same tool, in turn (raw, game, raw, game ...) after one warm-up
# each; the ratios are taken run by run and their medians printed.
#
#   bench/click.sh [RUNS]                 RUNS rounds (default 15)
#   CLICK_JSON=out.json bench/click.sh    also write the figure against its target as JSON (bench/all.sh)
#
# Without a display it re-runs itself under a virtual X server (xvfb-run). LP_NUM_THREADS is pinned
# (default 4). The game keeps its save file in a temporary folder. It takes the cores it is given.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-15}

. bench/common.sh
on_display click.sh "$@"
export LP_NUM_THREADS=${LP_NUM_THREADS:-4}
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

build_release click bench/MinimalWindow bench/LaunchClick src/Game
launch=bench/LaunchClick/bin/Release/net10.0/Skitter.LaunchClick
raw=bench/MinimalWindow/bin/Release/net10.0/Skitter.MinimalWindow
game=src/Game/bin/Release/net10.0/Skitter
data=$(mktemp -d)
rows=$(mktemp)
trap 'rm -rf "$rows" "$data"' EXIT
# The PLAY button's middle, as fractions of the 1080x1920 screen (Dialogs/HomeDialog).
play_x=0.5 play_y=0.677
frame_ms=16.7

raw_run() { "$launch" first-frame "$raw" --picture src/Game/resources | sed -n 's/^first-frame \(.*\)$/\1/p'; }
game_run() { SKITTER_FRAME_STAMP=click "$launch" click "$play_x" "$play_y" "$game" --frames 60 --data-dir "$data" | sed -n 's/^mapped \(.*\) clicked \(.*\) first-frame \(.*\) shown \(.*\)$/\1 \2 \3 \4/p'; }

raw_run >/dev/null
game_run >/dev/null
for ((i = 0; i < runs; i++)); do
  r=$(raw_run)
  g=$(game_run)
  [ -n "$r" ] && [ -n "$g" ] || { echo "click.sh: a run gave no figure (raw '$r', game '$g')" >&2; exit 1; }
  echo "$r $g" >>"$rows"
done

. bench/spread.sh
stats() { # a column of $rows, or ours / (raw + one frame) run by run -> "min median max"
  awk -v c="$1" -v ratio="${2:-0}" -v f="$frame_ms" '{ printf "%.6f\n", ratio ? $5 / ($1 + f) : $c }' "$rows" | spread
}
echo "launch to a handled click, $runs rounds, LP_NUM_THREADS=$LP_NUM_THREADS, $(nproc) cores"
printf "%-44s %8s %8s %8s\n" "" min median max
printf "%-44s %s\n" "raw picture, to first frame (ms)" "$(stats 1)"
printf "%-44s %s\n" "game, window mapped (ms)" "$(stats 2)"
printf "%-44s %s\n" "game, clicked (ms)" "$(stats 3)"
printf "%-44s %s\n" "game, first frame (ms)" "$(stats 4)"
printf "%-44s %s\n" "game, press shown (ms)" "$(stats 5)"
printf "%-44s %s   target <= 1.15\n" "ratio game / (raw first frame + 1 frame)" "$(stats 0 1)"

if [ -n "${CLICK_JSON:-}" ]; then
  read -r _ game_ms _ <<<"$(stats 5)"
  read -r _ raw_ms _ <<<"$(stats 1)"
  read -r _ ratio _ <<<"$(stats 0 1)"
  met=$(awk -v r="$ratio" 'BEGIN { print (r <= 1.15) ? "true" : "false" }')
  baseline=$(awk -v r="$raw_ms" -v f="$frame_ms" 'BEGIN { printf "%.2f", r + f }')
  mkdir -p "$(dirname "$CLICK_JSON")"
  cat >"$CLICK_JSON" <<JSON
[{"Bench":"click","Measure":"launch to a handled click: game / (raw picture program's first frame + one frame), median of $runs, interleaved","Value":$ratio,"Unit":"x","Op":"<=","Target":1.15,"Met":$met,"Ours":$game_ms,"Baseline":$baseline,"FigureUnit":"ms"}]
JSON
fi
