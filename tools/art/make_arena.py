#!/usr/bin/env python3
"""Writes the sand arena background (tools/art/sprites/arena.svg), 1080 x 1920.

Everything on the sand is faint on purpose: the player and the enemies must stand out on it.
The texture comes from a fixed seed, so running this again writes the same file.
    python3 tools/art/make_arena.py
"""
import math
import os
import random

W, H = 1080, 1920
SAND = "#f3e2b8"
SAND_LIGHT = "#fcf3dc"
SAND_SHADE = "#e4cd9b"
GRAIN_DARK = ["#d8be88", "#ccb07a", "#dcc493"]
GRAIN_LIGHT = ["#fdf7e6", "#faefd3"]
EDGE = "#a9834c"
EDGE_BAND = 120  # px over which the edge darkening fades out

HERE = os.path.dirname(os.path.abspath(__file__))
OUT_FILE = os.path.join(HERE, "sprites", "arena.svg")


def f(v):
    return f"{v:.1f}".rstrip("0").rstrip(".")


def patches(rng):
    # Broad, very soft lighter and darker areas so the sand is not one flat colour.
    out = []
    for _ in range(9):
        x, y = rng.uniform(0, W), rng.uniform(0, H)
        rx, ry = rng.uniform(160, 320), rng.uniform(110, 220)
        colour = rng.choice([SAND_LIGHT, SAND_SHADE])
        out.append(f'<ellipse cx="{f(x)}" cy="{f(y)}" rx="{f(rx)}" ry="{f(ry)}" fill="{colour}" '
                   f'opacity="0.45" transform="rotate({f(rng.uniform(-25, 25))} {f(x)} {f(y)})"/>')
    return '<g filter="url(#soft)">\n' + "\n".join(out) + "\n</g>\n"


def ripple_path(x0, y0, length, amp, wave, tilt):
    pts = []
    steps = max(8, int(length / 12))
    for i in range(steps + 1):
        t = i / steps
        x = x0 + t * length
        # Tapering the wave at both ends makes each ripple fade in and out instead of stopping.
        y = y0 + math.sin(t * length / wave * 2 * math.pi) * amp * math.sin(t * math.pi) + tilt * t * length
        pts.append((x, y))
    return "M " + " L ".join(f"{f(x)} {f(y)}" for x, y in pts)


def ripples(rng):
    # Dune ripples come in fields of near-parallel curves: a pale crest with a faint shade under it.
    # Fields sit in a jittered grid so they spread over the arena instead of bunching up.
    crests, shades = [], []
    cols, rows = 3, 6
    cells = [(c, r) for c in range(cols) for r in range(rows)]
    rng.shuffle(cells)
    for c, r in cells[:10]:
        cw, ch = (W - 160) / cols, (H - 240) / rows
        length = rng.uniform(200, 300)
        fx = 80 + c * cw + rng.uniform(0, max(0, cw - length))
        fy = 140 + r * ch + rng.uniform(0, ch * 0.45)
        wave = rng.uniform(260, 420)
        amp = rng.uniform(5, 9)
        tilt = rng.uniform(-0.1, 0.1)
        for k in range(rng.randint(3, 4)):
            x0 = fx + rng.uniform(-18, 18)
            y0 = fy + k * rng.uniform(24, 34)
            ln = length * rng.uniform(0.65, 1.0)
            d = ripple_path(x0, y0, ln, amp * rng.uniform(0.8, 1.2), wave, tilt)
            crests.append(f'<path d="{d}"/>')
            shades.append(f'<path d="{d}" transform="translate(0 5)"/>')
    return (f'<g fill="none" stroke="{SAND_SHADE}" stroke-width="3" stroke-linecap="round" opacity="0.45">\n'
            + "\n".join(shades) + "\n</g>\n"
            f'<g fill="none" stroke="{SAND_LIGHT}" stroke-width="5" stroke-linecap="round" opacity="0.65">\n'
            + "\n".join(crests) + "\n</g>\n")


def grain(rng, x, y, r):
    n = rng.randint(4, 6)
    pts = []
    start = rng.uniform(0, 2 * math.pi)
    for i in range(n):
        a = start + i * 2 * math.pi / n
        rr = r * rng.uniform(0.6, 1.0)
        pts.append((x + math.cos(a) * rr, y + math.sin(a) * rr))
    return "M " + " L ".join(f"{f(px)} {f(py)}" for px, py in pts) + " Z"


def grains(rng):
    out = []
    for _ in range(480):
        x, y = rng.uniform(8, W - 8), rng.uniform(8, H - 8)
        if rng.random() < 0.7:
            colour, r = rng.choice(GRAIN_DARK), rng.uniform(1.4, 3.4)
        else:
            colour, r = rng.choice(GRAIN_LIGHT), rng.uniform(1.6, 3.8)
        out.append(f'<path d="{grain(rng, x, y, r)}" fill="{colour}" opacity="{f(rng.uniform(0.45, 0.85))}"/>')
    return "\n".join(out) + "\n"


def edges():
    # Four fading bands; where they overlap at the corners the sand gets a little darker still,
    # which reads as a vignette and marks where the arena ends.
    b = EDGE_BAND
    return (f'<rect x="0" y="0" width="{W}" height="{b}" fill="url(#edgeTop)"/>\n'
            f'<rect x="0" y="{H - b}" width="{W}" height="{b}" fill="url(#edgeBottom)"/>\n'
            f'<rect x="0" y="0" width="{b}" height="{H}" fill="url(#edgeLeft)"/>\n'
            f'<rect x="{W - b}" y="0" width="{b}" height="{H}" fill="url(#edgeRight)"/>\n'
            f'<rect x="22" y="22" width="{W - 44}" height="{H - 44}" rx="28" fill="none" '
            f'stroke="{EDGE}" stroke-width="3" opacity="0.22"/>\n')


def gradient(name, x1, y1, x2, y2):
    return (f'<linearGradient id="{name}" x1="{x1}" y1="{y1}" x2="{x2}" y2="{y2}">'
            f'<stop offset="0" stop-color="{EDGE}" stop-opacity="0.42"/>'
            f'<stop offset="0.35" stop-color="{EDGE}" stop-opacity="0.2"/>'
            f'<stop offset="1" stop-color="{EDGE}" stop-opacity="0"/></linearGradient>\n')


def main():
    rng = random.Random(20240611)
    defs = ('<defs>\n<filter id="soft" x="-50%" y="-50%" width="200%" height="200%">'
            '<feGaussianBlur stdDeviation="60"/></filter>\n'
            + gradient("edgeTop", 0, 0, 0, 1) + gradient("edgeBottom", 0, 1, 0, 0)
            + gradient("edgeLeft", 0, 0, 1, 0) + gradient("edgeRight", 1, 0, 0, 0) + '</defs>\n')
    body = (f'<rect width="{W}" height="{H}" fill="{SAND}"/>\n'
            + patches(rng) + ripples(rng) + grains(rng) + edges())
    text = (f'<svg xmlns="http://www.w3.org/2000/svg" width="{W}" height="{H}" viewBox="0 0 {W} {H}">\n'
            + defs + body + '</svg>\n')
    os.makedirs(os.path.dirname(OUT_FILE), exist_ok=True)
    with open(OUT_FILE, "w") as fh:
        fh.write(text)
    print("wrote tools/art/sprites/arena.svg")


if __name__ == "__main__":
    main()
