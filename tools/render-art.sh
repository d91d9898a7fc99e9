#!/usr/bin/env bash
# Renders every SVG under tools/art/ to src/Game/resources/Sprites/<name>.png at the SVG's own
# size. Safe to run again: it overwrites the PNGs with the same pixels.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
art="$root/tools/art"
out="$root/src/Game/resources/Sprites"

wait_for_other_apt() {
    # Another job on this machine may be installing packages; dpkg allows one at a time.
    local log=/tmp/apt.log tries=0
    [ -f "$log" ] || return 0
    while ! tail -n 1 "$log" | grep -q done && pgrep -x apt-get >/dev/null; do
        tries=$((tries + 1))
        [ "$tries" -gt 120 ] && { echo "render-art: gave up waiting for apt-get ($log)" >&2; return 1; }
        sleep 5
    done
}

if ! command -v rsvg-convert >/dev/null; then
    wait_for_other_apt
    if ! command -v rsvg-convert >/dev/null; then
        echo "render-art: installing librsvg2-bin"
        if ! apt-get install -y --no-install-recommends librsvg2-bin; then
            apt-get update
            apt-get install -y --no-install-recommends librsvg2-bin
        fi
    fi
fi

mkdir -p "$out"
mapfile -d '' svgs < <(find "$art" -name '*.svg' -print0 | sort -z)
[ "${#svgs[@]}" -gt 0 ] || { echo "render-art: no SVG files under $art" >&2; exit 1; }

# Two sources with the same name would silently overwrite each other's PNG.
dupes="$(for s in "${svgs[@]}"; do basename "$s" .svg; done | sort | uniq -d)"
[ -z "$dupes" ] || { echo "render-art: more than one SVG named: $dupes" >&2; exit 1; }

for svg in "${svgs[@]}"; do
    name="$(basename "$svg" .svg)"
    png="$out/$name.png"
    if ! rsvg-convert --format=png --output="$png.tmp" "$svg"; then
        rm -f "$png.tmp"
        echo "render-art: failed to render $svg" >&2
        exit 1
    fi
    mv -f "$png.tmp" "$png"
    size="$(python3 -c 'import struct,sys; d=open(sys.argv[1],"rb").read(24); print("%dx%d" % struct.unpack(">II", d[16:24]))' "$png")"
    echo "rendered ${svg#$root/} -> ${png#$root/} ($size)"
done
echo "render-art: ${#svgs[@]} sprites rendered"
