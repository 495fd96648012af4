"""The hints of the levels: the hint panel every level carries ("Tutorial"), the first level's swipe hint on its big
ball ("finger_arrows": a hand that presses and drags across the ball under two arrows sweeping the same way) and the
pointing hand of the second level (tagged "finger64": it presses on the ice block and drags it towards the bunny's way),
with their animation controllers.

The panel stands just below the HUD, in the band of sky above the tallest finished snowman, so it hides nothing of
the play lane; its canvas takes the forms' scale (the Tutorial sets it), so the line reads at every window size.
"""
from sg import *

INK = "#2b3a55"
HINT_ORDER = 30          # above the parts (0..12) and their placeholders (20) on the "Parts" layer
PANEL_SIZE = (760, 66)   # canvas units, the size the pill is drawn at: low, so it keeps above a finished snowman
PANEL_TOP = 132          # from the top of the screen to the panel's top edge until the tutorial places it


def fade():
    """A fading part of the panel, still until the tutorial lets it fade."""
    return comp("AlphaChanger", Active=False, Step=-0.02)


def hint_panel(opening="", ball_big=None, keep_above=None):
    """"Tutorial": the hint panel's canvas, active in the scene so that the tutorial's set-up runs (it hides it).
    The tutorial places "panel" under the HUD's progress bar, and keeps it above the world height `keep_above` (the top
    of a finished snowman) or else moves it to the left."""
    fields = {"ballBigLevel1": ref(ball_big)} if ball_big else {}
    if keep_above is not None:
        fields["keepAbove"] = round(keep_above, 2)
    w, h = PANEL_SIZE
    return ui("Tutorial", stretch(), comps=[comp("Canvas", SortingOrder=6), comp("CanvasScaler", ScaleMode="ConstantPixelSize"),
                                          comp("Tutorial", below=ref("HUD/doneBar"), **fields)], children=[
        ui("panel", rect(anchor=(0.5, 1), pos=(0, -PANEL_TOP), size=(w, h), pivot=(0.5, 1)),
           comps=[image("sprites/ui/hint_panel.svg", raycast=False), fade()], children=[
            ui("icon", rect(anchor=(0, 0.5), pos=(42, 1), size=(50, 50)), comps=[image("sprites/ui/icons/hint.svg", raycast=False), fade()]),
            ui("description", rect(anchor=(0, 0), anchor_max=(1, 1), pos=(34, 0), size=(-128, 0)),
               comps=[text(opening, 28, INK, "MiddleCenter", bold=True), fade()]),
        ]),
    ])


def swipe_hint(ball_scale):
    """"finger_arrows", a child of the first level's big ball: scaled back to world units against the ball's scale."""
    return obj("finger_arrows", scale=1 / ball_scale, comps=[comp("Animator", Controller="animations/swipe_hint.json")], children=[
        obj("arrow1", pos=(-0.6, 1.35, 0), scale=1.0, comps=[sprite("sprites/hazards/swipe_arrow.svg", "Parts", HINT_ORDER, color="#ffffff00")]),
        obj("arrow2", pos=(-0.9, 1.35, 0), scale=1.0, comps=[sprite("sprites/hazards/swipe_arrow.svg", "Parts", HINT_ORDER, color="#ffffff00")]),
        obj("hand", pos=(-0.28, 0.75, 0), comps=[sprite("sprites/hazards/hand.svg", "Parts", HINT_ORDER + 1, color="#ffffff00")]),
    ])


def drag_hint(name, x, y):
    """The second level's pointing hand, tagged "finger64" (the tutorial switches it on once a bunny has eaten a
    carrot): on the ice block whose centre is at (x, y) it presses, drags a ghost of the block to the right, towards
    where the bunnies come from, and lifts. Active in the scene, so that the tutorial's set-up finds and hides it."""
    return obj(name, tag="finger64", pos=(x, y, 0), comps=[comp("Animator", Controller="animations/drag_hint.json")], children=[
        obj("ghostBlock", comps=[sprite("sprites/hazards/ice_block_0.svg", "Creatures", 3, color="#ffffff00")]),
        obj("hand", pos=(0.17, 0.95, 0), scale=1.25, comps=[sprite("sprites/hazards/hand.svg", "Effects", 20, color="#ffffff00")]),
    ])


def drag_controller():
    """One looping clip: the hand comes down on the block, presses, drags a ghost of it 2.5 units right and lifts off.
    The hand's fingertip is 0.17 left of and 0.43 below its centre, so the hand at (0.17, 0.69) presses the block's top."""
    return looping("drag", 2.2, [
        hand_track((0.17, 0.95), (0.17, 0.69), (2.67, 0.69), (2.8, 0.95), dragged=1.45, lifted=1.75, length=2.2),
        {"path": "ghostBlock",
         "position": _keys([(0, (0, 0)), (0.45, (0, 0)), (1.45, (2.5, 0)), (2.2, (2.5, 0))]),
         "alpha": _keys([(0, 0), (0.45, 0), (0.6, 0.5), (1.45, 0.5), (1.75, 0), (2.2, 0)])},
    ])


def swipe_controller():
    """One looping clip: the hand comes down on the ball's left, presses, drags right across it and lifts; two arrows
    sweep right above the ball while it drags."""
    return looping("swipe", 1.8, [
        hand_track((-0.28, 0.75), (-0.28, 0.58), (0.72, 0.58), (0.85, 0.75), dragged=0.95, lifted=1.35, length=1.8),
        {"path": "arrow1",
         "position": _keys([(0, (-0.6, 1.35)), (0.45, (-0.6, 1.35)), (1.3, (0.8, 1.35)), (1.8, (0.8, 1.35))]),
         "alpha": _keys([(0, 0), (0.45, 0), (0.6, 1), (1.05, 1), (1.3, 0), (1.8, 0)])},
        {"path": "arrow2",
         "position": _keys([(0, (-0.9, 1.35)), (0.65, (-0.9, 1.35)), (1.5, (0.5, 1.35)), (1.8, (0.5, 1.35))]),
         "alpha": _keys([(0, 0), (0.65, 0), (0.8, 1), (1.25, 1), (1.5, 0), (1.8, 0)])},
    ])


def hand_track(up, down, end, off, dragged, lifted, length):
    """The pointing hand's track: it fades in above `up` and comes down to `down` by 0.3 s, presses (a little smaller)
    until 0.45 s, drags to `end` by `dragged`, lifts to `off` fading out by `lifted`, and goes back unseen."""
    return {"path": "hand",
            "position": _keys([(0, up), (0.3, down), (0.45, down), (dragged, end), (lifted, off), (length, up)]),
            "scale": _keys([(0, 1.25), (0.3, 1.1), (dragged, 1.1), (dragged + 0.2, 1.25), (length, 1.25)]),
            "alpha": _keys([(0, 0), (0.2, 1), (dragged + 0.15, 1), (lifted, 0), (length, 0)])}


def looping(name, length, tracks):
    """An animation controller with one state that plays one looping clip."""
    return {"clips": {name: {"loop": True, "length": length, "tracks": tracks}},
            "layers": [{"name": "Base Layer", "default": name, "states": [{"name": name, "clip": name}]}]}


def _keys(pairs):
    return [{"time": round(t, 3), "value": list(v) if isinstance(v, tuple) else v} for t, v in pairs]


def attach(objects, path, child):
    """Adds `child` below the object at `path` ("group/name") among the scene's root objects."""
    head, _, rest = path.partition("/")
    node = next(o for o in objects if o.get("name") == head)
    for part in rest.split("/") if rest else []:
        node = next(o for o in node.get("children", []) if o.get("name") == part)
    node.setdefault("children", []).append(child)


def build():
    write("animations/swipe_hint.json", swipe_controller())
    write("animations/drag_hint.json", drag_controller())
