#!/usr/bin/env python3
"""Plays the first level in a real window with the mouse only, then checks that the progress survives a restart.

    tools/checks/play_level1.py [--keep DIR]

New game from the main menu; each ball is swiped until it is full-grown and then dragged onto its glowing slot; the
coal, carrot, hat and branches follow; Next on the level-finished form. The window is then closed the way a window
manager's close button does it, the game is started again on the same preferences, and Continue must open level 2.
Exit 0 when every step holds; screenshots of each step and the game's log stay in DIR with --keep.

Where everything starts is read from content/scenes/Scene1.json and its prefabs (scene_layout.py): the balls, the
parts and the snowman's slots, with the camera's orthographic size spanning half the 1280x720 window. The balls are
then followed on the screen near where they should be: a growing ball by its dark outline on a dozen rows, fitted to
a circle resting on the ground; a full-grown one by its solid gold ring. The menu buttons are fixed window points.
Needs Xvfb, xdotool, python3 and a Release build (built here if missing).
"""
import ctypes
import json
import os
import subprocess
import sys
import time
import zlib
import struct

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import xlib  # noqa: E402
from scene_layout import LayoutError, SceneLayout  # noqa: E402
from xsession import CONTENT, Session, arguments  # noqa: E402
W, H = 1280, 720
NEW_GAME, CONTINUE = (427, 400), (853, 400)
NEXT = (717, 550)
EDGE = 20                 # pixels a rolling ball keeps from the window's edges
GROUND_Y = 620.0          # window row of the ground's top, where the balls rest: set from the scene in main()
ROWS = ()
SCALE = 1.0               # the window's pixels per unit over the 72 the ball finder's sizes were written for: from main()


class X:
    def __init__(self):
        self.x11 = xlib.load()

    def pixels(self, x, y):
        """The window's 1280x720 pixels at screen point x, y: a function (px, py) -> (r, g, b)."""
        d = self.x11.XOpenDisplay(None)
        if not d:
            sys.exit("play_level1: cannot open the X display")
        try:
            img = self.x11.XGetImage(d, self.x11.XDefaultRootWindow(d), x, y, W, H, 0xFFFFFFFF, 2)
            if not img or img.contents.bits_per_pixel != 32:
                sys.exit("play_level1: cannot read a 32-bit image of the window")
            bpl = img.contents.bytes_per_line
            raw = ctypes.string_at(img.contents.data, bpl * H)
        finally:
            self.x11.XCloseDisplay(d)
        get = lambda px, py: (raw[py * bpl + px * 4 + 2], raw[py * bpl + px * 4 + 1], raw[py * bpl + px * 4])
        get.raw, get.bpl = raw, bpl
        return get

    def close(self, window):
        """What a window manager's close button sends: WM_DELETE_WINDOW."""
        d = self.x11.XOpenDisplay(None)
        ev = xlib.XEvent()
        ev.xclient.type = 33  # ClientMessage
        ev.xclient.window = window
        ev.xclient.format = 32
        ev.xclient.message_type = self.x11.XInternAtom(d, b"WM_PROTOCOLS", 0)
        ev.xclient.l[0] = self.x11.XInternAtom(d, b"WM_DELETE_WINDOW", 0)
        self.x11.XSendEvent(d, window, 0, 0, ctypes.byref(ev))
        self.x11.XFlush(d)
        self.x11.XCloseDisplay(d)


def save_png(get, path):
    rows = bytearray()
    for py in range(H):
        line = get.raw[py * get.bpl:py * get.bpl + W * 4]
        rgb = bytearray(W * 3)
        rgb[0::3], rgb[1::3], rgb[2::3] = line[2::4], line[1::4], line[0::4]
        rows.append(0)
        rows += rgb

    def chunk(t, data):
        return struct.pack(">I", len(data)) + t + data + struct.pack(">I", zlib.crc32(t + data) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", W, H, 8, 2, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(bytes(rows), 3)) + chunk(b"IEND", b""))


# ---- finding the balls ----------------------------------------------------------------------------------------------

MIN_ROWS = 7


def set_ground(y, ppu):
    """The ground's top row and the camera's pixels per unit; a resting ball is looked for on a dozen rows just above
    the ground."""
    global GROUND_Y, ROWS, SCALE
    GROUND_Y, SCALE = y, ppu / 72
    top = int(round(y))
    ROWS = tuple(range(top - 64, top - 16, 4))


def outline(p):  # the dark blue outline every sprite is drawn with, also under a slot's light veil
    r, g, b = p
    return r < 150 and g < 160 and 50 < b < 180 and b - r > 20


def snow_white(p):
    r, g, b = p
    return r > 140 and g > 170 and b > 200


def find_balls(get):
    """Circles resting on the ground: [(cx, cy, r)] in window pixels, left to right.

    On each row a ball shows as two outline marks with snow-white between; resting on the ground, the chord's half
    width h at d pixels above the ground gives the radius, r = (h^2 + d^2) / 2d. A ball is where several rows agree.
    """
    votes = []
    for y in ROWS:
        marks, x = [], 0
        while x < W:
            if outline(get(x, y)):
                s = x
                while x < W and outline(get(x, y)):
                    x += 1
                if x - s <= 10:
                    marks.append((s + x - 1) / 2)
            x += 1
        d = GROUND_Y - y
        for i, a in enumerate(marks):
            for b in marks[i + 1:]:
                if not 16 * SCALE <= b - a <= 176 * SCALE:
                    continue
                inner = [get(int(px), y) for px in range(int(a) + 4, int(b) - 3, 2)]
                if inner and sum(snow_white(p) for p in inner) >= 0.7 * len(inner):
                    h = (b - a) / 2
                    r = (h * h + d * d) / (2 * d)
                    if 25 * SCALE <= r <= 84 * SCALE and r >= d * 0.5:
                        votes.append(((a + b) / 2, r, y))
    circles = []
    for m, r, y in votes:
        rows = {y2 for m2, r2, y2 in votes if abs(m2 - m) <= 3 and abs(r2 - r) <= 3}
        if len(rows) >= MIN_ROWS:
            circles.append((m, GROUND_Y - r, r))
    circles.sort()
    merged = []
    for c in circles:
        if merged and abs(merged[-1][0] - c[0]) < 10:
            continue
        group = [k for k in circles if abs(k[0] - c[0]) < 10]
        n = len(group)
        merged.append((sum(k[0] for k in group) / n, sum(k[1] for k in group) / n, sum(k[2] for k in group) / n))
    return merged


def find_circle(get, span, radii, near):
    """A resting ball by its outline alone, for when a part in front hides one side of it: the circle of radius within
    `radii`, resting on the ground with its centre within x `span`, whose outline shows best; (cx, cy, r) or None.

    Slower than find_balls, so it only looks where the ball is expected."""
    import math
    best, at = 0.0, None
    r = radii[0]
    while r <= radii[1]:
        cy = GROUND_Y - r
        pts = [(math.cos(a * math.pi / 30), math.sin(a * math.pi / 30)) for a in range(60)]
        pts = [(c, s) for c, s in pts if cy + s * (r + 1) < GROUND_Y - 6]
        inner = [(int(round(c * r * 0.6)), int(round(s * r * 0.6))) for c, s in pts[::3]]
        for cx in range(max(int(r) + 2, int(span[0])), min(W - int(r) - 2, int(span[1]) + 1), 2):
            hit = 0
            for c, s in pts:
                if any(outline(get(int(round(cx + c * q)), int(round(cy + s * q)))) for q in (r - 1, r, r + 1)):
                    hit += 1
            score = hit / len(pts)
            if score > best or (score == best and at and abs(cx - near) < abs(at[0] - near)):
                snow = sum(snow_white(get(cx + dx, int(round(cy)) + dy)) for dx, dy in inner)
                if snow >= 0.4 * len(inner):
                    best, at = score, (cx, cy, r)
        r += 1.5
    return at if best >= 0.5 else None


def ring_gold(p):  # the full-grown ball's solid ring: a gold band, pale at the top and orange at the bottom
    r, g, b = p
    return r >= 235 and g >= 130 and b <= 175 and r - b >= 70


def find_full(get, radius, ring, span):
    """The centre (cx, cy) of a full-grown ball of body `radius` with its centre within x `span`: its solid ring of
    radius `ring`, or None."""
    import math
    cy = GROUND_Y - radius
    pts = [(math.cos(a * math.pi / 45) * ring, math.sin(a * math.pi / 45) * ring) for a in range(90)]
    pts = [(dx, dy) for dx, dy in pts if 0 <= cy + dy < GROUND_Y - 4]
    best, at = 0.0, None
    for cx in range(max(int(ring) + 1, int(span[0])), min(W - int(ring) - 1, int(span[1]) + 1)):
        hit = 0
        for dx, dy in pts:
            x, y = int(round(cx + dx)), int(round(cy + dy))
            if ring_gold(get(x, y)) or ring_gold(get(x + 1, y)) or ring_gold(get(x - 1, y)):
                hit += 1
        score = hit / len(pts)
        if score > best:
            best, at = score, cx
    return (at, cy) if best >= 0.35 else None


# ---- the player ---------------------------------------------------------------------------------------------------

class Player:
    def __init__(self, x, work):
        self.x = x
        self.work = work
        self.wx = self.wy = 0
        self.window = 0
        self.shots = 0

    def attach(self):
        for _ in range(150):
            out = subprocess.run(["xdotool", "search", "--name", "^Kelvaro$"], capture_output=True, text=True).stdout.split()
            if out:
                self.window = int(out[0])
                break
            time.sleep(0.2)
        else:
            fail("the game window did not open (see game.log)")
        # read where it stands once it has settled: it opens at SDL's default size, centred, then takes its own
        time.sleep(3)
        geo = subprocess.run(["xdotool", "getwindowgeometry", "--shell", str(self.window)], capture_output=True,
                             text=True).stdout
        vals = dict(line.split("=", 1) for line in geo.split() if "=" in line)
        self.wx, self.wy = int(vals["X"]), int(vals["Y"])

    def xdo(self, *args):
        subprocess.run(["xdotool", *map(str, args)], check=True)

    def move(self, px, py):
        self.xdo("mousemove", self.wx + int(px), self.wy + int(py))

    def click(self, at):
        self.move(*at)
        time.sleep(0.1)
        self.xdo("mousedown", 1)
        time.sleep(0.08)
        self.xdo("mouseup", 1)

    def drag(self, a, b, steps=14, pause=0.025):
        self.move(*a)
        time.sleep(0.1)
        self.xdo("mousedown", 1)
        time.sleep(0.08)
        for i in range(1, steps + 1):
            self.move(a[0] + (b[0] - a[0]) * i / steps, a[1] + (b[1] - a[1]) * i / steps)
            time.sleep(pause)
        time.sleep(0.1)
        self.xdo("mouseup", 1)

    def swipe(self, at, dx):
        """Eight quick steps of the finger from the ball sideways, as a flick."""
        self.move(*at)
        time.sleep(0.08)
        self.xdo("mousedown", 1)
        time.sleep(0.03)
        for i in range(1, 9):
            self.move(at[0] + dx * i / 8, at[1])
            time.sleep(0.015)
        time.sleep(0.01)
        self.xdo("mouseup", 1)

    def get(self):
        return self.x.pixels(self.wx, self.wy)

    def shot(self, name):
        self.shots += 1
        path = os.path.join(self.work, f"{self.shots:02d}-{name}.png")
        save_png(self.get(), path)
        return path

    def ball_at_rest(self, near, span, radii):
        """The resting ball nearest to x `near` (cx, cy, r) with its centre within x `span` and its radius within
        `radii`, waiting until it stops; None when there is none."""
        last = None
        for _ in range(30):
            get = self.get()
            balls = [b for b in find_balls(get) if span[0] <= b[0] <= span[1] and radii[0] <= b[2] <= radii[1]]
            ball = min(balls, key=lambda b: abs(b[0] - near)) if balls else None
            if ball is None:  # half hidden behind a part, perhaps: its outline where it should be
                ball = find_circle(get, (max(span[0], near - 200), min(span[1], near + 200)), radii, near)
            if ball and last and abs(ball[0] - last[0]) < 1.5 and abs(ball[2] - last[2]) < 1:
                return ball
            last = ball
            time.sleep(0.25)
        return last

    def roll_and_place(self, ball, lo, hi):
        """Swipes `ball` to and fro between x `lo` and `hi` until its ring shows it full-grown, then drags it onto its
        slot."""
        name = ball.size.lower()
        r0, full = ball.radius, ball.full
        # a swipe may carry the ball a little past its room; the ball is looked for there too, nowhere else
        span = (lo - 0.5 * r0 * full, hi + 0.5 * r0 * full)
        x, r = ball.x, r0
        for attempt in range(16):
            time.sleep(0.8)
            grown = find_full(self.get(), r0 * full, ball.ring, span)
            if grown is not None:
                # held high on the ball, clear of a part lying in front of it on the ground: a drag keeps that hold
                lift = 0.7 * r0 * full
                self.drag((grown[0], grown[1] - lift), (ball.slot[0], ball.slot[1] - lift))
                time.sleep(1.0)
                if self.placed(ball, grown[0]):
                    print(f"{name} ball: full-grown and placed after {attempt} swipes")
                    return
                print(f"{name} ball: its ring showed full-grown at x {grown[0]}, but the drag did not carry it")
                x = grown[0]
                continue
            # a ball only grows, so a smaller one in reach is some other ball
            found = self.ball_at_rest(x, span, (max(r0 * 0.95, r - 2), r0 * full * 1.06))
            if found is None:
                self.shot(f"{name}-lost")
                fail(f"the {name} ball is nowhere between x {span[0]:.0f} and {span[1]:.0f}, last seen at x {x:.0f}"
                     " (a swipe that missed it pans the camera)")
            x, y, r = found
            # towards the side with more room, about as far as there is room
            room = (hi - x) if hi - x >= x - lo else -(x - lo)
            dx = max(200, min(450, abs(room) * 1.2)) * (1 if room > 0 else -1)
            self.swipe((x, y - 0.6 * r), dx)  # high on the ball, so that no part in front takes the touch
            x = min(max(x + dx, lo), hi)
            time.sleep(0.4)
        self.shot(f"{name}-not-full")
        fail(f"the {name} ball was not full-grown and placed after 16 swipes")

    def placed(self, ball, was):
        balls = find_balls(self.get())
        if ball.size == "Big":  # the bottom ball rests on the ground in its slot
            return any(abs(b[0] - ball.slot[0]) < 6 and b[2] > 0.85 * ball.radius * ball.full for b in balls)
        return not any(abs(b[0] - was) < 40 for b in balls)


def room(layout, ball, placed):
    """The x span `ball` may roll in: clear of the window's edges, of the balls still waiting on the ground, and of the
    snowman's stack once its bottom ball stands."""
    r = ball.radius * ball.full
    lo, hi = r + EDGE, W - r - EDGE
    for other in layout.balls.values():
        if other is ball:
            continue
        if other in placed:
            if other.size != "Big":
                continue
            cx, reach = other.slot[0], other.radius * other.full
        else:
            cx, reach = other.x, other.radius
        if cx < ball.x:
            lo = max(lo, cx + reach + r)
        else:
            hi = min(hi, cx - reach - r)
    if hi - lo < 2 * r:
        fail(f"the {ball.size.lower()} ball has no room to roll (x {lo:.0f} to {hi:.0f})")
    return lo, hi


def fail(why):
    print("play_level1: FAILED: " + why, file=sys.stderr)
    raise SystemExit(1)


def main():
    keep = arguments("play_level1", __doc__)
    try:
        layout = SceneLayout(CONTENT, "Scene1", W, H)
    except LayoutError as e:
        print(f"play_level1: {e}", file=sys.stderr)
        return 2
    set_ground(layout.ground_y, layout.ppu)
    with Session(keep) as session:
        prefs = session.prefs
        x = X()
        game = session.start(W, H)
        p = Player(x, session.work)
        p.attach()
        p.shot("menu")
        p.click(NEW_GAME)
        time.sleep(3)
        p.shot("level1")
        t0 = time.monotonic()
        placed = []
        for size in ("Big", "Medium", "Small"):
            ball = layout.balls[size]
            p.roll_and_place(ball, *room(layout, ball, placed))
            placed.append(ball)
        p.shot("balls-placed")
        arms = [part for part in layout.parts if part.kind.startswith("branch")]
        for part in layout.parts:
            if part not in arms:
                p.drag(part.at, part.slot, 12)
                time.sleep(0.3)
        time.sleep(0.5)
        p.shot("parts-placed")
        for part in arms:
            p.drag(part.at, part.slot, 14)
            time.sleep(0.3)
        time.sleep(3)
        p.shot("level-finished")
        saved = read_prefs(prefs)
        best = saved.get("float", {}).get("BestTime1")
        if best is None:
            fail(f"no best time was saved for level 1 after the last part (prefs: {saved})")
        print(f"level 1 finished in {best:.2f} s (played {time.monotonic() - t0:.0f} s)")
        p.click(NEXT)
        time.sleep(3)
        p.shot("level2")

        x.close(p.window)
        try:
            code = game.wait(15)
        except subprocess.TimeoutExpired:
            fail("the game did not close on the window's close request")
        if code != 0:
            fail(f"the game exited with {code} after the close request")
        game = session.start(W, H)
        p.attach()
        p.click(CONTINUE)
        time.sleep(3)
        after = p.shot("continue")
        saved = read_prefs(prefs)
        ints = saved.get("int", {})
        ok = ints.get("LastLevel") == 2 and ints.get("MaxEverPlayedLevel") == 2 and \
            saved.get("float", {}).get("BestTime1") == best
        print("prefs after the restart: " + json.dumps(saved, sort_keys=True))
        if not ok:
            fail("the progress did not survive the restart")
        shown = os.path.join(keep, os.path.basename(after)) if keep else "--keep DIR"
        print(f"continue: the screenshot {shown} shows what it opened (level 2)")
        print("play_level1: ok")
        return 0


def read_prefs(path):
    try:
        with open(path) as f:
            return json.load(f)
    except (OSError, ValueError) as e:
        fail(f"the preferences '{path}' cannot be read: {e}")


if __name__ == "__main__":
    sys.exit(main())
