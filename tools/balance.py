"""Runs bot rounds headless in parallel and reports what they came to.

Called by tools/balance, which builds the game first. Each round is its own process:
`Skitter.dll --headless --bot --rounds 1 --seed S`, whose last line is the JSON summary.
Prints the distribution of round length, score, kills per enemy kind, highest combo level and
cause of death, and writes a histogram of survival time as a PNG (drawn here, standard library only).
"""
import argparse, concurrent.futures, json, os, statistics, struct, subprocess, sys, tempfile, zlib


ITEMS = ("coin", "shield", "shoes", "lightning")


def play(game, seed, frames, data, shops=False):
    """One bot round on the save in the folder data; its summary line."""
    args = ["dotnet", game, "--headless", "--bot", "--rounds", "1", "--frames", str(frames), "--seed", str(seed), "--data-dir", data]
    if shops:
        args.append("--bot-shops")
    out = subprocess.run(args, capture_output=True, text=True, timeout=600)
    if out.returncode != 0:
        raise RuntimeError(f"seed {seed}: exit {out.returncode}: {out.stderr.strip()[-300:]}")
    summary = json.loads(out.stdout.strip().splitlines()[-1])
    summary["seed"] = seed
    return summary


def seed_record(data, levels):
    """A save whose items stand at the given levels, and nothing else."""
    record = json.dumps({"coin": 0, "collectCoins": 0, "bestScore": 0, "shopItem": levels})
    with open(os.path.join(data, "settings.json"), "w") as f:
        json.dump({"version": 1, "ints": {}, "strings": {"Player": record}}, f)


def run_round(game, seed, frames, levels=None):
    """A round on a fresh save (with the items at levels, when given)."""
    with tempfile.TemporaryDirectory(prefix="skitter-balance-") as data:
        if levels:
            seed_record(data, levels)
        return play(game, seed, frames, data)


def run_campaign(game, first_seed, rounds, frames):
    """Rounds one after another on one save, the bot buying the cheapest upgrade it can afford
    before each. Returns, per round, its coins and the item levels after the round's purchases."""
    rows = []
    with tempfile.TemporaryDirectory(prefix="skitter-campaign-") as data:
        for k in range(rounds):
            r = play(game, first_seed + k, frames, data, shops=True)
            rows.append(r)
    return rows


def top_levels():
    path = os.path.join(os.path.dirname(__file__), "..", "src", "Game", "resources", "Json", "ItemsData.json")
    with open(path) as f:
        items = json.load(f)["items"]
    return [len(i["itemLevels"]) - 1 for i in items], items


def survival_report(label, rows):
    lengths = [r["lastRound"]["length"] for r in rows]
    print(f"{label} round length (s): {quantiles(lengths)}")
    return statistics.median(lengths)


def campaign_report(campaigns, items):
    """When each upgrade level was bought: the round whose purchases reached it (the bot buys
    between rounds, so level L bought before round k+1 took k rounds of coins)."""
    bought = {}   # (item, level) -> list of rounds, one per campaign that reached it
    for rows in campaigns:
        seen = [0] * len(ITEMS)
        for k, r in enumerate(rows):
            # The record printed after round k holds the purchases made before round k.
            levels = r["record"]["shopItem"]
            for i, lv in enumerate(levels):
                for l in range(seen[i] + 1, lv + 1):
                    bought.setdefault((i, l), []).append(k)
                seen[i] = max(seen[i], lv)
    print(f"greedy purchases over {len(campaigns)} campaigns of {len(campaigns[0])} rounds "
          "(rounds of coins before the level was bought: median, min..max, campaigns that got there):")
    order = sorted(bought, key=lambda key: statistics.median(bought[key]))
    for (i, l) in order:
        ks = bought[(i, l)]
        price = items[i]["itemLevels"][l - 1]["price"]
        print(f"  {items[i]['name']:<12} level {l} ({price:3d} coins)  after {statistics.median(ks):5.1f} rounds  "
              f"{min(ks)}..{max(ks)}  {len(ks)}/{len(campaigns)}")
    everything = sum(len(i["itemLevels"]) - 1 for i in items)
    done, owned = [], []
    for rows in campaigns:
        levels = [sum(r["record"]["shopItem"]) for r in rows]
        owned.append(levels[-1])
        done.append(next((k for k, n in enumerate(levels) if n == everything), None))
    finished = [k for k in done if k is not None]
    print(f"  levels owned after {len(campaigns[0])} rounds: {', '.join(str(n) for n in owned)} of {everything} (per campaign)")
    if finished:
        print(f"  everything bought after {', '.join(str(k) for k in finished)} rounds ({len(finished)}/{len(campaigns)} campaigns)")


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
    ap.add_argument("--campaigns", type=int, default=4, help="greedy-shopping campaigns of as many rounds (0: none)")
    ap.add_argument("--no-top", dest="top", action="store_false", help="skip the rounds with every item at its top level")
    a = ap.parse_args()

    with concurrent.futures.ThreadPoolExecutor(a.jobs) as pool:
        rows = list(pool.map(lambda s: run_round(a.game, s, a.frames), range(1, a.rounds + 1)))
        tops, items = top_levels()
        top_rows = list(pool.map(lambda s: run_round(a.game, s, a.frames, tops), range(1, a.rounds + 1))) if a.top else []
        campaigns = list(pool.map(lambda c: run_campaign(a.game, 100000 * (c + 1), a.rounds, a.frames), range(a.campaigns)))

    lengths = [r["lastRound"]["length"] for r in rows]
    scores = [r["lastRound"]["score"] for r in rows]
    combos = [r["lastRound"]["highestCombo"] for r in rows]
    print(f"balance: {len(rows)} bot rounds, seeds 1..{a.rounds}")
    print(f"round length (s): {quantiles(lengths)}")
    print(f"score:            {quantiles(scores)}")
    for kind in ("crab", "red", "ghost", "bomber"):
        kills = [r["lastRound"]["kills"][kind] for r in rows]
        print(f"kills, {kind:<7}   total {sum(kills):5d}  per round {statistics.mean(kills):.2f}")
    coins = [r["lastRound"]["pickups"]["coin"] for r in rows]
    print(f"coins per round:  {quantiles(coins)}  (total {sum(coins)})")
    for kind in ITEMS:
        taken = [r["lastRound"]["pickups"][kind] for r in rows]
        print(f"pickups, {kind:<9} total {sum(taken):5d}  per round {statistics.mean(taken):.2f}")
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
    if top_rows:
        survival_report(f"all items at their top levels {tops}:", top_rows)
        taken = [sum(r["lastRound"]["pickups"].values()) for r in top_rows]
        print(f"  pickups per round at the top levels: {statistics.mean(taken):.2f}, coins {statistics.mean(r['lastRound']['pickups']['coin'] for r in top_rows):.2f}")
    if campaigns:
        campaign_report(campaigns, items)
    os.makedirs(a.out, exist_ok=True)
    png = os.path.join(a.out, "survival.png")
    plot_survival(png, lengths)
    print(f"survival plot:    {png}")


if __name__ == "__main__":
    sys.exit(main())
