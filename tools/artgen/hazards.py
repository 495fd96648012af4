"""Icicles, hint arrow and hands, mushroom, stone and ice blocks."""
import math
import random
from common import *
from fx import GOLD

HINT = [(0, "#fff07a"), (0.5, "#ffd23c"), (1, "#f5a81c")]


ICICLE_DROP = 154  # the art is drawn 154 px down a 320-px canvas: the clump's top (where it hangs) is the centre


def icicle(stage):
    d = Doc(60, 320)
    tip = [152, 122, 92, 58][stage]
    half = [15, 13.5, 12, 10][stage]
    ice = d.lin([(0, "#f6fdff"), (0.45, "#c8eefc"), (1, "#7fc2e8")], 0, 0, 1, 0)
    top = 18
    cx = 30
    body = (f"M{n(cx - half)},{top} C{n(cx - half)},{n(top + (tip - top) * 0.35)} {n(cx - 3.5)},{n(tip - 16)} {n(cx - 1.2)},{n(tip - 2)} "
            f"Q{n(cx)},{n(tip + 1.5)} {n(cx + 1.2)},{n(tip - 2)} "
            f"C{n(cx + 3.5)},{n(tip - 16)} {n(cx + half)},{n(top + (tip - top) * 0.35)} {n(cx + half)},{top}Z")
    clip = d.clip(path(body))
    out = [path(body, fill=ice, fill_opacity=0.96)]
    inner = [path(f"M{n(cx - half * 0.55)},{top + 4} C{n(cx - half * 0.5)},{n(top + (tip - top) * 0.4)} {n(cx - 2)},{n(tip - 22)} {n(cx - 1)},{n(tip - 10)}",
                  fill="none", stroke="#ffffff", stroke_width=3.2, stroke_linecap="round", opacity=0.95),
             path(f"M{n(cx + half * 0.35)},{top + 8} C{n(cx + half * 0.3)},{n(top + (tip - top) * 0.4)} {n(cx + 2)},{n(tip - 30)} {n(cx + 1)},{n(tip - 20)}",
                  fill="none", stroke="#5fa9d9", stroke_width=1.6, stroke_linecap="round", opacity=0.6)]
    for k in range(3):
        y = top + 14 + k * (tip - top - 30) / 3
        if y < tip - 20:
            inner.append(path(f"M{n(cx - half)},{n(y)} q{n(half)},{n(5)} {n(2 * half)},0", fill="none", stroke="#ffffff", stroke_width=1.4, opacity=0.55))
    out.append(g(inner, clip_path=clip))
    out.append(path(body, fill="none", stroke=OL, stroke_width=3.5, stroke_linejoin="round"))
    if stage > 0:
        dy = tip + 5 + 2 * stage
        out.append(path(f"M{cx},{n(dy - 4)} Q{cx + 3.4},{n(dy + 1)} {cx},{n(dy + 3.2)} Q{cx - 3.4},{n(dy + 1)} {cx},{n(dy - 4)}Z",
                        fill="#bfe9fb", stroke=OL, stroke_width=2))
    # snow and ice clump it hangs from
    snow = d.lin([(0, "#ffffff"), (1, "#d3e4f6")], 0, 0, 0, 1)
    out.append(path("M5,6 L55,6 Q58,14 51,18 Q47,25 40,20 Q34,27 28,21 Q21,26 17,19 Q8,23 6,15 Q2,10 5,6Z",
                    fill=snow, stroke=OL, stroke_width=3.5, stroke_linejoin="round"))
    out.append(path("M10,11 Q24,13 36,11", fill="none", stroke="#ffffff", stroke_width=2.5, stroke_linecap="round"))
    d.add(g(out, transform=f"translate(0,{ICICLE_DROP})"))
    d.save(f"hazards/icicle_{stage}.svg")


def arrow():
    d = Doc(60, 80)
    fill = d.lin(HINT, 0, 0, 0.4, 1)
    shape = "M21,7 L39,7 L39,38 L53,38 L30,72 L7,38 L21,38Z"
    d.add(path(shape, fill=fill, stroke=OL, stroke_width=4, stroke_linejoin="round"))
    d.add(path("M25,11 L25,40 L15,40", fill="none", stroke="#fffbd6", stroke_width=3, stroke_linecap="round", stroke_linejoin="round", opacity=0.9))
    d.save("hazards/arrow.svg")


def mushroom():
    d = Doc(90, 172)  # drawn in the upper half: the base (y 86) is the centre
    cap = d.lin([(0, "#ff6a5e"), (0.45, "#e8343e"), (1, "#a91b33")], 0.1, 0, 0.9, 1)
    stem = d.lin([(0, "#fffaf0"), (0.6, "#f1e4cc"), (1, "#d6c2a2")], 0, 0, 1, 0)
    cap_d = "M7,53 C5,28 24,10 45,10 C66,10 85,28 83,53 Q84,60 75,60 Q45,66 15,60 Q6,60 7,53Z"
    stem_d = "M33,56 L57,56 Q60,72 63,80 Q64,86 56,86 L34,86 Q26,86 27,80 Q30,72 33,56Z"
    clip = d.clip(path(cap_d))
    d.add(path(stem_d, fill=stem, stroke=OL, stroke_width=4, stroke_linejoin="round"))
    # a hint of a skull on the stem
    d.add(ellipse(40, 72, 3.2, 3.8, fill="#6e5f7c", opacity=0.75))
    d.add(ellipse(50, 72, 3.2, 3.8, fill="#6e5f7c", opacity=0.75))
    d.add(path("M45,76.5 L43.2,79.5 L46.8,79.5Z", fill="#6e5f7c", opacity=0.75))
    d.add(path("M40.5,82.5 L49.5,82.5", stroke="#6e5f7c", stroke_width=1.6, stroke_dasharray="1.6 1.4", opacity=0.75))
    d.add(path(cap_d, fill=cap))
    dots = [(28, 24, 6.5, 5.5), (47, 19, 5, 4.2), (63, 27, 6.8, 5.8), (20, 43, 5, 5.5), (40, 37, 7.5, 6.5), (58, 46, 5.5, 5), (73, 44, 3.8, 4.6), (31, 53, 3.5, 2.6)]
    spots = [ellipse(x, y, rx, ry, fill="#fff6f0", stroke="#c92b3a", stroke_width=1.2) for x, y, rx, ry in dots]
    spots.append(path("M15,40 C15,27 27,16 40,14", fill="none", stroke="#ff9a8a", stroke_width=3.5, stroke_linecap="round", opacity=0.85))
    spots.append(path("M10,58 Q45,68 80,58 L80,66 L10,66Z", fill="#7e1428", opacity=0.35))
    d.add(g(spots, clip_path=clip))
    d.add(path(cap_d, fill="none", stroke=OL, stroke_width=4, stroke_linejoin="round"))
    d.save("hazards/mushroom.svg")


def mushroom_lock():
    d = Doc(40, 40)
    ice = d.lin([(0, "#f2fcff"), (0.55, "#bde7f8"), (1, "#86c5e8")], 0, 0, 0.6, 1)
    arc = "M13,19 L13,14 A7,7 0 0 1 27,14 L27,19"
    d.add(path(arc, fill="none", stroke=OL, stroke_width=11, stroke_linecap="round"))
    d.add(path(arc, fill="none", stroke="#e8f8ff", stroke_width=5, stroke_linecap="round"))
    d.add(rect(6, 17, 28, 19, 5, fill=ice, stroke=OL, stroke_width=3))
    d.add(path("M10,21 L16,21", stroke="#ffffff", stroke_width=2.2, stroke_linecap="round"))
    d.add(circle(20, 25.5, 3, fill="#3f6f99"))
    d.add(path("M20,26 L20,31", stroke="#3f6f99", stroke_width=2.8, stroke_linecap="round"))
    d.add(path("M29,20 L31,22 M31,20 L29,22", stroke="#ffffff", stroke_width=1.2, stroke_linecap="round"))
    d.save("hazards/mushroom_lock.svg")


def stone():
    d = Doc(110, 90)
    rock = d.lin([(0, "#bcc4cf"), (0.5, "#8f99a8"), (1, "#646d7d")], 0.1, 0, 0.8, 1)
    pts = [(9, 72), (11, 54), (22, 38), (42, 28), (62, 24), (84, 31), (98, 46), (102, 64), (97, 80), (84, 85), (22, 85)]
    shape = smooth_d(pts, True, 0.9)
    clip = d.clip(path(shape))
    d.add(path(shape, fill=rock))
    d.add(g([
        path("M58,50 L70,60 L68,74 M70,60 L84,62", fill="none", stroke="#5b6474", stroke_width=2, stroke_linecap="round", stroke_linejoin="round"),
        path("M26,62 L36,68 L34,78", fill="none", stroke="#5b6474", stroke_width=2, stroke_linecap="round", stroke_linejoin="round"),
        path("M16,66 Q17,54 26,46", fill="none", stroke="#dde2ea", stroke_width=3.2, stroke_linecap="round", opacity=0.85),
        path("M14,86 Q55,74 104,78 L104,90 L6,90Z", fill="#4f5767", opacity=0.3),
    ], clip_path=clip))
    d.add(path(shape, fill="none", stroke=OL, stroke_width=4, stroke_linejoin="round"))
    snow = d.lin([(0, "#ffffff"), (1, "#d3e3f5")], 0, 0, 0, 1)
    cap = ("M24,37 C32,30 44,25 60,23 C74,22 88,28 94,38 Q97,45 90,44 Q86,51 79,45 Q72,50 67,43 "
           "Q60,48 54,41 Q46,48 40,41 Q32,47 28,41 Q20,44 24,37Z")
    d.add(path(cap, fill=snow, stroke=OL, stroke_width=3.5, stroke_linejoin="round"))
    d.add(path("M34,33 Q44,27 56,26", fill="none", stroke="#ffffff", stroke_width=3, stroke_linecap="round"))
    d.save("hazards/stone.svg")


def ice_block(stage):
    d = Doc(120, 100)
    front = d.lin([(0, "#d6f3fd"), (0.6, "#a8def5"), (1, "#86cbec")], 0, 0, 0.5, 1)
    top = d.lin([(0, "#f4fcff"), (1, "#d2f0fc")], 0, 0, 0, 1)
    side = d.lin([(0, "#8fd0ee"), (1, "#5eaede")], 0, 0, 0, 1)
    F = "M8,28 L92,28 L92,92 L8,92Z"
    T = "M8,28 L24,10 L110,10 L92,28Z"
    S = "M92,28 L110,10 L110,76 L92,92Z"
    sil = "M8,28 L24,10 L110,10 L110,76 L92,92 L8,92Z"
    clip = d.clip(path(F))
    d.add(path(F, fill=front), path(T, fill=top), path(S, fill=side))
    d.add(g([
        path("M18,40 L38,40 M18,48 L28,48", stroke="#ffffff", stroke_width=4, stroke_linecap="round", opacity=0.85),
        path("M58,86 L84,58", stroke="#ffffff", stroke_width=3, stroke_linecap="round", opacity=0.5),
        path("M70,88 L86,72", stroke="#ffffff", stroke_width=2, stroke_linecap="round", opacity=0.4),
    ], clip_path=clip))
    d.add(path("M30,13 L50,13", stroke="#ffffff", stroke_width=2.5, stroke_linecap="round", opacity=0.9))
    cracks = []
    if stage >= 1:
        cracks.append("M50,28 L46,42 L55,50 L49,64 L54,74")
        cracks.append("M55,50 L66,54")
        cracks.append("M46,42 L36,46")
    if stage >= 2:
        cracks.append("M8,62 L22,60 L30,70 L44,68 L49,64")
        cracks.append("M92,44 L80,48 L74,40 L66,54 L72,66 L92,70")
        cracks.append("M30,70 L26,84 L32,92")
        cracks.append("M74,40 L80,28")
        cracks.append("M101,19 L98,36 L104,48")
        cracks.append("M60,10 L56,20 L64,28")
    for c in cracks:
        d.add(path(c, fill="none", stroke="#ffffff", stroke_width=4.5, stroke_linecap="round", stroke_linejoin="round", opacity=0.7))
        d.add(path(c, fill="none", stroke="#2f5f8f", stroke_width=2, stroke_linecap="round", stroke_linejoin="round"))
    if stage >= 2:
        # chipped corner and loose chips
        d.add(path("M8,80 L18,84 L14,92 L8,92Z", fill="#5b9fcf", stroke=OL, stroke_width=2, stroke_linejoin="round"))
        d.add(path("M104,10 L110,10 L110,20 L102,16Z", fill="#5b9fcf", stroke=OL, stroke_width=2, stroke_linejoin="round"))
    d.add(path("M92,28 L92,92 M8,28 L92,28 L110,10", fill="none", stroke=OL, stroke_width=2.5, stroke_linejoin="round", stroke_opacity=0.85))
    d.add(path(sil, fill="none", stroke=OL, stroke_width=4, stroke_linejoin="round"))
    d.save(f"hazards/ice_block_{stage}.svg")


def icicle_tree():
    """A bare winter tree whose long branch reaches right; icicles hang from its underside near the end."""
    d = Doc(420, 720)
    bark = d.lin([(0, "#8a5c3a"), (0.55, "#6e472c"), (1, "#4f321f")], 0, 0, 1, 0)
    trunk = [(112, 716, 66), (118, 600, 52), (124, 470, 42), (116, 330, 34), (112, 250, 29), (122, 150, 21), (134, 62, 12), (140, 22, 6)]
    branch = Twig([(112, 250, 25), (170, 236, 19), (240, 226, 14.5), (310, 226, 11), (380, 234, 7)])
    low = Twig([(124, 470, 18), (80, 412, 12), (40, 384, 7)])
    mid = Twig([(116, 330, 15), (66, 282, 10), (32, 266, 5.5)])
    high = Twig([(122, 150, 15), (174, 104, 10), (214, 84, 5.5)])
    top = Twig([(134, 62, 9), (102, 34, 6), (86, 18, 4)])
    root = Twig(trunk, [(4, branch), (2, low), (3, mid), (5, high), (6, top)])
    twig = Twig([(240, 226, 9), (262, 196, 6.5), (272, 176, 4.5)])
    # the roots flare into the snow
    d.add(path("M62,716 Q86,700 88,660 L136,660 Q140,700 168,716Z", fill=bark, stroke=OL, stroke_width=4.5, stroke_linejoin="round"))
    d.add(path(poly_d(twig_outline(root)), fill=bark, stroke=OL, stroke_width=4.5, stroke_linejoin="round"))
    d.add(path("M84,668 L140,668", stroke=bark, stroke_width=9))
    # a small twig up from the long branch, drawn over it
    d.add(path(poly_d(twig_outline(twig)), fill=bark, stroke=OL, stroke_width=3.5, stroke_linejoin="round"))
    # bark grain and the light side of the trunk
    d.add(path("M98,690 C104,600 108,520 110,440 C111,370 102,300 102,250 C102,200 110,150 120,110", fill="none", stroke="#a8774e",
               stroke_width=6, stroke_linecap="round", opacity=0.7))
    for y0 in (640, 560, 500, 400, 300, 190):
        d.add(path(f"M{122},{y0} q8,-14 2,-30", fill="none", stroke="#3f2718", stroke_width=2.2, stroke_linecap="round", opacity=0.6))
    snow = d.lin([(0, "#ffffff"), (1, "#d8e6f6")], 0, 0, 0, 1)
    st = dict(fill=snow, stroke=OL, stroke_width=3, stroke_linejoin="round")
    # snow lying along the top of the long branch, lumpy and hanging over its edges
    d.add(path("M126,236 Q150,218 176,222 Q196,208 222,214 Q246,204 270,212 Q296,206 318,214 Q346,210 372,222 "
               "Q384,228 378,232 Q360,230 346,226 Q330,232 312,225 Q292,230 272,223 Q250,229 230,222 Q206,230 184,230 "
               "Q160,238 140,244 Q124,246 126,236Z", **st))
    d.add(path("M150,226 Q176,216 206,216", fill="none", stroke="#ffffff", stroke_width=3, stroke_linecap="round"))
    # caps on the twigs and the trunk's top, and a drift at the foot
    d.add(path("M50,392 Q66,380 86,396 Q100,408 92,412 Q76,402 60,404 Q44,404 50,392Z", **st))
    d.add(path("M40,268 Q54,256 76,270 Q90,280 82,284 Q66,276 52,278 Q36,278 40,268Z", **st))
    d.add(path("M154,114 Q172,94 200,84 Q216,80 210,90 Q192,100 174,114 Q156,124 154,114Z", **st))
    d.add(path("M96,36 Q108,22 124,34 Q132,44 122,46 Q108,40 98,44 Q90,44 96,36Z", **st))
    d.add(path("M128,28 Q136,10 146,18 Q150,28 140,32 Q130,36 128,28Z", **st))
    d.add(path("M30,716 Q46,684 84,688 Q108,672 140,684 Q178,680 198,716Z", fill="#f4f9ff", stroke="#b9cde6", stroke_width=3,
               stroke_linejoin="round"))
    d.save("hazards/icicle_tree.svg")


def spawn_point():
    """Where a spawner stands; only seen in tools, since spawners hide their sprite in play."""
    d = Doc(60, 60)
    d.add(circle(30, 30, 24, fill="#ffffff", fill_opacity=0.35, stroke=OL, stroke_width=3, stroke_dasharray="6 5"))
    d.add(path("M30,16 L30,44 M16,30 L44,30", stroke=OL, stroke_width=4, stroke_linecap="round"))
    d.save("hazards/spawn_point.svg")


def glove(d):
    """A white glove, index finger up; origin at the finger's base. Spans x -24..30, y -46..50."""
    fill = d.lin([(0, "#ffffff"), (0.7, "#f1f5fb"), (1, "#d5dfec")], 0, 0, 1, 0.4)
    cuff = d.lin([(0, "#8fd0ff"), (1, "#4f9fe6")], 0, 0, 0, 1)
    finger = rect(-7.5, -44, 15, 50, 7.5)
    fist = path("M-9,-4 Q-9,-12 0,-12 L22,-12 Q30,-12 30,-3 L30,22 Q30,36 16,36 L4,36 Q-10,36 -10,22Z")
    thumb = path("M-6,4 Q-21,2 -22,12 Q-22,21 -9,23 L0,24Z")
    out = [g([finger, fist, thumb], fill=OL, stroke=OL, stroke_width=8, stroke_linejoin="round")]
    out.append(rect(-5, 33, 32, 14, 4, fill=cuff, stroke=OL, stroke_width=4))
    out.append(g([thumb, fist, finger], fill=fill))
    out.append(path("M-9,4 Q-4,12 -9,22", fill="none", stroke="#9aabc4", stroke_width=2, stroke_linecap="round"))
    # knuckles of the three curled fingers
    out.append(g([path("M14,-12 Q12,-6 14,0"), path("M22,-12 Q20,-6 22,0"),
                  path("M8,2 Q19,6 30,2")], fill="none", stroke="#9aabc4", stroke_width=2, stroke_linecap="round"))
    out.append(path("M-3.5,-38 L-3.5,-10", stroke="#ffffff", stroke_width=3, stroke_linecap="round"))
    out.append(path("M-3.5,-6 Q0,-4 3.5,-6", fill="none", stroke="#9aabc4", stroke_width=1.8, stroke_linecap="round"))
    return out


GLOVE_BOX = (-26, -48, 32, 50)


def place(w, h, ang, scale=1.0, box=GLOVE_BOX):
    """Transform that rotates a local box by `ang` and centres it in a w x h canvas."""
    x0, y0, x1, y1 = box
    pts = [rot((x, y), ang) for x, y in [(x0, y0), (x1, y0), (x0, y1), (x1, y1)]]
    cx = (min(p[0] for p in pts) + max(p[0] for p in pts)) / 2 * scale
    cy = (min(p[1] for p in pts) + max(p[1] for p in pts)) / 2 * scale
    return f"translate({n(w / 2 - cx)},{n(h / 2 - cy)}) scale({scale}) rotate({ang})"


def hand():
    d = Doc(90, 110)
    d.add(g(glove(d), transform=place(90, 110, 205, 0.95)))
    d.save("hazards/hand.svg")


def finger_arrows():
    d = Doc(220, 90)
    fill = d.lin(HINT, 0, 0, 0.3, 1)
    left = "M8,45 L34,22 L34,34 L62,34 L62,56 L34,56 L34,68Z"
    d.add(path(left, fill=fill, stroke=OL, stroke_width=4, stroke_linejoin="round"))
    d.add(g(path(left, fill=fill, stroke=OL, stroke_width=4, stroke_linejoin="round"), transform="translate(220,0) scale(-1,1)"))
    d.add(path("M36,38 L58,38", stroke="#fffbd6", stroke_width=3, stroke_linecap="round"))
    d.add(path("M162,38 L184,38", stroke="#fffbd6", stroke_width=3, stroke_linecap="round"))
    d.add(g(glove(d), transform=place(220, 90, 0, 0.82)))
    d.save("hazards/finger_arrows.svg")


def swipe_arrow():
    """One arrow pointing right, for the swipe hint that sweeps it along the swipe."""
    d = Doc(100, 60)
    fill = d.lin(HINT, 0, 0, 0.3, 1)
    shape = "M6,19 L56,19 L56,6 L94,30 L56,54 L56,41 L6,41Z"
    d.add(path(shape, fill=fill, stroke=OL, stroke_width=4, stroke_linejoin="round"))
    d.add(path("M10,24 L54,24", stroke="#fffbd6", stroke_width=3, stroke_linecap="round", opacity=0.9))
    d.save("hazards/swipe_arrow.svg")


def build():
    for s in range(4):
        icicle(s)
    arrow()
    mushroom()
    mushroom_lock()
    stone()
    for s in range(3):
        ice_block(s)
    hand()
    finger_arrows()
    icicle_tree()
    spawn_point()
    swipe_arrow()
