"""The music: 32 bars at 120 beats a minute, 64 seconds before it repeats, in four sections of
eight bars in the game's key. A is the theme; B moves to other chords with a busier groove and a
lower lead; C is a breakdown (pads and a slow bass, the drums out, then a fill that builds back);
D is the theme again with a new melody over it and a line answering it. Every note is written into
a loop buffer, what runs past the end coming round to the start, so the loop has no seam."""
import math
import random

from synth import RATE, highpass, lowpass, noise, note, tone

BPM = 120
BEAT = 60 / BPM
BAR = 4 * BEAT
SECTION_BARS = 8

CHORD = {
    "C": ("C3", ["C4", "E4", "G4"]), "Am": ("A2", ["A3", "C4", "E4"]), "F": ("F2", ["F3", "A3", "C4"]),
    "G": ("G2", ["G3", "B3", "D4"]), "Em": ("E2", ["E3", "G3", "B3"]), "Dm": ("D3", ["D4", "F4", "A4"]),
}
HIGH = ["C5", "D5", "E5", "G5", "A5", "C6", "D6"]
LOW = ["G4", "A4", "C5", "D5", "E5", "G5"]

SECTIONS = [
    # name, chords of its eight bars, lead scale, seed of its melody
    ("A", ["C", "Am", "F", "G", "C", "Am", "F", "G"], HIGH, 7),
    ("B", ["F", "G", "Em", "Am", "F", "G", "C", "C"], LOW, 11),
    ("C", ["Am", "F", "C", "G", "Am", "F", "Dm", "G"], HIGH, 5),
    ("D", ["C", "Am", "F", "G", "C", "Am", "F", "G"], HIGH, 23),
]


class Loop:
    def __init__(self, seconds):
        self.buf = [0.0] * int(round(seconds * RATE))

    def add(self, samples, start, gain):
        """Adds into the loop; what runs past its end comes round to the start."""
        n = len(self.buf)
        o = int(round(start * RATE))
        for i, v in enumerate(samples):
            self.buf[(o + i) % n] += v * gain


def melody(loop, rng, t0, bars, scale, gain, shape="square", echo=True, rests=(3, 7)):
    """A phrase that walks the scale mostly by steps, in eighths and quarters; the bars in rests are silent."""
    at = rng.randrange(len(scale))
    for bar in range(bars):
        if bar in rests:
            continue
        t, end = t0 + bar * BAR, t0 + (bar + 1) * BAR
        while t < end - 1e-6:
            d = min(BEAT / 2 if rng.random() < 0.6 else BEAT, end - t)
            if rng.random() < 0.85:
                at = max(0, min(len(scale) - 1, at + rng.choice((-2, -1, -1, 1, 1, 2))))
                f = note(scale[at])
                loop.add(tone(d * 0.85, f, shape=shape, duty=0.25, curve=1.2, vibrato=0.004, vib_rate=5, release=0.01), t, gain)
                if echo:
                    loop.add(tone(d * 0.85, f, shape="triangle", curve=1.2, release=0.01), t + 0.12, gain * 0.3)
            t += d


def drums(loop, rng, t0, kicks, snares, hats, hat_gain=0.12):
    for b in kicks:
        loop.add(tone(0.16, 130, 45, "sine", curve=2.0, attack=0.001), t0 + b * BEAT, 0.42)
    for b in snares:
        loop.add(noise(0.14, rng, 0.001, 3.0, 3500, 1500), t0 + b * BEAT, 0.35)
    for i, b in enumerate(hats):
        loop.add(noise(0.03, rng, 0.001, 3.0, 9000), t0 + b * BEAT, hat_gain * (1.5 if i % 2 == 0 else 1.0))


def stabs(loop, t0, chord, gain=0.06):
    for b in range(4):
        for c in chord:
            loop.add(tone(BEAT * 0.3, note(c), shape="square", duty=0.125, curve=2.5), t0 + (b + 0.5) * BEAT, gain)


def section_a(loop, rng, t0, chords, scale, seed, answer=False):
    for bar, name in enumerate(chords):
        root, chord = CHORD[name]
        t = t0 + bar * BAR
        for b in range(4):
            loop.add(tone(BEAT * 0.9, note(root), shape="triangle", curve=0.8, attack=0.006, release=0.02), t + b * BEAT, 0.5)
        loop.add(tone(BEAT * 0.4, note(root) * 1.5, shape="triangle", curve=1.0, release=0.02), t + 2.5 * BEAT, 0.35)
        stabs(loop, t, chord)
        drums(loop, rng, t, (0, 2), (1, 3), [e / 2 for e in range(8)])
    melody(loop, random.Random(seed), t0, len(chords), scale, 0.16)
    if answer:
        # A quieter, lower line in the bars the theme leaves open, answering it.
        melody(loop, random.Random(seed + 1), t0, len(chords), LOW, 0.08, shape="triangle", echo=False, rests=(0, 1, 2, 4, 5, 6))


def section_b(loop, rng, t0, chords, scale, seed):
    for bar, name in enumerate(chords):
        root, chord = CHORD[name]
        t = t0 + bar * BAR
        # A pushing bass: the root, then ahead of beats 3 and 4.
        for b, d in ((0, 1.4), (1.5, 0.9), (2.5, 0.4), (3, 0.9)):
            loop.add(tone(BEAT * d * 0.9, note(root), shape="triangle", curve=0.8, attack=0.006, release=0.02), t + b * BEAT, 0.5)
        # Chord tones rising in eighths, a soft pulse.
        for e in range(8):
            loop.add(tone(BEAT * 0.4, note(chord[e % 3]) * (2 if e >= 4 else 1), shape="square", duty=0.125, curve=2.0), t + e * BEAT / 2, 0.045)
        drums(loop, rng, t, (0, 1.5, 2), (1, 3), [s / 4 for s in range(16)], hat_gain=0.07)
    melody(loop, random.Random(seed), t0, len(chords), scale, 0.15, shape="square")


def section_c(loop, rng, t0, chords, scale, seed):
    for bar, name in enumerate(chords):
        root, chord = CHORD[name]
        t = t0 + bar * BAR
        # Held chords and a bass of two half notes.
        for c in chord:
            loop.add(tone(BAR * 0.95, note(c), shape="triangle", attack=0.15, curve=0.6, release=0.1), t, 0.09)
        for b in (0, 2):
            loop.add(tone(BEAT * 1.8, note(root), shape="triangle", curve=0.9, attack=0.01, release=0.05), t + b * BEAT, 0.45)
        if bar < 4:
            drums(loop, rng, t, (), (), [0, 1, 2, 3], hat_gain=0.08)
        elif bar < 7:
            drums(loop, rng, t, (0, 2), (3,), [e / 2 for e in range(8)], hat_gain=0.09)
        else:
            # The fill: snares in eighths, then sixteenths, growing into the theme.
            for i, b in enumerate([0, 0.5, 1, 1.5, 2, 2.25, 2.5, 2.75, 3, 3.25, 3.5, 3.75]):
                loop.add(noise(0.1, rng, 0.001, 3.0, 3500, 1500), t + b * BEAT, 0.12 + 0.02 * i)
            drums(loop, rng, t, (0,), (), [])
    # A sparse call: half the notes of a phrase, long.
    melody(loop, random.Random(seed), t0, len(chords), scale, 0.12, shape="triangle", rests=(0, 2, 4, 6, 7))


def music():
    rng = random.Random("music")
    loop = Loop(len(SECTIONS) * SECTION_BARS * BAR)
    for i, (name, chords, scale, seed) in enumerate(SECTIONS):
        t0 = i * SECTION_BARS * BAR
        if name == "A":
            section_a(loop, rng, t0, chords, scale, seed)
        elif name == "B":
            section_b(loop, rng, t0, chords, scale, seed)
        elif name == "C":
            section_c(loop, rng, t0, chords, scale, seed)
        else:
            section_a(loop, rng, t0, chords, scale, seed, answer=True)
    return loop_filtered(loop.buf)


def loop_filtered(buf):
    """A 7 kHz low-pass and a 20 Hz high-pass run round the loop: a first pass sets the filters'
    state, the second starts from where the first ended, so the end flows into the start. Then
    the few peaks (the kicks over the bass) are rounded off, which leaves the game's mix more
    headroom over the music for the effects."""
    warm = lowpass(buf, 7000)
    out = lowpass(buf, 7000, state=warm[-1])
    warm = highpass(out, 20.0)
    out = highpass(out, 20.0, state=(out[-1], warm[-1]))
    mean = sum(out) / len(out)
    return soft_knee([v - mean for v in out], 0.4)


def soft_knee(samples, knee):
    """Unchanged up to knee times the peak; above it, bent smoothly towards the peak (at 0.4,
    about 3 % of the music's samples, for 1.3 dB less peak at the same loudness)."""
    top = max(abs(v) for v in samples) or 1.0
    out = []
    for v in samples:
        a = abs(v) / top
        out.append(v / top if a <= knee else math.copysign(knee + (1 - knee) * math.tanh((a - knee) / (1 - knee)), v))
    return out
