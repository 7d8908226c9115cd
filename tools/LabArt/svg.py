"""Small helpers for writing the lab's SVG files in the game's style (round joins, soft outlines)."""
import math
import os

ART = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "art")


def write(path, width, height, body, defs=""):
    """Writes content/art/<path>.svg with a native size of width x height design units."""
    full = os.path.join(ART, path + ".svg")
    os.makedirs(os.path.dirname(full), exist_ok=True)
    d = f"  <defs>\n{defs}  </defs>\n" if defs else ""
    text = (f'<svg xmlns="http://www.w3.org/2000/svg" width="{fmt(width)}" height="{fmt(height)}" '
            f'viewBox="0 0 {fmt(width)} {fmt(height)}">\n{d}'
            f'  <g stroke-linejoin="round" stroke-linecap="round">\n{body}  </g>\n</svg>\n')
    with open(full, "w", encoding="utf-8") as f:
        f.write(text)


def fmt(v):
    if isinstance(v, float):
        s = f"{v:.1f}"
        return s[:-2] if s.endswith(".0") else s
    return str(v)


def linear(id, top, bottom, x2=0.7, y2=1):
    return (f'    <linearGradient id="{id}" x1="0" y1="0" x2="{x2}" y2="{y2}">\n'
            f'      <stop offset="0" stop-color="{top}"/>\n'
            f'      <stop offset="0.7" stop-color="{bottom}"/>\n'
            f'    </linearGradient>\n')


def vertical(id, top, bottom):
    return linear(id, top, bottom, x2=0, y2=1)


def attrs(fill=None, stroke=None, width=None, fo=None, so=None, extra=""):
    a = []
    a.append(f'fill="{fill}"' if fill else 'fill="none"')
    if stroke:
        a.append(f'stroke="{stroke}"')
        a.append(f'stroke-width="{fmt(width or 6)}"')
    if fo is not None:
        a.append(f'fill-opacity="{fo}"')
    if so is not None:
        a.append(f'stroke-opacity="{so}"')
    if extra:
        a.append(extra)
    return " ".join(a)


def path(d, **kw):
    return f'    <path d="{d}" {attrs(**kw)}/>\n'


def circle(cx, cy, r, **kw):
    return f'    <circle cx="{fmt(cx)}" cy="{fmt(cy)}" r="{fmt(r)}" {attrs(**kw)}/>\n'


def ellipse(cx, cy, rx, ry, **kw):
    return f'    <ellipse cx="{fmt(cx)}" cy="{fmt(cy)}" rx="{fmt(rx)}" ry="{fmt(ry)}" {attrs(**kw)}/>\n'


def rect(x, y, w, h, r=0, **kw):
    return (f'    <rect x="{fmt(x)}" y="{fmt(y)}" width="{fmt(w)}" height="{fmt(h)}" rx="{fmt(r)}" '
            f'{attrs(**kw)}/>\n')


def poly(points, closed=True):
    d = "M" + " L".join(f"{fmt(round(x, 1))} {fmt(round(y, 1))}" for x, y in points)
    return d + (" Z" if closed else "")


def group(transform, body):
    return f'    <g transform="{transform}">\n{body}    </g>\n'


def star(cx, cy, r, points=5, inner=0.48, rot=-90):
    pts = []
    for i in range(points * 2):
        rr = r if i % 2 == 0 else r * inner
        a = math.radians(rot + i * 180 / points)
        pts.append((cx + rr * math.cos(a), cy + rr * math.sin(a)))
    return poly(pts)


def rotate(p, deg, about):
    a = math.radians(deg)
    x, y = p[0] - about[0], p[1] - about[1]
    return (about[0] + x * math.cos(a) - y * math.sin(a), about[1] + x * math.sin(a) + y * math.cos(a))


def clip_below(polygon, level):
    """The part of a polygon below the horizontal line y = level (SVG y grows downwards)."""
    out = []
    n = len(polygon)
    for i in range(n):
        a, b = polygon[i], polygon[(i + 1) % n]
        ina, inb = a[1] >= level, b[1] >= level
        if ina:
            out.append(a)
        if ina != inb:
            t = (level - a[1]) / (b[1] - a[1])
            out.append((a[0] + t * (b[0] - a[0]), level))
    return out


def area(polygon):
    s = 0
    for i in range(len(polygon)):
        x1, y1 = polygon[i]
        x2, y2 = polygon[(i + 1) % len(polygon)]
        s += x1 * y2 - x2 * y1
    return abs(s) / 2


def level_for(polygon, amount):
    """The surface height at which the polygon holds the given share of its area."""
    total = area(polygon)
    lo, hi = min(p[1] for p in polygon), max(p[1] for p in polygon)
    for _ in range(40):
        mid = (lo + hi) / 2
        if area(clip_below(polygon, mid)) > amount * total:
            lo = mid
        else:
            hi = mid
    return (lo + hi) / 2
