#!/usr/bin/env python3
"""Writes the interface art as SVG files, laid out for the 1080 x 1920 reference screen:
nine-slice panels and buttons (rounded, dark outline, a darker bevel underneath), round icon
button bases, white icon glyphs, the combo bar and ring, the combo multiplier badges, the
rays behind them, stars for the shop and title ribbons. The nine-slice border widths are listed
in tools/art/PALETTE.md. Run from anywhere:
    python3 tools/art/make_ui.py
then render with tools/render-art.sh.
"""
import math

from svgkit import OUT, f, path_d, document, group, circle, shape, line, rounded_star_d, mix, write

FOLDER = "ui"
WHITE = "#ffffff"

PANEL = "#fff4dc"
PANEL_SHADE = "#dcc08c"
INSET = "#f3e2b8"
INSET_SHADE = "#e2c993"
TRACK = "#5b4636"

# (face, bevel, gloss) of each button colour.
BUTTONS = {
    "green": ("#4cc34a", "#2f8f34", "#8ee27f"),
    "orange": ("#ff8a3d", "#cf5f22", "#ffb47f"),
    "blue": ("#3a9bea", "#2169b3", "#8cc9ff"),
    "neutral": ("#a8987a", "#7a6a50", "#cfc3ab"),
    "red": ("#e8453c", "#a8262a", "#ff8f86"),
}
DISABLED = ("#bdb5a8", "#8f887c", "#d6d0c6")

GOLD = "#ffc83d"
GOLD_DARK = "#e0962a"
GOLD_LIGHT = "#ffe68a"
STAR_OFF = "#d8ccb4"
STAR_OFF_DARK = "#b3a487"

# Colours of the combo multiplier badges, from x2 upwards; the combo bar takes the same hue.
COMBO = ["#4cc34a", "#3a9bea", "#9a5ae0", "#ff8a3d", "#e8453c", "#ff5db1", "#1cb5a3", "#ffc83d"]


def rrect(x, y, w, h, r, fill, stroke=OUT, width=6, extra=""):
    s = f' stroke="{stroke}" stroke-width="{f(width)}"' if stroke else ""
    return (f'<rect x="{f(x)}" y="{f(y)}" width="{f(w)}" height="{f(h)}" rx="{f(r)}" ry="{f(r)}" '
            f'fill="{fill}"{s}{extra}/>\n')


def circle_d(cx, cy, r):
    return (f"M {f(cx - r)} {f(cy)} A {f(r)} {f(r)} 0 1 0 {f(cx + r)} {f(cy)} "
            f"A {f(r)} {f(r)} 0 1 0 {f(cx - r)} {f(cy)} Z")


# ---------------------------------------------------------------------------------------------
# Panels and buttons (nine-slice)
# ---------------------------------------------------------------------------------------------

def panel():
    """Dialog background, 256 x 256; borders 64 on every side."""
    return document(256, 256,
                    rrect(4, 16, 248, 236, 48, PANEL_SHADE, width=8)
                    + rrect(4, 4, 248, 236, 48, PANEL, width=8)
                    + rrect(18, 18, 220, 208, 34, "none", stroke=WHITE, width=4, extra=' opacity="0.8"'))


def inset():
    """A sunken box inside a panel for a score or a row, 128 x 128; borders 36."""
    return document(128, 128,
                    rrect(3, 3, 122, 122, 28, INSET, stroke=INSET_SHADE, width=4)
                    + f'<path d="M 7 33 Q 7 7 33 7 L 95 7 Q 121 7 121 33 L 121 36 Q 121 17 95 17 L 33 17 '
                      f'Q 7 17 7 36 Z" fill="{INSET_SHADE}" opacity="0.8"/>\n')


def button(face, bevel, gloss, pressed=False):
    """192 x 160; borders left 44, right 44, top 52, bottom 56 (the same for the pressed look,
    whose face sits 10 px lower on a thinner bevel)."""
    down = 10 if pressed else 0
    return document(192, 160,
                    rrect(3, 17, 186, 140, 36, bevel)
                    + rrect(3, 3 + down, 186, 138, 36, face)
                    + rrect(20, 11 + down, 152, 10, 5, gloss, stroke=None, extra=' opacity="0.9"'))


def round_button(face, bevel, gloss, pressed=False):
    """176 x 176 round base for an icon; the face sits 8 px lower when pressed."""
    down = 8 if pressed else 0
    cy = 80 + down
    return document(176, 176,
                    circle(88, 92, 76, bevel)
                    + circle(88, cy, 76, face)
                    + line(f"M {f(88 - 52)} {f(cy - 18)} A 56 56 0 0 1 {f(88 - 16)} {f(cy - 54)}", gloss, 10,
                           extra=' opacity="0.9"'))


# ---------------------------------------------------------------------------------------------
# Icons: white glyphs on a transparent 128 x 128 square, with a faint drop shadow
# ---------------------------------------------------------------------------------------------

def slash_mask(mid):
    return (f'<mask id="{mid}" maskUnits="userSpaceOnUse" x="0" y="0" width="128" height="128">'
            '<rect width="128" height="128" fill="#fff"/>'
            '<path d="M 22 22 L 106 106" stroke="#000" stroke-width="30" stroke-linecap="round"/></mask>\n')


def icon_coin(c):
    d = circle_d(64, 64, 44) + " " + circle_d(64, 64, 36) + " " + circle_d(64, 64, 31) + " " + \
        rounded_star_d(64, 66, 21, 10, 5, -90, 0.15)
    return shape(d, c, stroke=None, extra=' fill-rule="evenodd"')


def icon_star(c):
    return shape(rounded_star_d(64, 67, 52, 24, 5, -90, 0.16), c, stroke=None)


def icon_pause(c):
    return rrect(32, 24, 24, 80, 8, c, stroke=None) + rrect(72, 24, 24, 80, 8, c, stroke=None)


def icon_play(c):
    return shape("M 44 30 L 44 98 L 100 64 Z", c, stroke=c, width=14)


def icon_home(c):
    roof = shape("M 64 20 L 108 58 L 20 58 Z", c, stroke=c, width=12)
    body = shape("M 30 54 L 98 54 L 98 102 Q 98 108 92 108 L 36 108 Q 30 108 30 102 Z "
                 "M 54 108 L 54 82 Q 54 76 60 76 L 68 76 Q 74 76 74 82 L 74 108 Z",
                 c, stroke=None, extra=' fill-rule="evenodd"')
    return roof + body + rrect(84, 22, 13, 26, 3, c, stroke=None)


def icon_restart(c):
    cx, cy, r = 64, 66, 36
    a0, a1 = math.radians(30), math.radians(-60)
    p0 = (cx + r * math.cos(a0), cy + r * math.sin(a0))
    p1 = (cx + r * math.cos(a1), cy + r * math.sin(a1))
    arc = f"M {f(p0[0])} {f(p0[1])} A {r} {r} 0 1 1 {f(p1[0])} {f(p1[1])}"
    tx, ty = -math.sin(a1), math.cos(a1)       # travel direction at the arrow's end
    nx, ny = math.cos(a1), math.sin(a1)
    head = [(p1[0] + tx * 22, p1[1] + ty * 22), (p1[0] + nx * 20 - tx * 4, p1[1] + ny * 20 - ty * 4),
            (p1[0] - nx * 20 - tx * 4, p1[1] - ny * 20 - ty * 4)]
    return line(arc, c, 16) + shape(path_d(head, True), c, stroke=c, width=6)


def icon_settings(c):
    teeth = "".join(rrect(55, 12, 18, 26, 5, c, stroke=None, extra=f' transform="rotate({i * 45} 64 64)"')
                    for i in range(8))
    return teeth + shape(circle_d(64, 64, 38) + " " + circle_d(64, 64, 15), c, stroke=None,
                         extra=' fill-rule="evenodd"')


def icon_shop(c):
    body = shape("M 30 50 L 98 50 L 104 102 Q 105 110 96 110 L 32 110 Q 23 110 24 102 Z "
                 + circle_d(46, 64, 6) + " " + circle_d(82, 64, 6), c, stroke=None, extra=' fill-rule="evenodd"')
    handle = line("M 46 62 L 46 42 A 18 18 0 0 1 82 42 L 82 62", c, 9)
    return body + handle


def icon_music(c):
    return (f'<ellipse cx="40" cy="92" rx="17" ry="13" fill="{c}" transform="rotate(-20 40 92)"/>\n'
            f'<ellipse cx="88" cy="82" rx="17" ry="13" fill="{c}" transform="rotate(-20 88 82)"/>\n'
            + rrect(47, 30, 10, 62, 3, c, stroke=None) + rrect(95, 20, 10, 62, 3, c, stroke=None)
            + shape("M 47 28 L 105 14 L 105 34 L 47 48 Z", c, stroke=c, width=4))


def icon_sound(c):
    speaker = shape("M 16 52 Q 16 46 22 46 L 40 46 L 62 26 Q 70 20 70 30 L 70 98 Q 70 108 62 102 "
                    "L 40 82 L 22 82 Q 16 82 16 76 Z", c, stroke=None)
    return speaker


def sound_waves(c):
    def arc(r):
        a = math.radians(45)
        return (f"M {f(70 + r * math.cos(a))} {f(64 - r * math.sin(a))} "
                f"A {r} {r} 0 0 1 {f(70 + r * math.cos(a))} {f(64 + r * math.sin(a))}")
    return line(arc(20), c, 10) + line(arc(38), c, 10)


def icon_close(c):
    return line("M 34 34 L 94 94 M 94 34 L 34 94", c, 24)


def icon_video(c):
    body = shape("M 26 34 L 72 34 Q 84 34 84 46 L 84 82 Q 84 94 72 94 L 26 94 Q 14 94 14 82 L 14 46 "
                 "Q 14 34 26 34 Z M 40 50 L 40 78 L 62 64 Z", c, stroke=None, extra=' fill-rule="evenodd"')
    lens = shape("M 90 56 L 112 42 L 112 86 L 90 72 Z", c, stroke=c, width=8)
    return body + lens


def icon_heart(c):
    return shape("M 64 108 C 10 74 12 28 40 24 C 54 22 62 32 64 40 C 66 32 74 22 88 24 "
                 "C 116 28 118 74 64 108 Z", c, stroke=None)


def icon_leaderboard(c):
    return (rrect(16, 62, 30, 46, 6, c, stroke=None) + rrect(49, 40, 30, 68, 6, c, stroke=None)
            + rrect(82, 76, 30, 32, 6, c, stroke=None)
            + shape(rounded_star_d(64, 22, 14, 6.5, 5, -90, 0.15), c, stroke=None))


def icon_mail(c, mid):
    mask = (f'<mask id="{mid}" maskUnits="userSpaceOnUse" x="0" y="0" width="128" height="128">'
            '<rect width="128" height="128" fill="#fff"/>'
            '<path d="M 22 42 L 64 74 L 106 42" fill="none" stroke="#000" stroke-width="8" '
            'stroke-linecap="round" stroke-linejoin="round"/></mask>\n')
    return mask + f'<g mask="url(#{mid})">' + rrect(14, 30, 100, 68, 12, c, stroke=None) + "</g>\n"


def with_slash(glyph, c, mid):
    """An 'off' look: the glyph cut through by a slash."""
    return (slash_mask(mid) + f'<g mask="url(#{mid})">{glyph}</g>\n'
            + line("M 22 22 L 106 106", c, 13))


ICONS = {
    "coin": icon_coin,
    "star": icon_star,
    "pause": icon_pause,
    "play": icon_play,
    "home": icon_home,
    "restart": icon_restart,
    "settings": icon_settings,
    "shop": icon_shop,
    "music_on": icon_music,
    "music_off": lambda c, m: with_slash(icon_music(c), c, m),
    "sound_on": lambda c: icon_sound(c) + sound_waves(c),
    "sound_off": lambda c: icon_sound(c) + line("M 84 48 L 112 80 M 112 48 L 84 80", c, 11),
    "close": icon_close,
    "video": icon_video,
    "heart": icon_heart,
    "leaderboard": icon_leaderboard,
    "mail": icon_mail,
}


def icon(draw):
    takes_id = draw.__code__.co_argcount == 2
    shadow = draw(OUT, "cut_shadow") if takes_id else draw(OUT)
    glyph = draw(WHITE, "cut") if takes_id else draw(WHITE)
    return document(128, 128, group(shadow, "translate(0 5)", opacity=0.28) + glyph)


# ---------------------------------------------------------------------------------------------
# Combo display: bar, ring, multiplier badges and the rays behind them
# ---------------------------------------------------------------------------------------------

def combo_bar_frame():
    """640 x 80; borders left 40, right 40, top 0, bottom 0. The fill goes 12 px inside."""
    return document(640, 80,
                    rrect(3, 3, 634, 74, 37, "#3b2d22")
                    + rrect(12, 12, 616, 56, 28, TRACK, stroke=None)
                    + rrect(12, 12, 616, 12, 6, "#000000", stroke=None, extra=' opacity="0.18"'))


def combo_bar_fill():
    """616 x 56, white so the game can tint it with the level's colour; borders left 28, right 28."""
    pill = '<clipPath id="pill"><rect width="616" height="56" rx="28" ry="28"/></clipPath>\n'
    return document(616, 56,
                    pill + '<g clip-path="url(#pill)">\n'
                    + rrect(0, 0, 616, 56, 0, WHITE, stroke=None)
                    + rrect(0, 32, 616, 24, 0, "#d6d6d6", stroke=None)
                    + "</g>\n"
                    + rrect(22, 9, 572, 8, 4, WHITE, stroke=None))


def combo_ring_track():
    """256 x 256 ring around a multiplier badge; the badge (200 px) sits inside it."""
    return document(256, 256,
                    circle(128, 128, 114, "none", stroke=OUT, width=26)
                    + circle(128, 128, 114, "none", stroke=TRACK, width=16))


def combo_ring_fill():
    """256 x 256, the ring's fill in white for a radial fill amount, tinted by the game."""
    return document(256, 256,
                    circle(128, 128, 114, "none", stroke=WHITE, width=12)
                    + circle(128, 128, 110, "none", stroke="#d8d8d8", width=4))


# Digit strokes on a 40 x 64 cell, drawn as thick rounded lines (our own letterforms).
DIGITS = {
    "2": "M 4 16 Q 4 0 20 0 Q 37 0 37 16 Q 37 30 4 62 L 38 62",
    "3": "M 5 7 Q 20 -4 33 6 Q 41 20 20 29 Q 42 33 36 52 Q 27 68 3 57",
    "4": "M 29 62 L 29 2 L 3 44 L 40 44",
    "5": "M 36 2 L 9 2 L 6 28 Q 17 22 27 24 Q 40 29 38 45 Q 35 65 15 63 Q 7 62 3 57",
    "6": "M 33 4 Q 24 -1 15 4 Q 3 13 3 38 Q 3 63 20 63 Q 37 63 37 46 Q 37 29 20 29 Q 8 29 3 40",
    "7": "M 3 2 L 38 2 L 15 62",
    "8": "M 20 30 Q 5 28 5 15 Q 5 1 20 1 Q 35 1 35 15 Q 35 28 20 30 Q 3 32 3 47 Q 3 63 20 63 "
         "Q 37 63 37 47 Q 37 32 20 30 Z",
    "9": "M 7 60 Q 16 65 25 60 Q 37 51 37 26 Q 37 1 20 1 Q 3 1 3 18 Q 3 35 20 35 Q 32 35 37 24",
}


def multiplier_text(n, scale, cx, cy):
    """'x' and the digit(s) as white strokes with the dark outline."""
    digits = str(n)
    cell = 48
    width = 34 + 10 + cell * len(digits) - 8
    ox, oy = cx - width * scale / 2, cy - 64 * scale / 2
    parts = ["M 2 30 L 30 62 M 30 30 L 2 62"]
    for i, ch in enumerate(digits):
        parts.append(f'<g transform="translate({44 + i * cell} 0)"><path d="{DIGITS[ch]}"/></g>')
    x_path = parts[0]
    body = ""
    for colour, w in ((OUT, 24), (WHITE, 12)):
        body += line(x_path, colour, w)
        for p in parts[1:]:
            body += p.replace("<path ", f'<path fill="none" stroke="{colour}" stroke-width="{w}" '
                                       'stroke-linecap="round" stroke-linejoin="round" ')
    return group(body, f"translate({f(ox)} {f(oy)}) scale({f(scale)})")


def combo_badge(n, colour):
    """200 x 200 picture of one combo level: a coloured disc with 'xN'."""
    dark = mix(colour, "#000000", 0.3)
    light = mix(colour, "#ffffff", 0.45)
    return document(200, 200,
                    circle(100, 104, 88, dark, width=8)
                    + circle(100, 96, 88, colour, width=8)
                    + circle(100, 96, 72, "none", stroke=light, width=5, extra=' opacity="0.8"')
                    + line("M 42 72 A 62 62 0 0 1 76 38", WHITE, 8, extra=' opacity="0.7"')
                    + multiplier_text(n, 1.08, 100, 98))


def sunburst():
    """512 x 512 rays that turn behind the badge; soft gold, fading outwards."""
    c, n = 256, 16
    defs = ('<radialGradient id="rays" cx="256" cy="256" r="256" gradientUnits="userSpaceOnUse">\n'
            '<stop offset="0.15" stop-color="#fff2b0" stop-opacity="0.95"/>\n'
            '<stop offset="1" stop-color="#ffd23f" stop-opacity="0"/>\n'
            '</radialGradient>\n')
    d = ""
    for i in range(n):
        a0 = math.radians(i * 360 / n - 6)
        a1 = math.radians(i * 360 / n + 6)
        d += (f"M {c} {c} L {f(c + 256 * math.cos(a0))} {f(c + 256 * math.sin(a0))} "
              f"L {f(c + 256 * math.cos(a1))} {f(c + 256 * math.sin(a1))} Z ")
    return document(512, 512, shape(d, "url(#rays)", stroke=None), defs)


# ---------------------------------------------------------------------------------------------
# Stars, coin, ribbons
# ---------------------------------------------------------------------------------------------

def star(lit):
    fill, dark = (GOLD, GOLD_DARK) if lit else (STAR_OFF, STAR_OFF_DARK)
    body = shape(rounded_star_d(48, 52, 42, 20, 5, -90, 0.16), fill, width=6)
    body += shape(rounded_star_d(48, 55, 26, 12, 5, -90, 0.16), dark, stroke=None, extra=' opacity="0.35"')
    if lit:
        body += line("M 30 44 L 42 40", WHITE, 5, extra=' opacity="0.85"')
    return document(96, 96, body)


def coin_96():
    """The coin in colour for labels on the light panels and the play bar (96 x 96)."""
    return document(96, 96,
                    circle(48, 50, 40, GOLD_DARK, width=6)
                    + circle(48, 46, 40, GOLD, width=6)
                    + circle(48, 46, 29, "none", stroke=GOLD_DARK, width=4)
                    + shape(rounded_star_d(48, 47, 18, 8.5, 5, -90, 0.15), GOLD_LIGHT, stroke=GOLD_DARK, width=3)
                    + line("M 20 40 Q 22 22 38 14", WHITE, 5, extra=' opacity="0.9"'))


def max_badge():
    """220 x 120 mark of an item at its last level: a green tag with a bevel and a star on each
    side; the word MAX is a label over it."""
    face, bevel, gloss = BUTTONS["green"]
    body = (rrect(4, 16, 212, 100, 50, bevel)
            + rrect(4, 4, 212, 100, 50, face)
            + rrect(34, 12, 152, 9, 4.5, gloss, stroke=None, extra=' opacity="0.9"'))
    for cx in (28, 192):
        body += shape(rounded_star_d(cx, 56, 16, 7.5, 5, -90, 0.15), GOLD, width=3.5)
    return document(220, 120, body)


def ribbon(face, shade):
    """800 x 200 title banner: a band with folded tails behind it. Nine-slice borders left 200,
    right 200, top 0, bottom 0 (the middle stretches sideways only)."""
    dark = mix(shade, "#000000", 0.25)
    light = mix(face, "#ffffff", 0.35)
    tails = (shape("M 120 64 L 12 64 L 52 118 L 12 172 L 150 172 Z", shade, width=7)
             + shape("M 680 64 L 788 64 L 748 118 L 788 172 L 650 172 Z", shade, width=7))
    folds = (shape("M 90 150 L 150 172 L 150 150 Z", dark, width=7)
             + shape("M 710 150 L 650 172 L 650 150 Z", dark, width=7))
    band = (shape("M 90 30 L 710 30 L 710 150 L 90 150 Z", face, width=7)
            + shape("M 96 38 L 704 38 L 704 50 L 96 50 Z", light, stroke=None, extra=' opacity="0.8"')
            + shape("M 96 134 L 704 134 L 704 143 L 96 143 Z", shade, stroke=None, extra=' opacity="0.6"'))
    return document(800, 200, tails + folds + band)


def main():
    art = {"ui_panel": panel(), "ui_inset": inset(), "ui_combo_bar_frame": combo_bar_frame(),
           "ui_combo_bar_fill": combo_bar_fill(), "ui_combo_ring_track": combo_ring_track(),
           "ui_combo_ring_fill": combo_ring_fill(), "ui_sunburst": sunburst(),
           "ui_star_on": star(True), "ui_star_off": star(False), "ui_coin": coin_96(), "ui_max_badge": max_badge(),
           "ui_ribbon_red": ribbon("#ef5b4c", "#b8392f"), "ui_ribbon_blue": ribbon("#3a9bea", "#2169b3")}
    for name, (face, bevel, gloss) in BUTTONS.items():
        art[f"ui_button_{name}"] = button(face, bevel, gloss)
        art[f"ui_button_{name}_pressed"] = button(face, bevel, gloss, pressed=True)
        art[f"ui_button_round_{name}"] = round_button(face, bevel, gloss)
        art[f"ui_button_round_{name}_pressed"] = round_button(face, bevel, gloss, pressed=True)
    art["ui_button_disabled"] = button(*DISABLED)
    art["ui_button_round_disabled"] = round_button(*DISABLED)
    for name, draw in ICONS.items():
        art[f"icon_{name}"] = icon(draw)
    for i, n in enumerate(range(2, 10)):
        art[f"combo_x{n}"] = combo_badge(n, COMBO[i])
    for name, text in sorted(art.items()):
        write(FOLDER, name, text)


if __name__ == "__main__":
    main()
