"""Finds the busiest of many headless bot rounds and mixes its sound the way the speakers would.

Each seed plays one bot round with a trace; the round whose densest three seconds hold the most
effects is the busiest (ties: the most effects a minute). That round is played again with
--mixdown, which mixes every sound it asked for through the game's own gains and output bus;
the figures of the mix are printed, and sox's where sox is installed.

Run: python3 tools/sounds/busy_mix.py [ROUNDS=200] [OUT=bench/out/busy-mix.wav]
"""
import concurrent.futures, json, os, shutil, subprocess, sys, tempfile

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..")
GAME = os.path.join(ROOT, "src", "Game", "bin", "Release", "net10.0", "Skitter.dll")
WINDOW = 3.0


def play(seed, folder, *extra):
    data = os.path.join(folder, "data-%d" % seed)
    return subprocess.run(["dotnet", GAME, "--headless", "--bot", "--rounds", "1", "--seed", str(seed), "--data-dir", data, *extra],
                          capture_output=True, text=True, check=True)


def busyness(seed, folder):
    trace = os.path.join(folder, "trace-%d.jsonl" % seed)
    play(seed, folder, "--trace", trace)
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
    os.remove(trace)
    densest, j = 0, 0
    for i, t in enumerate(plays):
        while plays[j] < t - WINDOW:
            j += 1
        densest = max(densest, i - j + 1)
    minutes = max(1e-9, ((end or 0) - (start or 0)) / 60)
    return seed, densest, len(plays) / minutes


def main():
    rounds = int(sys.argv[1]) if len(sys.argv) > 1 else 200
    out = sys.argv[2] if len(sys.argv) > 2 else os.path.join(ROOT, "bench", "out", "busy-mix.wav")
    subprocess.run(["dotnet", "build", os.path.join(ROOT, "src", "Game"), "-c", "Release", "-nologo", "-v", "quiet"], check=True, capture_output=True)
    folder = tempfile.mkdtemp(prefix="skitter-busy-")
    try:
        with concurrent.futures.ThreadPoolExecutor(max_workers=os.cpu_count() or 4) as pool:
            results = list(pool.map(lambda s: busyness(s, folder), range(1, rounds + 1)))
        seed, densest, per_minute = max(results, key=lambda r: (r[1], r[2]))
        print("busiest of %d rounds: seed %d, %d effects in its densest %g s, %.0f a minute" % (rounds, seed, densest, WINDOW, per_minute))
        os.makedirs(os.path.dirname(os.path.abspath(out)), exist_ok=True)
        r = play(seed, folder, "--mixdown", out)
        line = next(l for l in r.stderr.splitlines() if l.startswith("mixdown: "))
        print(line)
        if shutil.which("sox"):
            stats = subprocess.run(["sox", out, "-n", "stats"], capture_output=True, text=True).stderr
            print("\n".join(l for l in stats.splitlines() if l.split()[:2] in (["DC", "offset"], ["Pk", "lev"], ["RMS", "lev"], ["Length", "s"])))
    finally:
        shutil.rmtree(folder, ignore_errors=True)


if __name__ == "__main__":
    main()
