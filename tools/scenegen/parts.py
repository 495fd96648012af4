"""Templates of the snowman, its placeholders and its parts, and `snowman_kit` for level scenes.

Geometry (world units): camera at (0, 0, -10) with orthographic size 5; the ground's top is at
GROUND_TOP (its sprite centre 0.7 lower, layer "Ground"); parts and placeholders stand at z = -1 so
that the point query prefers them to the ground. A snowman's root stands on the ground at its x.

Rolling tuning lives here, in the balls' template fields, and in the "gestures" of project.json (a swipe
is at least 40 px, measured over the finger's last 0.25 s, at the 1280-px reference width). A swipe pushes
with a force of (swipe px / 10) x 25 for one 0.02 s physics step; a ball grows by speed / 500 per step
while it rolls faster than 1 unit/s, so it grows by one tenth of the distance it rolls fast. With a mass
of 3.5, drags of 1.3 and full friction, a 400-px flick rolls a ball about 3 units (+0.24 in scale) and a
500-px one about 4 (+0.32): a big ball (+0.66) is full after two to four firm flicks, a medium one
(+0.5) after two or three and a small one (+0.12) after one. The heavy, quickly damped ball stays within
a few units of where it was flicked (the hardest flick a screen allows, 1200 px in 0.08 s, rolls a big ball
about 7), so it cannot run off a level three screens wide.

Parts are on the layer "Parts"; while the finger holds a ball the DragDropManager puts it on "Held", which
project.json keeps from colliding with "Parts", so a ball carried onto the stack is not shoved off it.

The small parts (coal, carrot, hat, branches) have a body too: let go away from a slot, a part falls back onto the
snow and lies there. Its rotation is frozen (it neither rolls nor tips over), and it stands on a solid child
"footing" on the layer "Footing", which project.json lets meet the ground and the walls only: balls roll past it,
creatures walk through it, and it never lands on another part. The part's own trigger collider stays what a touch
and a creature find. The snowman makes the body kinematic when the part snaps, so it stays exactly on its slot.

A part's picture stands on its child "art" (a ball's on "art/body"), its collider on the part itself: PartLook lifts,
squashes and pops the picture while the collider, and so the physics and the picking, stay as they are.
"""
import json

from sg import *

GROUND_TOP = -3.6
Z = -1

# ball scale when full-size, starting scale (full x MaxScale: 0.7 for big and medium, 0.9 for small)
BALLS = {
    "ballBig": ("Big", 2.2, 1.54, "sprites/parts/ball_max_size_70.svg"),
    "ballMedium": ("Medium", 1.65, 1.155, "sprites/parts/ball_max_size_70.svg"),
    "ballSmall": ("Small", 1.21, 1.089, "sprites/parts/ball_max_size_90.svg"),
}

BALL_RADIUS = 0.44  # of the ball sprite's 1-unit canvas: its visible body without the outline
BALL_BODY = dict(Mass=3.5, LinearDrag=1.3, AngularDrag=1.3)
BALL_FRICTION = 1.0
BALL_BOUNCINESS = 0.05

# tags the level's DragDropManager needs in its objectsTags for a snowman's parts
DRAG_TAGS = ["ball", "coal", "carrot", "hat", "branch"]

# a small part's body: light, and quickly damped, so that a part let go high up floats down rather than drops
PART_BODY = dict(Mass=0.3, LinearDrag=2.0, Constraints="FreezeRotation")

# how high a small part's centre stands above the ground when it lies there: its footing reaches that far down
REST = {"coal": 0.13, "carrot": 0.14, "hat": 0.38, "branch": 0.33}

# every part's sorting order on the "Parts" layer
ORDER = {"branch": -2, "ball": 0, "coal": 5, "carrot": 6, "hat": 7, "eye": 8, "smile": 6, "lock": 12, "placeholder": 20}


def _ball_stack():
    """Centres of the three balls above the snowman's root, resting on each other by their colliders."""
    rb, rm, rs = (BALL_RADIUS * BALLS[n][1] for n in ("ballBig", "ballMedium", "ballSmall"))
    big = rb
    medium = big + rb + rm - 0.06
    small = medium + rm + rs - 0.06
    return big, medium, small, rb, rm, rs


BIG_Y, MEDIUM_Y, SMALL_Y, R_BIG, R_MEDIUM, R_SMALL = _ball_stack()

# placeholder name -> (local x, local y, scale, art name, spins)
PLACEHOLDERS = [
    ("ballBigPh", 0, BIG_Y, BALLS["ballBig"][1], "ball", True),
    ("ballMediumPh", 0, MEDIUM_Y, BALLS["ballMedium"][1], "ball", True),
    ("ballSmallPh", 0, SMALL_Y, BALLS["ballSmall"][1], "ball", True),
    ("coalBigBallLowerPh", 0, BIG_Y + 0.05, 1.1, "coal", False),
    ("coalBigBallUpperPh", 0, BIG_Y + 0.55, 1.1, "coal", False),
    ("coalBallMediumPh", 0, MEDIUM_Y + 0.05, 1.05, "coal", False),
    ("coalEyeLeftPh", -0.19, SMALL_Y + 0.15, 0.85, "coal", False),
    ("coalEyeRightPh", 0.19, SMALL_Y + 0.15, 0.85, "coal", False),
    ("carrotPh", 0.42, SMALL_Y - 0.05, 1.0, "carrot", False),
    ("hatPh", 0.04, SMALL_Y + R_SMALL - 0.14 + 0.29, 1.0, "hat", False),
    # the arm's attaching end (+-0.58, +0.18 below its centre) at the medium ball's side
    ("branchLeftPh", -(R_MEDIUM * 0.82 + 0.58), MEDIUM_Y + 0.3 + 0.18, 1.0, "branch_left", False),
    ("branchRightPh", R_MEDIUM * 0.82 + 0.58, MEDIUM_Y + 0.3 + 0.18, 1.0, "branch_right", False),
]


def placeholder(name, x, y, scale, art, spins):
    comps = [sprite(f"sprites/placeholders/ph_{art}.svg", "Parts", ORDER["placeholder"] + 1),
             # fades the dashed outline away once the slot is filled (switched on by the highlight manager)
             comp("AlphaChanger", Step=-0.04)]
    if spins:
        comps.append(comp("Rotator", rotStep=-0.5))
    return obj(name, pos=(x, y, 0), scale=scale, tag="ball_place_holder" if spins else None, comps=comps, children=[
        obj("fill", comps=[sprite(f"sprites/placeholders/fill_{art}.svg", "Parts", ORDER["placeholder"])]),
        # pulses while a part that fits is carried within reach, the stronger the closer it comes
        obj("glow", active=False, comps=[sprite(f"sprites/placeholders/glow_{art}.svg", "Parts", ORDER["placeholder"] + 2),
                                         comp("SlotGlow")]),
    ])


def snowman_prefab():
    children = [placeholder(*p) for p in PLACEHOLDERS]
    children.append(obj("smile", pos=(0.02, SMALL_Y - 0.27, 0), scale=0.8, active=False,
                        comps=[sprite("sprites/snowman/smile.svg", "Parts", ORDER["smile"])]))
    # the placeholders sit one unit in front of the root, like the parts that snap onto them
    return obj("snowman", pos=(0, GROUND_TOP, 0), comps=[
        comp("HighlightManager", highlightChild="glow", MinHighlightDistance=0.8),
        comp("Snowman", coalEyeTemplate=prefab("snowmanEye")),
        comp("SnowmanFeel"),
    ], children=[obj("placeholders", pos=(0, 0, Z), children=children), snowman_feel()])


def snowman_feel():
    """The particles SnowmanFeel emits: a puff of snow and sparkles where a part lands, confetti when the snowman is done."""
    def burst(name, art, layer, order, **fields):
        return obj(name, comps=[comp("ParticleSystem", Looping=False, PlayOnAwake=False, RateOverTime=0, SimulationSpace="World",
                                     Sprite=f"sprites/fx/{art}.svg", FadeOut=True, SortingLayerName=layer, SortingOrder=order, **fields)])
    return obj("feel", pos=(0, 0, Z - 0.5), children=[
        burst("puff", "puff", "Parts", ORDER["placeholder"] + 10, StartLifetime=[0.35, 0.6], StartSpeed=[0.5, 1.3],
              StartSize=[0.18, 0.3], ShapeRadius=0.1, EndSizeMultiplier=1.5, MaxParticles=60, RotationSpeed=[-90, 90]),
        burst("sparkle", "sparkle", "Parts", ORDER["placeholder"] + 11, StartLifetime=[0.45, 0.8], StartSpeed=[0.8, 2],
              StartSize=[0.12, 0.24], StartColor="#fff3b0", EndSizeMultiplier=0.3, GravityModifier=-0.05, MaxParticles=60,
              RotationSpeed=[-180, 180]),
        # thrown up a little above the hat and fluttering down around the snowman, below the HUD
        burst("confetti", "confetti", "Effects", 10, StartLifetime=[1.8, 2.6], StartSpeed=[1.4, 3.4], StartSize=[0.14, 0.22],
              Direction=[0, 1], ShapeAngle=150, ShapeRadius=0.35, GravityModifier=0.28, MaxParticles=120, RotationSpeed=[-360, 360]),
    ])


def eye_prefab():
    return obj("snowmanEye", layer="Parts", comps=[
        sprite("sprites/snowman/eye_0.svg", "Parts", ORDER["eye"]),
        comp("Animator", Controller="animations/snowman_eye.json"),
    ])


def eye_controller():
    frames = [f"sprites/snowman/eye_{i}.svg" for i in range(4)]
    return {
        "clips": {
            "closed": {"frameRate": 1, "tracks": [{"frames": frames[:1]}]},
            # opens, then holds the open eye
            "opened": {"frameRate": 10, "tracks": [{"frames": frames}]},
            # a blink every few seconds
            "idle": {"frameRate": 12, "loop": True, "tracks": [{"sprites": [
                {"time": 0, "sprite": frames[3]}, {"time": 3.2, "sprite": frames[2]},
                {"time": 3.28, "sprite": frames[1]}, {"time": 3.36, "sprite": frames[2]},
                {"time": 3.44, "sprite": frames[3]}]}], "length": 3.6},
        },
        "layers": [{
            "name": "Base Layer",
            "default": "closed",
            "states": [{"name": "closed", "clip": "closed"}, {"name": "opened", "clip": "opened"},
                       {"name": "idle", "clip": "idle"}],
            "transitions": [{"from": "opened", "to": "idle", "exitTime": 1}],
        }],
    }


def shadow(width, height, order):
    """The soft shadow a part casts while a finger lifts it: a flat blob as wide as the part, just under its lower
    edge, so the lifted part seems to float above it (PartLook shows it)."""
    return obj("shadow", pos=(0.04, -height / 2 - 0.05, 0), scale=(width * 1.1, 0.7, 1), active=False,
               comps=[sprite("sprites/fx/shadow.svg", "Parts", order - 1)])


def ball_prefab(name):
    size, full, start, marker = BALLS[name]
    d = 2 * BALL_RADIUS
    return obj(name, tag="ball", layer="Parts", scale=start, comps=[
        comp("Rigidbody2D", **BALL_BODY),
        comp("CircleCollider2D", Radius=BALL_RADIUS, Friction=BALL_FRICTION, Bounciness=BALL_BOUNCINESS),
        comp("Ball", size=size),
        # the picture turns with the ball ("body"), its squash stays level with the ground ("art")
        comp("PartLook", Upright=True),
        comp("BallFeel"),
    ], children=[
        obj("art", children=[obj("body", comps=[sprite("sprites/parts/ball.svg", "Parts", ORDER["ball"])])]),
        shadow(d, d, ORDER["ball"]),
        # the full-size ring; it fades in (switched on by the ball) once the ball is full-grown, and its
        # solid, warm twin ("full", BallFeel) comes in with it
        obj("ballMaxSize", comps=[sprite(marker, "Parts", ORDER["ball"] + 1, color="#ffffff80"),
                                  comp("AlphaChanger", Step=0.02)], children=[
            obj("full", active=False, comps=[sprite(marker.replace("ball_max_size", "ball_full_ring"), "Parts", ORDER["ball"] + 2)]),
        ]),
        # the track it leaves in the snow and the snow it throws up behind it while it rolls (BallFeel emits them)
        obj("trail", comps=[comp("ParticleSystem", Looping=False, PlayOnAwake=False, RateOverTime=0, StartLifetime=[1.2, 1.6],
                                 StartSpeed=0, StartSize=[0.34, 0.44], StartColor="#7f9dc9d8", MaxParticles=120, SimulationSpace="World",
                                 Sprite="sprites/fx/track.svg", FadeOut=True, EndSizeMultiplier=0.8,
                                 SortingLayerName="Far", SortingOrder=6)]),
        obj("spray", comps=[comp("ParticleSystem", Looping=False, PlayOnAwake=False, RateOverTime=0, StartLifetime=[0.3, 0.55],
                                 StartSpeed=[1.4, 3], StartSize=[0.14, 0.28], StartColor="#d4e4f7", ShapeAngle=50, GravityModifier=0.9, MaxParticles=80,
                                 SimulationSpace="World", Sprite="sprites/fx/puff.svg", FadeOut=True, EndSizeMultiplier=0.5,
                                 RotationSpeed=[-200, 200], SortingLayerName="Parts", SortingOrder=ORDER["ball"] - 1)]),
    ])


def locks(width, height, opened=False):
    """The lock badge and the ice that blocks dragging, on carrots and branches until the level unlocks them; a spare
    part has them already opened (switched off)."""
    off = False if opened else None
    return [
        obj("drag_blocker", pos=(0, 0, 0), scale=max(width, height) / 0.6 * 0.9, active=off,
            comps=[sprite("sprites/parts/drag_blocker.svg", "Parts", ORDER["lock"])]),
        # over the part's right end, not beyond it, so it keeps clear of the neighbour
        obj("lock", pos=(width / 2 - 0.18, height / 2 + 0.08, 0), scale=0.8, active=off,
            comps=[sprite("sprites/parts/lock.svg", "Parts", ORDER["lock"] + 1)]),
    ]


# the physics keeps a resting box's outline this far above the ground it lies on (the shapes' skins, less the slop)
SKIN = 0.015


def footing(width, rest):
    """The solid box a part lies on: as wide as the part's collider, and resting where the part touches the ground."""
    return obj("footing", layer="Footing", pos=(0, 0, 0),
               comps=[comp("BoxCollider2D", Size=[width, round(2 * (rest - SKIN), 4)], Friction=1.0, Bounciness=0.0)])


def part_prefab(name, tag, art, collider, order, locked=False, scale=1.0, prop=None, opened=False):
    """prop: the fields of the Prop that tells the level of creatures touching the part (carrots and branches); such
    parts stand on the layer "Props", which creatures meet, while they pass through the others. opened: a locked kind
    whose locks are already open (the levels' spare carrots and arms)."""
    w, h = collider["Size"] if "Size" in collider else (2 * collider["Radius"],) * 2
    children = [obj("art", comps=[sprite(f"sprites/parts/{art}.svg", "Parts", order)]), shadow(w, h, order)]
    if locked and "Size" in collider:
        children += locks(*collider["Size"], opened=opened)
    kind = "BoxCollider2D" if "Size" in collider else "CircleCollider2D"
    # the trigger comes first: it is the part's own collider, the one a touch and a creature find.
    # Its picture is the child "art", so lifting and popping it (PartLook) leave the collider alone.
    return obj(name, tag=tag, layer="Parts" if prop is None else "Props", scale=scale, comps=[
        comp(kind, IsTrigger=True, **collider),
        comp("Rigidbody2D", **PART_BODY),
        comp("PartLook"),
        comp("Prop", **prop) if prop is not None else None,
    ], children=children + [footing(w, REST[tag])])


def prefabs():
    out = {
        "snowman": snowman_prefab(),
        "snowmanEye": eye_prefab(),
        "coal": part_prefab("coal", "coal", "coal", {"Radius": 0.2}, ORDER["coal"]),
        # a carrot a bunny eats goes in a puff of orange crumbs
        "carrot": part_prefab("carrot", "carrot", "carrot", {"Size": [0.72, 0.34]}, ORDER["carrot"], locked=True,
                              prop={"explodeObject": prefab("explosionCrumbs"), "ExplodePartsColor": "#f7861c", "DestroyExplosionAfter": 0.8}),
        "hat": part_prefab("hat", "hat", "hat", {"Size": [0.9, 0.84]}, ORDER["hat"]),
        "branchLeft": part_prefab("branchLeft", "branch", "branch_left", {"Size": [1.2, 0.62]}, ORDER["branch"], locked=True, prop={}),
        "branchRight": part_prefab("branchRight", "branch", "branch_right", {"Size": [1.2, 0.62]}, ORDER["branch"], locked=True, prop={}),
    }
    # the spares of a level: the same parts with their locks open
    for name in ("carrot", "branchLeft", "branchRight"):
        free = json.loads(json.dumps(out[name]))
        free["name"] = name + "Free"
        for child in free["children"]:
            if child["name"] in ("drag_blocker", "lock"):
                child["active"] = False
        out[name + "Free"] = free
    for name in BALLS:
        out[name] = ball_prefab(name)
    return out


# where a kit's parts lie, relative to the snowman's x: name -> (dx, height of the centre above the ground).
# Left to right, no part covers another: neighbours keep a third of a unit (24 px at 720 lines) and more
# between their outlines (sprites, lock badges and colliders), so a mouse picks the one it points at, and
# nothing lies under the snowman's big ball; the big ball's full-size ring keeps clear of its neighbours
# too. The kit spans 16.5 units, within one 16:9 screen over the
# snowman, and kits 17 units apart (levels 4 and 8) keep the same gap between them.
KIT_LAYOUT = {
    "ballSmall": (-7.8, BALL_RADIUS * BALLS["ballSmall"][2]),
    "branchLeft": (-6.26, REST["branch"]),
    "ballBig": (-4.4, BALL_RADIUS * BALLS["ballBig"][2]),
    "coal1": (-2.96, REST["coal"]),
    "coal2": (-2.21, REST["coal"]),
    "coal3": (-1.46, REST["coal"]),
    "coal4": (1.46, REST["coal"]),
    "coal5": (2.21, REST["coal"]),
    "carrot": (3.11, REST["carrot"]),
    "hat": (4.43, REST["hat"]),
    "ballMedium": (5.86, BALL_RADIUS * BALLS["ballMedium"][2]),
    "branchRight": (7.46, REST["branch"]),
}

KIT_TEMPLATE = {"ballBig": "ballBig", "ballMedium": "ballMedium", "ballSmall": "ballSmall", "carrot": "carrot",
                "hat": "hat", "branchLeft": "branchLeft", "branchRight": "branchRight"}


def snowman_kit(n, x, parts=None):
    """A snowman named "snowman<n>" standing at world x, and "snowman<n>Parts" with its twelve parts on the ground.

    parts: optional {part name: world x (on the ground), (world x, world y), or None (left out)};
    part names are those of KIT_LAYOUT ("ballBig", "coal1".."coal5", "carrot", "hat", "branchLeft", ...).
    The level also needs "4 - Infrastructure" with a DragDropManager whose objectsTags include DRAG_TAGS.
    """
    parts = parts or {}
    unknown = set(parts) - set(KIT_LAYOUT)
    if unknown:
        raise ValueError(f"snowman_kit: unknown parts {sorted(unknown)} (known: {sorted(KIT_LAYOUT)})")
    group = f"snowman{n}Parts"
    objects = []
    for name, (dx, h) in KIT_LAYOUT.items():
        where = parts.get(name, x + dx)
        if where is None:
            continue
        if isinstance(where, (int, float)):
            where = (where, GROUND_TOP + h)
        template = KIT_TEMPLATE.get(name, "coal")
        objects.append(inst(template, name=name, pos=(where[0], where[1], Z)))
    snowman = inst("snowman", name=f"snowman{n}", pos=(x, GROUND_TOP, 0),
                   overrides={"": {"HighlightManager": {"puzzleParentTransformName": group}}})
    return [snowman, obj(group, children=objects)]


def build():
    for name, root in prefabs().items():
        write_prefab(name, root)
    write("animations/snowman_eye.json", eye_controller())
    puzzle_test_scene()


def puzzle_test_scene():
    """dev/PuzzleTest: one snowman with its parts on one screen of ground, driven by the level controller (no clock outside the build list)."""
    objects = [
        obj("Main Camera", tag="MainCamera", pos=(0, 0, -10),
            comps=[comp("Camera", OrthographicSize=5, BackgroundColor="#9ccbf0"), comp("CameraHelper")], children=[
                # the level controller's markers for creatures beyond the edges (there are none here, so they stay off)
                obj("dangerL", pos=(-8, 0, 10), active=False, comps=[sprite("sprites/fx/danger.svg", "Effects", 50, flip_x=True)]),
                obj("dangerR", pos=(8, 0, 10), active=False, comps=[sprite("sprites/fx/danger.svg", "Effects", 50)]),
            ]),
        obj("sky", pos=(0, 0.5, 10), scale=(0.95, 0.95, 1), comps=[sprite("sprites/background/sky.svg", "Background")]),
        obj("hillsFar", pos=(0, -1.6, 9), comps=[sprite("sprites/background/hills_far.svg", "Background", 1)]),
        obj("hillsNear", pos=(0, -2.6, 8), comps=[sprite("sprites/background/hills_near.svg", "Background", 2)]),
        obj("pine", pos=(-3.4, GROUND_TOP + 1.3, 5), comps=[sprite("sprites/background/pine.svg", "Far", 1)]),
        obj("pineSmall", pos=(3.3, GROUND_TOP + 0.75, 5), comps=[sprite("sprites/background/pine_small.svg", "Far", 1)]),
        obj("ground", tag="ground", pos=(0, GROUND_TOP - 0.7, 0), layer="Ground",
            comps=[sprite("sprites/background/ground.svg", "Far", 2, tiled=(24, 2.2)), comp("BoxCollider2D", Size=[24, 1.4])]),
        obj("wallL", tag="wall", layer="Wall", pos=(-9.4, 0, 0), comps=[comp("BoxCollider2D", Size=[1, 20])]),
        obj("wallR", tag="wall", layer="Wall", pos=(9.4, 0, 0), comps=[comp("BoxCollider2D", Size=[1, 20])]),
        # the posts that end panning are both in view: the camera stays on the one screen
        obj("cameraBorderLeft", pos=(-8.5, GROUND_TOP + 1.22, 0), comps=[sprite("sprites/background/border_post.svg", "Default", 1)]),
        obj("cameraBorderRight", pos=(8.5, GROUND_TOP + 1.22, 0),
            comps=[sprite("sprites/background/border_post.svg", "Default", 1, flip_x=True)]),
        obj("4 - Infrastructure", comps=[comp("DragDropManager", objectsTags=DRAG_TAGS), comp("DragFeel")]),
        obj("GameManager", tag="GameController", comps=[comp("GameManager")]),
        obj("audio", comps=[comp("AudioService")], children=[
            obj("music", comps=[comp("AudioSource", PlayOnAwake=False, Loop=False)]),
            obj("sound", comps=[comp("AudioSource", PlayOnAwake=False)]),
        ]),
        obj("ballRollAudioSource", comps=[comp("AudioSource", PlayOnAwake=False)]),
    ]
    objects += snowman_kit(1, 0)
    write_scene("dev/PuzzleTest", objects)
