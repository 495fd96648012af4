"""The bunny and the witch, built from posable pieces so that their frames stay consistent."""
import math
from common import *

# ---------------- bunny (110x110, facing right, feet on y = 104) ----------------

BUN = dict(fur="#d9c2aa", furl="#f3e6d8", shade="#b39880", belly="#f7efe6", ear_in="#f2a2b4",
           nose="#e96f8e", ol=OL, eye="#23283a", face=None)
BUN_POISON = dict(BUN, face="#b9cf7e", facel="#dbe9b0")
# ghosts: pale blue with a strong blue outline, so they read over snow as well as sky
GHOST_OL = "#4d6ca6"
BUN_GHOST = dict(fur="#e3eeff", furl="#ffffff", shade="#b8cdee", belly="#ffffff", ear_in="#cfdff8",
                 nose="#a9bfe4", ol=GHOST_OL, eye=GHOST_OL, face=None)


def E(cx, cy, rx, ry, a=0, **k):
    return ellipse(cx, cy, rx, ry, transform=f"rotate({n(a)} {n(cx)} {n(cy)})" if a else None, **k)


def ear_d(L, W):
    return (f"M{n(-W / 2)},0 C{n(-W / 2)},{n(-L * 0.62)} {n(-W * 0.32)},{n(-L)} 0,{n(-L)} "
            f"C{n(W * 0.32)},{n(-L)} {n(W / 2)},{n(-L * 0.62)} {n(W / 2)},0Z")


def bunny_idle_pose():
    return dict(
        lift=0, tilt=0,
        tail=(25, 80),
        body=(50, 75, 27, 25, -10),
        thigh=(41, 85, 17, 15, 0),
        foot=(50, 100, 17, 5.5, 0),
        paws=[(68, 99, 7, 5, 0)],
        head=(74, 49), head_rot=0,
        ears=[(-7, -15, -16), (5, -16, 6)], ear_len=35,
        eye="open", mouth="smile", cheek=1.0,
        extra=[],
    )


def bunny(d, pose, pal):
    ol = pal["ol"]
    sw = 3.6
    fur = d.rad([(0, pal["furl"]), (0.6, pal["fur"]), (1, pal["shade"])], cx=0.35, cy=0.3, r=0.8)
    face_fill = fur
    if pal.get("face"):
        face_fill = d.rad([(0, pal["facel"]), (0.6, pal["face"]), (1, "#93ad5c")], cx=0.35, cy=0.3, r=0.8)
    st = dict(stroke=ol, stroke_width=sw, stroke_linejoin="round")
    hx, hy = pose["head"]
    L = pose["ear_len"]

    def ear(bx, by, a, back):
        inner = ear_d(L * 0.72, 6)
        return g([path(ear_d(L, 14), fill=pal["shade"] if back else fur, **st),
                  path(inner, fill=pal["ear_in"], opacity=0.8 if back else 1, transform=f"translate(0,{n(-L * 0.12)})")],
                 transform=f"translate({n(bx)},{n(by)}) rotate({n(a)})")

    body = []
    (bx, by, a), (fx, fy, fa) = pose["ears"]
    head_back = [ear(bx, by, a, True)]
    tx, ty = pose["tail"]
    body.append(circle(tx, ty, 9, fill=pal["belly"], **st))
    body.append(path(f"M{n(tx - 4)},{n(ty - 3)} q3,-3 6,-1", fill="none", stroke="#ffffff", stroke_width=2, stroke_linecap="round"))
    body.append(E(*pose["body"], fill=fur, **st))
    cx, cy, rx, ry, ba = pose["body"]
    body.append(E(cx + rx * 0.38, cy + ry * 0.2, rx * 0.48, ry * 0.62, ba, fill=pal["belly"], opacity=0.9))
    for p in pose.get("paws_back", []):
        body.append(E(*p, fill=pal["shade"], **st))
    body.append(E(*pose["thigh"], fill=fur, **st))
    body.append(E(*pose["foot"], fill=fur, **st))
    fx0, fy0, frx, fry, ffa = pose["foot"]
    body.append(E(fx0 + frx * 0.55, fy0, frx * 0.3, fry * 0.55, ffa, fill=pal["belly"], opacity=0.9))

    # head, in its own frame
    hd = [ear(bx, by, a, True)]
    hd.append(E(0, 2, 21, 19, 0, fill=face_fill, **st))
    hd.append(E(9, 9, 10, 7.5 * pose["cheek"], 0, fill=pal["belly"], opacity=0.95))
    if pose["cheek"] > 1.05:
        hd.append(E(9, 9, 10.5, 7.5 * pose["cheek"], 0, fill="none", stroke=ol, stroke_width=1.8, opacity=0.5))
    hd.append(ear(fx, fy, fa, False))
    hd += face(pose, pal)
    head = g(hd, transform=f"translate({n(hx)},{n(hy)}) rotate({n(pose['head_rot'])})")

    front = [E(*p, fill=fur, **st) for p in pose["paws"]]
    whole = body + [head] + front + pose["extra"]
    fit = "translate(55,104) scale(0.9) translate(-55,-104)"
    return g(whole, transform=f"{fit} translate(0,{n(-pose['lift'])}) rotate({n(pose['tilt'])} 55 80)")


def face(pose, pal):
    ol = pal["ol"]
    out = []
    ex, ey = 9, -2
    kind = pose["eye"]
    if kind == "open":
        out += [E(ex, ey, 3.8, 4.8, 0, fill=pal["eye"]), circle(ex - 1.2, ey - 1.8, 1.5, fill="#ffffff")]
    elif kind == "happy":
        out.append(path(f"M{ex - 4},{ey + 1} Q{ex},{ey - 5} {ex + 4},{ey + 1}", fill="none", stroke=pal["eye"], stroke_width=2.4, stroke_linecap="round"))
    elif kind == "closed":
        out.append(path(f"M{ex - 4},{ey} Q{ex},{ey + 4} {ex + 4},{ey}", fill="none", stroke=pal["eye"], stroke_width=2.2, stroke_linecap="round"))
    elif kind.startswith("spiral"):
        turn = 0 if kind == "spiral" else 90
        pts = [(ex + 0.9 * t * math.cos(t + math.radians(turn)), ey + 0.9 * t * math.sin(t + math.radians(turn))) for t in [i * 0.35 for i in range(0, 28)]]
        out.append(circle(ex, ey, 5.6, fill="#ffffff", stroke=ol, stroke_width=1.6))
        out.append(path(poly_d(pts, False), fill="none", stroke="#5a2f7a", stroke_width=1.5, stroke_linecap="round"))
    # nose, mouth, whiskers
    out.append(path("M17.5,4 Q20.5,2.5 21.2,5 Q20.5,8 18.5,8 Q17,6.5 17.5,4Z", fill=pal["nose"], stroke=ol, stroke_width=1.4, stroke_linejoin="round"))
    m = pose["mouth"]
    if m == "smile":
        out.append(path("M19,8.5 Q18,12 14.5,11.5", fill="none", stroke=ol, stroke_width=1.6, stroke_linecap="round"))
    elif m == "open":
        out.append(path("M19,9 Q19,15.5 13.5,14 Q13,10.5 19,9Z", fill="#8c2f45", stroke=ol, stroke_width=1.5, stroke_linejoin="round"))
        out.append(rect(15.2, 9.6, 3, 2.6, 0.6, fill="#ffffff"))
    elif m == "munch":
        out.append(path("M19.5,9 Q17,13 13,11 M16.5,11.6 L16.5,14", fill="none", stroke=ol, stroke_width=1.6, stroke_linecap="round"))
        out.append(rect(15.3, 11.4, 2.6, 2.8, 0.6, fill="#ffffff", stroke=ol, stroke_width=0.8))
    elif m == "tongue":
        out.append(path("M19,9 Q16,11.5 12.5,10.5", fill="none", stroke=ol, stroke_width=1.6, stroke_linecap="round"))
        out.append(path("M16,10.8 Q15.5,17 18.5,16.5 Q20.5,15.5 18.6,10", fill="#f08aa3", stroke=ol, stroke_width=1.3, stroke_linejoin="round"))
    for y1, y2 in [(5.5, 3.5), (7.5, 8.5)]:
        out.append(path(f"M22,{y1} L29,{y2}", stroke=ol, stroke_width=1, stroke_linecap="round", opacity=0.55))
    if pal.get("face") is None and pal is not BUN_GHOST:
        out.append(E(4, 9, 4, 2.5, 0, fill="#f4a0b0", opacity=0.45))
    return out


def carrot_bit(x, y, a, s=1.0):
    body = f"M0,-4.5 C6,-4.5 12,-2.5 17,-0.6 Q18.6,0 17,0.8 C12,2.6 6,4.5 0,4.5 C-2.2,4.5 -2.2,-4.5 0,-4.5Z"
    return g([path(body, fill="#f7861c", stroke=OL, stroke_width=1.8, stroke_linejoin="round"),
              path("M5,-3.5 q1,2 0,3.5 M10,2.8 q1,-1.5 0,-3", fill="none", stroke="#b8500c", stroke_width=1, stroke_linecap="round"),
              ellipse(0, 0, 1.6, 4, fill="#ffc27c")],
             transform=f"translate({n(x)},{n(y)}) rotate({n(a)}) scale({n(s)})")


def stub_arm(x0, y0, x1, y1, w=9):
    seg = f"M{n(x0)},{n(y0)} L{n(x1)},{n(y1)}"
    return [path(seg, stroke=OL, stroke_width=w + 6.4, stroke_linecap="round"),
            path(seg, stroke=BUN["fur"], stroke_width=w, stroke_linecap="round"),
            path(f"M{n(x1 - 2)},{n(y1 - 2.5)} L{n(x1 + 1)},{n(y1 - 2.5)}", stroke=BUN["furl"], stroke_width=2, stroke_linecap="round")]


def paws(pts):
    return [E(x, y, 5.4, 4.4, -20, fill=BUN["fur"], stroke=OL, stroke_width=2.6) for x, y in pts]


def dizzy_star(x, y, r, col="#ffd23c"):
    return path(poly_d(star_pts(x, y, r, r * 0.45)), fill=col, stroke=OL, stroke_width=1.3, stroke_linejoin="round")


def bunny_frames():
    P = bunny_idle_pose
    frames = {}
    frames["idle"] = (P(), BUN)

    c = P()  # crouch
    c.update(body=(50, 80, 29, 21, -4), thigh=(41, 88, 18, 13, 0), foot=(50, 100.5, 18, 5, 0),
             head=(73, 60), head_rot=6, ears=[(-8, -14, -40), (4, -16, -26)], ear_len=33, tail=(23, 86))
    frames["jump_0"] = (c, BUN)

    t = P()  # take-off: stretched up-forward, hind legs pushing back
    t.update(lift=4, tail=(26, 70), body=(55, 66, 30, 20, -32), thigh=(40, 78, 16, 13, -30), foot=(26, 92, 17, 5, -42),
             paws=[(82, 62, 6.5, 4.6, -50)], head=(80, 38), head_rot=-12,
             ears=[(-8, -14, -58), (4, -16, -46)], ear_len=35)
    frames["jump_1"] = (t, BUN)

    a = P()  # airborne: long and flat, ears streaming back
    a.update(lift=20, tail=(17, 75), body=(52, 74, 33, 17, -6), thigh=(34, 80, 15, 12, -10), foot=(16, 86, 16, 5, -18),
             paws=[(86, 86, 6.5, 4.4, 40)], paws_back=[(80, 88, 6, 4, 50)], head=(80, 58), head_rot=2,
             ears=[(-8, -13, -78), (4, -15, -70)], ear_len=34)
    frames["jump_2"] = (a, BUN)

    ld = P()  # landing: front paws reach the ground, hind legs still up
    ld.update(lift=2, tail=(24, 58), body=(50, 70, 30, 19, 26), thigh=(36, 64, 15, 12, 24), foot=(24, 72, 16, 5, 8),
              paws=[(78, 100, 7, 4.6, 0)], paws_back=[(70, 100, 6.5, 4.2, 0)], head=(80, 74), head_rot=18,
              ears=[(-8, -14, -20), (4, -16, -6)], ear_len=34)
    frames["jump_3"] = (ld, BUN)

    e0 = P()  # munching: paws hold the carrot to the mouth
    e0.update(mouth="open", paws=[],
              extra=stub_arm(70, 80, 86, 78) + stub_arm(72, 87, 88, 88) + [carrot_bit(99, 96, -104, 1.75)] + paws([(90, 77), (93, 87)]))
    frames["eat_0"] = (e0, BUN)
    e1 = P()
    e1.update(mouth="munch", eye="happy", cheek=1.3, head_rot=4, paws=[],
              extra=stub_arm(70, 82, 86, 81) + stub_arm(72, 89, 88, 90) + [carrot_bit(98, 97, -102, 1.45)] + paws([(90, 80), (93, 89)]) + [
                     circle(96, 52, 1.8, fill="#f7861c", stroke=OL, stroke_width=0.8),
                     circle(100, 58, 1.4, fill="#f7861c", stroke=OL, stroke_width=0.8),
                     circle(97, 64, 1.2, fill="#f7861c")])
    frames["eat_1"] = (e1, BUN)

    p0 = P()
    p0.update(eye="spiral", mouth="tongue", head_rot=-10, tilt=-4, ears=[(-7, -15, -40), (5, -16, 30)],
              extra=[dizzy_star(62, 14, 5), dizzy_star(88, 20, 4, "#b6e36a"), circle(76, 10, 2.4, fill="#b6e36a", stroke=OL, stroke_width=1)])
    frames["poisoned_0"] = (p0, BUN_POISON)
    p1 = P()
    p1.update(eye="spiral2", mouth="tongue", head_rot=8, tilt=4, ears=[(-7, -15, -4), (5, -16, 44)], head=(74, 50),
              extra=[dizzy_star(90, 12, 5), dizzy_star(60, 22, 4, "#b6e36a"), circle(74, 8, 2, fill="#b6e36a", stroke=OL, stroke_width=1)])
    frames["poisoned_1"] = (p1, BUN_POISON)

    gh = P()
    gh.update(eye="closed", lift=4, extra=[])
    frames["ghost"] = (gh, BUN_GHOST)
    return frames


def bunny_front(d, chew, pal=BUN):
    """The bunny turned to the player, chewing a bit of carrot held in its paws; feet on y = 104."""
    ol = pal["ol"]
    st = dict(stroke=ol, stroke_width=3.6, stroke_linejoin="round")
    fur = d.rad([(0, pal["furl"]), (0.6, pal["fur"]), (1, pal["shade"])], cx=0.4, cy=0.3, r=0.8)
    out = []
    # ears, the right one bent a little
    for x, a, bend in [(44, -10, 0), (66, 12, 1)]:
        L = 36
        ear = [path(ear_d(L, 15), fill=fur, **st), path(ear_d(L * 0.72, 6.5), fill=pal["ear_in"], transform=f"translate(0,{n(-L * 0.12)})")]
        if bend:
            ear = [g(ear, transform="rotate(8 0 -18)")]
        out.append(g(ear, transform=f"translate({x},40) rotate({a})"))
    # feet and body
    out.append(E(40, 100, 13, 5.5, 0, fill=fur, **st))
    out.append(E(70, 100, 13, 5.5, 0, fill=fur, **st))
    out.append(E(55, 80, 26, 23, 0, fill=fur, **st))
    out.append(E(55, 86, 16, 15, 0, fill=pal["belly"], opacity=0.95))
    out.append(E(40, 101, 5, 2.6, 0, fill=pal["belly"], opacity=0.9))
    out.append(E(70, 101, 5, 2.6, 0, fill=pal["belly"], opacity=0.9))
    # head
    puff = 1.22 if chew else 1.0
    out.append(E(55, 46, 23, 20, 0, fill=fur, **st))
    for cx in (44, 66):
        out.append(E(cx, 54, 9 * puff, 7 * puff, 0, fill=pal["belly"], opacity=0.95))
        out.append(E(cx + (-4 if cx < 55 else 4), 53, 4, 2.6, 0, fill="#f4a0b0", opacity=0.5))
    if chew:
        out += [path("M42,44 Q46,40 50,44", fill="none", stroke=pal["eye"], stroke_width=2.4, stroke_linecap="round"),
                path("M60,44 Q64,40 68,44", fill="none", stroke=pal["eye"], stroke_width=2.4, stroke_linecap="round")]
    else:
        for ex in (46, 64):
            out += [E(ex, 43, 3.6, 4.6, 0, fill=pal["eye"]), circle(ex - 1.2, 41.2, 1.4, fill="#ffffff")]
    out.append(path("M51.5,51 Q55,49 58.5,51 Q57.5,54.5 55,55 Q52.5,54.5 51.5,51Z", fill=pal["nose"], stroke=ol, stroke_width=1.4, stroke_linejoin="round"))
    if chew:
        out.append(path("M50,58.5 Q52.5,61 55,58.5 Q57.5,61 60,58.5", fill="none", stroke=ol, stroke_width=1.7, stroke_linecap="round"))
    else:
        out.append(path("M55,55 L55,58 M50,58 Q52.5,61 55,58 Q57.5,61 60,58", fill="none", stroke=ol, stroke_width=1.7, stroke_linecap="round"))
        out.append(rect(53, 58.5, 4, 3.4, 0.8, fill="#ffffff", stroke=ol, stroke_width=0.9))
    for y1, y2 in [(52, 49), (55, 56)]:
        out.append(path(f"M40,{y1} L30,{y2} M70,{y1} L80,{y2}", stroke=ol, stroke_width=1, stroke_linecap="round", opacity=0.55))
    # the carrot bit held up to the mouth, and the paws around it
    cy = 71 if chew else 74
    out.append(carrot_bit(55, cy - 7, 90, 1.05))
    out.append(E(47, cy, 6, 5, 20, fill=fur, stroke=ol, stroke_width=2.6))
    out.append(E(63, cy, 6, 5, -20, fill=fur, stroke=ol, stroke_width=2.6))
    if chew:
        out += [circle(40, 64, 1.6, fill="#f7861c", stroke=OL, stroke_width=0.7), circle(72, 60, 1.3, fill="#f7861c")]
    return g(out, transform="translate(55,104) scale(0.9) translate(-55,-104)")


def bunny_build():
    for name, (pose, pal) in bunny_frames().items():
        d = Doc(110, 110)
        if pal is BUN_GHOST:
            halo = [ellipse(74, 12, 15, 4.5, fill="none", stroke="#ffe27a", stroke_width=5, opacity=0.5),
                    ellipse(74, 12, 15, 4.5, fill="none", stroke="#fff6c0", stroke_width=2.4)]
            pose["ear_len"] = 28
            glow = d.rad([(0, ("#ffffff", 0.55)), (1, ("#ffffff", 0))])
            d.add(circle(55, 62, 50, fill=glow))
            d.add(g([bunny(d, pose, pal)] + halo, opacity=0.92))
            d.add(path("M30,106 Q40,100 50,106 Q60,112 70,106", fill="none", stroke="#c9d9f1", stroke_width=3, stroke_linecap="round", opacity=0.7))
        else:
            d.add(bunny(d, pose, pal))
        d.save(f"creatures/bunny_{name}.svg")
    for k in range(2):
        d = Doc(110, 110)
        d.add(bunny_front(d, chew=k == 1))
        d.save(f"creatures/bunny_front_{k}.svg")


# ---------------- witch (140x200, facing right, soles on y = 194) ----------------

SKIN = dict(skin="#8fd16f", skinl="#c3ec9f", skind="#5ea34a")
SKIN_SICK = dict(skin="#c5d35a", skinl="#e6eea0", skind="#98a536")
WITCH = dict(SKIN, dress="#7d4fc8", dressl="#a57ce8", dressd="#573393", hat="#3b2d5c", hatl="#5d4a8a",
             band="#ff9a2e", hair="#f07a2a", hairl="#ffa85a", stock="#ffffff", stock2="#6b3fb0",
             boot="#2a2440", ol=OL, eye="#23283a", alpha=1)
WITCH_SICK = dict(WITCH, **SKIN_SICK)
WITCH_GHOST = dict(skin="#e3eeff", skinl="#ffffff", skind="#b9cdee", dress="#d4e3fa", dressl="#ffffff", dressd="#aec4ea",
                   hat="#bccfee", hatl="#e6efff", band="#ffffff", hair="#d3e2f7", hairl="#ffffff", stock="#ffffff",
                   stock2="#c3d4f0", boot="#b0c4e6", ol=GHOST_OL, eye=GHOST_OL, alpha=0.9)


def witch_pose():
    return dict(
        bob=0, lean=0,
        legs=[(64, 146, 2), (80, 146, -2)],      # hip x, hip y, angle (deg, + = forward)
        arms=[((72, 90), 18, 40), ((74, 90), -14, 20)],   # back arm, front arm: shoulder, upper, lower angles
        head=(78, 60), head_rot=0,
        eye="open", mouth="grin", hand_open=False, hat_tilt=0, ghost=False, extra=[],
    )


def limb(p, a1, a2, l1, l2):
    """Two-segment limb from p; angles from straight down, + = towards the right."""
    e = (p[0] + l1 * math.sin(math.radians(a1)), p[1] + l1 * math.cos(math.radians(a1)))
    h = (e[0] + l2 * math.sin(math.radians(a2)), e[1] + l2 * math.cos(math.radians(a2)))
    return e, h


def witch(d, pose, pal):
    ol = pal["ol"]
    sw = 3.8
    st = dict(stroke=ol, stroke_width=sw, stroke_linejoin="round")
    skin = d.rad([(0, pal["skinl"]), (0.6, pal["skin"]), (1, pal["skind"])], cx=0.35, cy=0.3, r=0.8)
    dress = d.lin([(0, pal["dressl"]), (0.45, pal["dress"]), (1, pal["dressd"])], 0, 0, 1, 0.3)
    hat = d.lin([(0, pal["hatl"]), (0.5, pal["hat"]), (1, pal["hat"])], 0, 0, 1, 0.6)
    hair = d.lin([(0, pal["hairl"]), (1, pal["hair"])], 0, 0, 0, 1)
    out = []

    # legs with striped stockings and pointy boots
    if not pose["ghost"]:
        for i, (x, y, a) in enumerate(pose["legs"]):
            L = 40
            ax, ay = x + L * math.sin(math.radians(a)), y + L * math.cos(math.radians(a))
            leg = f"M{n(x)},{n(y)} L{n(ax)},{n(ay)}"
            back = i == 0
            out.append(path(leg, stroke=ol, stroke_width=11 + 2 * sw - 1, stroke_linecap="round"))
            out.append(path(leg, stroke=pal["stock"], stroke_width=9, stroke_linecap="round"))
            out.append(path(leg, stroke=pal["stock2"] if not back else "#4f2c8a", stroke_width=9, stroke_dasharray="5 5"))
            boot = ("M-7,-6 L5,-6 Q8,-1 14,0 Q22,0 24,-5 Q27,-3 25,1 Q23,6 14,6 L-8,6 Q-10,0 -7,-6Z")
            out.append(g([path(boot, fill=pal["boot"], **st),
                          path("M-3,-3 L6,-3", stroke="#5a5378", stroke_width=2, stroke_linecap="round")],
                         transform=f"translate({n(ax)},{n(ay + 1)}) rotate({n(-a * 0.6)})"))

    upper = []
    # back arm behind the dress
    (sp, a1, a2) = pose["arms"][0]
    upper += arm(sp, a1, a2, pal, skin, ol, sw, back=True, open_hand=False)
    # hair behind the head and shoulders
    hx, hy = pose["head"]
    upper.append(g(path("M-6,-12 C-26,-10 -34,10 -28,32 C-22,30 -20,34 -16,40 C-12,30 -6,30 -2,34 C-2,20 2,8 6,-2Z",
                        fill=hair, **st), transform=f"translate({n(hx)},{n(hy)}) rotate({n(pose['head_rot'])})"))
    # dress: bell with a wavy hem, or a ghostly tail
    if pose["ghost"]:
        dd = ("M62,80 Q76,74 90,80 Q98,108 106,140 Q108,150 98,150 Q92,160 84,152 Q74,168 62,158 "
              "Q48,176 30,178 Q40,166 42,150 Q38,110 62,80Z")
    else:
        dd = ("M62,80 Q76,74 90,80 Q98,108 108,146 Q110,154 100,152 Q94,158 86,152 Q78,158 70,152 "
              "Q62,158 54,152 Q46,158 40,150 Q34,150 38,142 Q48,108 62,80Z")
    upper.append(path(dd, fill=dress, **st))
    upper.append(path("M66,86 Q56,110 48,140", fill="none", stroke=pal["dressl"], stroke_width=3, stroke_linecap="round", opacity=0.8))
    if not pose["ghost"]:
        upper.append(path("M83,118 L95,116 L97,128 L85,130Z", fill=pal["dressl"], stroke=ol, stroke_width=2, stroke_linejoin="round"))
        upper.append(path("M86,120 L94,126 M94,118 L88,128", stroke=ol, stroke_width=1.2, stroke_dasharray="2 1.6"))
    upper.append(path("M62,84 Q76,92 90,84 L88,78 Q76,72 64,78Z", fill=pal["dressd"], **st))   # collar
    upper.append(head(d, pose, pal, skin, hat, hair, st))
    (sp, a1, a2) = pose["arms"][1]
    upper += arm(sp, a1, a2, pal, skin, ol, sw, back=False, open_hand=pose["hand_open"])
    out.append(g(upper, transform=f"translate(0,{n(pose['bob'])}) rotate({n(pose['lean'])} 72 150)"))
    out += pose["extra"]
    return [g(out, transform="translate(70,195) scale(0.86) translate(-72,-195)")]


def arm(sp, a1, a2, pal, skin, ol, sw, back, open_hand):
    e, h = limb(sp, a1, a2, 22, 19)
    d_ = f"M{n(sp[0])},{n(sp[1])} L{n(e[0])},{n(e[1])} L{n(h[0])},{n(h[1])}"
    sleeve = pal["dressd"] if back else pal["dress"]
    out = [path(d_, fill="none", stroke=ol, stroke_width=11 + 2 * sw, stroke_linecap="round", stroke_linejoin="round"),
           path(d_, fill="none", stroke=sleeve, stroke_width=11, stroke_linecap="round", stroke_linejoin="round")]
    if open_hand:
        ang = math.degrees(math.atan2(h[1] - e[1], h[0] - e[0])) + 90
        mitt = ("M-6,2 Q-8,-8 -4,-12 L-4,-17 Q-2,-20 0,-17 L0,-13 L2,-19 Q4,-21 6,-18 L4,-11 L8,-15 Q10,-16 10,-13 "
                "L6,-5 Q10,-6 11,-3 Q8,4 2,6 Q-4,7 -6,2Z")
        out.append(g(path(mitt, fill=skin, stroke=ol, stroke_width=2.6, stroke_linejoin="round"),
                     transform=f"translate({n(h[0])},{n(h[1])}) rotate({n(ang)}) scale(1.15)"))
    else:
        out.append(circle(h[0], h[1], 6.5, fill=skin, stroke=ol, stroke_width=2.8))
    return out


def head(d, pose, pal, skin, hat, hair, st):
    ol = pal["ol"]
    hx, hy = pose["head"]
    h = []
    # face: round head with a long friendly nose and a pointed chin
    h.append(path("M-18,0 C-18,-14 -8,-20 2,-20 C14,-20 20,-10 20,0 C20,12 14,20 4,22 C-4,24 -18,16 -18,0Z", fill=skin, **st))
    h.append(path("M14,-4 C20,-4 28,2 33,8 Q34,11 30,11 C24,11 18,10 14,8Z", fill=skin, **st))    # nose
    h.append(circle(25, 3, 1.4, fill=pal["skind"]))                                                   # wart
    eye = pose["eye"]
    ex, ey = 8, -5
    if eye == "open":
        h += [ellipse(ex, ey, 5.2, 6.4, fill="#ffffff", stroke=ol, stroke_width=1.8), circle(ex + 1.8, ey + 0.6, 3, fill=pal["eye"]),
              circle(ex + 1, ey - 0.6, 1.1, fill="#ffffff")]
        h.append(path(f"M{ex - 5},{ey - 9} Q{ex},{ey - 12} {ex + 6},{ey - 9}", fill="none", stroke=ol, stroke_width=2.2, stroke_linecap="round"))
    elif eye == "squeeze":
        h.append(path(f"M{ex - 5},{ey + 1} L{ex + 3},{ey - 2} L{ex - 4},{ey - 5}", fill="none", stroke=ol, stroke_width=2.4, stroke_linecap="round", stroke_linejoin="round"))
    elif eye == "closed":
        h.append(path(f"M{ex - 5},{ey} Q{ex},{ey + 4} {ex + 5},{ey}", fill="none", stroke=pal["eye"], stroke_width=2.2, stroke_linecap="round"))
    elif eye == "spiral":
        pts = [(ex + 0.95 * t * math.cos(t), ey + 0.95 * t * math.sin(t)) for t in [i * 0.35 for i in range(0, 28)]]
        h.append(ellipse(ex, ey, 6, 6.6, fill="#ffffff", stroke=ol, stroke_width=1.8))
        h.append(path(poly_d(pts, False), fill="none", stroke="#5a2f7a", stroke_width=1.5, stroke_linecap="round"))
    m = pose["mouth"]
    if m == "grin":
        h.append(path("M4,13 Q12,18 18,12", fill="none", stroke=ol, stroke_width=2.2, stroke_linecap="round"))
        h.append(path("M10,15.4 L11.5,18.6 L13,15.2", fill="#ffffff", stroke=ol, stroke_width=1.2, stroke_linejoin="round"))
    elif m == "laugh":
        h.append(path("M2,11 Q10,10 19,9 Q18,22 9,22 Q3,20 2,11Z", fill="#8c2f45", stroke=ol, stroke_width=2, stroke_linejoin="round"))
        h.append(path("M6,20 Q10,16 15,19 Q12,22 8,21.6Z", fill="#f08aa3"))
        h.append(path("M9,10.6 L10.5,14 L12,10.4", fill="#ffffff", stroke=ol, stroke_width=1, stroke_linejoin="round"))
    elif m == "smile":
        h.append(path("M5,12 Q12,17 18,11", fill="none", stroke=ol, stroke_width=2.2, stroke_linecap="round"))
    elif m == "tongue":
        h.append(path("M4,13 Q11,11 18,13", fill="none", stroke=ol, stroke_width=2.2, stroke_linecap="round"))
        h.append(path("M9,12.5 Q8,21 12,20.5 Q15,19.5 14,12.3", fill="#f08aa3", stroke=ol, stroke_width=1.6, stroke_linejoin="round"))
    if pal["alpha"] == 1:
        h.append(ellipse(2, 8, 4.5, 3, fill="#ff8fa8", opacity=0.45))
    # fringe and hat
    h.append(path("M-16,-10 Q-6,-6 0,-12 Q6,-6 14,-11 Q10,-20 -2,-21 Q-14,-20 -16,-10Z", fill=hair, **st))
    t = pose["hat_tilt"]
    hat_g = [
        ellipse(-1, -16, 32, 7, fill=hat, **st),
        path("M-20,-18 C-18,-32 -14,-42 -8,-50 C-14,-55 -24,-57 -34,-53 C-23,-63 -8,-65 0,-56 C6,-46 12,-32 18,-18 Q0,-12 -20,-18Z", fill=hat, **st),
        path("M-19.5,-24 Q0,-17 17.4,-24 L18.5,-18 Q0,-12 -20,-18Z", fill=pal["band"], stroke=ol, stroke_width=2.2, stroke_linejoin="round"),
        rect(-4, -25, 8, 8, 1.5, fill="none", stroke="#ffd23c" if pal["alpha"] == 1 else pal["band"], stroke_width=2.2),
        path("M-12,-26 C-10,-36 -7,-42 -4,-47", fill="none", stroke=pal["hatl"], stroke_width=2.4, stroke_linecap="round"),
    ]
    h.append(g(hat_g, transform=f"rotate({n(t)} 0 -16)"))
    return g(h, transform=f"translate({n(hx)},{n(hy)}) rotate({n(pose['head_rot'])})")


def witch_frames():
    P = witch_pose
    f = {}
    # walk: contact, passing, contact (other leg), passing
    w0 = P()
    w0.update(legs=[(64, 146, -24), (80, 146, 26)], arms=[((72, 90), 26, 44), ((74, 90), -26, -6)], bob=2)
    w1 = P()
    w1.update(legs=[(66, 146, 8), (78, 146, -6)], arms=[((72, 90), 8, 26), ((74, 90), -4, 16)], bob=-1)
    w2 = P()
    w2.update(legs=[(64, 146, 26), (80, 146, -24)], arms=[((72, 90), -20, 0), ((74, 90), 28, 48)], bob=2)
    w3 = P()
    w3.update(legs=[(66, 146, -6), (78, 146, 8)], arms=[((72, 90), 4, 18), ((74, 90), 6, 28)], bob=-1)
    for i, w in enumerate([w0, w1, w2, w3]):
        w["lean"] = 3
        f[f"walk_{i}"] = (w, WITCH)
        # the front hand held up open in front of her, bobbing as she waves hello
        greet = dict(w, arms=[w["arms"][0], ((75, 90), 92, [118, 136, 124, 140][i])], hand_open=True, mouth="smile", extra=[])
        f[f"greet_{i}"] = (greet, WITCH)

    l0 = P()
    l0.update(head_rot=-18, head=(74, 61), eye="squeeze", mouth="laugh", lean=-5, hat_tilt=8,
              arms=[((72, 90), 40, -60), ((74, 90), 34, -70)],
              extra=laugh_lines(0))
    f["laugh_0"] = (l0, WITCH)
    l1 = P()
    l1.update(head_rot=-12, head=(75, 58), eye="squeeze", mouth="laugh", lean=-2, bob=-3, hat_tilt=4,
              arms=[((72, 90), 44, -54), ((74, 90), 40, -64)],
              extra=laugh_lines(1))
    f["laugh_1"] = (l1, WITCH)

    wv = P()
    wv.update(mouth="smile", arms=[((72, 90), 8, 24), ((76, 90), 95, 120)], hand_open=True, head_rot=-10)
    f["wave"] = (wv, WITCH)

    ps = P()
    ps.update(eye="spiral", mouth="tongue", head_rot=10, hat_tilt=14, lean=4, bob=3,
              legs=[(64, 146, 10), (80, 146, -14)], arms=[((72, 90), 10, 6), ((74, 90), -10, -2)],
              extra=[bubble(112, 34, 4), bubble(120, 22, 2.6), bubble(106, 16, 3.2)])
    f["poisoned"] = (ps, WITCH_SICK)

    gh = P()
    gh.update(ghost=True, eye="closed", mouth="smile", arms=[((72, 90), 16, 60), ((74, 90), 10, 60)])
    f["ghost"] = (gh, WITCH_GHOST)
    gw = P()
    gw.update(ghost=True, eye="closed", mouth="smile", lean=12, bob=-6, arms=[((72, 90), 40, 80), ((74, 90), 60, 96)])
    f["ghost_walk"] = (gw, WITCH_GHOST)
    return f


def laugh_lines(k):
    """Bursts of laughter in front of her open mouth (she faces right), longer on every other frame."""
    reach = [0, 5][k]
    sets = [(100, 62, 110, 53), (104, 76, 118, 74), (100, 90, 110, 97)]
    out = []
    for a, b, c, e in sets:
        dx, dy = c - a, e - b
        ln = (dx * dx + dy * dy) ** 0.5
        c2, e2 = c + dx / ln * reach, e + dy / ln * reach
        out.append(path(f"M{a},{b} L{n(c2)},{n(e2)}", stroke=OL, stroke_width=3.6, stroke_linecap="round"))
    return out


def bubble(x, y, r):
    return g([circle(x, y, r, fill="#b6e36a", stroke=OL, stroke_width=1.4), circle(x - r * 0.35, y - r * 0.35, r * 0.3, fill="#ffffff")])


def witch_build():
    for name, (pose, pal) in witch_frames().items():
        d = Doc(140, 200)
        body = witch(d, pose, pal)
        if pal is WITCH_GHOST:
            glow = d.rad([(0, ("#ffffff", 0.5)), (1, ("#ffffff", 0))])
            d.add(ellipse(72, 104, 66, 96, fill=glow))
            hx, hy = pose["head"]
            halo = [ellipse(58, 10, 14, 4, fill="none", stroke="#ffe27a", stroke_width=5, opacity=0.5),
                    ellipse(58, 10, 14, 4, fill="none", stroke="#fff6c0", stroke_width=2.4)]
            d.add(g(body + halo, opacity=pal["alpha"],
                    transform="translate(0,2)" if name == "ghost" else "translate(2,0)"))
        else:
            d.add(body)
        d.save(f"creatures/witch_{name}.svg")


def build():
    bunny_build()
    witch_build()
