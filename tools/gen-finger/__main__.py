"""Writes the hint finger (a cartoon hand pointing with its index finger) into assets/Characters/finger/, and the
props of the developer's hint gallery into assets/Dev/FingerHints/.

Usage: python3 tools/gen-finger [--check]

The skeleton's origin is the fingertip, so a hint that puts the finger at a point puts the tip there. Bones:
"hand" carries the whole hand and turns about the tip, "index" and "thumb" hang from it, "ring" is the ripple
drawn at the tip when it touches. Every clip keys every animated channel at its start, because the runtime
keeps whatever the previous clip left on a channel that the new clip does not key (a pointing clip would
otherwise leave the hand turned for the tap after it). --check compares the files on disk with what would be
written and exits 1 when they differ (for CI), without touching them.
"""

import json
import math
import re
import os
import sys

ROOT = os.path.abspath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
OUT = os.path.join(ROOT, "assets", "Characters", "finger")
# Props of the developer's hint gallery scene.
GALLERY = os.path.join(ROOT, "assets", "Dev", "FingerHints")

SKIN = "#ffd9b8"
SKIN_SHADE = "#f2bf98"
OUTLINE = "#6b3f26"
NAIL = "#fff1e8"
CUFF = "#3d8bd9"
CUFF_DARK = "#23507f"

SVGS = {
    # The index finger, tip at the top; its base hides under the knuckles.
    "index.svg": f"""<svg xmlns="http://www.w3.org/2000/svg" width="32" height="80" viewBox="0 0 32 80">
  <rect x="3" y="2.5" width="26" height="76" rx="13" fill="{SKIN}" stroke="{OUTLINE}" stroke-width="3.5"/>
  <rect x="9" y="7" width="14" height="15" rx="7" fill="{NAIL}" stroke="{SKIN_SHADE}" stroke-width="2"/>
  <path d="M10 44 Q16 47 22 44" fill="none" stroke="{SKIN_SHADE}" stroke-width="2.5" stroke-linecap="round"/>
</svg>
""",
    # Back of a right hand with three curled fingers, and a blue sleeve cuff.
    "palm.svg": f"""<svg xmlns="http://www.w3.org/2000/svg" width="100" height="108" viewBox="0 0 100 108">
  <rect x="22" y="80" width="62" height="26" rx="7" fill="{CUFF}" stroke="{CUFF_DARK}" stroke-width="3.5"/>
  <path d="M16 34 Q16 14 34 13 L74 13 Q92 14 92 36 L92 62 Q92 88 66 90 L40 90 Q16 88 16 64 Z"
        fill="{SKIN}" stroke="{OUTLINE}" stroke-width="3.5" stroke-linejoin="round"/>
  <rect x="44" y="10" width="17" height="30" rx="8.5" fill="{SKIN}" stroke="{OUTLINE}" stroke-width="3.5"/>
  <rect x="59" y="13" width="17" height="29" rx="8.5" fill="{SKIN}" stroke="{OUTLINE}" stroke-width="3.5"/>
  <rect x="74" y="17" width="17" height="28" rx="8.5" fill="{SKIN}" stroke="{OUTLINE}" stroke-width="3.5"/>
  <path d="M30 66 Q48 74 66 64" fill="none" stroke="{SKIN_SHADE}" stroke-width="3" stroke-linecap="round"/>
</svg>
""",
    # The thumb, lying along the left of the fist; its root is at the bottom.
    "thumb.svg": f"""<svg xmlns="http://www.w3.org/2000/svg" width="26" height="52" viewBox="0 0 26 52">
  <rect x="3" y="2.5" width="20" height="47" rx="10" fill="{SKIN}" stroke="{OUTLINE}" stroke-width="3.5"/>
  <rect x="7.5" y="6" width="11" height="11" rx="5.5" fill="{NAIL}" stroke="{SKIN_SHADE}" stroke-width="2"/>
</svg>
""",
    # The touch ripple.
    "ring.svg": """<svg xmlns="http://www.w3.org/2000/svg" width="72" height="72" viewBox="0 0 72 72">
  <circle cx="36" cy="36" r="31" fill="#bfe3ff" fill-opacity="0.35" stroke="#ffffff" stroke-width="6"/>
  <circle cx="36" cy="36" r="31" fill="none" stroke="#5aa8e6" stroke-width="2"/>
</svg>
""",
}

GALLERY_SVGS = {
    # The sprite finger of the gallery: one flat picture of the pointing hand, fingertip at the top centre.
    "pointer.svg": f"""<svg xmlns="http://www.w3.org/2000/svg" width="100" height="170" viewBox="0 0 100 170">
  <rect x="22" y="142" width="62" height="26" rx="7" fill="{CUFF}" stroke="{CUFF_DARK}" stroke-width="3.5"/>
  <rect x="36" y="2.5" width="28" height="96" rx="14" fill="{SKIN}" stroke="{OUTLINE}" stroke-width="3.5"/>
  <rect x="42" y="8" width="16" height="16" rx="8" fill="{NAIL}" stroke="{SKIN_SHADE}" stroke-width="2"/>
  <path d="M16 96 Q16 76 34 75 L74 75 Q92 76 92 98 L92 124 Q92 150 66 152 L40 152 Q16 150 16 126 Z"
        fill="{SKIN}" stroke="{OUTLINE}" stroke-width="3.5" stroke-linejoin="round"/>
  <rect x="36" y="60" width="28" height="40" rx="14" fill="{SKIN}"/>
  <rect x="59" y="75" width="17" height="29" rx="8.5" fill="{SKIN}" stroke="{OUTLINE}" stroke-width="3.5"/>
  <rect x="74" y="79" width="17" height="28" rx="8.5" fill="{SKIN}" stroke="{OUTLINE}" stroke-width="3.5"/>
  <path d="M30 128 Q48 136 66 126" fill="none" stroke="{SKIN_SHADE}" stroke-width="3" stroke-linecap="round"/>
</svg>
""",
    "button.svg": """<svg xmlns="http://www.w3.org/2000/svg" width="130" height="130" viewBox="0 0 130 130">
  <circle cx="65" cy="70" r="56" fill="#b8322a"/>
  <circle cx="65" cy="62" r="56" fill="#e8493f" stroke="#8f231d" stroke-width="5"/>
  <path d="M65 30 L74 52 L98 53 L79 68 L86 92 L65 78 L44 92 L51 68 L32 53 L56 52 Z" fill="#ffe066" stroke="#c99a1a" stroke-width="3" stroke-linejoin="round"/>
</svg>
""",
    "apple.svg": """<svg xmlns="http://www.w3.org/2000/svg" width="100" height="104" viewBox="0 0 100 104">
  <path d="M50 26 C30 12 6 22 8 52 C10 84 32 102 50 94 C68 102 90 84 92 52 C94 22 70 12 50 26 Z" fill="#e53935" stroke="#8e1c1a" stroke-width="4"/>
  <path d="M50 26 C50 16 52 8 58 2" fill="none" stroke="#6d4c2f" stroke-width="5" stroke-linecap="round"/>
  <path d="M56 14 C66 4 82 6 86 12 C78 20 64 22 56 14 Z" fill="#66bb46" stroke="#3b7a25" stroke-width="3"/>
  <ellipse cx="30" cy="46" rx="7" ry="12" fill="#ff8a80" opacity="0.8"/>
</svg>
""",
    "basket.svg": """<svg xmlns="http://www.w3.org/2000/svg" width="180" height="120" viewBox="0 0 180 120">
  <path d="M30 44 Q90 -20 150 44" fill="none" stroke="#8d5a2b" stroke-width="9" stroke-linecap="round"/>
  <path d="M10 44 L170 44 L150 114 L30 114 Z" fill="#d39b55" stroke="#7a4a1e" stroke-width="5" stroke-linejoin="round"/>
  <path d="M22 66 L158 66 M28 88 L152 88" stroke="#a8733a" stroke-width="5"/>
  <path d="M60 44 L66 114 M90 44 L90 114 M120 44 L114 114" stroke="#a8733a" stroke-width="5"/>
</svg>
""",
    "card.svg": """<svg xmlns="http://www.w3.org/2000/svg" width="220" height="150" viewBox="0 0 220 150">
  <rect x="4" y="4" width="212" height="142" rx="18" fill="#fff4d6" stroke="#c98f2e" stroke-width="5"/>
  <path d="M150 75 L70 75 M92 50 L66 75 L92 100" fill="none" stroke="#c98f2e" stroke-width="10" stroke-linecap="round" stroke-linejoin="round"/>
</svg>
""",
    "spot.svg": """<svg xmlns="http://www.w3.org/2000/svg" width="90" height="90" viewBox="0 0 90 90">
  <circle cx="45" cy="45" r="40" fill="#7fd1a8" stroke="#2f7d57" stroke-width="5"/>
  <circle cx="45" cy="45" r="16" fill="#ffffff" stroke="#2f7d57" stroke-width="4"/>
</svg>
""",
}

# A clear margin round every drawing: the renderer filters textures, and an outline that touches one edge of
# the image would otherwise bleed onto the opposite edge as a thin line.
MARGIN = 4
SIZE_RE = re.compile(r'width="(\d+)" height="(\d+)" viewBox="0 0 (\d+) (\d+)"')


def size_of(svg):
    m = SIZE_RE.search(svg)
    return int(m.group(1)), int(m.group(2))


def pad(svg):
    w, h = size_of(svg)
    m = MARGIN
    return SIZE_RE.sub(f'width="{w + 2 * m}" height="{h + 2 * m}" viewBox="{-m} {-m} {w + 2 * m} {h + 2 * m}"', svg, count=1)


def pivot(part, px, py):
    """A pivot given in the unpadded drawing (0..1 from its lower left), moved into the padded image."""
    w, h = size_of(SVGS[part + ".svg"])
    m = MARGIN
    return [round((px * w + m) / (w + 2 * m), 4), round((py * h + m) / (h + 2 * m), 4)]


LIFT = 26.0  # how far the hand hovers above the spot before it presses, px
PRESS_SCALE = 0.95
HAND_CHANNELS = ("hand.translate", "hand.rotate", "hand.scale", "index.scale", "thumb.rotate",
                 "ring.scale", "ring.color")


def rest():
    """Every animated channel at its resting value, as one key at t = 0."""
    return {
        "hand.translate": [(0, (0.0, LIFT), None)],
        "hand.rotate": [(0, 0.0, None)],
        "hand.scale": [(0, (1.0, 1.0), None)],
        "index.scale": [(0, (1.0, 1.0), None)],
        "thumb.rotate": [(0, 0.0, None)],
        "ring.scale": [(0, (0.4, 0.4), None)],
        "ring.color": [(0, 0.0, None)],
    }


class Clip:
    def __init__(self, name, duration):
        self.name = name
        self.duration = duration
        self.ch = rest()
        self.touched = set()

    def key(self, channel, t, value, curve=None):
        if channel not in self.touched:
            self.touched.add(channel)
            self.ch[channel] = []
        self.ch[channel].append((t, value, curve))
        return self

    def move(self, t, x, y, curve=None):
        return self.key("hand.translate", t, (x, y), curve)

    def turn(self, t, angle, curve=None):
        return self.key("hand.rotate", t, angle, curve)

    def size(self, t, s, curve=None):
        return self.key("hand.scale", t, (s, s), curve)

    def bend(self, t, sy, curve=None):
        return self.key("index.scale", t, (1.0, sy), curve)

    def ripple(self, t0, t1, a0=0.9, s0=0.35, s1=1.4):
        """A ripple that appears at t0 and has faded out by t1."""
        before = max(0.0, t0 - 0.001)
        if "ring.color" not in self.touched or self.ch["ring.color"][-1][0] < before:
            self.key("ring.color", before, 0.0)
            self.key("ring.scale", before, (s0, s0))
        self.key("ring.color", t0, a0, "outQuad")
        self.key("ring.scale", t0, (s0, s0), "outQuad")
        self.key("ring.color", t1, 0.0)
        self.key("ring.scale", t1, (s1, s1))
        return self

    def to_json(self):
        bones = {}
        slots = {}
        for channel in HAND_CHANNELS:
            keys = sorted(self.ch[channel], key=lambda k: k[0])
            owner, prop = channel.split(".")
            out = []
            for t, v, curve in keys:
                k = {"t": round(t, 4)}
                if prop == "translate":
                    k["x"], k["y"] = round(v[0], 3), round(v[1], 3)
                elif prop == "rotate":
                    k["angle"] = round(v, 3)
                elif prop == "scale":
                    k["x"], k["y"] = round(v[0], 4), round(v[1], 4)
                elif prop == "color":
                    k["color"] = "#ffffff%02x" % int(round(max(0.0, min(1.0, v)) * 255))
                if curve:
                    k["curve"] = curve
                out.append(k)
            if prop == "color":
                slots.setdefault(owner, {})["color"] = out
            else:
                bones.setdefault(owner, {})[prop] = out
        return {"duration": self.duration, "bones": bones, "slots": slots}


DIRS = {"Up": (0, 1), "Down": (0, -1), "Left": (-1, 0), "Right": (1, 0)}
# The hand turns about the tip so that the index points that way (0 = up, counter-clockwise positive).
POINT_ANGLE = {"Up": 0.0, "Down": 180.0, "Left": 90.0, "Right": -90.0}


def clips():
    c = []

    idle = Clip("Idle", 1.0)
    idle.move(0, 0, LIFT, "inOutSine").move(0.5, 0, LIFT + 6, "inOutSine").move(1.0, 0, LIFT)
    c.append(idle)

    tap = Clip("Tap", 1.0)
    tap.move(0, 0, LIFT, "inQuad").move(0.3, 0, 0).move(0.45, 0, 0, "inOutSine").move(0.8, 0, LIFT).move(1.0, 0, LIFT)
    tap.size(0, 1.0, "inQuad").size(0.3, PRESS_SCALE).size(0.45, PRESS_SCALE, "outQuad").size(0.7, 1.0)
    tap.bend(0, 1.0).bend(0.3, 0.93).bend(0.45, 0.93).bend(0.6, 1.0)
    tap.ripple(0.3, 0.85)
    c.append(tap)

    down = Clip("Tap_Down", 0.3)
    down.move(0, 0, LIFT, "inQuad").move(0.3, 0, 0)
    down.size(0, 1.0, "inQuad").size(0.3, PRESS_SCALE)
    down.bend(0, 1.0).bend(0.3, 0.93)
    c.append(down)

    held = Clip("Tap_Down_Idle", 0.5)
    held.move(0, 0, 0)
    held.size(0, PRESS_SCALE, "inOutSine").size(0.25, PRESS_SCALE - 0.02, "inOutSine").size(0.5, PRESS_SCALE)
    held.bend(0, 0.93)
    held.key("ring.color", 0, 0.6, "outQuad").key("ring.color", 0.5, 0.0)
    held.key("ring.scale", 0, (0.4, 0.4), "outQuad").key("ring.scale", 0.5, (1.1, 1.1))
    c.append(held)

    up = Clip("Tap_Up", 0.3)
    up.move(0, 0, 0, "outQuad").move(0.3, 0, LIFT)
    up.size(0, PRESS_SCALE, "outQuad").size(0.3, 1.0)
    up.bend(0, 0.93).bend(0.15, 1.0)
    c.append(up)

    dbl = Clip("Double_Tap", 1.0)
    dbl.move(0, 0, LIFT, "inQuad").move(0.15, 0, 0).move(0.28, 0, 14, "inQuad").move(0.42, 0, 0) \
       .move(0.52, 0, 0, "inOutSine").move(0.8, 0, LIFT).move(1.0, 0, LIFT)
    dbl.size(0, 1.0).size(0.15, PRESS_SCALE).size(0.28, 0.98).size(0.42, PRESS_SCALE).size(0.7, 1.0)
    dbl.bend(0, 1.0).bend(0.15, 0.93).bend(0.28, 0.97).bend(0.42, 0.93).bend(0.6, 1.0)
    dbl.ripple(0.15, 0.4, s1=1.2).ripple(0.42, 0.85, s1=1.4)
    c.append(dbl)

    scaling = Clip("Tap_Scaling", 1.0)
    scaling.move(0, 0, LIFT, "inQuad").move(0.3, 0, 0).move(0.45, 0, 0, "inOutSine").move(0.8, 0, LIFT).move(1.0, 0, LIFT)
    scaling.size(0, 1.0, "inQuad").size(0.3, 0.86, "outBack").size(0.6, 1.12, "inOutSine").size(0.85, 1.0)
    scaling.bend(0, 1.0).bend(0.3, 0.9).bend(0.5, 1.0)
    scaling.ripple(0.3, 0.85, s1=1.7)
    c.append(scaling)

    for name, a0, a1, s0, s1 in (("Zoom_In", 0.0, -38.0, 1.0, 1.1), ("Zoom_Out", -38.0, 0.0, 1.1, 1.0)):
        z = Clip(name, 1.0)
        z.move(0, 0, 0)
        z.key("thumb.rotate", 0, a0, "inOutSine").key("thumb.rotate", 0.2, a0, "inOutSine") \
         .key("thumb.rotate", 0.75, a1).key("thumb.rotate", 1.0, a1)
        z.size(0, s0, "inOutSine").size(0.2, s0, "inOutSine").size(0.75, s1).size(1.0, s1)
        z.bend(0, 0.95)
        c.append(z)

    for d, (dx, dy) in DIRS.items():
        p = Clip("Point_" + d, 1.0)
        far, near = 34.0, 10.0
        p.turn(0, POINT_ANGLE[d])
        p.move(0, -dx * far, -dy * far, "inOutSine").move(0.5, -dx * near, -dy * near, "inOutSine") \
         .move(1.0, -dx * far, -dy * far)
        c.append(p)

    for d, (dx, dy) in DIRS.items():
        s = Clip("Swipe_" + d, 0.8)
        r = 75.0
        s.move(0, -dx * r, -dy * r).move(0.15, -dx * r, -dy * r, "inOutQuad").move(0.55, dx * r, dy * r) \
         .move(0.8, dx * r, dy * r)
        s.size(0, 1.06, "inQuad").size(0.15, PRESS_SCALE).size(0.55, PRESS_SCALE, "outQuad").size(0.7, 1.06) \
         .size(0.8, 1.06)
        s.bend(0, 1.0).bend(0.15, 0.93).bend(0.55, 0.93).bend(0.7, 1.0)
        s.turn(0, 0).turn(0.15, -dx * 6, "inOutQuad").turn(0.55, dx * 6).turn(0.8, 0)
        c.append(s)

    for d, (dx, dy) in DIRS.items():
        s = Clip("Swipe_" + d + "_Stationary", 0.8)
        s.move(0, 0, 0)
        s.size(0, PRESS_SCALE)
        s.bend(0, 0.93)
        tilt = -dx * 10.0
        s.turn(0, tilt, "inOutSine").turn(0.4, tilt * 0.6, "inOutSine").turn(0.8, tilt)
        c.append(s)

    for name, sign in (("Twist_ClockWise", -1), ("Twist_AntiClockWise", 1), ("Twist_CounterClockWise", 1)):
        t = Clip(name, 1.0)
        t.move(0, 0, 0)
        t.size(0, PRESS_SCALE)
        t.bend(0, 0.95)
        t.turn(0, 0, "inOutSine").turn(0.45, sign * 38, "inOutSine").turn(0.9, 0).turn(1.0, 0)
        c.append(t)

    sh = Clip("Shake", 1.0)
    for t, a in ((0, 0), (0.12, 14), (0.3, -14), (0.48, 14), (0.66, -14), (0.82, 0), (1.0, 0)):
        sh.turn(t, a, "inOutSine")
    c.append(sh)

    for name in ("Clean", "Wipe"):
        w = Clip(name, 1.0)
        w.size(0, PRESS_SCALE)
        w.bend(0, 0.93)
        for t, x in ((0, 0), (0.25, -55), (0.75, 55), (1.0, 0)):
            w.move(t, x, 0, "inOutSine")
        for t, a in ((0, 0), (0.25, 8), (0.75, -8), (1.0, 0)):
            w.turn(t, a, "inOutSine")
        c.append(w)

    for name, step in (("Circle_ClockWise", -1), ("Circle_CounterClockWise", 1)):
        ci = Clip(name, 1.0)
        ci.size(0, PRESS_SCALE)
        ci.bend(0, 0.93)
        r, n = 42.0, 12
        for i in range(n + 1):
            a = math.radians(-90 + step * 360.0 * i / n)
            ci.move(i / n, r * math.cos(a), r * math.sin(a) + r)
        c.append(ci)

    return c


def skeleton():
    return {
        "pixels_per_unit": 100,
        "default_mix": 0.08,
        "bones": [
            {"name": "root"},
            {"name": "ring", "parent": "root"},
            {"name": "hand", "parent": "root"},
            {"name": "index", "parent": "hand", "y": -76},
            {"name": "thumb", "parent": "hand", "x": -8, "y": -118},
        ],
        "slots": [
            {"name": "ring", "bone": "ring", "attachment": "ring", "color": "#ffffff00"},
            {"name": "index", "bone": "index", "attachment": "index"},
            {"name": "thumb", "bone": "thumb", "attachment": "thumb"},
            {"name": "palm", "bone": "hand", "attachment": "palm"},
        ],
        "skins": {
            "default": {
                "ring": {"ring": {"image": "ring"}},
                "index": {"index": {"image": "index", "pivot": pivot("index", 0.5, 0.04)}},
                "thumb": {"thumb": {"image": "thumb", "pivot": pivot("thumb", 0.5, 0.08), "rotation": 38}},
                "palm": {"palm": {"image": "palm", "y": -76, "pivot": pivot("palm", 0.32, 0.87)}},
            }
        },
        "clips": {clip.name: clip.to_json() for clip in clips()},
    }


def dump(value, depth=0):
    """JSON with one line per key, bone, slot or skin entry, so a diff of the file stays readable."""
    flat = json.dumps(value)
    if not isinstance(value, (dict, list)) or len(flat) <= 100 or depth >= 6:
        return flat
    pad = "  " * (depth + 1)
    if isinstance(value, list):
        inner = [pad + dump(v, depth + 1) for v in value]
        return "[\n" + ",\n".join(inner) + "\n" + "  " * depth + "]"
    inner = [pad + json.dumps(k) + ": " + dump(v, depth + 1) for k, v in value.items()]
    return "{\n" + ",\n".join(inner) + "\n" + "  " * depth + "}"


def render():
    files = {os.path.join(OUT, n): pad(c) for n, c in SVGS.items()}
    files.update({os.path.join(GALLERY, n): pad(c) for n, c in GALLERY_SVGS.items()})
    text = dump(skeleton())
    header = "// Written by tools/gen-finger; edit the generator, not this file.\n"
    files[os.path.join(OUT, "finger.skel.json")] = header + text + "\n"
    return files


def main(argv):
    check = "--check" in argv
    files = render()
    differs = []
    for path, content in files.items():
        name = os.path.relpath(path, ROOT)
        old = open(path, encoding="utf-8").read() if os.path.exists(path) else None
        if old == content:
            continue
        differs.append(name)
        if not check:
            os.makedirs(os.path.dirname(path), exist_ok=True)
            with open(path, "w", encoding="utf-8", newline="\n") as f:
                f.write(content)
    if check and differs:
        print("gen-finger: out of date: " + ", ".join(differs))
        return 1
    if not check:
        print("gen-finger: wrote " + (", ".join(differs) if differs else "nothing (up to date)"))
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
