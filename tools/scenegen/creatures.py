"""Templates of the creatures and hazards, their animation controllers, and the test scene dev/Creatures.

Geometry (world units, 100 px of art = 1 unit): the ground's top is parts.GROUND_TOP (-3.6). Physics layers:
creatures on "Enemy" (they pass walls, snowman parts and each other: project.json), stones and ice blocks on
"Heavy" (the ground a creature can also stand and hop on), carrots, branches and the spawned hazards on "Props".
A hazard's tap or pick collider is its first collider, a trigger on the root; a second, solid collider on a child on
"Ignore Raycast" (which the point query skips) lets it lie on the ground and, for an icicle, land on a creature.

The bunny hops: its controller cycles "crouch" (0.22 s) -> "jump" (0.8 s) -> "rest" (0.14 s), 1.16 s a hop, and the
bunny pushes off on entering "jump" (Bunny: a force of (50, 150) over one 0.02 s step). With a mass of 0.8 that is
3.75 units a second up and 1.25 along: about 0.75 s in the air, 0.7 units high and a unit forward, so the take-off,
flight and landing frames of "jump" match the body's flight.

The witch walks at 0.9 units a second by her mover (about 0.8 with the ground's friction), waving hello for her
first second. She leaves when she has laughed over a branch she collected (the "carriesBranch" bool sends her from
"laughBranch" to "leave", whose last event is OnWaved); a poisoned witch wobbles and leaves the same way.
"""
from sg import *
import parts

GROUND_TOP = parts.GROUND_TOP
CREATURES = "sprites/creatures/"
HAZARDS = "sprites/hazards/"
FX = "sprites/fx/"
GROUND_LAYERS = ["Ground", "Heavy"]

BUNNY_GREEN = "#9bd65a"
WITCH_PURPLE = "#c89bff"
ICE_BLUE = "#cdefff"
CARROT_ORANGE = "#f7861c"

# heavy enough that a walking witch cannot shove one: its friction on the ground stops more in a physics step than
# the witch's mover puts into her (1.2 x 0.9 a step against 0.5..0.8 x 10 x 9.81 x 0.02)
HEAVY_MASS = 10

# the point of the icicle tree's branch an icicle hangs from, from the tree's centre; the tree's base below its centre
TREE_HANG = (1.2, 1.34)
TREE_BASE = 3.56


def bunny_sprite(name):
    return CREATURES + f"bunny_{name}.svg"


def witch_sprite(name):
    return CREATURES + f"witch_{name}.svg"


# ---- animation controllers -------------------------------------------------------------------------

def keys(times_sprites):
    return [{"time": t, "sprite": s} for t, s in times_sprites]


def bunny_controller():
    front = [bunny_sprite("front_0"), bunny_sprite("front_1")]
    return {
        "parameters": [{"name": "isPoisoned", "type": "bool"}, {"name": "turn_to_player", "type": "trigger"}],
        "clips": {
            "crouch": {"length": 0.22, "tracks": [{"sprites": keys([(0, bunny_sprite("jump_0"))])}]},
            # take-off stretch, flight, front paws reaching down, touch-down crouch
            "jump": {"length": 0.8, "tracks": [{"sprites": keys([
                (0, bunny_sprite("jump_1")), (0.1, bunny_sprite("jump_2")), (0.56, bunny_sprite("jump_3")), (0.72, bunny_sprite("jump_0"))])}]},
            "rest": {"length": 0.14, "tracks": [{"sprites": keys([(0, bunny_sprite("idle"))])}]},
            "turn": {"length": 0.12, "tracks": [{"sprites": keys([(0, front[0])])}]},
            "chew": {"loop": True, "frameRate": 6, "tracks": [{"frames": front}]},
            # it chews the mushroom, gets dizzy, puffs and is gone
            "poisoned": {"length": 1.6, "tracks": [{"sprites": keys([
                (0, front[1]), (0.25, front[0]), (0.45, bunny_sprite("poisoned_0")), (0.7, bunny_sprite("poisoned_1")),
                (0.95, bunny_sprite("poisoned_0")), (1.2, bunny_sprite("poisoned_1"))])}],
                "events": [{"time": 1.15, "function": "PoisonEaten"}, {"time": 1.55, "function": "DieByPoison"}]},
        },
        "layers": [{
            "name": "Base Layer",
            "default": "crouch",
            "states": [{"name": n, "clip": n} for n in ["crouch", "jump", "rest", "turn", "chew", "poisoned"]],
            "transitions": [
                {"from": "*", "to": "poisoned", "conditions": [{"parameter": "isPoisoned"}]},
                {"from": "*", "to": "turn", "conditions": [{"parameter": "turn_to_player"}, {"parameter": "isPoisoned", "is": False}]},
                {"from": "crouch", "to": "jump", "exitTime": True},
                {"from": "jump", "to": "rest", "exitTime": True},
                {"from": "rest", "to": "crouch", "exitTime": True},
                {"from": "turn", "to": "chew", "exitTime": True},
                {"from": "chew", "to": "crouch", "exitTime": 5},
            ],
        }],
    }


def witch_controller():
    walk = [witch_sprite(f"walk_{i}") for i in range(4)]
    greet = [witch_sprite(f"greet_{i}") for i in range(4)]
    laughing = keys([(i * 0.15, witch_sprite(f"laugh_{i % 2}")) for i in range(10)])
    loot = [{"path": "loot", "alpha": [{"time": 0, "value": 1}]}]
    return {
        "parameters": [{"name": "Laugh", "type": "trigger"}, {"name": "isPoisoned", "type": "bool"},
                       {"name": "turn_to_player", "type": "trigger"}, {"name": "carriesBranch", "type": "bool"}],
        "clips": {
            "greet": {"loop": True, "frameRate": 8, "tracks": [{"frames": greet}]},
            "walk": {"loop": True, "frameRate": 8, "tracks": [{"frames": walk}]},
            "laugh": {"length": 1.5, "tracks": [{"sprites": laughing}],
                      "events": [{"time": 0, "function": "LaughStarted"}, {"time": 1.5, "function": "LaughEnd"}]},
            # over a branch she keeps it: no LaughEnd, she stands and then leaves with it
            "laughBranch": {"length": 1.5, "tracks": [{"sprites": laughing}] + loot,
                            "events": [{"time": 0, "function": "LaughStarted"}]},
            "leave": {"length": 1.2, "tracks": [{"sprites": keys([(0, witch_sprite("wave")), (0.3, greet[1]), (0.6, witch_sprite("wave")),
                                                                  (0.9, greet[3])])}] + loot,
                      "events": [{"time": 1.2, "function": "OnWaved"}]},
            "poisoned": {"length": 1.8, "tracks": [{"sprites": keys([(0, witch_sprite("poisoned")), (0.45, walk[1]), (0.6, witch_sprite("poisoned")),
                                                                     (1.05, walk[3]), (1.2, witch_sprite("poisoned"))])}],
                         "events": [{"time": 1.8, "function": "OnWaved"}]},
        },
        "layers": [{
            "name": "Base Layer",
            "default": "greet",
            "states": [{"name": n, "clip": n} for n in ["greet", "walk", "laugh", "laughBranch", "leave", "poisoned"]],
            "transitions": [
                {"from": "*", "to": "poisoned", "conditions": [{"parameter": "isPoisoned"}]},
                *[{"from": s, "to": "laughBranch", "conditions": [{"parameter": "Laugh"}, {"parameter": "carriesBranch"}]} for s in ("greet", "walk")],
                *[{"from": s, "to": "laugh", "conditions": [{"parameter": "Laugh"}, {"parameter": "carriesBranch", "is": False}]} for s in ("greet", "walk")],
                {"from": "greet", "to": "walk", "exitTime": 2},
                {"from": "laugh", "to": "walk", "exitTime": True},
                {"from": "laughBranch", "to": "leave", "exitTime": True},
            ],
        }],
    }


def ghost_controller():
    """A ghost rises about a unit and a half, swaying, and fades out in the last of its three seconds."""
    return {
        "clips": {"float": {"length": 3, "tracks": [{"path": "body", "position": [
            {"time": 0, "value": [0, 0]}, {"time": 0.8, "value": [0.12, 0.45]}, {"time": 1.6, "value": [-0.1, 0.9]},
            {"time": 2.4, "value": [0.08, 1.3]}, {"time": 3, "value": [0, 1.6]}],
            "alpha": [{"time": 0, "value": 1}, {"time": 2, "value": 0.9}, {"time": 3, "value": 0}]}]}},
        "layers": [{"name": "Base Layer", "default": "float", "states": [{"name": "float", "clip": "float"}]}],
    }


# ---- templates -----------------------------------------------------------------------------------

def enemy(name, art, order, mass, box, feet, behaviour, extra=(), children=()):
    """A creature of the layer "Enemy": its body, its box collider (size, offset, friction), its ground sensor `feet`
    below its centre, its animator (animations/<name>.json) and its behaviour component, then `extra` components."""
    size, offset, friction = box
    return obj(name, tag="enemy", layer="Enemy", comps=[
        sprite(art, "Creatures", order),
        comp("Rigidbody2D", Mass=mass, Constraints="FreezeRotation"),
        comp("BoxCollider2D", Size=size, Offset=offset, Friction=friction),
        comp("GroundHitCheck", ground_layers=GROUND_LAYERS),
        comp("Animator", Controller=f"animations/{name}.json"),
        behaviour,
        *extra,
    ], children=[obj("ground_check", pos=(0, -feet, 0)), *children])


def bunny():
    # the box: feet (0.49 below the centre) to the ears' roots, tall enough that anything landing on it is well above
    # its centre
    return enemy("bunny", bunny_sprite("jump_0"), 0, 0.8, ([0.6, 0.86], [0, -0.06], 0.6), 0.4,
                 comp("Bunny", DeathSound="bunny_die", explodeObject=prefab("explosionPoison"), ExplodePartsColor=BUNNY_GREEN,
                      ghostTemplate=prefab("bunnyGhost"), DestroyExplosionAfter=1.2))


def witch():
    return enemy("witch", witch_sprite("greet_0"), 1, 1.2, ([0.6, 1.6], [0, -0.13], 0.3), 0.85,
                 comp("Witch", DeathSound="witch_die", explodeObject=prefab("explosionMagic"), ExplodePartsColor=WITCH_PURPLE,
                      ghostTemplate=prefab("witchGhost"), ghostTemplateWalk=prefab("witchGhostWalk"), DestroyExplosionAfter=1.2),
                 # after the witch: in her first physics step she has told it whether she stands before it moves her
                 extra=[comp("MoveScript", Speed=[0.9, 0])],
                 # the branch she carries off, shown by her animations once she has one
                 children=[obj("loot", pos=(-0.18, -0.12, 0), rot=-28, scale=0.75,
                               comps=[sprite("sprites/parts/branch_right.svg", "Creatures", 2, color="#ffffff00")])])


def hazard_lock(pos, scale):
    return [obj("lock", pos=pos, scale=scale, comps=[sprite(HAZARDS + "mushroom_lock.svg", "Creatures", 6)]),
            obj("drag_blocker")]


def icicle():
    stages = [HAZARDS + f"icicle_{i}.svg" for i in range(4)]
    return obj("icicle", tag="icicle", layer="Props", comps=[
        sprite(stages[0], "Default", 3),
        comp("Rigidbody2D", IsKinematic=True, Mass=1.5, Constraints="FreezeRotation"),
        # the tap collider, from where it hangs down to the tip
        comp("BoxCollider2D", Size=[0.5, 1.45], Offset=[0, -0.74], IsTrigger=True),
        comp("Icicle"),
        comp("SpriteSwitcher", Sprites=stages),
        comp("Scaler", scaleType="Up", step=0.006, maxScaleUp=1),
        comp("Scaler", scaleType="Down", step=0.02, minScaleDown=0, enabled=False),
    ], children=[
        # the blade of the last stage, the one that falls: it lands on its tip and stands on it as it shrinks away
        obj("blade", layer="Ignore Raycast", comps=[comp("BoxCollider2D", Size=[0.2, 0.42], Offset=[0, -0.31], Friction=0.6)]),
        *hazard_lock((0.02, -0.42, 0), 0.7),
        # the tutorial's hint: beside the icicle, pointing at it
        obj("arrow", pos=(0.72, -0.7, 0), rot=-90, scale=0.8,
            comps=[sprite(HAZARDS + "arrow.svg", "Effects", 10), comp("Scaler", step=0.006, maxFlipFlopChange=0.12)]),
    ])


def mushroom():
    return obj("mushroom", tag="mushroom", layer="Props", comps=[
        sprite(HAZARDS + "mushroom.svg", "Creatures", -1),
        comp("Rigidbody2D", Mass=0.5, Constraints="FreezeRotation"),
        # cap and stem: what a finger picks and a creature touches
        comp("BoxCollider2D", Size=[0.78, 0.74], Offset=[0, 0.4], IsTrigger=True),
        comp("Mushroom"),
        comp("Scaler", scaleType="Up", step=0.006, maxScaleUp=1),
    ], children=[
        obj("foot", layer="Ignore Raycast", comps=[comp("BoxCollider2D", Size=[0.3, 0.1], Offset=[0, 0.05])]),
        *hazard_lock((0.22, 0.52, 0), 0.8),
    ])


def stone():
    return obj("stone", tag="stone", layer="Heavy", comps=[
        sprite(HAZARDS + "stone.svg", "Creatures", 2),
        comp("Rigidbody2D", Mass=HEAVY_MASS, LinearDrag=0.2, Constraints="FreezeRotation"),
        comp("BoxCollider2D", Size=[0.92, 0.62], Offset=[0, -0.1], Friction=0.8),
        comp("HeavyItem"),
    ])


def ice_block():
    wear = [HAZARDS + f"ice_block_{i}.svg" for i in range(3)]
    return obj("iceBlock", tag="iceBlock", layer="Heavy", comps=[
        sprite(wear[0], "Creatures", 2),
        comp("Rigidbody2D", Mass=HEAVY_MASS, LinearDrag=0.2, Constraints="FreezeRotation"),
        comp("BoxCollider2D", Size=[1.02, 0.82], Offset=[0, -0.01], Friction=0.5),
        comp("SpriteSwitcher", Sprites=wear),
        comp("HeavyItem", dieOnFall=True, DeathSound="ice_crack", explodeObject=prefab("explosionIce"), ExplodePartsColor=ICE_BLUE,
             DestroyExplosionAfter=1.5),
    ])


def ghost(name, art):
    return obj(name, comps=[comp("Animator", Controller="animations/ghost.json")],
               children=[obj("body", comps=[sprite(art, "Effects", 0)])])


def burst(name, art, count, speed, size, lifetime, color="#ffffff", gravity=0.1, spin=None, grow=1.4, children=None):
    return obj(name, comps=[comp("ParticleSystem", Looping=False, Duration=0.5, PlayOnAwake=True, RateOverTime=0,
                                 Bursts=[{"Time": 0, "Count": count}], StartLifetime=lifetime, StartSpeed=speed, StartSize=size,
                                 StartColor=color, ShapeRadius=0.15, ShapeAngle=360, GravityModifier=gravity, MaxParticles=count,
                                 SimulationSpace="World", Sprite=art, SortingLayerName="Effects", SortingOrder=5, FadeOut=True,
                                 EndSizeMultiplier=grow, RotationSpeed=spin)], children=children)


def sparkles():
    return burst("sparkles", FX + "star.svg", 7, [1.5, 3], [0.14, 0.26], [0.5, 0.8], gravity=0.2, spin=[-240, 240], grow=0.4)


def explosions():
    return {
        # tinted by the creature's ExplodePartsColor (the template's own colour is the poison's green)
        "explosionPoison": burst("explosionPoison", FX + "puff.svg", 12, [1, 2.4], [0.3, 0.55], [0.5, 0.9], color=BUNNY_GREEN,
                                 gravity=-0.05, children=[sparkles()]),
        "explosionMagic": burst("explosionMagic", FX + "puff.svg", 14, [1, 2.6], [0.3, 0.6], [0.5, 0.9], color=WITCH_PURPLE,
                                gravity=-0.05, children=[sparkles()]),
        "explosionIce": burst("explosionIce", FX + "shard.svg", 16, [2, 4.2], [0.16, 0.3], [0.6, 1.0], color=ICE_BLUE,
                              gravity=1, spin=[-400, 400], grow=0.7),
        "explosionCrumbs": burst("explosionCrumbs", FX + "soft_dot.svg", 10, [0.8, 1.8], [0.1, 0.2], [0.35, 0.6], color=CARROT_ORANGE,
                                 gravity=0.6, grow=0.6),
    }


def spawner(name, templates, pos=None, **fields):
    return obj(name, tag="spawner", pos=pos, comps=[sprite(HAZARDS + "spawn_point.svg", "Effects", 0),
                                           comp("Spawner", Templates=[prefab(t) for t in templates], **fields)])


def spawners():
    return {
        # a bunny every 12 s, three at most; levels set SpawnedDirection (1, 0) on the left, (-1, 0) on the right
        "bunnySpawner": spawner("bunnySpawner", ["bunny"], autoCreateAfter=12, maxAutoCreations=3, startDelay=1, SpawnedDirection=[1, 0]),
        "witchSpawner": spawner("witchSpawner", ["witch"], autoCreateAfter=20, maxAutoCreations=2, startDelay=3, SpawnedDirection=[-1, 0]),
        # one mushroom, and a new one whenever it is eaten
        "mushroomSpawner": spawner("mushroomSpawner", ["mushroom"], autoCreateAfter=1, maxAutoCreations=1),
        # a winter tree whose branch holds one icicle at a time
        "icicleTree": obj("icicleTree", comps=[sprite(HAZARDS + "icicle_tree.svg", "Far", 4)], children=[
            spawner("icicleSpawner", ["icicle"], pos=(TREE_HANG[0], TREE_HANG[1], 0), autoCreateAfter=1, maxAutoCreations=1)]),
    }


def prefabs():
    out = {"bunny": bunny(), "witch": witch(), "icicle": icicle(), "mushroom": mushroom(), "stone": stone(), "iceBlock": ice_block(),
           "bunnyGhost": ghost("bunnyGhost", CREATURES + "bunny_ghost.svg"),
           "witchGhost": ghost("witchGhost", CREATURES + "witch_ghost.svg"),
           "witchGhostWalk": ghost("witchGhostWalk", CREATURES + "witch_ghost_walk.svg")}
    out.update(explosions())
    out.update(spawners())
    return out


# ---- placing them in a scene -----------------------------------------------------------------------

def on_ground(template, name, x, lift, **kw):
    """An instance of a template standing on the ground at x; `lift` is its centre's height above the ground."""
    return inst(template, name=name, pos=(x, GROUND_TOP + lift, 0), **kw)


def icicle_tree(name, x):
    """The tree standing at x; its icicle hangs TREE_HANG from the tree's centre."""
    return inst("icicleTree", name=name, pos=(x, GROUND_TOP + TREE_BASE - 0.1, 0))


def creatures_scene():
    """dev/Creatures: one screen of a level between two off-screen spawners, with a spawner of each kind, a carrot, a
    branch, a stone and an ice block. The level controller runs it without a clock (outside the build list).

    Left to right: a bunny spawner beyond the left edge (bunnies hop right), the carrot, the ice block that blocks
    their way, the mushroom, the branch, the icicle tree, the stone, and a witch spawner beyond the right edge
    (witches walk left, under the icicle before they reach the branch)."""
    import levels
    width = 40
    objects = [levels.camera(width)] + levels.backdrop(width) + levels.infrastructure()
    objects += [
        on_ground("bunnySpawner", "bunnySpawner", -13, 0.5, overrides={"": {"Spawner": {"startDelay": 0.5}}}),
        inst("carrot", name="carrot", pos=(-7, GROUND_TOP + 0.14, parts.Z)),
        on_ground("iceBlock", "iceBlock", -4, 0.44),
        on_ground("mushroomSpawner", "mushroomSpawner", -1.0, 0),
        inst("branchRight", name="branch", pos=(0.4, GROUND_TOP + 0.33, parts.Z)),
        icicle_tree("icicleTree", 2.5),
        on_ground("stone", "stone", -2.2, 0.42),
        on_ground("witchSpawner", "witchSpawner", 13, 0.93),
    ]
    write_scene("dev/Creatures", objects)


def build():
    for name, root in prefabs().items():
        write_prefab(name, root)
    write("animations/bunny.json", bunny_controller())
    write("animations/witch.json", witch_controller())
    write("animations/ghost.json", ghost_controller())
    creatures_scene()
