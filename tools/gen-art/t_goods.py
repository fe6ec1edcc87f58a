"""The 45 goods of the main department, one hand-shaped template each (px coordinates on the good's box)."""

import math

from registry import template
from svgkit import fmt, dark, light, ink, star_points, pts_d, smooth_d, mix
import icons


def col(cols, key, default):
    return cols.get(key, default)


# ---------------------------------------------------------------------------------------------------
# Garden
# ---------------------------------------------------------------------------------------------------

@template("watering_can")
def watering_can(c, cols, opt, ctx):
    m = col(cols, "main", "#5cb85c")
    # Spout first, so the body covers its root.
    c.path("M48 98 L48 80 L18 36 L10 43 Z", m)
    c.path("M3 33 L19 21 Q23 19 25 23 L31 35 Q32 39 28 41 L12 49 Q8 51 6 47 Z", light(m, 0.15))
    for x, y in ((7, 57), (15, 62), (4, 67)):
        c.rp(icons.DROP, x, y, 4, "#8fd0f0", sw=1.5)
    c.tube("M60 40 C60 12 108 8 117 32", dark(m, 0.1), 8)
    c.path("M46 40 L114 40 Q120 40 120 46 L124 106 Q124 114 116 114 L50 114 Q42 114 42 106 L40 46 Q40 40 46 40 Z", m)
    c.ellipse(80, 41, 36, 6, dark(m, 0.35))
    c.rect(41, 94, 82, 8, dark(m, 0.12), stroke=None)
    c.shine("M53 52 L53 86", 0.5)
    icons.draw(c, "flower", 88, 68, 12)


@template("flower_pot")
def flower_pot(c, cols, opt, ctx):
    pot = col(cols, "main", "#d9794a")
    stem = "#4f9a3a"
    c.line("M50 62 C50 46 36 40 32 26", ink(stem), 7)
    c.line("M50 62 C50 46 36 40 32 26", stem, 3.5)
    c.line("M50 62 L50 16", ink(stem), 7)
    c.line("M50 62 L50 16", stem, 3.5)
    c.line("M50 62 C52 46 66 42 70 30", ink(stem), 7)
    c.line("M50 62 C52 46 66 42 70 30", stem, 3.5)
    icons.leaf(c, 50, 52, -160, 22, "#6cbf5a")
    icons.leaf(c, 50, 48, -20, 22, "#6cbf5a")
    icons.draw(c, "flower", 32, 26, 15, colour="#f27aa6")
    icons.draw(c, "flower", 70, 30, 14, colour="#9a7fe0")
    icons.draw(c, "flower", 50, 16, 13, colour="#ff9f43")
    c.path("M26 70 L74 70 L67 106 L33 106 Z", pot)
    c.rect(18, 58, 64, 14, light(pot, 0.12), r=4)
    c.ellipse(50, 60, 28, 3.5, "#6b4423", stroke=None)
    c.shine("M32 78 L36 100", 0.35)


GLOVE = ("M8 100 L8 80 L10 68 L1 52 Q-2 44 6 42 Q10 41 13 46 L14 48 L14 24 A6 6 0 0 1 26 24 L26 14 "
         "A6 6 0 0 1 38 14 L38 12 A6 6 0 0 1 50 12 L50 20 A6 6 0 0 1 62 20 L62 70 L60 80 L60 100 Z")


@template("garden_gloves")
def garden_gloves(c, cols, opt, ctx):
    m = col(cols, "main", "#7cc242")
    cuff = col(cols, "cuff", "#f7cf4a")
    for (tx, ty, rot, shade) in ((6, 10, -12, 0.18), (32, 16, 8, 0.0)):
        gm = dark(m, shade)
        gc = dark(cuff, shade)
        c.begin("translate(%d %d) rotate(%d 31 56)" % (tx, ty, rot))
        c.path(GLOVE, gm)
        for x in (26, 38, 50):
            c.line("M%d %d L%d 48" % (x, 24 if x == 26 else 22, x), ink(gm), 2)
        c.rect(7, 78, 55, 22, gc, r=3)
        for y in (84, 90, 96):
            c.line("M10 %d L59 %d" % (y, y), dark(gc, 0.2), 1.5)
        c.shine("M20 30 L20 60", 0.35)
        c.end()


@template("seed_packet")
def seed_packet(c, cols, opt, ctx):
    paper = col(cols, "paper", "#fff3d6")
    band = col(cols, "band", "#5cb85c")
    top = "M6 18 " + " ".join("L%d %d" % (6 + i * 6.8, 12 if i % 2 else 18) for i in range(1, 11)) + " L74 18"
    c.path(top + " L74 100 Q74 104 70 104 L10 104 Q6 104 6 100 Z", paper)
    c.rect(6, 20, 68, 10, band, stroke=None)
    icons.draw(c, "sunflower", 40, 56, 21)
    c.rect(6, 82, 68, 22, band, r=0, stroke=None)
    c.path("M6 82 L74 82 L74 100 Q74 104 70 104 L10 104 Q6 104 6 100 Z", band)
    c.fit_text(40, 93, "SEEDS", 60, 15, "#ffffff")
    c.path(top + " L74 100 Q74 104 70 104 L10 104 Q6 104 6 100 Z", None, stroke=ink(paper))


@template("rake")
def rake(c, cols, opt, ctx):
    head = col(cols, "main", "#5cb85c")
    wood = col(cols, "wood", "#c98a4b")
    c.tube("M30 186 L30 72", wood, 7)
    tips = [(6 + i * 8, 10 + abs(i - 3) * 3) for i in range(7)]
    fan = "M30 70 " + " ".join("L%d %d" % p for p in tips) + " Z"
    c.path(fan, light(head, 0.55), opacity=0.6, stroke=None)
    for x, y in tips:
        c.tube("M30 68 L%d %d" % (x, y), head, 3.2, sw=1.6)
    c.tube("M10 36 Q30 28 50 36", head, 4, sw=1.6)
    c.rect(24, 62, 12, 14, dark(head, 0.15), r=3)
    c.shine("M28 90 L28 170", 0.3, 2)


@template("shovel")
def shovel(c, cols, opt, ctx):
    blade = col(cols, "main", "#e8574a")
    wood = col(cols, "wood", "#c98a4b")
    c.tube("M30 28 L30 112", wood, 9)
    c.path("M14 6 L46 6 Q50 6 50 10 L50 26 Q50 30 46 30 L14 30 Q10 30 10 26 L10 10 Q10 6 14 6 Z", blade)
    c.rect(19, 12, 22, 12, "#fff8ee", r=5)
    c.path("M12 112 L48 112 L50 150 Q50 168 30 178 Q10 168 10 150 Z", blade)
    c.rect(22, 104, 16, 14, dark(blade, 0.15), r=3)
    c.shine("M20 124 L20 152", 0.45)


@template("garden_hose")
def garden_hose(c, cols, opt, ctx):
    m = col(cols, "main", "#4caf50")
    nozzle = col(cols, "nozzle", "#f7cf4a")
    for i in range(4):
        c.ellipse(46 + i * 8, 58, 40, 38, None, stroke=ink(m), sw=14)
        c.ellipse(46 + i * 8, 58, 40, 38, None, stroke=m if i % 2 == 0 else light(m, 0.12), sw=9)
    c.tube("M100 82 C108 92 106 98 104 100", m, 9)
    c.path("M98 94 L118 84 Q124 82 126 88 L128 94 Q128 98 124 100 L104 108 Q98 108 96 102 Z", nozzle)
    c.path("M104 104 L102 108 Q104 108 106 106 Z", dark(nozzle, 0.2))
    c.tube("M108 102 Q106 108 112 108", dark(nozzle, 0.1), 3, sw=1.5)
    c.shine("M30 34 C40 24 56 22 66 26", 0.4)


@template("bucket")
def bucket(c, cols, opt, ctx):
    m = col(cols, "main", "#4a9be0")
    c.tube("M16 40 C16 2 94 2 94 40", "#b8bcc4", 3.5)
    c.path("M14 38 L96 38 L86 102 Q85 106 80 106 L30 106 Q25 106 24 102 Z", m)
    c.ellipse(55, 38, 41, 8, dark(m, 0.35))
    c.path("M12 32 L98 32 Q100 32 100 35 L99 42 Q98 44 96 44 L14 44 Q12 44 11 42 L10 35 Q10 32 12 32 Z",
           light(m, 0.2))
    c.ellipse(55, 32, 43, 5, dark(m, 0.4), stroke=None)
    c.circle(15, 40, 3, "#8c9099")
    c.circle(95, 40, 3, "#8c9099")
    c.poly(star_points(56, 74, 17, 7.5), "#ffd23f")
    c.shine("M30 52 L36 96", 0.4)


# ---------------------------------------------------------------------------------------------------
# Toys
# ---------------------------------------------------------------------------------------------------

@template("teddy_bear")
def teddy_bear(c, cols, opt, ctx):
    fur = col(cols, "main", "#b87a45")
    pale = light(fur, 0.45)
    c.circle(34, 20, 12, fur)
    c.circle(86, 20, 12, fur)
    c.circle(34, 20, 6, pale, stroke=None)
    c.circle(86, 20, 6, pale, stroke=None)
    c.ellipse(60, 96, 34, 30, fur)
    c.ellipse(60, 100, 20, 18, pale, stroke=None)
    for sx in (-1, 1):
        c.ellipse(60 + sx * 34, 88, 11, 20, fur, extra='transform="rotate(%d %d 88)"' % (sx * -28, 60 + sx * 34))
        c.ellipse(60 + sx * 24, 118, 18, 11, fur)
        c.ellipse(60 + sx * 24, 119, 10, 6.5, pale, stroke=None)
    c.circle(60, 44, 30, fur)
    c.ellipse(60, 55, 14, 10, pale)
    c.ellipse(60, 50, 6, 4.5, "#3b2a22", stroke=None)
    c.line("M60 54 L60 59 M54 60 Q60 64 66 60", "#3b2a22", 2)
    c.circle(48, 38, 3.8, "#3b2a22", stroke=None)
    c.circle(72, 38, 3.8, "#3b2a22", stroke=None)
    c.circle(49, 37, 1.3, "#ffffff", stroke=None)
    c.circle(73, 37, 1.3, "#ffffff", stroke=None)
    bow = col(cols, "bow", "#e8574a")
    c.path("M60 76 L44 68 L44 84 Z", bow)
    c.path("M60 76 L76 68 L76 84 Z", bow)
    c.circle(60, 76, 5, dark(bow, 0.1))


@template("ball")
def ball(c, cols, opt, ctx):
    cx, cy, r = 55, 55, 51
    px, py = 48, 42
    colours = [col(cols, "a", "#e8574a"), "#ffffff", col(cols, "b", "#f7cf4a"), "#ffffff",
               col(cols, "c", "#4a9be0"), "#ffffff"]
    clip = c.clip_path('<circle cx="55" cy="55" r="51"/>')
    c.circle(cx, cy, r, "#ffffff", stroke=None)
    c.begin(clip=clip)
    for i, colour in enumerate(colours):
        a0 = math.radians(i * 60 - 10)
        a1 = math.radians(i * 60 + 50)
        far = 140
        pts = [(px, py)] + [(px + far * math.cos(a0 + (a1 - a0) * k / 6), py + far * math.sin(a0 + (a1 - a0) * k / 6))
                            for k in range(7)]
        c.path(pts_d(pts), colour, stroke=None)
    c.end()
    c.circle(px, py, 8, "#ffffff", stroke=ink("#e0d6c8"), sw=2)
    c.circle(cx, cy, r, None, stroke=ink("#d8cfc2"))
    c.shine("M20 60 C18 48 22 34 30 24", 0.6, 5)


@template("toy_car")
def toy_car(c, cols, opt, ctx):
    m = col(cols, "main", "#e8574a")
    c.path("M34 44 L46 14 Q48 10 54 10 L92 10 Q98 10 101 15 L118 44 Z", m)
    c.path("M44 42 L53 18 L70 18 L70 42 Z", "#bfe6f7", sw=2)
    c.path("M76 42 L76 18 L93 18 L106 42 Z", "#bfe6f7", sw=2)
    c.path("M12 40 L126 40 Q134 40 134 48 L134 64 Q134 72 126 72 L14 72 Q6 72 6 64 L6 48 Q6 40 12 40 Z", m)
    c.line("M72 44 L72 68", ink(m), 2)
    c.rect(78, 50, 10, 3.5, dark(m, 0.3), stroke=None)
    c.rect(124, 46, 10, 9, "#ffe58a", r=3)
    c.rect(6, 46, 7, 8, "#ff8c7a", r=2)
    c.rect(4, 62, 132, 7, "#d9dde3", r=3.5)
    for x in (36, 104):
        c.circle(x, 72, 15, "#4a4a52")
        c.circle(x, 72, 6.5, "#d9dde3")
    c.shine("M16 48 L60 48", 0.45)


@template("doll")
def doll(c, cols, opt, ctx):
    skin = col(cols, "skin", "#f6d2b5")
    hair = col(cols, "hair", "#f2c14e")
    dress = col(cols, "main", "#f28bb0")
    c.ellipse(15, 38, 8, 14, hair)
    c.ellipse(65, 38, 8, 14, hair)
    c.circle(15, 26, 4, "#4a9be0")
    c.circle(65, 26, 4, "#4a9be0")
    for x in (29, 51):
        c.tube("M%d 110 L%d 136" % (x, x), skin, 8)
        c.ellipse(x + (-2 if x < 40 else 2), 140, 9, 5.5, "#e8574a")
    c.tube("M22 58 L12 92", skin, 7)
    c.tube("M58 58 L68 92", skin, 7)
    c.path("M32 52 L48 52 L58 58 L70 112 Q40 120 10 112 L22 58 Z", dress)
    c.path("M30 52 L50 52 L46 62 L40 58 L34 62 Z", "#ffffff", sw=2)
    for x, y in ((30, 80), (48, 92), (36, 100), (54, 74), (24, 100)):
        c.circle(x, y, 2.6, "#ffffff", stroke=None)
    c.circle(40, 30, 20, skin)
    c.path("M20 30 C18 10 62 10 60 30 C56 20 48 16 40 18 C32 16 24 20 20 30 Z", hair)
    c.circle(33, 31, 2.8, "#3b2a22", stroke=None)
    c.circle(47, 31, 2.8, "#3b2a22", stroke=None)
    c.circle(29, 38, 3.5, "#f59aa8", stroke=None, opacity=0.7)
    c.circle(51, 38, 3.5, "#f59aa8", stroke=None, opacity=0.7)
    c.line("M35 39 Q40 43 45 39", "#b5503d", 2)


@template("blocks")
def blocks(c, cols, opt, ctx):
    def cube(x, y, s, d, colour, letter):
        c.path("M%s %s L%s %s L%s %s L%s %s Z" % (fmt(x), fmt(y), fmt(x + s), fmt(y), fmt(x + s + d), fmt(y - d),
                                                 fmt(x + d), fmt(y - d)), light(colour, 0.25))
        c.path("M%s %s L%s %s L%s %s L%s %s Z" % (fmt(x + s), fmt(y), fmt(x + s + d), fmt(y - d),
                                                 fmt(x + s + d), fmt(y + s - d), fmt(x + s), fmt(y + s)),
               dark(colour, 0.18))
        c.rect(x, y, s, s, colour, r=3)
        c.rect(x + 5, y + 5, s - 10, s - 10, None, r=3, stroke=light(colour, 0.45), sw=2)
        c.text(x + s / 2, y + s * 0.74, letter, s * 0.62, "#ffffff", outline=(ink(colour), 3))
    cube(6, 54, 42, 8, col(cols, "a", "#e8574a"), "A")
    cube(60, 54, 42, 8, col(cols, "b", "#4a9be0"), "B")
    cube(34, 12, 40, 8, col(cols, "c", "#f5b642"), "C")


@template("kite")
def kite(c, cols, opt, ctx):
    T, R, B, L, M = (68, 5), (126, 56), (68, 128), (10, 56), (68, 56)
    quads = [(T, R, col(cols, "a", "#e8574a")), (R, B, col(cols, "b", "#f7cf4a")),
             (B, L, col(cols, "c", "#4a9be0")), (L, T, col(cols, "d", "#5cb85c"))]
    for p, q, colour in quads:
        c.poly([M, p, q], colour, stroke=None)
    c.poly([T, R, B, L], None, stroke=ink("#c08a40"))
    c.line("M68 5 L68 128 M10 56 L126 56", "#8a5a2b", 2.5)
    c.line("M68 128 C84 140 70 150 90 158 C110 166 100 174 124 176", "#8a5a2b", 2)
    for (x, y, colour) in ((78, 142, "#e8574a"), (96, 160, "#4a9be0"), (116, 174, "#f7cf4a")):
        c.path("M%d %d L%d %d L%d %d Z M%d %d L%d %d L%d %d Z" % (x, y, x - 9, y - 7, x - 8, y + 6, x, y, x + 9, y - 6,
                                                                x + 8, y + 7), colour, sw=1.8)
    c.shine("M30 50 L62 18", 0.4)


@template("rubber_duck")
def rubber_duck(c, cols, opt, ctx):
    m = col(cols, "main", "#f9d23c")
    c.path("M6 40 L20 52 L8 58 Z", m)
    c.path("M8 56 C16 50 24 52 30 56 C36 46 54 42 70 46 C82 49 88 58 86 68 C84 80 70 87 46 87 C24 87 8 79 8 56 Z", m)
    c.circle(56, 30, 22, m)
    c.path("M72 32 C82 28 90 31 89 37 C88 43 78 45 70 41 Z", "#f59a3b")
    c.line("M72 37 L86 37", dark("#f59a3b", 0.25), 1.5)
    c.circle(61, 24, 4, "#3b2a22", stroke=None)
    c.circle(62.3, 22.7, 1.4, "#ffffff", stroke=None)
    c.path("M34 62 C40 56 56 56 64 64 C56 74 42 74 34 62 Z", dark(m, 0.12))
    c.circle(48, 36, 4, "#f59a8a", stroke=None, opacity=0.6)
    c.shine("M42 18 C46 12 52 10 58 10", 0.55)


@template("toy_train")
def toy_train(c, cols, opt, ctx):
    eng = col(cols, "main", "#e8574a")
    cab = col(cols, "cab", "#4a9be0")
    wagon = col(cols, "wagon", "#5cb85c")
    wheel = col(cols, "wheel", "#f5b642")
    c.line("M58 54 L76 54", "#6b6b73", 4)
    c.rect(8, 32, 52, 30, wagon, r=4)
    c.circle(22, 26, 9, "#f7cf4a")
    c.rect(32, 16, 18, 17, "#e8574a", r=2)
    c.rect(8, 32, 52, 8, light(wagon, 0.2), r=3)
    c.rect(74, 16, 32, 48, cab, r=3)
    c.rect(81, 22, 18, 14, "#bfe6f7", r=2, sw=2)
    c.rect(68, 8, 44, 10, dark(cab, 0.15), r=3)
    c.path("M104 34 L144 34 Q154 34 154 44 L154 56 Q154 64 146 64 L104 64 Z", eng)
    c.path("M126 34 L126 20 L122 12 L142 12 L138 20 L138 34 Z", dark(eng, 0.25))
    c.rect(116, 40, 4, 20, light(eng, 0.3), stroke=None)
    c.rect(134, 40, 4, 20, light(eng, 0.3), stroke=None)
    c.circle(154, 49, 4, "#ffe58a", sw=2)
    for x, r in ((22, 10), (46, 10), (88, 12), (116, 11), (142, 11)):
        c.circle(x, 72, r, wheel)
        c.circle(x, 72, r * 0.4, dark(wheel, 0.3), stroke=None)
    c.line("M88 72 L142 72", dark(wheel, 0.4), 3)


@template("drum")
def drum(c, cols, opt, ctx):
    m = col(cols, "main", "#e8574a")
    rim = col(cols, "rim", "#f5f0e6")
    c.path("M12 36 L98 36 L98 86 Q55 100 12 86 Z", m)
    zig = "M16 42 " + " ".join("L%s %s" % (fmt(16 + i * 10.5), 84 if i % 2 else 44) for i in range(1, 9))
    c.line(zig, "#ffffff", 2.5)
    c.path("M12 80 Q55 94 98 80 L98 88 Q55 102 12 88 Z", rim)
    c.ellipse(55, 36, 43, 10, rim)
    c.ellipse(55, 36, 37, 7, "#fff8e8", stroke=None)
    c.tube("M18 6 L60 34", "#c98a4b", 4)
    c.tube("M92 6 L50 34", "#c98a4b", 4)
    c.circle(18, 6, 5, "#f5f0e6")
    c.circle(92, 6, 5, "#f5f0e6")
    c.shine("M20 50 L20 76", 0.45)


@template("stacking_rings")
def stacking_rings(c, cols, opt, ctx):
    ring_cols = ["#e8574a", "#f59a3b", "#f7cf4a", "#5cb85c", "#4a9be0", "#9a6cd0"]
    c.rect(42, 12, 6, 104, "#c98a4b")
    c.rect(10, 112, 70, 14, col(cols, "base", "#c98a4b"), r=6)
    y = 112
    for i, colour in enumerate(ring_cols):
        w = 68 - i * 8
        h = 16
        y -= h
        c.rect(45 - w / 2, y, w, h + 1, colour, r=8)
        c.shine("M%s %s L%s %s" % (fmt(45 - w / 2 + 7), fmt(y + 5), fmt(45 - w / 2 + 16), fmt(y + 5)), 0.55, 2.5)
    c.circle(45, y - 8, 9, "#e8574a")
    c.circle(42, y - 11, 2.5, "#ffffff", stroke=None, opacity=0.6)


@template("crayons")
def crayons(c, cols, opt, ctx):
    box = col(cols, "main", "#f7cf4a")
    colours = ["#e8574a", "#f59a3b", "#5cb85c", "#4a9be0", "#9a6cd0", "#f28bb0"]
    tops = [14, 8, 18, 6, 12, 20]
    for i, (colour, top) in enumerate(zip(colours, tops)):
        x = 15 + i * 12
        c.path("M%d %d L%d %d L%d %d Z" % (x, top + 12, x + 5, top, x + 10, top + 12), light(colour, 0.1), sw=2)
        c.rect(x, top + 12, 10, 50, colour, sw=2)
        c.rect(x, top + 20, 10, 5, dark(colour, 0.3), stroke=None)
    c.path("M8 44 L36 44 Q50 54 64 44 L92 44 L92 102 Q92 106 88 106 L12 106 Q8 106 8 102 Z", box)
    c.rect(14, 74, 72, 24, "#4a9be0", r=4)
    c.fit_text(50, 86, "CRAYONS", 64, 14, "#ffffff")
    c.line("M14 62 Q24 54 34 62 T54 62 T74 62 T90 60", "#e8574a", 3)


# ---------------------------------------------------------------------------------------------------
# Bottles and cartons
# ---------------------------------------------------------------------------------------------------

def bottle_d(W, H, cap_h, neck_hw, neck_end, shoulder_end, body_hw, bottom_r=8, waist=0.0, top=3):
    cx = W / 2
    y0, y1, y2, yb = top + cap_h, neck_end, shoulder_end, H - 3
    mid = (y2 + yb) / 2
    L = ["M%s %s" % (fmt(cx - neck_hw), fmt(y0)),
         "L%s %s" % (fmt(cx - neck_hw), fmt(y1)),
         "C%s %s %s %s %s %s" % (fmt(cx - neck_hw), fmt(y1 + (y2 - y1) * 0.5), fmt(cx - body_hw),
                                 fmt(y1 + (y2 - y1) * 0.45), fmt(cx - body_hw), fmt(y2))]
    if waist:
        L.append("Q%s %s %s %s" % (fmt(cx - body_hw + waist), fmt(mid), fmt(cx - body_hw), fmt(yb - bottom_r)))
    else:
        L.append("L%s %s" % (fmt(cx - body_hw), fmt(yb - bottom_r)))
    L.append("Q%s %s %s %s" % (fmt(cx - body_hw), fmt(yb), fmt(cx - body_hw + bottom_r), fmt(yb)))
    L.append("L%s %s" % (fmt(cx + body_hw - bottom_r), fmt(yb)))
    L.append("Q%s %s %s %s" % (fmt(cx + body_hw), fmt(yb), fmt(cx + body_hw), fmt(yb - bottom_r)))
    if waist:
        L.append("Q%s %s %s %s" % (fmt(cx + body_hw - waist), fmt(mid), fmt(cx + body_hw), fmt(y2)))
    else:
        L.append("L%s %s" % (fmt(cx + body_hw), fmt(y2)))
    L.append("C%s %s %s %s %s %s" % (fmt(cx + body_hw), fmt(y1 + (y2 - y1) * 0.45), fmt(cx + neck_hw),
                                     fmt(y1 + (y2 - y1) * 0.5), fmt(cx + neck_hw), fmt(y1)))
    L.append("L%s %s Z" % (fmt(cx + neck_hw), fmt(y0)))
    return " ".join(L)


def bottle(c, cols, opt, *, cap_h, neck_hw, neck_end, shoulder_end, body_hw, glass, liquid, level, cap,
           label, label_y, label_h, icon, word, bottom_r=8, waist=0.0, ribs=False, cap_kind="screw"):
    W, H = c.w, c.h
    d = bottle_d(W, H, cap_h, neck_hw, neck_end, shoulder_end, body_hw, bottom_r, waist)
    cx = W / 2
    c.path(d, glass)
    clip = c.clip_path('<path d="%s"/>' % d)
    c.begin(clip=clip)
    if liquid:
        c.rect(0, level, W, H, liquid, stroke=None)
        c.line("M0 %s L%s %s" % (fmt(level), fmt(W), fmt(level)), light(liquid, 0.4), 2)
    if ribs:
        for i in range(3):
            y = H - 14 - i * 8
            c.line("M0 %s L%s %s" % (fmt(y), fmt(W), fmt(y)), dark(liquid or glass, 0.12), 2)
    c.rect(0, label_y, W, label_h, label, stroke=None)
    c.line("M0 %s L%s %s M0 %s L%s %s" % (fmt(label_y), fmt(W), fmt(label_y), fmt(label_y + label_h), fmt(W),
                                          fmt(label_y + label_h)), ink(label), 2)
    c.end()
    c.path(d, None, stroke=ink(glass))
    r = min(body_hw * 0.62, label_h * 0.32)
    if word:
        icon_cy = label_y + label_h * 0.38
        icons.draw(c, icon, cx, icon_cy, r)
        c.fit_text(cx, label_y + label_h * 0.82, word, body_hw * 1.8, label_h * 0.2, "#ffffff",
                   outline=(ink(label), 2.5))
    else:
        icons.draw(c, icon, cx, label_y + label_h / 2, r * 1.2)
    if cap_kind == "screw":
        c.rect(cx - neck_hw - 2.5, 3, 2 * neck_hw + 5, cap_h + 1, cap, r=2.5)
        for i in range(1, 4):
            x = cx - neck_hw - 2.5 + i * (2 * neck_hw + 5) / 4
            c.line("M%s 6 L%s %s" % (fmt(x), fmt(x), fmt(cap_h + 1)), dark(cap, 0.2), 1.5)
    elif cap_kind == "sport":
        c.rect(cx - neck_hw - 3, cap_h * 0.45 + 3, 2 * neck_hw + 6, cap_h * 0.6, cap, r=2.5)
        c.rect(cx - neck_hw * 0.55, 3, neck_hw * 1.1, cap_h * 0.55, light(cap, 0.2), r=2)
    elif cap_kind == "flip":
        c.path("M%s %s L%s %s Q%s 3 %s 3 L%s 3 Q%s 3 %s %s Z" % (
            fmt(cx - neck_hw - 4), fmt(cap_h + 4), fmt(cx - neck_hw - 4), fmt(9), fmt(cx - neck_hw - 4),
            fmt(cx - neck_hw + 2), fmt(cx + neck_hw - 2), fmt(cx + neck_hw + 4), fmt(cx + neck_hw + 4),
            fmt(cap_h + 4)), cap)
        c.line("M%s %s L%s %s" % (fmt(cx - neck_hw - 3), fmt(cap_h * 0.55 + 3), fmt(cx + neck_hw + 3),
                                  fmt(cap_h * 0.55 + 3)), dark(cap, 0.25), 1.5)
    c.shine("M%s %s L%s %s" % (fmt(cx - body_hw + 6), fmt(shoulder_end + 4), fmt(cx - body_hw + 6),
                               fmt(label_y - 4)), 0.55)


BOTTLES = {
    # name: geometry and colours; colours may be overridden from the table
    "water": dict(cap_h=12, neck_hw=7, neck_end=28, shoulder_end=52, body_hw=21, glass="#dff3ff", liquid="#a9dcf7",
                  level=58, cap="#3f7fd6", label="#3f7fd6", label_y=80, label_h=40, icon="drop", word="WATER",
                  ribs=True, bottom_r=9),
    "apple_juice": dict(cap_h=12, neck_hw=8, neck_end=30, shoulder_end=50, body_hw=26, glass="#fbe7b0",
                        liquid="#f4c04a", level=40, cap="#5cb85c", label="#5cb85c", label_y=66, label_h=46,
                        icon="apple", word="JUICE"),
    "tomato_juice": dict(cap_h=12, neck_hw=8, neck_end=30, shoulder_end=50, body_hw=26, glass="#f6c2bd",
                         liquid="#d8392f", level=40, cap="#4f9a3a", label="#fff3d6", label_y=66, label_h=46,
                         icon="tomato", word="JUICE"),
    "lemonade": dict(cap_h=10, neck_hw=6, neck_end=40, shoulder_end=64, body_hw=21, glass="#e9f7cf",
                     liquid="#f1f3a0", level=52, cap="#f7cf4a", label="#f7cf4a", label_y=92, label_h=38,
                     icon="lemon", word="LEMON"),
    "oil": dict(cap_h=12, neck_hw=6, neck_end=44, shoulder_end=70, body_hw=21, glass="#fdefb8", liquid="#f5c542",
                level=50, cap="#e8574a", label="#fff3d6", label_y=98, label_h=44, icon="sunflower", word="OIL"),
    "ketchup": dict(cap_h=22, neck_hw=10, neck_end=30, shoulder_end=44, body_hw=22, glass="#e8392f",
                    liquid=None, level=0, cap="#f5f0e6", label="#fff3d6", label_y=64, label_h=40, icon="tomato",
                    word="KETCHUP", bottom_r=12, cap_kind="flip"),
    "shampoo": dict(cap_h=18, neck_hw=12, neck_end=26, shoulder_end=36, body_hw=27, glass="#f7a8d0", liquid=None,
                    level=0, cap="#9a6cd0", label="#ffffff", label_y=54, label_h=46, icon="bubbles",
                    word="SHAMPOO", bottom_r=16, cap_kind="flip", waist=5),
    "dish_soap": dict(cap_h=22, neck_hw=8, neck_end=32, shoulder_end=46, body_hw=21, glass="#7cd36a", liquid=None,
                      level=0, cap="#4a9be0", label="#ffffff", label_y=70, label_h=40, icon="plate", word="SOAP",
                      cap_kind="sport", waist=5),
    "yogurt": dict(cap_h=14, neck_hw=11, neck_end=24, shoulder_end=40, body_hw=21, glass="#fbf7f0", liquid=None,
                   level=0, cap="#f28bb0", label="#f28bb0", label_y=60, label_h=46, icon="strawberry",
                   word="YOGURT", bottom_r=10),
}


@template("bottle")
def bottle_tpl(c, cols, opt, ctx):
    spec = dict(BOTTLES[opt["kind"]])
    for k in ("glass", "liquid", "cap", "label"):
        if k in cols:
            spec[k] = cols[k]
    if "word" in opt:
        spec["word"] = opt["word"] if opt["word"] != "none" else None
    bottle(c, cols, opt, **spec)


def box3d(c, x, y, w, h, d, face, side=None, top=None, r=3):
    """A box seen slightly from the right and above: front face at (x, y, w, h), depth d."""
    side = side or dark(face, 0.22)
    top = top or light(face, 0.2)
    c.path("M%s %s L%s %s L%s %s L%s %s Z" % (fmt(x), fmt(y), fmt(x + d), fmt(y - d * 0.7), fmt(x + w + d),
                                             fmt(y - d * 0.7), fmt(x + w), fmt(y)), top)
    c.path("M%s %s L%s %s L%s %s L%s %s Z" % (fmt(x + w), fmt(y), fmt(x + w + d), fmt(y - d * 0.7),
                                             fmt(x + w + d), fmt(y + h - d * 0.7), fmt(x + w), fmt(y + h)), side)
    c.rect(x, y, w, h, face, r=r)


@template("carton")
def carton(c, cols, opt, ctx):
    """A gable-top milk carton: front face, side face, roof and fin."""
    main = col(cols, "main", "#4a8fe0")
    white = col(cols, "paper", "#fbfaf6")
    W, H = c.w, c.h
    x0, x1, x2 = 4, W - 16, W - 4
    ytop = 44
    c.path("M%d %d L%d %d L%d %d L%d %d Z" % (x1, ytop, x2, ytop - 8, x2, H - 10, x1, H - 3), dark(white, 0.12))
    c.path("M%d %d L%d %d L%d %d Z" % (x1, ytop, x1 + 6, 24, x2, ytop - 8), dark(white, 0.2))
    c.path("M%d %d L%d %d L%d %d L%d %d Z" % (x0, ytop, x1, ytop, x1 + 6, 24, x0 + 6, 24), light(main, 0.25))
    c.path("M%d 14 L%d 14 L%d 24 L%d 24 Z" % (x0 + 6, x1 + 6, x1 + 6, x0 + 6), white)
    c.rect(x0, ytop, x1 - x0, H - 3 - ytop, white, r=2)
    fw = x1 - x0
    c.rect(x0, ytop, fw, 22, main, stroke=None)
    c.path("M%d %d L%d %d L%d %d Q%s %d %d %d Z" % (x0, H - 28, x1, H - 36, x1, H - 3, fmt((x0 + x1) / 2), H - 3,
                                                    x0, H - 3), main, stroke=None)
    c.rect(x0, ytop, fw, H - 3 - ytop, None, r=2, stroke=ink(white))
    c.fit_text((x0 + x1) / 2, ytop + 11, opt.get("word", "MILK"), fw - 4, 15, "#ffffff")
    icons.draw(c, opt.get("icon", "cow"), (x0 + x1) / 2, ytop + 22 + (H - 36 - ytop - 22) / 2, fw * 0.36)


@template("juice_box")
def juice_box(c, cols, opt, ctx):
    main = col(cols, "main", "#f7941d")
    W, H = c.w, c.h
    box3d(c, 4, 22, W - 20, H - 26, 12, main)
    c.rect(W - 22, 4, 10, 14, "#ffffff", r=2)
    c.rect(W - 24, 2, 14, 6, light(main, 0.4), r=2)
    fw = W - 20
    c.rect(8, 32, fw - 8, H - 48, "#fff3d6", r=6)
    icons.draw(c, opt.get("icon", "orange_slice"), 4 + fw / 2, 56, fw * 0.34)
    c.fit_text(4 + fw / 2, 84, opt.get("word", "JUICE"), fw - 10, 14, dark(main, 0.2))
    icons.draw(c, "orange", 4 + fw / 2, 106, fw * 0.24)


# ---------------------------------------------------------------------------------------------------
# Grocery
# ---------------------------------------------------------------------------------------------------

@template("bread")
def bread(c, cols, opt, ctx):
    crust = col(cols, "main", "#d9964a")
    c.path("M8 68 C4 38 30 12 70 12 C110 12 136 38 132 68 C130 82 118 86 102 86 L38 86 C22 86 10 82 8 68 Z", crust)
    c.path("M14 64 C12 40 34 18 70 18 C106 18 128 40 126 64 C110 56 30 56 14 64 Z", light(crust, 0.15),
           stroke=None)
    for x in (44, 70, 96):
        c.line("M%d 28 C%d 36 %d 44 %d 52" % (x + 6, x + 2, x - 4, x - 8), ink(crust), 6)
        c.line("M%d 28 C%d 36 %d 44 %d 52" % (x + 6, x + 2, x - 4, x - 8), "#f8dca8", 3.5)
    c.shine("M26 40 C32 30 42 24 54 22", 0.45)


@template("cookies")
def cookies(c, cols, opt, ctx):
    dough = col(cols, "main", "#d9964a")
    chip = "#6b3b1c"
    import random
    rnd = random.Random(7)
    for cx, cy, r in ((62, 34, 29), (34, 58, 29), (88, 58, 29)):
        c.circle(cx, cy, r, dough)
        c.circle(cx, cy, r - 5, light(dough, 0.12), stroke=None)
        for _ in range(6):
            a = rnd.uniform(0, math.tau)
            d = rnd.uniform(0, r - 9)
            c.path(pts_d([(cx + d * math.cos(a) - 3, cy + d * math.sin(a) + 2), (cx + d * math.cos(a), cy + d * math.sin(a) - 3),
                          (cx + d * math.cos(a) + 3.5, cy + d * math.sin(a) + 2)]), chip, stroke=None)


@template("cereal")
def cereal(c, cols, opt, ctx):
    main = col(cols, "main", "#e8574a")
    W, H = c.w, c.h
    box3d(c, 5, 14, W - 22, H - 18, 14, main)
    fw = W - 22
    c.poly(star_points(5 + fw / 2, 44, 30, 22, 12), "#f7cf4a", sw=2)
    c.rect(9, 18, fw - 8, 22, "#ffffff", r=5)
    c.fit_text(5 + fw / 2, 29, opt.get("word", "CEREAL"), fw - 14, 16, main)
    icons.draw(c, "bowl", 5 + fw / 2, 90, fw * 0.36)
    icons.draw(c, "wheat", 5 + fw * 0.82, 62, 12)


@template("pasta")
def pasta(c, cols, opt, ctx):
    main = col(cols, "main", "#3f7fd6")
    crimp = "M12 16 " + " ".join("L%d %d" % (12 + i * 6.6, 8 if i % 2 else 16) for i in range(1, 11)) + " L78 16"
    d = crimp + " L78 22 C86 60 86 100 78 124 L12 124 C4 100 4 60 12 22 Z"
    c.path(d, main)
    c.rect(12, 16, 66, 7, dark(main, 0.2), stroke=None)
    c.path("M22 34 L68 34 Q72 34 72 38 L72 80 Q72 84 68 84 L22 84 Q18 84 18 80 L18 38 Q18 34 22 34 Z", "#fff6da")
    clip = c.clip_path('<rect x="18" y="34" width="54" height="50" rx="4"/>')
    c.begin(clip=clip)
    import random
    rnd = random.Random(3)
    for i in range(14):
        x = 14 + (i % 5) * 13 + rnd.uniform(-3, 3)
        y = 38 + (i // 5) * 16 + rnd.uniform(-3, 3)
        a = rnd.uniform(-50, 50)
        c.begin("rotate(%d %s %s)" % (a, fmt(x), fmt(y)))
        c.rect(x - 4, y - 9, 8, 18, "#f2c14e", r=1, sw=1.8)
        c.line("M%s %s L%s %s" % (fmt(x - 2), fmt(y - 6), fmt(x - 2), fmt(y + 6)), "#e0a43a", 1.2)
        c.end()
    c.end()
    c.path(d, None, stroke=ink(main))
    c.rect(16, 92, 58, 22, "#ffffff", r=4)
    c.fit_text(45, 103, "PASTA", 52, 15, "#e8574a")
    c.shine("M10 40 C8 60 8 90 12 110", 0.35)


@template("eggs")
def eggs(c, cols, opt, ctx):
    card = col(cols, "main", "#d8c8a8")
    shell = col(cols, "shell", "#f7e6cf")
    c.path("M12 32 L118 32 L124 18 L6 18 Z", dark(card, 0.15))
    for i in range(5):
        x = 18 + i * 23.5
        c.ellipse(x, 34, 12, 15, shell)
        c.ellipse(x - 4, 29, 3, 5, "#ffffff", stroke=None, opacity=0.6)
    d = "M4 40 L126 40 L120 62 " + " ".join(
        "Q%s %s %s %s" % (fmt(120 - i * 23.2 - 11.6), 70 if i % 2 == 0 else 70, fmt(120 - (i + 1) * 23.2), 62)
        for i in range(5)) + " L4 40 Z"
    c.path(d, card)
    for i in range(1, 5):
        x = 120 - i * 23.2
        c.line("M%s 44 L%s 60" % (fmt(x), fmt(x)), dark(card, 0.2), 1.5)
    c.rect(38, 44, 54, 12, "#ffffff", r=3, sw=1.5)
    c.fit_text(65, 50, "EGGS", 48, 10, "#b87a45")


@template("tea")
def tea(c, cols, opt, ctx):
    main = col(cols, "main", "#3f9b5a")
    W, H = c.w, c.h
    c.line("M40 14 C46 4 66 4 78 26 C82 34 86 38 88 40", "#f5f0e6", 1.6)
    box3d(c, 6, 24, 66, 62, 14, main)
    c.rect(84, 40, 12, 16, "#f7cf4a", r=1.5, sw=1.6)
    c.rect(10, 28, 58, 18, "#ffffff", r=4)
    c.fit_text(39, 37, opt.get("word", "TEA"), 40, 15, main)
    icons.draw(c, "cup", 36, 66, 15)
    icons.leaf(c, 54, 74, -40, 12, "#8fd06a")


@template("chocolate")
def chocolate(c, cols, opt, ctx):
    wrap = col(cols, "main", "#8a4fc8")
    choc = "#7a4424"
    c.rect(6, 10, 60, 42, choc, r=3)
    for i in range(3):
        for j in range(2):
            c.rect(10 + i * 18.5, 14 + j * 18.5, 15, 15, light(choc, 0.12), r=2, sw=1.5)
    c.path("M58 6 L64 10 L60 14 L66 18 L60 22 L66 26 L60 30 L66 34 L60 38 L66 42 L60 46 L64 50 L58 56 L70 56 L70 6 Z",
           "#d9dde3", sw=2)
    c.rect(66, 6, 60, 50, wrap, r=3)
    c.rect(66, 20, 60, 22, light(wrap, 0.2), stroke=None)
    c.fit_text(96, 31, "CHOCO", 52, 16, "#ffffff", outline=(ink(wrap), 3))
    c.rect(66, 6, 60, 50, None, r=3, stroke=ink(wrap))


# ---------------------------------------------------------------------------------------------------
# Shoes
# ---------------------------------------------------------------------------------------------------

def pair(c, draw_one, colour, back_shift, back_shade=0.18):
    dx, dy = back_shift
    c.begin("translate(%s %s)" % (fmt(dx), fmt(dy)))
    draw_one(dark(colour, back_shade), True)
    c.end()
    draw_one(colour, False)


@template("slippers")
def slippers(c, cols, opt, ctx):
    m = col(cols, "main", "#f28bb0")

    def one(colour, back):
        c.path("M4 56 C4 50 10 48 18 48 L106 48 C116 48 122 52 122 56 C122 61 116 64 106 64 L16 64 C8 64 4 61 4 56 Z",
               dark(colour, 0.2))
        c.path("M10 50 L60 50 L60 45 L14 45 Q10 45 10 50 Z", "#fff3e6", sw=2)
        c.path("M54 50 C54 30 72 18 96 20 C114 22 124 36 120 52 Z", colour)
        c.tube("M56 48 C56 32 72 22 92 21", "#ffffff", 7)
        c.circle(104, 22, 9, "#ffffff")
        if not back:
            c.shine("M78 42 C84 34 94 30 104 32", 0.5)
    pair(c, one, m, (6, -14))


def boot_d():
    return ("M16 8 L60 8 L60 84 C60 92 66 96 78 98 C98 102 104 110 104 120 L104 124 L16 124 L14 14 Q14 8 16 8 Z")


@template("rain_boots")
def rain_boots(c, cols, opt, ctx):
    m = col(cols, "main", "#f7cf4a")

    def one(colour, back):
        c.path(boot_d(), colour)
        c.rect(12, 116, 94, 10, "#6b6b73", r=4)
        c.rect(14, 8, 48, 12, light(colour, 0.25), r=3)
        c.shine("M26 28 L26 96", 0.5)
        if not back:
            icons.draw(c, "star", 40, 64, 10, colour="#ffffff")
    pair(c, one, m, (14, 12))


@template("sneakers")
def sneakers(c, cols, opt, ctx):
    m = col(cols, "main", "#4a9be0")
    d = "M12 58 L12 24 C12 16 20 14 28 16 L46 22 C58 34 80 36 98 40 C122 45 134 50 134 60 Z"
    c.path("M6 58 L136 58 Q138 70 126 72 L14 72 Q4 72 6 58 Z", "#ffffff")
    c.path(d, m)
    c.path("M100 41 C122 45 134 50 134 60 L104 60 C104 52 102 46 100 41 Z", "#ffffff", sw=2)
    c.path("M12 24 C12 16 20 14 28 16 L34 18 L30 58 L12 58 Z", dark(m, 0.15), sw=2)
    c.path("M40 48 C60 36 80 42 96 52", None, stroke="#ffffff", sw=6)
    for i in range(4):
        x = 50 + i * 11
        c.line("M%d %d L%d %d" % (x, 26 + i * 3, x + 8, 32 + i * 3), "#ffffff", 2.5)
    c.line("M10 66 L130 66", "#c9ced6", 2)


@template("sandals")
def sandals(c, cols, opt, ctx):
    m = col(cols, "main", "#4a9be0")
    sole = col(cols, "sole", "#c98a4b")

    def one(colour, back):
        c.path("M70 46 C72 22 104 20 114 46 L104 46 C100 32 82 32 80 46 Z", colour)
        c.path("M12 46 C10 26 16 14 26 12 L34 12 C30 22 30 34 34 46 Z", colour)
        c.path("M26 18 L64 30 L62 38 L28 28 Z", colour)
        c.rect(40, 19, 10, 11, "#f7cf4a", r=2, sw=2)
        c.path("M4 50 C4 45 10 43 18 43 L108 43 C118 43 124 46 124 50 C124 54 118 57 108 57 L16 57 C8 57 4 54 4 50 Z",
               sole)
        c.line("M8 50 L120 50", light(sole, 0.3), 2)
    pair(c, one, m, (6, -8))


SOCK = "M10 4 L40 4 L40 70 C40 78 46 82 56 84 L72 88 C82 90 84 100 82 106 C80 114 72 116 62 114 L26 104 C16 100 10 92 10 82 Z"


@template("socks")
def socks(c, cols, opt, ctx):
    a = col(cols, "a", "#e8574a")
    b = col(cols, "b", "#4a9be0")
    for (dx, dy, colour) in ((14, -2, b), (0, 4, a)):
        c.begin("translate(%d %d)" % (dx, dy))
        clip = c.clip_path('<path d="%s"/>' % SOCK)
        c.path(SOCK, "#ffffff")
        c.begin(clip=clip)
        for y in range(16, 120, 16):
            c.rect(0, y, 100, 8, colour, stroke=None)
        c.rect(0, 0, 100, 10, dark(colour, 0.1), stroke=None)
        c.ellipse(70, 106, 16, 12, colour, stroke=None)
        c.end()
        c.path(SOCK, None, stroke=ink(colour))
        c.end()


@template("winter_boots")
def winter_boots(c, cols, opt, ctx):
    m = col(cols, "main", "#a0643a")

    def one(colour, back):
        c.path("M18 24 L60 24 L60 94 C60 100 66 104 78 106 C98 110 104 118 104 128 L104 132 L18 132 Z", colour)
        c.rect(14, 124, 94, 11, "#5a4a42", r=4)
        fur = "M12 30 " + " ".join("Q%s %s %s %s" % (fmt(12 + i * 13 + 6.5), 40, fmt(12 + (i + 1) * 13), 32)
                                   for i in range(4)) + " L64 6 " + " ".join(
            "Q%s %s %s %s" % (fmt(64 - i * 13 - 6.5), -2, fmt(64 - (i + 1) * 13), 6) for i in range(4)) + " Z"
        c.path(fur, "#fbf7f0")
        for y in (54, 68, 82):
            c.line("M22 %d L56 %d" % (y, y - 4), light(colour, 0.35), 3)
        if not back:
            c.shine("M26 48 L26 110", 0.35)
    pair(c, one, m, (14, 10))


FLIPFLOP = "M6 16 C6 6 26 3 56 4 C86 5 108 6 108 15 C108 24 86 27 56 27 C26 27 6 26 6 16 Z"


@template("flip_flops")
def flip_flops(c, cols, opt, ctx):
    a = col(cols, "a", "#4a9be0")
    b = col(cols, "b", "#f28bb0")
    strap = col(cols, "strap", "#f7cf4a")
    for (dx, dy, colour) in ((8, 2, b), (2, 28, a)):
        c.begin("translate(%d %d)" % (dx, dy))
        c.path(FLIPFLOP, colour)
        c.path("M14 16 C14 12 24 9 40 9 L40 23 C24 23 14 20 14 16 Z", light(colour, 0.3), stroke=None)
        c.tube("M94 15 L60 6", strap, 4, sw=1.5)
        c.tube("M94 15 L60 25", strap, 4, sw=1.5)
        c.circle(94, 15, 3.5, strap, sw=1.5)
        c.end()
