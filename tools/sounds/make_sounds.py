"""Synthesises the game's sound effects and its music loop into src/Game/resources/Sounds/*.wav.

Every sound is made from a few parameters: oscillators (sine, triangle, square with a duty),
envelopes, pitch slides, noise and one-pole filters, all in one key (C major pentatonic) and one
timbre family (soft squares and triangles over filtered noise), so the effects sound like one game.
The output is deterministic (seeded noise); the WAV files are committed, so playing needs no
synthesiser. Run: python3 tools/sounds/make_sounds.py   (--check: only say whether the files are current)

Standard library only. Mono, 16-bit, 22,050 Hz. Effects peak at -1 dBFS, the music at -3 dBFS.
"""
import io, math, os, random, struct, sys, wave

RATE = 22050
OUT = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Game", "resources", "Sounds")
TAU = 2 * math.pi


def note(name):
    """Frequency of a note such as 'C5' or 'F#3' (A4 = 440 Hz)."""
    steps = {"C": -9, "D": -7, "E": -5, "F": -4, "G": -2, "A": 0, "B": 2}
    n = steps[name[0]]
    rest = name[1:]
    if rest.startswith("#"):
        n += 1
        rest = rest[1:]
    return 440.0 * 2 ** ((n + 12 * (int(rest) - 4)) / 12)


# ---- building blocks ------------------------------------------------------------------

def blep(t, dt):
    """The step's correction near an edge (polyBLEP): squares without the fizz of aliasing."""
    if t < dt:
        t /= dt
        return t + t - t * t - 1
    if t > 1 - dt:
        t = (t - 1) / dt
        return t * t + t + t + 1
    return 0.0


def osc(shape, phase, duty=0.5, dt=0.0):
    """One sample of an oscillator; dt is the phase step per sample (for band-limited squares)."""
    p = phase % 1.0
    if shape == "sine":
        return math.sin(TAU * p)
    if shape == "triangle":
        return 4 * p - 1 if p < 0.5 else 3 - 4 * p
    if shape == "square":
        v = 1.0 if p < duty else -1.0
        if dt > 0:
            v += blep(p, dt) - blep((p - duty) % 1.0, dt)
        return v
    raise ValueError(shape)


def envelope(t, length, attack, release, curve=2.0):
    """Linear attack, then a decay of the given curve to zero at the end."""
    if t < attack:
        return t / attack if attack > 0 else 1.0
    rest = (t - attack) / max(1e-9, length - attack)
    if rest >= 1:
        return 0.0
    if release and t > length - release:
        fade = (length - t) / release
    else:
        fade = 1.0
    return (1 - rest) ** curve * fade if curve else fade


def tone(length, f0, f1=None, shape="square", duty=0.5, attack=0.004, curve=2.0, vibrato=0.0, vib_rate=6.0, slide="exp"):
    """A tone sliding from f0 to f1 over its length."""
    f1 = f0 if f1 is None else f1
    n = int(length * RATE)
    out, phase = [0.0] * n, 0.0
    for i in range(n):
        t = i / RATE
        k = t / length
        f = f0 * (f1 / f0) ** k if slide == "exp" else f0 + (f1 - f0) * k
        if vibrato:
            f *= 1 + vibrato * math.sin(TAU * vib_rate * t)
        phase += f / RATE
        out[i] = osc(shape, phase, duty, min(0.5, f / RATE)) * envelope(t, length, attack, 0.004, curve)
    return out


def noise(length, rng, attack=0.002, curve=2.0, cutoff0=4000.0, cutoff1=None):
    """White noise through a one-pole low-pass whose cutoff slides from cutoff0 to cutoff1."""
    cutoff1 = cutoff0 if cutoff1 is None else cutoff1
    n = int(length * RATE)
    out, y = [0.0] * n, 0.0
    for i in range(n):
        t = i / RATE
        c = cutoff0 * (cutoff1 / cutoff0) ** (t / length)
        a = 1 - math.exp(-TAU * c / RATE)
        y += a * (rng.uniform(-1, 1) - y)
        out[i] = y * envelope(t, length, attack, 0.004, curve)
    return out


def lowpass(samples, cutoff):
    a = 1 - math.exp(-TAU * cutoff / RATE)
    y, out = 0.0, []
    for s in samples:
        y += a * (s - y)
        out.append(y)
    return out


def mix(*layers):
    """Sums (samples, gain, start seconds) layers into one buffer."""
    n = max(int(start * RATE) + len(s) for s, _, start in layers)
    out = [0.0] * n
    for s, gain, start in layers:
        o = int(start * RATE)
        for i, v in enumerate(s):
            out[o + i] += v * gain
    return out


def normalise(samples, peak_db):
    peak = max(abs(s) for s in samples) or 1.0
    g = 10 ** (peak_db / 20) / peak
    return [s * g for s in samples]


# ---- the effects ------------------------------------------------------------------------

def step(rng):
    # A soft scuff of sand: filtered noise with a faint low thump.
    return mix((noise(0.07, rng, 0.001, 3.0, 2600, 700), 0.8, 0), (tone(0.05, 180, 90, "sine", curve=3.0), 0.35, 0))


def button(rng):
    # Two quick rising blips of a soft square, a fifth apart.
    return mix((tone(0.05, note("G5"), shape="square", duty=0.25, curve=1.5), 0.5, 0),
               (tone(0.07, note("D6"), shape="square", duty=0.25, curve=2.0), 0.5, 0.045),
               (tone(0.11, note("D5"), shape="triangle", curve=2.0), 0.3, 0.0))


def coin(rng):
    # The bright two-note chime of money: a short note, then a higher one that rings.
    return mix((tone(0.07, note("E6"), shape="square", duty=0.25, curve=0.0), 0.45, 0),
               (tone(0.28, note("A6"), shape="square", duty=0.25, curve=1.6), 0.45, 0.065),
               (tone(0.30, note("A5"), shape="triangle", curve=1.6), 0.3, 0.065))


def shield(rng):
    # A rising, shimmering sweep: the bubble closing round the beetle.
    return mix((tone(0.5, note("C4"), note("C6"), "triangle", vibrato=0.03, vib_rate=14, curve=1.2, attack=0.02), 0.6, 0),
               (tone(0.5, note("G4"), note("G6"), "square", duty=0.125, vibrato=0.02, vib_rate=9, curve=1.5, attack=0.03), 0.25, 0.02),
               (noise(0.4, rng, 0.05, 1.5, 6000, 9000), 0.12, 0.05))


def normal_explosion(rng):
    # A crunchy pop: a noise burst whose brightness falls away, over a dropping thump.
    return mix((noise(0.42, rng, 0.001, 2.2, 5000, 300), 0.9, 0),
               (tone(0.25, 150, 38, "sine", curve=1.8, attack=0.001), 0.7, 0),
               (tone(0.06, note("C5"), note("C4"), "square", duty=0.5, curve=2.0), 0.2, 0))


def item(rng):
    # A quick climbing arpeggio up the game's chord.
    notes = ["C5", "E5", "G5", "C6"]
    layers = [(tone(0.09 if i < 3 else 0.22, note(n), shape="square", duty=0.25, curve=1.4), 0.4, i * 0.055) for i, n in enumerate(notes)]
    layers += [(tone(0.09 if i < 3 else 0.22, note(n) / 2, shape="triangle", curve=1.4), 0.3, i * 0.055) for i, n in enumerate(notes)]
    return mix(*layers)


# ---- the music ----------------------------------------------------------------------------

BPM = 120
BEAT = 60 / BPM
BARS = 8
CHORDS = [("C3", ["C4", "E4", "G4"]), ("A2", ["A3", "C4", "E4"]), ("F2", ["F3", "A3", "C4"]), ("G2", ["G3", "B3", "D4"])]
PENTATONIC = ["C5", "D5", "E5", "G5", "A5", "C6"]


def add_wrapped(buffer, samples, start, gain):
    """Adds into a loop buffer; what runs past its end comes round to the start, so the loop has no seam."""
    n = len(buffer)
    o = int(round(start * RATE))
    for i, v in enumerate(samples):
        buffer[(o + i) % n] += v * gain


def music(rng):
    length = BARS * 4 * BEAT
    buf = [0.0] * int(round(length * RATE))
    melody_rng = random.Random(7)
    for bar in range(BARS):
        root, chord = CHORDS[bar % 4]
        t0 = bar * 4 * BEAT
        # Bass: root on the beats, the fifth on the off-beat of beat 3.
        for b in range(4):
            add_wrapped(buf, tone(BEAT * 0.9, note(root), shape="triangle", curve=0.8, attack=0.006), t0 + b * BEAT, 0.5)
        add_wrapped(buf, tone(BEAT * 0.4, note(root) * 1.5, shape="triangle", curve=1.0), t0 + 2.5 * BEAT, 0.35)
        # Chord stabs on the off-beats, a quiet soft square.
        for b in range(4):
            for c in chord:
                add_wrapped(buf, tone(BEAT * 0.3, note(c), shape="square", duty=0.125, curve=2.5), t0 + (b + 0.5) * BEAT, 0.06)
        # Drums: kick on 1 and 3, snare-ish noise on 2 and 4, hats on the eighths.
        for b in (0, 2):
            add_wrapped(buf, tone(0.16, 130, 45, "sine", curve=2.0, attack=0.001), t0 + b * BEAT, 0.6)
        for b in (1, 3):
            add_wrapped(buf, noise(0.14, rng, 0.001, 3.0, 3500, 1500), t0 + b * BEAT, 0.35)
        for e in range(8):
            add_wrapped(buf, noise(0.03, rng, 0.001, 3.0, 9000), t0 + e * BEAT / 2, 0.12 if e % 2 else 0.18)
        # Lead: a pentatonic phrase of eighths and quarters; the last bar of each half rests.
        if bar % 4 == 3:
            continue
        t, end = t0, t0 + 4 * BEAT
        while t < end - 1e-6:
            d = BEAT / 2 if melody_rng.random() < 0.6 else BEAT
            d = min(d, end - t)
            if melody_rng.random() < 0.85:
                n = note(melody_rng.choice(PENTATONIC))
                add_wrapped(buf, tone(d * 0.85, n, shape="square", duty=0.25, curve=1.2, vibrato=0.004, vib_rate=5), t, 0.16)
                add_wrapped(buf, tone(d * 0.85, n, shape="triangle", curve=1.2), t + 0.12, 0.05)   # a short echo
            t += d
    return buf


SOUNDS = {
    "step": step, "button": button, "coin": coin, "shield": shield,
    "explosion": normal_explosion, "item": item,
}


def wav_bytes(samples):
    data = bytearray()
    for s in samples:
        data += struct.pack("<h", int(round(max(-1.0, min(1.0, s)) * 32767)))
    out = io.BytesIO()
    with wave.open(out, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(bytes(data))
    return out.getvalue()


def build():
    files = {}
    for name, make in SOUNDS.items():
        files[name + ".wav"] = wav_bytes(normalise(make(random.Random(name)), -1.0))
    files["music.wav"] = wav_bytes(normalise(lowpass(music(random.Random("music")), 7000), -3.0))
    return files


def main():
    check = "--check" in sys.argv[1:]
    files = build()
    stale = []
    for name, data in files.items():
        path = os.path.join(OUT, name)
        current = open(path, "rb").read() if os.path.exists(path) else None
        if current == data:
            continue
        stale.append(name)
        if not check:
            os.makedirs(OUT, exist_ok=True)
            with open(path, "wb") as f:
                f.write(data)
            print("wrote", os.path.relpath(path))
    if check:
        print("sounds are up to date" if not stale else "out of date: " + ", ".join(stale))
        return 1 if stale else 0
    return 0


if __name__ == "__main__":
    sys.exit(main())
