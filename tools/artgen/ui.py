"""Panels, buttons, controls, the menu snowman, the logo flake and the icon set."""
import math
from common import *
import parts
from fx import star_shape, GOLD

BUTTONS = {
    "button": ("#66b3ff", "#2f7de6", "#1d4f9e"),
    "button_green": ("#7fe07a", "#38a94b", "#21773a"),
    "button_orange": ("#ffc061", "#f6861f", "#b3560f"),
}


def panels():
    d = Doc(800, 600)
    fill = d.lin([(0, ("#f7fbff", 0.94)), (1, ("#d9e9fa", 0.9))], 0, 0, 0, 1)
    gloss = d.lin([(0, ("#ffffff", 0.55)), (1, ("#ffffff", 0))], 0, 0, 0, 1)
    d.add(rect(6, 6, 788, 588, 36, fill=fill, stroke=OL, stroke_width=4, stroke_opacity=0.45))
    d.add(rect(10, 10, 780, 580, 32, fill="none", stroke="#ffffff", stroke_width=4, stroke_opacity=0.95))
    d.add(rect(16, 16, 768, 110, 28, fill=gloss))
    d.add(rect(20, 20, 760, 560, 26, fill="none", stroke="#ffffff", stroke_width=2, stroke_opacity=0.5))
    d.save("ui/panel.svg")

    d = Doc(800, 600)
    fill = d.lin([(0, ("#24314f", 0.84)), (1, ("#141c31", 0.88))], 0, 0, 0, 1)
    gloss = d.lin([(0, ("#ffffff", 0.12)), (1, ("#ffffff", 0))], 0, 0, 0, 1)
    d.add(rect(6, 6, 788, 588, 36, fill=fill, stroke="#0b1120", stroke_width=4, stroke_opacity=0.6))
    d.add(rect(10, 10, 780, 580, 32, fill="none", stroke="#a9c4ec", stroke_width=3, stroke_opacity=0.45))
    d.add(rect(16, 16, 768, 110, 28, fill=gloss))
    d.save("ui/panel_dark.svg")

    d = Doc(16, 16)
    d.add(rect(0, 0, 16, 16, fill="#0d1424", fill_opacity=0.55))
    d.save("ui/dim.svg")


def raised(d, shape_fn, top, mid, edge, depth=8, ow=4, gloss_fn=None):
    """A face over a darker bottom edge with one outline round both."""
    face = d.lin([(0, top), (1, mid)], 0, 0, 0, 1)
    out = [shape_fn(0, depth, fill=OL, stroke=OL, stroke_width=2 * ow),
           shape_fn(0, 0, fill=OL, stroke=OL, stroke_width=2 * ow),
           shape_fn(0, depth, fill=edge),
           shape_fn(0, 0, fill=face)]
    if gloss_fn:
        out.append(gloss_fn(d))
    return out


def buttons():
    for name, (top, mid, edge) in BUTTONS.items():
        d = Doc(400, 120)
        gl = d.lin([(0, ("#ffffff", 0.6)), (1, ("#ffffff", 0.08))], 0, 0, 0, 1)
        d.add(raised(d, lambda dx, dy, **k: rect(8 + dx, 8 + dy, 384, 96, 44, **k), top, mid, edge,
                     gloss_fn=lambda _: rect(30, 14, 340, 38, 19, fill=gl)))
        d.add(circle(48, 30, 4, fill="#ffffff", opacity=0.8))
        d.save(f"ui/{name}.svg")

    d = Doc(120, 120)
    top, mid, edge = BUTTONS["button"]
    gl = d.lin([(0, ("#ffffff", 0.6)), (1, ("#ffffff", 0.05))], 0, 0, 0, 1)
    d.add(raised(d, lambda dx, dy, **k: circle(60 + dx, 56 + dy, 48, **k), top, mid, edge,
                 gloss_fn=lambda _: ellipse(60, 32, 32, 17, fill=gl)))
    d.save("ui/button_round.svg")

    d = Doc(140, 140)
    gl = d.lin([(0, ("#ffffff", 0.8)), (1, ("#ffffff", 0))], 0, 0, 0, 1)
    d.add(raised(d, lambda dx, dy, **k: rect(10 + dx, 8 + dy, 120, 114, 28, **k), "#ffffff", "#d5e7fa", "#7ea6d8",
                 depth=9, gloss_fn=lambda _: rect(22, 14, 96, 34, 16, fill=gl)))
    d.add(path("M24,104 Q22,92 30,88", fill="none", stroke="#ffffff", stroke_width=3, stroke_linecap="round", opacity=0.9))
    d.save("ui/button_level.svg")

    # the ring round the level tile to play next: the tile's face (button_level) with 20 px more on every side
    d = Doc(180, 180)
    for grow, width, opacity in ((16, 10, 0.12), (10, 8, 0.22), (5, 6, 0.4)):
        d.add(rect(30 - grow, 28 - grow, 120 + 2 * grow, 123 + 2 * grow, 28 + grow, fill="none", stroke="#ffe27a",
                   stroke_width=width, stroke_opacity=opacity))
    d.add(rect(27, 25, 126, 129, 31, fill="none", stroke="#a8560c", stroke_width=9))
    d.add(rect(27, 25, 126, 129, 31, fill="none", stroke="#ffd23c", stroke_width=5))
    d.add(path("M40,60 Q42,38 64,36", fill="none", stroke="#fff6c2", stroke_width=2.5, stroke_linecap="round"))
    d.save("ui/tile_glow.svg")


def controls():
    for on in (False, True):
        d = Doc(120, 64)
        track = d.lin([(0, "#5fd067" if on else "#a7b4c8"), (1, "#3aa84b" if on else "#c6d0de")], 0, 0, 0, 1)
        d.add(rect(6, 8, 108, 48, 24, fill=track, stroke=OL, stroke_width=4))
        d.add(rect(14, 12, 92, 8, 4, fill="#000000" if not on else "#ffffff", opacity=0.1 if not on else 0.25))
        kx = 88 if on else 32
        knob = d.rad([(0, "#ffffff"), (0.7, "#f2f6fb"), (1, "#d3dde9")], cx=0.4, cy=0.35, r=0.7)
        d.add(circle(kx, 35, 19, fill=OL, opacity=0.25))
        d.add(circle(kx, 32, 19, fill=knob, stroke=OL, stroke_width=4))
        d.add(path(f"M{kx - 9},{26} A10,10 0 0 1 {kx - 2},{20}", fill="none", stroke="#ffffff", stroke_width=3, stroke_linecap="round"))
        d.save(f"ui/toggle_{'on' if on else 'off'}.svg")

    box = lambda d: d.lin([(0, "#dde7f3"), (0.3, "#ffffff"), (1, "#eef4fb")], 0, 0, 0, 1)
    d = Doc(64, 64)
    d.add(rect(8, 8, 48, 48, 12, fill=box(d), stroke=OL, stroke_width=4))
    d.save("ui/check_box.svg")
    d = Doc(64, 64)
    tick = "M17,34 L28,45 L48,19"
    d.add(path(tick, fill="none", stroke=OL, stroke_width=15, stroke_linecap="round", stroke_linejoin="round"))
    d.add(path(tick, fill="none", stroke="#48c257", stroke_width=7.5, stroke_linecap="round", stroke_linejoin="round"))
    d.add(path("M29,42 L46,20", fill="none", stroke="#b8f5a8", stroke_width=2, stroke_linecap="round"))
    d.save("ui/check_mark.svg")
    for on in (False, True):
        d = Doc(64, 64)
        d.add(circle(32, 32, 23, fill=box(d), stroke=OL, stroke_width=4))
        if on:
            dot = d.rad([(0, "#8fd0ff"), (0.6, "#2f7de6"), (1, "#1d4f9e")], cx=0.38, cy=0.32, r=0.75)
            d.add(circle(32, 32, 12, fill=dot, stroke=OL, stroke_width=2.5))
            d.add(circle(28, 28, 3.2, fill="#ffffff", opacity=0.85))
        d.save(f"ui/radio_{'on' if on else 'off'}.svg")


def bars():
    d = Doc(600, 40)
    d.add(rect(4, 4, 592, 32, 16, fill="#1d2a45", fill_opacity=0.45, stroke=OL, stroke_width=4))
    d.add(rect(12, 9, 576, 5, 2.5, fill="#000000", opacity=0.15))
    d.save("ui/bar_bg.svg")
    d = Doc(600, 40)
    fill = d.lin([(0, "#9ff0ff"), (0.5, "#3cc4f2"), (1, "#1f94d8")], 0, 0, 0, 1)
    d.add(rect(8, 8, 584, 24, 12, fill=fill))
    d.add(rect(14, 11, 572, 7, 3.5, fill="#ffffff", opacity=0.5))
    d.save("ui/bar_fill.svg")


def title_snowman():
    d = Doc(300, 360)
    ow = 4.5
    out = []
    # snow drift it stands in
    out.append(path("M28,344 Q40,318 90,322 Q150,306 210,322 Q262,318 272,344 Q150,356 28,344Z",
                    fill="#f4f9ff", stroke="#8aa6cf", stroke_width=3.5, stroke_linejoin="round"))
    # arms behind the middle ball: the left one waves
    out.append(g(parts.draw_branch(d, ow=3.2), transform="translate(112,172) rotate(24) scale(0.82) translate(-123,-53)"))
    out.append(g(parts.mirror(parts.draw_branch(d, ow=3.2), 130), transform="translate(188,176) rotate(4) scale(0.82) translate(-7,-53)"))
    out += parts.draw_ball(d, 150, 276, 64, ow=ow)
    out += parts.draw_ball(d, 150, 184, 50, ow=ow)
    for y in (172, 198):
        out.append(g(parts.draw_coal(d), transform=f"translate({150 - 11},{y - 11}) scale(0.8)"))
    out += parts.draw_ball(d, 150, 110, 38, ow=ow)
    # scarf
    red = d.lin([(0, "#ff6a5a"), (1, "#c92e33")], 0, 0, 0, 1)
    tail = g([path("M166,140 L184,192 Q186,198 180,199 L166,201 Q160,201 160,195 L152,146Z", fill=red, stroke=OL, stroke_width=ow, stroke_linejoin="round"),
              path("M160,158 L174,154 M164,172 L178,168 M168,186 L182,182", stroke="#ffffff", stroke_width=5),
              path("M163,201 L162,208 M169,200 L169,207 M175,199 L176,206", stroke=OL, stroke_width=3, stroke_linecap="round")],
             transform="translate(300,0) scale(-1,1) translate(16,0)")
    out.append(tail)
    out.append(path("M112,136 Q150,156 190,136 L192,150 Q150,170 110,150Z", fill=red, stroke=OL, stroke_width=ow, stroke_linejoin="round"))
    out.append(path("M132,146 L136,160 M168,146 L164,160", stroke="#ffffff", stroke_width=5))
    # face
    for x in (137, 163):
        out.append(g(parts.eye(d, 3), transform=f"translate({x - 12},{97 - 12}) scale(0.8)"))
    out.append(g(parts.draw_carrot(d), transform="translate(151,112) rotate(6) scale(0.85) translate(-9,-13)"))
    out.append(g(parts.smile(d), transform="translate(150,129) scale(0.5) translate(-40,-18)"))
    out.append(g(parts.draw_hat(d), transform="translate(150,54) rotate(-10) scale(0.8) translate(-50,-45)"))
    d.add(out)
    d.save("ui/title_snowman.svg")


def app_icon():
    """The window's icon: a snowman's head and body on a rounded winter-sky tile, read at 16 to 256 pixels."""
    d = Doc(256, 256)
    ow = 6
    sky = d.lin([(0, "#7cc4f4"), (1, "#2f7fd0")], 0, 0, 0, 1)
    out = [rect(8, 8, 240, 240, 52, fill=sky, stroke=OL, stroke_width=8),
           path("M16,206 Q70,180 128,190 Q190,178 240,204 L240,200 L240,226 Q240,240 200,240 L56,240 Q16,240 16,226Z", fill="#f4f9ff")]
    out += parts.draw_ball(d, 128, 178, 62, ow=ow)
    out += parts.draw_ball(d, 128, 96, 46, ow=ow)
    for x in (112, 144):
        out.append(g(parts.eye(d, 3), transform=f"translate({x - 14},{86 - 14}) scale(1.0)"))
    out.append(g(parts.draw_carrot(d), transform="translate(129,106) rotate(6) scale(1.1) translate(-9,-13)"))
    out.append(g(parts.draw_hat(d), transform="translate(128,42) rotate(-10) scale(0.95) translate(-50,-45)"))
    d.add(out)
    d.save("ui/app_icon.svg")


def logo_flake():
    d = Doc(120, 120)
    c = 60
    segs = []
    for k in range(6):
        a = math.radians(k * 60 - 90)
        ux, uy = math.cos(a), math.sin(a)
        segs.append(line(c + 10 * ux, c + 10 * uy, c + 46 * ux, c + 46 * uy))
        for t, L in [(24, 13), (36, 9)]:
            bx, by = c + t * ux, c + t * uy
            for s in (-1, 1):
                b = a + s * math.radians(55)
                segs.append(line(bx, by, bx + L * math.cos(b), by + L * math.sin(b)))
    hexa = [(c + 13 * math.cos(math.radians(k * 60 - 90)), c + 13 * math.sin(math.radians(k * 60 - 90))) for k in range(6)]
    ice = d.lin([(0, "#ffffff"), (1, "#9fdcff")], 0, 0, 1, 1)
    d.add(g(segs, stroke=OL, stroke_width=13, stroke_linecap="round"))
    d.add(path(poly_d(hexa), fill=OL, stroke=OL, stroke_width=9, stroke_linejoin="round"))
    d.add(g(segs, stroke="#bfe9ff", stroke_width=6.5, stroke_linecap="round"))
    d.add(path(poly_d(hexa), fill=ice, stroke="#bfe9ff", stroke_width=3, stroke_linejoin="round"))
    d.add(g(segs, stroke="#ffffff", stroke_width=2.2, stroke_linecap="round", opacity=0.9))
    d.add(circle(c - 3, c - 3, 3, fill="#ffffff"))
    d.save("ui/logo_flake.svg")


# ---------------- icons: white shapes with a dark outline and a soft shadow ----------------

IOW = 4.5


def F(elem, r=0):
    """A filled shape; r > 0 rounds its corners by that stroke width."""
    return ("fill", elem, r)


def S(elem, w):
    """A stroked line of width w."""
    return ("stroke", elem, w)


def H(elem):
    """A hole or detail drawn in the outline colour on top."""
    return ("hole", elem, 0)


def icon(name, shapes, colour="#ffffff", fill_override=None):
    d = Doc(96, 96)

    def layer(col, extra):
        out = []
        for kind, elem, w in shapes:
            if kind == "fill":
                out.append(elem(fill=col, stroke=col, stroke_width=(w + extra) if (w + extra) else None, stroke_linejoin="round"))
            elif kind == "stroke":
                out.append(elem(fill="none", stroke=col, stroke_width=w + extra, stroke_linecap="round", stroke_linejoin="round"))
        return out
    d.add(g(layer(OL, 2 * IOW), transform="translate(0,3)", opacity=0.3))
    d.add(g(layer(OL, 2 * IOW)))
    d.add(g(layer(fill_override(d) if fill_override else colour, 0)))
    d.add([elem(fill=OL) for kind, elem, _ in shapes if kind == "hole"])
    d.add([elem(fill="#ff8a1f", stroke=OL, stroke_width=1.5, stroke_linejoin="round") for kind, elem, _ in shapes if kind == "nose"])
    d.save(f"ui/icons/{name}.svg")


def P(dd):
    return lambda **k: path(dd, **k)


def C(x, y, r):
    return lambda **k: circle(x, y, r, **k)


def R(x, y, w, h, rx=0):
    return lambda **k: rect(x, y, w, h, rx, **k)


def gear_d(cx, cy, ro, ri, teeth=8):
    pts = []
    for i in range(teeth):
        a = 2 * math.pi * i / teeth
        half = math.pi / teeth
        for da, r in [(-half * 0.95, ri), (-half * 0.45, ro), (half * 0.45, ro), (half * 0.95, ri)]:
            pts.append((cx + r * math.cos(a + da), cy + r * math.sin(a + da)))
    return poly_d(pts)


def icons():
    icon("play", [F(P("M36,24 L72,48 L36,72Z"), 8)])
    icon("pause", [F(R(26, 22, 16, 52, 6)), F(R(54, 22, 16, 52, 6))])
    a0, a1, r = math.radians(-50), math.radians(220), 23
    arc = f"M{n(48 + r * math.cos(a0))},{n(50 + r * math.sin(a0))} A{r},{r} 0 1 1 {n(48 + r * math.cos(a1))},{n(50 + r * math.sin(a1))}"
    icon("reload", [S(P(arc), 10), F(P("M58,16 L76,30 L56,40Z"), 4)])
    icon("home", [F(P("M48,18 L80,46 L70,46 L70,76 L26,76 L26,46 L16,46Z"), 6), H(R(42, 56, 12, 20, 3))])
    icon("settings", [F(P(gear_d(48, 48, 32, 24, 8)), 3), H(C(48, 48, 10))])
    icon("next", [F(P("M24,26 L56,48 L24,70Z"), 7), F(R(60, 24, 12, 48, 5))])
    icon("back", [S(P("M74,48 L34,48"), 13), F(P("M20,48 L44,26 L44,70Z"), 6)])
    icon("music", [F(lambda **k: ellipse(32, 66, 11, 8.5, transform="rotate(-20 32 66)", **k)),
                   F(lambda **k: ellipse(66, 60, 11, 8.5, transform="rotate(-20 66 60)", **k)),
                   S(P("M41,64 L41,28 L75,20 L75,58"), 6), F(P("M41,28 L75,20 L75,31 L41,39Z"), 3)])
    icon("sound", [F(P("M16,38 L30,38 L48,22 L48,74 L30,58 L16,58Z"), 5),
                   S(P("M60,36 Q68,48 60,60"), 7), S(P("M70,26 Q84,48 70,70"), 7)])
    d = Doc(96, 96)
    d.add(path("M22,22 L74,74", stroke=OL, stroke_width=20, stroke_linecap="round", opacity=0.3, transform="translate(0,3)"))
    d.add(path("M22,22 L74,74", stroke=OL, stroke_width=20, stroke_linecap="round"))
    d.add(path("M22,22 L74,74", stroke="#ee4538", stroke_width=11, stroke_linecap="round"))
    d.add(path("M25,23 L45,43", stroke="#ff9a8c", stroke_width=3, stroke_linecap="round"))
    d.save("ui/icons/off.svg")
    icon("lock", [S(P("M34,46 L34,36 A14,14 0 0 1 62,36 L62,46"), 9), F(R(22, 42, 52, 38, 10)),
                  H(C(48, 57, 6)), H(R(45, 58, 6, 12, 3))])
    star = star_pts(48, 51, 36, 16)

    def star_fill(d):
        return d.lin(GOLD, 0.2, 0, 0.8, 1)
    icon("star", [F(P(poly_d(star)), 6)], fill_override=star_fill)
    icon("star_empty", [F(P(poly_d(star)), 6)], colour="#aebbd0")
    icon("trophy", [S(P("M30,30 Q14,30 16,44 Q18,56 34,58"), 6), S(P("M66,30 Q82,30 80,44 Q78,56 62,58"), 6),
                    F(P("M26,20 L70,20 L70,40 Q70,62 48,64 Q26,62 26,40Z"), 4),
                    F(R(42, 62, 12, 12)), F(R(28, 72, 40, 10, 4))])
    icon("share", [S(P("M66,26 L30,48 L66,70"), 6), F(C(66, 26, 11)), F(C(30, 48, 11)), F(C(66, 70, 11))])
    icon("rate", [F(P("M48,78 C26,62 14,50 16,36 C18,22 36,16 48,32 C60,16 78,22 80,36 C82,50 70,62 48,78Z"), 4)])
    icon("more", [F(R(22, 22, 22, 22, 6)), F(R(52, 22, 22, 22, 6)), F(R(22, 52, 22, 22, 6)), F(R(52, 52, 22, 22, 6))])
    icon("close", [S(P("M28,28 L68,68 M68,28 L28,68"), 14)])
    icon("hint", [F(P("M48,12 C66,12 76,26 76,40 C76,52 68,58 64,66 L32,66 C28,58 20,52 20,40 C20,26 30,12 48,12Z"), 4),
                  F(R(34, 70, 28, 8, 3)), F(R(38, 80, 20, 6, 3)),
                  # the glowing filament, drawn as a line in the outline colour
                  H(lambda **_: path("M38,52 L43,42 L48,52 L53,42 L58,52", fill="none", stroke=OL, stroke_width=3.5,
                                     stroke_linecap="round", stroke_linejoin="round")),
                  H(lambda **_: path("M34,30 Q38,22 46,20", fill="none", stroke="#ffffff", stroke_width=4, stroke_linecap="round"))],
         colour="#ffe27a")
    icon("clock", [S(C(48, 50, 28), 9), S(P("M48,50 L48,34 M48,50 L60,56"), 7), F(R(42, 12, 12, 8, 3))])
    icon("skull", [F(P("M48,16 C68,16 78,30 78,44 C78,56 70,60 68,62 L68,74 Q68,80 62,80 L34,80 Q28,80 28,74 "
                       "L28,62 C26,60 18,56 18,44 C18,30 28,16 48,16Z"), 3),
                   H(lambda **k: ellipse(36, 46, 8, 9, **k)), H(lambda **k: ellipse(60, 46, 8, 9, **k)),
                   H(P("M48,56 L43,64 L53,64Z")), H(R(40, 70, 3, 10)), H(R(53, 70, 3, 10))])
    icon("snowman", [F(C(48, 64, 20)), F(C(48, 34, 14)),
                     H(R(37, 8, 22, 14, 3)), H(R(31, 19, 34, 5, 2.5)),
                     H(C(43, 33, 2.6)), H(C(53, 33, 2.6)), H(C(48, 58, 2.6)), H(C(48, 68, 2.6)),
                     ("nose", P("M48,37 L60,39.5 L48,42Z"), 0)])


def hint_panel():
    """The hint line's frosted pill, drawn at its size (760 x 66) so its round ends stay round."""
    d = Doc(760, 66)
    fill = d.lin([(0, ("#f7fbff", 0.96)), (1, ("#dcebfb", 0.93))], 0, 0, 0, 1)
    gloss = d.lin([(0, ("#ffffff", 0.6)), (1, ("#ffffff", 0))], 0, 0, 0, 1)
    d.add(rect(3, 3, 754, 60, 30, fill=fill, stroke=OL, stroke_width=4, stroke_opacity=0.5))
    d.add(rect(8, 7, 744, 52, 26, fill="none", stroke="#ffffff", stroke_width=3, stroke_opacity=0.9))
    d.add(rect(24, 9, 712, 20, 10, fill=gloss))
    d.save("ui/hint_panel.svg")


def adverts():
    """The stand-in network's house adverts: a strip the banner tints with the request's colour, the "Ad" badge and
    the picture on the interstitial card (a cheerful landscape any of the maker's games can stand in)."""
    d = Doc(1200, 60)
    shade = d.lin([(0, "#ffffff"), (0.55, "#f1f1f1"), (1, "#d4d4d4")], 0, 0, 0, 1)
    d.add(rect(0, 0, 1200, 60, fill=shade))
    d.add(rect(0, 0, 1200, 18, fill="#ffffff", opacity=0.35))
    d.add(rect(0, 56, 1200, 4, fill="#000000", opacity=0.28))
    d.save("ui/ad_strip.svg")

    d = Doc(72, 40)
    gold = d.lin([(0, "#ffe680"), (1, "#f5b82e")], 0, 0, 0, 1)
    d.add(rect(3, 3, 66, 34, 10, fill=gold, stroke=OL, stroke_width=3))
    d.add(rect(9, 7, 54, 9, 4.5, fill="#ffffff", opacity=0.45))
    d.save("ui/ad_badge.svg")

    d = Doc(640, 320)
    clip = d.clip(rect(4, 4, 632, 312, 28))
    sky = d.lin([(0, "#ffb36b"), (0.55, "#ffd98f"), (1, "#fff2c9")], 0, 0, 0, 1)
    far = d.lin([(0, "#8fd19e"), (1, "#5fae73")], 0, 0, 0, 1)
    near = d.lin([(0, "#5fbf6a"), (1, "#3b8f4d")], 0, 0, 0, 1)
    rays = [path(f"M470,92 L{n(470 + 420 * math.cos(math.radians(a)))},{n(92 + 420 * math.sin(math.radians(a)))} "
                 f"L{n(470 + 420 * math.cos(math.radians(a + 9)))},{n(92 + 420 * math.sin(math.radians(a + 9)))}Z",
                 fill="#ffffff", opacity=0.16) for a in range(0, 360, 24)]
    body = [rect(0, 0, 640, 320, fill=sky), *rays,
            circle(470, 92, 46, fill="#fff6d8", stroke="#ffffff", stroke_width=6, opacity=0.95),
            path("M0,214 Q110,150 230,196 Q350,240 460,180 Q560,130 640,176 L640,320 L0,320Z", fill=far),
            path("M0,262 Q150,210 300,250 Q450,292 640,232 L640,320 L0,320Z", fill=near, stroke=OL, stroke_width=4, stroke_opacity=0.5),
            path("M118,238 Q150,176 182,238Z", fill="#2f7d43", stroke=OL, stroke_width=4, stroke_linejoin="round"),
            path("M520,222 Q546,174 572,222Z", fill="#2f7d43", stroke=OL, stroke_width=4, stroke_linejoin="round")]
    for cx, cy, s in ((120, 70, 1.0), (300, 112, 0.7)):
        body.append(g([ellipse(0, 0, 54, 22, fill="#ffffff"), circle(-18, -12, 22, fill="#ffffff"), circle(14, -18, 26, fill="#ffffff")],
                      transform=f"translate({cx},{cy}) scale({s})", opacity=0.92))
    d.add(g(body, clip_path=clip))
    d.add(rect(4, 4, 632, 312, 28, fill="none", stroke=OL, stroke_width=6))
    d.add(rect(12, 12, 616, 296, 22, fill="none", stroke="#ffffff", stroke_width=3, stroke_opacity=0.6))
    d.save("ui/ad_cover.svg")


def build():
    panels()
    buttons()
    controls()
    bars()
    title_snowman()
    app_icon()
    logo_flake()
    icons()
    hint_panel()
    adverts()
