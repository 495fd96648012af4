#!/usr/bin/env python3
"""Takes the screenshots of the core loop's feedback at 1280x720, 1920x1080 and 800x600.

    python3 tools/checks/shots/take.py [--out DIR] [--only NAME[,NAME]] [--sizes WxH[,WxH]]

Each shot plays Scene1 (or the menu's new game) with the game's own `shot` command in a real window under Xvfb (started
here when there is no DISPLAY) and writes DIR/NAME-WxH.png (DIR defaults to /tmp/kelvaro-shots):

  rolling            the big ball rolling after a swipe, with its track, spray and squash    (rolling.json)
  full-ball          the big ball full: its ring solid and warm                              (full-ball.json)
  carry              the full ball held a little short of its slot: lifted, shadowed, the slot glowing
                     (full-ball.json, then a hold written here from a headless run's dump of where the ball lies)
  last-placement     the moment after the last part: the snowman sways under confetti        (the level-flow test's
                     new-game-builds-scene1.json, ending 0.55 s after the last placement)
  level-finished     the level-finished form with its stars in                               (the same, 3.4 s after)
  last-ten-seconds   the HUD's clock red and swelling with a tick, on Normal                 (last-ten-seconds.json)

Swipes are scaled to the window's width, so every size rolls the balls the same way (the game measures swipes in
reference pixels). Needs Xvfb (unless DISPLAY is set), python3 and a Release build (built here when missing).
"""
import json
import os
import shutil
import subprocess
import sys
import tempfile
import time

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.dirname(HERE))
import xlib  # noqa: E402
sys.path.insert(0, os.path.join(os.path.dirname(os.path.dirname(HERE)), "scenegen"))
sys.dont_write_bytecode = True
import levels  # noqa: E402
ROOT = os.path.abspath(os.path.join(HERE, "..", "..", ".."))
GAME = os.path.join(ROOT, "src", "Kelvaro.Desktop", "bin", "Release", "net10.0", "kelvaro")
FLOW = os.path.join(ROOT, "tests", "Kelvaro.Game.Tests", "ui", "scripts", "new-game-builds-scene1.json")
SIZES = [(1280, 720), (1920, 1080), (800, 600)]
REFERENCE_WIDTH = 1280
DESIGN_WIDTH, DESIGN_HALF_HEIGHT = 2 * levels.HALF_VIEW, levels.ORTHO   # the level camera's CameraFit


def load(name):
    with open(os.path.join(HERE, name), encoding="utf-8") as f:
        return json.load(f)["actions"]


def flow(last_wait):
    with open(FLOW, encoding="utf-8") as f:
        actions = json.load(f)["actions"]
    if not actions or "wait" not in actions[-1]:
        sys.exit(f"take: {FLOW} no longer ends with a wait after its last placement")
    return actions[:-1] + [{"wait": last_wait}]


def scaled(actions, width):
    """Swipes by the same reference pixels at every width."""
    out = []
    for a in actions:
        if "swipe" in a:
            a = json.loads(json.dumps(a))
            a["swipe"]["by"] = [v * width / REFERENCE_WIDTH for v in a["swipe"]["by"]]
        out.append(a)
    return out


def to_screen(world, camera, width, height):
    """A world point in window pixels (origin bottom-left), through the level camera as CameraFit sets it up."""
    aspect = width / height
    size = max(DESIGN_HALF_HEIGHT, DESIGN_WIDTH / 2 / aspect)
    # the dump's camera is the 1280x720 one; a taller screen keeps the ground's place and shows more sky
    cx, cy = camera[0], camera[1] + size - DESIGN_HALF_HEIGHT
    return [round(((world[0] - cx) / (size * aspect) + 1) / 2 * width, 1), round(((world[1] - cy) / size + 1) / 2 * height, 1)]


def positions(actions, paths, work):
    """Where objects stand after a script, from a headless run's dump (the physics is the same in the window)."""
    script = os.path.join(work, "dump-script.json")
    with open(script, "w", encoding="utf-8") as f:
        json.dump({"actions": actions}, f)
    dump = os.path.join(work, "dump.json")
    subprocess.run([GAME, "run", "--scene", "Scene1", "--script", script, "--frames", "1", "--dump", dump],
                   check=True, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    with open(dump, encoding="utf-8") as f:
        objects = {o["path"]: o for o in json.load(f)["objects"]}
    return [objects[p]["position"] for p in paths]


def carry(width, height, work):
    """The full ball picked up and held 0.3 units left of its slot, a little above it."""
    # the headless run has the project's 1280x720 screen; the swipes scaled to the window roll the ball the same way
    ball, slot, camera = positions(load("full-ball.json"), ["parts/ballBig", "snowman1/placeholders/ballBigPh", "Main Camera"], work)
    near = [slot[0] - 0.3, slot[1] + 0.1]
    return scaled(load("full-ball.json"), width) + [
        {"down": {"finger": 0, "at": to_screen(ball, camera, width, height)}},
        {"move": {"finger": 0, "to": to_screen(near, camera, width, height), "seconds": 0.6}},
        {"wait": 0.4},
    ]


SHOTS = {
    # name: (scene, actions(width, height, work), Normal difficulty)
    "rolling": ("Scene1", lambda w, h, work: scaled(load("rolling.json"), w), False),
    "full-ball": ("Scene1", lambda w, h, work: scaled(load("full-ball.json"), w), False),
    "carry": ("Scene1", carry, False),
    "last-placement": ("MainMenu", lambda w, h, work: scaled(flow(0.55), w), False),
    "level-finished": ("MainMenu", lambda w, h, work: scaled(flow(3.4), w), False),
    "last-ten-seconds": ("Scene1", lambda w, h, work: load("last-ten-seconds.json"), True),
}


def main():
    args = sys.argv[1:]
    out, only, sizes = "/tmp/kelvaro-shots", None, SIZES
    while args:
        flag = args.pop(0)
        if flag == "--out" and args:
            out = args.pop(0)
        elif flag == "--only" and args:
            only = args.pop(0).split(",")
        elif flag == "--sizes" and args:
            sizes = [tuple(int(v) for v in s.split("x")) for s in args.pop(0).split(",")]
        else:
            sys.exit(__doc__)
    unknown = set(only or []) - set(SHOTS)
    if unknown:
        sys.exit(f"take: no shot {', '.join(sorted(unknown))} (known: {', '.join(SHOTS)})")
    return shoot([(name, scene, actions, size, normal) for name, (scene, actions, normal) in SHOTS.items()
                  if not only or name in only for size in sizes], out, "take")


def shoot(jobs, out, who):
    """Takes each shot (name, scene, actions(width, height, work), (width, height), on Normal) as DIR/NAME-WxH.png with
    the game's shot command, under an Xvfb started here when there is no DISPLAY; prints each picture's path. Returns
    the exit code: 0, 1 when a shot failed, 2 without a display."""
    if not os.access(GAME, os.X_OK):
        subprocess.run(["dotnet", "build", os.path.join(ROOT, "src", "Kelvaro.Desktop"), "-c", "Release", "--nologo", "-v", "q"],
                       check=True, stdout=subprocess.DEVNULL)
    os.makedirs(out, exist_ok=True)
    xvfb = None
    if not os.environ.get("DISPLAY"):
        if shutil.which("Xvfb") is None:
            print(f"{who}: Xvfb is not installed and there is no DISPLAY", file=sys.stderr)
            return 2
        xvfb = xlib.start_xvfb("2000x1200x24", first=70)
        time.sleep(1)
    work = tempfile.mkdtemp(prefix="kelvaro-shots-")
    failed = 0
    try:
        for name, scene, actions, (w, h), normal in jobs:
            script = os.path.join(work, f"{name}-{w}x{h}.json")
            with open(script, "w", encoding="utf-8") as f:
                json.dump({"actions": actions(w, h, work)}, f)
            prefs = os.path.join(work, f"{name}-{w}x{h}-prefs.json")
            with open(prefs, "w", encoding="utf-8") as f:
                json.dump({"int": {"DifficultyLevel": 1}} if normal else {}, f)
            png = os.path.join(out, f"{name}-{w}x{h}.png")
            r = subprocess.run([GAME, "shot", "--scene", scene, "--script", script, "--size", f"{w}x{h}", "--out", png,
                                "--prefs", prefs], capture_output=True, text=True)
            if r.returncode != 0:
                failed += 1
                print(f"{who}: {name} at {w}x{h} failed ({r.returncode}): {r.stderr.strip().splitlines()[-1:]}", file=sys.stderr)
            else:
                print(png)
    finally:
        if xvfb is not None:
            xvfb.terminate()
        shutil.rmtree(work, ignore_errors=True)
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main())
