#!/usr/bin/env bash
# Makes the README's pictures in docs/ from the game's own --screenshot, under a virtual display
# when there is none: the home screen, a busy moment of a round and the game-over summary.
#   tools/make-docs.sh            # seed 5 (a round of about a minute)
#   tools/make-docs.sh 8          # another bot round
# The round is the autoplayer's (--bot). Game frames are 1/60 s in the window as headless, so a
# headless run of the same seed first says when the round ends, and the two window pictures are
# taken a second before that and once the summary has counted up.
set -euo pipefail
cd "$(dirname "$0")/.."
seed=${1:-5}

dotnet build src/Game -c Release -nologo -v quiet >/dev/null
game=(dotnet src/Game/bin/Release/net10.0/Skitter.dll)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

display=()
if [ -z "${DISPLAY:-}" ]; then display=(xvfb-run -a -s "-screen 0 1280x1024x24"); fi

# When the round ends: a headless run quits at that frame.
summary=$("${game[@]}" --headless --bot --rounds 1 --frames 100000 --seed "$seed" --data-dir "$work/probe" | tail -n 1)
end=$(echo "$summary" | sed -E 's/.*"frames":([0-9]+).*/\1/')
echo "make-docs.sh: seed $seed, the round ends at frame $end: $summary" | cut -c1-200

shot() {   # name frames [options...]
  local name=$1 frames=$2; shift 2
  "${display[@]}" "${game[@]}" --frames "$frames" --screenshot "$work/$name.png" "$@" 2>/dev/null
  [ -s "$work/$name.png" ] || { echo "make-docs.sh: no picture for $name" >&2; exit 1; }
  mkdir -p docs
  cp "$work/$name.png" "docs/$name.png"
  echo "make-docs.sh: docs/$name.png"
}

# The home screen after that round: its best score and coins are on it.
shot home 90 --seed "$seed" --data-dir "$work/probe"
# A second before the end: the arena at its most crowded.
shot round $((end - 60)) --bot --seed "$seed" --data-dir "$work/round"
# The summary 0.8 s after the end, faded in and counted up (the bot reads it 1.5 s before going on).
shot game-over $((end + 150)) --bot --seed "$seed" --data-dir "$work/over"
