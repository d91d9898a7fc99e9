"""Synthesises the game's sound effects and its music into src/Game/resources/Sounds/*.wav, and
measures them.

Every sound is made from a few parameters (synth.py: oscillators, envelopes, pitch slides, noise,
one-pole filters), all in one key (C major pentatonic) and one timbre family (soft squares and
triangles over filtered noise), so the effects sound like one game. effects.py holds the effects,
the frequent ones in several takes; music.py the 64-second music loop in four sections. The output
is deterministic (seeded noise); the WAV files are committed, so playing needs no synthesiser.

Every effect take is brought to the same loudness (EFFECT_LUFS, the loudest 400 ms through the
ear's weighting), or to a peak of -1 dBFS if that comes first; the music to MUSIC_LUFS. How loud
each is in the game is the mix of the scene (Scenes/Main.json: the sources' and entries' volumes)
and the output's bus; the table printed says where each effect then sits against the music.

Run:  python3 tools/sounds/make_sounds.py           write the files, print the table
      python3 tools/sounds/make_sounds.py --check   print the table; exit 1 if a file is out of
                                                     date or a sound breaks a rule below
Standard library only. Mono, 16-bit, 22,050 Hz.
"""
import io, json, math, os, random, re, struct, sys, wave

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from synth import RATE, finish, peak, scale            # noqa: E402
from effects import EFFECTS                            # noqa: E402
from music import music                                # noqa: E402
import measure                                         # noqa: E402

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..")
OUT = os.path.join(ROOT, "src", "Game", "resources", "Sounds")
SCENE = os.path.join(ROOT, "src", "Game", "resources", "Scenes", "Main.json")
BUS = os.path.join(ROOT, "src", "Platform", "Audio", "MixBus.cs")

EFFECT_LUFS = -16.0
MUSIC_LUFS = -17.0
PEAK_DB = -1.0
MIN_MUSIC_SECONDS = 60.0
MAX_DC = 0.0005

# Where each effect should sit against the music in the game, in dB (loudest 400 ms of the effect
# against the music's whole): a few dB under, the step well under (it plays four times a second),
# the rare pickups of a power-up at about the music's level, as they are meant to stand out.
BANDS = {"step": (-20.0, -10.0), "shield": (-3.0, 4.0), "item": (-3.0, 4.0)}
DEFAULT_BAND = (-8.0, -2.0)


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


def read_wav(data):
    with wave.open(io.BytesIO(data)) as w:
        n = w.getnframes()
        return [v / 32768 for v in struct.unpack("<%dh" % n, w.readframes(n))]


def to_loudness(samples, target, measure_fn):
    """Scaled so its loudness is target, or so its peak is PEAK_DB if that is lower."""
    gain = 10 ** ((target - measure_fn(samples)) / 20)
    cap = 10 ** (PEAK_DB / 20) / (peak(samples) or 1.0)
    return scale(samples, min(gain, cap * 0.999))


def effect_files():
    """name -> bytes, for every take of every effect."""
    files = {}
    for name, (make, takes) in EFFECTS.items():
        for take in range(takes):
            samples = finish(make(random.Random("%s-%d" % (name, take)), take))
            file = name + ".wav" if takes == 1 else "%s_%d.wav" % (name, take + 1)
            files[file] = wav_bytes(to_loudness(samples, EFFECT_LUFS, measure.momentary_max))
    return files


def build():
    files = effect_files()
    files["music.wav"] = wav_bytes(to_loudness(music(), MUSIC_LUFS, measure.integrated))
    return files


# ---- the mix of the game, read from the scene -------------------------------------------------

def bus_gain_db():
    m = re.search(r"GainDb\s*=\s*(-?[0-9.]+)f", open(BUS).read())
    return float(m.group(1)) if m else 0.0


def scene_mix():
    """The sound manager's entries and sources from the start-up scene: name -> (gain, [files]), and the music's gain."""
    scene = json.load(open(SCENE))
    manager = next(e for e in scene["entities"] if e["name"] == "SoundManager")
    comp = next(c for c in manager["components"] if c["type"] == "SoundManager")
    sources = {}
    for child in manager.get("children", []):
        for c in child["components"]:
            if c["type"] == "AudioSource":
                sources[child["name"]] = float(c.get("Volume", 1.0))
    def source(ref):
        return sources.get(ref["ref"].split("/")[-1], 1.0)
    effects = {}
    for s in comp["sounds"]:
        src = source(comp["normalSource"] if s.get("isNormal") else comp["SFXSource"])
        clips = [s["clip"]] + s.get("variants", [])
        files = [c["sound"].split("/")[-1] + ".wav" for c in clips]
        effects[s["name"]] = (src * float(s.get("volume", 1.0)), files)
    return effects, source(comp["musicSource"])


def report(files):
    """Prints each file's figures and each effect's place against the music; returns the problems."""
    problems = []
    figures = {}
    print("%-16s %6s %8s %8s %9s %8s" % ("file", "sec", "peak dB", "RMS dB", "DC", "LUFS"))
    for name in sorted(files):
        samples = read_wav(files[name])
        st = measure.stats(samples)
        loud = measure.integrated(samples) if name == "music.wav" else measure.momentary_max(samples)
        figures[name] = loud
        print("%-16s %6.2f %8.2f %8.2f %9.5f %8.1f" % (name, st["seconds"], st["peak"], st["rms"], st["dc"], loud))
        if abs(st["dc"]) > MAX_DC:
            problems.append("%s: DC offset %.5f" % (name, st["dc"]))
        if st["peak"] > PEAK_DB + 0.01:
            problems.append("%s: peak %.2f dBFS is over %.1f" % (name, st["peak"], PEAK_DB))
        if name == "music.wav":
            if st["seconds"] < MIN_MUSIC_SECONDS:
                problems.append("music.wav: %.1f s before it repeats, under %.0f" % (st["seconds"], MIN_MUSIC_SECONDS))
            # The seam: the step from the last sample to the first is no bigger than the music's own steps.
            steps = sorted(abs(samples[i + 1] - samples[i]) for i in range(len(samples) - 1))
            seam = abs(samples[0] - samples[-1])
            if seam > steps[int(0.999 * len(steps))]:
                problems.append("music.wav: the loop's seam jumps by %.4f" % seam)
        elif samples[0] != 0 or samples[-1] != 0:
            problems.append("%s: starts or ends off zero (%.4f, %.4f)" % (name, samples[0], samples[-1]))
    effects, music_gain = scene_mix()
    bus = bus_gain_db()
    music_in_game = figures["music.wav"] + 20 * math.log10(music_gain) + bus
    print("\nin the game at the default volumes (music %.1f LUFS); effects against the music:" % music_in_game)
    for name, (gain, clip_files) in sorted(effects.items()):
        missing = [f for f in clip_files if f not in figures]
        if missing:
            problems.append("%s: the scene names %s, which is not made here" % (name, ", ".join(missing)))
            continue
        loud = max(figures[f] for f in clip_files) + 20 * math.log10(gain) + bus
        low, high = BANDS.get(name if name != "normalExplosion" else "explosion", DEFAULT_BAND)
        rel = loud - music_in_game
        ok = low <= rel <= high
        print("  %-16s %6.1f LUFS  %+5.1f dB  (wanted %+.0f to %+.0f)%s" % (name, loud, rel, low, high, "" if ok else "  <- out"))
        if not ok:
            problems.append("%s: %+.1f dB against the music, wanted %+.0f to %+.0f" % (name, rel, low, high))
    return problems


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
    extra = sorted(f for f in os.listdir(OUT) if f.endswith(".wav") and f not in files) if os.path.isdir(OUT) else []
    problems = report(files)
    if extra:
        problems.append("not made by this script: " + ", ".join(extra))
    if check and stale:
        problems.insert(0, "out of date: " + ", ".join(stale))
    for p in problems:
        print("problem:", p)
    if check and not problems:
        print("sounds are up to date and every check holds")
    return 1 if problems and (check or extra) else 0


if __name__ == "__main__":
    sys.exit(main())
