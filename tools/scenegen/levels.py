"""The nine level scenes "Scene1".."Scene9": one template (camera with its markers and borders,
infrastructure, backgrounds, the level controller, forms and HUD) plus each level's snowmen.

A level is about three screens wide: the camera starts over the first snowman and pans between the
two border posts (the level controller stops panning while a post is in view).
"""
from sg import *
import screens

try:
    import parts
except ImportError:  # the snowman templates come from the puzzle module; without it levels have no snowmen
    parts = None

HALF_VIEW = 8.9           # half the width of the view at 16:9 with orthographic size 5
GROUND_CENTRE = -4.3      # the ground sprite's centre; its walkable top is 0.7 higher
DRAG_TAGS = ["ball", "coal", "carrot", "hat", "branch", "mushroom"]

# level -> x of each snowman
LEVELS = {
    1: [0],
    2: [0],
    3: [-4],
    4: [-8, 9],
    5: [-9, 9],
    6: [-10, 10],
    7: [-9, 10],
    8: [-17, 0, 17],
    9: [-17, 0, 17],
}


def level_width(xs):
    """About three screens, more when the snowmen's parts reach further."""
    reach = max(abs(x) for x in xs) + 9.5
    return max(54, 2 * reach)


def camera(width):
    return obj("Main Camera", tag="MainCamera", pos=(0, 0, -10), comps=[
        comp("Camera", OrthographicSize=5, BackgroundColor="#9ccbf0"),
        comp("CameraHelper"),
    ], children=[
        *screens.sky(),
        # markers pointing at creatures beyond the screen's edges; the level controller switches them
        obj("dangerL", pos=(-HALF_VIEW + 0.6, 0, 10), active=False,
            comps=[sprite("sprites/fx/danger.svg", "Effects", 50, flip_x=True), comp("Scaler", step=0.01, maxFlipFlopChange=0.15)]),
        obj("dangerR", pos=(HALF_VIEW - 0.6, 0, 10), active=False,
            comps=[sprite("sprites/fx/danger.svg", "Effects", 50), comp("Scaler", step=0.01, maxFlipFlopChange=0.15)]),
        obj("right", pos=(HALF_VIEW, 0, 10)),
    ])


def backdrop(width):
    half = width / 2
    pines = []
    for k, px in enumerate(range(int(-half) + 4, int(half) - 2, 7)):
        art = "pine" if k % 2 == 0 else "pine_small"
        y = -2.2 if art == "pine" else -2.8
        pines.append(obj(f"pine{k + 1}", pos=(px + (k % 3) * 0.8, y, 0), comps=[sprite(f"sprites/background/{art}.svg", "Far", 2 + k % 2)]))
    clouds = [obj(f"cloud{k + 1}", pos=(cx, cy, 0), comps=[sprite(f"sprites/background/cloud_{k % 3 + 1}.svg", "Background", -5)])
              for k, (cx, cy) in enumerate([(-half + 5, 3.4), (-half + 17, 2.6), (-4, 3.8), (6, 2.9), (half - 14, 3.5), (half - 4, 2.5)])]
    return [
        obj("hills_far", pos=(0, -1.6, 0), comps=[sprite("sprites/background/hills_far.svg", "Background", 0, tiled=(width + 20, 5))]),
        obj("hills_near", pos=(0, -2.6, 0), comps=[sprite("sprites/background/hills_near.svg", "Far", 0, tiled=(width + 20, 4.5))]),
        obj("pines", children=pines),
        obj("clouds", children=clouds),
        screens.snowfall("snow", width + 18),
        obj("ground", tag="ground", layer="Ground", pos=(0, GROUND_CENTRE, 0), comps=[
            sprite("sprites/background/ground.svg", "Far", 5, tiled=(width + 20, 2.2)),
            comp("BoxCollider2D", Size=[width + 20, 1.4], Friction=1.0),
        ]),
        obj("wallLeft", tag="wall", layer="Wall", pos=(-half - 0.5, 2, 0), comps=[comp("BoxCollider2D", Size=[1, 14])]),
        obj("wallRight", tag="wall", layer="Wall", pos=(half + 0.5, 2, 0), comps=[comp("BoxCollider2D", Size=[1, 14])]),
        # the posts that end panning: the view stops once one of them shows
        obj("cameraBorderLeft", pos=(-half + 0.3, -2.38, 0), comps=[sprite("sprites/background/border_post.svg", "Default", 1)]),
        obj("cameraBorderRight", pos=(half - 0.3, -2.38, 0), comps=[sprite("sprites/background/border_post.svg", "Default", 1, flip_x=True)]),
    ]


def infrastructure():
    return [
        obj("4 - Infrastructure", comps=[comp("DragDropManager", objectsTags=DRAG_TAGS)]),
        obj("ballRollAudioSource", comps=[comp("AudioSource", Clip="sounds/snow_roll.wav", PlayOnAwake=False, Volume=0.7)]),
        screens.audio_service(),
        obj("GameManager", tag="GameController", comps=[comp("GameManager")]),
    ]


def level(n):
    xs = LEVELS[n]
    width = level_width(xs)
    objects = [camera(width)] + backdrop(width) + infrastructure()
    if parts is not None:
        for k, x in enumerate(xs, start=1):
            objects += parts.snowman_kit(k, x)
    objects += screens.level_ui()
    objects.append(screens.ads())
    return objects


def build():
    for n in LEVELS:
        write_scene(f"Scene{n}", level(n))
