#!/usr/bin/env python3
"""Writes the four enemy kinds' frames as SVG files.

Each kind has its own outline as well as its own colour, so they tell apart at a glance also
for players who do not see the hues: the crab is wide and low with two raised pincers, the red
enemy is a round ball crowned with spikes, the ghost is a sheet with a wavy hem and no feet,
the bomber is a round bomb with a fuse and a spark on top. Frames are 128 x 128 like the
player's, the body about 100 px (0.8 world units) across. Run from anywhere:
    python3 tools/art/make_enemies.py
then render with tools/render-art.sh.
"""
import math

from svgkit import (OUT, LINE, f, path_d, document, group, outlined_strokes, circle, ellipse, shape,
                    line, star_points, mix, write)

SIZE = 128
FOLDER = "enemies"

EYE = "#fffaf0"

CRAB = "#9a5ae0"
CRAB_LIGHT = "#d6b6ff"
CRAB_DARK = "#6c36b2"

RED = "#e8343f"
RED_LIGHT = "#ff9690"
RED_DARK = "#a51f2c"

GHOST = "#eef2ff"
GHOST_SHADE = "#c3cbef"
GHOST_CHEEK = "#f3a6d4"

BOMB = "#3d4766"
BOMB_LIGHT = "#8d9ac0"
BOMB_DARK = "#262c40"
BOMB_HOT = "#e8352b"
CAP = "#b3b6c6"
ROPE = "#d2a764"
SPARK = "#ffd23f"
SPARK_CORE = "#fff6c8"
SPARK_EDGE = "#ff8a1f"
BOOT = "#ffc23d"
BOOT_DARK = "#d79323"


def frame(body, dy=0, defs="", dx=0):
    return document(SIZE, SIZE, group(body, f"translate({f(dx)} {f(dy)})"), defs)


def phase(frame_no, grp):
    """Four-frame gait shared by every walker: (swing -1..1 where 1 is forward, lifted)."""
    if grp == 1:
        frame_no = (frame_no + 2) % 4
    return [(1, False), (0, False), (-1, False), (0, True)][frame_no]


def bob(frame_no):
    return -2 if frame_no in (1, 3) else 0


def eye(x, y, lx, ly, r=8, pupil=4.3):
    return (circle(x, y, r, EYE, width=3)
            + circle(x + lx, y + ly, pupil, OUT, stroke=None)
            + circle(x + lx - 1.8, y + ly - 1.8, 1.6, EYE, stroke=None))


def brow(x0, y0, x1, y1, width=4.5):
    return line(f"M {f(x0)} {f(y0)} L {f(x1)} {f(y1)}", OUT, width)


def mirror(points):
    return [(SIZE - x, y) for x, y in points]


# ---------------------------------------------------------------------------------------------
# Crab: wide violet shell, three spiky legs a side, two big raised pincers, eyes on stalks.
# ---------------------------------------------------------------------------------------------

# hip, knee, tip of the three left legs in the front and back views (the right side mirrors).
CRAB_LEGS = [[(44, 64), (24, 55), (14, 68)],
             [(41, 72), (19, 69), (11, 84)],
             [(45, 80), (27, 85), (20, 99)]]


def crab_legs(frame_no, body_dy, forward):
    items = []
    for side in (-1, 1):
        for i, (hip, knee, tip) in enumerate(CRAB_LEGS):
            grp = (i % 2) if side < 0 else 1 - (i % 2)
            swing, lifted = phase(frame_no, grp) if frame_no is not None else (0, False)
            hip = (hip[0], hip[1] + body_dy)
            knee = (knee[0], knee[1] + body_dy - (4 if lifted else 0))
            tip = (tip[0] + (4 if lifted else 0), tip[1] + swing * 4 * forward - (5 if lifted else 0))
            p = [hip, knee, tip]
            if side > 0:
                p = mirror(p)
            items.append((path_d(p), CRAB))
    return outlined_strokes(items, 5)


def pincer(x, y, angle, open_amount, scale=1.0, colour=CRAB, light=CRAB_LIGHT):
    """One claw pointing up in its own frame, wrist at the origin; open_amount 0..1 parts the fingers."""
    o = open_amount * 5
    d = (f"M -11 2 C -18 -8 -16 -25 {f(-5 - o)} -32 "
         f"Q {f(-3 - o * 0.3)} -24 -1 {f(-16 + o)} "
         f"Q {f(4 + o * 0.3)} -22 {f(9 + o)} -30 "
         f"C 17 -20 15 -4 9 2 Z")
    body = (shape(d, colour)
            + line("M -10 -6 Q -12 -16 -7 -24", light, 3.5))
    return group(body, f"translate({f(x)} {f(y)}) rotate({f(angle)}) scale({f(scale)})")


def crab_arms(dy, open_amount, raise_by=0):
    arms = [(path_d([(46, 58 + dy), (32, 46 + dy - raise_by), (29, 38 + dy - raise_by)]), CRAB),
            (path_d(mirror([(46, 58 + dy), (32, 46 + dy - raise_by), (29, 38 + dy - raise_by)])), CRAB)]
    claws = (pincer(28, 40 + dy - raise_by, -22, open_amount)
             + pincer(SIZE - 28, 40 + dy - raise_by, 22, open_amount))
    return outlined_strokes(arms, 7), claws


def crab_down(frame_no, squash=False):
    dy = bob(frame_no) if frame_no is not None else 0
    open_amount = {0: 1.0, 1: 0.5, 2: 0.0, 3: 0.5}.get(frame_no, 0.6)
    arms, claws = crab_arms(dy, open_amount)
    stalks = outlined_strokes([(f"M 55 {52 + dy} L 52 {33 + dy}", CRAB), (f"M 73 {52 + dy} L 76 {33 + dy}", CRAB)], 4)
    t = "translate(64 92) scale(1.04 0.95) translate(-64 -92)" if squash else ""
    body = group(
        ellipse(64, 69, 37, 24, CRAB)
        + line("M 36 64 Q 40 52 56 48", CRAB_LIGHT, 4.5)
        + circle(80, 58, 3.5, CRAB_DARK, stroke=None) + circle(88, 68, 2.6, CRAB_DARK, stroke=None)
        + circle(42, 75, 2.6, CRAB_DARK, stroke=None)
        + line("M 55 80 Q 59.5 84 64 80 Q 68.5 84 73 80", OUT, 3),
        t)
    face = (eye(51, 29 + dy, 0.5, 2.2, r=7.5, pupil=3.8) + eye(77, 29 + dy, -0.5, 2.2, r=7.5, pupil=3.8)
            + brow(43, 18 + dy, 57, 23 + dy) + brow(85, 18 + dy, 71, 23 + dy))
    return frame(crab_legs(frame_no, dy, 1) + stalks + arms + body + claws + face, 4)


def crab_up(frame_no):
    dy = bob(frame_no)
    open_amount = {0: 1.0, 1: 0.5, 2: 0.0, 3: 0.5}[frame_no]
    arms, claws = crab_arms(dy, open_amount, raise_by=4)
    stalks = outlined_strokes([(f"M 55 {52 + dy} L 52 {33 + dy}", CRAB), (f"M 73 {52 + dy} L 76 {33 + dy}", CRAB)], 4)
    eyes = circle(51, 29 + dy, 7.5, CRAB_LIGHT, width=3) + circle(77, 29 + dy, 7.5, CRAB_LIGHT, width=3)
    body = (ellipse(64, 69, 37, 24, CRAB)
            + line("M 36 64 Q 40 52 56 48", CRAB_LIGHT, 4.5)
            + line(f"M 40 72 Q 64 60 88 72", CRAB_DARK, 3.5)
            + circle(64, 80, 3.5, CRAB_DARK, stroke=None) + circle(50, 82, 2.6, CRAB_DARK, stroke=None)
            + circle(78, 82, 2.6, CRAB_DARK, stroke=None))
    # Seen from behind, the pincers and eyes are beyond the shell, so the shell is drawn last.
    return frame(crab_legs(frame_no, dy, -1) + stalks + eyes + arms + claws + group(body, f"translate(0 {dy})"), 4)


def crab_side(frame_no):
    """Facing right: the low shell in profile, the near pincer held forward."""
    dy = bob(frame_no)
    open_amount = {0: 1.0, 1: 0.5, 2: 0.0, 3: 0.5}[frame_no]
    far, near = [], []
    # hip, knee, tip of the four near legs, front to back.
    legs = [[(74, 80), (86, 78), (92, 98)], [(64, 82), (70, 82), (74, 101)],
            [(54, 82), (50, 82), (48, 101)], [(44, 80), (34, 78), (28, 98)]]
    for i, (hip, knee, tip) in enumerate(legs):
        for is_far in (True, False):
            grp = (i % 2) if not is_far else 1 - (i % 2)
            swing, lifted = phase(frame_no, grp)
            h = (hip[0], hip[1] + dy)
            k = (knee[0], knee[1] + dy - (4 if lifted else 0))
            t = (tip[0] + swing * 5, tip[1] - (5 if lifted else 0))
            p = [h, k, t]
            if is_far:
                p = [(x + 6, y - 4) for x, y in p]
            (far if is_far else near).append((path_d(p), CRAB_DARK if is_far else CRAB))
    stalks = outlined_strokes([(f"M 70 {60 + dy} L 72 {40 + dy}", CRAB_DARK),
                               (f"M 80 {62 + dy} L 84 {42 + dy}", CRAB)], 4)
    eyes = (circle(72, 37 + dy, 6.5, CRAB_LIGHT, width=3)
            + eye(85, 38 + dy, 2.4, 1.2, r=7.5, pupil=3.8) + brow(78, 27 + dy, 92, 30 + dy))
    far_claw = (outlined_strokes([(f"M 80 {70 + dy} L 96 {60 + dy}", CRAB_DARK)], 6)
                + pincer(98, 58 + dy, 62, open_amount, 0.8, CRAB_DARK, CRAB))
    shell = (f'<path d="M 26 {78 + dy} Q 26 {52 + dy} 58 {50 + dy} Q 92 {52 + dy} 94 {78 + dy} '
             f'Q 60 {88 + dy} 26 {78 + dy} Z" fill="{CRAB}" stroke="{OUT}" stroke-width="{LINE}" stroke-linejoin="round"/>\n'
             + line(f"M 36 {68 + dy} Q 40 {58 + dy} 52 {56 + dy}", CRAB_LIGHT, 4.5)
             + circle(62, 62 + dy, 3, CRAB_DARK, stroke=None) + circle(48, 72 + dy, 2.4, CRAB_DARK, stroke=None)
             + line(f"M 84 {76 + dy} Q 88 {79 + dy} 91 {75 + dy}", OUT, 3))
    near_claw = (outlined_strokes([(f"M 82 {74 + dy} L 97 {70 + dy}", CRAB)], 7)
                 + pincer(98, 70 + dy, 74, open_amount, 0.85))
    return frame(outlined_strokes(far, 5) + far_claw + stalks + eyes + shell + outlined_strokes(near, 5)
                 + near_claw, 2, dx=-9)


def crab_crawl(frame_no):
    """Seen from straight above, front to the right (+x), for a crab that turns to its heading."""
    legs = []
    # hip, knee, tip of the three upper legs, front to back; the lower side mirrors in y.
    upper = [[(64, 40), (62, 22), (54, 13)], [(54, 38), (48, 20), (38, 14)], [(46, 42), (36, 28), (24, 24)]]
    for side in (-1, 1):
        for i, (hip, knee, tip) in enumerate(upper):
            grp = (i % 2) if side < 0 else 1 - (i % 2)
            swing, lifted = phase(frame_no, grp)
            t = (tip[0] + swing * 5, tip[1] + (4 if lifted else 0))
            k = (knee[0] + swing * 2, knee[1])
            p = [hip, k, t]
            if side > 0:
                p = [(x, SIZE - y) for x, y in p]
            legs.append((path_d(p), CRAB))
    open_amount = {0: 1.0, 1: 0.5, 2: 0.0, 3: 0.5}[frame_no]
    arms = outlined_strokes([("M 72 44 L 88 36 L 96 38", CRAB), ("M 72 84 L 88 92 L 96 90", CRAB)], 7)
    claws = pincer(97, 39, 70, open_amount, 0.85) + pincer(97, 89, 110, open_amount, 0.85)
    stalks = outlined_strokes([("M 78 56 L 90 54", CRAB), ("M 78 72 L 90 74", CRAB)], 4)
    eyes = eye(93, 53, 2.4, 0, r=7, pupil=3.6) + eye(93, 75, 2.4, 0, r=7, pupil=3.6)
    body = (ellipse(58, 64, 25, 36, CRAB)
            + line("M 42 44 Q 50 34 62 32", CRAB_LIGHT, 4.5)
            + circle(50, 72, 3.5, CRAB_DARK, stroke=None) + circle(62, 86, 2.6, CRAB_DARK, stroke=None)
            + circle(44, 56, 2.6, CRAB_DARK, stroke=None))
    return frame(outlined_strokes(legs, 5) + arms + stalks + body + claws + eyes, 0, dx=-8)


# ---------------------------------------------------------------------------------------------
# Red enemy: a round red ball crowned with dark spikes, angry brows, stubby feet.
# ---------------------------------------------------------------------------------------------

def spikes(cx, cy, angles, r_base=26, r_tip=47, half=15, colour=RED_DARK):
    s = ""
    for a in angles:
        a0, a1, a2 = (math.radians(a - half), math.radians(a), math.radians(a + half))
        p = [(cx + r_base * math.cos(a0), cy + r_base * math.sin(a0)),
             (cx + r_tip * math.cos(a1), cy + r_tip * math.sin(a1)),
             (cx + r_base * math.cos(a2), cy + r_base * math.sin(a2))]
        s += shape(path_d(p, True), colour)
    return s


FRONT_SPIKES = [-90 + k * 32 for k in range(-4, 5)]   # over the top, none underneath the feet
SIDE_SPIKES = [-80 - k * 30 for k in range(0, 6)] + [-50, -20]   # along the back, clear of the face


def red_feet(frame_no, dy, forward, side_view=False):
    s = ""
    for i, x in enumerate((50, 78)):
        swing, lifted = phase(frame_no, i) if frame_no is not None else (0, False)
        if side_view:
            fx, fy = x - 2 + swing * 6, 97 - (5 if lifted else 0)
            colour = RED_DARK if i == 0 else RED
        else:
            fx, fy = x, 97 + swing * 3 * forward - (4 if lifted else 0)
            colour = RED_DARK
        s += ellipse(fx, fy, 11, 7, colour)
    return s


def red_down(frame_no, squash=False):
    dy = bob(frame_no) if frame_no is not None else 0
    t = "translate(64 92) scale(1.04 0.95) translate(-64 -92)" if squash else ""
    body = group(
        spikes(64, 62 + dy, FRONT_SPIKES)
        + circle(64, 62 + dy, 32, RED)
        + line(f"M 40 {58 + dy} Q 42 {42 + dy} 56 {36 + dy}", RED_LIGHT, 5)
        + eye(52, 62 + dy, 0.6, 2.4, r=8.5) + eye(76, 62 + dy, -0.6, 2.4, r=8.5)
        + brow(40, 48 + dy, 59, 55 + dy, 5.5) + brow(88, 48 + dy, 69, 55 + dy, 5.5)
        + shape(f"M 53 {78 + dy} Q 64 {72 + dy} 75 {78 + dy} Q 64 {89 + dy} 53 {78 + dy} Z", OUT, width=2)
        + shape(f"M 57 {77 + dy} L 60 {82 + dy} L 62 {76 + dy} Z", EYE, stroke=None)
        + shape(f"M 71 {77 + dy} L 68 {82 + dy} L 66 {76 + dy} Z", EYE, stroke=None),
        t)
    return frame(red_feet(frame_no, dy, 1) + body, 4)


def red_up(frame_no):
    dy = bob(frame_no)
    body = (spikes(64, 62 + dy, FRONT_SPIKES + [58, 122])
            + circle(64, 62 + dy, 32, RED)
            + line(f"M 40 {58 + dy} Q 42 {42 + dy} 56 {36 + dy}", RED_LIGHT, 5)
            + circle(74, 74 + dy, 4, RED_DARK, stroke=None) + circle(58, 82 + dy, 3, RED_DARK, stroke=None)
            + circle(82, 58 + dy, 3, RED_DARK, stroke=None))
    # From behind, the feet peek out under the ball.
    return frame(red_feet(frame_no, dy, -1) + body, 4)


def red_side(frame_no):
    dy = bob(frame_no)
    far_foot, near_foot = red_feet(frame_no, dy, 1, True).split("\n")[:2]
    body = (spikes(60, 62 + dy, SIDE_SPIKES)
            + circle(62, 62 + dy, 32, RED)
            + line(f"M 38 {58 + dy} Q 40 {42 + dy} 54 {36 + dy}", RED_LIGHT, 5)
            + eye(78, 60 + dy, 2.6, 1.6, r=8.5) + brow(67, 47 + dy, 88, 54 + dy, 5.5)
            + shape(f"M 72 {78 + dy} Q 82 {73 + dy} 89 {75 + dy} Q 86 {87 + dy} 72 {78 + dy} Z", OUT, width=2)
            + shape(f"M 80 {76 + dy} L 82 {81 + dy} L 84 {76 + dy} Z", EYE, stroke=None))
    return frame(far_foot + "\n" + body + near_foot + "\n", 4)


# ---------------------------------------------------------------------------------------------
# Ghost: a see-through sheet with a wavy hem; floats, no feet.
# ---------------------------------------------------------------------------------------------

def ghost_outline(frame_no):
    """Dome on top, straight sides, a hem of four scallops whose points ripple with the frame."""
    left, right, top, shoulder = 27, 101, 26, 62
    hem = 96
    d = f"M {left} {shoulder} A 37 37 0 0 1 {right} {shoulder} L {right + 2} {hem}"
    n = 4
    w = (right + 2 - (left - 2)) / n
    for i in range(n):
        x0 = right + 2 - i * w
        x1 = x0 - w
        wave = math.sin((i + frame_no) * math.pi / 2)
        low = hem + 10 + 3 * wave
        d += f" Q {f(x0 - w * 0.1)} {f(low)} {f(x0 - w / 2)} {f(low - 1)} Q {f(x1 + w * 0.1)} {f(low - 1)} {f(x1)} {hem - 2}"
    d += f" L {left} {shoulder} Z"
    return d


def ghost(frame_no, looking_up):
    dy = [0, -2, -4, -2][frame_no]
    sway = [0, 1.5, 0, -1.5][frame_no]
    ex, ey = (0, -2.5) if looking_up else (0, 2)
    face_y = 56 if looking_up else 62
    arm = 3 * math.sin(frame_no * math.pi / 2)
    arms = (shape(f"M 29 {f(70 + arm)} Q 17 {f(76 + arm)} 19 {f(86 + arm)} Q 25 {f(88 + arm)} 29 {f(82 + arm)}", GHOST, width=4.5)
            + shape(f"M 99 {f(70 - arm)} Q 111 {f(76 - arm)} 109 {f(86 - arm)} Q 103 {f(88 - arm)} 99 {f(82 - arm)}", GHOST, width=4.5))
    outline = ghost_outline(frame_no)
    # The sheet is see-through: the sand shows through the body, the outline stays firm.
    body = (shape(outline, GHOST, stroke=None, extra=' opacity="0.72"')
            + f'<clipPath id="sheet"><path d="{outline}"/></clipPath>\n'
            + group(ellipse(96, 70, 20, 46, GHOST_SHADE, stroke=None), opacity=0.7).replace(
                "<g", '<g clip-path="url(#sheet)"', 1)
            + shape(outline, "none")
            + group(arms, opacity=0.9)
            + line("M 38 58 Q 40 42 54 34", "#ffffff", 5)
            + ellipse(52, face_y, 5.5, 8.5, OUT, stroke=None) + ellipse(76, face_y, 5.5, 8.5, OUT, stroke=None)
            + circle(50.5 + ex * 0.3, face_y - 3 + ex, 2, "#ffffff", stroke=None)
            + circle(74.5 + ex * 0.3, face_y - 3 + ex, 2, "#ffffff", stroke=None)
            + ellipse(42, face_y + 11, 5, 3, GHOST_CHEEK, stroke=None, extra=' opacity="0.8"')
            + ellipse(86, face_y + 11, 5, 3, GHOST_CHEEK, stroke=None, extra=' opacity="0.8"'))
    if not looking_up:
        body += ellipse(64, face_y + 16, 4.5, 5.5, OUT, stroke=None)
    else:
        body += ellipse(64, face_y + 13, 3.5, 3, OUT, stroke=None)
    return document(SIZE, SIZE, group(body, f"translate({f(sway)} {f(dy + 2)})"))


# ---------------------------------------------------------------------------------------------
# Bomber: a round navy bomb on yellow boots with a lit fuse.
# ---------------------------------------------------------------------------------------------

def spark(x, y, scale=1.0):
    outer = star_points(x, y, 11 * scale, 5 * scale, n=8, start=-90)
    inner = star_points(x, y, 6 * scale, 3 * scale, n=8, start=-67.5)
    return (shape(path_d(outer, True), SPARK_EDGE, width=3)
            + shape(path_d(inner, True), SPARK, stroke=None)
            + circle(x, y, 2.4 * scale, SPARK_CORE, stroke=None))


def bomber_feet(frame_no, dy, forward, side_view=False):
    s = ""
    for i, x in enumerate((50, 78)):
        swing, lifted = phase(frame_no, i) if frame_no is not None else (0, False)
        if side_view:
            fx, fy = x - 4 + swing * 7, 103 - (5 if lifted else 0)
            colour = BOOT_DARK if i == 0 else BOOT
            s += shape(f"M {f(fx - 10)} {f(fy + 5)} Q {f(fx - 11)} {f(fy - 7)} {f(fx)} {f(fy - 7)} "
                       f"Q {f(fx + 13)} {f(fy - 5)} {f(fx + 14)} {f(fy + 5)} Z", colour)
        else:
            fx, fy = x, 98 + swing * 3 * forward - (4 if lifted else 0)
            s += ellipse(fx, fy, 11, 7.5, BOOT)
    return s


def bomb_top(dy, fuse_end=(80, 13), fuse_ctrl=(66, 12), spark_scale=1.0, cap_x=64):
    fx, fy = fuse_end
    cx, cy = fuse_ctrl
    return (outlined_strokes([(f"M {cap_x} {30 + dy} Q {cx} {cy + dy} {fx} {fy + dy}", ROPE)], 4, line=5)
            + shape(f"M {cap_x - 9} {40 + dy} L {cap_x - 8} {29 + dy} Q {cap_x} {26 + dy} {cap_x + 8} {29 + dy} "
                    f"L {cap_x + 9} {40 + dy} Z", CAP, width=5)
            + spark(fx, fy + dy, spark_scale))


def bomb_body(dy, colour, light, cx=64):
    return (circle(cx, 68 + dy, 32, colour)
            + line(f"M {cx - 23} {62 + dy} Q {cx - 21} {48 + dy} {cx - 9} {42 + dy}", light, 5)
            + circle(cx - 24, 73 + dy, 2.6, light, stroke=None))


def bomber_face(dy, worry=0.0, hot=False):
    """worry 0..1: calm eyes and a grin become wide eyes, raised brows and a round mouth."""
    pupil = 4.3 - 1.6 * worry
    s = eye(52, 66 + dy, 0.5, 2.2, r=8 + 1.5 * worry, pupil=pupil) + eye(76, 66 + dy, -0.5, 2.2, r=8 + 1.5 * worry, pupil=pupil)
    if worry > 0:
        lift = 4 * worry
        s += brow(44, 52 + dy - lift, 57, 50 + dy - lift * 1.5, 4) + brow(84, 52 + dy - lift, 71, 50 + dy - lift * 1.5, 4)
    if worry < 0.5:
        s += line(f"M 57 {81 + dy} Q 64 {87 + dy} 71 {81 + dy}", OUT, 3)
    else:
        s += ellipse(64, 83 + dy, 4 + 2 * worry, 3 + 3 * worry, OUT, stroke=None)
    if hot:
        s += line(f"M 92 {50 + dy} Q 95 {56 + dy} 92 {60 + dy}", "#8fd8ff", 3.5)
    return s


def bomber_down(frame_no, squash=False):
    dy = bob(frame_no) if frame_no is not None else 0
    t = "translate(64 92) scale(1.04 0.95) translate(-64 -92)" if squash else ""
    flicker = 1.0 if frame_no in (None, 0, 2) else 1.15
    body = group(bomb_top(dy, spark_scale=flicker) + bomb_body(dy, BOMB, BOMB_LIGHT) + bomber_face(dy), t)
    return frame(bomber_feet(frame_no, dy, 1) + body, 2)


def bomber_up(frame_no):
    dy = bob(frame_no)
    flicker = 1.0 if frame_no in (0, 2) else 1.15
    # From behind the fuse bends the other way, so the silhouette still turns with the bomber.
    body = (bomb_body(dy, BOMB, BOMB_LIGHT)
            + line(f"M 44 {86 + dy} Q 64 {96 + dy} 84 {86 + dy}", BOMB_DARK, 3.5)
            + bomb_top(dy, fuse_end=(48, 13), fuse_ctrl=(62, 12), spark_scale=flicker))
    return frame(bomber_feet(frame_no, dy, -1) + body, 2)


def bomber_side(frame_no):
    dy = bob(frame_no)
    flicker = 1.0 if frame_no in (0, 2) else 1.15
    feet = bomber_feet(frame_no, dy, 1, True).split("\n")
    body = (bomb_top(dy, fuse_end=(40, 14), fuse_ctrl=(54, 10), spark_scale=flicker, cap_x=60)
            + bomb_body(dy, BOMB, BOMB_LIGHT, cx=60)
            + eye(80, 64 + dy, 2.6, 1.6) + line(f"M 80 {82 + dy} Q 86 {86 + dy} 91 {80 + dy}", OUT, 3))
    return frame(feet[0] + "\n" + body + feet[1] + "\n", 2)


def bomber_fuse(step):
    """Count-down state 0..3: the bomb heats up, glows, its spark grows and its face panics."""
    t = [0.2, 0.45, 0.7, 0.95][step]
    glow_alpha = [0.25, 0.45, 0.65, 0.9][step]
    colour = mix(BOMB, BOMB_HOT, t)
    light = mix(BOMB_LIGHT, "#ffb4a0", t)
    defs = ('<radialGradient id="heat">\n'
            f'<stop offset="0.55" stop-color="#ff7a2a" stop-opacity="{f(glow_alpha)}"/>\n'
            '<stop offset="1" stop-color="#ff7a2a" stop-opacity="0"/>\n'
            '</radialGradient>\n')
    # The fuse burns down step by step; its end moves towards the cap.
    ends = [(80, 13), (77, 18), (73, 22), (69, 26)]
    ctrls = [(66, 12), (66, 16), (66, 22), (65, 27)]
    body = (circle(64, 66, 60, "url(#heat)", stroke=None)
            + bomber_feet(None, 0, 1)
            + bomb_top(0, fuse_end=ends[step], fuse_ctrl=ctrls[step], spark_scale=1.1 + 0.25 * step)
            + bomb_body(0, colour, light)
            + bomber_face(0, worry=step / 3, hot=step >= 2))
    return frame(body, 2, defs)


def bomber_range():
    """The blinking count-down ring on the ground, sized to the blast's reach (radius 0.8 units)."""
    size = 208
    c = size / 2
    r = 96
    body = (circle(c, c, r, "#ff4b3e", stroke=None, extra=' opacity="0.22"')
            + circle(c, c, r - 2, "none", stroke="#e8333c", width=5)
            + circle(c, c, r - 14, "none", stroke="#ffffff", width=3,
                     extra=' opacity="0.7" stroke-dasharray="14 10"'))
    return document(size, size, body)


def main():
    frames = {}
    for i in range(4):
        frames[f"crab_walk_down_{i}"] = crab_down(i)
        frames[f"crab_walk_up_{i}"] = crab_up(i)
        frames[f"crab_walk_side_{i}"] = crab_side(i)
        frames[f"crab_crawl_{i}"] = crab_crawl(i)
        frames[f"red_walk_down_{i}"] = red_down(i)
        frames[f"red_walk_up_{i}"] = red_up(i)
        frames[f"red_walk_side_{i}"] = red_side(i)
        frames[f"ghost_float_down_{i}"] = ghost(i, False)
        frames[f"ghost_float_up_{i}"] = ghost(i, True)
        frames[f"bomber_walk_down_{i}"] = bomber_down(i)
        frames[f"bomber_walk_up_{i}"] = bomber_up(i)
        frames[f"bomber_walk_side_{i}"] = bomber_side(i)
        frames[f"bomber_fuse_{i}"] = bomber_fuse(i)
    frames["crab_idle_0"] = crab_down(None)
    frames["crab_idle_1"] = crab_down(None, squash=True)
    frames["red_idle_0"] = red_down(None)
    frames["red_idle_1"] = red_down(None, squash=True)
    frames["bomber_idle_0"] = bomber_down(None)
    frames["bomber_idle_1"] = bomber_down(None, squash=True)
    frames["bomber_range"] = bomber_range()
    for name, text in sorted(frames.items()):
        write(FOLDER, name, text)


if __name__ == "__main__":
    main()
