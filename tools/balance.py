"""Runs bot rounds headless in parallel and reports what they came to.

Called by tools/balance, which builds the game first. Each round is its own process:
`Skitter.dll --headless --bot --rounds 1 --seed S --video none`, whose last line is the JSON summary.
The bot stands in for a new player: no video, so no revival, and a fresh save for every round.

Reports, for a new player: round length (median, p10, p90), deaths in 2-s bins and the largest bin,
score, kills, coins and pickups per round, time at each combo level, cause of death; the same rounds
with every pattern plain and with every pattern mirrored (each variant must keep the deaths spread);
the same rounds with every item at its top level against the new player's; greedy-shopping
campaigns (how many rounds of coins each upgrade level took). Writes bench/out/survival.png: the
new player's deaths in 2-s bins with the 10 % line, and the fully upgraded player's beside them.
With --why, the rounds are traced and the patterns that spawned just before each death are counted.
"""
import argparse, collections, concurrent.futures, json, os, statistics, struct, subprocess, sys, tempfile, zlib

ITEMS = ("coin", "shield", "shoes", "lightning")
BIN = 2.0                     # seconds of one bin of the death histogram
TARGET_BIN = 0.10             # no bin may hold more than this share of the deaths
TARGET_MEDIAN = (60.0, 120.0)
TARGET_P10 = 30.0
TARGET_UPGRADED = 1.3         # a fully upgraded player's median round against a new player's


def play(game, seed, frames, data, shops=False, waves="mixed", trace=None):
    """One bot round on the save in the folder data; its summary line."""
    args = ["dotnet", game, "--headless", "--bot", "--video", "none", "--rounds", "1", "--frames", str(frames),
            "--seed", str(seed), "--data-dir", data, "--waves", waves]
    if shops:
        args.append("--bot-shops")
    if trace:
        args += ["--trace", trace]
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


def run_round(game, seed, frames, levels=None, waves="mixed", why=False):
    """A round on a fresh save (with the items at levels, when given); with why, its trace's spawns and death."""
    with tempfile.TemporaryDirectory(prefix="skitter-balance-") as data:
        if levels:
            seed_record(data, levels)
        trace = os.path.join(data, "trace.jsonl") if why else None
        r = play(game, seed, frames, data, waves=waves, trace=trace)
        if why:
            r["trace"] = read_trace(trace)
        return r


def read_trace(path):
    """The spawn and death lines of a trace: [(time, kind, pattern)], and the death line's payload."""
    spawns, death = [], None
    with open(path) as f:
        for line in f:
            e = json.loads(line)
            if e["kind"] == "spawn":
                spawns.append((e["time"], e["name"], e["payload"]["pattern"]))
            elif e["kind"] == "death":
                death = (e["time"], e["name"], e["payload"])
    return {"spawns": spawns, "death": death}


def run_campaign(game, first_seed, rounds, frames):
    """Rounds one after another on one save, the bot buying the cheapest upgrade it can afford
    before each. Returns every round's summary."""
    rows = []
    with tempfile.TemporaryDirectory(prefix="skitter-campaign-") as data:
        for k in range(rounds):
            rows.append(play(game, first_seed + k, frames, data, shops=True))
    return rows


def items_data():
    path = os.path.join(os.path.dirname(__file__), "..", "src", "Game", "resources", "Json", "ItemsData.json")
    with open(path) as f:
        items = json.load(f)["items"]
    return [len(i["itemLevels"]) - 1 for i in items], items


def quantile(values, p):
    v = sorted(values)
    return v[min(len(v) - 1, int(round(p * (len(v) - 1))))]


def quantiles(values):
    v = sorted(values)
    return (f"min {v[0]:.1f}  p10 {quantile(v, 0.1):.1f}  median {statistics.median(v):.1f}  "
            f"p90 {quantile(v, 0.9):.1f}  max {v[-1]:.1f}  mean {statistics.mean(v):.1f}")


def death_bins(rows):
    """Deaths per 2-s bin of round length (rounds that ran to the frame cap are not deaths)."""
    bins = collections.Counter()
    for r in rows:
        if r["lastRound"]["death"]:
            bins[int(r["lastRound"]["length"] // BIN)] += 1
    return bins


def largest_bin(rows):
    bins = death_bins(rows)
    if not bins:
        return 0.0, 0
    k, n = max(bins.items(), key=lambda kv: (kv[1], -kv[0]))
    return n / len(rows), k


def verdict(ok):
    return "met" if ok else "MISSED"


def length_report(label, rows):
    lengths = [r["lastRound"]["length"] for r in rows]
    share, k = largest_bin(rows)
    print(f"{label:<28} {quantiles(lengths)}  largest 2-s bin {share * 100:.1f} % ({k * BIN:.0f}-{k * BIN + BIN:.0f} s)")
    return lengths, share


def histogram_report(rows):
    bins = death_bins(rows)
    n = len(rows)
    top = sorted(bins.items(), key=lambda kv: -kv[1])[:8]
    print("deaths by 2-s bin (largest first): " + "  ".join(f"{k * BIN:.0f}-{k * BIN + BIN:.0f} s {v / n * 100:.1f} %" for k, v in top))
    print("deaths by 10-s stretch:           " + "  ".join(
        f"{s}: {sum(v for k, v in bins.items() if s <= k * BIN < s + 10)}" for s in range(0, int(max(bins) * BIN) + 10, 10)))


def combo_report(rows):
    totals = collections.defaultdict(float)
    for r in rows:
        for i, s in enumerate(r["lastRound"].get("comboSeconds", [])):
            totals[i] += s
    played = sum(totals.values()) or 1
    print("time at each combo level:  " + "  ".join(f"x{i + 1} {totals[i] / played * 100:.1f} %" for i in sorted(totals)))
    highest = collections.Counter(r["lastRound"]["highestCombo"] for r in rows)
    print("highest combo of a round:  " + "  ".join(f"x{k}: {highest[k]}" for k in sorted(highest)))


def coins_report(rows, items):
    coins = [r["lastRound"]["pickups"]["coin"] for r in rows]
    print(f"coins per round:          {quantiles(coins)}  (total {sum(coins)})")
    cheapest = min(i["itemLevels"][0]["price"] for i in items)
    # Two rounds of a new player: seeds taken in pairs, as a player's first and second round.
    pairs = [coins[i] + coins[i + 1] for i in range(0, len(coins) - 1, 2)]
    two = statistics.median(pairs)
    print(f"coins after two rounds:   median {two:g}; the cheapest upgrade costs {cheapest}: {verdict(two >= cheapest)}")
    return two >= cheapest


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
    order = sorted(bought, key=lambda key: (statistics.median(bought[key]), key))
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


def why_report(rows):
    """Which patterns spawned in the 4 s before each death: the patterns that end rounds."""
    blame = collections.Counter()
    for r in rows:
        t = r.get("trace")
        if not t or not t["death"]:
            continue
        at = t["death"][0]
        recent = {p for (time, kind, p) in t["spawns"] if at - 4.0 <= time <= at}
        for p in recent:
            blame[p] += 1
    print("patterns (by place in the file, from 0) spawned in the 4 s before a death: " +
          "  ".join(f"{p}: {n}" for p, n in blame.most_common(12)))


def write_png(path, width, height, pixels):
    """pixels: rows of (r, g, b) tuples, top row first."""
    raw = b"".join(b"\x00" + bytes(c for px in row for c in px) for row in pixels)
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


# A 3x5 pixel font for the plot's numbers and words, drawn at 3x.
GLYPHS = {
    "0": "111101101101111", "1": "010110010010111", "2": "111001111100111", "3": "111001111001111",
    "4": "101101111001001", "5": "111100111001111", "6": "111100111101111", "7": "111001010010010",
    "8": "111101111101111", "9": "111101111001111", "s": "000011110001110", " ": "000000000000000",
    "r": "000110101100100", "o": "000010101101010", "u": "000101101101011", "n": "000110101101101",
    "d": "001001011101011", "e": "000010111100011", "c": "000011100100011", "i": "010000010010010",
    "v": "000101101101010", "a": "000011101101011", "l": "010010010010011", "m": "000111111101101",
    "t": "010111010010001", "h": "100100110101101", "p": "000110101110100", ",": "000000000010100",
    ":": "000010000010000", "(": "001010010010001", ")": "100010010010100", "%": "101001010100101",
    "w": "000101101111101", "f": "011010111010010", "y": "000101011001110", "g": "000011101011110",
    "b": "100100110101110", "k": "100101110101101", "x": "000101010101000", "-": "000000111000000",
    ".": "000000000000010", "/": "001001010100100",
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


def plot(path, new_rows, top_rows):
    """Deaths per 2-s bin as a share of the rounds: the new player's as bars, the fully upgraded
    player's as a line above them, the 10 % limit dashed, each median marked."""
    new_bins, top_bins = death_bins(new_rows), death_bins(top_rows) if top_rows else {}
    last = max(list(new_bins) + list(top_bins) + [1]) + 2
    w, h, margin = 1100, 480, 60
    sand, bar, axis, red, orange = (243, 230, 200), (28, 181, 163), (60, 45, 35), (220, 60, 60), (230, 120, 20)
    img = [[sand] * w for _ in range(h)]
    shares = [new_bins.get(k, 0) / len(new_rows) for k in range(last)]
    top_shares = [top_bins.get(k, 0) / len(top_rows) for k in range(last)] if top_rows else []
    peak = max(shares + top_shares + [TARGET_BIN]) * 1.15
    bw = (w - 2 * margin) / last
    y_of = lambda share: int(h - margin - (h - 2 * margin) * share / peak)
    for k, s in enumerate(shares):
        for x in range(int(margin + k * bw) + 1, max(int(margin + (k + 1) * bw) - 1, int(margin + k * bw) + 2)):
            for y in range(y_of(s), h - margin):
                img[y][x] = bar
    if top_shares:
        prev = None
        for k, s in enumerate(top_shares):
            x0, x1, y = int(margin + k * bw), int(margin + (k + 1) * bw), y_of(s)
            for x in range(x0, x1):
                for t in (0, 1, 2):
                    if 0 <= y - t < h:
                        img[y - t][x] = orange
            if prev is not None:
                for yy in range(min(prev, y), max(prev, y) + 1):
                    img[yy][x0] = orange
            prev = y
    limit = y_of(TARGET_BIN)
    for x in range(margin, w - margin):
        if (x // 8) % 2 == 0:
            img[limit][x] = red
            img[limit + 1][x] = red
    text(img, w - margin - 150, limit - 20, "10 % limit", red)
    for x in range(margin, w - margin):
        img[h - margin][x] = axis
    for y in range(margin, h - margin + 1):
        img[y][margin] = axis
    for s in range(0, int(last * BIN) + 1, 30):
        x = int(margin + s / BIN * bw)
        for y in range(h - margin, min(h, h - margin + 8)):
            if x < w: img[y][x] = axis
        label = str(s)
        text(img, x - len(label) * 6 + 2, h - margin + 12, label, axis)
    for rows, color, y0 in ((new_rows, bar, margin + 4), (top_rows, orange, margin + 24)):
        if not rows:
            continue
        m = statistics.median(r["lastRound"]["length"] for r in rows)
        mx = int(margin + m / BIN * bw)
        for y in range(margin, h - margin):
            if mx < w and (y // 4) % 2 == 0: img[y][mx] = color
        text(img, mx + 6, y0, f"median {m:.0f} s", color)
    text(img, w // 2 - 180, h - 18, "seconds survived, 2 s bins", axis)
    text(img, margin, 12, f"deaths per bin, share of {len(new_rows)} rounds: new player (bars)", bar)
    if top_rows:
        text(img, margin, 30, "every item at its top level (line)", orange)
    text(img, 4, margin - 4, f"{peak * 100:.0f}%", axis)
    write_png(path, w, h, img)


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("rounds", nargs="?", type=int, default=200)
    ap.add_argument("--game", required=True)
    ap.add_argument("--out", default="bench/out")
    ap.add_argument("--frames", type=int, default=60 * 60 * 10, help="cap on one round's frames (default 10 minutes)")
    ap.add_argument("--jobs", type=int, default=os.cpu_count() or 4)
    ap.add_argument("--campaigns", type=int, default=8, help="greedy-shopping campaigns (0: none)")
    ap.add_argument("--campaign-rounds", type=int, default=60, help="rounds of each campaign")
    ap.add_argument("--no-top", dest="top", action="store_false", help="skip the rounds with every item at its top level")
    ap.add_argument("--no-variants", dest="variants", action="store_false", help="skip the rounds of every pattern plain and every pattern mirrored")
    ap.add_argument("--why", action="store_true", help="trace the new player's rounds and count the patterns spawned before each death")
    a = ap.parse_args()

    seeds = range(1, a.rounds + 1)
    tops, items = items_data()
    with concurrent.futures.ThreadPoolExecutor(a.jobs) as pool:
        rows = list(pool.map(lambda s: run_round(a.game, s, a.frames, why=a.why), seeds))
        variants = {v: list(pool.map(lambda s: run_round(a.game, s, a.frames, waves=v), seeds))
                    for v in (("plain", "mirrored") if a.variants else ())}
        top_rows = list(pool.map(lambda s: run_round(a.game, s, a.frames, tops), seeds)) if a.top else []
        campaigns = list(pool.map(lambda c: run_campaign(a.game, 100000 * (c + 1), a.campaign_rounds, a.frames), range(a.campaigns)))

    print(f"balance: {len(rows)} bot rounds of a new player (fresh save, no video), seeds 1..{a.rounds}")
    lengths, share = length_report("round length (s):", rows)
    histogram_report(rows)
    scores = [r["lastRound"]["score"] for r in rows]
    print(f"score:                    {quantiles(scores)}")
    for kind in ("crab", "red", "ghost", "bomber"):
        kills = [r["lastRound"]["kills"][kind] for r in rows]
        print(f"kills, {kind:<7}           total {sum(kills):5d}  per round {statistics.mean(kills):.2f}")
    affordable = coins_report(rows, items)
    for kind in ITEMS:
        taken = [r["lastRound"]["pickups"][kind] for r in rows]
        print(f"pickups, {kind:<9}         total {sum(taken):5d}  per round {statistics.mean(taken):.2f}")
    combo_report(rows)
    deaths = collections.Counter(r["lastRound"]["death"] or "(none: the round ran to the frame cap)" for r in rows)
    print("cause of death:           " + "  ".join(f"{k}: {v}" for k, v in deaths.most_common()))
    if a.why:
        why_report(rows)
    shares = {"mixed": share}
    for v, vrows in variants.items():
        _, shares[v] = length_report(f"every pattern {v}:", vrows)
    median = statistics.median(lengths)
    top_median = None
    if top_rows:
        top_lengths, _ = length_report(f"items at top levels {tops}:", top_rows)
        top_median = statistics.median(top_lengths)
        for kind in ITEMS:
            taken = [r["lastRound"]["pickups"][kind] for r in top_rows]
            print(f"  pickups at the top levels, {kind:<9} per round {statistics.mean(taken):.2f}")
        print(f"  median round at the top levels / new player: {top_median / median:.2f}x")
    if campaigns:
        campaign_report(campaigns, items)

    print("targets:")
    for v, s in shares.items():
        print(f"  largest 2-s bin of deaths, {v:<8} {s * 100:5.1f} %  <= {TARGET_BIN * 100:.0f} %   {verdict(s <= TARGET_BIN)}")
    print(f"  median round                    {median:5.1f} s  in {TARGET_MEDIAN[0]:.0f}-{TARGET_MEDIAN[1]:.0f} s  "
          f"{verdict(TARGET_MEDIAN[0] <= median <= TARGET_MEDIAN[1])}")
    p10 = quantile(lengths, 0.1)
    print(f"  p10 round                       {p10:5.1f} s  >= {TARGET_P10:.0f} s     {verdict(p10 >= TARGET_P10)}")
    if top_median is not None:
        print(f"  fully upgraded / new median     {top_median / median:5.2f} x  >= {TARGET_UPGRADED} x    {verdict(top_median >= TARGET_UPGRADED * median)}")
    print(f"  an upgrade after two rounds     {verdict(affordable)}")
    os.makedirs(a.out, exist_ok=True)
    png = os.path.join(a.out, "survival.png")
    plot(png, rows, top_rows)
    print(f"plot:                     {png}")


if __name__ == "__main__":
    sys.exit(main())
