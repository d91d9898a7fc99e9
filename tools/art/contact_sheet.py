#!/usr/bin/env python3
"""Lays rendered PNGs out on a sand background in one picture, to look the art over at once:
    python3 tools/art/contact_sheet.py /tmp/sheet.png src/Game/resources/Sprites/crab_*.png
Options: --scale S (default 1), --bg COLOUR (default the arena's sand). Needs rsvg-convert."""
import argparse
import base64
import os
import struct
import subprocess
import tempfile


def png_size(path):
    with open(path, "rb") as fh:
        head = fh.read(24)
    if head[:8] != b"\x89PNG\r\n\x1a\n":
        raise SystemExit(f"contact_sheet: {path} is not a PNG")
    return struct.unpack(">II", head[16:24])


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("out")
    ap.add_argument("pngs", nargs="+")
    ap.add_argument("--scale", type=float, default=1.0)
    ap.add_argument("--bg", default="#f3e2b8")
    a = ap.parse_args()
    width, x, y, row, parts = 1400, 10, 10, 0, []
    for p in a.pngs:
        w, h = (v * a.scale for v in png_size(p))
        if x + w > width and x > 10:
            x, y, row = 10, y + row + 28, 0
        data = base64.b64encode(open(p, "rb").read()).decode()
        name = os.path.splitext(os.path.basename(p))[0]
        parts.append(f'<rect x="{x}" y="{y}" width="{w}" height="{h}" fill="none" stroke="#0003"/>'
                     f'<image x="{x}" y="{y}" width="{w}" height="{h}" href="data:image/png;base64,{data}"/>'
                     f'<text x="{x}" y="{y + h + 14}" font-size="11" font-family="sans-serif">{name}</text>')
        x, row = x + w + 12, max(row, h)
    height = int(y + row + 30)
    svg = (f'<svg xmlns="http://www.w3.org/2000/svg" width="{width}" height="{height}">'
           f'<rect width="100%" height="100%" fill="{a.bg}"/>{"".join(parts)}</svg>')
    with tempfile.NamedTemporaryFile("w", suffix=".svg", delete=False) as fh:
        fh.write(svg)
    try:
        subprocess.run(["rsvg-convert", "-o", a.out, fh.name], check=True)
    finally:
        os.unlink(fh.name)
    print(f"wrote {a.out} ({len(a.pngs)} images)")


if __name__ == "__main__":
    main()
