#!/usr/bin/env python3
"""Screenshots of the creatures and hazards as they look in play, taken with the game's own `shot` command.

    tools/checks/creature_shots.py OUTDIR [NAME ...]

Each picture plays the test scene dev/Creatures at 1280x720 with a script: the story scripts of the scripted-run tests
(tests/Kelvaro.Game.Tests/creatures/scripts: a bunny comes in from the left and eats the carrot, the ice block is
dropped on it, three taps bring the icicle down on a witch, the mushroom is dragged into a second bunny's way) cut
where the picture is wanted, or a few taps and keys of its own. Without names every picture is taken. Needs a Release
build (built here if missing); no display is needed (SDL draws offscreen), but one is used when DISPLAY is set.
"""
import json
import os

import shotlist

STORY = os.path.join(shotlist.ROOT, "tests", "Kelvaro.Game.Tests", "creatures", "scripts")


def story(*names, last_wait=None):
    """The story scripts joined; `last_wait` replaces the wait that ends the last of them."""
    acts = []
    for n in names:
        with open(os.path.join(STORY, n + ".json"), encoding="utf-8") as f:
            acts += json.load(f)["actions"]
    if last_wait is not None:
        assert "wait" in acts[-1], f"{names[-1]} does not end with a wait"
        acts[-1] = {"wait": last_wait}
    return acts


def wait(s):
    return [{"wait": s}]


def taps(n, then=0.2):
    acts = []
    for _ in range(n):
        acts += [{"tap": "icicle(Clone)"}, {"wait": 0.1}]
    return acts + wait(then)


# after the mushroom was dragged: the poisoned bunny puffs and goes at 3.5-4 s; the second witch takes the branch and
# laughs at 21.5 s, waves goodbye from 23 s and is gone at 24.1 s
POISON_PUFFS = 4.0
WITCH_WAVES = 23.4
WITCH_LEAVES = 24.3

# name -> (actions, seconds after them): what each picture shows
PICTURES = {
    "mushroom_growing": (wait(1.6), 0),                      # the mushroom and the icicle growing, still locked
    "grown": (wait(5), 0),                                   # both grown and unlocked; the new ice block and the stone
    "bunny_hop": (story("danger") + wait(5.45), 0),          # the bunny in the air, hopping toward the carrot
    "bunny_takeoff": (story("danger") + wait(5.17), 0),      # pushing off: the stretch
    "bunny_chew": (story("danger") + wait(6.5), 0),          # turned to the player, chewing the carrot
    "witch_walk": (story("danger", "carrot") + wait(0.9), 0),  # the witch walking in from the right
    "witch_laugh": (story("danger", "carrot") + wait(0.5) + [{"key": "L"}] + wait(0.4), 0),
    "icicle_1": (wait(5.5) + taps(1), 0),
    "icicle_2": (wait(5.5) + taps(2), 0),
    "icicle_3": (wait(5.5) + taps(3, then=0.05), 0),        # the last stage, just broken loose
    "icicle_fallen": (wait(5.5) + taps(3, then=1.3), 0),     # on the ground, shrinking; the new one on the branch
    "ice_block_worn": (story("danger", "carrot", "crush"), 0),
    "ghosts": (story("danger", "carrot", "crush", "icicle") + wait(0.2), 0),  # the bunny's and the crushed witch's ghost
    "explosion": (story("danger", "carrot", "crush", "icicle", "mushroom", last_wait=POISON_PUFFS), 0),  # the poisoned bunny's puffs
    "witch_wave": (story("danger", "carrot", "crush", "icicle", "mushroom", last_wait=WITCH_WAVES), 0),  # leaving with the branch
    "witch_leaves": (story("danger", "carrot", "crush", "icicle", "mushroom", last_wait=WITCH_LEAVES), 0),  # her puff and own ghost
}


def main():
    shotlist.take("creature_shots", __doc__, PICTURES, lambda name, entry, tmp: [
        "--scene", "dev/Creatures", "--seconds", str(entry[1]), "--seed", "1", "--prefs", os.path.join(tmp, "prefs.json")])


if __name__ == "__main__":
    main()
