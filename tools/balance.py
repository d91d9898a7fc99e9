"""Runs bot rounds headless in parallel and reports what they came to.

Called by tools/balance, which builds the game first. Each round is its own process:
`Skitter.dll --headless --bot --rounds 1 --seed S`, whose last line is the JSON summary.
Prints the distribution of round length, score, kills per enemy kind, highest combo level and
cause of death, and writes a histogram of survival time as a PNG (drawn here, standard library only).
"""
import argparse, concurrent.futures, json, os, statistics, struct, subprocess, sys, tempfile, zlib


def run_round(game, seed, frames):
    with tempfile.TemporaryDirectory(prefix="skitter-balance-") as data:
        out = subprocess.run(["dotnet", game, "--headless", "--bot", "--rounds", "1", "--frames", str(frames),
                              "--seed", str(seed), "--data-dir", data],
                             capture_output=True, text=True, timeout=600)
    if out.returncode != 0:
        raise RuntimeError(f"seed {seed}: exit {out.returncode}: {out.stderr.strip()[-300:]}")
    summary = json.loads(out.stdout.strip().splitlines()[-1])
    summary["seed"] = seed
    return summary


def quantiles(values):
    v = sorted(values)
    q = lambda p: v[min(len(v) - 1, int(round(p * (len(v) - 1))))]
    return f"min {v[0]:.1f}  p10 {q(0.1):.1f}  median {statistics.median(v):.1f}  p90 {q(0.9):.1f}  max {v[-1]:.1f}  mean {statistics.mean(v):.1f}"


def write_png(path, width, height, pixels):
    """pixels: rows of (r, g, b) tuples, top row first."""
    raw = b"".join(b"\x00" + bytes(c for px in row for c in px) for row in pixels)
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


# A 3x5 pixel font for the plot's numbers and its two words, drawn at 3x.
GLYPHS = {
    "0": "111101101101111", "1": "010110010010111", "2": "111001111100111", "3": "111001111001111",
    "4": "101101111001001", "5": "111100111001111", "6": "111100111101111", "7": "111001010010010",
    "8": "111101111101111", "9": "111101111001111", "s": "000011110001110", " ": "000000000000000",
    "r": "000110101100100", "o": "000010101101010", "u": "000101101101011", "n": "000110101101101",
    "d": "001001011101011", "e": "000010111100011", "c": "000011100100011", "i": "010000010010010",
    "v": "000101101101010", "a": "000011101101011", "l": "010010010010011", "m": "000111111101101",
    "t": "010111010010001", "h": "100100110101101", "p": "000110101110100", ",": "000000000010100",
    ":": "000010000010000", "(": "001010010010001", ")": "100010010010100",
}


def text(img, x, y, s, color, scale=3):
    for ch in s:
        g = GLYPHS.get(ch, GLYPHS[" "])
        for i, bit in enumerate(g):
            if bit == "1":
                for dy in range(scale):
                    for dx in range(scale):
                        px, py = x + (i % 3) * scale + dx, y + (i // 3) * scale + dy
                        if 0 <= py < len(img) and 0 <= px < len(img[0]):
                            img[py][px] = color
        x += 4 * scale


def plot_survival(path, lengths, bin_seconds=10):
    """A histogram of round lengths: one bar per bin, a tick every 30 s, the median as a red line."""
    top = max(lengths) + bin_seconds
    bins = [0] * (int(top // bin_seconds) + 1)
    for x in lengths:
        bins[int(x // bin_seconds)] += 1
    w, h, margin = 900, 440, 50
    sand, bar, axis, red = (243, 230, 200), (28, 181, 163), (60, 45, 35), (220, 60, 60)
    img = [[sand] * w for _ in range(h)]
    peak = max(bins)
    bw = (w - 2 * margin) / len(bins)
    for i, n in enumerate(bins):
        bh = int((h - 2 * margin) * n / peak)
        for x in range(int(margin + i * bw) + 1, int(margin + (i + 1) * bw) - 1):
            for y in range(h - margin - bh, h - margin):
                img[y][x] = bar
    for x in range(margin, w - margin):
        img[h - margin][x] = axis
    for y in range(margin, h - margin + 1):
        img[y][margin] = axis
    for s in range(0, int(top) + 1, 30):
        x = int(margin + s / bin_seconds * bw)
        for y in range(h - margin, min(h, h - margin + 8)):
            if x < w: img[y][x] = axis
        label = str(s)
        text(img, x - len(label) * 6 + 2, h - margin + 12, label, axis)
    mx = int(margin + statistics.median(lengths) / bin_seconds * bw)
    for y in range(margin, h - margin):
        if mx < w: img[y][mx] = red
    text(img, w // 2 - 150, h - 16, "seconds survived", axis)
    text(img, margin, 14, f"rounds per {bin_seconds} s, {len(lengths)} rounds, median {statistics.median(lengths):.0f} s", axis)
    text(img, mx + 6, margin + 4, "median", red)
    text(img, margin - 30, margin, str(peak), axis)
    write_png(path, w, h, img)


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("rounds", nargs="?", type=int, default=100)
    ap.add_argument("--game", required=True)
    ap.add_argument("--out", default="bench/out")
    ap.add_argument("--frames", type=int, default=60 * 60 * 10, help="cap on one round's frames (default 10 minutes)")
    ap.add_argument("--jobs", type=int, default=os.cpu_count() or 4)
    a = ap.parse_args()

    with concurrent.futures.ThreadPoolExecutor(a.jobs) as pool:
        rows = list(pool.map(lambda s: run_round(a.game, s, a.frames), range(1, a.rounds + 1)))

    lengths = [r["lastRound"]["length"] for r in rows]
    scores = [r["lastRound"]["score"] for r in rows]
    combos = [r["lastRound"]["highestCombo"] for r in rows]
    print(f"balance: {len(rows)} bot rounds, seeds 1..{a.rounds}")
    print(f"round length (s): {quantiles(lengths)}")
    print(f"score:            {quantiles(scores)}")
    for kind in ("crab", "red", "ghost", "bomber"):
        kills = [r["lastRound"]["kills"][kind] for r in rows]
        print(f"kills, {kind:<7}   total {sum(kills):5d}  per round {statistics.mean(kills):.2f}")
    levels = {}
    for c in combos: levels[c] = levels.get(c, 0) + 1
    print("highest combo:    " + "  ".join(f"x{k}: {levels[k]}" for k in sorted(levels)))
    deaths = {}
    for r in rows:
        d = r["lastRound"]["death"] or "(none: the round ran to the frame cap)"
        deaths[d] = deaths.get(d, 0) + 1
    print("cause of death:   " + "  ".join(f"{k}: {v}" for k, v in sorted(deaths.items(), key=lambda kv: -kv[1])))
    offers = {}
    for r in rows:
        o = r["lastRound"].get("revival") or "no offer"
        offers[o] = offers.get(o, 0) + 1
    print("revival offers:   " + "  ".join(f"{k}: {v}" for k, v in sorted(offers.items(), key=lambda kv: -kv[1])))
    os.makedirs(a.out, exist_ok=True)
    png = os.path.join(a.out, "survival.png")
    plot_survival(png, lengths)
    print(f"survival plot:    {png}")


if __name__ == "__main__":
    sys.exit(main())
