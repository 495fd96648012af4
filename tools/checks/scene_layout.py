"""Where a level's kit stands on the screen at the start, read from its scene and prefab files.

    layout = SceneLayout(content_dir, "Scene1", 1280, 720)
    layout.balls   -> {"Big": Ball(...), "Medium": ..., "Small": ...}
    layout.parts   -> [Part(name, kind, at, slot)] in the order they can be placed

Positions are window pixels of the starting camera: orthographic, its size spanning half the window's height, centred
on the camera's x and y. Transforms compose by position and scale only; the kit carries no rotation.
"""
import json
import os
import re
from dataclasses import dataclass

# the full-grown scale per ball size, when the max-size ring's sprite does not tell it (ball_max_size_70 -> 0.7)
MAX_SCALE = {"Small": 0.9, "Medium": 0.7, "Big": 0.7}
# parts are placed in this order: the locks on the carrot and the arms open once the others are on
KIND_ORDER = ("coal", "carrot", "hat", "branchLeft", "branchRight")


class LayoutError(Exception):
    pass


@dataclass
class Ball:
    size: str
    x: float
    y: float
    radius: float      # pixels, at the start
    full: float        # the radius grows by this factor until full-grown
    ring: float        # pixels: the radius of the full-size ring drawn around it
    slot: tuple


@dataclass
class Part:
    name: str
    kind: str
    at: tuple          # where to take hold of it: on its collider, clear of the other parts' colliders
    slot: tuple        # where to let go: the slot's centre moved by the same hold
    box: tuple = ()    # its collider's extent in pixels: (left, top, right, bottom)


@dataclass
class Node:
    path: str
    name: str
    prefab: str
    tag: str
    x: float
    y: float
    sx: float
    sy: float
    components: list
    children: list


class SceneLayout:
    def __init__(self, content, scene, width, height):
        self.content = content
        self.width, self.height = width, height
        self.scene_file = os.path.join(content, "scenes", scene + ".json")
        project = os.path.join(content, "project.json")
        self.sprite_ppu = float(self._load(project).get("pixelsPerUnit", 100)) if os.path.exists(project) else 100.0
        if self.sprite_ppu <= 0:
            raise LayoutError(f"{project}: pixelsPerUnit must be positive")
        data = self._load(self.scene_file)
        roots = data.get("objects")
        if not isinstance(roots, list):
            raise LayoutError(f"{self.scene_file}: no 'objects' list")
        self.nodes = [self._node(o, f"{scene}/{i}", 0.0, 0.0, 1.0, 1.0) for i, o in enumerate(roots)]

        cam = self._one(lambda n: n.tag == "MainCamera", "the main camera (tag MainCamera)")
        size = self._component(cam, "Camera").get("OrthographicSize", 5)
        if not isinstance(size, (int, float)) or size <= 0:
            raise LayoutError(f"{self.scene_file}: {cam.path}: Camera.OrthographicSize must be a positive number")
        self.ppu = height / (2.0 * size)
        self.cam = (cam.x, cam.y)

        ground = self._one(lambda n: n.tag == "ground", "the ground (tag ground)")
        box = self._component(ground, "BoxCollider2D")
        gh = self._pair(box, "Size", ground)[1] * ground.sy
        gy = ground.y + self._pair(box, "Offset", ground, (0, 0))[1] * ground.sy
        self.ground_y = self.to_screen(0, gy + gh / 2)[1]

        snowman = self._one(lambda n: any(c.get("type") == "Snowman" for c in n.components), "the snowman")
        slots = {}
        for n in self._walk([snowman]):
            if n.name.endswith("Ph"):
                slots.setdefault(n.name, self.to_screen(n.x, n.y))
        parts_parent = self._component(snowman, "HighlightManager").get("puzzleParentTransformName")
        parent = self._one(lambda n: n.name == parts_parent, f"the parts' parent '{parts_parent}'")

        self.balls, self.parts = {}, []
        free = dict(slots)
        for n in sorted(parent.children, key=lambda n: n.x):
            if not n.prefab:
                continue
            ball = next((c for c in n.components if c.get("type") == "Ball"), None)
            if ball is not None:
                self.balls[ball.get("size", "")] = self._ball(n, ball, slots)
                continue
            kind = n.prefab
            names = [s for s in free if s.startswith(kind) and not s.startswith("ball")]
            if not names:
                raise LayoutError(f"{self.scene_file}: {n.path}: no free slot '{kind}...Ph' on the snowman")
            slot = free.pop(names[0])
            self.parts.append(Part(n.name, kind, self.to_screen(n.x, n.y), slot, self._box(n)))
        self._holds()
        for size in ("Big", "Medium", "Small"):
            if size not in self.balls:
                raise LayoutError(f"{self.scene_file}: no {size} ball under '{parts_parent}'")
        rank = {k: i for i, k in enumerate(KIND_ORDER)}
        self.parts.sort(key=lambda p: rank.get(p.kind, len(KIND_ORDER) - 2.5))

    def _box(self, n):
        """The pixel extent of a part's collider (a circle is taken as its square)."""
        for c in n.components:
            kind = c.get("type") if isinstance(c, dict) else None
            if kind == "CircleCollider2D":
                r = float(c.get("Radius", 0.5))
                hw, hh = r * abs(n.sx), r * abs(n.sy)
            elif kind == "BoxCollider2D":
                w, h = self._pair(c, "Size", n, (1, 1))
                hw, hh = w * abs(n.sx) / 2, h * abs(n.sy) / 2
            else:
                continue
            ox, oy = self._pair(c, "Offset", n, (0, 0))
            left, top = self.to_screen(n.x + ox * n.sx - hw, n.y + oy * n.sy + hh)
            right, bottom = self.to_screen(n.x + ox * n.sx + hw, n.y + oy * n.sy - hh)
            return (left, top, right, bottom)
        raise LayoutError(f"{self.scene_file}: {n.path}: a part needs a CircleCollider2D or a BoxCollider2D")

    def _holds(self):
        """A touch picks only the topmost collider under it, so each part is held where no other part's collider
        reaches, as near its middle as can be; where it is let go moves with the hold."""
        for p in self.parts:
            left, top, right, bottom = p.box
            cx, cy = p.at
            others = [q.box for q in self.parts if q is not p]
            best = None
            for i in range(-4, 5):
                for j in range(-4, 5):
                    x = cx + (right - left) / 2 * 0.8 * i / 4
                    y = cy + (bottom - top) / 2 * 0.8 * j / 4
                    if any(b[0] - 4 <= x <= b[2] + 4 and b[1] - 4 <= y <= b[3] + 4 for b in others):
                        continue
                    d = (x - cx) ** 2 + (y - cy) ** 2
                    if best is None or d < best[0]:
                        best = (d, x, y)
            if best is None:
                raise LayoutError(f"{self.scene_file}: the part '{p.name}' lies wholly under other parts")
            _, x, y = best
            p.slot = (p.slot[0] + x - cx, p.slot[1] + y - cy)
            p.at = (x, y)

    def to_screen(self, wx, wy):
        return (self.width / 2 + (wx - self.cam[0]) * self.ppu, self.height / 2 - (wy - self.cam[1]) * self.ppu)

    # ---- reading -----------------------------------------------------------------------------------------------------

    def _load(self, path):
        try:
            with open(path) as f:
                return json.load(f)
        except (OSError, ValueError) as e:
            raise LayoutError(f"cannot read '{path}': {e}")

    def _node(self, o, path, px, py, psx, psy):
        if not isinstance(o, dict):
            raise LayoutError(f"{self.scene_file}: {path}: not an object")
        prefab = o.get("prefab") or ""
        base = {}
        if prefab:
            if not re.fullmatch(r"[A-Za-z0-9_]+", prefab):
                raise LayoutError(f"{self.scene_file}: {path}: bad prefab name '{prefab}'")
            base = self._load(os.path.join(self.content, "prefabs", prefab + ".json"))
        name = o.get("name") or base.get("name") or ""
        path = f"{path}({name})"
        pos = o.get("position", base.get("position", [0, 0, 0]))
        scale = o.get("scale", base.get("scale", [1, 1, 1]))
        try:
            lx, ly, lsx, lsy = float(pos[0]), float(pos[1]), float(scale[0]), float(scale[1])
        except (TypeError, ValueError, IndexError):
            raise LayoutError(f"{self.scene_file}: {path}: position and scale need numbers")
        x, y, sx, sy = px + psx * lx, py + psy * ly, psx * lsx, psy * lsy
        components = list(base.get("components", [])) + list(o.get("components", []))
        overrides = (o.get("overrides") or {}).get("", {})
        for c in components:
            if isinstance(c, dict) and c.get("type") in overrides:
                c.update(overrides[c["type"]])
        kids = list(base.get("children", [])) + list(o.get("children", []))
        node = Node(path, name, prefab, o.get("tag", base.get("tag", "")) or "", x, y, sx, sy, components, [])
        node.children = [self._node(k, f"{path}/{i}", x, y, sx, sy) for i, k in enumerate(kids)]
        return node

    def _walk(self, nodes):
        for n in nodes:
            yield n
            yield from self._walk(n.children)

    def _one(self, pred, what):
        found = [n for n in self._walk(self.nodes) if pred(n)]
        if len(found) != 1:
            raise LayoutError(f"{self.scene_file}: expected one {what}, found {len(found)}")
        return found[0]

    def _component(self, node, kind):
        for c in node.components:
            if isinstance(c, dict) and c.get("type") == kind:
                return c
        raise LayoutError(f"{self.scene_file}: {node.path}: no {kind} component")

    def _pair(self, comp, field, node, default=None):
        v = comp.get(field, default)
        try:
            return float(v[0]), float(v[1])
        except (TypeError, ValueError, IndexError):
            raise LayoutError(f"{self.scene_file}: {node.path}: {comp.get('type')}.{field} needs two numbers")

    def _ball(self, n, ball, slots):
        size = ball.get("size", "")
        radius = self._component(n, "CircleCollider2D").get("Radius")
        if not isinstance(radius, (int, float)) or radius <= 0:
            raise LayoutError(f"{self.scene_file}: {n.path}: CircleCollider2D.Radius must be a positive number")
        slot = slots.get(f"ball{size}Ph")
        if slot is None:
            raise LayoutError(f"{self.scene_file}: {n.path}: no slot 'ball{size}Ph' on the snowman")
        max_scale, ring = MAX_SCALE.get(size), None
        for k in n.children:
            if k.name != "ballMaxSize":
                continue
            for c in k.components:
                sprite = str(c.get("Sprite", ""))
                m = re.search(r"_(\d\d)\.svg$", sprite)
                if m:
                    max_scale = int(m.group(1)) / 100
                if sprite:
                    ring = self._ring(sprite, n)
        if not max_scale:
            raise LayoutError(f"{self.scene_file}: {n.path}: unknown ball size '{size}'")
        if ring is None:
            raise LayoutError(f"{self.scene_file}: {n.path}: no ballMaxSize child with a sprite")
        x, y = self.to_screen(n.x, n.y)
        # the ring keeps its world size while the ball grows: its sprite radius at the ball's starting scale
        return Ball(size, x, y, radius * n.sx * self.ppu, 1 / max_scale, ring * n.sx * self.ppu, slot)

    def _ring(self, sprite, n):
        """The radius in world units of the dashed circle in a ring sprite."""
        path = os.path.join(self.content, *sprite.split("/"))
        try:
            with open(path) as f:
                svg = f.read()
        except OSError as e:
            raise LayoutError(f"{self.scene_file}: {n.path}: cannot read the ring sprite '{path}': {e}")
        circles = re.findall(r"<circle\b[^>]*>", svg)
        dashed = [c for c in circles if "stroke-dasharray" in c] or circles
        m = re.search(r'\br="([0-9.]+)"', dashed[-1]) if dashed else None
        if not m:
            raise LayoutError(f"{path}: no circle with a radius")
        return float(m.group(1)) / self.sprite_ppu
