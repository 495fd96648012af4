#!/usr/bin/env python3
"""Plays the creatures' test scene in a real window with the mouse: the icicle and the ice block against the creatures.

    tools/checks/play_creatures.py [--keep DIR]

dev/Creatures at 1280x720 (see tools/scenegen/creatures.py): a bunny hops in from the left, eats the carrot and is
held up by the ice block; a witch walks in from the right under the icicle tree. The check watches the screen for the
witch's purple dress: as she comes into view it taps the icicle twice, and as she is about to pass under it a third
time, so that it falls on her; then it drags the ice block up over the waiting bunny and lets go. It reads the game's
log for the carrot eaten and for both deaths, the witch's within a second of the third tap. Exit 0 when all of it happened, 1 when not, 2 when a tool is missing.
Screenshots of each step and the game's log stay in DIR with --keep. Needs Xvfb, xdotool, python3 and a Release build.
"""
import os
import shutil
import subprocess
import sys
import tempfile
import time

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from play_level1 import GAME, ROOT, CONTENT, W, H, X, Player  # noqa: E402

UNIT = H / 10              # window pixels per world unit (orthographic size 5)


def screen(x, y):
    """Window pixel (origin top-left) of a world point, with the camera at the origin."""
    return (W / 2 + x * UNIT, H / 2 - y * UNIT)


ICICLE = screen(3.7, 0.5)          # on the hanging icicle's blade (it hangs from y 1.2 at x 3.7)
ICE_BLOCK = screen(-4, -3.16)
ABOVE_BUNNY = screen(-4.85, -0.9)  # the bunny waits left of the block, at about -4.85
# she walks 0.8 a second, the icicle takes 0.65 s to come down on her head and a tap about 0.2 s to reach the game
TAP_AT_WITCH_X = screen(4.4, 0)[0]
DRESS_ROWS = range(int(screen(0, -2.35)[1]), int(screen(0, -3.05)[1]), 3)


def dress(p):
    r, g, b = p
    return 70 <= r <= 190 and g <= 120 and b >= 140 and b - g >= 60


def witch_x(get):
    """The mean window x of the witch's purple dress on a few rows, or None."""
    xs = [x for y in DRESS_ROWS for x in range(0, W, 2) if dress(get(x, y))]
    return sum(xs) / len(xs) if len(xs) >= 12 else None


def settle(p):
    """Reads the window's place again once it has stopped moving (it may be placed after it first shows)."""
    last = None
    for _ in range(20):
        geo = subprocess.run(["xdotool", "getwindowgeometry", "--shell", str(p.window)], capture_output=True, text=True).stdout
        vals = dict(line.split("=", 1) for line in geo.split() if "=" in line)
        now = (int(vals["X"]), int(vals["Y"]), int(vals["WIDTH"]), int(vals["HEIGHT"]))
        if now == last:
            break
        last = now
        time.sleep(0.2)
    p.wx, p.wy = last[0], last[1]
    if last[2:] != (W, H):
        fail(f"the window is {last[2]}x{last[3]}, not {W}x{H}")


def fail(why):
    print("play_creatures: FAILED: " + why, file=sys.stderr)
    raise SystemExit(1)


def tap(p, at):
    p.move(*at)
    time.sleep(0.06)
    p.xdo("mousedown", 1)
    time.sleep(0.05)
    p.xdo("mouseup", 1)
    time.sleep(0.12)


def read_log(work):
    path = os.path.join(work, "kelvaro.log")
    return open(path, encoding="utf-8").read() if os.path.exists(path) else ""


def main():
    keep = None
    if len(sys.argv) == 3 and sys.argv[1] == "--keep":
        keep = sys.argv[2]
    elif len(sys.argv) != 1:
        sys.exit(__doc__)
    for tool in ("Xvfb", "xdotool"):
        if shutil.which(tool) is None:
            print(f"play_creatures: {tool} is not installed", file=sys.stderr)
            return 2
    if not os.access(GAME, os.X_OK):
        subprocess.run(["dotnet", "build", os.path.join(ROOT, "src", "Kelvaro.Desktop"), "-c", "Release", "--nologo", "-v", "q"],
                       check=True, stdout=subprocess.DEVNULL)
    work = tempfile.mkdtemp()
    n = 90
    while os.path.exists(f"/tmp/.X11-unix/X{n}") or os.path.exists(f"/tmp/.X{n}-lock"):
        n += 1
    xvfb = subprocess.Popen(["Xvfb", f":{n}", "-screen", "0", "1600x900x24", "-nolisten", "tcp"],
                            stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    os.environ["DISPLAY"] = f":{n}"
    game = None
    prefs = os.path.join(work, "prefs.json")
    try:
        for _ in range(50):
            if subprocess.run(["xdotool", "getmouselocation"], capture_output=True).returncode == 0:
                break
            time.sleep(0.1)
        x = X()
        with open(os.path.join(work, "game.out"), "a") as out:
            game = subprocess.Popen([GAME, "--scene", "dev/Creatures", "--prefs", prefs, "--size", f"{W}x{H}", "--content", CONTENT],
                                    stdout=out, stderr=subprocess.STDOUT)
        p = Player(x, work)
        p.attach()
        settle(p)
        p.shot("start")

        # the witch comes in from the right: two taps melt the icicle as she comes into view, the third, as she is about
        # to pass under it, lets it fall
        seen = None
        tapped = 0
        deadline = time.monotonic() + 40
        while time.monotonic() < deadline:
            seen = witch_x(p.get())
            if seen is not None and tapped < 2:
                for _ in range(2):
                    tap(p, ICICLE)
                tapped = 2
            if seen is not None and seen <= TAP_AT_WITCH_X:
                break
            time.sleep(0.03)
        else:
            fail(f"the witch never came under the icicle (last seen at x {seen})")
        tap(p, ICICLE)
        p.shot("icicle-tapped")
        time.sleep(1.2)
        p.shot("icicle-fell")
        crushed = "Die witch(Clone)" in read_log(work)

        # the bunny has eaten the carrot and waits at the ice block: up with the block, over the bunny, let go
        time.sleep(1.0)
        p.shot("bunny-waits")
        p.drag(ICE_BLOCK, ABOVE_BUNNY, steps=16, pause=0.03)
        time.sleep(1.5)
        p.shot("ice-block-dropped")

        log = read_log(work)
        said = {what: what in log for what in ("carrot TriggerEnter2DEvent bunny(Clone)", "Die carrot", "Die witch(Clone)",
                                               "Die bunny(Clone)")}
        for what, ok in said.items():
            print(f"  log: {what!r}: {'yes' if ok else 'NO'}")
        print(f"  the third tap came with the witch at window x {seen:.0f}; she died within 1.2 s of it: {'yes' if crushed else 'NO'}")
        if not all(said.values()) or not crushed:
            fail("not everything happened (see the lines above)")
        print("play_creatures: ok")
        return 0
    finally:
        if game is not None and game.poll() is None:
            game.terminate()
            try:
                game.wait(10)
            except subprocess.TimeoutExpired:
                game.kill()
        xvfb.terminate()
        xvfb.wait()
        if keep:
            os.makedirs(keep, exist_ok=True)
            for f in os.listdir(work):
                shutil.copy(os.path.join(work, f), keep)
        shutil.rmtree(work, ignore_errors=True)


if __name__ == "__main__":
    sys.exit(main())
