#!/usr/bin/env python3
"""Measures the game's window against an empty MonoGame window (the floor) on the same machine, in the same run.

Each round starts, in turn, the game on the main menu, the empty window and the game on Scene1, each in its own
process under one Xvfb, and reads from /proc what the operating system counts for it:

  start      from the process's start to the first presented frame (the "First frame shown" line)
  cpu/frame  process CPU (user + system, all threads) per presented frame over the run
  main/frame the same for the game thread alone (the process's first thread)
  fps        frames presented per second
  peak       peak resident memory (VmHWM)

Every figure of the game is divided by the empty window's of the same round; the table gives the median of the
rounds with their range. Xvfb does not honour vertical sync, as many drivers do not, so the frame rate shows what
the window's own pacing does.

  python3 tools/perf/measure.py [--rounds N] [--seconds S] [--settle S] [--size WxH] [--no-build] [--cold] [--sprite-floor]

With --sprite-floor each round also starts the empty window drawing one textured quad a frame (its --sprite), and a
second table sets the game's start and peak memory against that: what any window that draws pays the GL for.

Needs Xvfb and the .NET SDK. The game runs from its Release build with preferences, logs and its sprite cache in a
temporary folder (kept warm across rounds unless --cold, which empties the cache before each start) and a fixed seed;
its lines are read from its log file there, the empty window's from its standard error.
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
import threading
import time

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
GAME = os.path.join(ROOT, "src", "Kelvaro.Desktop", "bin", "Release", "net10.0", "kelvaro")
PROBE = os.path.join(ROOT, "tools", "perf", "EmptyWindow", "bin", "Release", "net10.0", "empty-window")
FIRST = re.compile(r"First frame shown")
FRAMES = re.compile(r"(\d+) frames shown in ([0-9.]+) s after the first")
TICK = os.sysconf("SC_CLK_TCK")


def build():
    for project in ("src/Kelvaro.Desktop", "tools/perf/EmptyWindow"):
        subprocess.run(["dotnet", "build", "-c", "Release", "-v", "q", "-nologo", project], cwd=ROOT, check=True,
                       stdout=subprocess.DEVNULL)


def start_xvfb(size):
    for n in range(90, 140):
        if os.path.exists(f"/tmp/.X{n}-lock") or os.path.exists(f"/tmp/.X11-unix/X{n}"):
            continue
        p = subprocess.Popen(["Xvfb", f":{n}", "-screen", "0", f"{size}x24", "-nolisten", "tcp"],
                             stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        for _ in range(50):
            if os.path.exists(f"/tmp/.X11-unix/X{n}"):
                return p, f":{n}"
            if p.poll() is not None:
                break
            time.sleep(0.1)
        p.kill()
    sys.exit("measure: no Xvfb display could be started")


def cpu_seconds(stat_path):
    """utime + stime of a /proc stat file, in seconds."""
    with open(stat_path) as f:
        fields = f.read().rsplit(")", 1)[1].split()
    return (int(fields[11]) + int(fields[12])) / TICK


def peak_rss_mib(pid):
    with open(f"/proc/{pid}/status") as f:
        for line in f:
            if line.startswith("VmHWM:"):
                return int(line.split()[1]) / 1024
    return float("nan")


def follow(path, stop):
    """The lines appended to `path` (which may not exist yet) until `stop` is set."""
    pos, rest = 0, ""
    while not stop.is_set():
        try:
            with open(path) as f:
                f.seek(pos)
                chunk = f.read()
                pos = f.tell()
        except FileNotFoundError:
            chunk = ""
        if not chunk:
            time.sleep(0.001)
            continue
        rest += chunk
        *done, rest = rest.split("\n")
        yield from done


def run_once(cmd, env, seconds, log=None, settle=0.0):
    """Starts cmd, waits for its first frame, lets it run `seconds`, closes it with SIGTERM and returns its figures.

    With `settle`, it first runs that long after the first frame and the CPU figures count only the `seconds` after
    (frames in that span at the run's average rate, which the frame cap holds steady).

    The lines are read from the process's standard error, or from the log file `log` where it writes its information
    lines (the game's console shows only warnings).
    """
    lines, first, stop = [], threading.Event(), threading.Event()
    if log:
        try:
            os.remove(log)
        except FileNotFoundError:
            pass
    t0 = time.monotonic()
    p = subprocess.Popen(cmd, env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL if log else subprocess.PIPE,
                         text=True)
    at_first = {}

    def read():
        for line in (follow(log, stop) if log else p.stderr):
            lines.append(line.rstrip("\n"))
            if not first.is_set() and FIRST.search(line):
                at_first["t"] = time.monotonic()
                try:
                    at_first["cpu"] = cpu_seconds(f"/proc/{p.pid}/stat")
                    at_first["main"] = cpu_seconds(f"/proc/{p.pid}/task/{p.pid}/stat")
                except OSError:
                    pass
                first.set()

    reader = threading.Thread(target=read, daemon=True)
    reader.start()
    if not first.wait(60) or "cpu" not in at_first:
        p.kill()
        p.wait()
        stop.set()
        raise RuntimeError(f"{' '.join(cmd)}: no first frame\n" + "\n".join(lines[-20:]))
    if settle > 0:
        time.sleep(settle)
        at_first["t_count"] = time.monotonic()
        at_first["cpu"] = cpu_seconds(f"/proc/{p.pid}/stat")
        at_first["main"] = cpu_seconds(f"/proc/{p.pid}/task/{p.pid}/stat")
    time.sleep(seconds)
    t1 = time.monotonic()
    cpu = cpu_seconds(f"/proc/{p.pid}/stat")
    main = cpu_seconds(f"/proc/{p.pid}/task/{p.pid}/stat")
    peak = peak_rss_mib(p.pid)
    p.send_signal(signal.SIGTERM)
    try:
        p.wait(30)
    except subprocess.TimeoutExpired:
        p.kill()
        p.wait()
    if log:
        time.sleep(0.2)  # the last lines, written as it closed
        stop.set()
    reader.join(5)
    frames = next((int(m.group(1)) for m in map(FRAMES.search, reversed(lines)) if m), None)
    if not frames:
        raise RuntimeError(f"{' '.join(cmd)}: no frame count\n" + "\n".join(lines[-20:]))
    wall = t1 - at_first["t"]
    counted = frames * (t1 - at_first.get("t_count", at_first["t"])) / wall
    return {
        "start": at_first["t"] - t0,
        "cpu": (cpu - at_first["cpu"]) / counted * 1000,
        "main": (main - at_first["main"]) / counted * 1000,
        "fps": frames / wall,
        "peak": peak,
    }


def fmt_range(values, unit, digits):
    med = statistics.median(values)
    return f"{med:.{digits}f}{unit} ({min(values):.{digits}f}–{max(values):.{digits}f})"


def main():
    ap = argparse.ArgumentParser(description=__doc__.split("\n\n")[0])
    ap.add_argument("--rounds", type=int, default=7)
    ap.add_argument("--seconds", type=float, default=10.0)
    ap.add_argument("--size", default="1280x720")
    ap.add_argument("--no-build", action="store_true")
    ap.add_argument("--cold", action="store_true", help="empty the game's sprite cache before each start")
    ap.add_argument("--settle", type=float, default=0.0,
                    help="seconds each run plays before the CPU figures count (a level's far clouds take a while to come in)")
    ap.add_argument("--sprite-floor", action="store_true",
                    help="also measure the empty window drawing one sprite, and compare start and memory with it")
    args = ap.parse_args()
    if not shutil.which("Xvfb"):
        sys.exit("measure: Xvfb is not installed")
    if not args.no_build:
        build()
    xvfb, display = start_xvfb("1920x1080")
    home = tempfile.mkdtemp(prefix="kelvaro-perf-")
    env = dict(os.environ, DISPLAY=display, XDG_CACHE_HOME=os.path.join(home, "cache"),
               XDG_DATA_HOME=os.path.join(home, "data"), XDG_CONFIG_HOME=os.path.join(home, "config"))
    env.pop("KELVARO_CONTENT", None)
    prefs = os.path.join(home, "data", "prefs.json")
    os.makedirs(os.path.dirname(prefs), exist_ok=True)
    w, h = args.size.split("x")
    kinds = {
        "menu": [GAME, "--scene", "MainMenu", "--size", args.size, "--prefs", prefs, "--seed", "1"],
        "empty": [PROBE, "--size", args.size],
        "scene1": [GAME, "--scene", "Scene1", "--size", args.size, "--prefs", prefs, "--seed", "1"],
    }
    if args.sprite_floor:
        kinds["sprite"] = [PROBE, "--size", args.size, "--sprite"]
    log = os.path.join(os.path.dirname(prefs), "kelvaro.log")  # the game's log file sits beside its preferences
    logs = {"menu": log, "empty": None, "scene1": log, "sprite": None}
    results = {k: [] for k in kinds}
    try:
        # One start of each as long as a round, not counted: the disk caches (the system's, the game's sprites) are warm
        # after it. The game plays with one seed, so each round draws the same particles at the same sizes; with a seed
        # of its own a round may meet a size the sprite cache does not hold yet, and load the SVG library for it.
        for k, cmd in kinds.items():
            run_once(cmd, env, args.seconds, logs[k])
        for r in range(args.rounds):
            order = list(kinds) if r % 2 == 0 else list(reversed(kinds))
            for k in order:
                if args.cold and k in ("menu", "scene1"):
                    shutil.rmtree(env["XDG_CACHE_HOME"], ignore_errors=True)
                results[k].append(run_once(kinds[k], env, args.seconds, logs[k], args.settle))
            print(f"round {r + 1}/{args.rounds} done", file=sys.stderr)
    finally:
        xvfb.terminate()
        xvfb.wait()
        shutil.rmtree(home, ignore_errors=True)

    def ratios(kind, key, floor):
        return [g[key] / e[key] for g, e in zip(results[kind], results[floor])]

    def row(name, kind, key, unit, digits, floor="empty"):
        game = [x[key] for x in results[kind]]
        empty = [x[key] for x in results[floor]]
        print(f"| {name} | {fmt_range(game, unit, digits)} | {fmt_range(empty, unit, digits)} | "
              f"{fmt_range(ratios(kind, key, floor), '×', 2)} |")

    print(f"{args.rounds} rounds of {args.seconds:g} s at {w}x{h}, {os.cpu_count()} cores; median (min–max)"
          f"{', cold sprite cache' if args.cold else ''}{f', counted after {args.settle:g} s of play' if args.settle else ''}")
    print("| measure | game | empty window | ratio |")
    print("|---|---|---|---|")
    row("start to the first presented main-menu frame", "menu", "start", " s", 3)
    for kind, label in (("menu", "main menu"), ("scene1", "Scene1")):
        row(f"process CPU per frame, {label}", kind, "cpu", " ms", 2)
    for kind, label in (("menu", "main menu"), ("scene1", "Scene1")):
        row(f"game-thread CPU per frame, {label}", kind, "main", " ms", 2)
    for kind, label in (("menu", "main menu"), ("scene1", "Scene1")):
        row(f"frames per second, {label}", kind, "fps", "", 1)
    for kind, label in (("menu", "main menu"), ("scene1", "Scene1")):
        row(f"peak resident memory, {label}, {args.settle + args.seconds:g} s", kind, "peak", " MiB", 0)
    if args.sprite_floor:
        print()
        print("| measure | game | empty window drawing one sprite | ratio |")
        print("|---|---|---|---|")
        row("start to the first presented main-menu frame", "menu", "start", " s", 3, "sprite")
        for kind, label in (("menu", "main menu"), ("scene1", "Scene1")):
            row(f"peak resident memory, {label}, {args.settle + args.seconds:g} s", kind, "peak", " MiB", 0, "sprite")


if __name__ == "__main__":
    main()
