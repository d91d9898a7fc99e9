"""Mixes many headless bot rounds' sound the way the speakers would play it, and shows the busiest.

Each seed plays one bot round with a trace and --mixdown, which mixes every sound the round asked
for through the game's own gains and output bus. The round whose densest three seconds hold the
most effects is the busiest (ties: the most effects a minute); its mix is kept, its figures and
sox's (where sox is installed) printed, then the worst figures over all the rounds.

Run: python3 tools/sounds/busy_mix.py [ROUNDS=200] [OUT=bench/out/busy-mix.wav]
"""
import concurrent.futures, json, os, shutil, subprocess, sys, tempfile

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..")
GAME = os.path.join(ROOT, "src", "Game", "bin", "Release", "net10.0", "Skitter.dll")
WINDOW = 3.0


def densest(trace):
    """Effects heard in the densest WINDOW seconds, and effects a minute of the round."""
    plays, start, end = [], None, None
    with open(trace) as f:
        for line in f:
            e = json.loads(line)
            if e["kind"] == "event" and e["name"] == "StartRound" and start is None:
                start = e["frame"] / 60
            elif e["kind"] == "event" and e["name"] == "EndRound":
                end = e["frame"] / 60
            elif e["kind"] == "sound" and e["name"] != "music" and e["payload"] == "heard":
                plays.append(e["frame"] / 60)
    most, j = 0, 0
    for i, t in enumerate(plays):
        while plays[j] < t - WINDOW:
            j += 1
        most = max(most, i - j + 1)
    return most, len(plays) / max(1e-9, ((end or 0) - (start or 0)) / 60)


def play(seed, folder):
    trace, mix = os.path.join(folder, "trace-%d.jsonl" % seed), os.path.join(folder, "mix-%d.wav" % seed)
    r = subprocess.run(["dotnet", GAME, "--headless", "--bot", "--rounds", "1", "--seed", str(seed),
                        "--data-dir", os.path.join(folder, "data-%d" % seed), "--trace", trace, "--mixdown", mix],
                       capture_output=True, text=True, check=True)
    figures = json.loads(next(l for l in r.stderr.splitlines() if l.startswith("mixdown: "))[len("mixdown: "):])
    most, per_minute = densest(trace)
    os.remove(trace)
    shutil.rmtree(os.path.join(folder, "data-%d" % seed), ignore_errors=True)
    return seed, most, per_minute, figures


def main():
    rounds = int(sys.argv[1]) if len(sys.argv) > 1 else 200
    out = sys.argv[2] if len(sys.argv) > 2 else os.path.join(ROOT, "bench", "out", "busy-mix.wav")
    subprocess.run(["dotnet", "build", os.path.join(ROOT, "src", "Game"), "-c", "Release", "-nologo", "-v", "quiet"], check=True, capture_output=True)
    folder = tempfile.mkdtemp(prefix="skitter-busy-")
    try:
        with concurrent.futures.ThreadPoolExecutor(max_workers=os.cpu_count() or 4) as pool:
            results = list(pool.map(lambda s: play(s, folder), range(1, rounds + 1)))
        seed, most, per_minute, figures = max(results, key=lambda r: (r[1], r[2]))
        print("busiest of %d rounds: seed %d, %d effects in its densest %g s, %.0f a minute" % (rounds, seed, most, WINDOW, per_minute))
        print("  its mix:", json.dumps(figures))
        os.makedirs(os.path.dirname(os.path.abspath(out)), exist_ok=True)
        stem = os.path.splitext(out)[0]
        for suffix in ("", "-music", "-effects"):
            shutil.move(os.path.join(folder, "mix-%d%s.wav" % (seed, suffix)), stem + suffix + ".wav")
        if shutil.which("sox"):
            stats = subprocess.run(["sox", out, "-n", "stats"], capture_output=True, text=True).stderr
            print("\n".join("  sox " + l for l in stats.splitlines() if l.split()[:2] in (["DC", "offset"], ["Pk", "lev"], ["RMS", "lev"], ["Length", "s"])))
        worst = max(results, key=lambda r: r[3]["peakBeforeBusDb"])
        limited = [r for r in results if r[3]["limitedPercent"] > 0]
        medians = sorted(r[3]["effectsOverMusicDb"]["median"] for r in results if r[3]["effectsOverMusicDb"]["median"] is not None)
        print("over all %d rounds: output peak at most %.1f dBFS; before the bus at most %+.1f dBFS (seed %d); "
              "the limiter took over 1 dB in %d rounds, at most %.3f %% of a round, %.1f dB deep"
              % (rounds, max(r[3]["peakDb"] for r in results), worst[3]["peakBeforeBusDb"], worst[0], len(limited),
                 max((r[3]["limitedPercent"] for r in results), default=0), min(r[3]["limiterDeepestDb"] for r in results)))
        if medians:
            print("  effects against the music, median of each round's 3-s windows: %.1f to %.1f dB (middle round %.1f)"
                  % (medians[0], medians[-1], medians[len(medians) // 2]))
    finally:
        shutil.rmtree(folder, ignore_errors=True)


if __name__ == "__main__":
    main()
