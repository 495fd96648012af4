"""Snowman parts, their placeholders and the snowman's face."""
import math
import random
from common import *

# ---------- silhouettes (closed path data in each part's own canvas) ----------

def ball_d(cx=50, cy=50, r=44):
    return f"M{n(cx - r)},{n(cy)} A{n(r)},{n(r)} 0 1 1 {n(cx + r)},{n(cy)} A{n(r)},{n(r)} 0 1 1 {n(cx - r)},{n(cy)}Z"


COAL_PTS = [(14 + r * math.cos(math.radians(a)), 14 + r * math.sin(math.radians(a)))
            for a, r in [(-170, 9.6), (-128, 9.0), (-88, 9.8), (-48, 9.0), (-8, 9.8), (34, 9.0), (76, 9.6), (118, 9.2), (150, 9.5)]]


def coal_d():
    return smooth_d(COAL_PTS, True, 0.9)


def carrot_d():
    return ("M9,4.5 C24,4.5 44,9 62,12.4 Q66.5,13.5 62,15.2 "
            "C44,18.6 24,21.5 9,21.5 C4.5,21.5 4.5,4.5 9,4.5Z")


HAT_CROWN = "M27,68 L24,12 A26,5 0 0 1 76,12 L73,68 Q50,76 27,68Z"


def hat_d():
    return "M27,66.4 L24,12 A26,5 0 0 1 76,12 L73,66.4 A43,9 0 1 1 27,66.4Z"


def branch_tree():
    """Left arm in a 130x70 canvas: base at the right end, reaching up-left."""
    main = [(123, 53, 12.5), (105, 47.5, 11.4), (86, 42.5, 10.4), (67, 35.5, 9.4), (49, 29.5, 8.6), (32, 22.5, 7.9), (12, 18, 7.2)]
    up_mid = Twig([(86, 42.5, 8.2), (81, 31, 7.2), (77.5, 19.5, 6.4)])
    up_tip = Twig([(32, 22.5, 7.6), (25.5, 13, 6.8), (21, 6.5, 6.2)])
    low_tip = Twig([(49, 29.5, 7.8), (36, 36.5, 6.8), (24, 39.5, 6.2)])
    return Twig(main, [(2, up_mid), (4, low_tip), (5, up_tip)])


def branch_d():
    return poly_d(twig_outline(branch_tree()))


def mirror(children, w):
    return g(children, transform=f"translate({w},0) scale(-1,1)")


# ---------- parts ----------

def draw_ball(d, cx=50, cy=50, r=44, ow=2.8):
    s = r / 44
    clip = d.clip(circle(cx, cy, r))
    lit = d.rad([(0, "#ffffff"), (0.45, "#f7fbff"), (0.75, "#e4eefa"), (1, ("#dbe8f8", 0))], cx=0.42, cy=0.38, r=0.56)
    out = [circle(cx, cy, r, fill="#a9c5ea")]
    inner = [
        circle(cx - 7 * s, cy - 8 * s, r * 0.98, fill=lit),
        # reflected light from the snow along the shadow side
        path(f"M{n(cx + 39 * s * math.cos(math.radians(5)))},{n(cy + 39 * s * math.sin(math.radians(5)))} "
             f"A{n(39 * s)},{n(39 * s)} 0 0 1 {n(cx + 39 * s * math.cos(math.radians(105)))},{n(cy + 39 * s * math.sin(math.radians(105)))}",
             fill="none", stroke="#dff1ff", stroke_width=3 * s, stroke_linecap="round", opacity=0.7),
    ]
    # snow texture: soft dimples on the shadow side
    for x, y, rr in [(62, 64, 3.2), (71, 52, 2.4), (52, 75, 2.6), (40, 66, 2.0), (74, 68, 1.8), (30, 56, 1.6)]:
        inner.append(ellipse(cx + (x - 50) * s, cy + (y - 50) * s, rr * s, rr * 0.7 * s, fill="#93b2dc", opacity=0.4))
    out.append(g(inner, clip_path=clip))
    out += [
        ellipse(cx - 14 * s, cy - 19 * s, 11 * s, 6.5 * s, fill="#ffffff", opacity=0.95,
                transform=f"rotate(-35 {n(cx - 14 * s)} {n(cy - 19 * s)})"),
        circle(cx - 2 * s, cy - 28 * s, 2.2 * s, fill="#ffffff"),
    ]
    for x, y, rr in [(22, 50, 1.6), (64, 26, 1.3), (58, 44, 1.1), (36, 74, 1.2)]:
        out.append(circle(cx + (x - 50) * s, cy + (y - 50) * s, rr * s, fill="#ffffff", opacity=0.9))
    out.append(sparkle4(cx + 18 * s, cy - 22 * s, 5 * s, "#ffffff"))
    out.append(circle(cx, cy, r, fill="none", stroke=OL, stroke_width=ow))
    return out


def sparkle4(x, y, r, col, op=1):
    k = r * 0.22
    d = (f"M{n(x)},{n(y - r)} Q{n(x + k)},{n(y - k)} {n(x + r)},{n(y)} Q{n(x + k)},{n(y + k)} {n(x)},{n(y + r)} "
         f"Q{n(x - k)},{n(y + k)} {n(x - r)},{n(y)} Q{n(x - k)},{n(y - k)} {n(x)},{n(y - r)}Z")
    return path(d, fill=col, opacity=op)


def draw_coal(d, ow=3):
    fill = d.rad([(0, "#5a6478"), (0.55, "#2c323f"), (1, "#14171f")], cx=0.36, cy=0.32, r=0.75)
    clip = d.clip(path(coal_d()))
    facets = g([
        path("M6,12 L11,7 L16,10 L12,15Z", fill="#48526a", opacity=0.7),
        path("M16,10 L21,8 L22.5,14 L17,16Z", fill="#3a4356", opacity=0.7),
        path("M12,15 L17,16 L15,22 L9,20Z", fill="#1a1e27", opacity=0.6),
    ], clip_path=clip)
    return [
        path(coal_d(), fill=fill),
        facets,
        path("M7.5,11 Q9.5,6.8 14,6.6", fill="none", stroke="#a9c2ef", stroke_width=2.2, stroke_linecap="round", opacity=0.9),
        circle(17.2, 8.6, 1.3, fill="#ffffff", opacity=0.95),
        circle(9, 17.5, 0.8, fill="#9fb6e0", opacity=0.7),
        path(coal_d(), fill="none", stroke=OL, stroke_width=ow, stroke_linejoin="round"),
    ]


def draw_carrot(d, ow=3):
    body = d.lin([(0, "#ffb04a"), (0.45, "#f7861c"), (1, "#d8600e")], 0, 0, 0, 1)
    clip = d.clip(path(carrot_d()))
    grooves = []
    for x, h, c in [(19, 7, 1), (27, 5, -1), (35, 6, 1), (43, 4.5, -1), (51, 3.5, 1)]:
        top = 4.5 + (x - 9) * 0.14
        bot = 21.5 - (x - 9) * 0.11
        if c > 0:
            grooves.append(path(f"M{x},{n(top + 1)} q2,{n(h / 2)} 0,{n(h)}", fill="none", stroke="#b8500c", stroke_width=1.6, stroke_linecap="round"))
        else:
            grooves.append(path(f"M{x},{n(bot - 1)} q2,{n(-h / 2)} 0,{n(-h)}", fill="none", stroke="#b8500c", stroke_width=1.6, stroke_linecap="round"))
    return [
        path(carrot_d(), fill=body),
        g(grooves + [path("M12,8.6 C26,8.6 42,11 56,12.6", fill="none", stroke="#ffd29a", stroke_width=2, stroke_linecap="round", opacity=0.8)], clip_path=clip),
        ellipse(9, 13, 3.4, 8.2, fill="#ffc27c", stroke="#e07818", stroke_width=1.4),
        ellipse(9, 13, 1.5, 4.2, fill="#ffd9a6"),
        path(carrot_d(), fill="none", stroke=OL, stroke_width=ow, stroke_linejoin="round"),
    ]


def draw_hat(d, ow=OW):
    brim = d.lin([(0, "#3b4150"), (0.5, "#22262f"), (1, "#121419")], 0, 0, 0, 1)
    crown = d.lin([(0, "#3a4050"), (0.22, "#4d5568"), (0.45, "#262a34"), (1, "#111317")], 0, 0, 1, 0)
    band = d.lin([(0, "#ff6b5e"), (0.4, "#e23b3b"), (1, "#a81f2a")], 0, 0, 0, 1)
    cclip = d.clip(path(HAT_CROWN))
    return [
        ellipse(50, 74, 43, 9, fill=brim),
        path("M13,71 Q30,65.5 50,65.5", fill="none", stroke="#6a7388", stroke_width=2.2, stroke_linecap="round", opacity=0.8),
        path(HAT_CROWN, fill=crown),
        g([
            path("M20,53 Q50,61 80,53 L80,66 Q50,75 20,66Z", fill=band),
            path("M20,54.5 Q50,62.5 80,54.5", fill="none", stroke="#ff9a8c", stroke_width=1.8, opacity=0.9),
            rect(30, 17, 5.5, 32, 2.75, fill="#ffffff", opacity=0.16),
        ], clip_path=cclip),
        path(HAT_CROWN, fill="none", stroke=OL, stroke_width=ow * 0.6, stroke_linejoin="round"),
        ellipse(50, 12, 26, 5, fill="#3d4456", stroke=OL, stroke_width=ow * 0.6),
        path("M30,11 Q40,8.2 52,8.3", fill="none", stroke="#7d879e", stroke_width=1.6, stroke_linecap="round"),
        path(hat_d(), fill="none", stroke=OL, stroke_width=ow, stroke_linejoin="round"),
    ]


def draw_branch(d, ow=3):
    tree = branch_tree()
    od = branch_d()
    fill = d.lin([(0, "#b07a4c"), (0.5, "#8a5a34"), (1, "#5e3b22")], 0, 0, 0.25, 1)
    clip = d.clip(path(od))
    lines = []
    main = tree.pts
    hl = [(x, y - w * 0.22) for x, y, w in main[:-1]]
    lines.append(path(smooth_d(hl, False), fill="none", stroke="#d29c68", stroke_width=2, stroke_linecap="round", opacity=0.75))
    lines.append(path("M98,49.5 q4,-1.5 7,0.5", fill="none", stroke="#4e311c", stroke_width=1.5, stroke_linecap="round"))
    lines.append(path("M58,35 q3,-1 6,0.5", fill="none", stroke="#4e311c", stroke_width=1.4, stroke_linecap="round"))
    lines.append(ellipse(112, 51.5, 2.2, 1.6, fill="#4e311c", opacity=0.8))
    return [
        path(od, fill=fill),
        g(lines, clip_path=clip),
        path(od, fill="none", stroke=OL, stroke_width=ow, stroke_linejoin="round"),
    ]


def draw_lock(d, ow=3):
    gold = d.lin([(0, "#ffe27a"), (0.5, "#f6b92b"), (1, "#d98a12")], 0, 0, 0, 1)
    steel = "#b9c3d2"
    arc = "M12.5,23 L12.5,17 A7.5,7.5 0 0 1 27.5,17 L27.5,23"
    return [
        path(arc, fill="none", stroke=OL, stroke_width=6 + 2 * ow, stroke_linecap="round"),
        path(arc, fill="none", stroke=steel, stroke_width=6, stroke_linecap="round"),
        path("M11.5,19 L11.5,16.5 A8.5,8.5 0 0 1 17,9.5", fill="none", stroke="#eef3fa", stroke_width=1.8, stroke_linecap="round"),
        rect(5, 21, 30, 22, 6, fill=gold, stroke=OL, stroke_width=ow),
        rect(9, 24, 12, 4, 2, fill="#fff4c2", opacity=0.8),
        circle(20, 31, 3.6, fill="#5a3b12"),
        path("M20,32 L20,37.5", stroke="#5a3b12", stroke_width=3.4, stroke_linecap="round"),
    ]


def draw_drag_blocker(d):
    c = 30
    arms = []
    for k in range(6):
        a = k * 60 - 90
        arm = [line(c, c, c + 19 * math.cos(math.radians(a)), c + 19 * math.sin(math.radians(a)))]
        for t, L in [(0.5, 6), (0.78, 4.5)]:
            bx, by = c + 19 * t * math.cos(math.radians(a)), c + 19 * t * math.sin(math.radians(a))
            for s in (-1, 1):
                arm.append(line(bx, by, bx + L * math.cos(math.radians(a + 45 * s)), by + L * math.sin(math.radians(a + 45 * s))))
        arms += arm
    hexa = [(c + 25 * math.cos(math.radians(k * 60 - 90)), c + 25 * math.sin(math.radians(k * 60 - 90))) for k in range(6)]
    return [
        path(poly_d(hexa), fill="#d9f0ff", fill_opacity=0.35, stroke="#ffffff", stroke_opacity=0.75, stroke_width=3, stroke_linejoin="round"),
        g(arms, stroke=OL, stroke_width=5.5, stroke_linecap="round", stroke_opacity=0.35),
        g(arms, stroke="#ffffff", stroke_width=2.8, stroke_linecap="round", stroke_opacity=0.9),
        circle(c, c, 3.6, fill="#ffffff", opacity=0.9),
    ]


PARTS = {
    # name: (w, h, silhouette, dash, width)
    "ball": (100, 100, ball_d(), "10 7", 4),
    "coal": (28, 28, coal_d(), "4.5 3.5", 2.6),
    "carrot": (70, 26, carrot_d(), "6 4", 2.8),
    "hat": (100, 90, hat_d(), "9 6", 4),
    "branch_left": (130, 70, branch_d(), "7 5", 3.2),
    "branch_right": (130, 70, None, "7 5", 3.2),
}


def placeholders():
    for name, (w, h, sil, dash, sw) in PARTS.items():
        flip = sil is None
        sil = sil or branch_d()

        def wrap(items, W=w):
            return [mirror(items, W)] if flip else items

        ph = Doc(w, h)
        ph.add(wrap([
            # a soft blue band under the white dashes, so the slot reads on snow as well as on the sky
            path(sil, fill="none", stroke="#46689c", stroke_opacity=0.55, stroke_width=sw + 3.5, stroke_linejoin="round"),
            path(sil, fill="none", stroke="#f4fbff", stroke_width=sw, stroke_dasharray=dash,
                 stroke_linecap="round", stroke_linejoin="round"),
        ]))
        ph.save(f"placeholders/ph_{name}.svg")

        fl = Doc(w, h)
        fl.add(wrap([path(sil, fill="#ffffff", fill_opacity=0.32)]))
        fl.save(f"placeholders/fill_{name}.svg")

        m = 20
        gl = Doc(w + 2 * m, h + 2 * m)
        small = min(w, h) < 40
        blur = gl.blur(3.5 if small else 5.5)
        halo = [g([
            path(sil, fill="#fff4c4", fill_opacity=0.45),
            path(sil, fill="none", stroke="#fff0b0", stroke_width=7 if small else 11, stroke_linejoin="round", stroke_opacity=0.95),
        ], filter=blur)]
        inner = wrap(halo)
        gl.add(g(inner, transform=f"translate({m},{m})"))
        gl.save(f"placeholders/glow_{name}.svg")


def eye(d, stage):
    c = 15
    out = []
    if stage == 0:
        out.append(path("M6.5,15.5 Q15,20 23.5,15.5", fill="none", stroke=OL, stroke_width=5.5, stroke_linecap="round"))
        out.append(path("M6.5,15.5 Q15,20 23.5,15.5", fill="none", stroke="#1a1e27", stroke_width=2.6, stroke_linecap="round"))
        return out
    ry = {1: 3.6, 2: 6.8, 3: 10}[stage]
    rx = {1: 9.5, 2: 10, 3: 10}[stage]
    fill = d.rad([(0, "#566078"), (0.6, "#262b37"), (1, "#12151c")], cx=0.38, cy=0.3, r=0.75)
    out.append(ellipse(c, c, rx, ry, fill=fill, stroke=OL, stroke_width=3))
    if stage >= 2:
        out.append(ellipse(c - rx * 0.35, c - ry * 0.4, rx * 0.28, ry * 0.26, fill="#ffffff"))
    if stage == 3:
        out.append(circle(c + 4, c + 4.5, 1.4, fill="#ffffff", opacity=0.8))
        out.append(path("M7.8,12 Q9.5,7.5 14,6.7", fill="none", stroke="#a9c2ef", stroke_width=1.4, stroke_linecap="round", opacity=0.7))
    return out


def smile(d):
    out = []
    fill = d.rad([(0, "#5a6478"), (0.6, "#282d39"), (1, "#12151c")], cx=0.36, cy=0.3, r=0.75)
    pts = []
    for i in range(6):
        t = i / 5
        a = math.radians(128 - 76 * t)
        x = 40 + 50 * math.cos(a)
        y = -26 + 50 * math.sin(a)
        pts.append((x, y, 4.6 if i in (0, 5) else 5.2))
    for x, y, r in pts:
        out.append(circle(x, y, r, fill=fill, stroke=OL, stroke_width=2.4))
        out.append(circle(x - r * 0.35, y - r * 0.38, r * 0.28, fill="#c8d6f2", opacity=0.9))
    return out


def build():
    for name, fn in [("ball", draw_ball), ("coal", draw_coal), ("carrot", draw_carrot), ("hat", draw_hat),
                     ("lock", draw_lock), ("drag_blocker", draw_drag_blocker)]:
        w, h = {"ball": (100, 100), "coal": (28, 28), "carrot": (70, 26), "hat": (100, 90),
                "lock": (40, 48), "drag_blocker": (60, 60)}[name]
        d = Doc(w, h)
        d.add(fn(d))
        d.save(f"parts/{name}.svg")
    d = Doc(130, 70)
    d.add(draw_branch(d))
    d.save("parts/branch_left.svg")
    d = Doc(130, 70)
    d.add(mirror(draw_branch(d), 130))
    d.save("parts/branch_right.svg")

    # The full-size ring's inner edge (its dark band's) lies on the full ball's outer edge (r 44 + half the
    # 2.8 outline), so the ring only looks filled once the ball is full; a ball a few percent short shows a gap.
    for suffix, k, canvas in [("", 1.0, 110), ("_70", 1 / 0.7, 160), ("_90", 1 / 0.9, 124)]:
        r = 49.5 * k
        c = canvas / 2
        dash = 2 * math.pi * r / 16
        d = Doc(canvas, canvas)
        d.add(circle(c, c, n(r), fill="none", stroke=OL, stroke_opacity=0.3, stroke_width=8))
        d.add(circle(c, c, n(r), fill="none", stroke="#e6fbff", stroke_width=5, stroke_dasharray=f"{n(dash * 2 / 3)} {n(dash / 3)}",
                     stroke_linecap="round"))
        d.save(f"parts/ball_max_size{suffix}.svg")
        if not suffix:
            continue
        # the same ring once the ball is full: solid and warm, with a soft halo, so nobody takes a nearly full ball for a full one
        d = Doc(canvas, canvas)
        band = d.lin([(0, "#fff1a8"), (0.5, "#ffc83d"), (1, "#f29a12")], 0, 0, 0, 1)
        d.add(circle(c, c, n(r), fill="none", stroke="#ffe08a", stroke_opacity=0.45, stroke_width=13))
        d.add(circle(c, c, n(r), fill="none", stroke=OL, stroke_width=8.5))
        d.add(circle(c, c, n(r), fill="none", stroke=band, stroke_width=5))
        a0, a1 = math.radians(200), math.radians(250)
        d.add(path(f"M{n(c + r * math.cos(a0))},{n(c + r * math.sin(a0))} A{n(r)},{n(r)} 0 0 1 {n(c + r * math.cos(a1))},{n(c + r * math.sin(a1))}",
                   fill="none", stroke="#fffbe6", stroke_width=2, stroke_linecap="round", opacity=0.9))
        d.save(f"parts/ball_full_ring{suffix}.svg")

    placeholders()

    for s in range(4):
        d = Doc(30, 30)
        d.add(eye(d, s))
        d.save(f"snowman/eye_{s}.svg")
        if s == 3:
            d.save("snowman/eye_open.svg")
    d = Doc(80, 36)
    d.add(smile(d))
    d.save("snowman/smile.svg")
