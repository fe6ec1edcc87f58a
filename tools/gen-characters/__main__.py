"""Writes the characters' skeletons into assets/Characters/<name>/: <name>.skel.json and its parts/*.svg.

Usage: python3 tools/gen-characters [--check] [--preview DIR]

Also the home scene's parrot: frames under assets/Characters/parrot/ and its state machine assets/Animators/parrot.anim.json.

The family (wembo, dad, dorka, mam), the cashier, the shared mouth, the menu's gifts and the counters' sockets and the home-coming's gift box. Every clip name the
scenes ask for is in the skeleton of its character; bodies of the family also carry the walk, stand, jump and
talk clips that the character controller plays on any of them. --check only compares the files on disk with
what would be written; --preview also draws a few poses of each character into DIR as SVG (for rsvg-convert).
"""

import json
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))

import clips as C  # noqa: E402
import parts as P  # noqa: E402
import parrot  # noqa: E402
import sockets  # noqa: E402

ROOT = os.path.abspath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
OUT = os.path.join(ROOT, "assets", "Characters")
BACK_TINT = "#dcd6d0ff"


# ---------------------------------------------------------------- rigs

def humanoid(name, part_set, rig, clip_table):
    """Bones root > hip > torso > head > mouth, an arm on each shoulder with a hand bone at its end, a leg on each
    side of the hip. The front limbs are the figure's left ones (it faces right): "handL" is the front hand."""
    sx, sy = rig["shoulder"]
    bones = [
        {"name": "root"},
        {"name": "hip", "parent": "root", "y": rig["hip_y"]},
        {"name": "torso", "parent": "hip"},
        {"name": "head", "parent": "torso", "y": rig["neck_y"]},
        {"name": "mouth", "parent": "head", "x": rig["mouth"][0], "y": rig["mouth"][1]},
        {"name": "armBack", "parent": "torso", "x": -sx, "y": sy},
        {"name": "armFront", "parent": "torso", "x": sx, "y": sy},
        {"name": "handR", "parent": "armBack", "y": rig["hand_y"]},
        {"name": "handL", "parent": "armFront", "y": rig["hand_y"]},
        {"name": "legBack", "parent": "hip", "x": -rig["leg_x"]},
        {"name": "legFront", "parent": "hip", "x": rig["leg_x"]},
    ]
    slots, skin = [], {}

    def add(slot, bone, image, pivot, attachment=None, color=None, extra=None):
        att = attachment or slot
        entry = {"name": slot, "bone": bone, "attachment": att}
        if color:
            entry["color"] = color
        slots.append(entry)
        a = {"image": "parts/" + image, "pivot": [round(pivot[0], 4), round(pivot[1], 4)]}
        if extra:
            a.update(extra)
        skin.setdefault(slot, {})[att] = a

    if "tail" in rig:
        image, px, py, tx, ty = rig["tail"]
        bones.append({"name": "tail", "parent": "hip", "x": tx, "y": ty})
        add("tail", "tail", image, (px, py))
    arm, apx, apy = rig["arm"]
    leg, lpx, lpy = rig["leg"]
    add("armBack", "armBack", arm, (apx, apy), "arm", BACK_TINT)
    add("legBack", "legBack", leg, (lpx, lpy), "leg", BACK_TINT)
    add("legFront", "legFront", leg, (lpx, lpy), "leg")
    torso, tpx, tpy = rig["torso"]
    add("torso", "torso", torso, (tpx, tpy))
    head, hpx, hpy = rig["head"]
    add("head", "head", head, (hpx, hpy))
    skin["head"]["head_blink"] = {"image": "parts/head_blink", "pivot": [round(hpx, 4), round(hpy, 4)]}
    if rig.get("own_mouth"):
        add("mouth", "mouth", "mouth_closed", (0.5, 0.5), "closed")
        for k in ("mid", "open"):
            skin["mouth"][k] = {"image": "parts/mouth_" + k, "pivot": [0.5, 0.5]}
    add("armFront", "armFront", arm, (apx, apy), "arm")
    return {
        "pixels_per_unit": 100,
        "default_mix": 0.15,
        "bones": bones,
        "slots": slots,
        "skins": {"default": skin},
        "clips": {k: v.json() for k, v in clip_table.items()},
        "mixes": [{"from": "Jump", "to": "JumpEnd", "duration": 0.05}, {"from": "JumpEnd", "to": "Idle2", "duration": 0.1}],
    }


def family_clips(rig, extra):
    L = rig["hip_y"]
    table = {
        "Idle1": C.idle_breathe(),
        "Idle2": C.idle_shift(),
        "Walk": C.walk(1.0, 24, 20, C.drop_for(L, 24)),
        "WalkIndepartment": C.walk(0.72, 27, 24, C.drop_for(L, 27), lean=-4),
        "Jump": C.jump(round(L * 0.6)),
        "JumpEnd": C.jump_end(),
        "SayCycle": C.say_cycle(),
        "Say": C.say_end(),
    }
    table.update(extra)
    return table


def build():
    """{character: (skeleton json, {part: svg})}."""
    out = {}

    p, rig = P.wembo()
    L = rig["hip_y"]
    extra = {
        "Idle4": C.idle_look(), "Idle5": C.idle_hop(), "IdleLong1": C.idle_stretch(),
        "Walk2": C.waddle(0.8, 22, C.drop_for(L, 22)), "GetUp": C.get_up(L), "Happy": C.happy(),
        "PutTheDoll": C.put_down(), "PutTheSit": C.put_down(bend=35, reach=90),
        "Journey1Wembo": C.ride(L), "Journey2Wembo": C.ride(L, wave=True, look=6),
    }
    out["wembo"] = (humanoid("wembo", p, rig, family_clips(rig, extra)), p)

    p, rig = P.dad()
    L = rig["hip_y"]
    extra = {
        "Idle3": C.idle_look(), "Idle4": C.idle_hands(), "IdleLong1": C.idle_stretch(), "GetUp": C.get_up(L),
        "Journey1Dad": C.ride(L), "Journey2Dad": C.ride(L, look=-4),
    }
    out["dad"] = (humanoid("dad", p, rig, family_clips(rig, extra)), p)

    p, rig = P.dorka()
    L = rig["hip_y"]
    extra = {
        "Idle3": C.idle_look(), "Idle4": C.idle_hop(), "Happy": C.happy(), "Sad": C.sad(), "GetUp": C.get_up(L),
        "SirDown": C.sit_down(L), "Run": C.walk(0.5, 38, 45, C.drop_for(L, 38), lean=-10, bounce=8),
        "1": C.good_boy(), "1_click": C.cheer_hop(), "2": C.naughty(), "2_click": C.cheeky_kick(),
        "Journey1Dorka": C.ride(L), "Journey2Dorka": C.ride(L, wave=True, look=8),
    }
    out["dorka"] = (humanoid("dorka", p, rig, family_clips(rig, extra)), p)

    p, rig = P.mam()
    L = rig["hip_y"]
    extra = {
        "Idle": C.idle_breathe(T=2.2, blink=1.0, head=3), "SayCycle3": C.say_gesture(), "List": C.hold_list(),
        "Journey1Mam": C.ride(L), "Journey2Mam": C.ride(L, look=5),
    }
    out["mam"] = (humanoid("mam", p, rig, family_clips(rig, extra)), p)

    p, rig = P.cashier()
    table = {
        "Idle1": C.idle_breathe(), "Idle2": C.idle_look(T=2.4), "PackagingGoods": C.packing(),
        "PutGoods": C.reach(arm=90, bend=10), "GetPackage": C.reach(arm=60, bend=24, back=60, end=20),
        "ShowPackage": C.show_up(), "GetReceipt": C.reach(arm=80, bend=6, end=80),
        "SayCycle": C.say_cycle(mouth_slot="mouth"), "Say": C.say_end(mouth_slot="mouth"), "Goodbye": C.goodbye(),
        "Walk": C.walk(1.0, 24, 20, C.drop_for(rig["hip_y"], 24)),
    }
    out["cashier"] = (humanoid("cashier", p, rig, table), p)

    imgs = P.mouths()
    skins = {}
    for name in imgs:
        who, kind = name.split("_", 1)
        skins.setdefault(who, {}).setdefault("mouth", {})[kind] = {"image": "parts/" + name, "pivot": [0.5, 0.5]}
    skins["default"] = skins["mam"]
    mouth = {
        "pixels_per_unit": 100,
        "bones": [{"name": "root"}, {"name": "mouth", "parent": "root"}],
        "slots": [{"name": "mouth", "bone": "mouth", "attachment": "closed"}],
        "skins": skins,
        "clips": {"SayCycle": C.mouth_say_cycle().json(), "Say": C.mouth_say_end().json()},
    }
    out["mouth"] = (mouth, imgs)

    imgs = P.gifts()
    count = len(imgs)
    spacing = [(-190, 0), (-95, 10), (0, 0), (95, 6), (190, 0)]
    gbones = [{"name": "root"}] + [{"name": "gift%d" % (i + 1), "parent": "root", "x": spacing[i][0], "y": spacing[i][1]}
                                   for i in range(count)]
    gslots = [{"name": "gift%d" % (i + 1), "bone": "gift%d" % (i + 1), "attachment": "gift%d" % (i + 1)} for i in range(count)]
    gskin = {"gift%d" % (i + 1): {"gift%d" % (i + 1): {"image": "parts/gift%d" % (i + 1), "pivot": [0.5, 0.0]}} for i in range(count)}
    gifts = {
        "pixels_per_unit": 100, "default_mix": 0.2, "bones": gbones, "slots": gslots, "skins": {"default": gskin},
        "clips": {"AllGifts": C.all_gifts(count).json(), "Idle": C.gifts_idle(count).json()},
    }
    out["gifts"] = (gifts, imgs)
    out["socketSlicing"] = sockets.slicing()
    out["socketFruit"] = sockets.fruit()

    # The home-coming's gift box: the closed box in the default skin; skins "3" to "6" put a gift inside.
    imgs = P.present()
    pbones = [{"name": "root"}, {"name": "box", "parent": "root"}, {"name": "lid", "parent": "root", "y": 142},
              {"name": "gift", "parent": "root", "y": 30}]
    pslots = [{"name": "gift", "bone": "gift", "attachment": "gift"}, {"name": "box", "bone": "box", "attachment": "box"},
              {"name": "lid", "bone": "lid", "attachment": "lid"}]
    pskins = {"default": {"box": {"box": {"image": "parts/box", "pivot": [0.5, 0.0]}},
                          "lid": {"lid": {"image": "parts/lid", "pivot": [0.5, 0.0]}}}}
    for skin, gift in (("3", "gift_robot"), ("4", "gift_ball"), ("5", "gift_teddy"), ("6", "gift_sweets")):
        pskins[skin] = {"gift": {"gift": {"image": "parts/" + gift, "pivot": [0.5, 0.0]}}}
    present = {
        "pixels_per_unit": 100, "default_mix": 0.2, "bones": pbones, "slots": pslots, "skins": pskins,
        "clips": {"OpenBox": C.open_box().json(), "Idle": C.open_box_idle().json()},
    }
    out["present"] = (present, imgs)
    return out


# ---------------------------------------------------------------- files

def files():
    result = {}
    # The parrot is frame-animated: its images beside the characters, its state machine with the animators.
    for part, svg in parrot.images().items():
        result[os.path.join(OUT, "parrot", part + ".svg")] = svg
    anim = parrot.animator("Characters/parrot/")
    result[os.path.join(ROOT, "assets", "Animators", "parrot.anim.json")] = json.dumps(anim, indent=1) + "\n"
    for name, (skel, imgs) in build().items():
        folder = os.path.join(OUT, name)
        text = json.dumps(skel, indent=1, ensure_ascii=False) + "\n"
        result[os.path.join(folder, name + ".skel.json")] = text
        for part, svg in imgs.items():
            result[os.path.join(folder, "parts", part + ".svg")] = svg
    return result


# ---------------------------------------------------------------- preview

def _interp(keys, t, fields, default):
    if not keys:
        return default
    if t <= keys[0]["t"]:
        return tuple(keys[0].get(f, d) for f, d in zip(fields, default))
    for a, b in zip(keys, keys[1:]):
        if a["t"] <= t <= b["t"]:
            f = 0 if b["t"] == a["t"] else (t - a["t"]) / (b["t"] - a["t"])
            return tuple(a.get(k, d) + (b.get(k, d) - a.get(k, d)) * f for k, d in zip(fields, default))
    return tuple(keys[-1].get(f, d) for f, d in zip(fields, default))


def pose_svg(skel, imgs, clip=None, t=0.0, skin="default", size=(600, 600), overlay=None):
    bones = {b["name"]: b for b in skel["bones"]}
    cl = skel["clips"].get(clip, {}) if clip else {}
    world = {}
    for b in skel["bones"]:
        keys = cl.get("bones", {}).get(b["name"], {})
        (r,) = _interp(keys.get("rotate", []), t, ["angle"], [0])
        dx, dy = _interp(keys.get("translate", []), t, ["x", "y"], [0, 0])
        kx, ky = _interp(keys.get("scale", []), t, ["x", "y"], [1, 1])
        x, y = b.get("x", 0) + dx, b.get("y", 0) + dy
        a = math.radians(b.get("rotation", 0) + r)
        la, lb, lc, ld = math.cos(a) * kx, -math.sin(a) * ky, math.sin(a) * kx, math.cos(a) * ky
        p = world.get(b.get("parent"))
        if p is None:
            world[b["name"]] = (la, lb, lc, ld, x, y)
        else:
            pa, pb, pc, pd, px, py = p
            world[b["name"]] = (pa * la + pb * lc, pa * lb + pb * ld, pc * la + pd * lc, pc * lb + pd * ld,
                                pa * x + pb * y + px, pc * x + pd * y + py)
    out = []
    skins = skel["skins"]
    for s in skel["slots"]:
        att = s.get("attachment")
        keys = cl.get("slots", {}).get(s["name"], {}).get("attachment", [])
        for k in keys:
            if k["t"] <= t:
                att = k["name"]
        a = skins.get(skin, {}).get(s["name"], {}).get(att) or skins["default"].get(s["name"], {}).get(att)
        if not a:
            continue
        img = imgs[a["image"].split("/")[-1]]
        w = float(img.split('width="')[1].split('"')[0])
        h = float(img.split('height="')[1].split('"')[0])
        inner = img.split("\n", 1)[1].rsplit("</svg>", 1)[0]
        A, B, Cc, D, X, Y = world[s["bone"]]
        px, py = a["pivot"]
        # bone space (y up) → image box: the image's top-left corner is at (-px*w, (1-py)*h), and its y runs down.
        m = (A, Cc, -B, -D, A * (-px * w) + B * ((1 - py) * h) + X, Cc * (-px * w) + D * ((1 - py) * h) + Y)
        tint = ' opacity="0.92"' if s.get("color") else ""
        out.append('<g transform="matrix(%s)"%s><svg width="%s" height="%s" viewBox="0 0 %s %s">%s</svg></g>' % (
            " ".join("%.4f" % v for v in m), tint, w, h, w, h, inner))
    if overlay:
        # The mouth skeleton as the game puts it: on the body's "mouth" bone.
        A, B, Cc, D, X, Y = world["mouth"]
        img = overlay
        w = float(img.split('width="')[1].split('"')[0])
        h = float(img.split('height="')[1].split('"')[0])
        inner = img.split("\n", 1)[1].rsplit("</svg>", 1)[0]
        m = (A, Cc, -B, -D, A * (-w / 2) + B * (h / 2) + X, Cc * (-w / 2) + D * (h / 2) + Y)
        out.append('<g transform="matrix(%s)"><svg width="%s" height="%s" viewBox="0 0 %s %s">%s</svg></g>' % (
            " ".join("%.4f" % v for v in m), w, h, w, h, inner))
    W, H = size
    return ('<svg xmlns="http://www.w3.org/2000/svg" width="%d" height="%d"><rect width="100%%" height="100%%" fill="#fdf3dc"/>'
            '<g transform="translate(%d %d) scale(1 -1)">%s</g></svg>' % (W, H, W / 2, H - 40, "".join(out)))


def main(argv):
    check = "--check" in argv
    want = files()
    if check:
        bad = [p for p, text in want.items() if not os.path.exists(p) or open(p, encoding="utf-8").read() != text]
        for p in bad:
            print("out of date: " + os.path.relpath(p, ROOT))
        return 1 if bad else 0
    for p, text in want.items():
        os.makedirs(os.path.dirname(p), exist_ok=True)
        with open(p, "w", encoding="utf-8") as f:
            f.write(text)
    # Parts this tool wrote earlier and no longer draws.
    for name in os.listdir(OUT):
        folder = os.path.join(OUT, name, "parts") if name != "parrot" else os.path.join(OUT, name)
        if not os.path.isdir(folder):
            continue
        for f in os.listdir(folder):
            full = os.path.join(folder, f)
            if full not in want and "generated by tools/gen-characters" in open(full, encoding="utf-8").read():
                os.remove(full)
    if "--preview" in argv:
        d = argv[argv.index("--preview") + 1]
        os.makedirs(d, exist_ok=True)
        built = build()
        mouths = built["mouth"][1]
        for name, (skel, imgs) in built.items():
            overlay = mouths.get(name + "_closed")
            for clip, t in [(None, 0)] + [(c, skel["clips"][c]["duration"] * f) for c in skel["clips"] for f in (0.25, 0.5)]:
                fn = "%s_%s_%s.svg" % (name, clip or "setup", int(t * 1000))
                with open(os.path.join(d, fn), "w") as f:
                    f.write(pose_svg(skel, imgs, clip, t, overlay=overlay))
    print("wrote %d files" % len(want))
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
