#!/usr/bin/env python3
"""Writes the player's frames (a round teal beetle with an orange face) as SVG files.

The frames share one set of shapes so the character stays on model between directions;
only the legs, the body bob and the facing change. Run from anywhere:
    python3 tools/art/make_player.py
then render with tools/render-art.sh.
"""
import os

OUT = "#2b2118"
SHELL = "#1cb5a3"
SHELL_LIGHT = "#8ce8da"
SHELL_DARK = "#0e8478"
SKIN = "#ff8a3d"
SKIN_DARK = "#cf5f22"
BELLY = "#ffd49a"
EYE = "#fffaf0"
CHEEK = "#ff5d6c"

SIZE = 128
LINE = 6  # outline width, about 6% of the character's width
LEG = 6   # coloured part of a leg; its outline adds LINE on top of that
FOOT = 5
SWING = 6  # how far a foot travels forward or back from rest
LIFT = 6   # how far a swinging foot comes off the ground

# Vertical offsets that put each view's visual centre at the middle of the frame.
DOWN_DY, UP_DY, SIDE_DY, DEAD_DY = 5, 3, -4, 5

HERE = os.path.dirname(os.path.abspath(__file__))
SPRITES = os.path.join(HERE, "sprites")


def f(v):
    return f"{v:.1f}".rstrip("0").rstrip(".")


def svg(body, dy):
    # dy centres each view's body in the frame, so turning does not make the character jump.
    return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{SIZE}" height="{SIZE}" '
            f'viewBox="0 0 {SIZE} {SIZE}">\n<g transform="translate(0 {dy})">\n{body}</g>\n</svg>\n')


def legs(items):
    """items: (points, colour). Outlines first, then fills, so joints and overlaps merge cleanly."""
    dark, fill = [], []
    for pts, colour in items:
        d = "M " + " L ".join(f"{f(x)} {f(y)}" for x, y in pts)
        fx, fy = pts[-1]
        dark.append(f'<path d="{d}" fill="none" stroke="{OUT}" stroke-width="{LEG + LINE}" '
                    f'stroke-linecap="round" stroke-linejoin="round"/>')
        dark.append(f'<circle cx="{f(fx)}" cy="{f(fy)}" r="{f(FOOT + LINE / 2)}" fill="{OUT}"/>')
        fill.append(f'<path d="{d}" fill="none" stroke="{colour}" stroke-width="{LEG}" '
                    f'stroke-linecap="round" stroke-linejoin="round"/>')
        fill.append(f'<circle cx="{f(fx)}" cy="{f(fy)}" r="{f(FOOT)}" fill="{colour}"/>')
    return "".join(s + "\n" for s in dark + fill)


def phase(frame, group):
    """Tripod gait over four frames: group 0 plants forward on frame 0 while group 1 is back.
    Returns (swing -1..1 where 1 is forward, lifted)."""
    if group == 1:
        frame = (frame + 2) % 4
    return [(1, False), (0, False), (-1, False), (0, True)][frame]


def bob(frame):
    # The body rises on the passing frames, when one tripod is in the air.
    return -2 if frame in (1, 3) else 0


def eye(x, y, look_x, look_y, r=8):
    return (f'<circle cx="{f(x)}" cy="{f(y)}" r="{r}" fill="{EYE}" stroke="{OUT}" stroke-width="3"/>\n'
            f'<circle cx="{f(x + look_x)}" cy="{f(y + look_y)}" r="4.3" fill="{OUT}"/>\n'
            f'<circle cx="{f(x + look_x - 1.8)}" cy="{f(y + look_y - 1.8)}" r="1.6" fill="{EYE}"/>\n')


def antenna(d, tip):
    x, y = tip
    return (f'<path d="{d}" fill="none" stroke="{OUT}" stroke-width="3.5" stroke-linecap="round"/>\n'
            f'<circle cx="{f(x)}" cy="{f(y)}" r="4.5" fill="{SKIN}" stroke="{OUT}" stroke-width="3"/>\n')


def shell_marks(spots, highlight):
    s = f'<path d="{highlight}" fill="none" stroke="{SHELL_LIGHT}" stroke-width="5" stroke-linecap="round"/>\n'
    for x, y, r in spots:
        s += f'<circle cx="{f(x)}" cy="{f(y)}" r="{f(r)}" fill="{SHELL_DARK}"/>\n'
    return s


# ---- facing down (towards the camera): shell behind, face in front ----

DOWN_HIPS = [(44, 42), (40, 56), (44, 70)]
# Back legs angle back and front legs forward, as a beetle stands, which keeps feet apart.
DOWN_FEET = [(26, 28), (19, 56), (26, 84)]


def top_down_legs(frame, forward_dy, hips, feet, body_dy):
    items = []
    for side in (-1, 1):
        for i in range(3):
            # Tripods: front and back legs of one side go with the middle leg of the other.
            group = (i % 2) if side < 0 else 1 - (i % 2)
            swing, lifted = phase(frame, group) if frame is not None else (0, False)
            hx, hy = hips[i]
            fx, fy = feet[i]
            fy += swing * SWING * forward_dy
            if lifted:
                # A foot in the air is seen drawn in towards the body.
                fx += (hx - fx) * 0.3
            if side > 0:
                hx, fx = SIZE - hx, SIZE - fx
            items.append(([(hx, hy + body_dy), (fx, fy)], SKIN))
    return legs(items)


def down_body(dy=0, squash=None):
    t = f"translate(0 {dy})"
    if squash:
        sx, sy = squash
        t += f" translate(64 98) scale({sx} {sy}) translate(-64 -98)"
    return (f'<g transform="{t}">\n'
            f'<ellipse cx="64" cy="54" rx="34" ry="32" fill="{SHELL}" stroke="{OUT}" stroke-width="{LINE}"/>\n'
            + shell_marks([(78, 31, 4.5), (89, 59, 3), (57, 38, 3)], "M 38 52 Q 39 35 54 28")
            + f'<path d="M 64 24 L 64 64" stroke="{OUT}" stroke-width="3.5" stroke-linecap="round"/>\n'
            + antenna("M 57 64 Q 52 50 43 46", (43, 46)) + antenna("M 71 64 Q 76 50 85 46", (85, 46))
            + f'<ellipse cx="64" cy="80" rx="25" ry="19" fill="{SKIN}" stroke="{OUT}" stroke-width="{LINE}"/>\n'
            + eye(54, 77, 0.5, 2.5) + eye(74, 77, -0.5, 2.5)
            + f'<ellipse cx="45" cy="88" rx="4.5" ry="3" fill="{CHEEK}" opacity="0.6"/>\n'
            f'<ellipse cx="83" cy="88" rx="4.5" ry="3" fill="{CHEEK}" opacity="0.6"/>\n'
            f'<path d="M 60 90 Q 64 94 68 90" fill="none" stroke="{OUT}" stroke-width="2.5" stroke-linecap="round"/>\n'
            '</g>\n')


def walk_down(frame):
    dy = bob(frame)
    return svg(top_down_legs(frame, 1, DOWN_HIPS, DOWN_FEET, dy) + down_body(dy), DOWN_DY)


def idle(frame):
    # Breathing: the second frame settles and spreads a little, anchored at the feet.
    if frame == 0:
        return svg(top_down_legs(None, 1, DOWN_HIPS, DOWN_FEET, 0) + down_body(), DOWN_DY)
    return svg(top_down_legs(None, 1, DOWN_HIPS, DOWN_FEET, 2) + down_body(0, (1.04, 0.95)), DOWN_DY)


# ---- facing up (away from the camera): the back of the shell, the head peeking over it ----

UP_HIPS = [(44, 48), (40, 62), (44, 76)]
UP_FEET = [(26, 34), (19, 62), (26, 90)]


def walk_up(frame):
    dy = bob(frame)
    body = (f'<g transform="translate(0 {dy})">\n'
            + antenna("M 58 24 Q 54 13 45 12", (45, 12)) + antenna("M 70 24 Q 74 13 83 12", (83, 12))
            + f'<ellipse cx="64" cy="31" rx="20" ry="12" fill="{SKIN}" stroke="{OUT}" stroke-width="{LINE}"/>\n'
            f'<ellipse cx="64" cy="63" rx="34" ry="34" fill="{SHELL}" stroke="{OUT}" stroke-width="{LINE}"/>\n'
            + shell_marks([(80, 48, 4.5), (84, 72, 4), (48, 74, 4.5), (74, 88, 3)],
                          "M 38 62 Q 39 44 53 36")
            + f'<path d="M 64 31 L 64 95" stroke="{OUT}" stroke-width="3.5" stroke-linecap="round"/>\n'
            '</g>\n')
    return svg(top_down_legs(frame, -1, UP_HIPS, UP_FEET, dy) + body, UP_DY)


# ---- facing right: dome of the shell, face at the front, legs underneath ----

NEAR_HIPS = [(78, 80), (60, 82), (42, 80)]   # front, middle, back
NEAR_FEET = [(84, 100), (60, 102), (36, 100)]


def walk_side(frame):
    dy = bob(frame)
    far, near = [], []
    for i in range(3):
        for is_far in (True, False):
            # Near front and back legs step with the far middle one.
            group = (i % 2) if not is_far else 1 - (i % 2)
            swing, lifted = phase(frame, group)
            hx, hy = NEAR_HIPS[i]
            fx, fy = NEAR_FEET[i]
            if is_far:
                hx, hy, fx, fy = hx + 7, hy - 3, fx + 7, fy - 4
            fx += swing * SWING
            if lifted:
                fy -= LIFT
            leg = ([(hx, hy + dy), (fx, fy)], SKIN_DARK if is_far else SKIN)
            (far if is_far else near).append(leg)
    body = (f'<g transform="translate(0 {dy})">\n'
            f'<ellipse cx="58" cy="83" rx="30" ry="7" fill="{BELLY}" stroke="{OUT}" stroke-width="{LINE}"/>\n'
            f'<path d="M 22 76 A 36 46 0 0 1 94 76 Q 58 84 22 76 Z" fill="{SHELL}" stroke="{OUT}" '
            f'stroke-width="{LINE}" stroke-linejoin="round"/>\n'
            + shell_marks([(64, 42, 4.5), (48, 56, 3.5), (70, 62, 3.5)], "M 31 64 Q 32 46 46 37")
            + antenna("M 92 56 Q 94 42 106 39", (106, 39))
            + f'<circle cx="94" cy="70" r="19" fill="{SKIN}" stroke="{OUT}" stroke-width="{LINE}"/>\n'
            + eye(100, 65, 2.5, 1.5)
            + f'<ellipse cx="99" cy="79" rx="4" ry="2.8" fill="{CHEEK}" opacity="0.6"/>\n'
            f'<path d="M 106 79 Q 109 82 112 78" fill="none" stroke="{OUT}" stroke-width="2.5" stroke-linecap="round"/>\n'
            '</g>\n')
    return svg(legs(far) + body + legs(near), SIDE_DY)


# ---- dead: flipped onto its back, belly up, legs crooked in the air, eyes as crosses ----

def dead():
    # Legs go under the body so only their crooked ends show past the rim.
    items = []
    for side in (-1, 1):
        for pts in ([(40, 40), (30, 28), (36, 17)],
                    [(33, 58), (20, 53), (19, 40)],
                    [(38, 76), (25, 86), (17, 77)]):
            if side > 0:
                pts = [(SIZE - x, y) for x, y in pts]
            items.append((pts, SKIN))

    def cross(x, y):
        r = 4.5
        return (f'<path d="M {f(x - r)} {f(y - r)} L {f(x + r)} {f(y + r)} M {f(x + r)} {f(y - r)} '
                f'L {f(x - r)} {f(y + r)}" stroke="{OUT}" stroke-width="3.5" stroke-linecap="round"/>\n')

    body = (f'<ellipse cx="64" cy="58" rx="36" ry="32" fill="{SHELL_DARK}" stroke="{OUT}" stroke-width="{LINE}"/>\n'
            f'<ellipse cx="64" cy="58" rx="26" ry="24" fill="{BELLY}" stroke="{OUT}" stroke-width="3"/>\n'
            f'<path d="M 41 48 Q 64 55 87 48 M 39 61 Q 64 69 89 61" fill="none" stroke="{SKIN_DARK}" '
            f'stroke-width="2.5" stroke-linecap="round"/>\n')
    head = (antenna("M 52 96 Q 42 104 34 100", (34, 100)) + antenna("M 76 96 Q 86 104 94 100", (94, 100))
            + f'<ellipse cx="64" cy="89" rx="23" ry="15" fill="{SKIN}" stroke="{OUT}" stroke-width="{LINE}"/>\n'
            + cross(55, 86) + cross(73, 86)
            + f'<path d="M 59 95 Q 64 92 69 95" fill="none" stroke="{OUT}" stroke-width="2.5" stroke-linecap="round"/>\n'
            f'<path d="M 63 94.5 Q 63 100 66.5 99.5 Q 68 97 67 94" fill="{CHEEK}" stroke="{OUT}" stroke-width="2" '
            f'stroke-linejoin="round"/>\n')
    return svg(legs(items) + body + head, DEAD_DY)


def main():
    os.makedirs(SPRITES, exist_ok=True)
    frames = {"player_idle_0": idle(0), "player_idle_1": idle(1), "player_dead": dead()}
    for i in range(4):
        frames[f"player_walk_down_{i}"] = walk_down(i)
        frames[f"player_walk_up_{i}"] = walk_up(i)
        frames[f"player_walk_side_{i}"] = walk_side(i)
    for name, text in sorted(frames.items()):
        with open(os.path.join(SPRITES, name + ".svg"), "w") as fh:
            fh.write(text)
        print(f"wrote tools/art/sprites/{name}.svg")


if __name__ == "__main__":
    main()
