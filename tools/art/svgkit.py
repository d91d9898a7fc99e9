"""Small helpers shared by the art scripts: number formatting, the SVG wrapper, outlined strokes
and shapes in the house style (one dark warm outline around flat colour)."""
import math
import os

OUT = "#2b2118"   # the one outline colour of every character, pickup and interface piece
LINE = 6          # outline width on a 128 px character frame

HERE = os.path.dirname(os.path.abspath(__file__))
SPRITES = os.path.join(HERE, "sprites")


def f(v):
    return f"{v:.1f}".rstrip("0").rstrip(".")


def pts(points):
    return " ".join(f"{f(x)} {f(y)}" for x, y in points)


def path_d(points, closed=False):
    d = "M " + " L ".join(f"{f(x)} {f(y)}" for x, y in points)
    return d + (" Z" if closed else "")


def document(width, height, body, defs=""):
    head = (f'<svg xmlns="http://www.w3.org/2000/svg" width="{width}" height="{height}" '
            f'viewBox="0 0 {width} {height}">\n')
    if defs:
        head += f"<defs>\n{defs}</defs>\n"
    return head + body + "</svg>\n"


def group(body, transform="", opacity=None):
    attrs = f' transform="{transform}"' if transform else ""
    if opacity is not None:
        attrs += f' opacity="{f(opacity)}"'
    return f"<g{attrs}>\n{body}</g>\n"


def outlined_strokes(items, width, line=LINE, cap="round"):
    """items: (path d, colour). All outlines are drawn before all fills so joints merge cleanly."""
    dark = [f'<path d="{d}" fill="none" stroke="{OUT}" stroke-width="{f(width + line)}" '
            f'stroke-linecap="{cap}" stroke-linejoin="round"/>\n' for d, _ in items]
    fill = [f'<path d="{d}" fill="none" stroke="{colour}" stroke-width="{f(width)}" '
            f'stroke-linecap="{cap}" stroke-linejoin="round"/>\n' for d, colour in items]
    return "".join(dark + fill)


def circle(x, y, r, fill, stroke=OUT, width=LINE, extra=""):
    s = f' stroke="{stroke}" stroke-width="{f(width)}"' if stroke else ""
    return f'<circle cx="{f(x)}" cy="{f(y)}" r="{f(r)}" fill="{fill}"{s}{extra}/>\n'


def ellipse(x, y, rx, ry, fill, stroke=OUT, width=LINE, extra=""):
    s = f' stroke="{stroke}" stroke-width="{f(width)}"' if stroke else ""
    return f'<ellipse cx="{f(x)}" cy="{f(y)}" rx="{f(rx)}" ry="{f(ry)}" fill="{fill}"{s}{extra}/>\n'


def shape(d, fill, stroke=OUT, width=LINE, extra=""):
    s = f' stroke="{stroke}" stroke-width="{f(width)}" stroke-linejoin="round"' if stroke else ""
    return f'<path d="{d}" fill="{fill}"{s}{extra}/>\n'


def line(d, colour, width, extra=""):
    return (f'<path d="{d}" fill="none" stroke="{colour}" stroke-width="{f(width)}" '
            f'stroke-linecap="round" stroke-linejoin="round"{extra}/>\n')


def star_points(cx, cy, r_out, r_in, n=5, start=-90):
    out = []
    for i in range(n * 2):
        r = r_out if i % 2 == 0 else r_in
        a = math.radians(start + i * 180 / n)
        out.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return out


def rounded_star_d(cx, cy, r_out, r_in, n=5, start=-90, round_k=0.18):
    """A star whose tips and notches are softened with quadratic curves."""
    p = star_points(cx, cy, r_out, r_in, n, start)
    m = len(p)
    d = ""
    for i in range(m):
        a, b, c = p[i - 1], p[i], p[(i + 1) % m]
        p1 = (b[0] + (a[0] - b[0]) * round_k, b[1] + (a[1] - b[1]) * round_k)
        p2 = (b[0] + (c[0] - b[0]) * round_k, b[1] + (c[1] - b[1]) * round_k)
        d += ("M" if i == 0 else " L") + f" {f(p1[0])} {f(p1[1])} Q {f(b[0])} {f(b[1])} {f(p2[0])} {f(p2[1])}"
    return d + " Z"


def mix(a, b, t):
    """Linear blend of two #rrggbb colours."""
    ca = [int(a[i:i + 2], 16) for i in (1, 3, 5)]
    cb = [int(b[i:i + 2], 16) for i in (1, 3, 5)]
    return "#" + "".join(f"{round(x + (y - x) * t):02x}" for x, y in zip(ca, cb))


def write(folder, name, text):
    path = os.path.join(SPRITES, folder, name + ".svg")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w") as fh:
        fh.write(text)
    print(f"wrote tools/art/sprites/{folder}/{name}.svg")
