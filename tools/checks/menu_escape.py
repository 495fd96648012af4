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
import subprocess
import sys
import time

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from play_level1 import W, H, X, Player  # noqa: E402
from xsession import Session, arguments  # noqa: E402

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
    keep = arguments("menu_escape", __doc__)
    with Session(keep) as session:
        game = session.start(W, H)
        p = Player(X(), session.work)
        p.attach()
        bare = brightness(p.get(), CORNER)

        def escape():  # held for a moment, as a finger does: the game polls its keys once a frame
            p.xdo("windowfocus", p.window)
            p.xdo("keydown", "Escape", "sleep", "0.12", "keyup", "Escape")

        def click(at):  # held for a moment too: a press let go between two slow frames is not seen
            p.move(*at)
            time.sleep(0.1)
            p.xdo("mousedown", 1, "sleep", "0.12", "mouseup", 1)

        def seen_now():
            get = p.get()
            dimmed = brightness(get, CORNER) < 0.75 * bare
            wide = brightness(get, [WIDE]) > 200
            return "settings" if dimmed and wide else "a dialog" if dimmed else "the bare menu"

        def expect(step, shown):
            # a fading form darkens over 20 frames: a loaded machine draws them slowly, so look again for a while
            deadline = time.monotonic() + 4
            seen = None
            while seen != shown and time.monotonic() < deadline:
                time.sleep(0.4)
                if game.poll() is not None:
                    fail(f"{step}: the game ended (exit code {game.returncode})")
                seen = seen_now()
            p.shot(step)
            print(f"{step:<34} {seen}")
            if seen != shown:
                fail(f"{step}: {seen} is on the screen, not {shown}")

        expect("menu", "the bare menu")
        click(SETTINGS)
        expect("settings opened", "settings")
        escape()
        expect("escape closes the settings", "the bare menu")
        click(CHOOSE_LEVEL)
        expect("level chooser opened", "a dialog")
        escape()
        expect("escape closes the chooser", "the bare menu")
        escape()
        expect("escape asks whether to quit", "a dialog")
        click(STAY)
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


if __name__ == "__main__":
    sys.exit(main())
