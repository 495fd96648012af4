"""The nine level scenes "Scene1".."Scene9": one template (camera with its markers and borders,
infrastructure, backgrounds, the level controller, forms and HUD) plus each level's snowmen.

A level is about three screens wide: the camera starts over the first snowman and pans between the
two border posts (the level controller stops panning while a post is in view).
"""
from sg import *
import hints
import screens

try:
    import creatures
except ImportError:  # the creatures' templates come from their module; without it the levels have none
    creatures = None

try:
    import parts
except ImportError:  # the snowman templates come from the puzzle module; without it levels have no snowmen
    parts = None

HALF_VIEW = 8.9           # half the width of the view at 16:9 with orthographic size 5
DANGER_INSET = 0.75       # a danger marker's centre from the screen's edge
DANGER_Y = -1.6           # its height: above the creatures coming in (their heads are at about -2.6 and -1.7)
GROUND_CENTRE = -4.3      # the ground sprite's centre; its walkable top is 0.7 higher
DRAG_TAGS = ["ball", "coal", "carrot", "hat", "branch", "mushroom", "stone", "iceBlock"]

# the clouds that drift by: (x, y, art, drift to the left in units a second); a cloud that has drifted out of the
# view comes back at the camera's "right", on the view's right edge, and its art (drift_cloud_N) starts there, so it
# comes in from out of sight. They start within a view and a half of the camera and drift at different speeds, so
# they come back one by one.
CLOUDS = [(-8.4, 3.4, 1, 0.22), (-3.6, 2.6, 2, 0.16), (1.2, 3.85, 3, 0.28), (5.6, 2.9, 1, 0.19), (10.0, 3.3, 2, 0.25)]

# level -> x of each snowman
LEVELS = {
    1: [0],
    2: [1.5],
    3: [-4],
    4: [-8, 9],
    5: [-9, 9],
    6: [-10, 10],
    7: [-9, 10],
    8: [-17, 0, 17],
    9: [-17, 0, 17],
}


# the top of a finished snowman in the world: its hat (0.9 high) on its slot, and a little air
SNOWMAN_TOP = (parts.GROUND_TOP + next(p[2] for p in parts.PLACEHOLDERS if p[0] == "hatPh") + 0.45 + 0.1) if parts is not None else None


def level_width(xs):
    """About three screens, more when the snowmen's parts reach further."""
    reach = max(abs(x) for x in xs) + 9.5
    return max(54, 2 * reach)


def camera(width):
    return obj("Main Camera", tag="MainCamera", pos=(0, 0, -10), comps=[
        comp("Camera", OrthographicSize=5, BackgroundColor="#9ccbf0"),
        comp("CameraHelper"),
        # narrower screens than 16:9 show more sky instead of cutting a kit's ends off
        comp("CameraFit", DesignWidth=10 * 16 / 9, DesignHalfHeight=5, scaleWithView=["skyFill", "sky"], pinToSides=["right"]),
        # keeps the danger markers at the screen's edges, whatever its shape
        comp("ScreenEdgeMarkers", inset=DANGER_INSET),
    ], children=[
        *screens.sky(),
        # arrows pointing at creatures beyond the screen's edges, at creature height; the level controller switches them
        obj("dangerL", pos=(-HALF_VIEW + DANGER_INSET, DANGER_Y, 10), active=False,
            comps=[sprite("sprites/fx/danger.svg", "Effects", 50, flip_x=True), comp("Scaler", step=0.008, maxFlipFlopChange=0.12)]),
        obj("dangerR", pos=(HALF_VIEW - DANGER_INSET, DANGER_Y, 10), active=False,
            comps=[sprite("sprites/fx/danger.svg", "Effects", 50), comp("Scaler", step=0.008, maxFlipFlopChange=0.12)]),
        obj("right", pos=(HALF_VIEW, 0, 10)),
    ])


def backdrop(width):
    half = width / 2
    pines = []
    for k, px in enumerate(range(int(-half) + 4, int(half) - 2, 7)):
        art = "pine" if k % 2 == 0 else "pine_small"
        y = -2.2 if art == "pine" else -2.8
        pines.append(obj(f"pine{k + 1}", pos=(px + (k % 3) * 0.8, y, 0), comps=[sprite(f"sprites/background/{art}.svg", "Far", 2 + k % 2)]))
    clouds = [obj(f"cloud{k + 1}", pos=(cx, cy, 0), layer="Background", comps=[
                  sprite(f"sprites/background/drift_cloud_{art}.svg", "Background", -5),
                  comp("Rigidbody2D", BodyType="Kinematic", Velocity=[-speed, 0]),
                  comp("Cloud", fitCamera=True)])
              for k, (cx, cy, art, speed) in enumerate(CLOUDS)]
    # faint far clouds, emitted beyond the right edge of the view wherever the camera is, drifting across it
    clouds.append(obj("cloudsEmitter", pos=(HALF_VIEW + 3.5, 3.1, 0), comps=[
        comp("ParticleSystem", Looping=True, PlayOnAwake=True, RateOverTime=0.12, StartLifetime=[70, 80], StartSpeed=[0.3, 0.4],
             StartSize=[1.6, 2.6], StartColor="#ffffff99", Direction=[-1, 0], ShapeRadius=1.2, ShapeAngle=6, MaxParticles=20,
             SimulationSpace="World", Sprite="sprites/background/cloud_3.svg", SortingLayerName="Background", SortingOrder=-6, FadeOut=True),
        comp("CloudsEmitter", car=ref("Main Camera"))]))
    return [
        obj("hills_far", pos=(0, -1.6, 0), comps=[sprite("sprites/background/hills_far.svg", "Background", 0, tiled=(width + 20, 5))]),
        obj("hills_near", pos=(0, -2.6, 0), comps=[sprite("sprites/background/hills_near.svg", "Far", 0, tiled=(width + 20, 4.5))]),
        obj("pines", children=pines),
        obj("clouds", comps=[comp("DynamicBackground")], children=clouds),
        # falling snow around the view, following the camera; the setting "Snow and clouds" switches both off
        screens.snowfall("snow", 2 * HALF_VIEW + 8, comps=[comp("ParticleEmittingBackground", hero=ref("Main Camera")), comp("DynamicBackground")]),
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
        obj("4 - Infrastructure", comps=[comp("DragDropManager", objectsTags=DRAG_TAGS), comp("DragFeel")]),
        obj("ballRollAudioSource", comps=[comp("AudioSource", Clip="sounds/snow_roll.wav", PlayOnAwake=False, Volume=0.7)]),
        screens.audio_service(),
        # the finished snowmen get a moment (a sway, confetti, applause) before the level-finished form
        obj("GameManager", tag="GameController", comps=[comp("GameManager", LevelFinishedDelay=1.6)]),
    ]


# The least the second and fourth levels' hints need, until the levels get their own creatures: in the second level
# bunnies that come in from the right for the carrot, an ice block left of the kit, out of their way, to drag into
# it, and a spare carrot behind the ice block (an eaten carrot is gone, and the snowman still needs one); in the
# fourth an icicle tree in the middle of the view, between the two snowmen's kits (its spawner is "icicleSpawner").
# The second level's snowman stands 1.5 right of the middle to leave the ice block room in view.
ICE_BLOCK_X = -7.8
SPARE_CARROT_X = -9.9
BUNNIES_FROM_X = 14


def creatures_of(n):
    if creatures is None:
        return []
    if n == 2:
        return [
            creatures.on_ground("bunnySpawner", "bunnySpawner", BUNNIES_FROM_X, 0.5,
                                overrides={"": {"Spawner": {"SpawnedDirection": [-1, 0]}}}),
            creatures.on_ground("iceBlock", "iceBlock", ICE_BLOCK_X, 0.44),
            inst("carrot", name="spareCarrot", pos=(SPARE_CARROT_X, parts.GROUND_TOP + parts.REST["carrot"], parts.Z)),
            hints.drag_hint("iceBlockHint", ICE_BLOCK_X, creatures.GROUND_TOP + 0.44),
        ]
    if n == 4:
        return [creatures.icicle_tree("icicleTree", 0)]
    return []


def level(n):
    xs = LEVELS[n]
    width = level_width(xs)
    objects = [camera(width)] + backdrop(width) + infrastructure()
    if parts is not None:
        for k, x in enumerate(xs, start=1):
            objects += parts.snowman_kit(k, x)
    objects += creatures_of(n)
    objects += screens.level_ui()
    objects.append(screens.ads())
    if n == 1 and parts is not None:
        hints.attach(objects, "snowman1Parts/ballBig", hints.swipe_hint(parts.BALLS["ballBig"][2]))
        objects.append(hints.hint_panel("Swipe the big ball to roll it", ball_big="snowman1Parts/ballBig", keep_above=SNOWMAN_TOP))
    else:
        objects.append(hints.hint_panel(keep_above=SNOWMAN_TOP if parts is not None else None))
    return objects


def build():
    for n in LEVELS:
        write_scene(f"Scene{n}", level(n))
