#!/usr/bin/env bash
# Plays the game: ./play.sh [options]   (./play.sh --help lists them)
set -e
cd "$(dirname "$0")"
if ! out=$(dotnet build src/Game -c Release -nologo -v quiet 2>&1); then
  echo "$out" | grep -E 'error' | sort -u >&2
  exit 1
fi
exec dotnet src/Game/bin/Release/net10.0/Skitter.dll "$@"
