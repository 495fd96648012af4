#!/usr/bin/env python3
"""The published build for players against the README's play command: how long each takes to show its first frame.

Each round starts, in turn and in alternating order, the published program (artifacts/kelvaro-linux-x64/kelvaro, made
by `dotnet publish src/Kelvaro.Desktop -p:PublishProfile=linux-x64`) and the README's play command (`dotnet run
--project src/Kelvaro.Desktop -c Release`), each on the main menu under one Xvfb, with its own preferences folder and a
shared sprite cache warmed by one uncounted start of each. Two figures per start:

  wall   from the command's start to its first presented frame (the "First frame shown" line in its kelvaro.log)
  self   what the game says itself: from the game process's start to that frame

  python3 tools/perf/published_start.py [--rounds N]

Needs Xvfb, the published build and the .NET SDK (for the README's command).
"""

import argparse
import os
import re
import shutil
import signal
import statistics
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
PUBLISHED = os.path.join(ROOT, "artifacts", "kelvaro-linux-x64", "kelvaro")
FIRST = re.compile(r"First frame shown ([0-9.]+) s after the start")


def start_xvfb():
    for n in range(140, 190):
        if os.path.exists(f"/tmp/.X{n}-lock") or os.path.exists(f"/tmp/.X11-unix/X{n}"):
            continue
        p = subprocess.Popen(["Xvfb", f":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp"],
                             stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        for _ in range(50):
            if os.path.exists(f"/tmp/.X11-unix/X{n}"):
                return p, f":{n}"
            time.sleep(0.1)
        p.kill()
    sys.exit("no free display for Xvfb")


def one(kind, display, work, cache):
    user = tempfile.mkdtemp(dir=work)
    prefs = os.path.join(user, "prefs.json")
    game_args = ["--scene", "MainMenu", "--prefs", prefs, "--mute", "--size", "1280x720"]
    cmd = [PUBLISHED] + game_args if kind == "published" else \
        ["dotnet", "run", "--project", "src/Kelvaro.Desktop", "-c", "Release", "--"] + game_args
    env = dict(os.environ, DISPLAY=display, XDG_CACHE_HOME=cache)
    log = os.path.join(user, "kelvaro.log")
    t0 = time.monotonic()
    p = subprocess.Popen(cmd, cwd=ROOT, env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, start_new_session=True)
    wall = self_s = None
    while time.monotonic() - t0 < 120:
        if os.path.exists(log):
            m = FIRST.search(open(log, encoding="utf-8", errors="replace").read())
            if m:
                wall, self_s = time.monotonic() - t0, float(m.group(1))
                break
        if p.poll() is not None:
            break
        time.sleep(0.01)
    os.killpg(p.pid, signal.SIGTERM)
    try:
        p.wait(30)
    except subprocess.TimeoutExpired:
        os.killpg(p.pid, signal.SIGKILL)
    if wall is None:
        sys.exit(f"{kind}: no first frame")
    return wall, self_s


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--rounds", type=int, default=5)
    a = ap.parse_args()
    if not os.path.exists(PUBLISHED):
        sys.exit("no published build: dotnet publish src/Kelvaro.Desktop -p:PublishProfile=linux-x64")
    subprocess.run(["dotnet", "build", "-c", "Release", "-v", "q", "-nologo", "src/Kelvaro.Desktop"], cwd=ROOT, check=True,
                   stdout=subprocess.DEVNULL)
    xvfb, display = start_xvfb()
    work = tempfile.mkdtemp(prefix="kelvaro-start-")
    cache = os.path.join(work, "cache")
    try:
        for kind in ("published", "readme"):
            one(kind, display, work, cache)  # warms the sprite cache and the file system
        got = {"published": [], "readme": []}
        for r in range(a.rounds):
            order = ("published", "readme") if r % 2 == 0 else ("readme", "published")
            for kind in order:
                got[kind].append(one(kind, display, work, cache))
        print("| start to the first main-menu frame | published build | README's play command |")
        print("|---|---|---|")
        for i, what in ((0, "from the command's start (wall)"), (1, "from the game process's start (self)")):
            cells = []
            for kind in ("published", "readme"):
                v = [x[i] for x in got[kind]]
                cells.append(f"{statistics.median(v):.3f} s ({min(v):.3f}–{max(v):.3f})")
            print(f"| {what} | {cells[0]} | {cells[1]} |")
        print(f"{a.rounds} rounds, interleaved")
    finally:
        xvfb.terminate()
        shutil.rmtree(work, ignore_errors=True)


if __name__ == "__main__":
    main()
