"""The picture behind the play field: sky, hills, pines, ground, clouds, snowflake, border post."""
import math
import random
from common import *

SOFT = "#8aa6cf"   # outline for far scenery


def periodic(x, w, waves):
    return sum(a * math.sin(2 * math.pi * k * x / w + ph) for a, k, ph in waves)


def crest(w, base, waves, step=8):
    return [(x, base + periodic(x, w, waves)) for x in range(0, w + 1, step)]


def sky():
    d = Doc(2000, 1100)
    grad = d.lin(MORNING, 0, 0, 0, 1)
    sun = d.rad([(0, ("#fffbe8", 0.95)), (0.22, ("#fff3d0", 0.75)), (0.5, ("#ffeccc", 0.22)), (1, ("#ffe9c8", 0))])
    d.add(rect(0, 0, 2000, 1100, fill=grad))
    rnd = random.Random(7)
    stars = []
    for _ in range(46):
        x, y = rnd.uniform(20, 1980), rnd.uniform(14, 330)
        stars.append(circle(x, y, rnd.uniform(1.2, 2.6), fill="#ffffff", opacity=round(rnd.uniform(0.25, 0.6) * (1 - y / 500), 2)))
    for x, y in [(260, 90), (1170, 60), (1720, 150), (640, 210)]:
        stars.append(twinkle(x, y, 7))
    d.add(stars)
    # a pale low sun at the upper left, where the light comes from
    d.add(circle(330, 330, 280, fill=sun))
    d.add(circle(330, 330, 56, fill="#fffaf0", opacity=0.8))
    d.save("background/sky.svg")


def sky_fill(name="sky", stops=None):
    """A sky's plain gradient, 2 units wide, tiled sideways behind the sky picture on screens wider than it."""
    d = Doc(200, 1100)
    grad = d.lin(stops or MORNING, 0, 0, 0, 1)
    d.add(rect(0, 0, 200, 1100, fill=grad))
    d.save(f"background/{name}_fill.svg")


MORNING = [(0, "#3d73bd"), (0.42, "#78ace0"), (0.78, "#c9e1f3"), (1, "#fbe8d4")]
NOON = [(0, "#1f5fc4"), (0.45, "#4f97e6"), (0.8, "#a9d6fa"), (1, "#e6f6ff")]
DUSK = [(0, "#2c2463"), (0.3, "#6a3f8f"), (0.58, "#c45f93"), (0.8, "#f49a7e"), (1, "#ffd29a")]
NIGHT = [(0, "#08112e"), (0.45, "#16285c"), (0.8, "#2d4a86"), (1, "#4a6aa3")]
STORM = [(0, "#6b7d98"), (0.5, "#98a8be"), (0.85, "#c6d1de"), (1, "#dfe6ee")]


def stars(rnd, count, y1, fade=500, r=(1.2, 2.6), op=(0.25, 0.6)):
    out = []
    for _ in range(count):
        x, y = rnd.uniform(20, 1980), rnd.uniform(14, y1)
        out.append(circle(x, y, rnd.uniform(*r), fill="#ffffff", opacity=round(rnd.uniform(*op) * max(0.15, 1 - y / fade), 2)))
    return out


def sky_noon():
    """Noon: a deep clear blue and a small bright sun high up at the right."""
    d = Doc(2000, 1100)
    d.add(rect(0, 0, 2000, 1100, fill=d.lin(NOON, 0, 0, 0, 1)))
    halo = d.rad([(0, ("#ffffff", 0.95)), (0.18, ("#fffbe0", 0.8)), (0.45, ("#fff6d0", 0.25)), (1, ("#ffffff", 0))])
    d.add(circle(1600, 380, 250, fill=halo))
    rays = []
    for k in range(12):
        a = math.radians(k * 30 + 8)
        rays.append(path(f"M{n(1600 + 70 * math.cos(a))},{n(380 + 70 * math.sin(a))} L{n(1600 + 130 * math.cos(a + 0.07))},{n(380 + 130 * math.sin(a + 0.07))} "
                         f"L{n(1600 + 130 * math.cos(a - 0.07))},{n(380 + 130 * math.sin(a - 0.07))}Z", fill="#fff7c8", opacity=0.55))
    d.add(rays)
    d.add(circle(1600, 380, 52, fill="#fffdf2", stroke="#ffe9a0", stroke_width=6))
    d.save("background/sky_noon.svg")


def sky_dusk():
    """Dusk: violet above, pink and orange down to the hills, a large low sun going down at the left, the first stars."""
    d = Doc(2000, 1100)
    d.add(rect(0, 0, 2000, 1100, fill=d.lin(DUSK, 0, 0, 0, 1)))
    rnd = random.Random(21)
    d.add(stars(rnd, 40, 380, fade=420))
    glow = d.rad([(0, ("#fff0c0", 0.9)), (0.25, ("#ffc47a", 0.55)), (0.6, ("#ff8f6a", 0.18)), (1, ("#ff8f6a", 0))])
    d.add(circle(520, 640, 420, fill=glow))
    sun = d.lin([(0, "#ffe7a0"), (1, "#ff9a4f")], 0, 0, 0, 1)
    d.add(circle(520, 640, 120, fill=sun, stroke="#ffd27a", stroke_width=6, opacity=0.95))
    # long thin clouds lit from below
    for x, y, w in [(1150, 520, 520), (1500, 640, 380), (700, 600, 300), (1700, 420, 280)]:
        d.add(path(f"M{n(x - w / 2)},{n(y)} Q{n(x - w / 4)},{n(y - 22)} {n(x)},{n(y - 16)} Q{n(x + w / 4)},{n(y - 26)} {n(x + w / 2)},{n(y)} Z",
                   fill="#f7b6b8", opacity=0.55))
        d.add(path(f"M{n(x - w / 2 + 20)},{n(y)} L{n(x + w / 2 - 20)},{n(y)}", stroke="#ffd9a8", stroke_width=4, stroke_linecap="round", opacity=0.7))
    d.save("background/sky_dusk.svg")


def sky_night():
    """Night: a deep blue full of stars, a band of northern light and a round moon at the upper right."""
    d = Doc(2000, 1100)
    d.add(rect(0, 0, 2000, 1100, fill=d.lin(NIGHT, 0, 0, 0, 1)))
    rnd = random.Random(9)
    d.add(stars(rnd, 150, 760, fade=1100, r=(1, 2.8), op=(0.35, 0.95)))
    for x, y in [(220, 120), (900, 80), (1280, 300), (380, 420), (1850, 520), (700, 560)]:
        d.add(twinkle(x, y, 9))
    aurora = d.lin([(0, ("#5ff0c0", 0)), (0.3, ("#5ff0c0", 0.22)), (0.6, ("#7fb8ff", 0.14)), (1, ("#7fb8ff", 0))], 0, 0, 1, 0)
    d.add(path("M0,430 C300,300 600,420 900,330 C1200,240 1500,380 2000,260 L2000,330 C1500,450 1200,320 900,410 C600,500 300,380 0,520Z",
               fill=aurora))
    glow = d.rad([(0, ("#fff9d8", 0.55)), (0.35, ("#e6eeff", 0.18)), (1, ("#e6eeff", 0))])
    d.add(circle(1450, 400, 300, fill=glow))
    moon = d.lin([(0, "#fffbe6"), (1, "#e9dfb8")], 0, 0, 1, 1)
    d.add(circle(1450, 400, 96, fill=moon, stroke="#f5edc8", stroke_width=5))
    for cx, cy, r in [(1420, 370, 18), (1488, 422, 13), (1435, 450, 9), (1495, 365, 8)]:
        d.add(circle(cx, cy, r, fill="#d8cc9e", opacity=0.6))
    d.save("background/sky_night.svg")


def sky_storm():
    """A blizzard's sky: low grey-blue cloud rolling across, the light flat and pale."""
    d = Doc(2000, 1100)
    d.add(rect(0, 0, 2000, 1100, fill=d.lin(STORM, 0, 0, 0, 1)))
    rnd = random.Random(4)
    for band, (y, col, op) in enumerate([(140, "#5d6d87", 0.45), (320, "#7b8aa2", 0.4), (520, "#a3b1c4", 0.35)]):
        for k in range(9):
            x = k * 250 + rnd.uniform(-60, 60) + band * 80
            rx, ry = rnd.uniform(170, 260), rnd.uniform(50, 80)
            d.add(ellipse(x, y + rnd.uniform(-30, 30), rx, ry, fill=col, opacity=op))
    d.save("background/sky_storm.svg")


def twinkle(x, y, r):
    k = r * 0.2
    p = (f"M{n(x)},{n(y - r)} Q{n(x + k)},{n(y - k)} {n(x + r)},{n(y)} Q{n(x + k)},{n(y + k)} {n(x)},{n(y + r)} "
         f"Q{n(x - k)},{n(y + k)} {n(x - r)},{n(y)} Q{n(x - k)},{n(y - k)} {n(x)},{n(y - r)}Z")
    return path(p, fill="#ffffff", opacity=0.55)


def hill_layer(d, pts, w, h, top, bottom, line_col, lw, lip=True):
    fill = d.lin([(0, top), (1, bottom)], 0, min(y for _, y in pts), 0, h, user=True)
    body = pts + [(w, h), (0, h)]
    out = [path(poly_d(body), fill=fill)]
    if lip:
        out.append(path(poly_d([(x, y + 7) for x, y in pts], False), fill="none", stroke="#ffffff", stroke_width=5, stroke_opacity=0.7, stroke_linecap="round"))
    out.append(path(poly_d(pts, False), fill="none", stroke=line_col, stroke_width=lw, stroke_linejoin="round"))
    return out


def tiny_pine(x, y, s, col):
    return path(f"M{n(x)},{n(y - 46 * s)} L{n(x + 13 * s)},{n(y - 18 * s)} L{n(x + 7 * s)},{n(y - 18 * s)} "
                f"L{n(x + 17 * s)},{n(y + 2 * s)} L{n(x - 17 * s)},{n(y + 2 * s)} L{n(x - 7 * s)},{n(y - 18 * s)} "
                f"L{n(x - 13 * s)},{n(y - 18 * s)}Z", fill=col, stroke=col, stroke_width=3, stroke_linejoin="round")


def hill_shadows(pts, w, broad, col="#b3cbea", op=0.32):
    """Crescents from each broad peak down its right-hand slope to the next valley."""
    ys = [broad(x) for x, _ in pts]
    m = len(pts) - 1
    peaks = [i for i in range(m) if ys[i] <= ys[i - 1] and ys[i] < ys[(i + 1) % m]]
    vals = [i for i in range(m) if ys[i] >= ys[i - 1] and ys[i] > ys[(i + 1) % m]]
    out = []
    for p in peaks:
        v = next((q for q in vals if q > p), vals[0] + m)
        seg = [(pts[i % m][0] + (w if i >= m else 0), pts[i % m][1]) for i in range(p, v + 1)]
        (xp, yp), (xv, yv) = seg[0], seg[-1]
        ctrl = (xp + 0.25 * (xv - xp), yv + 0.45 * (yv - yp) + 20)
        dd = poly_d([(x, y + 3) for x, y in seg], False)[:-0 or None]
        dd += f" Q{n(ctrl[0])},{n(ctrl[1])} {n(xp)},{n(yp + 10)}Z"
        for off in ((0, -w) if xv > w else (0,)):
            out.append(path(dd, fill=col, opacity=op, transform=f"translate({off},0)" if off else None))
    return out


def hills_far():
    w, h = 2400, 500
    d = Doc(w, h)
    back = crest(w, 200, [(55, 3, 0.4), (30, 7, 1.9), (14, 13, 0.3)])
    front = crest(w, 300, [(48, 2, 2.2), (26, 5, 0.7), (10, 11, 1.1)])
    d.add(hill_layer(d, back, w, h, "#dfeaf8", "#c3d6ee", "#a6bde0", 3, lip=False))
    trees = []
    for x in [180, 215, 690, 720, 760, 1290, 1320, 1840, 1880, 2250]:
        y = 300 + periodic(x, w, [(48, 2, 2.2), (26, 5, 0.7), (10, 11, 1.1)])
        s = 0.8 + 0.35 * ((x * 7) % 5) / 5
        trees.append(tiny_pine(x, y + 10, s, "#9fb8dc"))
    d.add(trees)
    d.add(hill_layer(d, front, w, h, "#eef4fc", "#c9dbf0", SOFT, 3.5))
    d.save("background/hills_far.svg")


def hills_near():
    w, h = 2400, 450
    d = Doc(w, h)
    waves = [(58, 2, 0.9), (30, 5, 2.6), (12, 12, 0.2)]
    pts = crest(w, 190, waves)
    d.add(hill_layer(d, pts, w, h, "#ffffff", "#d3e3f5", "#7d9cc9", 4))
    # a soft blue shadow on the side of each hill that faces away from the light (top-left)
    d.add(hill_shadows(pts, w, lambda x: 190 + periodic(x, w, waves[:2])))
    rnd = random.Random(3)
    dots = []
    for _ in range(40):
        x = rnd.uniform(30, w - 30)
        y = 190 + periodic(x, w, waves) + rnd.uniform(40, 220)
        dots.append(circle(x, y, rnd.uniform(1.5, 3), fill="#ffffff", opacity=0.8))
    d.add(dots)
    d.save("background/hills_near.svg")


def pine_doc(w, h, tiers, trunk, ow=3.5):
    d = Doc(w, h)
    cx = w / 2
    green = d.lin([(0, "#4a9a6c"), (0.45, "#2f7351"), (1, "#1f5340")], 0, 0, 1, 0.3)
    snow = d.lin([(0, "#ffffff"), (1, "#dce9f7")], 0, 0, 0, 1)
    oc = "#2b3a55"
    tx, ty, tw, th = trunk
    out = [rect(cx - tw / 2, ty, tw, th, 3, fill="#7a4e2e", stroke=oc, stroke_width=ow),
           rect(cx - tw / 2 + 3, ty + 3, 4, th - 8, 2, fill="#a06a40", opacity=0.8)]
    for top, bot, hw in tiers:
        k = 5
        pts = [(cx, top)]
        right = (cx + hw, bot)
        pts_bottom = []
        for i in range(k + 1):
            x = cx + hw - 2 * hw * i / k
            pts_bottom.append((x, bot))
        dd = f"M{n(cx)},{n(top)} Q{n(cx + hw * 0.35)},{n(lerp(top, bot, 0.55))} {n(cx + hw)},{n(bot)}"
        for i in range(k):
            x0 = cx + hw - 2 * hw * i / k
            x1 = cx + hw - 2 * hw * (i + 1) / k
            dd += f" Q{n((x0 + x1) / 2)},{n(bot + 9 * hw / 60)} {n(x1)},{n(bot)}"
        dd += f" Q{n(cx - hw * 0.35)},{n(lerp(top, bot, 0.55))} {n(cx)},{n(top)}Z"
        out.append(path(dd, fill=green, stroke=oc, stroke_width=ow, stroke_linejoin="round"))
        # snow cap: the tier's upper part, with soft lobes hanging over the green
        f = 0.62
        t = (1.1 - math.sqrt(1.21 - 0.4 * f)) / 0.2
        sb = lerp(top, bot, f)
        shw = hw * (2 * t * (1 - t) * 0.35 + t * t) + 2
        cy_c = top + (lerp(top, bot, 0.55) - top) * t
        cap = f"M{n(cx)},{n(top - 1.5)} Q{n(cx + hw * 0.35 * t + 1)},{n(cy_c)} {n(cx + shw)},{n(sb)}"
        lobes = 5
        for i in range(lobes):
            x0 = cx + shw - 2 * shw * i / lobes
            x1 = cx + shw - 2 * shw * (i + 1) / lobes
            depth = (8 if i % 2 == 0 else 4) * hw / 60
            yend = sb if i == lobes - 1 else sb - 3 * hw / 60
            cap += f" Q{n((x0 + x1) / 2)},{n(sb + depth + 2)} {n(x1)},{n(yend)}"
        cap += f" Q{n(cx - hw * 0.35 * t - 1)},{n(cy_c)} {n(cx)},{n(top - 1.5)}Z"
        out.append(path(cap, fill=snow, stroke=oc, stroke_width=ow * 0.75, stroke_linejoin="round"))
        out.append(path(f"M{n(cx - shw * 0.2)},{n(lerp(top, sb, 0.25))} Q{n(cx - shw * 0.5)},{n(lerp(top, sb, 0.6))} {n(cx - shw * 0.75)},{n(lerp(top, sb, 0.85))}",
                        fill="none", stroke="#ffffff", stroke_width=2.2, stroke_linecap="round", opacity=0.9))
    d.add(out)
    return d


def mound(cx, by, hw, hh):
    """A low drift of snow whose flat bottom is at `by`."""
    p = (f"M{n(cx - hw)},{n(by)} Q{n(cx - hw * 0.8)},{n(by - hh)} {n(cx - hw * 0.35)},{n(by - hh * 0.9)} "
         f"Q{n(cx)},{n(by - hh * 1.5)} {n(cx + hw * 0.4)},{n(by - hh)} Q{n(cx + hw * 0.85)},{n(by - hh * 0.8)} {n(cx + hw)},{n(by)}Z")
    return [path(p, fill="#f4f9ff", stroke=SOFT, stroke_width=3, stroke_linejoin="round"),
            path(f"M{n(cx - hw)},{n(by)} L{n(cx + hw)},{n(by)}", stroke="#f4f9ff", stroke_width=3.4)]


def pines():
    d = pine_doc(160, 300, [(150, 262, 70), (100, 200, 56), (56, 142, 43), (12, 88, 30)], (0, 248, 22, 46))
    d.add(mound(80, 291, 46, 9))
    d.save("background/pine.svg")
    d = pine_doc(100, 180, [(88, 152, 42), (52, 112, 33), (12, 74, 24)], (0, 142, 14, 28), ow=3)
    d.add(mound(50, 173, 30, 6))
    d.save("background/pine_small.svg")


def ground():
    w, h = 1000, 220
    d = Doc(w, h)
    bumps = [(90, 60, 7), (330, 90, 10), (520, 45, 5), (760, 110, 9), (930, 55, 6)]

    def surf(x):
        y = 40.0
        for bx, bw, bh in bumps:
            for off in (-w, 0, w):
                t = (x - bx - off) / (bw / 2)
                if abs(t) < 1:
                    y -= bh * (math.cos(t * math.pi) + 1) / 2
        return y
    top = [(x, surf(x)) for x in range(0, w + 1, 5)]
    fill = d.lin([(0, "#ffffff"), (0.25, "#f1f7fe"), (0.65, "#d4e4f6"), (1, "#b3cbe8")], 0, 28, 0, h, user=True)
    d.add(path(poly_d(top + [(w, h), (0, h)]), fill=fill))
    # snow lip just under the surface
    d.add(path(poly_d([(x, y + 8) for x, y in top], False), fill="none", stroke="#ffffff", stroke_width=6, stroke_opacity=0.9))
    rnd = random.Random(11)
    tex = []
    for _ in range(34):
        x = rnd.uniform(40, w - 40)
        y = rnd.uniform(70, 200)
        tex.append(ellipse(x, y, rnd.uniform(10, 26), rnd.uniform(2.5, 5), fill="#a9c2e4", opacity=round(rnd.uniform(0.18, 0.35), 2)))
    for _ in range(30):
        x = rnd.uniform(10, w - 10)
        y = rnd.uniform(55, 190)
        tex.append(circle(x, y, rnd.uniform(1.2, 2.4), fill="#ffffff", opacity=0.9))
    d.add(tex)
    d.add(path(poly_d(top, False), fill="none", stroke="#6684b4", stroke_width=4, stroke_linejoin="round"))
    d.save("background/ground.svg")


CLOUDS = {
    "cloud_1": (300, 140, [(92, 82, 38), (146, 60, 46), (204, 74, 40), (246, 94, 28), (56, 100, 28)], (40, 84, 230, 40)),
    "cloud_2": (360, 160, [(96, 92, 42), (160, 62, 52), (226, 74, 46), (286, 100, 34), (56, 112, 30)], (38, 92, 284, 46)),
    "cloud_3": (240, 110, [(74, 64, 30), (122, 46, 36), (170, 60, 30), (44, 78, 22), (200, 78, 22)], (30, 62, 180, 32)),
}


def cloud(d, circles, base, dx=0):
    top = min(cy - r for _, cy, r in circles)
    fill = d.lin([(0, "#ffffff"), (0.6, "#f6faff"), (1, "#d9e7f7")], 0, top, 0, base[1] + base[3], user=True)
    bx, by, bw, bh = base
    shapes = [circle(x, y, r) for x, y, r in circles] + [rect(bx, by, bw, bh, bh / 2)]
    hl = []
    for x, y, r in circles[:3]:
        hl.append(path(f"M{n(x - r * 0.7)},{n(y - r * 0.1)} A{n(r * 0.72)},{n(r * 0.72)} 0 0 1 {n(x - r * 0.05)},{n(y - r * 0.72)}",
                       fill="none", stroke="#ffffff", stroke_width=4, stroke_linecap="round"))
    return g([g(shapes, fill="#b4c9e6", stroke="#b4c9e6", stroke_width=7, stroke_linejoin="round"), g(shapes, fill=fill), *hl],
             transform=f"translate({dx},0)" if dx else None)


def clouds():
    for name, (w, h, circles, base) in CLOUDS.items():
        d = Doc(w, h)
        d.add(cloud(d, circles, base))
        d.save(f"background/{name}.svg")
        # the same cloud in the right half of a canvas twice as wide: its left edge is the canvas centre, the pivot, so a
        # drifting cloud put back with its position at the view's right edge comes in from out of sight
        d = Doc(2 * w, h)
        d.add(cloud(d, circles, base, dx=w))
        d.save(f"background/drift_{name}.svg")


def snowflake():
    d = Doc(24, 24)
    c = 12
    arms = []
    for k in range(6):
        a = math.radians(k * 60 - 90)
        ex, ey = c + 8.5 * math.cos(a), c + 8.5 * math.sin(a)
        arms.append(line(c, c, ex, ey))
        bx, by = c + 5 * math.cos(a), c + 5 * math.sin(a)
        for s in (-1, 1):
            b = a + s * math.radians(50)
            arms.append(line(bx, by, bx + 3 * math.cos(b), by + 3 * math.sin(b)))
    d.add(g(arms, stroke="#6f90c4", stroke_width=4, stroke_linecap="round", stroke_opacity=0.55))
    d.add(g(arms, stroke="#ffffff", stroke_width=2, stroke_linecap="round"))
    d.add(circle(c, c, 2, fill="#ffffff"))
    d.save("background/snowflake.svg")


def border_post():
    w, h = 60, 260
    d = Doc(w, h)
    x0, x1, y0, y1 = 22, 38, 34, 240
    clip = d.clip(rect(x0, y0, x1 - x0, y1 - y0, 4))
    stripes = [rect(x0, y0, x1 - x0, y1 - y0, fill="#ffffff")]
    for i, y in enumerate(range(y0, y1, 22)):
        if i % 2 == 0:
            stripes.append(path(f"M{x0},{y + 6} L{x1},{y} L{x1},{y + 11} L{x0},{y + 17}Z", fill="#e3423b"))
    stripes.append(rect(x1 - 5, y0, 5, y1 - y0, fill="#2b3a55", opacity=0.18))
    stripes.append(rect(x0 + 2.5, y0, 3, y1 - y0, fill="#ffffff", opacity=0.5))
    snow = d.lin([(0, "#ffffff"), (1, "#d6e5f6")], 0, 0, 0, 1)
    d.add(g(stripes, clip_path=clip))
    d.add(rect(x0, y0, x1 - x0, y1 - y0, 4, fill="none", stroke=OL, stroke_width=3.5))
    d.add(path("M14,38 Q12,24 24,22 Q30,12 38,20 Q48,20 46,34 Q44,42 38,38 Q34,45 30,40 Q24,46 20,40 Q14,44 14,38Z",
               fill=snow, stroke=OL, stroke_width=3.5, stroke_linejoin="round"))
    d.add(path("M20,30 Q22,24 28,24", fill="none", stroke="#ffffff", stroke_width=2.5, stroke_linecap="round"))
    d.add(path("M6,252 Q8,236 22,236 Q30,228 40,236 Q54,236 54,252Z", fill=snow, stroke=OL, stroke_width=3.5, stroke_linejoin="round"))
    d.save("background/border_post.svg")


def build():
    sky()
    sky_fill()
    sky_noon()
    sky_fill("sky_noon", NOON)
    sky_dusk()
    sky_fill("sky_dusk", DUSK)
    sky_night()
    sky_fill("sky_night", NIGHT)
    sky_storm()
    sky_fill("sky_storm", STORM)
    hills_far()
    hills_near()
    pines()
    ground()
    clouds()
    snowflake()
    border_post()
