#!/usr/bin/env python3
"""Writes the game's wave patterns, src/Game/resources/Json/LevelsData.json.

Use:
    python3 tools/levels/make_levels.py            # rewrite the file and print a summary
    python3 tools/levels/make_levels.py --check    # only compare; exit 1 if the file is stale
    python3 tools/levels/make_levels.py --out F    # write somewhere else

Edit the PATTERNS list below and run it again; never edit the JSON by hand (the authoring tool may
rewrite it too, in the same layout). Standard library only.

Layout written (the game's reader and the authoring tool agree on it): one compact JSON object per
pattern with the keys levelNumber, time, enemies (each enemy: id, position, rotation, scale), the
objects joined by ";" and a line feed, nothing after the last object. Numbers use the shortest form,
whole numbers without a fraction, so the game's own writer reproduces the file byte for byte.

The arena is the camera's view, 9 x 16 world units about the origin: x in [-4.5, 4.5], y in [-8, 8].
Walking enemies are placed inside it with a margin (a character is about 0.8 across) so their warning
marker is seen in full; ghosts start at the top or bottom edge, the late ones just outside it, and
drift across (a ghost below the middle goes up, above it goes down). `time` is each pattern's start;
the game waits the difference to the next pattern's time, so the gaps below are the real pauses.
"""
import argparse
import math
import os
import sys

CRAB, RED, GHOST, BOMBER = 0, 1, 2, 3
NAMES = {CRAB: "crab", RED: "red", GHOST: "ghost", BOMBER: "bomber"}

HALF_W, HALF_H = 4.5, 8.0        # the arena
WALK_X, WALK_Y = 4.0, 7.5        # where walking enemies may be placed
GHOST_IN, GHOST_OUT = 7.6, 8.4   # ghost start heights: at the edge, or just past it
NOTIFY_TIME = 1.5                # seconds a warning marker shows before its enemy
MARKER_HALF = 0.48               # half a warning marker at the top of its pulse (0.85 across, +12 %)

# What the play bar keeps on screen through a round, in world units (x0, y0, x1, y1): the coins,
# the score's caption, the score, the combo bar and the pause button (tools/dialogs/make_dialogs.py
# lays them out at 120 px a unit from the top of the 1080 x 1920 screen, y = 8 at its top edge).
# Nothing the player must see may start under them: a walking enemy placed there moves straight
# down to just below, and a ghost there is an error. A test checks the shipped file against the
# dialog as the game lays it out.
PLAY_BAR = [
    (-2.42, 6.42, 1.08, 7.25),    # coins
    (-1.0, 6.92, 1.0, 7.42),      # "SCORE"
    (-2.5, 5.29, 2.5, 6.54),      # the score
    (-2.67, 4.58, 2.67, 5.25),    # the combo bar
    (2.33, 5.83, 3.58, 7.08),     # the pause button
]
MIN_SPACING = 1.0                # enemies placed touching would break each other on arrival


def under_bar(x, y):
    """The play bar's rectangle that a marker at (x, y) would touch, or None."""
    for r in PLAY_BAR:
        if x + MARKER_HALF > r[0] and x - MARKER_HALF < r[2] and y + MARKER_HALF > r[1] and y - MARKER_HALF < r[3]:
            return r
    return None


def e(kind, x, y):
    if kind != GHOST:
        r = under_bar(x, y)
        while r is not None:
            y = round(r[1] - MARKER_HALF - 0.01, 2)
            r = under_bar(x, y)
    return (kind, x, y)


def crab(x, y): return e(CRAB, x, y)
def red(x, y): return e(RED, x, y)
def bomber(x, y): return e(BOMBER, x, y)
def ghost_up(x, outside=False): return e(GHOST, x, -(GHOST_OUT if outside else GHOST_IN))
def ghost_down(x, outside=False): return e(GHOST, x, GHOST_OUT if outside else GHOST_IN)


def ring(kind, n, rx, ry, turn=0.0):
    """n enemies evenly on an ellipse about the origin, starting `turn` of a circle past straight up."""
    out = []
    for i in range(n):
        a = 2 * math.pi * (i / n + turn)
        out.append(e(kind, rx * math.sin(a), ry * math.cos(a)))
    return out


def turns(groups, pause, last_pause):
    """Entries of the pattern list for one wave that arrives in turns: each group `pause` seconds
    after the one before it, and `last_pause` before whatever follows. A ring that closed all at
    once would leave a player in the middle no way out; arriving in turns, each turn is something
    to step aside from and let meet."""
    return [(pause if k < len(groups) - 1 else last_pause, g) for k, g in enumerate(groups)]


def ring_pairs(kind, n, rx, ry, turn=0.0, per_turn=1):
    """A ring of n as groups of opposite pairs (per_turn pairs a group), pair after pair round it:
    each pair walks into itself across the player who steps out of its line."""
    members = ring(kind, n, rx, ry, turn)
    pairs = [[members[i], members[i + n // 2]] for i in range(n // 2)] + ([[members[-1]]] if n % 2 else [])
    return [sum(pairs[i:i + per_turn], []) for i in range(0, len(pairs), per_turn)]


def line(kind, n, y, x0=-3.5, x1=3.5):
    """n enemies in a row at height y."""
    return [e(kind, x0 + (x1 - x0) * i / (n - 1), y) for i in range(n)] if n > 1 else [e(kind, 0, y)]


def column(kind, n, x, y0, y1):
    return [e(kind, x, y0 + (y1 - y0) * i / (n - 1)) for i in range(n)]


def cluster(kind, cx, cy, n=3, r=0.7):
    """A tight group, for a bomber to be lured next to."""
    return [e(kind, cx + r * math.sin(2 * math.pi * i / n), cy + r * math.cos(2 * math.pi * i / n)) for i in range(n)]


# (pause after the pattern in seconds, enemies). Read top to bottom as the round unfolds. Big
# waves come in turns (see turns()): nothing closes on the player from every side in one moment.
PATTERNS = [
    # A gentle start: one crab at a time, from different sides.
    (5, [crab(0, 6.5)]),
    (5, [crab(-3.5, -6)]),
    # A pair from opposite sides: step out of the line between them and they walk into each other.
    (5, [crab(-4, 0), crab(4, 0)]),
    # The first chaser, alone; then a ghost crossing beside a crab: a shove into a crab is the danger.
    (5, [red(3.5, -6.5)]),
    (4.5, [ghost_up(-2), crab(3.5, 5)]),
    # The first bomber, beside a group: lead the crabs past it before it goes off.
    (5, cluster(CRAB, -2.6, 3.3) + [bomber(-1.2, 1.9)]),
    (4.5, [crab(0, -7), crab(0, 7)]),
    (4.5, [red(-3.5, 6.5), red(3.5, -6.5)]),
    # A crab and a chaser side by side: the chaser's lag brings it round into the crab.
    (4.5, [crab(-1.2, 7), red(1.2, 7)]),
    (4, [ghost_down(3), ghost_up(-3)]),
    *turns(ring_pairs(CRAB, 4, 3.8, 6.8, 1 / 8), 2.25, 2.25),
    (4.5, [red(-4, 3), crab(4, -3), ghost_down(-3.6)]),
    (4.5, [bomber(0, 5), red(-3.5, -7), red(3.5, -7)]),
    (4, [ghost_up(-3), ghost_up(0), ghost_up(3)]),
    *turns([line(CRAB, 4, 7, -3, 3)[::3], line(CRAB, 4, 7, -3, 3)[1:3]], 2, 2.5),
    (4.5, [red(-4, 0), red(4, 0), bomber(0, -5.5)]),
    # Mixed waves get bigger and come faster.
    *turns(ring_pairs(CRAB, 6, 3.8, 6.5), 1.75, 2),
    (4, [ghost_down(-3.6), ghost_down(2)] + [red(-3.5, -6.5), red(3.5, -6.5)]),
    (4, cluster(CRAB, 2.6, -5.6) + [bomber(1.2, -4.3), red(-3.5, 6.5)]),
    (4, line(CRAB, 4, -7, -3, 3) + [ghost_down(-3.6)]),
    *turns(ring_pairs(RED, 4, 3.8, 6.8, 1 / 8), 2, 2.5),
    (4, cluster(CRAB, -2.6, 0, 4, 0.8) + cluster(CRAB, 2.6, 0, 4, 0.8)[:2] + [bomber(0, -2.5)]),
    (3.5, [ghost_up(-3.5, True), ghost_up(-1.2, True), ghost_down(1.2, True), ghost_down(3.5, True)]),
    *turns([line(CRAB, 3, 7, -3, 3), line(RED, 2, -7, -3, 3)], 2, 2.5),
    # The hard end: rings, crossfire, bombers in the crowd, ghosts from off screen.
    *turns(ring_pairs(CRAB, 8, 3.9, 7), 1.5, 2),
    *turns(ring_pairs(RED, 4, 3.8, 6.8) + [[ghost_up(-2, True), ghost_down(2, True)]], 1.5, 1.5),
    (3.5, cluster(CRAB, -2.5, 3.3) + cluster(CRAB, 2.5, -5.5) + [bomber(-1.2, 2.0), bomber(1.2, -4.2)]),
    *turns([column(CRAB, 4, -4, -6, 6), column(RED, 3, 4, -5, 5)], 1.75, 2),
    (3, [ghost_up(x, True) for x in (-3.6, -1.2, 1.2, 3.6)] + [red(0, 7.2)]),
    *turns(ring_pairs(CRAB, 6, 3.8, 6.8, 1 / 12) + [ring(RED, 3, 2.8, 4.8, 1 / 6)], 1.5, 2),
    *turns([line(CRAB, 5, 7.2), line(CRAB, 5, -7.2)], 1.75, 2),
    (3, cluster(RED, 0, 3.2, 3, 0.8) + cluster(CRAB, 0, -6.2, 3, 0.8) + [bomber(-3, 0), bomber(3, 0)]),
    *turns(ring_pairs(RED, 6, 3.9, 7, 1 / 12, 3) + [[ghost_down(0, True)]], 1.5, 1.5),
    *turns(ring_pairs(CRAB, 10, 3.9, 7.2, 0, 2) + [[bomber(-2.5, -3.5)]], 1.5, 1.5),
    *turns(ring_pairs(RED, 8, 3.9, 7.2, 1 / 16, 2) + [[ghost_up(-3, True), ghost_down(3, True)]], 1.5, 3),
]


def number(v):
    """Shortest decimal for a value kept to two places; whole numbers without a fraction."""
    v = round(v, 2)
    if v == int(v):
        return str(int(v))
    return repr(v)


def enemy_json(kind, x, y):
    return ('{"id":%d,"position":{"x":%s,"y":%s,"z":0},"rotation":{"x":0,"y":0,"z":0,"w":1},'
            '"scale":{"x":1,"y":1,"z":1}}' % (kind, number(x), number(y)))


def check_place(n, kind, x, y):
    x, y = round(x, 2), round(y, 2)
    if kind == GHOST:
        ok = abs(x) <= WALK_X and GHOST_IN <= abs(y) <= GHOST_OUT
    else:
        ok = abs(x) <= WALK_X and abs(y) <= WALK_Y
    if not ok:
        sys.exit(f"pattern {n}: {NAMES[kind]} at ({x}, {y}) is outside where that kind may start")
    if under_bar(x, y) is not None:
        sys.exit(f"pattern {n}: the warning of the {NAMES[kind]} at ({x}, {y}) would sit under the play bar")


def check_spacing(n, enemies):
    for i, (ka, xa, ya) in enumerate(enemies):
        for kb, xb, yb in enemies[i + 1:]:
            if math.hypot(xa - xb, ya - yb) < MIN_SPACING:
                sys.exit(f"pattern {n}: {NAMES[ka]} at ({xa:.2f}, {ya:.2f}) and {NAMES[kb]} at ({xb:.2f}, {yb:.2f}) "
                         f"are closer than {MIN_SPACING}")


def build():
    objects, t = [], 0.0
    for n, (pause, enemies) in enumerate(PATTERNS, start=1):
        if pause < NOTIFY_TIME:
            sys.exit(f"pattern {n}: a pause of {pause} s is shorter than a warning ({NOTIFY_TIME} s)")
        for kind, x, y in enemies:
            check_place(n, kind, x, y)
        check_spacing(n, enemies)
        body = ",".join(enemy_json(*en) for en in enemies)
        objects.append('{"levelNumber":%d,"time":%s,"enemies":[%s]}' % (n, number(t), body))
        t += pause
    return ";\n".join(objects)


def summary():
    sizes = [len(en) for _, en in PATTERNS]
    kinds = {k: sum(1 for _, en in PATTERNS for q in en if q[0] == k) for k in NAMES}
    length = sum(p for p, _ in PATTERNS[:-1])
    return (f"{len(PATTERNS)} patterns over {length:g} s; enemies per pattern {min(sizes)}..{max(sizes)} "
            f"(most warnings at once: {max(sizes)}, as every pause is at least {NOTIFY_TIME} s); "
            + ", ".join(f"{NAMES[k]} {c}" for k, c in kinds.items()))


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    default_out = os.path.join(here, "..", "..", "src", "Game", "resources", "Json", "LevelsData.json")
    ap = argparse.ArgumentParser(description="Write the game's wave patterns file.")
    ap.add_argument("--out", default=default_out)
    ap.add_argument("--check", action="store_true", help="compare with the file instead of writing it")
    args = ap.parse_args()
    text = build()
    out = os.path.normpath(args.out)
    if args.check:
        try:
            with open(out, encoding="utf-8", newline="") as f:
                same = f.read() == text
        except FileNotFoundError:
            same = False
        print(f"{out}: {'up to date' if same else 'STALE (run tools/levels/make_levels.py)'}")
        return 0 if same else 1
    os.makedirs(os.path.dirname(out), exist_ok=True)
    with open(out, "w", encoding="utf-8", newline="") as f:
        f.write(text)
    print(f"{out}: {summary()}")
    return 0


if __name__ == "__main__":
    sys.exit(main())
