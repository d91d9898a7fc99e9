"""The effects, each a function of a seeded noise source and a take number: the frequent ones
(step, explosion, coin) come in a few takes that differ a little in pitch, colour and length, so
that repeats never sound like one sample played again."""
from synth import mix, noise, note, tone


def step(rng, take=0):
    # A soft scuff of sand: filtered noise with a faint low thump; takes differ in grain and weight.
    bright = (2600, 2200, 3000, 2400)[take]
    dark = (700, 600, 820, 650)[take]
    thump = (180, 165, 195, 172)[take]
    length = (0.07, 0.075, 0.065, 0.08)[take]
    return mix((noise(length, rng, 0.001, 3.0, bright, dark), 0.8, 0),
               (tone(length - 0.02, thump, thump / 2, "sine", curve=3.0, attack=0.002), 0.35, 0))


def button(rng, take=0):
    # Two quick rising blips of a soft square, a fifth apart, over a triangle below.
    return mix((tone(0.06, note("G5"), shape="square", duty=0.25, curve=1.5, release=0.01), 0.5, 0),
               (tone(0.08, note("D6"), shape="square", duty=0.25, curve=2.0, release=0.01), 0.5, 0.045),
               (tone(0.12, note("D5"), shape="triangle", curve=2.0, release=0.01), 0.3, 0.0))


def coin(rng, take=0):
    # The bright two-note chime of money: a short note that rings on under a higher one.
    # The first note decays on its own (it used to stop dead as the second began), and the second
    # swells in over 12 ms rather than starting on a click.
    first, second = [("E6", "A6"), ("E6", "A6"), ("E6", "A6")][take]
    duty = (0.25, 0.3, 0.22)[take]
    ring = (0.28, 0.32, 0.26)[take]
    return mix((tone(0.12, note(first), shape="square", duty=duty, curve=1.8, release=0.03), 0.45, 0),
               (tone(ring, note(second), shape="square", duty=duty, attack=0.012, curve=1.6, release=0.03), 0.45, 0.07),
               (tone(ring + 0.02, note(second) / 2, shape="triangle", attack=0.012, curve=1.6, release=0.03), 0.3, 0.07))


def shield(rng, take=0):
    # A rising, shimmering sweep: the bubble closing round the beetle.
    return mix((tone(0.5, note("C4"), note("C6"), "triangle", vibrato=0.03, vib_rate=14, curve=1.2, attack=0.02), 0.6, 0),
               (tone(0.5, note("G4"), note("G6"), "square", duty=0.125, vibrato=0.02, vib_rate=9, curve=1.5, attack=0.03), 0.25, 0.02),
               (noise(0.4, rng, 0.05, 1.5, 6000, 9000), 0.12, 0.05))


def explosion(rng, take=0):
    # A crunchy pop: a noise burst whose brightness falls away, over a dropping thump.
    bright = (5000, 4200, 5800, 4600)[take]
    dark = (300, 260, 360, 320)[take]
    thump = (150, 138, 162, 144)[take]
    length = (0.42, 0.45, 0.38, 0.4)[take]
    pitch = ("C5", "A4", "D5", "G4")[take]
    return mix((noise(length, rng, 0.001, 2.2, bright, dark), 0.9, 0),
               (tone(0.25, thump, thump / 4, "sine", curve=1.8, attack=0.001), 0.7, 0),
               (tone(0.06, note(pitch), note(pitch) / 2, "square", duty=0.5, curve=2.0), 0.2, 0))


def item(rng, take=0):
    # A quick climbing arpeggio up the game's chord.
    notes = ["C5", "E5", "G5", "C6"]
    layers = [(tone(0.09 if i < 3 else 0.22, note(n), shape="square", duty=0.25, curve=1.4, release=0.01), 0.4, i * 0.055) for i, n in enumerate(notes)]
    layers += [(tone(0.09 if i < 3 else 0.22, note(n) / 2, shape="triangle", curve=1.4, release=0.01), 0.3, i * 0.055) for i, n in enumerate(notes)]
    return mix(*layers)


# name: (function, takes); a sound of several takes is written as name_1.wav, name_2.wav, ...
EFFECTS = {
    "step": (step, 4),
    "button": (button, 1),
    "coin": (coin, 3),
    "shield": (shield, 1),
    "explosion": (explosion, 4),
    "item": (item, 1),
}
