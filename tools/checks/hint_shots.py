#!/usr/bin/env python3
"""Screenshots of the hints, the adverts and the backgrounds, taken with the game's own `shot` command at 1280x720.

    python3 tools/checks/hint_shots.py OUTDIR [NAME ...]

Each picture plays a level with the scripts of the scripted-run tests (tests/Kelvaro.Game.Tests/ui/scripts) joined in
order, from a fresh preferences file or one it writes: the first level's opening hint with the swipe hint on its big
ball, the fourth level's icicle hint, the banner over the pause form, the interstitial card at the second level's
start after the first level asked for it, and a level with snow and clouds and the same level with "Snow and clouds"
switched off. Without names every picture is taken. Needs a Release build (built here if missing); no display is
needed (SDL draws offscreen). It checks nothing itself: look at the pictures.
"""
import json
import os
import subprocess
import sys
import tempfile

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
GAME = os.path.join(ROOT, "src", "Kelvaro.Desktop", "bin", "Release", "net10.0", "kelvaro")
SCRIPTS = os.path.join(ROOT, "tests", "Kelvaro.Game.Tests", "ui", "scripts")

# name -> (scene, scripts, seconds after them, stored preferences)
PICTURES = {
    # the hand pressing on the ball while the arrows sweep (the swipe hint's clip is 1.8 s long)
    "scene1_hint": ("Scene1", [], 2.4, None),
    "scene4_icicle_hint": ("Scene4", ["scene4-waits-for-the-icicle"], 0, None),
    "banner_over_pause": ("Scene1", ["escape-pauses", "wait-two-seconds"], 0, None),
    "interstitial_card": ("MainMenu", ["new-game-builds-scene1", "next-level"], 0.6, None),
    "snow_and_clouds": ("Scene3", [], 20, None),
    "snow_and_clouds_off": ("Scene3", [], 20, {"int": {"UseDynamicBackgrounds": 0}}),
}


def actions(names):
    acts = []
    for n in names:
        with open(os.path.join(SCRIPTS, n + ".json"), encoding="utf-8") as f:
            acts += json.load(f)["actions"]
    return acts


def main():
    if len(sys.argv) < 2:
        sys.exit(__doc__)
    out = os.path.abspath(sys.argv[1])
    names = sys.argv[2:] or list(PICTURES)
    unknown = [n for n in names if n not in PICTURES]
    if unknown:
        sys.exit(f"hint_shots: unknown picture {', '.join(unknown)} (known: {', '.join(PICTURES)})")
    os.makedirs(out, exist_ok=True)
    if not os.path.exists(GAME):
        subprocess.run(["dotnet", "build", os.path.join(ROOT, "src", "Kelvaro.Desktop"), "-c", "Release"], check=True)
    with tempfile.TemporaryDirectory() as tmp:
        for name in names:
            scene, scripts, seconds, prefs = PICTURES[name]
            script, prefs_file = os.path.join(tmp, name + ".json"), os.path.join(tmp, name + ".prefs.json")
            with open(script, "w", encoding="utf-8") as f:
                json.dump({"actions": actions(scripts)}, f)
            if prefs is not None:
                with open(prefs_file, "w", encoding="utf-8") as f:
                    json.dump(prefs, f)
            png = os.path.join(out, name + ".png")
            r = subprocess.run([GAME, "shot", "--scene", scene, "--script", script, "--seconds", str(seconds), "--size", "1280x720",
                                "--out", png, "--prefs", prefs_file], capture_output=True, text=True)
            if r.returncode != 0:
                sys.exit(f"hint_shots: {name} failed ({r.returncode}): {r.stderr.strip().splitlines()[-1:]}")
            print(png)


if __name__ == "__main__":
    main()
