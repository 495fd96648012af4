"""Small helpers for writing the game's scene and template files (JSON) from Python.

Every function returns plain dicts in the format the engine reads (see tools/scenegen/README.md):
objects with name, tag, layer, active, position, rotation, scale, components and children;
a component is {"type": ..., field: value}; references are {"ref": "path"} and {"prefab": "name"}.
"""
import json
import os

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
# the hand-written project settings the screens read (app name, more-games entries)
PROJECT = os.path.join(ROOT, "content", "project.json")
# where the files go: the content folder, or another folder given to build.py --out
CONTENT = os.path.join(ROOT, "content")
# the module whose build() is running; named in every file it writes
GENERATOR = "tools/scenegen/build.py"


def obj(name, pos=None, scale=None, rot=None, tag=None, layer=None, active=None, comps=None, children=None):
    o = {"name": name}
    if tag is not None:
        o["tag"] = tag
    if layer is not None:
        o["layer"] = layer
    if active is not None:
        o["active"] = active
    if pos is not None:
        o["position"] = [round(float(v), 4) for v in pos]
    if rot is not None:
        o["rotation"] = rot
    if scale is not None:
        o["scale"] = [round(float(v), 4) for v in scale] if isinstance(scale, (list, tuple)) else [scale, scale, 1]
    if comps:
        o["components"] = [c for c in comps if c is not None]
    if children:
        o["children"] = [c for c in children if c is not None]
    return o


def comp(type_, **fields):
    c = {"type": type_}
    for k, v in fields.items():
        if v is not None:
            c[k] = v
    return c


def ref(path):
    return {"ref": path}


def prefab(name):
    return {"prefab": name}


def inst(template, name=None, pos=None, scale=None, rot=None, active=None, overrides=None, children=None, comps=None, tag=None):
    """An instance of a template; overrides: {"child/path": {"Type": {field: value}}}."""
    o = {"prefab": template}
    if name is not None:
        o["name"] = name
    if tag is not None:
        o["tag"] = tag
    if active is not None:
        o["active"] = active
    if pos is not None:
        o["position"] = [round(float(v), 4) for v in pos]
    if rot is not None:
        o["rotation"] = rot
    if scale is not None:
        o["scale"] = [round(float(v), 4) for v in scale] if isinstance(scale, (list, tuple)) else [scale, scale, 1]
    if overrides:
        o["overrides"] = overrides
    if comps:
        o["components"] = comps
    if children:
        o["children"] = children
    return o


def sprite(path, layer="Default", order=0, color=None, flip_x=None, tiled=None, enabled=None):
    c = comp("SpriteRenderer", Sprite=path, SortingLayerName=layer, SortingOrder=order, Color=color, FlipX=flip_x)
    if tiled is not None:
        c["DrawMode"] = "Tiled"
        c["Size"] = list(tiled)
    if enabled is not None:
        c["enabled"] = enabled
    return c


# ---- user interface -------------------------------------------------------------------------

def rect(anchor=(0.5, 0.5), pos=(0, 0), size=(100, 100), pivot=None, anchor_max=None):
    """A RectTransform: anchor is (x, y) for a point anchor, or with anchor_max a stretch."""
    return comp("RectTransform", AnchorMin=list(anchor), AnchorMax=list(anchor_max or anchor),
                Pivot=list(pivot or (0.5, 0.5)), AnchoredPosition=list(pos), SizeDelta=list(size))


def stretch(margin=0):
    return rect(anchor=(0, 0), anchor_max=(1, 1), pos=(0, 0), size=(-2 * margin, -2 * margin))


def ui(name, r, comps=None, children=None, active=None, scale=None, tag=None):
    return obj(name, comps=[r] + (comps or []), children=children, active=active, scale=scale, layer="UI", tag=tag)


def image(path, color=None, raycast=None, preserve=None):
    return comp("Image", Sprite=path, Color=color, RaycastTarget=raycast, PreserveAspect=preserve)


def text(content, size=32, color="#2b3a55", align="MiddleCenter", bold=None, outline=None, outline_width=None, tabular=None):
    """tabular: every digit as wide as the widest, for numbers that count (a clock keeps its place)."""
    return comp("Text", Content=content, FontSize=size, Color=color, Alignment=align, Bold=bold,
                OutlineColor=outline, OutlineWidth=outline_width, TabularDigits=tabular)


def call(target, method, argument=None):
    c = {"Target": ref(target), "Method": method}
    if argument is not None:
        c["Argument"] = str(argument)
    return c


def write(relative, data):
    """Writes one JSON file under the content folder, led by a "generated" key naming its generator."""
    full = os.path.join(CONTENT, relative)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    marked = {"generated": f"{GENERATOR}: edit the generator, not this file"}
    marked.update(data)
    text_ = json.dumps(marked, indent=2, ensure_ascii=False) + "\n"
    old = open(full, encoding="utf-8", newline="").read() if os.path.exists(full) else None
    if old != text_:
        with open(full, "w", encoding="utf-8", newline="\n") as f:
            f.write(text_)
    return full


def write_scene(name, objects):
    return write(os.path.join("scenes", name + ".json"), {"objects": objects})


def write_prefab(name, root):
    return write(os.path.join("prefabs", name + ".json"), root)
