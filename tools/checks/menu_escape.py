#!/usr/bin/env python3
"""Escape in the main menu of a real window: one press does one thing.

    tools/checks/menu_escape.py [--keep DIR]

Opens the menu at 1280x720 on fresh preferences, then with xdotool: Settings, Escape (the settings close, the game
runs on); Choose level, Escape (the chooser closes); Escape in the bare menu (the quit question opens), Stay (it
closes); Escape, Escape (the game ends, exit code 0). After each step the window's pixels tell what is open: every
dialog darkens the screen's corners with its backdrop, and a point left of the quit question's panel lies on the
settings' wider panel. Exit 0 when every step holds; screenshots of each step stay in DIR with --keep.
Needs Xvfb, xdotool, python3 and a Release build (built here if missing).
"""
import os
import shutil
import subprocess
import sys
import tempfile
import time

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from play_level1 import GAME, ROOT, CONTENT, W, H, X, Player  # noqa: E402

SETTINGS, CHOOSE_LEVEL = (853, 520), (427, 520)
STAY = (491, 467)
CORNER = [(x, y) for x in range(20, 60, 4) for y in range(20, 60, 4)]   # sky at the top left
WIDE = (192, 360)         # on the settings' panel, left of the quit question's


def fail(why):
    print("menu_escape: FAILED: " + why, file=sys.stderr)
    raise SystemExit(1)


def brightness(get, points):
    return sum(sum(get(px, py)) for px, py in points) / (3 * len(points))


def main():
    keep = None
    if len(sys.argv) == 3 and sys.argv[1] == "--keep":
        keep = sys.argv[2]
    elif len(sys.argv) != 1:
        sys.exit(__doc__)
    for tool in ("Xvfb", "xdotool"):
        if shutil.which(tool) is None:
            print(f"menu_escape: {tool} is not installed", file=sys.stderr)
            return 2
    if not os.access(GAME, os.X_OK):
        subprocess.run(["dotnet", "build", os.path.join(ROOT, "src", "Kelvaro.Desktop"), "-c", "Release", "--nologo",
                        "-v", "q"], check=True, stdout=subprocess.DEVNULL)
    work = tempfile.mkdtemp()
    n = 90
    while os.path.exists(f"/tmp/.X11-unix/X{n}") or os.path.exists(f"/tmp/.X{n}-lock"):
        n += 1
    # roomy: the window first opens at SDL's smaller default size, centred, before it takes its own
    xvfb = subprocess.Popen(["Xvfb", f":{n}", "-screen", "0", "2200x1400x24", "-nolisten", "tcp"],
                            stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    os.environ["DISPLAY"] = f":{n}"
    game = None
    try:
        for _ in range(50):
            if subprocess.run(["xdotool", "getmouselocation"], capture_output=True).returncode == 0:
                break
            time.sleep(0.1)
        log = open(os.path.join(work, "game.out"), "a")
        game = subprocess.Popen([GAME, "--prefs", os.path.join(work, "prefs.json"), "--size", f"{W}x{H}", "--content", CONTENT],
                                stdout=log, stderr=subprocess.STDOUT)
        p = Player(X(), work)
        p.attach()
        # where the window stands now: SDL centres it again once it has its asked size, after attach read it
        geo = subprocess.run(["xdotool", "getwindowgeometry", "--shell", str(p.window)], capture_output=True, text=True).stdout
        vals = dict(line.split("=", 1) for line in geo.split() if "=" in line)
        p.wx, p.wy = int(vals["X"]), int(vals["Y"])
        bare = brightness(p.get(), CORNER)

        def escape():
            p.xdo("windowfocus", p.window)
            p.xdo("key", "Escape")

        def expect(step, shown):
            time.sleep(0.8)
            if game.poll() is not None:
                fail(f"{step}: the game ended (exit code {game.returncode})")
            get = p.get()
            p.shot(step)
            dimmed = brightness(get, CORNER) < 0.75 * bare
            wide = brightness(get, [WIDE]) > 200
            seen = "settings" if dimmed and wide else "a dialog" if dimmed else "the bare menu"
            print(f"{step:<34} {seen}")
            if seen != shown:
                fail(f"{step}: {seen} is on the screen, not {shown}")

        expect("menu", "the bare menu")
        p.click(SETTINGS)
        expect("settings opened", "settings")
        escape()
        expect("escape closes the settings", "the bare menu")
        p.click(CHOOSE_LEVEL)
        expect("level chooser opened", "a dialog")
        escape()
        expect("escape closes the chooser", "the bare menu")
        escape()
        expect("escape asks whether to quit", "a dialog")
        p.click(STAY)
        expect("stay closes the question", "the bare menu")
        escape()
        expect("escape asks again", "a dialog")
        escape()
        try:
            code = game.wait(10)
        except subprocess.TimeoutExpired:
            fail("the second escape did not quit the game")
        print(f"{'escape again quits':<34} exit code {code}")
        if code != 0:
            fail(f"the game exited with {code}")
        print("menu_escape: ok")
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
