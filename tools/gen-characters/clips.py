"""The characters' animation clips, built from a few motions that every rig shares.

Bone keys are offsets from the setup pose (angles in degrees, counter-clockwise; moves in pixels; scales as
factors). The characters face right, so a positive limb angle swings the limb forwards. Every clip starts and
ends in a pose the next clip can blend from; looping clips end where they begin.
"""

SMOOTH = "inOutSine"


class Clip:
    def __init__(self, duration):
        self.duration = duration
        self.bones = {}
        self.slots = {}
        self.events = []

    def _keys(self, bone, kind, keys):
        self.bones.setdefault(bone, {})[kind] = keys
        return self

    def rot(self, bone, *pairs, curve=SMOOTH):
        return self._keys(bone, "rotate", [dict(t=t, angle=a, curve=c) for t, a, c in _with_curve(pairs, curve)])

    def move(self, bone, *triples, curve=SMOOTH):
        keys = []
        for k in triples:
            t, x, y = k[0], k[1], k[2]
            c = k[3] if len(k) > 3 else curve
            keys.append(dict(t=t, x=x, y=y, curve=c))
        return self._keys(bone, "translate", keys)

    def scale(self, bone, *triples, curve=SMOOTH):
        keys = []
        for k in triples:
            t, x, y = k[0], k[1], k[2]
            c = k[3] if len(k) > 3 else curve
            keys.append(dict(t=t, x=x, y=y, curve=c))
        return self._keys(bone, "scale", keys)

    def attach(self, slot, *pairs):
        self.slots.setdefault(slot, {})["attachment"] = [dict(t=t, name=name) for t, name in pairs]
        return self

    def blink(self, *times, slot="head"):
        keys = [(0, "head")]
        for t in times:
            keys += [(t, "head_blink"), (round(t + 0.12, 3), "head")]
        return self.attach(slot, *keys)

    def json(self):
        out = {"duration": self.duration}
        if self.bones:
            out["bones"] = {b: {k: [_clean(x) for x in v] for k, v in props.items()} for b, props in self.bones.items()}
        if self.slots:
            out["slots"] = self.slots
        if self.events:
            out["events"] = self.events
        return out


def _with_curve(pairs, curve):
    for p in pairs:
        yield (p[0], p[1], p[2] if len(p) > 2 else curve)


def _clean(k):
    k = dict(k)
    if k.get("curve") == "linear":
        del k["curve"]
    return k


# ---------------------------------------------------------------- standing about

def idle_breathe(T=2.0, blink=1.5, head=2.0, arms=2.5):
    c = Clip(T)
    c.scale("torso", (0, 1, 1), (T / 2, 1, 1.025), (T, 1, 1))
    c.rot("head", (0, 0), (T / 2, head), (T, 0))
    c.rot("armFront", (0, arms), (T / 2, -arms), (T, arms))
    c.rot("armBack", (0, -arms), (T / 2, arms), (T, -arms))
    return c.blink(blink)


def idle_shift(T=2.4):
    c = Clip(T)
    c.move("hip", (0, 0, 0), (T / 2, 4, 0), (T, 0, 0))
    c.rot("torso", (0, 0), (T / 2, -3), (T, 0))
    c.rot("head", (0, 0), (T / 2, 6), (T, 0))
    c.rot("armFront", (0, 0), (T / 2, 7), (T, 0))
    c.rot("armBack", (0, 0), (T / 2, -4), (T, 0))
    return c.blink(0.6, 1.9)


def idle_look(T=3.2):
    c = Clip(T)
    c.rot("head", (0, 0), (0.5, 9), (1.3, 9), (1.8, -7), (2.6, -7), (T, 0))
    c.rot("torso", (0, 0), (0.5, 2), (1.3, 2), (1.8, -2), (2.6, -2), (T, 0))
    return c.blink(1.5)


def idle_hands(T=2.6):
    c = Clip(T)
    c.rot("armFront", (0, 0), (0.5, -28), (2.1, -28), (T, 0))
    c.rot("armBack", (0, 0), (0.5, 26), (2.1, 26), (T, 0))
    c.rot("head", (0, 0), (0.8, -4), (1.8, 5), (T, 0))
    return c.blink(1.2)


def idle_hop(T=1.6):
    c = Clip(T)
    c.move("root", (0, 0, 0), (0.2, 0, 18, "outQuad"), (0.4, 0, 0), (0.6, 0, 10, "outQuad"), (0.8, 0, 0), (T, 0, 0))
    c.rot("armFront", (0, 0), (0.2, 40), (0.4, 0), (0.6, 30), (0.8, 0))
    c.rot("armBack", (0, 0), (0.2, -40), (0.4, 0), (0.6, -30), (0.8, 0))
    c.scale("torso", (0, 1, 1), (0.4, 1.05, 0.95), (0.5, 1, 1), (0.8, 1.04, 0.96), (0.9, 1, 1))
    return c.blink(1.2)


def idle_stretch(T=4.5):
    c = Clip(T)
    c.rot("armFront", (0, 0), (0.8, 160), (1.6, 172), (2.4, 160), (3.2, 0), (T, 0))
    c.rot("armBack", (0, 0), (0.8, -150), (1.6, -160), (2.4, -150), (3.2, 0), (T, 0))
    c.scale("torso", (0, 1, 1), (1.6, 0.98, 1.05), (3.2, 1, 1))
    c.rot("head", (0, 0), (1.0, 8), (2.4, 8), (3.2, 0), (T, 0))
    return c.attach("head", (0, "head"), (0.9, "head_blink"), (2.6, "head"), (3.9, "head_blink"), (4.02, "head"))


# ---------------------------------------------------------------- moving

def walk(T, leg, arm, drop, lean=-3.0, bounce=0.0):
    c = Clip(T)
    c.rot("legFront", (0, leg), (T / 2, -leg), (T, leg))
    c.rot("legBack", (0, -leg), (T / 2, leg), (T, -leg))
    c.rot("armFront", (0, -arm), (T / 2, arm), (T, -arm))
    c.rot("armBack", (0, arm), (T / 2, -arm), (T, arm))
    c.move("hip", (0, 0, -drop), (T / 4, 0, bounce), (T / 2, 0, -drop), (3 * T / 4, 0, bounce), (T, 0, -drop))
    c.rot("torso", (0, lean), (T / 4, lean - 1), (T / 2, lean), (3 * T / 4, lean - 1), (T, lean))
    c.rot("head", (0, 1), (T / 2, -1), (T, 1))
    return c


def drop_for(leg_len, angle):
    import math
    return round(leg_len * (1 - math.cos(math.radians(angle))), 1)


def waddle(T, leg, drop):
    c = walk(T, leg, 26, drop, lean=0, bounce=6)
    c.rot("torso", (0, -5), (T / 2, 5), (T, -5))
    c.rot("head", (0, 4), (T / 2, -4), (T, 4))
    return c


def jump(height):
    c = Clip(0.6)
    c.move("hip", (0, 0, 0), (0.12, 0, -14), (0.2, 0, 0), (0.5, 0, -6), (0.6, 0, 0))
    c.move("root", (0, 0, 0), (0.16, 0, 0, "outQuad"), (0.36, 0, height, "inQuad"), (0.56, 0, 0), (0.6, 0, 0))
    c.rot("armFront", (0, 0), (0.14, -30), (0.32, 150), (0.6, 30))
    c.rot("armBack", (0, 0), (0.14, 30), (0.32, -140), (0.6, -25))
    c.rot("legFront", (0, 0), (0.16, 0), (0.34, 25), (0.54, 0))
    c.rot("legBack", (0, 0), (0.16, 0), (0.34, -15), (0.54, 0))
    return c.attach("head", (0, "head"), (0.2, "head_blink"), (0.5, "head"))


def jump_end():
    c = Clip(0.5)
    c.move("hip", (0, 0, -12), (0.3, 0, 0, "outQuad"), (0.5, 0, 0))
    c.scale("torso", (0, 1.04, 0.94), (0.3, 1, 1))
    c.rot("armFront", (0, 30), (0.35, 0))
    c.rot("armBack", (0, -25), (0.35, 0))
    return c


def sit_down(leg_len):
    c = Clip(1.0)
    d = -round(leg_len * 0.5)
    c.move("hip", (0, 0, 0), (0.7, 0, d), (1.0, 0, d))
    c.rot("legFront", (0, 0), (0.7, 70), (1.0, 70))
    c.rot("legBack", (0, 0), (0.7, 64), (1.0, 64))
    c.rot("torso", (0, 0), (0.35, -12), (0.7, 0), (1.0, 0))
    c.rot("armFront", (0, 0), (0.7, 20), (1.0, 20))
    c.rot("armBack", (0, 0), (0.7, 15), (1.0, 15))
    return c


def get_up(leg_len):
    c = Clip(1.0)
    d = -round(leg_len * 0.5)
    c.move("hip", (0, 0, d), (0.6, 0, 0), (1.0, 0, 0))
    c.rot("legFront", (0, 70), (0.6, 0))
    c.rot("legBack", (0, 64), (0.6, 0))
    c.rot("torso", (0, 0), (0.3, -14), (0.6, 0))
    c.rot("armFront", (0, 20), (0.3, 40), (0.6, 0))
    c.rot("armBack", (0, 15), (0.3, 30), (0.6, 0))
    return c.blink(0.8)


# ---------------------------------------------------------------- feelings

def happy(T=1.2):
    c = Clip(T)
    c.move("root", (0, 0, 0), (0.3, 0, 26, "outQuad"), (0.6, 0, 0), (0.9, 0, 18, "outQuad"), (T, 0, 0))
    c.rot("armFront", (0, 0), (0.25, 145), (0.6, 135), (0.9, 150), (T, 0))
    c.rot("armBack", (0, 0), (0.25, -140), (0.6, -130), (0.9, -145), (T, 0))
    c.rot("head", (0, 0), (0.3, 5), (0.9, -3), (T, 0))
    return c.attach("head", (0, "head_blink"), (1.1, "head"))


def sad(T=1.6):
    c = Clip(T)
    c.rot("head", (0, 0), (0.6, -14), (T, -14))
    c.rot("torso", (0, 0), (0.6, -5), (T, -5))
    c.rot("armFront", (0, 0), (0.6, -3), (T, -3))
    c.rot("armBack", (0, 0), (0.6, 3), (T, 3))
    c.move("hip", (0, 0, 0), (0.6, 0, -4), (T, 0, -4))
    return c.blink(1.1)


# ---------------------------------------------------------------- talking

def say_cycle(T=0.6, mouth_slot=None):
    c = Clip(T)
    c.rot("head", (0, 0), (T / 4, 3), (T / 2, -1), (3 * T / 4, 2), (T, 0))
    if mouth_slot:
        c.attach(mouth_slot, (0, "closed"), (0.07, "mid"), (0.14, "open"), (0.24, "mid"), (0.31, "open"), (0.42, "mid"),
                 (0.5, "closed"))
    return c


def say_end(mouth_slot=None):
    c = Clip(0.2)
    c.rot("head", (0, 0), (0.2, 0))
    if mouth_slot:
        c.attach(mouth_slot, (0, "mid"), (0.08, "closed"))
    return c


def say_gesture(T=1.6):
    c = Clip(T)
    c.rot("armFront", (0, 0), (0.4, 70), (0.8, 45), (1.2, 70), (T, 0))
    c.rot("head", (0, 0), (0.4, 4), (0.8, -2), (1.2, 4), (T, 0))
    c.rot("torso", (0, 0), (0.8, -3), (T, 0))
    return c


def hold_list(T=2.0):
    c = Clip(T)
    c.rot("armFront", (0, 95), (T / 2, 100), (T, 95))
    c.rot("armBack", (0, -6), (T / 2, -3), (T, -6))
    c.rot("head", (0, -8), (T / 2, -6), (T, -8))
    return c.blink(1.4)


# ---------------------------------------------------------------- doing

def put_down(T=1.6, bend=28, reach=75):
    c = Clip(T)
    c.rot("torso", (0, 0), (0.6, -bend), (1.0, -bend), (T, 0))
    c.rot("armFront", (0, 0), (0.6, reach), (1.0, reach), (T, 0))
    c.rot("armBack", (0, 0), (0.6, reach - 20), (1.0, reach - 20), (T, 0))
    c.rot("head", (0, 0), (0.6, -8), (T, 0))
    c.move("hip", (0, 0, 0), (0.6, 0, -6), (T, 0, 0))
    return c


def ride(leg_len, wave=False, look=0.0, T=2.0):
    c = Clip(T)
    d = -round(leg_len * 0.5)
    c.move("hip", (0, 0, d), (T, 0, d))
    c.rot("legFront", (0, 75), (T, 75))
    c.rot("legBack", (0, 70), (T, 70))
    c.move("root", (0, 0, 0), (0.5, 0, 4), (1.0, 0, 0), (1.3, 0, 5), (T, 0, 0))
    c.rot("head", (0, look), (1.0, look + 3), (T, look))
    if wave:
        c.rot("armFront", (0, 150), (0.3, 172), (0.6, 150), (0.9, 172), (1.2, 150), (T, 150))
    else:
        c.rot("armFront", (0, 25), (T, 25))
    c.rot("armBack", (0, 20), (T, 20))
    return c.blink(1.6)


def good_boy(T=2.0):
    c = Clip(T)
    c.rot("armFront", (0, -35), (T, -35))
    c.rot("armBack", (0, 35), (T, 35))
    c.rot("head", (0, 4), (T / 2, -4), (T, 4))
    c.rot("torso", (0, 2), (T / 2, -2), (T, 2))
    return c.blink(0.8)


def cheer_hop(T=0.8):
    c = Clip(T)
    c.move("root", (0, 0, 0), (0.3, 0, 40, "outQuad"), (0.6, 0, 0), (T, 0, 0))
    c.rot("armFront", (0, 0), (0.25, 150), (0.6, 140), (T, 0))
    c.rot("armBack", (0, 0), (0.25, -140), (0.6, -130), (T, 0))
    return c.attach("head", (0, "head_blink"), (0.7, "head"))


def naughty(T=2.0):
    c = Clip(T)
    c.rot("torso", (0, -6), (T / 2, 6), (T, -6))
    c.rot("head", (0, 8), (T / 2, -8), (T, 8))
    c.rot("armFront", (0, 60), (T / 4, 90), (T / 2, 60), (3 * T / 4, 90), (T, 60))
    c.rot("armBack", (0, -20), (T, -20))
    return c.blink(1.3)


def cheeky_kick(T=0.8):
    c = Clip(T)
    c.rot("legFront", (0, 0), (0.2, 50), (0.4, 0))
    c.move("root", (0, 0, 0), (0.2, 0, 20, "outQuad"), (0.4, 0, 0))
    c.rot("torso", (0, 0), (0.2, 10), (0.4, -10), (T, 0))
    c.rot("armFront", (0, 0), (0.2, 120), (0.5, 100), (T, 0))
    return c.attach("head", (0, "head"), (0.15, "head_blink"), (0.55, "head"))


# ---------------------------------------------------------------- the cashier's work (upper body only)

def packing(T=1.2):
    c = Clip(T)
    c.rot("torso", (0, -8), (T, -8))
    c.rot("armFront", (0, 40), (0.3, 85), (0.6, 40), (0.9, 85), (T, 40))
    c.rot("armBack", (0, 30), (0.3, 70), (0.6, 30), (0.9, 70), (T, 30))
    return c


def reach(T=1.0, arm=90, bend=10, back=0, end=0):
    c = Clip(T)
    c.rot("armFront", (0, 0), (0.4, arm), (0.7, arm), (T, end))
    c.rot("torso", (0, 0), (0.4, -bend), (0.7, -bend), (T, 0))
    if back:
        c.rot("armBack", (0, 0), (0.4, back), (0.7, back), (T, end))
    return c


def show_up(T=1.0, arm=120):
    c = Clip(T)
    c.rot("armFront", (0, 20), (0.5, arm), (T, arm))
    c.rot("head", (0, 0), (0.5, 5), (T, 5))
    return c


def goodbye(T=1.6):
    c = Clip(T)
    c.rot("armFront", (0, 0), (0.3, 160), (0.5, 140), (0.7, 165), (0.9, 140), (1.1, 165), (T, 0))
    c.rot("head", (0, 0), (0.3, 5), (1.3, 5), (T, 0))
    return c.attach("head", (0, "head"), (0.3, "head_blink"), (1.2, "head"))


# ---------------------------------------------------------------- the shared mouth

def mouth_say_cycle():
    c = Clip(0.4)
    c.attach("mouth", (0, "closed"), (0.07, "mid"), (0.14, "open"), (0.24, "mid"), (0.31, "open"), (0.38, "mid"))
    c.scale("mouth", (0, 1, 1), (0.14, 1.04, 1.12), (0.24, 1, 1), (0.31, 1.04, 1.12), (0.4, 1, 1))
    return c


def mouth_say_end():
    c = Clip(0.15)
    c.attach("mouth", (0, "mid"), (0.07, "closed"))
    c.scale("mouth", (0, 1, 1), (0.15, 1, 1))
    return c


# ---------------------------------------------------------------- the menu's gifts

def all_gifts(count):
    c = Clip(0.2 + 0.35 * count + 0.2)
    for i in range(count):
        t = round(0.2 + 0.35 * i, 3)
        c.scale("gift%d" % (i + 1), (0, 0, 0), (t, 0, 0), (round(t + 0.2, 3), 1.25, 1.25, "outQuad"), (round(t + 0.35, 3), 1, 1))
    return c


def gifts_idle(count, T=2.4):
    c = Clip(T)
    for i in range(count):
        c.rot("gift%d" % (i + 1), (0, 0), (T / 2, 3 if i % 2 else -3), (T, 0))
    return c


# ---------------------------------------------------------------- the home-coming's gift box

PRESENT_LID_DOWN = (215, -135, -20)
PRESENT_GIFT_UP = 150


def open_box():
    """The lid flies off and lands beside the box, the box bounces, and the gift rises out of it."""
    x, y, a = PRESENT_LID_DOWN
    c = Clip(1.0)
    c.move("lid", (0, 0, 0), (0.2, 20, 60, "outQuad"), (0.55, 170, 40), (0.8, x, y, "inQuad"), (1.0, x, y))
    c.rot("lid", (0, 0), (0.55, -60), (0.8, a), (1.0, a))
    c.scale("box", (0, 1, 1), (0.12, 1.08, 0.88), (0.3, 0.96, 1.06), (0.45, 1, 1))
    c.scale("gift", (0, 0.2, 0.2), (0.25, 0.2, 0.2), (0.75, 1.15, 1.15, "outQuad"), (0.9, 1, 1), (1.0, 1, 1))
    c.move("gift", (0, 0, 0), (0.25, 0, 0), (0.75, 0, PRESENT_GIFT_UP, "outQuad"), (1.0, 0, PRESENT_GIFT_UP))
    return c


def open_box_idle(T=2.0):
    """The open box: the lid lies beside it and the gift bobs above it."""
    x, y, a = PRESENT_LID_DOWN
    c = Clip(T)
    c.move("lid", (0, x, y), (T, x, y))
    c.rot("lid", (0, a), (T, a))
    c.move("gift", (0, 0, PRESENT_GIFT_UP), (T / 2, 0, PRESENT_GIFT_UP + 15), (T, 0, PRESENT_GIFT_UP))
    c.rot("gift", (0, 0), (T / 4, 4), (T / 2, 0), (3 * T / 4, -4), (T, 0))
    return c
