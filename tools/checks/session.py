"""A private X display for a window check: its own Xvfb, a work folder with the game's preferences and log, and the
game started in it; afterwards everything is stopped and what was captured is copied to --keep DIR."""
import os
import shutil
import subprocess
import sys
import tempfile
import time

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
CONTENT = os.path.join(ROOT, "content")
GAME = os.path.join(ROOT, "src", "Kelvaro.Desktop", "bin", "Release", "net10.0", "kelvaro")


def command_line(argv, name, doc):
    """The --keep DIR of a check's command line (None without it), or exit with its usage; exits 2 when Xvfb or
    xdotool is missing."""
    keep = None
    if len(argv) == 3 and argv[1] == "--keep":
        keep = argv[2]
    elif len(argv) != 1:
        sys.exit(doc)
    for tool in ("Xvfb", "xdotool"):
        if shutil.which(tool) is None:
            print(f"{name}: {tool} is not installed", file=sys.stderr)
            sys.exit(2)
    return keep


class Session:
    """`with Session(keep) as s:` starts Xvfb on a free display and sets DISPLAY; `s.start(...)` runs the Release build
    (built first when missing) at W x H with the session's preferences, its output in game.out."""

    def __init__(self, keep, size):
        self.keep = keep
        self.size = size
        self.work = tempfile.mkdtemp()
        self.prefs = os.path.join(self.work, "prefs.json")
        self.game = None
        self.xvfb = None

    def __enter__(self):
        if not os.access(GAME, os.X_OK):
            subprocess.run(["dotnet", "build", os.path.join(ROOT, "src", "Kelvaro.Desktop"), "-c", "Release", "--nologo", "-v", "q"],
                           check=True, stdout=subprocess.DEVNULL)
        n = 90
        while os.path.exists(f"/tmp/.X11-unix/X{n}") or os.path.exists(f"/tmp/.X{n}-lock"):
            n += 1
        self.xvfb = subprocess.Popen(["Xvfb", f":{n}", "-screen", "0", "1600x900x24", "-nolisten", "tcp"],
                                     stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        os.environ["DISPLAY"] = f":{n}"
        for _ in range(50):
            if subprocess.run(["xdotool", "getmouselocation"], capture_output=True).returncode == 0:
                break
            time.sleep(0.1)
        return self

    def start(self, *args):
        """Starts the game (again) with these options besides the session's preferences, size and content."""
        with open(os.path.join(self.work, "game.out"), "a") as log:
            self.game = subprocess.Popen([GAME, *args, "--prefs", self.prefs, "--size", f"{self.size[0]}x{self.size[1]}",
                                          "--content", CONTENT], stdout=log, stderr=subprocess.STDOUT)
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
                shutil.copy(os.path.join(self.work, f), self.keep)
        shutil.rmtree(self.work, ignore_errors=True)
        return False
