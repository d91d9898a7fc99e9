#!/usr/bin/env bash
# Crash-safety stress for the settings store.
#
#   tools/save-stress.sh [TRIALS] [SEED]      (TRIALS defaults to 1000, SEED to a fresh one)
#
# Builds tests/SaveChild (Release) and runs its stress mode: TRIALS times it starts a process that
# saves the player record in a loop, SIGKILLs it 5-60 ms after it begins writing, and opens the store
# afresh. Each load must give a whole record, never older than the one before, with no warning and
# no damaged file. Prints "N trials, U unreadable, P problems; ..." and the seed to repeat the run;
# exits non-zero when any load was unreadable or anything else went wrong. About 0.1 s a trial.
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
