#!/usr/bin/env bash
# Crash-safety stress for the settings store.
#
#   tools/save-stress.sh [TRIALS] [SEED]      (TRIALS defaults to 1000, SEED to a fresh one)
#
# Builds tests/SaveChild (Release) and runs its stress mode, two ways, TRIALS kills each: a process
# that saves the player record in a loop, waiting for each save; then one that hands each record to
# the background writer as the game does at the end of a frame, so the kills land in the writer
# thread's work. Each time the process is SIGKILLed 5-60 ms after it begins writing and the store is
# opened afresh. Each load must give a whole record, never older than the one before, with no
# warning and no damaged file. Prints "<way>: N trials, U unreadable, P problems; ..." for each way
# and the seed to repeat the run; exits non-zero when any load was unreadable or anything else went
# wrong. About 0.1 s a trial.
set -euo pipefail
cd "$(dirname "$0")/.."

trials="${1:-1000}"
seed="${2:-$(( $(date +%s) % 1000000 ))}"

build_log="$(mktemp)"
trap 'rm -f "$build_log"' EXIT
if ! dotnet build tests/SaveChild/SaveChild.csproj -c Release -nologo -v q >"$build_log" 2>&1; then
    cat "$build_log"
    echo "save-stress: the build failed" >&2
    exit 2
fi

dotnet tests/SaveChild/bin/Release/net10.0/Skitter.SaveChild.dll stress "$trials" "$seed"
