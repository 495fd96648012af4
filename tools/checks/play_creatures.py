#!/usr/bin/env python3
"""Plays the creatures' test scene in a real window with the mouse: the icicle and the ice block against the creatures.

    tools/checks/play_creatures.py [--keep DIR]

dev/Creatures at 1280x720 (see tools/scenegen/creatures.py): a bunny hops in from the left, eats the carrot and is
held up by the ice block; a witch walks in from the right under the icicle tree. The check watches the screen for the
witch's purple dress: as she comes into view it taps the icicle twice, and as she is about to pass under it a third
time, so that it falls on her; then it drags the ice block up over the waiting bunny and lets go. It reads the game's
log for the carrot eaten and for both deaths, the witch's within a second of the third tap. Exit 0 when all of it
happened, 1 when not, 2 when a tool is missing. Screenshots of each step and the game's log stay in DIR with --keep.
Needs Xvfb, xdotool, python3 and a Release build.
"""
import os
import sys
import time

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from play_level1 import W, H, X, Player  # noqa: E402
from xsession import Session, arguments  # noqa: E402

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


def main():
    keep = arguments("play_creatures", __doc__)
    with Session(keep) as s:
        work = s.work
        x = X()
        s.start(W, H, "--scene", "dev/Creatures")
        p = Player(x, work)
        p.attach()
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
        crushed = "Die witch(Clone)" in s.log()

        # the bunny has eaten the carrot and waits at the ice block: up with the block, over the bunny, let go
        time.sleep(1.0)
        p.shot("bunny-waits")
        p.drag(ICE_BLOCK, ABOVE_BUNNY, steps=16, pause=0.03)
        time.sleep(1.5)
        p.shot("ice-block-dropped")

        log = s.log()
        said = {what: what in log for what in ("carrot TriggerEnter2DEvent bunny(Clone)", "Die carrot", "Die witch(Clone)",
                                               "Die bunny(Clone)")}
        for what, ok in said.items():
            print(f"  log: {what!r}: {'yes' if ok else 'NO'}")
        print(f"  the third tap came with the witch at window x {seen:.0f}; she died within 1.2 s of it: {'yes' if crushed else 'NO'}")
        if not all(said.values()) or not crushed:
            fail("not everything happened (see the lines above)")
        print("play_creatures: ok")
        return 0


if __name__ == "__main__":
    sys.exit(main())
