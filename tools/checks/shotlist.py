"""What the screenshot lists share (creature_shots.py, hint_shots.py): their command line (OUTDIR [NAME ...]), the
Release game built when it is missing, and one `kelvaro shot` per picture, from a script of actions, into OUTDIR."""
import json
import os
import subprocess
import sys
import tempfile

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
GAME = os.path.join(ROOT, "src", "Kelvaro.Desktop", "bin", "Release", "net10.0", "kelvaro")


def take(tool, doc, pictures, command):
    """Takes the pictures named on the command line (all of `pictures` without names). `command(name, entry, tmp)` gives
    the shot's arguments after the script (the scene, the seconds and whatever else), with `tmp` a folder for its files;
    `entry[0]` is the picture's list of actions."""
    if len(sys.argv) < 2:
        sys.exit(doc)
    out = os.path.abspath(sys.argv[1])
    names = sys.argv[2:] or list(pictures)
    unknown = [n for n in names if n not in pictures]
    if unknown:
        sys.exit(f"{tool}: unknown picture {', '.join(unknown)} (known: {', '.join(pictures)})")
    os.makedirs(out, exist_ok=True)
    if not os.path.exists(GAME):
        subprocess.run(["dotnet", "build", os.path.join(ROOT, "src", "Kelvaro.Desktop"), "-c", "Release"], check=True)
    with tempfile.TemporaryDirectory() as tmp:
        for name in names:
            entry = pictures[name]
            script = os.path.join(tmp, name + ".json")
            with open(script, "w", encoding="utf-8") as f:
                json.dump({"actions": entry[0]}, f)
            png = os.path.join(out, name + ".png")
            r = subprocess.run([GAME, "shot", "--script", script, *command(name, entry, tmp), "--size", "1280x720", "--out", png],
                               capture_output=True, text=True)
            if r.returncode != 0:
                sys.exit(f"{tool}: {name} failed ({r.returncode}): {r.stderr.strip().splitlines()[-1:]}")
            print(png)
