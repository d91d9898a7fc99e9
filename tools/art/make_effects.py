#!/usr/bin/env python3
"""Writes the effect sprites as SVG files: the warning marker, the break effect, the bomber's
blast, the lightning strike, the shield ring and the speed trail.

The break effect is drawn white with a dark outline because the game tints it a random colour
when it plays; everything else carries its own colours. Sizes follow 1 world unit = 120 px.
Run from anywhere:
    python3 tools/art/make_effects.py
then render with tools/render-art.sh.
"""
import math
import os

from svgkit import OUT, SPRITES, f, path_d, document, group, outlined_strokes, circle, ellipse, shape, line, \
    star_points, rounded_star_d, write

FOLDER = "effects"

WARN = "#ff4b3e"
WHITE = "#ffffff"
FLASH = "#fffbe8"
YELLOW = "#ffd23f"
ORANGE = "#ff8a1f"
FLAME = "#e8452b"
SMOKE = "#6e5d50"
SMOKE_LIGHT = "#a39383"
BOLT = "#ffe14a"
BOLT_GLOW = "#fff3a0"
SHIELD = "#3ad0ff"
SHIELD_DEEP = "#1577c9"
TRAIL = "#8ce8da"


def warning_marker():
    """Where an enemy is about to appear: a dashed ground ring around a red disc with '!'.
    One image; the game pulses its scale and alpha."""
    size, c = 128, 64
    body = (circle(c, c, 54, WARN, stroke=None, extra=' opacity="0.18"')
            + f'<circle cx="{c}" cy="{c}" r="54" fill="none" stroke="{OUT}" stroke-width="11" '
              f'stroke-dasharray="24 18.41" stroke-linecap="round" transform="rotate(-12 {c} {c})"/>\n'
            + f'<circle cx="{c}" cy="{c}" r="54" fill="none" stroke="{WARN}" stroke-width="6" '
              f'stroke-dasharray="24 18.41" stroke-linecap="round" transform="rotate(-12 {c} {c})"/>\n'
            + circle(c, c, 25, WARN, width=5)
            + shape("M 59.5 45 Q 64 42 68.5 45 L 66.5 68 Q 64 70 61.5 68 Z", WHITE, width=3.5)
            + circle(c, 77, 4.6, WHITE, width=3.5))
    return document(size, size, body)


# Each kind's own marker: its colour on the ring and its own figure inside, so a glance tells
# what comes. Drawn above the characters, so the disc is faint and the figure half see-through.
KIND_MARKERS = {
    "crab": ("#9a5ae0", "crab_idle_0"),
    "red": ("#e8343f", "red_idle_0"),
    "ghost": ("#eef2ff", "ghost_float_down_0"),
    "bomber": ("#3d4766", "bomber_idle_0"),
}


def kind_figure(frame):
    """The inside of an enemy's own frame (its SVG as make_enemies.py wrote it), without the outer tag."""
    with open(os.path.join(SPRITES, "enemies", frame + ".svg")) as fh:
        svg = fh.read()
    return svg[svg.index(">") + 1:svg.rindex("</svg>")]


def kind_marker(colour, frame):
    size, c = 128, 64
    ring = (f'<circle cx="{c}" cy="{c}" r="56" fill="none" stroke="{OUT}" stroke-width="12" '
            f'stroke-dasharray="24 19.98" stroke-linecap="round" transform="rotate(-12 {c} {c})"/>\n'
            f'<circle cx="{c}" cy="{c}" r="56" fill="none" stroke="{colour}" stroke-width="7" '
            f'stroke-dasharray="24 19.98" stroke-linecap="round" transform="rotate(-12 {c} {c})"/>\n')
    body = (circle(c, c, 56, colour, stroke=None, extra=' opacity="0.22"') + ring
            + f'<g opacity="0.78" transform="translate({c} {c}) scale(0.66) translate(-64 -64)">\n{kind_figure(frame)}</g>\n')
    return document(size, size, body)


def burst_d(cx, cy, r_out, r_in, n, rot):
    return path_d(star_points(cx, cy, r_out, r_in, n, rot), True)


def break_frame(k):
    """Six frames of an enemy breaking apart: a flash, then shards and dust flying out."""
    size, c = 160, 80
    t = k / 5
    ease = 1 - (1 - t) ** 2
    s = ""
    # Dust puffs under the shards.
    if 1 <= k <= 5:
        for i in range(5):
            a = math.radians(i * 72 + 36)
            d = 26 + 34 * ease
            r = 12 - 8 * t
            s += circle(c + d * math.cos(a), c + d * math.sin(a), r, "#f2f2f2", stroke=None,
                        extra=f' opacity="{f(0.9 - 0.75 * t)}"')
    if k == 0:
        s += shape(burst_d(c, c, 36, 16, 8, -90), WHITE, width=5)
        s += circle(c, c, 10, WHITE, stroke=None)
    elif k == 1:
        s += shape(burst_d(c, c, 48, 22, 8, -67.5), WHITE, width=5)
    elif k == 2:
        s += circle(c, c, 48, "none", stroke=OUT, width=10, extra=' opacity="0.8"')
        s += circle(c, c, 48, "none", stroke=WHITE, width=5)
    elif k == 3:
        s += circle(c, c, 56, "none", stroke=WHITE, width=3, extra=' opacity="0.6"')
    # Shards: uneven little wedges that spin as they fly.
    if k >= 1:
        shard = [(-7, -6), (8, -4), (2, 8)]
        for i in range(7):
            a = i * 360 / 7 + (i % 3) * 9
            d = 22 + 56 * ease
            sc = 1.25 - 0.7 * t
            spin = a + 140 * t
            x = c + d * math.cos(math.radians(a))
            y = c + d * math.sin(math.radians(a))
            s += group(shape(path_d(shard, True), WHITE, width=3.5 / sc),
                       f"translate({f(x)} {f(y)}) rotate({f(spin)}) scale({f(sc)})",
                       opacity=None if k < 5 else 0.6)
    return document(size, size, s)


def cloud(cx, cy, r, bumps, colour, outline, width, seed=0, opacity=None):
    """A lumpy round cloud: one circle with bumps on its rim. With an outline, all outlines go
    first and all fills on top, so the union has one clean edge."""
    circles = [(cx, cy, r)]
    for i in range(bumps):
        a = math.radians(i * 360 / bumps + seed)
        rr = r * (0.34 + 0.06 * ((i * 7 + seed) % 3))
        circles.append((cx + (r - rr * 0.45) * math.cos(a), cy + (r - rr * 0.45) * math.sin(a), rr))
    s = ""
    if outline:
        for x, y, rr in circles:
            s += circle(x, y, rr + width / 2, OUT, stroke=None)
    for x, y, rr in circles:
        s += circle(x, y, rr, colour, stroke=None)
    return group(s, opacity=opacity) if opacity is not None else s


def blast_frame(k):
    """Six frames of the bomber's blast, 3 world units across at its widest. The fireball of the
    second and third frames covers the reach that breaks enemies (radius 0.8 units)."""
    size, c = 360, 180
    W = 8
    s = ""
    if k == 0:
        for i in range(12):
            a = math.radians(i * 30)
            s += line(f"M {f(c + 62 * math.cos(a))} {f(c + 62 * math.sin(a))} "
                      f"L {f(c + 92 * math.cos(a))} {f(c + 92 * math.sin(a))}", YELLOW, 7)
        s += cloud(c, c, 56, 8, YELLOW, True, W)
        s += circle(c, c, 36, FLASH, stroke=None)
    elif k == 1:
        s += circle(c, c, 124, "none", stroke=FLASH, width=12, extra=' opacity="0.9"')
        s += cloud(c, c, 96, 10, ORANGE, True, W, seed=10)
        s += cloud(c, c, 70, 8, YELLOW, False, 0, seed=30)
        s += circle(c, c, 40, FLASH, stroke=None)
    elif k == 2:
        s += circle(c, c, 150, "none", stroke=FLASH, width=8, extra=' opacity="0.7"')
        s += cloud(c, c, 108, 11, FLAME, True, W, seed=5)
        s += cloud(c, c, 84, 9, ORANGE, False, 0, seed=25)
        s += cloud(c, c, 48, 7, YELLOW, False, 0, seed=45)
        for i in range(8):
            a = math.radians(i * 45 + 20)
            s += circle(c + 136 * math.cos(a), c + 136 * math.sin(a), 6, SMOKE, width=3)
    elif k == 3:
        s += circle(c, c, 164, "none", stroke=FLASH, width=5, extra=' opacity="0.45"')
        s += cloud(c, c, 84, 9, ORANGE, False, 0, seed=15, opacity=0.85)
        s += cloud(c, c, 50, 7, YELLOW, False, 0, seed=35, opacity=0.7)
        s += smoke_ring(c, 112, 10, 30, SMOKE, 0.9)
    elif k == 4:
        s += circle(c, c, 172, "none", stroke=FLASH, width=3, extra=' opacity="0.25"')
        s += cloud(c, c, 52, 7, ORANGE, False, 0, seed=15, opacity=0.5)
        s += smoke_ring(c, 126, 10, 26, SMOKE_LIGHT, 0.7)
    else:
        s += smoke_ring(c, 140, 10, 18, SMOKE_LIGHT, 0.4)
    return document(size, size, s)


def smoke_ring(c, d, n, r, colour, opacity):
    s = ""
    for i in range(n):
        a = math.radians(i * 360 / n + 12)
        rr = r * (0.8 + 0.2 * (i % 3))
        x, y = c + d * math.cos(a), c + d * math.sin(a)
        s += circle(x, y, rr, colour, width=5)
        s += circle(x - rr * 0.3, y - rr * 0.3, rr * 0.35, "#ffffff", stroke=None, extra=' opacity="0.25"')
    return group(s, opacity=opacity)


BOLT_PATH = [(122, -6), (86, 70), (112, 80), (76, 158), (104, 166), (96, 240)]
BRANCHES = [[(86, 70), (60, 104), (66, 122)], [(76, 158), (52, 182)], [(104, 166), (138, 196), (132, 212)]]


def lightning_frame(k):
    """A strike from the sky to the point at the image centre (which is where it lands), in four
    frames: full flash, forked bolt, thinning bolt with sparks, and the scorch left behind."""
    w, h = 192, 480
    cx, cy = 96, 240
    defs = ('<radialGradient id="glow">\n'
            f'<stop offset="0" stop-color="{BOLT_GLOW}" stop-opacity="0.9"/>\n'
            f'<stop offset="1" stop-color="{BOLT_GLOW}" stop-opacity="0"/>\n'
            '</radialGradient>\n')
    s = ellipse(cx, cy + 6, 46, 18, OUT, stroke=None, extra=f' opacity="{f([0.25, 0.3, 0.32, 0.3][k])}"')
    bolt = path_d(BOLT_PATH)
    if k <= 2:
        width = [16, 14, 9][k]
        if k < 2:
            s += circle(cx, cy, [92, 72][k], "url(#glow)", stroke=None)
            s += line(bolt, BOLT_GLOW, width + 22, extra=' opacity="0.45"')
        items = [(bolt, BOLT)]
        if k >= 1:
            items += [(path_d(b), BOLT) for b in BRANCHES]
        s += outlined_strokes(items, width, line=6, cap="round") if k == 0 else \
            outlined_strokes(items[:1], width, line=6) + outlined_strokes(items[1:], width * 0.5, line=5)
        if k < 2:
            s += line(bolt, WHITE, width * 0.4)
        s += shape(rounded_star_d(cx, cy, [54, 42, 26][k], [22, 18, 12][k], 8, -90, 0.12), YELLOW, width=5)
        s += circle(cx, cy, [14, 10, 6][k], WHITE, stroke=None)
    if k >= 2:
        for i in range(6):
            a = math.radians(i * 60 - 30 + k * 10)
            d = [0, 0, 40, 58][k]
            x, y = cx + d * math.cos(a), cy + d * 0.6 * math.sin(a)
            s += shape(path_d([(x - 5, y), (x, y - 7), (x + 5, y), (x, y + 7)], True), YELLOW, width=3)
    if k == 3:
        for i, (dx, dy, r) in enumerate([(-18, -14, 11), (6, -22, 13), (22, -10, 9)]):
            s += circle(cx + dx, cy + dy, r, SMOKE_LIGHT, width=4, extra=' opacity="0.7"')
    return document(w, h, s, defs)


def shield_ring():
    """The bubble around a shielded player: 1.2 units across, see-through in the middle."""
    size, c, r = 160, 80, 72
    defs = ('<radialGradient id="bubble">\n'
            f'<stop offset="0.55" stop-color="{SHIELD}" stop-opacity="0.05"/>\n'
            f'<stop offset="0.92" stop-color="{SHIELD}" stop-opacity="0.35"/>\n'
            f'<stop offset="1" stop-color="{SHIELD}" stop-opacity="0.5"/>\n'
            '</radialGradient>\n')
    body = (circle(c, c, r, "url(#bubble)", stroke=None)
            + circle(c, c, r, "none", stroke=SHIELD_DEEP, width=7)
            + circle(c, c, r - 1, "none", stroke=SHIELD, width=3.5)
            + line(f"M {f(c - 50)} {f(c - 22)} A 55 55 0 0 1 {f(c - 18)} {f(c - 52)}", WHITE, 6,
                   extra=' opacity="0.85"')
            + circle(c + 40, c + 38, 4, WHITE, stroke=None, extra=' opacity="0.7"'))
    return document(size, size, body, defs)


def speed_trail():
    """A soft teal after-glow laid under each still copy of the running player."""
    size, c = 128, 64
    defs = ('<radialGradient id="trail">\n'
            f'<stop offset="0" stop-color="{TRAIL}" stop-opacity="0.7"/>\n'
            f'<stop offset="0.6" stop-color="{TRAIL}" stop-opacity="0.35"/>\n'
            f'<stop offset="1" stop-color="{TRAIL}" stop-opacity="0"/>\n'
            '</radialGradient>\n')
    body = ellipse(c, c + 6, 56, 50, "url(#trail)", stroke=None)
    for x, y, r in [(30, 34, 6), (98, 44, 4.5), (88, 96, 5.5)]:
        body += shape(rounded_star_d(x, y, r, r * 0.35, 4, -90, 0.1), WHITE, stroke=None, extra=' opacity="0.9"')
    return document(size, size, body, defs)


def main():
    sprites = {"warning_marker": warning_marker(), "shield_ring": shield_ring(), "speed_trail": speed_trail()}
    for k in range(6):
        sprites[f"break_{k}"] = break_frame(k)
        sprites[f"blast_{k}"] = blast_frame(k)
    for k in range(4):
        sprites[f"lightning_{k}"] = lightning_frame(k)
    for kind, (colour, frame) in KIND_MARKERS.items():
        sprites[f"warning_{kind}"] = kind_marker(colour, frame)
    for name, text in sorted(sprites.items()):
        write(FOLDER, name, text)


if __name__ == "__main__":
    main()
