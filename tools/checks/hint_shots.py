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

import shotlist

SCRIPTS = os.path.join(shotlist.ROOT, "tests", "Kelvaro.Game.Tests", "ui", "scripts")


def actions(names):
    acts = []
    for n in names:
        with open(os.path.join(SCRIPTS, n + ".json"), encoding="utf-8") as f:
            acts += json.load(f)["actions"]
    return acts


# name -> (actions: the scripts joined, scene, seconds after them, stored preferences or None)
PICTURES = {
    # the hand pressing on the ball while the arrows sweep (the swipe hint's clip is 1.8 s long)
    "scene1_hint": (actions([]), "Scene1", 2.4, None),
    "scene4_icicle_hint": (actions(["scene4-waits-for-the-icicle"]), "Scene4", 0, None),
    "banner_over_pause": (actions(["escape-pauses", "wait-two-seconds"]), "Scene1", 0, None),
    "interstitial_card": (actions(["new-game-builds-scene1", "next-level"]), "MainMenu", 0.6, None),
    "snow_and_clouds": (actions([]), "Scene3", 20, None),
    "snow_and_clouds_off": (actions([]), "Scene3", 20, {"int": {"UseDynamicBackgrounds": 0}}),
}


def command(name, entry, tmp):
    _, scene, seconds, prefs = entry
    prefs_file = os.path.join(tmp, name + ".prefs.json")
    if prefs is not None:
        with open(prefs_file, "w", encoding="utf-8") as f:
            json.dump(prefs, f)
    return ["--scene", scene, "--seconds", str(seconds), "--prefs", prefs_file]


def main():
    shotlist.take("hint_shots", __doc__, PICTURES, command)


if __name__ == "__main__":
    main()
