#!/usr/bin/env python3
"""Writes the stress round's wave patterns, bench/StressRound/stress/StressLevels.json.

The stress benchmark plays a real round on this file instead of the game's own waves, in cycles of
15 seconds: a rush of crabs and red enemies opens each one, most of them placed in touching pairs that
break each other at once, and ghosts and bombers arrive every half second throughout. The ghosts and
bombers keep the arena crowded (60 to 100 in play; the benchmark reports how many) without breaking
anything by themselves, so the kills come in bursts: the combo climbs through its levels in each rush
and, in the lull after it, drains back to the first. A steadier stream of kills would keep the combo
at its top level for good, since its fill passes 1 there. Every kind of event keeps happening: spawns
and their warnings, breaks, blasts, kills by the shield, lightning, pickups, floating texts, combo
level changes and footprints.

Use:
    python3 tools/levels/make_stress.py            # rewrite the file
    python3 tools/levels/make_stress.py --check    # exit 1 if the file is stale

Same layout as the game's patterns file (tools/levels/make_levels.py). Standard library only; the
placement comes from a fixed seed, so the file is the same on every run.
"""
import argparse
import math
import os
import random
import sys

CRAB, RED, GHOST, BOMBER = 0, 1, 2, 3
WALK_X, WALK_Y = 3.9, 6.4          # walking enemies start inside this box (clear of the play bar at the top)
GHOST_Y = 7.8                      # ghosts start at the top or bottom edge and drift across
PAUSE = 0.5                        # seconds between two patterns
CYCLE = 30                         # patterns in one cycle: a rush of chasers, then a lull without them
CYCLES = 8                         # two minutes of waves; then the spawner goes on with them at random
PATTERNS = CYCLE * CYCLES
# Each pair breaks at once and scores one kill; about nine kills in a burst take the combo to its top
# level. More kills per cycle and the fill left over at the top level outlasts the lull: the combo
# would then stay at the top for good.
RUSH_PAIRS = (9, 11)               # pairs of chasers placed touching, that break each other at once
RUSH_LOOSE = (0, 1)                # and chasers on their own, for the shield and the blasts
RUSH_KINDS = [CRAB] * 3 + [RED] * 2
PAIR_SPACING = 0.45                # less than two chasers' radii (0.32 each): they overlap when placed
# The lull keeps the arena full with enemies that break nothing by themselves: ghosts drifting across
# and bombers wandering (their blasts catch the rush's stragglers).
LULL = {GHOST: (3, 4), BOMBER: (1, 2)}
MIN_SPACING = 1.0


def number(v):
    v = round(v, 2)
    return str(int(v)) if v == int(v) else repr(v)


def enemy_json(kind, x, y):
    return ('{"id":%d,"position":{"x":%s,"y":%s,"z":0},"rotation":{"x":0,"y":0,"z":0,"w":1},'
            '"scale":{"x":1,"y":1,"z":1}}' % (kind, number(x), number(y)))


def place(rng, kind, taken, spacing=MIN_SPACING):
    for _ in range(100):
        if kind == GHOST:
            x, y = rng.uniform(-WALK_X, WALK_X), rng.choice((-GHOST_Y, GHOST_Y))
        else:
            x, y = rng.uniform(-WALK_X, WALK_X), rng.uniform(-WALK_Y, WALK_Y)
        x, y = round(x, 2), round(y, 2)
        if all((x - a) ** 2 + (y - b) ** 2 >= spacing ** 2 for a, b in taken):
            return x, y
    sys.exit("make_stress: could not place an enemy apart from the others")


def partner(rng, x, y):
    """Where the second of a pair goes: touching the first, inside the walking box."""
    for _ in range(100):
        a = rng.uniform(0, 2 * math.pi)
        px, py = round(x + PAIR_SPACING * math.cos(a), 2), round(y + PAIR_SPACING * math.sin(a), 2)
        if abs(px) <= WALK_X and abs(py) <= WALK_Y:
            return px, py
    sys.exit("make_stress: could not place a pair inside the walking box")


def rush(rng, taken, enemies):
    """The chasers that open a cycle: touching pairs, then a few on their own."""
    for _ in range(rng.randint(*RUSH_PAIRS)):
        first, second = rng.choice(RUSH_KINDS), rng.choice(RUSH_KINDS)
        x, y = place(rng, first, taken, MIN_SPACING + PAIR_SPACING)
        taken.append((x, y))
        enemies.append(enemy_json(first, x, y))
        enemies.append(enemy_json(second, *partner(rng, x, y)))
    return [rng.choice(RUSH_KINDS) for _ in range(rng.randint(*RUSH_LOOSE))]


def build():
    rng = random.Random(20261224)
    objects = []
    for n in range(PATTERNS):
        taken, enemies = [], []
        kinds = rush(rng, taken, enemies) if n % CYCLE == 0 else []
        for kind, count in LULL.items():
            kinds += [kind] * rng.randint(*count)
        for kind in kinds:
            x, y = place(rng, kind, taken)
            taken.append((x, y))
            enemies.append(enemy_json(kind, x, y))
        objects.append('{"levelNumber":%d,"time":%s,"enemies":[%s]}' % (n + 1, number(n * PAUSE), ",".join(enemies)))
    return ";\n".join(objects)


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    default_out = os.path.join(here, "..", "..", "bench", "StressRound", "stress", "StressLevels.json")
    p = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    p.add_argument("--check", action="store_true")
    p.add_argument("--out", default=default_out)
    a = p.parse_args()
    text = build()
    if a.check:
        try:
            with open(a.out, encoding="utf-8") as f:
                same = f.read() == text
        except FileNotFoundError:
            same = False
        print("up to date" if same else f"{a.out} is stale: run tools/levels/make_stress.py")
        sys.exit(0 if same else 1)
    with open(a.out, "w", encoding="utf-8", newline="\n") as f:
        f.write(text)
    print(f"wrote {PATTERNS} patterns to {os.path.normpath(a.out)}")


if __name__ == "__main__":
    main()
