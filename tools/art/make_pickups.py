#!/usr/bin/env python3
"""Writes the four pickups (coin, shield, speed shoes, lightning) as SVG files: world sprites of
96 x 96 with the item about 72 px (0.6 world units) across, and the same drawings at twice the
size for the shop's rows. Each has its own outline as well as its own colour: a round coin, a
pointed shield, a shoe, a zig-zag bolt. Run from anywhere:
    python3 tools/art/make_pickups.py
then render with tools/render-art.sh.
"""
from svgkit import OUT, f, path_d, document, group, circle, ellipse, shape, line, rounded_star_d, write

FOLDER = "pickups"
SIZE = 96
LW = 5  # outline width on a 96 px pickup

WHITE = "#ffffff"
GOLD = "#ffc83d"
GOLD_DARK = "#e0962a"
GOLD_LIGHT = "#ffe68a"
BLUE = "#3a9bea"
BLUE_DARK = "#2169b3"
BLUE_LIGHT = "#9fd3ff"
GREEN = "#4cc34a"
GREEN_DARK = "#2f8f34"
SOLE = "#fff4dc"
BOLT = "#ffd23f"
BOLT_SHADE = "#ff9a1f"


def halo():
    """A pale disc behind every pickup so it lifts off the sand."""
    return circle(48, 48, 44, WHITE, stroke=None, extra=' opacity="0.35"')


def coin():
    return (circle(48, 48, 33, GOLD, width=LW)
            + circle(48, 48, 24, "none", stroke=GOLD_DARK, width=4)
            + shape(rounded_star_d(48, 49, 15, 7, 5, -90, 0.15), GOLD_LIGHT, stroke=GOLD_DARK, width=3)
            + line("M 25 42 Q 27 27 40 21", WHITE, 4.5, extra=' opacity="0.9"'))


def shield():
    outline = "M 48 13 Q 62 21 79 20 Q 81 54 48 84 Q 15 54 17 20 Q 34 21 48 13 Z"
    inner = "M 48 22 Q 59 28 71 28 Q 71 53 48 75 Q 25 53 25 28 Q 37 28 48 22 Z"
    right_half = "M 48 22 Q 59 28 71 28 Q 71 53 48 75 Z"
    return (shape(outline, BLUE_DARK, width=LW)
            + shape(inner, BLUE, stroke=None)
            + shape(right_half, BLUE_LIGHT, stroke=None, extra=' opacity="0.55"')
            + shape(rounded_star_d(48, 46, 11, 5, 5, -90, 0.15), WHITE, stroke=OUT, width=2.5)
            + line("M 29 33 Q 30 28 36 27", WHITE, 4, extra=' opacity="0.9"'))


def shoes():
    """A running shoe facing right with a little wing at the heel."""
    wing = ("M 24 50 Q 8 44 7 30 Q 15 36 20 35 Q 12 28 14 19 Q 23 30 30 33 Z")
    upper = ("M 22 62 Q 20 42 30 34 Q 38 38 44 36 L 50 46 Q 64 50 78 56 Q 88 60 86 68 L 22 68 Z")
    sole = "M 18 66 L 88 66 Q 90 76 80 77 L 24 77 Q 16 76 18 66 Z"
    return (shape(wing, WHITE, width=LW)
            + line("M 12 30 Q 18 36 24 38", "#d9e6f2", 2.5)
            + shape(upper, GREEN, width=LW)
            + shape(sole, SOLE, width=LW)
            + line("M 54 50 L 48 58 M 62 53 L 56 61 M 70 56 L 65 63", WHITE, 3.5)
            + line("M 28 42 Q 32 38 38 39", "#a6ec9a", 3.5)
            + line("M 26 72 L 82 72", GREEN_DARK, 2.5, extra=' opacity="0.5"'))


def lightning():
    bolt = "M 56 10 L 24 52 L 44 52 L 36 86 L 74 40 L 52 40 L 62 10 Z"
    shade = "M 44 52 L 36 86 L 74 40 L 66 40 L 40 72 Z"
    return (shape(bolt, BOLT, width=LW)
            + shape(shade, BOLT_SHADE, stroke=None, extra=' opacity="0.6"')
            + line("M 54 16 L 34 44", WHITE, 3.5, extra=' opacity="0.9"'))


ITEMS = {"coin": coin, "shield": shield, "shoes": shoes, "lightning": lightning}


def main():
    for name, draw in ITEMS.items():
        write(FOLDER, f"pickup_{name}", document(SIZE, SIZE, halo() + draw()))
        # The shop shows the same picture at twice the size, without the halo.
        write(FOLDER, f"shop_item_{name}", document(SIZE * 2, SIZE * 2, group(draw(), "scale(2)")))


if __name__ == "__main__":
    main()
