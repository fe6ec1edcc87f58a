"""The characters' parts. Each function returns {part name: svg text} and the rig numbers that place the parts.

All characters are drawn in a three-quarter view facing right (eyes and nose towards +x), so that their walk
reads as walking right; scenes mirror them with a negative x scale to walk left. Pivots are fractions of the
part's box from its lower-left corner; rig numbers are pixels in skeleton space (y up, 100 px per world unit).
The family's heads carry no mouth: the shared mouth skeleton sits on each head's "mouth" bone.
"""

from draw import (circle, cheek, brow, ellipse, eye, ink, light, line, n, path, rrect, shade, shine, svg)

HAIR_DARK = "#4a3426"


def star(cx, cy, r, fill):
    import math
    pts = []
    for i in range(10):
        a = -math.pi / 2 + i * math.pi / 5
        rr = r if i % 2 == 0 else r * 0.45
        pts.append("%s %s" % (n(cx + rr * math.cos(a)), n(cy + rr * math.sin(a))))
    return path("M" + " L".join(pts) + " Z", fill, 2.2)


def ring(cx, cy, r, colour, sw=3):
    return '<circle cx="%s" cy="%s" r="%s" fill="#ffffff" fill-opacity="0.25" stroke="%s" stroke-width="%s"/>' % (
        n(cx), n(cy), n(r), colour, n(sw))


# ---------------------------------------------------------------- mother

def mam():
    skin, dress, hair, shoe = "#f6c9a8", "#e35d86", "#8a4526", "#8c2d4c"
    p = {}
    p["leg"] = svg(26, 140, [
        rrect(6, 0, 14, 122, 7, skin),
        ellipse(15.5, 129, 10, 8, shoe),
        shine("M11 10 L11 60", 3, 0.35),
    ], "mam leg")
    dots = "".join(circle(x, y, 4.5, "#ffffff", 0, ' opacity="0.85"') for x, y in
                   [(40, 150), (75, 160), (110, 150), (28, 182), (60, 190), (92, 188), (124, 180), (58, 130), (96, 128)])
    p["torso"] = svg(150, 210, [
        path("M45 14 Q75 2 105 14 L101 95 Q126 150 146 196 Q75 212 4 196 Q24 150 49 95 Z", dress),
        dots,
        path("M49 90 Q75 98 101 90 L102 103 Q75 111 48 103 Z", shade(dress, 0.2), 2.5),
        path("M57 8 Q75 26 93 8 Q86 18 75 20 Q64 18 57 8 Z", "#ffffff", 2.2),
        shine("M60 30 Q55 58 58 82", 4, 0.4),
    ], "mam torso")

    def head(blink):
        body = [
            rrect(70, 140, 20, 42, 7, skin),
            circle(40, 38, 26, hair),
            ellipse(66, 92, 60, 62, hair),
            circle(80, 98, 54, skin),
            ellipse(34, 104, 9, 12, skin),
            circle(34, 119, 3.5, "#f2c14e", 1.5),
            path("M26 88 Q30 32 84 34 Q128 36 136 84 Q114 58 86 60 Q58 64 38 100 Z", hair),
            line("M54 52 Q70 44 86 46", light(hair, 0.3), 3.5),
            brow(80, 78, 18, HAIR_DARK), brow(110, 76, 15, HAIR_DARK),
            cheek(94, 118, 10, 6), cheek(126, 115, 7, 5),
            line("M130 102 q8 6 0 12", ink(skin), 3),
        ]
        body += eye(90, 96, 9, lash=True, blink=blink) + eye(118, 94, 8, lash=True, blink=blink)
        return svg(150, 170, body, "mam head" + (" blink" if blink else ""))

    p["head"], p["head_blink"] = head(False), head(True)
    p["arm"] = svg(28, 130, [
        rrect(8, 24, 12, 88, 6, skin),
        circle(14, 116, 11, skin),
        ellipse(14, 18, 13, 17, dress),
        shine("M9 14 Q10 8 14 6", 3, 0.4),
    ], "mam arm")
    rig = dict(leg=("leg", 0.5, 0.96), leg_x=16, hip_y=134,
               torso=("torso", 0.5, 60 / 210), shoulder=(34, 134), neck_y=142, arm=("arm", 0.5, 0.94), hand_y=-108,
               head=("head", 80 / 150, 0.0), mouth=(30, 46), scale=1.0)
    return p, rig


# ---------------------------------------------------------------- father

def dad():
    skin, shirt, trousers, hair, shoe = "#e8b48f", "#4f8fd1", "#3b4a6b", "#5a3a24", "#6b4428"
    p = {}
    p["leg"] = svg(34, 165, [
        rrect(4, 0, 26, 148, 10, trousers),
        ellipse(21, 155, 13.5, 9, shoe),
        line("M17 20 L17 138", shade(trousers, 0.25), 2),
    ], "dad leg")
    buttons = "".join(circle(70, y, 3, "#ffffff", 1.2) for y in (48, 78, 108, 138))
    p["torso"] = svg(140, 210, [
        rrect(22, 176, 96, 34, 10, trousers),
        path("M22 30 Q28 6 70 4 Q112 6 118 30 L121 176 Q70 186 19 176 Z", shirt),
        rrect(86, 50, 22, 20, 4, shade(shirt, 0.15), 2),
        buttons,
        path("M50 5 L70 30 L90 5 Q70 15 50 5 Z", "#ffffff", 2.2),
        rrect(18, 168, 104, 18, 6, "#7a4a2a", 2.5),
        rrect(62, 167, 18, 20, 3, "#f2c14e", 2),
        shine("M34 34 Q30 80 33 130", 4, 0.35),
    ], "dad torso")

    def head(blink):
        body = [
            rrect(64, 134, 26, 44, 9, skin),
            ellipse(70, 84, 58, 58, hair),
            circle(77, 92, 56, skin),
            ellipse(26, 96, 10, 13, skin),
            path("M22 84 Q18 26 78 24 Q132 26 134 72 Q112 48 84 50 Q50 48 32 96 Z", hair),
            path("M22 84 Q24 100 30 104 L34 90 Z", hair, 2),
            brow(80, 70, 22, HAIR_DARK, 1), brow(112, 68, 18, HAIR_DARK, 1),
            cheek(98, 114, 10, 6), cheek(128, 112, 6, 5),
        ]
        body += eye(93, 90, 7.5, blink=blink) + eye(122, 88, 6.5, blink=blink)
        body += [ring(93, 90, 14, "#5a3d2b", 3), ring(122, 88, 12, "#5a3d2b", 3),
                 line("M107 89 L110 89", "#5a3d2b", 3), line("M79 88 L60 84", "#5a3d2b", 3),
                 path("M131 90 Q146 100 132 110 Q128 100 131 90 Z", skin, 2.5)]
        return svg(150, 166, body, "dad head" + (" blink" if blink else ""))

    p["head"], p["head_blink"] = head(False), head(True)
    p["arm"] = svg(34, 150, [
        rrect(9, 88, 16, 42, 7, skin),
        circle(17, 135, 13, skin),
        rrect(4, 0, 26, 94, 12, shirt),
        rrect(5, 84, 24, 12, 5, shade(shirt, 0.2), 2),
        shine("M10 12 L10 60", 3, 0.35),
    ], "dad arm")
    rig = dict(leg=("leg", 0.5, 0.97), leg_x=18, hip_y=160,
               torso=("torso", 0.5, 15 / 210), shoulder=(44, 168), neck_y=187, arm=("arm", 0.5, 0.95), hand_y=-128,
               head=("head", 77 / 150, 0.0), mouth=(33, 42), scale=1.0)
    return p, rig


# ---------------------------------------------------------------- the boy

def dorka():
    skin, shirt, shorts, hair, shoe = "#f7d2b5", "#f2b134", "#3f7fbf", "#d98b2b", "#d9463b"
    p = {}
    p["leg"] = svg(24, 82, [
        rrect(6, 0, 12, 58, 6, skin),
        rrect(5, 53, 14, 11, 4, "#ffffff", 2),
        path("M3 70 Q4 62 14 62 Q24 62 23 72 Q23 79 12 79 Q3 79 3 70 Z", shoe, 2.5),
        line("M5 75 L22 75", "#ffffff", 2.2),
    ], "dorka leg")
    p["torso"] = svg(96, 108, [
        rrect(10, 64, 76, 38, 13, shorts),
        line("M48 70 L48 100", shade(shorts, 0.3), 2),
        path("M16 22 Q22 4 48 3 Q74 4 80 22 L82 76 Q48 82 14 76 Z", shirt),
        star(50, 42, 13, "#e8553f"),
        line("M36 6 Q48 16 60 6", ink(shirt), 2.5),
        shine("M24 22 Q20 44 22 64", 3.5, 0.4),
    ], "dorka torso")

    def head(blink):
        body = [
            rrect(58, 114, 16, 34, 5, skin),
            circle(66, 76, 52, skin),
            ellipse(18, 82, 9, 12, skin),
            path("M18 74 Q14 24 64 20 Q114 18 120 64 Q100 44 76 46 Q46 46 28 84 Z", hair),
            line("M60 22 Q56 6 72 2", ink(hair), 3.5),
            path("M60 22 Q57 6 72 2 Q66 12 70 22 Z", hair, 2.5),
            brow(72, 58, 14, ink(hair)), brow(100, 56, 13, ink(hair)),
            cheek(84, 98, 9, 6), cheek(114, 96, 6, 5),
            "".join(circle(x, y, 1.8, "#c98a5a", 0) for x, y in [(78, 92), (86, 95), (82, 99), (110, 92), (116, 94)]),
            line("M118 82 q7 4 0 9", ink(skin), 2.6),
        ]
        body += eye(80, 76, 10, blink=blink) + eye(108, 74, 9, blink=blink)
        return svg(136, 136, body, "dorka head" + (" blink" if blink else ""))

    p["head"], p["head_blink"] = head(False), head(True)
    p["arm"] = svg(22, 76, [
        rrect(6, 14, 10, 46, 5, skin),
        circle(11, 64, 9, skin),
        rrect(3, 0, 16, 23, 8, shirt),
    ], "dorka arm")
    rig = dict(leg=("leg", 0.5, 0.95), leg_x=12, hip_y=78,
               torso=("torso", 0.5, 20 / 108), shoulder=(30, 66), neck_y=80, arm=("arm", 0.5, 0.94), hand_y=-60,
               head=("head", 66 / 136, 0.0), mouth=(30, 32), scale=1.0)
    return p, rig


# ---------------------------------------------------------------- the title character

def wembo():
    fur, belly, inner = "#f29c38", "#fde2b8", "#f7a89a"
    p = {}
    p["leg"] = svg(40, 56, [
        rrect(6, 0, 28, 44, 13, fur),
        ellipse(22, 46, 16, 9, belly),
        "".join(circle(x, 49, 2.2, shade(belly, 0.35), 0) for x in (15, 22, 29)),
    ], "wembo leg")
    p["torso"] = svg(140, 140, [
        ellipse(70, 72, 62, 64, fur),
        ellipse(80, 84, 38, 42, belly),
        shine("M30 46 Q24 70 30 92", 4.5, 0.35),
    ], "wembo torso")

    def head(blink):
        body = [
            circle(46, 34, 24, fur), circle(46, 34, 12, inner, 0),
            circle(136, 30, 24, fur), circle(136, 30, 12, inner, 0),
            ellipse(90, 90, 70, 64, fur),
            line("M78 30 Q84 12 94 26 Q98 10 108 28", ink(fur), 3.5),
            ellipse(120, 108, 36, 26, belly),
            cheek(88, 112, 11, 7), cheek(150, 108, 7, 5),
            ellipse(148, 96, 10, 7, "#4a3426", 2),
            circle(145, 93, 2.5, "#ffffff", 0),
            shine("M40 80 Q38 104 48 122", 4.5, 0.3),
        ]
        body += eye(102, 80, 11, blink=blink) + eye(134, 78, 10, blink=blink)
        return svg(180, 158, body, "wembo head" + (" blink" if blink else ""))

    p["head"], p["head_blink"] = head(False), head(True)
    p["arm"] = svg(32, 70, [
        rrect(5, 0, 22, 58, 11, fur),
        circle(16, 58, 12, belly),
    ], "wembo arm")
    p["tail"] = svg(46, 44, [
        circle(24, 22, 17, fur),
        line("M24 14 Q32 16 31 24 Q29 31 22 29 Q17 26 20 21", ink(fur), 3),
    ], "wembo tail")
    rig = dict(leg=("leg", 0.5, 0.9), leg_x=22, hip_y=50,
               torso=("torso", 0.5, 30 / 140), shoulder=(52, 72), neck_y=102, arm=("arm", 0.5, 0.92), hand_y=-54,
               head=("head", 90 / 180, 4 / 158), mouth=(40, 40), tail=("tail", 0.5, 0.5, -60, 20), scale=1.0)
    return p, rig


# ---------------------------------------------------------------- the cashier

def cashier():
    skin, polo, cap, hair, trousers, shoe = "#d9a07a", "#3aa876", "#2e8a60", "#2b1d14", "#3b3f55", "#2f2a2a"
    p = {}
    p["leg"] = svg(30, 150, [
        rrect(4, 0, 22, 134, 9, trousers),
        ellipse(18, 141, 12.5, 8.5, shoe),
    ], "cashier leg")
    p["torso"] = svg(130, 200, [
        rrect(20, 168, 90, 32, 10, trousers),
        path("M20 28 Q26 6 65 4 Q104 6 110 28 L112 172 Q65 182 18 172 Z", polo),
        path("M46 5 L65 26 L84 5 Q65 14 46 5 Z", shade(polo, 0.25), 2.2),
        rrect(78, 52, 26, 14, 3, "#ffffff", 2),
        line("M82 59 L100 59", "#e35d5d", 2.5),
        rrect(26, 120, 78, 44, 8, "#f4f1e8", 2.5),
        line("M30 126 L100 126", shade("#f4f1e8", 0.2), 2),
        shine("M30 34 Q26 70 29 110", 4, 0.35),
    ], "cashier torso")

    def head(blink):
        body = [
            rrect(62, 136, 22, 42, 7, skin),
            path("M20 92 Q4 118 14 140 Q28 126 30 104 Z", hair),
            ellipse(66, 90, 58, 58, hair),
            circle(74, 96, 54, skin),
            ellipse(26, 102, 9, 12, skin),
            path("M22 92 Q26 54 74 52 Q120 52 128 84 Q108 70 80 70 Q52 70 34 100 Z", hair),
            path("M18 70 Q24 22 74 20 Q124 22 130 64 Q80 52 18 70 Z", cap),
            path("M96 58 Q132 50 150 60 Q132 70 104 68 Z", shade(cap, 0.15), 2.5),
            circle(74, 22, 5, shade(cap, 0.2), 1.5),
            brow(82, 82, 16, HAIR_DARK), brow(110, 80, 14, HAIR_DARK),
            cheek(92, 118, 9, 6), cheek(122, 115, 6, 5),
            line("M126 102 q8 6 0 12", ink(skin), 3),
        ]
        body += eye(90, 98, 8.5, lash=True, blink=blink) + eye(116, 96, 7.5, lash=True, blink=blink)
        return svg(152, 166, body, "cashier head" + (" blink" if blink else ""))

    p["head"], p["head_blink"] = head(False), head(True)
    p["arm"] = svg(30, 140, [
        rrect(8, 40, 14, 80, 7, skin),
        circle(15, 124, 12, skin),
        rrect(3, 0, 24, 50, 11, polo),
    ], "cashier arm")
    for k, v in mouth_images("cashier", lip="#b8545a").items():
        p["mouth_" + k] = v
    rig = dict(leg=("leg", 0.5, 0.97), leg_x=16, hip_y=146,
               torso=("torso", 0.5, 16 / 200), shoulder=(40, 160), neck_y=178, arm=("arm", 0.5, 0.94), hand_y=-116,
               head=("head", 73 / 152, 0.0), mouth=(32, 44), scale=1.0, own_mouth=True)
    return p, rig


# ---------------------------------------------------------------- mouths

def mouth_images(who, lip="#c0505f", w=44, h=30, mustache=None, cat=False):
    """Closed (a smile), mid (a little open) and open (with teeth and tongue), centred in a w x h box."""
    cx, cy = w / 2, h / 2
    hw = w * 0.36
    dark, tongue = "#7a2634", "#f08a96"
    out = {}
    if cat:
        closed = [line("M%s %s Q%s %s %s %s Q%s %s %s %s" % (n(cx - hw), n(cy - 3), n(cx - hw / 2), n(cy + 7), n(cx), n(cy - 2),
                                                          n(cx + hw / 2), n(cy + 7), n(cx + hw), n(cy - 3)), "#4a3426", 3.2)]
    else:
        closed = [line("M%s %s Q%s %s %s %s" % (n(cx - hw), n(cy - 3), n(cx), n(cy + 9), n(cx + hw), n(cy - 3)), lip, 3.4)]
    mid = [path("M%s %s Q%s %s %s %s Q%s %s %s %s Z" % (n(cx - hw * 0.7), n(cy - 3), n(cx), n(cy - 6), n(cx + hw * 0.7), n(cy - 3),
                                                        n(cx), n(cy + 12), n(cx - hw * 0.7), n(cy - 3)), dark, 2.5),
           ellipse(cx, cy + 2.4, hw * 0.3, 1.9, tongue, 0)]
    opened = [path("M%s %s Q%s %s %s %s Q%s %s %s %s Z" % (n(cx - hw), n(cy - 5), n(cx), n(cy - 8), n(cx + hw), n(cy - 5),
                                                           n(cx), n(cy + 22), n(cx - hw), n(cy - 5)), dark, 2.5),
              path("M%s %s Q%s %s %s %s L%s %s Q%s %s %s %s Z" % (n(cx - hw * 0.75), n(cy - 5), n(cx), n(cy - 7.5), n(cx + hw * 0.75), n(cy - 5),
                                                                 n(cx + hw * 0.7), n(cy - 1.5), n(cx), n(cy - 3.5), n(cx - hw * 0.7), n(cy - 1.5)), "#ffffff", 0),
              ellipse(cx, cy + 5, hw * 0.4, 3, tongue, 0)]
    extra = mustache or []
    out["closed"] = svg(w, h, closed + extra, who + " mouth closed")
    out["mid"] = svg(w, h, mid + extra, who + " mouth a little open")
    out["open"] = svg(w, h, opened + extra, who + " mouth open")
    return out


def mouths():
    """The shared mouth skeleton's images, one set per skin."""
    hair = "#5a3a24"
    stache = [path("M8 12 Q18 2 31 9 Q44 2 54 12 Q46 16 31 13 Q16 16 8 12 Z", hair, 2.4)]
    sets = {
        "mam": mouth_images("mam", lip="#c24a62"),
        "dad": mouth_images("dad", lip="#9a4a3a", w=62, h=40, mustache=stache),
        "dorka": mouth_images("dorka", lip="#b55a50", w=36, h=26),
        "wembo": mouth_images("wembo", w=48, h=32, cat=True),
    }
    return {skin + "_" + k: v for skin, imgs in sets.items() for k, v in imgs.items()}


# ---------------------------------------------------------------- gifts of the menu

GIFT_COLOURS = [("#e35d86", "#f2c14e"), ("#4f8fd1", "#ffffff"), ("#3aa876", "#e8553f"), ("#f2b134", "#4f8fd1"),
                ("#9a6ad1", "#f2c14e")]


def gifts():
    p = {}
    for i, (box, ribbon) in enumerate(GIFT_COLOURS):
        w, h = [(90, 80), (76, 96), (100, 70), (70, 70), (84, 88)][i]
        lid = 18
        body = [
            rrect(6, lid + 6, w - 12, h - lid - 8, 6, box),
            rrect(2, lid - 6, w - 4, 18, 5, shade(box, 0.1)),
            rrect(w / 2 - 7, lid - 6, 14, h - lid + 4, 3, ribbon, 2),
            path("M%s %s Q%s %s %s %s Q%s %s %s %s Z" % (n(w / 2), n(lid - 6), n(w / 2 - 22), n(lid - 26), n(w / 2 - 26), n(lid - 10),
                                                         n(w / 2 - 16), n(lid - 2), n(w / 2), n(lid - 6)), ribbon, 2.2),
            path("M%s %s Q%s %s %s %s Q%s %s %s %s Z" % (n(w / 2), n(lid - 6), n(w / 2 + 22), n(lid - 26), n(w / 2 + 26), n(lid - 10),
                                                         n(w / 2 + 16), n(lid - 2), n(w / 2), n(lid - 6)), ribbon, 2.2),
            shine("M14 %s L14 %s" % (n(lid + 14), n(h - 10)), 4, 0.35),
        ]
        # The bow rises above the box: shift everything down to make room.
        body = ['<g transform="translate(0 26)">'] + body + ["</g>"]
        p["gift%d" % (i + 1)] = svg(w, h + 26, body, "gift %d" % (i + 1))
    return p


# ---------------------------------------------------------------- the home-coming's gift box

def present():
    """The gift box of the home-coming: the box, its lid with the bow, and the four gifts that can be inside
    (a toy robot, a ball, a teddy and a bag of sweets), one per skin."""
    box, ribbon = "#e8574a", "#f2c14e"
    p = {}
    p["box"] = svg(200, 150, [
        rrect(8, 4, 184, 142, 10, box),
        rrect(90, 4, 20, 142, 3, ribbon, 2.5),
        shine("M24 18 L24 128", 5, 0.35),
        rrect(8, 4, 184, 22, 8, shade(box, 0.15), 2.5),
    ], "gift box")
    p["lid"] = svg(224, 110, [
        path("M112 52 Q70 2 56 26 Q52 46 112 52 Z", ribbon, 2.5),
        path("M112 52 Q154 2 168 26 Q172 46 112 52 Z", ribbon, 2.5),
        circle(112, 52, 11, shade(ribbon, 0.1), 2.5),
        rrect(4, 58, 216, 48, 10, light(box, 0.1)),
        rrect(100, 58, 24, 48, 3, ribbon, 2.5),
        shine("M20 72 L86 72", 4, 0.45),
    ], "gift box lid")
    metal, eye_c = "#9fb3c8", "#4fc3f7"
    p["gift_robot"] = svg(120, 160, [
        line("M60 24 L60 6", "#5a6a7a", 4), circle(60, 6, 5, "#e8574a", 2),
        rrect(26, 22, 68, 50, 12, metal),
        circle(46, 46, 9, eye_c, 2.5), circle(74, 46, 9, eye_c, 2.5),
        circle(48, 44, 3, "#ffffff", 0), circle(76, 44, 3, "#ffffff", 0),
        rrect(46, 60, 28, 6, 3, "#5a6a7a", 0),
        rrect(18, 76, 84, 60, 10, shade(metal, 0.1)),
        rrect(44, 90, 32, 22, 5, "#f2c14e", 2.5),
        rrect(4, 82, 14, 44, 7, metal, 2.5), rrect(102, 82, 14, 44, 7, metal, 2.5),
        rrect(28, 136, 22, 22, 5, "#5a6a7a", 2.5), rrect(70, 136, 22, 22, 5, "#5a6a7a", 2.5),
    ], "gift toy robot")
    p["gift_ball"] = svg(130, 130, [
        circle(65, 65, 60, "#4f8fd1"),
        path("M65 5 Q100 65 65 125 Q30 65 65 5 Z", "#ffffff", 2.5),
        path("M5 65 Q65 40 125 65 Q65 90 5 65 Z", "#f2c14e", 2.5, ' opacity="0.9"'),
        shine("M32 30 Q44 20 58 18", 6, 0.6),
    ], "gift ball")
    fur = "#b07a4a"
    p["gift_teddy"] = svg(130, 160, [
        circle(30, 26, 18, fur), circle(100, 26, 18, fur),
        circle(30, 26, 9, light(fur, 0.3), 0), circle(100, 26, 9, light(fur, 0.3), 0),
        ellipse(65, 118, 46, 40, fur),
        ellipse(65, 124, 26, 24, light(fur, 0.35), 0),
        circle(65, 56, 40, fur),
        ellipse(65, 70, 18, 13, light(fur, 0.4), 2),
        ellipse(65, 64, 6, 4, "#3b2a22", 0),
        circle(50, 48, 5, "#3b2a22", 0), circle(80, 48, 5, "#3b2a22", 0),
        line("M58 76 Q65 82 72 76", "#3b2a22", 2.5),
        path("M44 94 L65 104 L86 94 L86 110 L65 100 L44 110 Z", "#e8574a", 2),
    ], "gift teddy bear")
    p["gift_sweets"] = svg(150, 140, [
        path("M30 40 Q75 20 120 40 L128 132 Q75 142 22 132 Z", "#f28bb3"),
        path("M30 40 Q20 18 40 6 Q56 20 75 26 Q94 20 110 6 Q130 18 120 40 Q75 52 30 40 Z", "#ffd1e3", 2.5),
        star(75, 84, 22, "#f2c14e"),
        circle(44, 110, 9, "#4fc3f7", 2.2), circle(106, 108, 9, "#5cb85c", 2.2),
        shine("M40 56 L36 118", 5, 0.4),
    ], "gift bag of sweets")
    return p
