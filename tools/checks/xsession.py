"""What the window checks share: their command line (--keep DIR), a private Xvfb display, the game started on it with
fresh preferences in a work folder, and the cleaning up afterwards (the game and the display stopped; with --keep the
work folder's screenshots, logs and preferences copied out)."""
import os
import shutil
import subprocess
import sys
import tempfile
import time

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
CONTENT = os.path.join(ROOT, "content")
GAME = os.path.join(ROOT, "src", "Kelvaro.Desktop", "bin", "Release", "net10.0", "kelvaro")


def arguments(name, doc):
    """The --keep folder (or None); exits 2 when a tool is missing. Builds the Release game when it is not there."""
    keep = None
    if len(sys.argv) == 3 and sys.argv[1] == "--keep":
        keep = sys.argv[2]
    elif len(sys.argv) != 1:
        sys.exit(doc)
    for tool in ("Xvfb", "xdotool"):
        if shutil.which(tool) is None:
            print(f"{name}: {tool} is not installed", file=sys.stderr)
            sys.exit(2)
    if not os.access(GAME, os.X_OK):
        subprocess.run(["dotnet", "build", os.path.join(ROOT, "src", "Kelvaro.Desktop"), "-c", "Release", "--nologo",
                        "-v", "q"], check=True, stdout=subprocess.DEVNULL)
    return keep


class Session:
    """A display of its own and the game on it. The screen is roomy: without a window manager the window first opens
    at SDL's smaller default size, centred, and only then takes its own, which must still fit."""

    def __init__(self, keep, screen="2200x1400"):
        self.keep = keep
        self.screen = screen
        self.work = tempfile.mkdtemp()
        self.prefs = os.path.join(self.work, "prefs.json")
        self.game = None
        self.xvfb = None

    def __enter__(self):
        n = 90
        while os.path.exists(f"/tmp/.X11-unix/X{n}") or os.path.exists(f"/tmp/.X{n}-lock"):
            n += 1
        self.xvfb = subprocess.Popen(["Xvfb", f":{n}", "-screen", "0", f"{self.screen}x24", "-nolisten", "tcp"],
                                     stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        os.environ["DISPLAY"] = f":{n}"
        for _ in range(50):
            if subprocess.run(["xdotool", "getmouselocation"], capture_output=True).returncode == 0:
                break
            time.sleep(0.1)
        return self

    def start(self, width, height, *args):
        """The game in a window of that size on this session's preferences; its output goes to game.out."""
        log = open(os.path.join(self.work, "game.out"), "a")
        self.game = subprocess.Popen([GAME, "--prefs", self.prefs, "--size", f"{width}x{height}", "--content", CONTENT, *args],
                                     stdout=log, stderr=subprocess.STDOUT)
        return self.game

    def log(self):
        """What the game has written to its log file so far."""
        path = os.path.join(self.work, "kelvaro.log")
        if not os.path.exists(path):
            return ""
        with open(path, encoding="utf-8") as f:
            return f.read()

    def __exit__(self, *exc):
        if self.game is not None and self.game.poll() is None:
            self.game.terminate()
            try:
                self.game.wait(10)
            except subprocess.TimeoutExpired:
                self.game.kill()
        self.xvfb.terminate()
        self.xvfb.wait()
        if self.keep:
            os.makedirs(self.keep, exist_ok=True)
            for f in os.listdir(self.work):
                # the files only: the game's folders (its replays) are not what a check keeps
                if os.path.isfile(os.path.join(self.work, f)):
                    shutil.copy(os.path.join(self.work, f), self.keep)
        shutil.rmtree(self.work, ignore_errors=True)
        return False
