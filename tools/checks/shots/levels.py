#!/usr/bin/env python3
"""Screenshots of the nine levels, to tell them apart and to judge the framing.

    python3 tools/checks/shots/levels.py [--out DIR] [--only N[,N]]

For each level N it writes DIR/levelN-start-1280x720.png (a moment after the level opened) and
DIR/levelN-mid-1280x720.png (in the middle of play: the snowman under the camera has its three balls, hat, coal and,
on the first kit, its carrot unless that lies on the snow for the creatures, and the level's creatures are out), and for levels 1 and 8 also the start at 800x600.
DIR defaults to /tmp/kelvaro-shots. The levels are played on Normal with the game's own `shot` command in a real window
under Xvfb (started here when there is no DISPLAY). Where the parts lie comes from tools/scenegen/levels.py, so the
scripts follow the layouts.
"""
import json
import os
import shutil
import subprocess
import sys
import tempfile
import time

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.abspath(os.path.join(HERE, "..", "..", ".."))
sys.path.insert(0, os.path.dirname(HERE))
sys.path.insert(0, os.path.join(ROOT, "tools", "scenegen"))
sys.dont_write_bytecode = True
import xlib  # noqa: E402
import levels  # noqa: E402

GAME = os.path.join(ROOT, "src", "Kelvaro.Desktop", "bin", "Release", "net10.0", "kelvaro")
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
    if not os.access(GAME, os.X_OK):
        subprocess.run(["dotnet", "build", os.path.join(ROOT, "src", "Kelvaro.Desktop"), "-c", "Release", "--nologo", "-v", "q"],
                       check=True, stdout=subprocess.DEVNULL)
    os.makedirs(out, exist_ok=True)
    xvfb = None
    if not os.environ.get("DISPLAY"):
        if shutil.which("Xvfb") is None:
            print("levels: Xvfb is not installed and there is no DISPLAY", file=sys.stderr)
            return 2
        xvfb = xlib.start_xvfb("2000x1200x24", first=70)
        time.sleep(1)
    work = tempfile.mkdtemp(prefix="kelvaro-level-shots-")
    failed = 0
    try:
        for name, n, make, (w, h) in shots():
            if only and n not in only:
                continue
            actions, until = make(n, w, h)
            if until is not None:
                # the script's own time, then a wait to the moment of the shot
                spent = sum(a.get("wait", 0) for a in actions) + sum(
                    next(iter(a.values())).get("seconds", 0.25) for a in actions if "swipe" in a or "drag" in a or "move" in a)
                actions.append({"wait": round(max(0.5, until - spent), 2)})
            script = os.path.join(work, f"{name}-{w}x{h}.json")
            with open(script, "w", encoding="utf-8") as f:
                json.dump({"actions": actions}, f)
            prefs = os.path.join(work, f"{name}-{w}x{h}-prefs.json")
            with open(prefs, "w", encoding="utf-8") as f:
                json.dump({"int": {"DifficultyLevel": 1}}, f)
            png = os.path.join(out, f"{name}-{w}x{h}.png")
            r = subprocess.run([GAME, "shot", "--scene", f"Scene{n}", "--script", script, "--size", f"{w}x{h}", "--out", png,
                                "--prefs", prefs], capture_output=True, text=True)
            if r.returncode != 0:
                failed += 1
                print(f"levels: {name} at {w}x{h} failed ({r.returncode}): {r.stderr.strip().splitlines()[-1:]}", file=sys.stderr)
            else:
                print(png)
    finally:
        if xvfb is not None:
            xvfb.terminate()
        shutil.rmtree(work, ignore_errors=True)
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main())
