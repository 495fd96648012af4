"""Particles and markers."""
import math
from common import *
from parts import sparkle4

GOLD = [(0, "#fff3a0"), (0.45, "#ffd23c"), (1, "#f29a12")]
GOLD_OL = "#a8560c"


def star_shape(d, cx, cy, ro, ri, ow, outline=OL):
    pts = star_pts(cx, cy, ro, ri)
    fill = d.lin(GOLD, 0.2, 0, 0.8, 1)
    hl = star_pts(cx - ro * 0.06, cy - ro * 0.08, ro * 0.6, ri * 0.6)
    return [
        path(poly_d(pts), fill=fill, stroke=outline, stroke_width=ow, stroke_linejoin="round"),
        path(poly_d([hl[8], hl[9], hl[0]], False), fill="none", stroke="#fffbe0", stroke_width=ow * 0.8, stroke_linecap="round", stroke_linejoin="round", opacity=0.9),
    ]


def star():
    d = Doc(48, 48)
    d.add(star_shape(d, 24, 25.5, 20, 9.6, 3, GOLD_OL))
    d.save("fx/star.svg")


def sparkle():
    d = Doc(32, 32)
    glow = d.rad([(0, ("#fffbe6", 0.85)), (0.5, ("#fff6c8", 0.25)), (1, ("#fff6c8", 0))])
    d.add(circle(16, 16, 15, fill=glow))
    d.add(g(sparkle4(16, 16, 13, "#ffffff"), transform="rotate(45 16 16)", opacity=0.55))
    d.add(sparkle4(16, 16, 14, "#ffffff"))
    d.add(circle(16, 16, 2.6, fill="#fff4c0"))
    d.save("fx/sparkle.svg")


def puff():
    d = Doc(64, 64)
    blobs = [(22, 38, 13), (33, 26, 15), (44, 36, 13), (31, 44, 12), (46, 47, 8)]
    fill = d.lin([(0, "#ffffff"), (1, "#dfe9f6")], 0, 10, 0, 56, user=True)
    shapes = [circle(x, y, r) for x, y, r in blobs]
    d.add(g(shapes, fill="#b9cce6", stroke="#b9cce6", stroke_width=5))
    d.add(g(shapes, fill=fill))
    d.add(path("M24,24 A12,12 0 0 1 35,14", fill="none", stroke="#ffffff", stroke_width=3, stroke_linecap="round"))
    d.save("fx/puff.svg")


def soft_dot():
    d = Doc(32, 32)
    fill = d.rad([(0, ("#ffffff", 1)), (0.35, ("#ffffff", 0.75)), (0.7, ("#ffffff", 0.22)), (1, ("#ffffff", 0))])
    d.add(circle(16, 16, 15, fill=fill))
    d.save("fx/soft_dot.svg")


def shadow():
    """A soft dark ellipse, 1 x 0.5 units: what a lifted part casts below it."""
    d = Doc(100, 50)
    fill = d.rad([(0, ("#1d2a44", 0.6)), (0.5, ("#1d2a44", 0.38)), (1, ("#1d2a44", 0))])
    d.add(ellipse(50, 25, 48, 23, fill=fill))
    d.save("fx/shadow.svg")


def track():
    """A pressed-down mark in the snow, wider than high; tinted blue-grey by the ball's trail."""
    d = Doc(80, 28)
    fill = d.rad([(0, ("#ffffff", 1)), (0.6, ("#ffffff", 0.6)), (1, ("#ffffff", 0))])
    d.add(ellipse(40, 14, 39, 13, fill=fill))
    d.save("fx/track.svg")


def confetti():
    """A white paper strip with a fold line, to be tinted."""
    d = Doc(16, 24)
    d.add(rect(2, 2, 12, 20, rx=2.5, fill="#ffffff"))
    d.add(path("M2,12 L14,12", stroke="#000000", stroke_width=1.2, opacity=0.12))
    d.save("fx/confetti.svg")


def danger():
    """A fat arrow pointing right with a "!" in it: a creature waits beyond this edge of the screen."""
    d = Doc(120, 90)
    shape = "M14,24 L62,24 L62,7 Q64,3 68,6 L113,41 Q117,45 113,49 L68,84 Q64,87 62,83 L62,66 L14,66 Q6,66 6,58 L6,32 Q6,24 14,24Z"
    fill = d.lin([(0, "#ff9a52"), (0.5, "#f8552f"), (1, "#d22f1c")], 0, 0, 0.25, 1)
    parts = [
        path(shape, fill="#ffffff", stroke="#ffffff", stroke_width=12, stroke_linejoin="round", opacity=0.55),
        path(shape, fill=fill, stroke=OL, stroke_width=4.5, stroke_linejoin="round"),
        path("M12,31 L58,31 M68,14 L100,39", fill="none", stroke="#ffd2b4", stroke_width=3.5, stroke_linecap="round", opacity=0.9),
        path("M40,33 L40,50", stroke=OL, stroke_width=12, stroke_linecap="round"),
        circle(40, 59.5, 6, fill=OL),
        path("M40,33 L40,50", stroke="#ffffff", stroke_width=7, stroke_linecap="round"),
        circle(40, 59.5, 3.8, fill="#ffffff"),
    ]
    # drawn a little smaller, so the halo keeps inside the canvas
    d.add(g(parts, transform="translate(60,45) scale(0.92) translate(-60,-45)"))
    d.save("fx/danger.svg")


def snowman_marker():
    """A blue arrow pointing right that carries a little snowman: an unfinished snowman stands beyond this edge."""
    d = Doc(130, 100)
    shape = "M18,16 L70,16 L70,8 Q72,3 77,6 L122,45 Q126,50 122,55 L77,94 Q72,97 70,92 L70,84 L18,84 Q8,84 8,74 L8,26 Q8,16 18,16Z"
    fill = d.lin([(0, "#8fd4ff"), (0.5, "#3f9be8"), (1, "#2369c4")], 0, 0, 0.25, 1)
    snow = d.lin([(0, "#ffffff"), (1, "#d2e3f6")], 0, 0, 0, 1)
    snowman = [
        circle(40, 69, 13, fill=snow, stroke=OL, stroke_width=3.5),
        circle(40, 47, 9.5, fill=snow, stroke=OL, stroke_width=3.5),
        path("M31,39 L49,39 L47.5,36 L45,36 L45,26 L35,26 L35,36 L32.5,36Z", fill="#2b3a55", stroke=OL, stroke_width=2.5, stroke_linejoin="round"),
        rect(35, 33, 10, 2.5, fill="#e3423b"),
        circle(37, 46, 1.7, fill=OL), circle(43, 46, 1.7, fill=OL),
        path("M40,49 L48,51 L40,52Z", fill="#f7861c", stroke="#b85b12", stroke_width=1),
        circle(40, 64, 1.9, fill=OL), circle(40, 72, 1.9, fill=OL),
    ]
    parts = [
        path(shape, fill="#ffffff", stroke="#ffffff", stroke_width=12, stroke_linejoin="round", opacity=0.55),
        path(shape, fill=fill, stroke=OL, stroke_width=4.5, stroke_linejoin="round"),
        path("M58,23 L66,23 M78,14 L108,40", fill="none", stroke="#d4efff", stroke_width=3.5, stroke_linecap="round", opacity=0.9),
        *snowman,
    ]
    d.add(g(parts, transform="translate(65,50) scale(0.92) translate(-65,-50)"))
    d.save("fx/snowman_marker.svg")


def shard():
    """A splinter of ice, near white so the particles can tint it."""
    d = Doc(28, 28)
    d.add(path("M6,22 L11,4 L22,9 L20,24Z", fill="#f4fbff", stroke="#5f8fbf", stroke_width=2, stroke_linejoin="round"))
    d.add(path("M11,8 L13,20", stroke="#ffffff", stroke_width=2, stroke_linecap="round"))
    d.save("fx/shard.svg")


def build():
    star()
    sparkle()
    puff()
    soft_dot()
    shadow()
    track()
    confetti()
    danger()
    snowman_marker()
    shard()
