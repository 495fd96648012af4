"""The scenery that gives each level its own look, and the props of the play lane that hold parts.

Props of the lane: `bench_N` (a wooden table N units wide) and `rock_shelf_N` (a flat-topped rock): both stand on the
ground and carry parts and stones on their snowy top. Their top is SHELF_TOP px above the canvas centre and their feet
SHELF_FOOT px below it, so a level puts every one of them the same way (scenegen's `parts.SHELF_*`).
"""
import math
import random
from common import *
from common import Twig, twig_outline, twig_centerlines

WOOD = [(0, "#c98a52"), (0.5, "#a8683a"), (1, "#7f4a28")]
WOOD_DARK = "#6a3d20"
SNOW = [(0, "#ffffff"), (1, "#d6e5f6")]
ROCK = [(0, "#b7c0cd"), (0.5, "#8d97a7"), (1, "#5f6878")]

SHELF_H = 220       # every shelf's canvas height
SHELF_TOP = 98      # the snow on its top, above the centre
SHELF_FOOT = 104    # its feet, below the centre


def snow_cap(x0, x1, y, depth=9, lobes=None, rnd=None, height=16):
    """A snow cap along the top edge y from x0 to x1: a soft domed top `height` px above it and lobes hanging down over
    the edge."""
    rnd = rnd or random.Random(5)
    w = x1 - x0
    lobes = lobes or max(3, int(w / 38))
    top = y - height
    d = (f"M{n(x0 - 5)},{n(y + 2)} Q{n(x0 - 5)},{n(top + 2)} {n(x0 + 20)},{n(top)} Q{n((x0 + x1) / 2)},{n(top - 5)} {n(x1 - 20)},{n(top)} "
         f"Q{n(x1 + 5)},{n(top + 2)} {n(x1 + 5)},{n(y + 2)}")
    for i in range(lobes):
        a = x1 + 4 - (w + 8) * i / lobes
        b = x1 + 4 - (w + 8) * (i + 1) / lobes
        dd = depth * (0.6 + 0.7 * rnd.random())
        d += f" Q{n((a + b) / 2)},{n(y + dd + 4)} {n(b)},{n(y + 2)}"
    return d + "Z"


def bench(units):
    """A wooden table `units` wide: a thick plank with snow on it on two splayed legs, a cross bar between them."""
    w = units * 100
    d = Doc(w, SHELF_H)
    cy = SHELF_H / 2
    top = cy - SHELF_TOP
    foot = cy + SHELF_FOOT
    wood = d.lin(WOOD, 0, 0, 0, 1)
    leg = d.lin([(0, "#b27441"), (1, "#7f4a28")], 0, 0, 1, 0)
    plank_y, plank_h = top + 12, 24
    legs = []
    for x in (40, w - 40):
        s = -1 if x < w / 2 else 1
        legs.append(path(f"M{n(x - 8)},{n(plank_y + plank_h - 4)} L{n(x + 8)},{n(plank_y + plank_h - 4)} "
                         f"L{n(x + 7 + s * 6)},{n(foot)} L{n(x - 7 + s * 6)},{n(foot)}Z",
                         fill=leg, stroke=OL, stroke_width=3.5, stroke_linejoin="round"))
        # a brace from the leg up under the plank
        legs.append(path(f"M{n(x - s * 6)},{n(plank_y + plank_h + 34)} L{n(x - s * 40)},{n(plank_y + plank_h - 2)}", fill="none",
                         stroke=OL, stroke_width=9, stroke_linecap="round"))
        legs.append(path(f"M{n(x - s * 6)},{n(plank_y + plank_h + 34)} L{n(x - s * 40)},{n(plank_y + plank_h - 2)}", fill="none",
                         stroke="#9a5f35", stroke_width=4.5, stroke_linecap="round"))
    d.add(legs)
    d.add(rect(8, plank_y, w - 16, plank_h, 8, fill=wood, stroke=OL, stroke_width=4))
    d.add(path(f"M20,{n(plank_y + 8)} L{n(w - 20)},{n(plank_y + 8)}", stroke="#e0a872", stroke_width=3, stroke_linecap="round", opacity=0.7))
    rnd = random.Random(units)
    grain = []
    for _ in range(int(units * 2)):
        x = rnd.uniform(30, w - 80)
        grain.append(path(f"M{n(x)},{n(plank_y + 17)} q{n(18)},{n(-3)} {n(rnd.uniform(30, 60))},0", fill="none", stroke=WOOD_DARK,
                          stroke_width=2, stroke_linecap="round", opacity=0.45))
    d.add(grain)
    snow = d.lin(SNOW, 0, 0, 0, 1)
    d.add(path(snow_cap(10, w - 10, plank_y + 4, rnd=rnd), fill=snow, stroke=OL, stroke_width=3.5, stroke_linejoin="round"))
    d.add(path(f"M28,{n(top + 6)} Q{n(w * 0.25)},{n(top + 2)} {n(w * 0.45)},{n(top + 3)}", fill="none", stroke="#ffffff", stroke_width=3.5, stroke_linecap="round"))
    # a little snow piled where each leg meets the ground
    for x in (40, w - 40):
        s = -1 if x < w / 2 else 1
        cx = x + s * 6
        d.add(path(f"M{n(cx - 26)},{n(foot + 2)} Q{n(cx - 18)},{n(foot - 12)} {n(cx)},{n(foot - 10)} Q{n(cx + 18)},{n(foot - 12)} {n(cx + 26)},{n(foot + 2)}Z",
                   fill=snow, stroke=OL, stroke_width=3, stroke_linejoin="round"))
    d.save(f"scenery/bench_{units}.svg")


def rock_shelf(units):
    """A flat-topped rock `units` wide standing on the ground, its top deep in snow."""
    w = units * 100
    d = Doc(w, SHELF_H)
    cy = SHELF_H / 2
    top = cy - SHELF_TOP
    foot = cy + SHELF_FOOT
    rnd = random.Random(10 + units)
    rock = d.lin(ROCK, 0.1, 0, 0.8, 1)
    pts = [(4, foot), (14, lerp(top, foot, 0.7)), (26, lerp(top, foot, 0.45)), (16, lerp(top, foot, 0.2)), (24, top + 16),
           (w * 0.35, top + 12), (w * 0.68, top + 14), (w - 22, top + 18), (w - 14, lerp(top, foot, 0.3)), (w - 28, lerp(top, foot, 0.55)),
           (w - 12, lerp(top, foot, 0.78)), (w - 2, foot)]
    shape = poly_d(pts)
    clip = d.clip(path(shape))
    d.add(path(shape, fill=rock))
    cracks = []
    for _ in range(units + 2):
        x = rnd.uniform(40, w - 40)
        y = rnd.uniform(top + 50, foot - 30)
        cracks.append(path(f"M{n(x)},{n(y)} l{n(rnd.uniform(-14, 14))},{n(rnd.uniform(12, 22))} l{n(rnd.uniform(6, 16))},{n(rnd.uniform(8, 16))}",
                           fill="none", stroke="#4f5868", stroke_width=2.4, stroke_linecap="round", stroke_linejoin="round", opacity=0.7))
    d.add(g([*cracks,
             path(f"M{n(w)},{n(top)} L{n(w)},{n(foot)} L{n(w * 0.6)},{n(foot)} L{n(w * 0.72)},{n(lerp(top, foot, 0.45))} L{n(w - 40)},{n(top)}Z",
                  fill="#3e4656", opacity=0.25),
             path(f"M{n(w * 0.3)},{n(top + 30)} L{n(w * 0.42)},{n(lerp(top, foot, 0.5))} L{n(w * 0.36)},{n(foot)}", fill="none",
                  stroke="#6b7484", stroke_width=3, stroke_linejoin="round", opacity=0.6),
             path(f"M30,{n(lerp(top, foot, 0.3))} Q24,{n(lerp(top, foot, 0.6))} 36,{n(foot - 16)}", fill="none", stroke="#dde2ea",
                  stroke_width=4, stroke_linecap="round", opacity=0.7)], clip_path=clip))
    d.add(path(shape, fill="none", stroke=OL, stroke_width=4, stroke_linejoin="round"))
    snow = d.lin(SNOW, 0, 0, 0, 1)
    d.add(path(snow_cap(12, w - 14, top + 18, depth=14, rnd=rnd, height=18), fill=snow, stroke=OL, stroke_width=3.5, stroke_linejoin="round"))
    d.add(path(f"M30,{n(top + 7)} Q{n(w * 0.25)},{n(top + 3)} {n(w * 0.42)},{n(top + 4)}", fill="none", stroke="#ffffff", stroke_width=3.5, stroke_linecap="round"))
    d.save(f"scenery/rock_shelf_{units}.svg")


# ---- far layers (tiled across a level, 24 units a tile) ------------------------------------------------------------

def mountains_far():
    """Jagged snowy peaks for the mountain pass and the lake: a pale far range and a bolder near one, opaque to the bottom."""
    w, h = 2400, 500
    d = Doc(w, h)
    rnd = random.Random(31)

    def ridge(base, peaks, amp):
        pts = [(0, base)]
        step = w / peaks
        for i in range(peaks):
            px = step * i + step * 0.5 + rnd.uniform(-step * 0.15, step * 0.15)
            pts.append((px - step * 0.28, base - amp * rnd.uniform(0.2, 0.4)))
            pts.append((px, base - amp * rnd.uniform(0.75, 1.0)))
            pts.append((px + step * 0.3, base - amp * rnd.uniform(0.25, 0.45)))
        pts.append((w, base))
        return pts

    for base, peaks, amp, top, bottom, cap, line_ in [(330, 7, 210, "#c9d7ea", "#dfe8f4", "#f4f8fd", "#a6bde0"),
                                                       (410, 5, 240, "#9fb3cf", "#c7d5e8", "#ffffff", "#7f97bd")]:
        pts = ridge(base, peaks, amp)
        d.add(path(poly_d(pts + [(w, h), (0, h)]), fill=d.lin([(0, top), (1, bottom)], 0, base - amp, 0, h, user=True)))
        # snow on each peak: its upper part, with a ragged lower edge
        caps = []
        for i in range(1, len(pts) - 1, 3):
            a, p, b = pts[i], pts[i + 1], pts[i + 2]
            t = 0.45
            l = (lerp(p[0], a[0], t), lerp(p[1], a[1], t))
            r = (lerp(p[0], b[0], t), lerp(p[1], b[1], t))
            mid = ((l[0] + r[0]) / 2, max(l[1], r[1]) + 10)
            caps.append(path(poly_d([p, r, (lerp(r[0], mid[0], 0.5), mid[1] - 8), mid, (lerp(l[0], mid[0], 0.5), mid[1] - 2), l]), fill=cap))
            # the shaded side of the peak
            caps.append(path(poly_d([p, b, (lerp(p[0], b[0], 0.5) - 20, lerp(p[1], b[1], 0.8))]), fill="#5f7aa5", opacity=0.16))
        d.add(caps)
        d.add(path(poly_d(pts, False), fill="none", stroke=line_, stroke_width=3, stroke_linejoin="round"))
    d.save("scenery/mountains_far.svg")


def lake_near():
    """The frozen lake in front of the far shore, in place of the near hills: a low snowy bank, then the ice down to the
    bottom edge, with streaks of light across it. Tiles every 24 units."""
    w, h = 2400, 450
    d = Doc(w, h)
    bank = [(x, 190 + 10 * math.sin(2 * math.pi * 3 * x / w) + 6 * math.sin(2 * math.pi * 7 * x / w + 1)) for x in range(0, w + 1, 20)]
    ice = d.lin([(0, "#bfe4f6"), (0.35, "#d9f1fb"), (1, "#a9d3ec")], 0, 200, 0, h, user=True)
    d.add(rect(0, 200, w, h - 200, fill=ice))
    rnd = random.Random(8)
    streaks = []
    for _ in range(26):
        x, y = rnd.uniform(0, w - 320), rnd.uniform(235, 430)
        ln = rnd.uniform(120, 320)
        streaks.append(path(f"M{n(x)},{n(y)} L{n(x + ln)},{n(y - ln * 0.08)}", stroke="#ffffff", stroke_width=round(rnd.uniform(3, 7), 1),
                            stroke_linecap="round", opacity=round(rnd.uniform(0.35, 0.7), 2)))
    for _ in range(10):
        x, y = rnd.uniform(0, w - 80), rnd.uniform(260, 430)
        streaks.append(path(f"M{n(x)},{n(y)} l{n(rnd.uniform(20, 40))},{n(rnd.uniform(-8, 8))} l{n(rnd.uniform(15, 30))},{n(rnd.uniform(-10, 10))}",
                            fill="none", stroke="#7fb3d6", stroke_width=2, stroke_linecap="round", opacity=0.6))
    d.add(streaks)
    # the far shore: a low bank of snow with the ice's edge under it
    d.add(path(poly_d(bank + [(w, 215), (0, 215)]), fill=d.lin([(0, "#ffffff"), (1, "#dce8f6")], 0, 170, 0, 215, user=True)))
    d.add(path(poly_d(bank, False), fill="none", stroke="#7d9cc9", stroke_width=3.5, stroke_linejoin="round"))
    d.add(path(f"M0,214 L{w},214", stroke="#8fb8d8", stroke_width=3))
    d.save("scenery/lake_near.svg")


def mist():
    """A band of violet mist for the witch's hollow, soft above and below; tiles every 24 units."""
    w, h = 2400, 200
    d = Doc(w, h)
    fade = d.lin([(0, ("#b58fe0", 0)), (0.5, ("#b58fe0", 0.42)), (1, ("#b58fe0", 0))], 0, 0, 0, 1)
    d.add(rect(0, 0, w, h, fill=fade))
    rnd = random.Random(12)
    for _ in range(14):
        x, y = rnd.uniform(260, w - 260), rnd.uniform(70, 130)
        d.add(ellipse(x, y, rnd.uniform(120, 250), rnd.uniform(20, 36), fill="#d9c4f5", opacity=round(rnd.uniform(0.18, 0.32), 2)))
    d.save("scenery/mist.svg")


# ---- scenery standing behind the lane ------------------------------------------------------------------------------

def window(d, x, y, w, h, lit):
    out = []
    if lit:
        glow = d.rad([(0, ("#ffe9a0", 0.8)), (0.5, ("#ffc94f", 0.3)), (1, ("#ffc94f", 0))])
        out.append(ellipse(x + w / 2, y + h / 2, w * 1.3, h * 1.2, fill=glow))
        fill = d.lin([(0, "#fff4c2"), (1, "#ffc247")], 0, 0, 0, 1)
    else:
        fill = d.lin([(0, "#d8ecff"), (1, "#8cb6e4")], 0, 0, 0, 1)
    out += [rect(x, y, w, h, 4, fill=fill, stroke=OL, stroke_width=3.5),
            path(f"M{n(x + w / 2)},{n(y)} L{n(x + w / 2)},{n(y + h)} M{n(x)},{n(y + h / 2)} L{n(x + w)},{n(y + h / 2)}", stroke=OL, stroke_width=3)]
    if not lit:
        out.append(path(f"M{n(x + 5)},{n(y + h / 2 - 5)} L{n(x + w / 2 - 5)},{n(y + 5)}", stroke="#ffffff", stroke_width=3, stroke_linecap="round", opacity=0.8))
    return out


def cottage(name, w, h, wall, roof, lit, two_floors=False):
    """A cottage with a deep snowy roof, a chimney, a door and windows; lit: the windows glow (dusk and night)."""
    d = Doc(w, h)
    base = h - 10
    eave = h * (0.4 if not two_floors else 0.32)
    body_top = eave + 4
    cx = w / 2
    d.add(rect(w * 0.66, 22, 30, eave, 3, fill="#a0604a", stroke=OL, stroke_width=3.5))   # chimney
    d.add(path(snow_cap(w * 0.66 - 3, w * 0.66 + 33, 26, depth=6, height=12), fill="#ffffff", stroke=OL, stroke_width=3))
    d.add(rect(18, body_top, w - 36, base - body_top, 4, fill=d.lin([(0, wall[0]), (1, wall[1])], 0, 0, 0, 1), stroke=OL, stroke_width=4))
    for k in range(1, 5):
        y = body_top + (base - body_top) * k / 5
        d.add(path(f"M22,{n(y)} L{n(w - 22)},{n(y)}", stroke=OL, stroke_width=1.5, opacity=0.18))
    d.add(path(f"M4,{n(eave + 10)} L{n(cx)},{n(14)} L{n(w - 4)},{n(eave + 10)}Z", fill=d.lin([(0, roof[0]), (1, roof[1])], 0, 0, 0, 1),
               stroke=OL, stroke_width=4, stroke_linejoin="round"))
    snow = d.lin(SNOW, 0, 0, 0, 1)
    rnd = random.Random(w + h)
    # the snow lies on the upper two thirds of the roof; its lower edge hangs in lobes over the tiles
    k = 0.68
    sx0, sx1, sy = cx - (cx - 4) * k, cx + (w - 4 - cx) * k, 14 + (eave + 10 - 14) * k
    lobes = " ".join(f"Q{n(sx1 - (sx1 - sx0) * (i + 0.5) / 5)},{n(sy + rnd.uniform(10, 20))} {n(sx1 - (sx1 - sx0) * (i + 1) / 5)},{n(sy)}"
                     for i in range(5))
    d.add(path(f"M{n(cx)},{n(6)} L{n(sx1 + 6)},{n(sy + 2)} {lobes} L{n(sx0 - 6)},{n(sy + 2)} Z", fill=snow, stroke=OL, stroke_width=3.5,
               stroke_linejoin="round"))
    for i in range(1, 6):
        x = 4 + (w - 8) * i / 6
        d.add(path(f"M{n(x)},{n(eave + 10)} L{n(lerp(x, cx, 0.22))},{n(sy + 14)}", stroke=OL, stroke_width=1.6, opacity=0.3))
    d.add(path(f"M{n(cx - 10)},{n(18)} L{n(lerp(cx, sx0, 0.8))},{n(lerp(14, sy, 0.8))}", stroke="#ffffff", stroke_width=3, stroke_linecap="round"))
    dw, dh = w * 0.17, (base - body_top) * (0.62 if not two_floors else 0.42)
    door = d.lin([(0, "#a86a3e"), (1, "#7a4526")], 0, 0, 0, 1)
    d.add(path(f"M{n(cx - dw / 2)},{n(base)} L{n(cx - dw / 2)},{n(base - dh + dw / 2)} A{n(dw / 2)},{n(dw / 2)} 0 0 1 {n(cx + dw / 2)},{n(base - dh + dw / 2)} "
               f"L{n(cx + dw / 2)},{n(base)}Z", fill=door, stroke=OL, stroke_width=3.5))
    d.add(circle(cx + dw * 0.25, base - dh * 0.45, 2.5, fill="#ffd66b"))
    ww, wh = w * 0.16, (base - body_top) * (0.3 if not two_floors else 0.2)
    rows = [body_top + (base - body_top) * 0.24] if not two_floors else [body_top + (base - body_top) * 0.12, body_top + (base - body_top) * 0.5]
    for y in rows:
        for x in (cx - dw / 2 - 14 - ww, cx + dw / 2 + 14):
            d.add(window(d, x, y, ww, wh, lit))
    if two_floors:
        d.add(window(d, cx - ww / 2, rows[0], ww, wh, lit))
    # a drift of snow along the foot of the wall
    d.add(path(f"M8,{n(h)} Q{n(w * 0.2)},{n(base - 10)} {n(cx - dw / 2 - 4)},{n(base - 3)} L{n(cx + dw / 2 + 4)},{n(base - 3)} "
               f"Q{n(w * 0.8)},{n(base - 12)} {n(w - 8)},{n(h)}Z", fill=snow, stroke=OL, stroke_width=3, stroke_linejoin="round"))
    d.save(f"scenery/{name}{'_lit' if lit else ''}.svg")


def lamp(lit):
    """A lantern on a post: its glass glows at dusk and night."""
    d = Doc(80, 230)
    d.add(rect(36, 66, 8, 154, 3, fill="#3d4a66", stroke=OL, stroke_width=3))
    d.add(path("M24,222 L56,222 L52,208 L28,208Z", fill="#3d4a66", stroke=OL, stroke_width=3, stroke_linejoin="round"))
    if lit:
        glow = d.rad([(0, ("#ffe9a0", 0.85)), (0.4, ("#ffcf5e", 0.35)), (1, ("#ffcf5e", 0))])
        d.add(circle(40, 48, 38, fill=glow))
    glass = d.lin([(0, "#fff4c2"), (1, "#ffc247")] if lit else [(0, "#e8f3ff"), (1, "#9fbfe2")], 0, 0, 0, 1)
    d.add(path("M27,34 L53,34 L49,66 L31,66Z", fill=glass, stroke=OL, stroke_width=3.5, stroke_linejoin="round"))
    d.add(path("M23,34 L57,34 L40,18Z", fill="#3d4a66", stroke=OL, stroke_width=3.5, stroke_linejoin="round"))
    d.add(path(snow_cap(22, 58, 30, depth=4, height=8), fill="#ffffff", stroke=OL, stroke_width=2.5))
    d.save(f"scenery/lamp{'_lit' if lit else ''}.svg")


def crooked_tree(name, seed, w=300, h=460):
    """A bare, crooked tree of the witch's hollow: a dark twisted trunk, clawing branches, snow along their tops."""
    d = Doc(w, h)
    rnd = random.Random(seed)
    cx = w / 2
    pts = [(cx, h - 8, 62), (cx + 2, h - 30, 44)]
    x, y = cx, h - 30
    for i in range(6):
        y -= h * 0.12
        x += (1 if i % 2 else -1) * rnd.uniform(10, 24)
        pts.append((x, y, 38 - i * 5.5))
    kids = []
    for k, idx in enumerate((3, 4, 5, 6)):
        px, py, pw = pts[idx]
        side = 1 if (k + seed) % 2 else -1
        ln = rnd.uniform(90, 120) * (1.1 - 0.15 * k)
        mid = (px + side * ln * 0.55, py - ln * 0.12)
        tip = (px + side * ln, py - ln * 0.5 - rnd.uniform(0, 20))
        kids.append((idx, Twig([(px, py, pw * 0.8), (mid[0], mid[1], pw * 0.5), (tip[0], tip[1], 6)],
                               [(1, Twig([(mid[0], mid[1], 10), (mid[0] + side * 18, mid[1] + 26, 4)]))])))
    tw = Twig(pts, kids, step=4)
    bark = d.lin([(0, "#6c5070"), (0.6, "#4b3552"), (1, "#33243c")], 0, 0, 1, 0.2)
    d.add(path(poly_d(twig_outline(tw)), fill=bark, stroke=OL, stroke_width=4, stroke_linejoin="round"))
    trunk = twig_centerlines(tw)[0]
    d.add(path(poly_d([(p[0] - p[2] * 0.22, p[1]) for p in trunk[3:-6]], False), fill="none", stroke="#8a6a8e", stroke_width=3,
               stroke_linecap="round", opacity=0.7))
    for _, k in kids:
        top = [(p[0], p[1] - p[2] / 2 + 1.5) for p in k.pts[2:int(len(k.pts) * 0.75)]]
        d.add(path(poly_d(top, False), fill="none", stroke=OL, stroke_width=8, stroke_linecap="round", stroke_linejoin="round"))
        d.add(path(poly_d(top, False), fill="none", stroke="#ffffff", stroke_width=4.5, stroke_linecap="round", stroke_linejoin="round"))
    d.add(path(f"M{n(cx - 62)},{n(h)} Q{n(cx - 30)},{n(h - 24)} {n(cx)},{n(h - 22)} Q{n(cx + 30)},{n(h - 24)} {n(cx + 62)},{n(h)}Z",
               fill="#f2f5ff", stroke=OL, stroke_width=3, stroke_linejoin="round"))
    d.save(f"scenery/{name}.svg")


def witch_hut():
    """The witch's crooked hut: leaning walls, a patched pointed roof under snow, a round green-lit window, a crooked chimney."""
    w, h = 300, 320
    d = Doc(w, h)
    base = h - 10
    d.add(path("M192,150 L198,64 L224,62 L226,150Z", fill="#6b4b5c", stroke=OL, stroke_width=3.5, stroke_linejoin="round"))
    d.add(path(f"M40,{n(base)} L54,150 L244,140 L262,{n(base)}Z", fill=d.lin([(0, "#8a6b7e"), (1, "#5e4558")], 0, 0, 0, 1),
               stroke=OL, stroke_width=4, stroke_linejoin="round"))
    for y in (190, 230, 270):
        d.add(path(f"M50,{y} L252,{y - 6}", stroke=OL, stroke_width=1.8, opacity=0.25))
    d.add(path("M22,166 Q92,124 152,20 Q178,74 282,156 Z", fill=d.lin([(0, "#5b3f7a"), (1, "#3d2a57")], 0, 0, 0, 1),
               stroke=OL, stroke_width=4, stroke_linejoin="round"))
    d.add(path("M66,142 L88,122 M112,100 L124,86 M192,110 L214,128", stroke="#7d5fa0", stroke_width=5, stroke_linecap="round"))
    d.add(path("M84,120 Q122,84 152,28 Q168,62 226,116 Q214,130 202,118 Q190,130 176,116 Q162,126 150,112 "
               "Q136,124 122,112 Q108,126 96,116 Q88,128 84,120Z", fill="#ffffff", stroke=OL, stroke_width=3.5, stroke_linejoin="round"))
    glow = d.rad([(0, ("#c6ff8a", 0.85)), (0.45, ("#8cf07a", 0.3)), (1, ("#8cf07a", 0))])
    d.add(circle(104, 214, 44, fill=glow))
    d.add(circle(104, 214, 22, fill="#e9ffb0", stroke=OL, stroke_width=4))
    d.add(path("M104,192 L104,236 M82,214 L126,214", stroke=OL, stroke_width=3))
    d.add(path(f"M168,{n(base)} L170,224 Q188,198 206,224 L208,{n(base)}Z", fill=d.lin([(0, "#4a3346"), (1, "#2e1f30")], 0, 0, 0, 1),
               stroke=OL, stroke_width=3.5))
    d.add(path(f"M30,{n(h)} Q90,{n(base - 16)} 150,{n(base - 6)} Q220,{n(base - 14)} 272,{n(h)}Z", fill="#f2f5ff", stroke=OL, stroke_width=3))
    d.save("scenery/witch_hut.svg")


def snowdrift():
    """A long soft drift of blown snow, the blizzard's: drawn in front of the lane's lower edge; tiles every 12 units."""
    w, h = 1200, 120
    d = Doc(w, h)
    pts = [(x, 52 - 20 * math.sin(2 * math.pi * 2 * x / w) - 12 * math.sin(2 * math.pi * 5 * x / w + 0.8)) for x in range(0, w + 1, 12)]
    fill = d.lin([(0, "#ffffff"), (0.5, "#eef5fd"), (1, "#cfdff1")], 0, 20, 0, h, user=True)
    d.add(path(poly_d(pts + [(w, h), (0, h)]), fill=fill))
    d.add(path(poly_d([(x, y + 7) for x, y in pts], False), fill="none", stroke="#ffffff", stroke_width=5, stroke_opacity=0.9))
    d.add(path(poly_d(pts, False), fill="none", stroke="#8aa6cf", stroke_width=3.5, stroke_linejoin="round"))
    d.save("scenery/snowdrift.svg")


def streak():
    """A streak of driven snow: a soft white dash, for the blizzard's particles."""
    d = Doc(80, 16)
    d.add(rect(2, 5, 76, 6, 3, fill=d.lin([(0, ("#ffffff", 0)), (0.6, ("#ffffff", 0.85)), (1, ("#ffffff", 0))], 0, 0, 1, 0)))
    d.save("scenery/streak.svg")


def build():
    mountains_far()
    lake_near()
    mist()
    for lit in (False, True):
        cottage("cottage", 240, 230, ("#f2d2a8", "#d9ae82"), ("#c8584a", "#9e3b35"), lit)
        cottage("cottage_tall", 230, 300, ("#cfe0f0", "#a9c2dd"), ("#5d7fb8", "#40609a"), lit, two_floors=True)
        lamp(lit)
    crooked_tree("crooked_tree", 3)
    crooked_tree("crooked_tree_small", 8, 240, 360)
    witch_hut()
    snowdrift()
    streak()
    for u in (3, 4, 5):
        bench(u)
    for u in (2, 3, 4, 5):
        rock_shelf(u)
