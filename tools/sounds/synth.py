"""Building blocks of the game's sounds: notes, oscillators, envelopes, noise, filters, mixing and
the finishing every sound gets (no DC, silent first and last samples)."""
import math

RATE = 22050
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
    """One sample of an oscillator; dt is the phase step per sample (for band-limited squares).
    A square of any duty is balanced about zero: a 25 % pulse spends three times as long low as
    high, so its mean (2 duty - 1) is taken off, or it would carry a DC offset into every note."""
    p = phase % 1.0
    if shape == "sine":
        return math.sin(TAU * p)
    if shape == "triangle":
        return 4 * p - 1 if p < 0.5 else 3 - 4 * p
    if shape == "square":
        v = 1.0 if p < duty else -1.0
        if dt > 0:
            v += blep(p, dt) - blep((p - duty) % 1.0, dt)
        return v - (2 * duty - 1)
    raise ValueError(shape)


def envelope(t, length, attack, release, curve=2.0):
    """Linear attack, then a decay of the given curve to zero at the end, with a last linear release."""
    if t < attack:
        return t / attack if attack > 0 else 1.0
    rest = (t - attack) / max(1e-9, length - attack)
    if rest >= 1:
        return 0.0
    fade = (length - t) / release if release and t > length - release else 1.0
    return (1 - rest) ** curve * fade if curve else fade


def tone(length, f0, f1=None, shape="square", duty=0.5, attack=0.004, curve=2.0, vibrato=0.0, vib_rate=6.0,
         slide="exp", release=0.004):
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
        out[i] = osc(shape, phase, duty, min(0.5, f / RATE)) * envelope(t, length, attack, release, curve)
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


def lowpass(samples, cutoff, state=0.0):
    a = 1 - math.exp(-TAU * cutoff / RATE)
    y, out = state, []
    for s in samples:
        y += a * (s - y)
        out.append(y)
    return out


def highpass(samples, cutoff, state=(0.0, 0.0)):
    """One-pole high-pass (a DC blocker at low cutoffs); state is (last input, last output)."""
    r = math.exp(-TAU * cutoff / RATE)
    x1, y1 = state
    out = []
    for x in samples:
        y1 = x - x1 + r * y1
        x1 = x
        out.append(y1)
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


def finish(samples, fade_in=0.001, fade_out=0.004):
    """What every effect gets last: a 20 Hz high-pass (thumps keep their body, the offset goes),
    short fades so the first and last samples are silent, and the mean that is left taken off
    under a window that is zero at both ends, so the file's DC offset is nil and its ends stay zero."""
    out = highpass(samples, 20.0)
    n = len(out)
    a, b = max(1, int(fade_in * RATE)), max(1, int(fade_out * RATE))
    for i in range(min(a, n)):
        out[i] *= i / a
    for i in range(min(b, n)):
        out[n - 1 - i] *= i / b
    window = [math.sin(math.pi * i / (n - 1)) ** 2 for i in range(n)] if n > 1 else [0.0] * n
    total = sum(window)
    if total > 0:
        dc = sum(out) / total
        out = [v - dc * w for v, w in zip(out, window)]
    return out


def scale(samples, gain):
    return [s * gain for s in samples]


def peak(samples):
    return max(abs(s) for s in samples) if samples else 0.0
