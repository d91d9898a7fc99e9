"""Measures of a sound: peak, RMS and DC offset, and its loudness as a meter takes it (the ear's
weighting, then LUFS: the loudest 400 ms of an effect, the gated whole of the music)."""
import math

from synth import RATE

WINDOW = int(0.4 * RATE)
HOP = int(0.1 * RATE)


def db(amplitude):
    return 20 * math.log10(amplitude) if amplitude > 0 else float("-inf")


def _biquad(samples, b0, b1, b2, a1, a2):
    x1 = x2 = y1 = y2 = 0.0
    out = []
    for x in samples:
        y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2
        x2, x1, y2, y1 = x1, x, y1, y
        out.append(y)
    return out


def weighted(samples, rate=RATE):
    """The ear's weighting: a shelf lifting the highs by 4 dB, then a high-pass under 38 Hz."""
    f0, g, q = 1681.974450955533, 3.999843853973347, 0.7071752369554196
    k = math.tan(math.pi * f0 / rate)
    vh = 10 ** (g / 20)
    vb = vh ** 0.4996667741545416
    a0 = 1 + k / q + k * k
    shelf = _biquad(samples, (vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
                    2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0)
    f0, q = 38.13547087602444, 0.5003270373238773
    k = math.tan(math.pi * f0 / rate)
    a0 = 1 + k / q + k * k
    return _biquad(shelf, 1.0, -2.0, 1.0, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0)


def lufs(mean_square):
    return -0.691 + 10 * math.log10(mean_square) if mean_square > 0 else -70.0


def _blocks(w):
    """Mean squares of 400 ms blocks every 100 ms; a sound shorter than a block is one block, padded with silence."""
    if len(w) <= WINDOW:
        return [sum(v * v for v in w) / WINDOW]
    squares = [v * v for v in w]
    out, run = [], sum(squares[:WINDOW])
    for start in range(0, len(w) - WINDOW + 1):
        if start % HOP == 0:
            out.append(run / WINDOW)
        if start + WINDOW < len(w):
            run += squares[start + WINDOW] - squares[start]
    return out


def momentary_max(samples):
    """Loudness of the loudest 400 ms (LUFS): how loud an effect is heard."""
    return lufs(max(_blocks(weighted(samples))))


def integrated(samples):
    """Gated loudness of the whole (LUFS): blocks under -70 LUFS, then those 10 LU under the mean, are left out."""
    blocks = [b for b in _blocks(weighted(samples)) if lufs(b) > -70]
    if not blocks:
        return -70.0
    gate = lufs(sum(blocks) / len(blocks)) - 10
    kept = [b for b in blocks if lufs(b) > gate] or blocks
    return lufs(sum(kept) / len(kept))


def stats(samples):
    """Peak and RMS in dBFS, DC offset (the mean, full scale 1)."""
    n = max(1, len(samples))
    return {
        "seconds": len(samples) / RATE,
        "peak": db(max(abs(s) for s in samples)),
        "rms": db(math.sqrt(sum(s * s for s in samples) / n)),
        "dc": sum(samples) / n,
    }
