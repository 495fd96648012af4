"""Plain shapes for trying things out in developer scenes: a disc, a square and a strip of ground."""
from common import *


def disc():
    d = Doc(100, 100)
    fill = d.rad([(0, "#ffffff"), (1, "#bcd6ef")], cx=0.38, cy=0.35, r=0.7)
    d.add(circle(50, 50, 45, fill=fill, stroke=OL, stroke_width=5))
    d.save("dev/disc.svg")


def square():
    d = Doc(100, 100)
    d.add(rect(4, 4, 92, 92, 14, fill="#7fb2e5", stroke=OL, stroke_width=6))
    d.save("dev/square.svg")


def ground():
    d = Doc(400, 100)
    fill = d.lin([(0, "#ffffff"), (1, "#c9dcf0")])
    d.add(rect(0, 0, 400, 100, fill=fill), rect(0, 0, 400, 6, fill="#e8f2fc"))
    d.save("dev/ground.svg")


def build():
    disc()
    square()
    ground()
