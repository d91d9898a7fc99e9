#!/usr/bin/env python3
"""Prints the benchmarks' figures as one table and writes them together as JSON.

    python3 bench/table.py OUT.json IN.json [IN.json ...]

Each input is a list of rows as the benchmark runner's --json writes them (bench/Program.cs):
Bench, Measure, Value, Unit, Op, Target, Met, and for a ratio the two figures it divides (Ours,
Baseline, FigureUnit). The output keeps every row and adds the machine and the time of the run, so
two runs can be compared row by row. Standard library only.
"""
import json
import os
import platform
import sys
import time


def fmt(v):
    if v is None:
        return "-"
    a = abs(v)
    if a == 0:
        return "0"
    if a >= 100:
        return f"{v:.0f}"
    if a >= 10:
        return f"{v:.1f}"
    if a >= 1:
        return f"{v:.2f}"
    return f"{v:.3g}"


def main():
    if len(sys.argv) < 3:
        sys.exit(__doc__)
    rows = []
    for path in sys.argv[2:]:
        try:
            with open(path, encoding="utf-8") as f:
                rows.extend(json.load(f))
        except (OSError, ValueError) as e:
            print(f"table.py: {path}: {e}", file=sys.stderr)
    table = []
    for r in rows:
        ratio = r.get("Ours") is not None and r.get("Baseline") is not None
        unit = r.get("FigureUnit") or ""
        ours = f'{fmt(r["Ours"])} {unit}' if ratio else f'{fmt(r["Value"])} {r["Unit"]}'.strip()
        base = f'{fmt(r["Baseline"])} {unit}' if ratio else "-"
        table.append((f'{r["Bench"]}: {r["Measure"]}', ours, base, f'{fmt(r["Value"])} {r["Unit"]}'.strip() if ratio else "-",
                      f'{r["Op"]} {fmt(r["Target"])} {r["Unit"]}'.strip(), "met" if r["Met"] else "MISSED"))
    head = ("measure", "ours", "baseline", "ratio", "target", "")
    widths = [max(len(x[i]) for x in table + [head]) for i in range(len(head))]
    line = lambda cells: "  ".join(c.ljust(w) for c, w in zip(cells, widths)).rstrip()
    print(line(head))
    print(line(tuple("-" * w for w in widths)))
    for t in table:
        print(line(t))
    missed = sum(1 for r in rows if not r["Met"])
    print(f"\n{len(rows) - missed} of {len(rows)} targets met")
    out = {
        "when": time.strftime("%Y-%m-%dT%H:%M:%SZ", time.gmtime()),
        "machine": f"{platform.machine()}, {os.cpu_count()} cores, {platform.platform()}",
        "lp_num_threads": os.environ.get("LP_NUM_THREADS"),
        "rows": rows,
    }
    os.makedirs(os.path.dirname(os.path.abspath(sys.argv[1])), exist_ok=True)
    with open(sys.argv[1], "w", encoding="utf-8") as f:
        json.dump(out, f, indent=1)


if __name__ == "__main__":
    main()
