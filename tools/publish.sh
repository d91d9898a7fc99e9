#!/usr/bin/env bash
# Makes self-contained builds of the game, one folder and one archive per platform, under dist/:
#   tools/publish.sh                    # linux-x64 win-x64 osx-x64 osx-arm64
#   tools/publish.sh linux-x64 win-x64  # only these
# Each folder holds the .NET runtime, the window library's native part for that platform and the
# game's resources, so it runs on a machine without .NET: dist/<platform>/Skitter (Skitter.exe on
# Windows). The archives are dist/skitter-<version>-<platform>.tar.gz (.zip for Windows).
set -euo pipefail
cd "$(dirname "$0")/.."

platforms=("$@")
[ ${#platforms[@]} -eq 0 ] && platforms=(linux-x64 win-x64 osx-x64 osx-arm64)
version=$(git describe --tags --always --dirty 2>/dev/null || echo dev)
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

mkdir -p dist
for rid in "${platforms[@]}"; do
  case "$rid" in
    linux-x64|win-x64|osx-x64|osx-arm64) ;;
    *) echo "publish.sh: no build for '$rid' (the window library ships natives for linux-x64, win-x64, osx-x64 and osx-arm64)" >&2; exit 2 ;;
  esac
  out="dist/$rid"
  rm -rf "$out"
  echo "publish.sh: $rid -> $out"
  # The ahead-of-time step of ordinary builds is for this machine's runtime; a self-contained
  # build carries its own, so it is switched off here.
  dotnet publish src/Game -c Release -r "$rid" --self-contained true \
    -p:SkitterReadyToRun=false -p:DebugType=none -o "$out" -nologo -v quiet
  native=$(ls "$out" | grep -E '^(lib)?raylib\.(so|dll|dylib)' || true)
  [ -n "$native" ] || { echo "publish.sh: $rid: the window library's native part is missing" >&2; exit 1; }
  archive="dist/skitter-$version-$rid"
  rm -f "$archive.tar.gz" "$archive.zip"
  if [[ "$rid" == win-* ]]; then
    (cd dist && python3 -c 'import shutil, sys; shutil.make_archive(sys.argv[1], "zip", ".", sys.argv[2])' "skitter-$version-$rid" "$rid")
    echo "publish.sh: $archive.zip ($(du -sh "$archive.zip" | cut -f1))"
  else
    tar -C dist -czf "$archive.tar.gz" "$rid"
    echo "publish.sh: $archive.tar.gz ($(du -sh "$archive.tar.gz" | cut -f1))"
  fi
done
