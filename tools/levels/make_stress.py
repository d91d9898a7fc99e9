#!/usr/bin/env python3
"""Writes the stress round's wave patterns, bench/stress/StressLevels.json.

The stress benchmark plays a real round on this file instead of the game's own waves: a few enemies
of every kind arrive every second for minutes, so the arena stays crowded (the benchmark reports how
many are in play) and every kind of event keeps happening: spawns and their warnings, breaks, blasts,
kills by the shield, pickups, floating texts, combo changes and footprints.

Use:
    python3 tools/levels/make_stress.py            # rewrite the file
    python3 tools/levels/make_stress.py --check    # exit 1 if the file is stale

Same layout as the game's patterns file (tools/levels/make_levels.py). Standard library only; the
placement comes from a fixed seed, so the file is the same on every run.
"""
import argparse
import os
import random
import sys

CRAB, RED, GHOST, BOMBER = 0, 1, 2, 3
WALK_X, WALK_Y = 3.9, 6.4          # walking enemies start inside this box (clear of the play bar at the top)
GHOST_Y = 7.8                      # ghosts start at the top or bottom edge and drift across
PATTERNS = 240                     # two minutes of waves; then the spawner goes on with them at random
PAUSE = 0.5                        # seconds between two patterns
# Kinds by weight: chasers that break each other most, bombers that blast crowds, ghosts that shove.
KINDS = [CRAB] * 8 + [RED] * 5 + [BOMBER] * 3 + [GHOST] * 2
PER_PATTERN = (8, 11)
MIN_SPACING = 1.0


def number(v):
    v = round(v, 2)
    return str(int(v)) if v == int(v) else repr(v)


def enemy_json(kind, x, y):
    return ('{"id":%d,"position":{"x":%s,"y":%s,"z":0},"rotation":{"x":0,"y":0,"z":0,"w":1},'
            '"scale":{"x":1,"y":1,"z":1}}' % (kind, number(x), number(y)))


def place(rng, kind, taken):
    for _ in range(100):
        if kind == GHOST:
            x, y = rng.uniform(-WALK_X, WALK_X), rng.choice((-GHOST_Y, GHOST_Y))
        else:
            x, y = rng.uniform(-WALK_X, WALK_X), rng.uniform(-WALK_Y, WALK_Y)
        x, y = round(x, 2), round(y, 2)
        if all((x - a) ** 2 + (y - b) ** 2 >= MIN_SPACING ** 2 for a, b in taken):
            return x, y
    sys.exit("make_stress: could not place an enemy apart from the others")


def build():
    rng = random.Random(20261224)
    objects = []
    for n in range(PATTERNS):
        taken, enemies = [], []
        for _ in range(rng.randint(*PER_PATTERN)):
            kind = rng.choice(KINDS)
            x, y = place(rng, kind, taken)
            taken.append((x, y))
            enemies.append(enemy_json(kind, x, y))
        objects.append('{"levelNumber":%d,"time":%s,"enemies":[%s]}' % (n + 1, number(n * PAUSE), ",".join(enemies)))
    return ";\n".join(objects)


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    default_out = os.path.join(here, "..", "..", "bench", "stress", "StressLevels.json")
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
