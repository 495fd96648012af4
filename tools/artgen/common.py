"""Shared helpers for the sprite generator: an SVG document builder and geometry."""
import math
import os

OL = "#2b3a55"          # outline colour
OW = 4                  # default outline width at 1x
SPRITES = os.path.join(os.path.dirname(__file__), "..", "..", "content", "sprites")


def n(v):
    """Compact number formatting."""
    if isinstance(v, str):
        return v
    r = round(float(v), 2)
    if r == int(r):
        return str(int(r))
    return f"{r:.2f}".rstrip("0").rstrip(".")


def attrs(a):
    out = []
    for k, v in a.items():
        if v is None:
            continue
        k = k.rstrip("_").replace("_", "-")
        if k == "viewbox":
            k = "viewBox"
        if k in ("gradientunits", "gradientUnits"):
            k = "gradientUnits"
        out.append(f'{k}="{n(v)}"')
    return " ".join(out)


def el(tag, **a):
    return f"<{tag} {attrs(a)}/>"


def g(children, **a):
    body = "".join(children) if isinstance(children, (list, tuple)) else children
    s = attrs(a)
    return f"<g{(' ' + s) if s else ''}>{body}</g>"


def path(d, **a):
    return el("path", d=d, **a)


def circle(cx, cy, r, **a):
    return el("circle", cx=cx, cy=cy, r=r, **a)


def ellipse(cx, cy, rx, ry, **a):
    return el("ellipse", cx=cx, cy=cy, rx=rx, ry=ry, **a)


def rect(x, y, w, h, rx=0, **a):
    return el("rect", x=x, y=y, width=w, height=h, rx=rx if rx else None, **a)


def line(x1, y1, x2, y2, **a):
    return el("line", x1=x1, y1=y1, x2=x2, y2=y2, **a)


class Doc:
    """One SVG file: collects defs with unique ids and body elements."""

    def __init__(self, w, h):
        self.w, self.h = w, h
        self.defs = []
        self.body = []
        self._id = 0

    def uid(self, p="d"):
        self._id += 1
        return f"{p}{self._id}"

    def lin(self, stops, x1=0, y1=0, x2=0, y2=1, user=False):
        i = self.uid("l")
        units = "userSpaceOnUse" if user else None
        st = "".join(stop(o, c) for o, c in stops)
        self.defs.append(f'<linearGradient id="{i}" {attrs(dict(x1=x1, y1=y1, x2=x2, y2=y2, gradientUnits=units))}>{st}</linearGradient>')
        return f"url(#{i})"

    def rad(self, stops, cx=0.5, cy=0.5, r=0.5, fx=None, fy=None, user=False):
        i = self.uid("r")
        units = "userSpaceOnUse" if user else None
        st = "".join(stop(o, c) for o, c in stops)
        self.defs.append(f'<radialGradient id="{i}" {attrs(dict(cx=cx, cy=cy, r=r, fx=fx, fy=fy, gradientUnits=units))}>{st}</radialGradient>')
        return f"url(#{i})"

    def clip(self, *shapes):
        i = self.uid("c")
        self.defs.append(f'<clipPath id="{i}">{"".join(shapes)}</clipPath>')
        return f"url(#{i})"

    def blur(self, sd):
        i = self.uid("f")
        self.defs.append(f'<filter id="{i}" x="-50%" y="-50%" width="200%" height="200%"><feGaussianBlur stdDeviation="{n(sd)}"/></filter>')
        return f"url(#{i})"

    def add(self, *items):
        for it in items:
            if isinstance(it, (list, tuple)):
                self.body.extend(it)
            else:
                self.body.append(it)
        return self

    def text(self):
        defs = f"<defs>{''.join(self.defs)}</defs>" if self.defs else ""
        body = "\n".join(self.body)
        return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{self.w}" height="{self.h}" '
                f'viewBox="0 0 {self.w} {self.h}">\n{defs}\n{body}\n</svg>\n')

    def save(self, rel):
        p = os.path.join(SPRITES, rel)
        os.makedirs(os.path.dirname(p), exist_ok=True)
        with open(p, "w", encoding="utf-8") as fh:
            fh.write(self.text())


def stop(o, c):
    if isinstance(c, tuple):
        col, op = c
        return f'<stop offset="{n(o)}" stop-color="{col}" stop-opacity="{n(op)}"/>'
    return f'<stop offset="{n(o)}" stop-color="{c}"/>'


# ---------- geometry ----------

def poly_d(pts, closed=True):
    d = "M" + " L".join(f"{n(x)},{n(y)}" for x, y in pts)
    return d + ("Z" if closed else "")


def smooth_d(pts, closed=True, t=1.0):
    """Catmull-Rom through the points, as cubic Beziers."""
    m = len(pts)
    if m < 3:
        return poly_d(pts, closed)
    out = [f"M{n(pts[0][0])},{n(pts[0][1])}"]
    rng = range(m) if closed else range(m - 1)
    for i in rng:
        p0 = pts[(i - 1) % m] if (closed or i > 0) else pts[i]
        p1 = pts[i]
        p2 = pts[(i + 1) % m]
        p3 = pts[(i + 2) % m] if (closed or i + 2 < m) else p2
        c1 = (p1[0] + (p2[0] - p0[0]) * t / 6, p1[1] + (p2[1] - p0[1]) * t / 6)
        c2 = (p2[0] - (p3[0] - p1[0]) * t / 6, p2[1] - (p3[1] - p1[1]) * t / 6)
        out.append(f"C{n(c1[0])},{n(c1[1])} {n(c2[0])},{n(c2[1])} {n(p2[0])},{n(p2[1])}")
    return " ".join(out) + ("Z" if closed else "")


def star_pts(cx, cy, ro, ri, k=5, rot=-90):
    pts = []
    for i in range(2 * k):
        a = math.radians(rot + i * 180 / k)
        r = ro if i % 2 == 0 else ri
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return pts


def arc_pts(cx, cy, rx, ry, a0, a1, steps=12):
    return [(cx + rx * math.cos(math.radians(a0 + (a1 - a0) * i / steps)),
             cy + ry * math.sin(math.radians(a0 + (a1 - a0) * i / steps))) for i in range(steps + 1)]


def rot(pt, ang, c=(0, 0)):
    a = math.radians(ang)
    x, y = pt[0] - c[0], pt[1] - c[1]
    return (c[0] + x * math.cos(a) - y * math.sin(a), c[1] + x * math.sin(a) + y * math.cos(a))


def lerp(a, b, t):
    return a + (b - a) * t


# ---------- twig trees: one closed outline for a branch with side twigs ----------

class Twig:
    """A tapered twig: centreline points (x, y, width) and kids starting at given point indices."""

    def __init__(self, pts, kids=None, step=2.5):
        self.pts, remap = _resample(pts, step)
        self.kids = [(remap[i], k) for i, k in (kids or [])]


def _resample(pts, step):
    """Smooth the centreline (Catmull-Rom) and sample it about every `step` px."""
    out, remap = [], {}
    m = len(pts)
    for i in range(m - 1):
        p0, p1, p2 = pts[max(i - 1, 0)], pts[i], pts[i + 1]
        p3 = pts[min(i + 2, m - 1)]
        seg = math.hypot(p2[0] - p1[0], p2[1] - p1[1])
        k = max(1, int(seg / step))
        remap[i] = len(out)
        for j in range(k):
            t = j / k
            t2, t3 = t * t, t * t * t
            pt = tuple(0.5 * ((2 * p1[c]) + (-p0[c] + p2[c]) * t + (2 * p0[c] - 5 * p1[c] + 4 * p2[c] - p3[c]) * t2
                              + (-p0[c] + 3 * p1[c] - 3 * p2[c] + p3[c]) * t3) for c in range(2))
            out.append((pt[0], pt[1], p1[2] + (p2[2] - p1[2]) * t))
    remap[m - 1] = len(out)
    out.append(pts[-1])
    return out, remap


def _normals(pts):
    out = []
    for i in range(len(pts)):
        a = pts[max(i - 1, 0)]
        b = pts[min(i + 1, len(pts) - 1)]
        tx, ty = b[0] - a[0], b[1] - a[1]
        ln = math.hypot(tx, ty) or 1
        out.append((-ty / ln, tx / ln))
    return out


def _walk(tw, bid, out, ids):
    pts = tw.pts
    nm = _normals(pts)
    side_a = [(p[0] + q[0] * p[2] / 2, p[1] + q[1] * p[2] / 2) for p, q in zip(pts, nm)]
    side_b = [(p[0] - q[0] * p[2] / 2, p[1] - q[1] * p[2] / 2) for p, q in zip(pts, nm)]
    kids_a, kids_b = {}, {}
    for idx, k in tw.kids:
        kd = (k.pts[1][0] - k.pts[0][0], k.pts[1][1] - k.pts[0][1])
        q = nm[idx]
        (kids_a if kd[0] * q[0] + kd[1] * q[1] > 0 else kids_b).setdefault(idx, []).append(k)
    my = ids[0]
    for i in range(len(pts)):
        out.append((side_a[i], my))
        for k in kids_a.get(i, []):
            ids[0] += 1
            _walk(k, bid, out, ids)
    # round tip
    tip = pts[-1]
    q = nm[-1]
    a0 = math.degrees(math.atan2(q[1], q[0]))
    for s in range(1, 6):
        a = math.radians(a0 - 180 * s / 6)
        out.append(((tip[0] + math.cos(a) * tip[2] / 2, tip[1] + math.sin(a) * tip[2] / 2), my))
    for i in range(len(pts) - 1, -1, -1):
        for k in kids_b.get(i, []):
            ids[0] += 1
            _walk(k, bid, out, ids)
        out.append((side_b[i], my))


def _all_caps(tw, acc, ids):
    my = ids[0]
    for i in range(len(tw.pts) - 1):
        acc.append((my, tw.pts[i], tw.pts[i + 1]))
    # kids are numbered in the same order _walk numbers them
    nm = _normals(tw.pts)
    kids_a, kids_b = [], []
    for idx, k in tw.kids:
        kd = (k.pts[1][0] - k.pts[0][0], k.pts[1][1] - k.pts[0][1])
        q = nm[idx]
        (kids_a if kd[0] * q[0] + kd[1] * q[1] > 0 else kids_b).append((idx, k))
    kids_a.sort(key=lambda t: t[0])
    kids_b.sort(key=lambda t: -t[0])
    for _, k in kids_a + kids_b:
        ids[0] += 1
        _all_caps(k, acc, ids)
    return acc


def _inside(p, a, b, margin=0.4):
    ax, ay, aw = a
    bx, by, bw = b
    dx, dy = bx - ax, by - ay
    L2 = dx * dx + dy * dy or 1
    t = max(0, min(1, ((p[0] - ax) * dx + (p[1] - ay) * dy) / L2))
    cx, cy = ax + dx * t, ay + dy * t
    r = (aw + (bw - aw) * t) / 2
    return math.hypot(p[0] - cx, p[1] - cy) < r - margin


def twig_outline(root):
    """Closed outline points of a twig tree, with points hidden inside other twigs dropped."""
    out = []
    _walk(root, 0, out, [0])
    caps = _all_caps(root, [], [0])
    keep = []
    for p, bid in out:
        if any(_inside(p, a, b) for cb, a, b in caps if cb != bid):
            continue
        keep.append(p)
    return keep


def twig_centerlines(root, acc=None):
    acc = [] if acc is None else acc
    acc.append(root.pts)
    for _, k in root.kids:
        twig_centerlines(k, acc)
    return acc
