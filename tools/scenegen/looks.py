"""The looks of the levels: each a time of day, a weather and a scenery, drawn from the same family of art.

A look gives the sky (a child of the camera, so it fills the view at any shape), the far layer and the near one (tiled
across the level), the scenery behind the play lane (never in it: small and faded on the far hills, or standing on the
near hills' crest), the tint of the shared hills and ground, the drifting clouds and the weather (a few flakes, falling
snow, or a blizzard's driven snow with the drifts it leaves along the front). Dusk and night tint the shared art rather
than drawing it again; what glows at night (windows, lanterns, the witch's window, the moon) is drawn lit and left
untinted.

Heights (world units): the ground's top is parts.GROUND_TOP (-3.6); the near hills' crest runs about 1.3 above it
(NEAR_FOOT, where cottages and crooked trees stand) and the far hills' front crest a little higher (FAR_FOOT, where the
faded pines stand, their feet behind the near hills).
"""
from dataclasses import dataclass
import random

from sg import *
import parts
import screens

GROUND_TOP = parts.GROUND_TOP
NEAR_FOOT = GROUND_TOP + 1.25
FAR_FOOT = GROUND_TOP + 1.45
BG = "sprites/background/"
SC = "sprites/scenery/"

DUSK = "#f2c6d6"
NIGHT = "#7d8dc4"
STORM = "#d0d9e6"
HOLLOW = "#e2cfee"


@dataclass
class Look:
    name: str
    sky: str                        # sprites/background/<sky>.svg, with <sky>_fill.svg behind it
    scenery: str                    # pines, village, lake, pass or hollow
    weather: str = "snow"           # "clear", "snow" or "blizzard"
    tint: str = None                # multiplies the hills, the ground, the posts and the scenery
    clouds: str = None              # the clouds' tint (None: white)
    lit: bool = False               # windows and lanterns glow
    background: str = "#9ccbf0"     # the camera's clear colour, under the sky

    @property
    def shelf_tint(self):
        """The lane's shelves take the look's light, but only half of it, so the parts on them stay easy to see."""
        return half_tint(self.tint)

    @property
    def haze(self):
        """Far scenery fades into the distance."""
        return "#ffffff8c" if self.tint is None else self.tint + "a0"


def half_tint(tint):
    if tint is None:
        return None
    c = [int(tint[i:i + 2], 16) for i in (1, 3, 5)]
    return "#" + "".join(f"{(v + 255) // 2:02x}" for v in c)


LOOKS = {
    "wood_morning": Look("wood_morning", "sky", "pines", weather="clear"),
    "village_noon": Look("village_noon", "sky_noon", "village", weather="snow"),
    "hollow_dusk": Look("hollow_dusk", "sky_dusk", "hollow", weather="clear", tint=DUSK, clouds="#f3b9cc", lit=True, background="#6a3f8f"),
    "lake_noon": Look("lake_noon", "sky_noon", "lake", weather="clear"),
    "wood_night": Look("wood_night", "sky_night", "pines", weather="snow", tint=NIGHT, clouds="#6f7fae", lit=True, background="#16285c"),
    "pass_blizzard": Look("pass_blizzard", "sky_storm", "pass", weather="blizzard", tint=STORM, clouds="#b9c4d3", background="#98a8be"),
    "village_dusk": Look("village_dusk", "sky_dusk", "village", weather="snow", tint=DUSK, clouds="#f3b9cc", lit=True, background="#6a3f8f"),
    "lake_night": Look("lake_night", "sky_night", "lake", weather="clear", tint=NIGHT, clouds="#6f7fae", lit=True, background="#16285c"),
    "hollow_night": Look("hollow_night", "sky_night", "hollow", weather="blizzard", tint=NIGHT, clouds="#6f7fae", lit=True, background="#16285c"),
}


def sky(look, order=-10):
    """The sky picture and, behind it, its plain gradient tiled far to both sides: children of the camera."""
    return [
        obj("skyFill", pos=(0, 0.5, 20), scale=(0.95, 0.95, 1),
            comps=[sprite(f"{BG}{look.sky}_fill.svg", "Background", order - 1, tiled=(80, 11))]),
        obj("sky", pos=(0, 0.5, 20), scale=(0.95, 0.95, 1), comps=[sprite(f"{BG}{look.sky}.svg", "Background", order)]),
    ]


# the clouds that drift by: (x from the camera, y, art, drift to the left in units a second); a cloud that has drifted
# out of the view comes back at the camera's "right", on the view's right edge, and its art (drift_cloud_N) starts there,
# so it comes in from out of sight. They start within a view and a half of the camera and drift at different speeds.
CLOUDS = [(-8.4, 2.3, 1, 0.22), (-3.6, 1.4, 2, 0.16), (1.2, 2.6, 3, 0.28), (5.6, 1.7, 1, 0.19), (10.0, 2.1, 2, 0.25)]


def clouds(look, camera_x, half_view):
    faster = 2.2 if look.weather == "blizzard" else 1
    out = [obj(f"cloud{k + 1}", pos=(camera_x + cx, cy, 0), layer="Background", comps=[
        sprite(f"{BG}drift_cloud_{art}.svg", "Background", -5, color=look.clouds),
        comp("Rigidbody2D", BodyType="Kinematic", Velocity=[round(-speed * faster, 3), 0]),
        comp("Cloud", fitCamera=True)])
        for k, (cx, cy, art, speed) in enumerate(CLOUDS)]
    # faint far clouds, emitted beyond the right edge of the view wherever the camera is, drifting across it
    out.append(obj("cloudsEmitter", pos=(camera_x + half_view + 3.5, 2.2, 0), comps=[
        comp("ParticleSystem", Looping=True, PlayOnAwake=True, RateOverTime=0.12, StartLifetime=[70, 80], StartSpeed=[0.3, 0.4],
             StartSize=[1.6, 2.6], StartColor=(look.clouds or "#ffffff") + "99", Direction=[-1, 0], ShapeRadius=1.0, ShapeAngle=6,
             MaxParticles=20, SimulationSpace="World", Sprite=f"{BG}cloud_3.svg", SortingLayerName="Background", SortingOrder=-6, FadeOut=True),
        comp("CloudsEmitter", car=ref("Main Camera"))]))
    return out


def weather(look, camera_x, view_width):
    """The falling snow around the view, following the camera (the setting "Snow and clouds" switches it off)."""
    follow = [comp("ParticleEmittingBackground", hero=ref("Main Camera")), comp("DynamicBackground")]
    width = view_width + 8
    flakes = dict(Looping=True, PlayOnAwake=True, SimulationSpace="World", Sprite=f"{BG}snowflake.svg", SortingLayerName="Effects", FadeOut=True)
    if look.weather == "clear":
        return [obj("snow", pos=(camera_x, 5, 0), comps=[comp("ParticleSystem", RateOverTime=3, StartLifetime=[6, 8], StartSpeed=[0.2, 0.5],
                                                               StartSize=[0.07, 0.14], Direction=[0, -1], ShapeRadius=width / 2, ShapeAngle=30,
                                                               GravityModifier=0.01, MaxParticles=120, **flakes)] + follow)]
    if look.weather == "snow":
        return [screens.snowfall("snow", width, comps=follow)]
    # a blizzard: thick snow driven in from the right, and streaks of it blown along low over the lane
    return [obj("snow", pos=(camera_x + 3, 5, 0), comps=[comp("ParticleSystem", RateOverTime=70, StartLifetime=[2.6, 3.4],
                                                               StartSpeed=[3.5, 5.5], StartSize=[0.08, 0.2], Direction=[-0.75, -0.66],
                                                               ShapeRadius=width / 2 + 3, ShapeAngle=12, GravityModifier=0.02,
                                                               MaxParticles=420, **flakes)] + follow, children=[
        obj("streaks", pos=(view_width / 2 + 2, -6.5, 0), comps=[comp("ParticleSystem", Looping=True, PlayOnAwake=True, RateOverTime=9,
            StartLifetime=[2.2, 3], StartSpeed=[6, 9], StartSize=[0.5, 0.9], StartColor="#ffffffb0", Direction=[-1, -0.05], ShapeRadius=2.4,
            ShapeAngle=4, MaxParticles=60, SimulationSpace="World", Sprite=f"{SC}streak.svg", SortingLayerName="Effects", FadeOut=True)]),
    ])]


def backdrop(look, width, camera_x, half_view, open_spots=(), snowmen=(), busy=()):
    """The level's backdrop: far and near layers, the scenery, the ground with its collider, the walls and the posts,
    the clouds and the weather. open_spots: x where tall scenery may stand by the lane (the gaps between kits); nothing
    tall stands right behind a snowman (`snowmen`: their x), so its outline stays clear, and no cottage behind a shelf
    of small parts (`busy`: the x ranges of those shelves), so the coal stays easy to see."""
    half = width / 2
    rnd = random.Random(int(width * 7) + len(look.name))
    far = "mountains_far" if look.scenery in ("lake", "pass") else "hills_far"
    far_art = f"{SC}{far}.svg" if far == "mountains_far" else f"{BG}hills_far.svg"
    near_art = f"{SC}lake_near.svg" if look.scenery == "lake" else f"{BG}hills_near.svg"
    objects = [
        obj("hills_far", pos=(0, -1.6, 0), comps=[sprite(far_art, "Background", 0, tiled=(width + 20, 5), color=look.tint)]),
        obj("hills_near", pos=(0, -2.6, 0), comps=[sprite(near_art, "Far", 0, tiled=(width + 20, 4.5), color=look.tint)]),
        obj("scenery", children=scenery(look, width, rnd, open_spots, snowmen, busy)),
        obj("clouds", comps=[comp("DynamicBackground")], children=clouds(look, camera_x, half_view)),
        *weather(look, camera_x, 2 * half_view),
        obj("ground", tag="ground", layer="Ground", pos=(0, GROUND_TOP - 0.7, 0), comps=[
            sprite(f"{BG}ground.svg", "Far", 5, tiled=(width + 20, 2.2), color=look.tint),
            comp("BoxCollider2D", Size=[width + 20, 1.4], Friction=1.0),
        ]),
        obj("wallLeft", tag="wall", layer="Wall", pos=(-half - 0.5, 2, 0), comps=[comp("BoxCollider2D", Size=[1, 14])]),
        obj("wallRight", tag="wall", layer="Wall", pos=(half + 0.5, 2, 0), comps=[comp("BoxCollider2D", Size=[1, 14])]),
        # the posts that end panning: the view stops once one of them shows
        obj("cameraBorderLeft", pos=(-half + 0.3, GROUND_TOP + 1.22, 0), comps=[sprite(f"{BG}border_post.svg", "Default", 1, color=look.tint)]),
        obj("cameraBorderRight", pos=(half - 0.3, GROUND_TOP + 1.22, 0),
            comps=[sprite(f"{BG}border_post.svg", "Default", 1, flip_x=True, color=look.tint)]),
    ]
    if look.weather == "blizzard":
        # the drifts the wind piles along the front, below the ground's top, in front of everything but the effects
        objects.append(obj("drifts", pos=(0, GROUND_TOP - 0.78, 0), comps=[sprite(f"{SC}snowdrift.svg", "Foreground", 0, tiled=(width + 20, 1.2),
                                                                                   color=half_tint(look.tint))]))
    return objects


def scenery(look, width, rnd, open_spots, snowmen, busy=()):
    """Faded pines on the far hills across the level, then the look's own scenery on the near hills' crest."""
    half = width / 2
    out = []
    x = -half - 2 + rnd.uniform(0, 2)
    k = 0
    pines = look.scenery in ("pines", "village", "lake", "pass")
    while pines and x < half + 2:
        art = "pine" if k % 3 != 1 else "pine_small"
        s = rnd.uniform(0.36, 0.48)
        lift = 1.41 if art == "pine" else 0.83
        out.append(obj(f"farTree{k + 1}", pos=(x, FAR_FOOT + lift * s, 0), scale=s,
                       comps=[sprite(f"{BG}{art}.svg", "Background", 2 + k % 2, color=look.haze)]))
        x += rnd.uniform(1.4, 3.2)
        k += 1
    near = {"pines": near_pines, "village": village, "hollow": hollow, "lake": lake_shore, "pass": mountain_pass}[look.scenery]
    out += near(look, half, rnd, open_spots, snowmen, busy) if near is village else near(look, half, rnd, open_spots, snowmen)
    return out


def stand(name, art, x, foot_below_centre, scale, order, tint, layer="Far", flip=None):
    """A piece of scenery whose foot, `foot_below_centre` world units below its centre at scale 1, stands on the near hills."""
    return obj(name, pos=(x, NEAR_FOOT + foot_below_centre * scale, 0), scale=scale, comps=[sprite(art, layer, order, color=tint, flip_x=flip)])


CLEAR_BEHIND = 2.6   # how far from a snowman's middle the near scenery keeps


def spots(half, rnd, open_spots, every, snowmen):
    """Where the scenery of the near hills stands: regularly along the level, and in the level's open spots; none right
    behind a snowman."""
    xs = [x for x in frange(-half + every * 0.4, half, every) if all(abs(x - s) > CLEAR_BEHIND for s in snowmen)]
    return sorted(xs + list(open_spots))


def frange(a, b, step):
    while a < b:
        yield a
        a += step


def near_pines(look, half, rnd, open_spots, snowmen):
    out = []
    for k, x in enumerate(spots(half, rnd, open_spots, 5.5, snowmen)):
        art, foot = ("pine", 1.41) if k % 2 == 0 else ("pine_small", 0.83)
        s = rnd.uniform(0.62, 0.78)
        out.append(stand(f"pine{k + 1}", f"{BG}{art}.svg", x + rnd.uniform(-0.6, 0.6), foot, s, 1 + k % 2, look.tint))
    return out


def village(look, half, rnd, open_spots, snowmen, busy=()):
    lit = "_lit" if look.lit else ""
    out = []
    for k, x in enumerate(spots(half, rnd, open_spots, 4.6, snowmen)):
        # a lamp is thin enough to stand behind the coal; a cottage is not
        if k % 3 == 2 or any(x0 - 1.2 < x < x1 + 1.2 for x0, x1 in busy):
            out.append(stand(f"lamp{k + 1}", f"{SC}lamp{lit}.svg", x, 1.1, 0.62, 3, None if look.lit else look.tint))
            continue
        tall = k % 3 == 1
        art, foot = ("cottage_tall", 1.45) if tall else ("cottage", 1.1)
        # large enough that their roofs and upper windows show over the lane's benches
        out.append(stand(f"house{k + 1}", f"{SC}{art}{lit}.svg", x + rnd.uniform(-0.4, 0.4), foot, rnd.uniform(0.8, 0.9), 1 + k % 2,
                         None if look.lit else look.tint, flip=k % 4 == 3 or None))
    return out


def hollow(look, half, rnd, open_spots, snowmen):
    out = [obj("mist", pos=(0, NEAR_FOOT - 0.35, 0), comps=[sprite(f"{SC}mist.svg", "Far", 4, tiled=(2 * half + 20, 2.0))])]
    xs = spots(half, rnd, open_spots, 4.2, snowmen)
    hut = len(xs) // 2
    for k, x in enumerate(xs):
        if k == hut:
            out.append(stand("witchHut", f"{SC}witch_hut.svg", x, 1.5, 0.7, 2, None))
            continue
        art, foot = ("crooked_tree", 2.22) if k % 2 == 0 else ("crooked_tree_small", 1.72)
        out.append(stand(f"crookedTree{k + 1}", f"{SC}{art}.svg", x + rnd.uniform(-0.5, 0.5), foot, rnd.uniform(0.62, 0.74), 1 + k % 2,
                         look.tint, flip=k % 3 == 1 or None))
    return out


def lake_shore(look, half, rnd, open_spots, snowmen):
    """Across the ice, the far shore's pines, smaller than the wood's; lanterns along the near bank at night."""
    out = []
    for k, x in enumerate(spots(half, rnd, open_spots, 3.4, snowmen)):
        art, foot = ("pine", 1.41) if k % 2 == 0 else ("pine_small", 0.83)
        s = rnd.uniform(0.3, 0.38)
        out.append(obj(f"shorePine{k + 1}", pos=(x + rnd.uniform(-0.8, 0.8), GROUND_TOP + 1.72 + foot * s, 0), scale=s,
                       comps=[sprite(f"{BG}{art}.svg", "Far", 1, color=look.tint)]))
    if look.lit:
        for k, x in enumerate(open_spots):
            out.append(stand(f"lamp{k + 1}", f"{SC}lamp_lit.svg", x, 1.1, 0.62, 3, None))
    return out


def mountain_pass(look, half, rnd, open_spots, snowmen):
    """Rocks and wind-bent pines on the near hills, the high range behind."""
    out = []
    for k, x in enumerate(spots(half, rnd, open_spots, 5.0, snowmen)):
        if k % 2 == 0:
            out.append(stand(f"rock{k + 1}", f"{SC}rock_shelf_2.svg", x, 1.04, rnd.uniform(0.5, 0.62), 1, look.tint))
        else:
            out.append(stand(f"pine{k + 1}", f"{BG}pine.svg", x + rnd.uniform(-0.5, 0.5), 1.41, rnd.uniform(0.55, 0.68), 2, look.tint))
    return out
