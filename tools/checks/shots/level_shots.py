#!/usr/bin/env python3
"""Screenshots of the nine levels, to tell them apart and to judge the framing.

    python3 tools/checks/shots/level_shots.py [--out DIR] [--only N[,N]]

For each level N it writes DIR/levelN-start-1280x720.png (a moment after the level opened) and
DIR/levelN-mid-1280x720.png (in the middle of play: the snowman under the camera has its three balls, hat, coal and,
on the first kit, its carrot unless that lies on the snow for the creatures, and the level's creatures are out), and for levels 1 and 8 also the start at 800x600.
DIR defaults to /tmp/kelvaro-shots. The levels are played on Normal with the game's own `shot` command in a real window
under Xvfb (started here when there is no DISPLAY). Where the parts lie comes from tools/scenegen/levels.py, so the
scripts follow the layouts.
"""
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.abspath(os.path.join(HERE, "..", "..", ".."))
sys.path.insert(0, HERE)
sys.path.insert(0, os.path.join(ROOT, "tools", "scenegen"))
sys.dont_write_bytecode = True
import levels  # noqa: E402
import take  # noqa: E402

SMALL = {1, 8}                       # the levels also shot at 800x600
MID = {1: 24, 2: 30, 3: 30, 4: 34, 5: 36, 6: 30, 7: 34, 8: 46, 9: 44}   # seconds into the level for its mid-play shot
COALS = ["coalBigBallLowerPh", "coalBigBallUpperPh", "coalBallMediumPh", "coalEyeLeftPh", "coalEyeRightPh"]


def nearest_snowman(lv, cam_x):
    return min(range(len(lv.snowmen)), key=lambda i: abs(lv.snowmen[i] - cam_x)) + 1


def pan(by_units, width, height):
    """A drag over the snow under the parts that moves the camera by `by_units` (positive: to the right)."""
    ppu = height / (2 * levels.ORTHO)
    y = 0.25 * (levels.GROUND_TOP - (levels.CAM_Y - levels.ORTHO)) * ppu   # in the snow below the ground line
    x0 = width / 2 + min(max(by_units * ppu / 2, -width / 2 + 60), width / 2 - 60)
    return [{"down": {"finger": 0, "at": [round(x0, 1), round(y, 1)]}},
            {"move": {"finger": 0, "to": [round(x0 - by_units * ppu, 1), round(y, 1)], "seconds": 0.6}},
            {"up": {"finger": 0}}, {"wait": 0.3}]


def roll(ball, times, by):
    out = []
    for i in range(times):
        out += [{"swipe": {"on": f"parts/{ball}", "by": [by if i % 2 == 0 else -by, 0], "seconds": 0.12}}, {"wait": 1.5}]
    return out


def place(part, slot):
    return [{"drag": {"from": f"parts/{part}", "to": slot, "seconds": 0.3}}, {"wait": 0.35}]


def mid_play(n, width, height):
    """Builds most of the snowman under the camera, then waits until the middle of play."""
    lv = levels.LEVELS[n]()
    cam_x = lv.camera if lv.camera is not None else lv.snowmen[0]
    k = nearest_snowman(lv, cam_x)
    names = levels.kit(k)
    slots = f"snowman{k}/placeholders/"
    actions = [{"wait": 0.5}]
    if abs(lv.snowmen[k - 1] - cam_x) > 0.5:
        actions += pan(lv.snowmen[k - 1] - cam_x, width, height)
    balls = {levels.kind_of(x): x for x in names[:3]}
    # a ball rolled the way it has room for: towards the snowman first
    for kind, times, px in (("ballBig", 4, 400), ("ballMedium", 3, 400), ("ballSmall", 2, 300)):
        x = next(x for name, x, _ in lv.parts if name == balls[kind])
        toward = px if x < lv.snowmen[k - 1] else -px
        actions += roll(balls[kind], times, toward) + place(balls[kind], slots + kind + "Ph")
    actions += place(names[9], slots + "hatPh")
    for coal, slot in zip(names[3:8], COALS):
        actions += place(coal, slots + slot)
    # the first kit's carrot is the one the first small ball frees; one lying on the snow is the creatures' to take
    carrot_y = next(y for name, _, y in lv.parts if name == names[8])
    if k == 1 and carrot_y > levels.GROUND_TOP + 1:
        actions += place(names[8], slots + "carrotPh")
    return actions, MID[n]


def start(n, width, height):
    return [{"wait": 1.5}], None


def timed(make, n):
    """The actions of a shot, and a wait after them to the moment it is taken."""
    def actions(width, height, work):
        out, until = make(n, width, height)
        if until is not None:
            spent = sum(a.get("wait", 0) for a in out) + sum(
                next(iter(a.values())).get("seconds", 0.25) for a in out if "swipe" in a or "drag" in a or "move" in a)
            out.append({"wait": round(max(0.5, until - spent), 2)})
        return out
    return actions


def shots():
    for n in levels.LEVELS:
        yield f"level{n}-start", n, start, (1280, 720)
        yield f"level{n}-mid", n, mid_play, (1280, 720)
        if n in SMALL:
            yield f"level{n}-start", n, start, (800, 600)


def main():
    args = sys.argv[1:]
    out, only = "/tmp/kelvaro-shots", None
    while args:
        flag = args.pop(0)
        if flag == "--out" and args:
            out = args.pop(0)
        elif flag == "--only" and args:
            only = {int(v) for v in args.pop(0).split(",")}
        else:
            sys.exit(__doc__)
    return take.shoot([(name, f"Scene{n}", timed(make, n), size, True) for name, n, make, size in shots() if not only or n in only],
                      out, "levels")


if __name__ == "__main__":
    sys.exit(main())
