"""The nine level scenes "Scene1".."Scene9": what every level shares (the camera with its markers, the backdrop of its
look, the infrastructure, the forms and the HUD, the hint panel) and each level's own layout, written below as one
`Level` per level with its idea in a line.

Framing (world units): the camera's orthographic size is ORTHO, so the view spans VIEW = 2 x HALF_VIEW across on a 16:9
screen (CameraFit keeps that width on narrower screens and shows more sky); its centre stands CAM_Y high, so the ground's
top (parts.GROUND_TOP) is 0.7 above the view's bottom and a finished snowman (SNOWMAN_TOP) keeps clear of the HUD.

Parts: a level has one pool of parts, "parts", that fits every snowman of it (any carrot onto any carrot slot), so the
lock chain, which frees carrots and branches in the pool's order whichever snowman's small ball or carrot was placed,
always frees something the snowman just built can take. The pool holds one kit per snowman, kit k named "ballBig<k>",
"coal<5k-4>".."coal<5k>", "carrot<k>", ... (no number for the first), and the level's spares ("carrotSpare",
"branchLeftSpare", ...): a spare lies free from the start, since a locked one could never be freed once the carrot or
arm the chain freed before it had been taken. Parts lie on the snow or on a shelf (a bench or a rock with a flat top,
on the layer "Ledge"), left to right with a gap between their outlines (`row`).

Levels are about one screen (level 1) to four wide; the camera starts where `Level.camera` says and pans between the
two border posts. Creatures come from spawners beyond the view's edges.
"""
from dataclasses import dataclass, field
import re

from sg import *
import hints
import looks
import screens

try:
    import creatures
except ImportError:  # the creatures' templates come from their module; without it the levels have none
    creatures = None

try:
    import parts
except ImportError:  # the snowman templates come from the puzzle module; without it levels have no snowmen
    parts = None

ORTHO = 4
HALF_VIEW = ORTHO * 16 / 9          # 7.11: half the view's width at 16:9
VIEW = 2 * HALF_VIEW
CAM_Y = -0.21
DANGER_INSET = 0.75                 # a danger marker's centre from the screen's edge
DANGER_Y = -0.45                    # its world height: above the creatures coming in and the parts on the shelves
MARKER_Y = 0.65                     # the snowman markers' world height: beside a snowman's head, above the danger markers
DRAG_TAGS = ["ball", "coal", "carrot", "hat", "branch", "mushroom", "stone", "iceBlock"]
GROUND_TOP = parts.GROUND_TOP if parts is not None else -3.6

# the top of a finished snowman in the world: its hat (0.9 high) on its slot, and a little air
SNOWMAN_TOP = (GROUND_TOP + next(p[2] for p in parts.PLACEHOLDERS if p[0] == "hatPh") + 0.45 + 0.1) if parts is not None else None


# ---- the camera and what every level shares -------------------------------------------------------------------------

def camera(width, look=None, ortho=5, y=0.0, x=0.0):
    """The main camera with the sky, the danger markers (and, in a level, the snowman markers) at the view's edges.
    Without a look it is the plain camera of the test scenes."""
    half = ortho * 16 / 9
    comps = [
        comp("Camera", OrthographicSize=ortho, BackgroundColor=look.background if look else "#9ccbf0"),
        comp("CameraHelper"),
        # narrower screens than 16:9 show more sky instead of cutting a kit's ends off
        comp("CameraFit", DesignWidth=2 * half, DesignHalfHeight=ortho, scaleWithView=["skyFill", "sky"], pinToSides=["right"]),
        # keeps the danger markers at the screen's edges, whatever its shape
        comp("ScreenEdgeMarkers", inset=DANGER_INSET),
    ]
    children = [
        *(looks.sky(look) if look else screens.sky()),
        # arrows pointing at creatures beyond the screen's edges, at creature height; the level controller switches them
        obj("dangerL", pos=(-half + DANGER_INSET, DANGER_Y - y, 10), active=False,
            comps=[sprite("sprites/fx/danger.svg", "Effects", 50, flip_x=True), comp("Scaler", step=0.008, maxFlipFlopChange=0.12)]),
        obj("dangerR", pos=(half - DANGER_INSET, DANGER_Y - y, 10), active=False,
            comps=[sprite("sprites/fx/danger.svg", "Effects", 50), comp("Scaler", step=0.008, maxFlipFlopChange=0.12)]),
        obj("right", pos=(half, 0, 10)),
    ]
    if look is not None:
        comps.append(comp("SnowmanMarkers", inset=0.7))
        children += [obj(f"snowman{side}", pos=(sx * (half - 0.7), MARKER_Y - y, 10), active=False, scale=0.85,
                         comps=[sprite("sprites/fx/snowman_marker.svg", "Effects", 49, flip_x=side == "L" or None)])
                     for side, sx in (("L", -1), ("R", 1))]
    return obj("Main Camera", tag="MainCamera", pos=(x, y, -10), comps=comps, children=children)


def backdrop(width):
    """The first level's backdrop on the plain camera of the creatures' test scene."""
    return looks.backdrop(looks.LOOKS["wood_morning"], width, 0, 5 * 16 / 9)


def infrastructure():
    return [
        obj("4 - Infrastructure", comps=[comp("DragDropManager", objectsTags=DRAG_TAGS), comp("DragFeel")]),
        obj("ballRollAudioSource", comps=[comp("AudioSource", Clip="sounds/snow_roll.wav", PlayOnAwake=False, Volume=0.7)]),
        screens.audio_service(),
        # the finished snowmen get a moment (a sway, confetti, applause) before the level-finished form
        obj("GameManager", tag="GameController", comps=[comp("GameManager", LevelFinishedDelay=1.6)]),
    ]


# ---- parts, shelves and creatures: the pieces a layout is made of ---------------------------------------------------

KINDS = ("ballBig", "ballMedium", "ballSmall", "coal", "carrot", "hat", "branchLeft", "branchRight")
# how wide each part lies, in world units: a ball by its full-size ring, a part by its picture and lock
WIDTH = {"ballBig": 2.25, "ballMedium": 1.7, "ballSmall": 1.25, "coal": 0.4, "carrot": 0.74, "hat": 1.0, "branchLeft": 1.3, "branchRight": 1.3}
GAP = 0.42          # between neighbours' outlines: more than the third of a unit a mouse needs to tell them apart
SHELF_TOP = 2.02    # a shelf's snowy top above the ground (artgen's scenery: 98 px above its centre, feet 104 px below)
SHELF_CENTRE = 1.04


def kind_of(name):
    return next(k for k in KINDS if name.startswith(k))


def template_of(name):
    """A part's template: spares lie free ("carrotFree", ...), the kit's carrots and arms are locked."""
    kind = kind_of(name)
    if kind.startswith("ball"):
        return kind
    if kind == "coal":
        return "coal"
    return kind + ("Free" if name.endswith("Spare") else "")


def rest_of(name):
    """How high a part's centre lies above what it lies on."""
    kind = kind_of(name)
    if kind.startswith("ball"):
        return parts.BALL_RADIUS * parts.BALLS[kind][2]
    return parts.REST["branch" if kind.startswith("branch") else kind]


def kit(k):
    """The names of the k-th kit of a level's pool, in building order."""
    sfx = "" if k == 1 else str(k)
    return [f"ballBig{sfx}", f"ballMedium{sfx}", f"ballSmall{sfx}", *[f"coal{5 * (k - 1) + i}" for i in range(1, 6)],
            f"carrot{sfx}", f"hat{sfx}", f"branchLeft{sfx}", f"branchRight{sfx}"]


@dataclass
class Surface:
    """Where parts lie: the snow (a level's ground) or a shelf's top, from x0 to x1."""
    y: float
    x0: float = -1e9
    x1: float = 1e9


GROUND = Surface(GROUND_TOP)


def row(names, x0, on=GROUND, gap=GAP):
    """Parts laid left to right from x0 (the first one's left edge) on a surface; a name None leaves a gap of one unit."""
    out, x = [], x0
    for name in names:
        if name is None:
            x += 1
            continue
        w = WIDTH[kind_of(name)]
        cx = x + w / 2
        if cx - w / 2 < on.x0 - 1e-6 or cx + w / 2 > on.x1 + 1e-6:
            raise ValueError(f"row: {name} at {cx:.2f} does not lie on its shelf ({on.x0:.2f}..{on.x1:.2f})")
        out.append((name, cx, on.y + rest_of(name)))
        x += w + gap
    return out


def at(name, x, on=GROUND):
    """One part centred at x."""
    return [(name, x, on.y + rest_of(name))]


def shelf(name, x, units, kind="bench"):
    """A bench or a rock with a flat top, `units` wide, standing on the ground at x; returns it and its top's surface.
    Its collider is the top alone, on "Ledge": parts and stones rest on it; creatures and rolling balls pass in front of it."""
    art = f"sprites/scenery/{'bench' if kind == 'bench' else 'rock_shelf'}_{units}.svg"
    o = obj(name, layer="Ledge", pos=(x, GROUND_TOP + SHELF_CENTRE, 1), comps=[
        sprite(art, "Default", -2),
        comp("BoxCollider2D", Size=[units - 0.16, 0.3], Offset=[0, SHELF_TOP - SHELF_CENTRE - 0.15], Friction=1.0),
    ])
    inner = 0.2
    return o, Surface(GROUND_TOP + SHELF_TOP, x - units / 2 + inner, x + units / 2 - inner)


def stone(name, x, on=GROUND):
    return creatures.on_ground("stone", name, x, 0.42 + (on.y - GROUND_TOP))


def ice_block(name, x, on=GROUND):
    return creatures.on_ground("iceBlock", name, x, 0.44 + (on.y - GROUND_TOP))


def bunnies(name, x, direction, every=12, most=3, delay=1):
    """A bunny spawner on the ground at x; its bunnies hop the way `direction` says (-1 left, 1 right)."""
    return creatures.on_ground("bunnySpawner", name, x, 0.5, overrides={"": {"Spawner": {
        "SpawnedDirection": [direction, 0], "autoCreateAfter": every, "maxAutoCreations": most, "startDelay": delay}}})


def witches(name, x, direction, every=20, most=2, delay=3):
    return creatures.on_ground("witchSpawner", name, x, 0.93, overrides={"": {"Spawner": {
        "SpawnedDirection": [direction, 0], "autoCreateAfter": every, "maxAutoCreations": most, "startDelay": delay}}})


def mushrooms(name, x):
    return creatures.on_ground("mushroomSpawner", name, x, 0)


def icicle_tree(name, x, spawner="icicleSpawner"):
    tree = creatures.icicle_tree(name, x)
    if spawner != "icicleSpawner":
        raise ValueError("the icicle tree's spawner is named by its template")
    return tree


# ---- the levels ------------------------------------------------------------------------------------------------------

@dataclass
class Level:
    idea: str                       # the level's idea in a line
    look: str                       # one of looks.LOOKS
    width: float                    # between the walls; the border posts stand just inside them
    snowmen: list                   # the x of each snowman
    parts: list                     # (name, x, y) of every part of the pool, kits first, then the spares
    props: list = field(default_factory=list)     # shelves, stones, ice blocks, trees, spawners
    camera: float = None            # where the camera starts (default: over the first snowman)
    open: list = field(default_factory=list)      # x where tall scenery may stand by the lane (between the kits)


def shelves(*wanted):
    """Several shelves: each (name, x, units[, kind]); returns the objects and their surfaces."""
    made = [shelf(*s) for s in wanted]
    return [o for o, _ in made], [s for _, s in made]


def standard_kit(k, x, carrot_at=None, arms_at=None, balls=(-5.9, -3.2, 3.6), shelf_kind="bench", short=False):
    """Kit k around the snowman standing at x: its big and small balls on the snow at the left, the medium one at the
    right (`balls`: their x from the snowman), coal and carrot on the left shelf, hat and arms on the right one.
    carrot_at, arms_at: world x on the snow instead (where a creature will find them). short: the right shelf holds the
    hat alone. Returns the shelves and the parts."""
    names = dict(zip(("ballBig", "ballMedium", "ballSmall", "coal", "carrot", "hat", "arms"),
                     (kit(k)[0], kit(k)[1], kit(k)[2], kit(k)[3:8], kit(k)[8], kit(k)[9], kit(k)[10:12])))
    sfx = "" if k == 1 else str(k)
    right_units = 3 if short or arms_at is not None else 5
    props, (left, right) = shelves((f"shelfA{sfx}", x - 4.3, 5, shelf_kind),
                                   (f"shelfB{sfx}", x + 6.8 - right_units / 2 if right_units == 3 else x + 4.3, right_units, shelf_kind))
    small, big, medium = balls
    out = [*at(names["ballSmall"], x + small), *at(names["ballBig"], x + big), *at(names["ballMedium"], x + medium)]
    on_left = names["coal"] + ([names["carrot"]] if carrot_at is None else [])
    out += row(on_left, left.x0 + (0.02 if carrot_at is None else 0.3), left, gap=0.36 if carrot_at is None else 0.45)
    if carrot_at is not None:
        out += at(names["carrot"], carrot_at)
    if arms_at is None and not short:
        out += row([names["hat"], *names["arms"]], right.x0 + 0.15, right)
    else:
        out += at(names["hat"], (right.x0 + right.x1) / 2, right)
        if arms_at is not None:
            out += at(names["arms"][0], arms_at[0]) + at(names["arms"][1], arms_at[1])
    return props, out


def level_1():
    props, kit1 = standard_kit(1, 0)
    return Level(
        idea="Morning in the pine wood: one snowman on one screen, its balls on the snow, coal and carrot on the left "
             "bench, hat and arms on the right one; nothing gets in the way.",
        look="wood_morning", width=VIEW, snowmen=[0], props=props, parts=kit1,
    )


# the second level's ice block, left of the kit where the hint's hand shows it, and its bunnies' spawner beyond the right
ICE_BLOCK_X = -6.5


def level_2():
    props, kit1 = standard_kit(1, 0, carrot_at=2.7, balls=(-4.8, -2.6, 4.6))
    spare, (far,) = shelves(("benchSpare", -12.2, 3))
    return Level(
        idea="Noon in the village: bunnies hop in from the right for the carrot lying on the snow; the ice block set in "
             "their way holds them up (the hint's hand shows how), and a spare carrot waits on the bench at the far left.",
        look="village_noon", width=2 * VIEW, snowmen=[0],
        props=props + spare + [
            ice_block("iceBlock", ICE_BLOCK_X),
            hints.drag_hint("iceBlockHint", ICE_BLOCK_X, GROUND_TOP + 0.44),
            bunnies("bunniesRight", 12.2, -1, every=12, most=3, delay=1),
        ],
        parts=kit1 + at("carrotSpare", (far.x0 + far.x1) / 2, far),
    )


def level_3():
    props, kit1 = standard_kit(1, 0, arms_at=(-6.3, -4.6), balls=(3.0, -2.4, 5.3), shelf_kind="rock")
    extra, (rock, far) = shelves(("rockStone", -10.4, 2, "rock"), ("benchSpare", 11.5, 4))
    return Level(
        idea="Dusk in the witch's hollow: witches walk in from the left and carry off the first arm they touch; drop "
             "the stone from the rock on one as she passes under it, or fetch the spare arms from the bench at the far right.",
        look="hollow_dusk", width=2 * VIEW, snowmen=[0],
        props=props + extra + [stone("stone", -10.4, rock), witches("witchesLeft", -13.6, 1, every=22, most=2, delay=4)],
        parts=kit1 + row(["branchLeftSpare", "branchRightSpare"], far.x0 + 0.15, far),
    )


def level_4():
    props1, kit1 = standard_kit(1, -9, carrot_at=-6.0, balls=(-5.9, -3.2, 4.6))
    props2, kit2 = standard_kit(2, 9)
    spare, (far,) = shelves(("benchSpare", -18.3, 3))
    return Level(
        idea="Noon on the frozen lake: two snowmen with the icicle tree between them; bunnies come in from the right, "
             "past the right snowman's bench, under the icicle, for the left one's carrot: melt the icicle's end as one "
             "passes under it (the hint says how); a spare carrot lies on the bench at the far left.",
        look="lake_noon", width=3 * VIEW, snowmen=[-9, 9], camera=-9,
        props=props1 + props2 + spare + [icicle_tree("icicleTree", -0.8), bunnies("bunniesRight", 20.8, -1, every=18, most=2, delay=10)],
        parts=kit1 + kit2 + at("carrotSpare", (far.x0 + far.x1) / 2, far),
    )


def level_5():
    # the snowman the camera starts at is the first: the lock chain frees its carrot first
    props1, kit1 = standard_kit(1, 8.5, arms_at=(13.35, 15.07), balls=(-5.9, -3.2, 2.9))
    props2, kit2 = standard_kit(2, -9)
    spare, (far,) = shelves(("benchSpare", -18.5, 4))
    return Level(
        idea="Night in the pine wood: two snowmen; witches walk in from the right for the arms of the right one lying "
             "on the snow: drag the grown mushroom into her path and she eats it and goes; spare arms on the far left bench.",
        look="wood_night", width=3 * VIEW, snowmen=[8.5, -9], camera=9.0, open=[-0.3],
        props=props1 + props2 + spare + [mushrooms("mushroomsRight", 17.6), mushrooms("mushroomsMiddle", 0.8),
                                          witches("witchesRight", 20.8, -1, every=24, most=2, delay=5)],
        parts=kit1 + kit2 + row(["branchLeftSpare", "branchRightSpare"], far.x0 + 0.2, far, gap=0.4),
    )


def level_6():
    props1, kit1 = standard_kit(1, -9.5, carrot_at=-15.9, balls=(-4.6, -2.5, 3.6), shelf_kind="rock")
    props2, kit2 = standard_kit(2, 9.5, carrot_at=15.6, shelf_kind="rock")
    extra, (rock, middle) = shelves(("rockStone", -19.2, 2, "rock"), ("rockSpare", 0, 3, "rock"))
    return Level(
        idea="A blizzard on the mountain pass: two snowmen with bunnies coming from both ends for the carrots on the "
             "snow, the right ones late; drop the stone from the rock on the left ones, melt the icicle over the right "
             "ones; two spare carrots wait on the rock between the snowmen.",
        look="pass_blizzard", width=3.5 * VIEW, snowmen=[-9.5, 9.5], camera=-9.5,
        props=props1 + props2 + extra + [stone("stone", -19.2, rock), icicle_tree("icicleTree", 18.2),
                                          bunnies("bunniesLeft", -24.4, 1, every=20, most=2, delay=6),
                                          bunnies("bunniesRight", 24.4, -1, every=20, most=1, delay=50)],
        parts=kit1 + kit2 + row(["carrotSpare", "carrot2Spare"], middle.x0 + 0.3, middle, gap=0.5),
    )


def level_7():
    props1, kit1 = standard_kit(1, -9.5, arms_at=(-16.0, -14.3), balls=(3.0, -2.6, 5.4))
    props2, kit2 = standard_kit(2, 9.5, carrot_at=11.3)
    extra, (left_end, right_end, middle) = shelves(("benchStone", -18.2, 3), ("benchIce", 18.2, 3), ("benchSpare", 0, 5))
    return Level(
        idea="Dusk in the village: witches from the left for the arms of the left snowman, bunnies from the right for "
             "the right one's carrot; drop the stone from the left bench on a witch, set the ice block from the right "
             "bench down in the bunnies' way; spares wait on the bench between the snowmen.",
        look="village_dusk", width=3 * VIEW, snowmen=[-9.5, 9.5], camera=-9.5,
        props=props1 + props2 + extra + [stone("stone", -18.2, left_end), ice_block("iceBlock", 18.2, right_end),
                                          witches("witchesLeft", -20.8, 1, every=26, most=2, delay=6),
                                          bunnies("bunniesRight", 20.8, -1, every=14, most=3, delay=8)],
        parts=kit1 + kit2 + spares_on(middle),
    )


def three_kits(shelf_kind="bench"):
    """The kits of the three-snowman levels: the left one's arms on the snow where the witches come, the right one's
    carrot on the snow where the bunnies come, the middle kit on its shelves. Returns the shelves and the parts."""
    props1, kit1 = standard_kit(1, -19.5, arms_at=(-14.5, -12.8), balls=(-5.9, -3.2, 3.0), short=True, shelf_kind=shelf_kind)
    props2, kit2 = standard_kit(2, 0, shelf_kind=shelf_kind)
    props3, kit3 = standard_kit(3, 19.5, carrot_at=21.5, shelf_kind=shelf_kind)
    return props1 + props2 + props3, kit1 + kit2 + kit3


def level_8():
    kits, pool = three_kits()
    extra, (arms, carrot) = shelves(("benchSpare", -9.75, 4), ("benchCarrot", 9.75, 3))
    return Level(
        idea="Night on the frozen lake: three snowmen; witches cross from the left for the arms by the left snowman, "
             "a mushroom grows in their way; bunnies hop in from the right for the carrot by the right one, under the "
             "icicle; the middle kit is safe on its benches; spare arms wait beside the left snowman's way, a spare "
             "carrot beside the right one's.",
        look="lake_night", width=4.3 * VIEW, snowmen=[-19.5, 0, 19.5], camera=-19.1,
        props=kits + extra + [mushrooms("mushroomsLeft", -28.2), icicle_tree("icicleTree", 27.8),
                                                   witches("witchesLeft", -30.2, 1, every=35, most=2, delay=12),
                                                   bunnies("bunniesRight", 30.2, -1, every=25, most=2, delay=35)],
        parts=pool + spare_arms(arms) + at("carrotSpare", (carrot.x0 + carrot.x1) / 2, carrot),
    )


def spare_arms(shelf_):
    """A pair of arms on a four-unit shelf."""
    return row(["branchLeftSpare", "branchRightSpare"], shelf_.x0 + 0.2, shelf_, gap=0.5)


def spares_on(shelf_):
    """A carrot and a pair of arms on a five-unit shelf."""
    return row(["branchLeftSpare", "carrotSpare", "branchRightSpare"], shelf_.x0 + 0.2, shelf_)


def level_9():
    kits, pool = three_kits("rock")
    extra, (arms, rock) = shelves(("benchSpare", -9.75, 4), ("rockStone", 9.75, 4, "rock"))
    return Level(
        idea="A blizzard night in the witch's hollow: three snowmen and everything at once; witches from the left pass "
             "under the icicle for the left snowman's arms, bunnies from the right pass the mushrooms for the right one's "
             "carrot, a late witch comes from the right; a stone and a spare carrot wait on the rock between the middle and "
             "right snowmen, spare arms on the bench between the left and middle ones.",
        look="hollow_night", width=4.3 * VIEW, snowmen=[-19.5, 0, 19.5], camera=-19.1,
        props=kits + extra + [
            stone("stone", 9.0, rock), icicle_tree("icicleTree", -28.9), mushrooms("mushroomsRight", 28.0),
            witches("witchesLeft", -30.2, 1, every=30, most=2, delay=14),
            bunnies("bunniesRight", 30.2, -1, every=20, most=2, delay=25),
            witches("witchesRight", 30.2, -1, every=40, most=1, delay=80)],
        parts=pool + spare_arms(arms) + at("carrotSpare", 10.8, rock),
    )


LEVELS = {1: level_1, 2: level_2, 3: level_3, 4: level_4, 5: level_5, 6: level_6, 7: level_7, 8: level_8, 9: level_9}


def pool(level):
    """The level's parts under "parts", in the order the lock chain frees them."""
    return obj("parts", children=[inst(template_of(name), name=name, pos=(x, y, parts.Z)) for name, x, y in level.parts])


def snowmen(level):
    # every snowman takes its parts from the level's one pool
    return [inst("snowman", name=f"snowman{k}", pos=(x, GROUND_TOP, 0),
                 overrides={"": {"HighlightManager": {"puzzleParentTransformName": "parts"}}})
            for k, x in enumerate(level.snowmen, start=1)]


def check(n, level):
    """What every level needs: a kit per snowman in its pool, unique names, and everything between the walls."""
    names = [name for name, _, _ in level.parts]
    if len(set(names)) != len(names):
        raise ValueError(f"Scene{n}: a part's name is used twice")
    for k in range(1, len(level.snowmen) + 1):
        missing = set(kit(k)) - set(names)
        if missing:
            raise ValueError(f"Scene{n}: kit {k} lacks {sorted(missing)}")
    half = level.width / 2
    for name, x, _ in level.parts:
        if abs(x) > half - 0.6:
            raise ValueError(f"Scene{n}: {name} at {x} lies outside the walls (+-{half})")


def coal_shelves(level):
    """The x ranges of the shelves the coal lies on."""
    out = []
    for o in level.props:
        if o.get("layer") != "Ledge":
            continue
        x, w = o["position"][0], o["components"][1]["Size"][0] / 2 + 0.08
        if any(kind_of(name) == "coal" and abs(px - x) < w and py > GROUND_TOP + 1 for name, px, py in level.parts):
            out.append((x - w, x + w))
    return out


def level(n):
    lv = LEVELS[n]()
    check(n, lv)
    look = looks.LOOKS[lv.look]
    cam_x = lv.camera if lv.camera is not None else lv.snowmen[0]
    objects = [camera(lv.width, look, ORTHO, CAM_Y, cam_x)] + looks.backdrop(look, lv.width, cam_x, HALF_VIEW, lv.open, lv.snowmen,
                                                                             coal_shelves(lv)) + infrastructure()
    for o in lv.props:
        if o.get("layer") == "Ledge" and look.shelf_tint:
            o["components"][0]["Color"] = look.shelf_tint
    objects += snowmen(lv) + [pool(lv)] + lv.props
    objects += screens.level_ui()
    objects.append(screens.ads())
    if n == 1:
        hints.attach(objects, "parts/ballBig", hints.swipe_hint(parts.BALLS["ballBig"][2]))
        objects.append(hints.hint_panel("Swipe the big ball to roll it", ball_big="parts/ballBig", keep_above=SNOWMAN_TOP))
    else:
        objects.append(hints.hint_panel(keep_above=SNOWMAN_TOP))
    return objects


def build():
    if parts is None:
        return
    for n in LEVELS:
        write_scene(f"Scene{n}", level(n))
