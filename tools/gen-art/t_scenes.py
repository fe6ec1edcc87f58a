"""Scene backgrounds (1920 x 1080, road stretches 2000 x 1080) and the home props.

Backgrounds of scenes whose camera travels (the aisle, the deli, the fruit hall, the road) repeat seamlessly
left to right: every pattern's period divides the width and no single object crosses an edge.

A background with a bleed is laid out on its 1920 x 1080 stage like any other; its sky, walls, floors, road and
ground run on into the bleed (c.left to c.right, c.top to c.bottom), so that the picture still fills a screen
wider or taller than 16:9, and the things placed on the stage stay where they were.
"""

import math
import random

from registry import template
from svgkit import fmt, dark, light, ink, star_points, pts_d, smooth_d, blob_pts, mix
import icons
from t_ui import trolley_icon, bubbly


def col(cols, key, default):
    return cols.get(key, default)


# ---------------------------------------------------------------------------------------------------
# Outdoor pieces
# ---------------------------------------------------------------------------------------------------

def sky(c, top="#8fd0f0", bottom="#e6f6ff", y1=None):
    y1 = y1 if y1 is not None else c.bottom
    g = c.linear([(0, top), (1, bottom)])
    c.rect(c.left, c.top, c.right - c.left, y1 - c.top, g, stroke=None)


def periods(c, period):
    """The pattern positions i * period that cover the picture from its left edge to its right edge."""
    return range(math.floor(c.left / period), math.ceil(c.right / period))


def cloud(c, x, y, s, colour="#ffffff"):
    for dx, dy, r in ((-60, 10, 40), (-20, -18, 52), (30, -8, 46), (70, 12, 34), (10, 20, 40)):
        c.circle(x + dx * s, y + dy * s, r * s, colour, stroke=None)
    c.rect(x - 90 * s, y + 10 * s, 180 * s, 36 * s, colour, r=18 * s, stroke=None)


def hills(c, y, colour, amp, period, phase=0.0, bottom=None):
    x0, x1 = c.left, c.right
    bottom = c.bottom if bottom is None else bottom
    pts = []
    n = 48
    for i in range(n + 1):
        x = x0 + (x1 - x0) * i / n
        pts.append((x, y - amp * (0.5 + 0.5 * math.sin(math.tau * (x / period) + phase))))
    d = "M%s %s " % (fmt(x0), fmt(bottom)) + " ".join("L%s %s" % (fmt(x), fmt(yy)) for x, yy in pts) + \
        " L%s %s Z" % (fmt(x1), fmt(bottom))
    c.path(d, colour, stroke=None)


def tree(c, x, ground, h, leaf="#5cb85c", kind="round"):
    c.rect(x - h * 0.05, ground - h * 0.45, h * 0.1, h * 0.45, "#a0643a")
    if kind == "round":
        for dx, dy, r in ((0, -0.62, 0.3), (-0.2, -0.5, 0.22), (0.2, -0.5, 0.22)):
            c.circle(x + dx * h, ground + dy * h, r * h, leaf)
        c.circle(x - 0.08 * h, ground - 0.72 * h, 0.08 * h, light(leaf, 0.25), stroke=None)
    else:
        for k in range(3):
            w = h * (0.42 - k * 0.1)
            y0 = ground - h * (0.3 + k * 0.22)
            c.path("M%s %s L%s %s L%s %s Z" % (fmt(x - w), fmt(y0), fmt(x + w), fmt(y0), fmt(x), fmt(y0 - h * 0.36)),
                   leaf)


def house(c, x, ground, w, h, wall, roof, seed=1):
    rnd = random.Random(seed)
    c.rect(x, ground - h, w, h, wall)
    c.path("M%s %s L%s %s L%s %s Z" % (fmt(x - 20), fmt(ground - h), fmt(x + w / 2), fmt(ground - h - h * 0.55),
                                      fmt(x + w + 20), fmt(ground - h)), roof)
    c.rect(x + w * 0.62, ground - h - h * 0.45, w * 0.1, h * 0.3, dark(wall, 0.2))
    c.rect(x + w * 0.4, ground - h * 0.5, w * 0.2, h * 0.5, "#a0643a")
    c.circle(x + w * 0.56, ground - h * 0.25, 3, "#f7c32e", stroke=None)
    for wx in (x + w * 0.12, x + w * 0.68):
        c.rect(wx, ground - h * 0.75, w * 0.2, h * 0.25, "#bfe6f7", sw=3)
        c.line("M%s %s L%s %s" % (fmt(wx + w * 0.1), fmt(ground - h * 0.75), fmt(wx + w * 0.1), fmt(ground - h * 0.5)),
               ink("#bfe6f7"), 2)
    if rnd.random() < 0.6:
        for k in range(5):
            icons.draw(c, "flower", x + 10 + k * (w - 20) / 4, ground - 6, 9, sw=2,
                       colour=("#f27aa6", "#f7c32e", "#9a7fe0")[k % 3])


def supermarket(c, x, ground, w, h, word="SUPERMARKET"):
    c.rect(x, ground - h, w, h, "#f5f0e6")
    c.rect(x - 10, ground - h - 20, w + 20, 34, "#e8574a", r=6)
    n = 12
    for i in range(n):
        c.path("M%s %s L%s %s L%s %s Q%s %s %s %s Z" % (
            fmt(x + i * w / n), fmt(ground - h * 0.62), fmt(x + (i + 1) * w / n), fmt(ground - h * 0.62),
            fmt(x + (i + 1) * w / n), fmt(ground - h * 0.52), fmt(x + (i + 0.5) * w / n), fmt(ground - h * 0.46),
            fmt(x + i * w / n), fmt(ground - h * 0.52)), "#e8574a" if i % 2 == 0 else "#ffffff", sw=3)
    c.rect(x + w * 0.08, ground - h * 0.42, w * 0.26, h * 0.3, "#bfe6f7")
    c.rect(x + w * 0.66, ground - h * 0.42, w * 0.26, h * 0.3, "#bfe6f7")
    c.rect(x + w * 0.4, ground - h * 0.44, w * 0.2, h * 0.44, "#9fd6ee")
    c.line("M%s %s L%s %s" % (fmt(x + w / 2), fmt(ground - h * 0.44), fmt(x + w / 2), fmt(ground)), ink("#9fd6ee"), 3)
    c.rect(x + w * 0.15, ground - h * 0.9, w * 0.7, h * 0.22, "#4a9be0", r=14)
    trolley_icon(c, x + w * 0.24, ground - h * 0.79, h * 0.08, "#ffffff", "#2a5a90")
    c.fit_text(x + w * 0.55, ground - h * 0.79, word, w * 0.5, h * 0.13, "#ffffff", outline=("#2a5a90", 5))


def road(c, y0, y1, period=200):
    x0, W = c.left, c.right - c.left
    c.rect(x0, y0 - 40, W, 40, "#d9d2c6", stroke=None)
    c.rect(x0, y0 - 6, W, 6, "#b8ae9e", stroke=None)
    c.rect(x0, y0, W, y1 - y0, "#6b7080", stroke=None)
    mid = (y0 + y1) / 2
    for i in periods(c, period):
        c.rect(i * period + period * 0.2, mid - 5, period * 0.5, 10, "#f5f0e6", r=5, stroke=None)
    c.rect(x0, y1, W, 10, "#b8ae9e", stroke=None)


def flower_row(c, y, period, seed, size=12):
    rnd = random.Random(seed)
    for i in periods(c, period):
        x = i * period + period / 2 + rnd.uniform(-period * 0.2, period * 0.2)
        c.line("M%s %s L%s %s" % (fmt(x), fmt(y), fmt(x), fmt(y - size * 2)), "#4f9a3a", 3)
        icons.draw(c, "flower", x, y - size * 2, size, sw=2,
                   colour=("#f27aa6", "#f7c32e", "#9a7fe0", "#ff8c5a")[i % 4])


@template("menu_background")
def menu_background(c, cols, opt, ctx):
    W, H = c.w, c.h
    sky(c, "#7cc8f0", "#e9f7ff")
    c.circle(W - 230, 170, 180, "#fff6c8", stroke=None, opacity=0.6)
    c.circle(W - 230, 170, 110, "#ffe066", stroke="#f5b642", sw=5)
    for x, y, s in ((300, 160, 1.3), (900, 110, 1.0), (1300, 260, 0.8), (560, 330, 0.7)):
        cloud(c, x, y, s)
    hills(c, 700, "#a8dc8a", 70, 960)
    supermarket(c, W / 2 - 260, 760, 520, 330, "SHOP")
    hills(c, 800, "#8cd070", 60, 640, 1.3)
    for x in (180, 420, 1500, 1740):
        tree(c, x, 820, 240, "#5cb85c")
    c.path("M%s %s L%s 1080 C%s 960 %s 860 %s 790 L%s 790 C%s 860 %s 960 %s 1080 L%s %s Z" % (
        fmt(W / 2 - 330), fmt(c.bottom), fmt(W / 2 - 300), fmt(W / 2 - 200), fmt(W / 2 - 60), fmt(W / 2 - 40),
        fmt(W / 2 + 40), fmt(W / 2 + 60), fmt(W / 2 + 200), fmt(W / 2 + 300), fmt(W / 2 + 330), fmt(c.bottom)),
        "#f2dfb0", stroke=None)
    hills(c, 960, "#74c25a", 40, 480, 0.4)
    flower_row(c, 1060, 120, 5, 14)


@template("splash")
def splash(c, cols, opt, ctx):
    W, H = c.w, c.h
    g = c.radial([(0, "#fff8e0", 1), (1, "#ffd39a", 1)], r=0.75)
    c.rect(0, 0, W, H, g, stroke=None)
    for i in range(24):
        a0 = math.tau * i / 24
        a1 = a0 + math.tau / 48
        c.path(pts_d([(W / 2, H * 0.45), (W / 2 + 1400 * math.cos(a0), H * 0.45 + 1400 * math.sin(a0)),
                      (W / 2 + 1400 * math.cos(a1), H * 0.45 + 1400 * math.sin(a1))]), "#ffffff", stroke=None,
               opacity=0.25)
    logo = ctx.draw_named("ui", "Logo")
    s = 1.4
    c.embed(logo, W / 2 - logo.w * s / 2, H * 0.45 - logo.h * s / 2, s)
    for i, good in enumerate(("Apple", "Milk", "Bread", "TeddyBear", "Banana", "Cheese")):
        folder = "deli" if good == "Cheese" else "goods"
        name = "Cheddar" if good == "Cheese" else good
        g2 = ctx.draw_named(folder, name)
        sc = 160 / max(g2.w, g2.h)
        x = 260 + i * 280
        c.embed(g2, x - g2.w * sc / 2, 860 - g2.h * sc / 2 + (20 if i % 2 else -10), sc, rotate=(-8 if i % 2 else 8))


@template("road")
def road_tpl(c, cols, opt, ctx):
    W, H = c.w, c.h
    kind = opt.get("kind", "houses")
    sky(c, "#86c9ef", "#e6f6ff", 800)
    rnd = random.Random(7 if kind == "houses" else 9)
    for x, y, s in ((260, 140, 1.1), (860, 90, 0.9), (1460, 170, 1.2), (1800, 100, 0.7)):
        cloud(c, x, y, s)
    hills(c, 640, "#b6e09a", 80, W / 2)
    hills(c, 720, "#9ad47e", 50, W / 3, 1.0, 800)
    ground = 760
    c.rect(c.left, ground - 4, c.right - c.left, 44, "#8cd070", stroke=None)
    if kind == "houses":
        specs = [(140, 210, 170, "#fbe3c8", "#e8574a"), (520, 240, 190, "#d8ecf7", "#4a9be0"),
                 (1000, 200, 160, "#fbf0c4", "#9a6cd0"), (1420, 230, 180, "#f7dcea", "#5cb85c")]
        for i, (x, w, h, wall, roof) in enumerate(specs):
            house(c, x, ground, w, h, wall, roof, seed=i)
        for x in (430, 880, 1310, 1780):
            tree(c, x, ground, 230, "#5cb85c" if x % 3 else "#4caf50", "round" if x % 2 == 0 else "pine")
    else:
        supermarket(c, 620, ground, 760, 420, "SUPERMARKET")
        for x in (140, 420, 1520, 1800):
            tree(c, x, ground, 220, "#5cb85c")
        c.rect(1440, ground - 150, 14, 150, "#8c9099")
        c.rect(1400, ground - 230, 94, 90, "#4a9be0", r=10)
        c.text(1447, ground - 168, "P", 60, "#ffffff")
    road(c, 800, 960)
    c.rect(c.left, 970, c.right - c.left, c.bottom - 970, "#7cc25a", stroke=None)
    for i in periods(c, 100):
        x = i * 100 + 50
        c.path("M%s 1080 L%s 1040 L%s 1080 Z" % (fmt(x - 14), fmt(x), fmt(x + 14)), "#5cb85c", stroke=None)
    flower_row(c, 1070, 250, 3 if kind == "houses" else 4, 12)


# ---------------------------------------------------------------------------------------------------
# Home
# ---------------------------------------------------------------------------------------------------

FLOOR_Y = 712


def wallpaper(c, colour, stripe, y1, period=80):
    x0, W = c.left, c.right - c.left
    c.rect(x0, c.top, W, y1 - c.top, colour, stroke=None)
    for i in periods(c, period):
        c.rect(i * period + period * 0.35, c.top, period * 0.3, y1 - c.top, stripe, stroke=None, opacity=0.55)
    for i in periods(c, period):
        for j in range(math.floor((c.top - 60) / 120) + 1, int(y1 / 120)):
            c.circle(i * period + period * 0.5, 60 + j * 120, 5, light(colour, 0.5), stroke=None)


def wood_floor(c, y0, colour="#d9a066", plank=60):
    x0, x1, H = c.left, c.right, c.bottom
    c.rect(x0, y0, x1 - x0, H - y0, colour, stroke=None)
    y = y0
    k = 0
    while y < H:
        c.line("M%s %s L%s %s" % (fmt(x0), fmt(y), fmt(x1), fmt(y)), dark(colour, 0.2), 2)
        off = (k % 2) * 120
        start = off
        while start - 240 >= x0:
            start -= 240
        for x in range(start, int(x1), 240):
            c.line("M%s %s L%s %s" % (fmt(x), fmt(y), fmt(x), fmt(y + plank)), dark(colour, 0.2), 2)
        y += plank
        k += 1


def skirting(c, y):
    x0, W = c.left, c.right - c.left
    c.rect(x0, y - 22, W, 24, "#fbf7f0", stroke=None)
    c.line("M%s %s L%s %s" % (fmt(x0), fmt(y - 22), fmt(c.right), fmt(y - 22)), "#d8ccb0", 3)
    c.rect(x0, y, W, 6, "#b88a5a", stroke=None)


def window(c, x, y, w, h, evening=False):
    g = c.linear([(0, "#ff9a6a" if evening else "#8fd0f0"), (1, "#ffd39a" if evening else "#e6f6ff")])
    c.rect(x, y, w, h, g)
    if evening:
        c.circle(x + w * 0.7, y + h * 0.62, 46, "#ffcf5a", stroke=None)
    else:
        cloud(c, x + w * 0.35, y + h * 0.3, 0.55)
        c.circle(x + w * 0.78, y + h * 0.2, 34, "#ffe066", stroke=None)
    hills_pts = [(x, y + h * 0.78), (x + w * 0.3, y + h * 0.68), (x + w * 0.65, y + h * 0.76), (x + w, y + h * 0.66),
                 (x + w, y + h), (x, y + h)]
    c.path(pts_d(hills_pts), "#8cd070" if not evening else "#6a9a5a", stroke=None)
    c.rect(x, y, w, h, None, stroke="#fbf7f0", sw=18)
    c.line("M%s %s L%s %s M%s %s L%s %s" % (fmt(x + w / 2), fmt(y), fmt(x + w / 2), fmt(y + h), fmt(x), fmt(y + h / 2),
                                            fmt(x + w), fmt(y + h / 2)), "#fbf7f0", 12)
    c.rect(x - 30, y + h, w + 60, 26, "#fbf7f0", r=4, stroke="#d8ccb0", sw=3)
    curtain = "#e8745a"
    for side in (-1, 1):
        ex = x if side < 0 else x + w
        d = ("M0 -40 L110 -40 C130 %s 90 %s 124 %s L0 %s Z" % (fmt(h * 0.3), fmt(h * 0.62), fmt(h + 40), fmt(h + 40)))
        c.begin("translate(%s %s) scale(%d 1) translate(-100 0)" % (fmt(ex), fmt(y), -side))
        c.path(d, curtain)
        c.line("M40 -30 C60 %s 40 %s 56 %s" % (fmt(h * 0.3), fmt(h * 0.6), fmt(h + 30)), dark(curtain, 0.15), 3)
        c.line("M80 -30 C96 %s 74 %s 94 %s" % (fmt(h * 0.3), fmt(h * 0.6), fmt(h + 30)), dark(curtain, 0.15), 3)
        c.end()
    c.rect(x - 130, y - 56, w + 260, 16, "#a0643a", r=8)


def bookshelf(c, x, y, w, h):
    wood = "#b87a45"
    c.rect(x, y, w, h, wood)
    rnd = random.Random(4)
    shelves = 4
    sh = (h - 30) / shelves
    for k in range(shelves):
        sy = y + 15 + k * sh
        c.rect(x + 14, sy, w - 28, sh - 14, dark(wood, 0.3), stroke=None)
        bx = x + 20
        while bx < x + w - 50:
            bw = rnd.uniform(18, 34)
            bh = rnd.uniform(sh * 0.55, sh * 0.85)
            colour = rnd.choice(["#e8574a", "#4a9be0", "#f7c32e", "#5cb85c", "#9a6cd0", "#f27aa6", "#f59a3b"])
            if rnd.random() < 0.12 and k > 0:
                icons.draw(c, "flower", bx + 20, sy + sh - 44, 16, sw=2)
                c.rect(bx + 8, sy + sh - 38, 24, 24, "#d9794a", r=3, sw=2)
                bx += 44
                continue
            c.rect(bx, sy + sh - 14 - bh, bw, bh, colour, r=2, sw=2.5)
            c.rect(bx + 3, sy + sh - 14 - bh + 10, bw - 6, 5, light(colour, 0.4), stroke=None)
            bx += bw + 2
        c.rect(x + 8, sy + sh - 14, w - 16, 14, light(wood, 0.15), stroke=None)
    c.rect(x - 10, y - 14, w + 20, 20, light(wood, 0.1), r=4)


def floor_lamp(c, x, top, floor, lit=False):
    c.rect(x - 60, floor - 16, 120, 16, "#6b6b73", r=8)
    c.rect(x - 5, top + 80, 10, floor - top - 90, "#8c9099")
    if lit:
        c.circle(x, top + 100, 180, c.radial([(0, "#fff3b0", 0.7), (1, "#fff3b0", 0)]), stroke=None)
    c.path("M%s %s L%s %s L%s %s L%s %s Z" % (fmt(x - 50), fmt(top), fmt(x + 50), fmt(top), fmt(x + 90),
                                             fmt(top + 100), fmt(x - 90), fmt(top + 100)), "#f7c32e" if not lit else "#ffe47a")
    c.line("M%s %s L%s %s" % (fmt(x - 70), fmt(top + 80), fmt(x + 70), fmt(top + 80)), "#e0a820", 4)


def picture(c, x, y, w, h):
    c.rect(x, y, w, h, "#c98a4b")
    c.rect(x + 16, y + 16, w - 32, h - 32, "#e6f6ff", stroke=None)
    c.path(pts_d([(x + 16, y + h - 16), (x + w * 0.35, y + h * 0.45), (x + w * 0.55, y + h * 0.65),
                  (x + w * 0.75, y + h * 0.4), (x + w - 16, y + h - 16)]), "#8cd070", stroke=None)
    c.circle(x + w * 0.72, y + h * 0.3, 18, "#ffe066", stroke=None)


def rug(c, cx, cy, rx, ry):
    for k, colour in enumerate(("#e8574a", "#f7c32e", "#4a9be0", "#f5f0e6")):
        c.ellipse(cx, cy, rx * (1 - k * 0.18), ry * (1 - k * 0.18), colour, stroke=None if k else "auto")


@template("home_room")
def home_room(c, cols, opt, ctx):
    W, H = c.w, c.h
    evening = opt.get("evening") == "yes"
    wallpaper(c, "#fbe7b8" if not evening else "#f5dcb0", "#f5d898" if not evening else "#edcf98", FLOOR_Y)
    window(c, 170, 150, 380, 340, evening)
    picture(c, 760, 170, 260, 190)
    c.circle(1120, 270, 60, "#4a9be0")
    c.circle(1120, 270, 50, "#ffffff")
    c.line("M1120 270 L1120 236 M1120 270 L1146 282", "#3b2a22", 5)
    bookshelf(c, 1480, 190, 330, FLOOR_Y - 190)
    floor_lamp(c, 1345, 210, FLOOR_Y + 8, evening)
    skirting(c, FLOOR_Y)
    wood_floor(c, FLOOR_Y + 6)
    rug(c, 1080, 950, 520, 95)
    # a low side table under the window for the parrot's take-off
    c.rect(230, 600, 260, 22, "#b87a45", r=6)
    for x in (250, 450):
        c.rect(x, 620, 16, FLOOR_Y + 10 - 620, dark("#b87a45", 0.15))
    icons.draw(c, "flower", 360, 560, 20, sw=3)
    c.rect(340, 566, 40, 36, "#d9794a", r=5)


@template("home_hall")
def home_hall(c, cols, opt, ctx):
    W, H = c.w, c.h
    wallpaper(c, "#f5dcb0", "#edcf98", FLOOR_Y)
    # front door with a round window
    c.rect(760, 200, 400, FLOOR_Y - 200, "#fbf7f0", r=6)
    c.rect(790, 226, 340, FLOOR_Y - 226, "#4a9be0", r=4)
    c.circle(960, 330, 60, "#ffd39a", stroke="#fbf7f0", sw=10)
    for yy in (450, 580):
        c.rect(820, yy, 280, 100, light("#4a9be0", 0.12), r=8, stroke=dark("#4a9be0", 0.2), sw=3)
    c.circle(1090, 470, 12, "#f7c32e")
    # coat rack with coats and a hat
    c.rect(250, 260, 340, 24, "#a0643a", r=6)
    for k, colour in enumerate(("#e8574a", "#5cb85c", "#f7c32e")):
        x = 300 + k * 110
        c.circle(x, 292, 8, "#8c9099")
        c.path("M%s 296 L%s 296 L%s 330 L%s 560 L%s 560 L%s 330 Z" % (
            fmt(x - 14), fmt(x + 14), fmt(x + 42), fmt(x + 46), fmt(x - 46), fmt(x - 42)), colour)
        c.line("M%s 330 L%s 500 M%s 330 L%s 500" % (fmt(x - 38), fmt(x - 40), fmt(x + 38), fmt(x + 40)),
               dark(colour, 0.2), 3)
        c.path("M%s 296 L%s 296 L%s 340 Z" % (fmt(x - 14), fmt(x + 14), fmt(x)), light(colour, 0.35), sw=2)
        for by in (380, 430, 480):
            c.circle(x, by, 4, "#ffffff", stroke=None)
    c.rect(1340, 190, 180, 240, "#c98a4b", r=90)
    c.rect(1360, 210, 140, 200, "#d8f0fa", r=70, stroke=None)
    c.line("M1390 260 L1420 230 M1390 300 L1450 240", "#ffffff", 6, 0.8)
    skirting(c, FLOOR_Y)
    wood_floor(c, FLOOR_Y + 6)
    c.rect(840, FLOOR_Y + 40, 240, 60, "#8cd070", r=12)
    c.rect(1300, 610, 260, 100, "#b87a45", r=6)
    for k, colour in enumerate(("#4a9be0", "#e8574a", "#f7c32e")):
        c.path("M%s 640 L%s 640 L%s 690 L%s 690 Z" % (fmt(1320 + k * 80), fmt(1370 + k * 80), fmt(1384 + k * 80),
                                                     fmt(1316 + k * 80)), colour, sw=2.5)


@template("chair")
def chair(c, cols, opt, ctx):
    W, H = c.w, c.h
    wood = col(cols, "main", "#c98a4b")
    seat = col(cols, "seat", "#e8574a")
    c.rect(14, 10, 16, H - 14, dark(wood, 0.1))
    c.rect(W - 34, H * 0.5, 14, H * 0.5 - 4, dark(wood, 0.1))
    c.rect(34, H * 0.55, 14, H * 0.45 - 4, wood)
    c.rect(W - 24, H * 0.55, 14, H * 0.45 - 4, wood)
    for y in (H * 0.12, H * 0.26, H * 0.4):
        c.rect(14, y, 38, 12, wood, r=4)
    c.path("M10 %s L%s %s L%s %s L10 %s Z" % (fmt(H * 0.5), fmt(W - 6), fmt(H * 0.5), fmt(W - 6), fmt(H * 0.58),
                                             fmt(H * 0.6)), wood)
    c.rect(16, H * 0.44, W - 28, 18, seat, r=9)
    c.rect(34, H * 0.8, W - 56, 10, dark(wood, 0.1), r=4)


@template("rag_doll")
def rag_doll(c, cols, opt, ctx):
    W, H = c.w, c.h
    dress = col(cols, "main", "#9a6cd0")
    skin = "#fbe3cf"
    hair = col(cols, "hair", "#e8745a")
    cx = W / 2
    for dx in (-12, 12):
        c.tube("M%s %s L%s %s" % (fmt(cx + dx * 0.6), fmt(H * 0.7), fmt(cx + dx), fmt(H - 10)), skin, 8)
        c.ellipse(cx + dx, H - 7, 7, 4.5, "#4a9be0")
    c.tube("M%s %s L%s %s" % (fmt(cx - 10), fmt(H * 0.42), fmt(cx - 24), fmt(H * 0.62)), skin, 7)
    c.tube("M%s %s L%s %s" % (fmt(cx + 10), fmt(H * 0.42), fmt(cx + 24), fmt(H * 0.62)), skin, 7)
    c.path("M%s %s L%s %s L%s %s L%s %s Z" % (fmt(cx - 9), fmt(H * 0.38), fmt(cx + 9), fmt(H * 0.38), fmt(cx + 20),
                                             fmt(H * 0.74), fmt(cx - 20), fmt(H * 0.74)), dress)
    for dy in (0.5, 0.6):
        c.circle(cx, H * dy, 2.2, "#ffffff", stroke=None)
    for dx in (-16, 16):
        c.circle(cx + dx, H * 0.2, 8, hair)
    c.circle(cx, H * 0.22, 15, skin)
    c.path("M%s %s Q%s %s %s %s Q%s %s %s %s Z" % (fmt(cx - 15), fmt(H * 0.2), fmt(cx), fmt(H * 0.0), fmt(cx + 15),
                                                  fmt(H * 0.2), fmt(cx), fmt(H * 0.12), fmt(cx - 15), fmt(H * 0.2)), hair)
    for dx in (-5, 5):
        c.line("M%s %s l-2 -2 M%s %s l2 -2" % (fmt(cx + dx), fmt(H * 0.235), fmt(cx + dx), fmt(H * 0.235)),
               "#3b2a22", 1.5)
        c.circle(cx + dx, H * 0.23, 1.8, "#3b2a22", stroke=None)
    c.line("M%s %s Q%s %s %s %s" % (fmt(cx - 4), fmt(H * 0.28), fmt(cx), fmt(H * 0.31), fmt(cx + 4), fmt(H * 0.28)),
           "#c0504d", 1.5)


@template("car_bags")
def car_bags(c, cols, opt, ctx):
    W, H = c.w, c.h
    full = ctx.draw_named("scenes/MainDepartmentScene", "BagFull")
    s = (H - 6) / full.h
    c.embed(full, W * 0.02, H - 3 - full.h * s, s, rotate=-6)
    c.embed(full, W * 0.52, H - 3 - full.h * s, s, rotate=5)
    bag = ctx.draw_named("scenes/MainDepartmentScene", "BagInTrolley")
    s2 = (H * 0.9) / bag.h
    c.embed(bag, W / 2 - bag.w * s2 / 2, H - 2 - bag.h * s2, s2)


# ---------------------------------------------------------------------------------------------------
# Shop interiors (all repeat seamlessly across their width)
# ---------------------------------------------------------------------------------------------------

def tiles_floor(c, y0, a, b, tile=120, rows=6):
    W, H = c.w, c.h
    c.rect(0, y0, W, H - y0, a, stroke=None)
    rh = (H - y0) / rows
    for j in range(rows):
        for i in range(int(W / tile)):
            if (i + j) % 2:
                c.rect(i * tile, y0 + j * rh, tile, rh, b, stroke=None)
    c.rect(0, y0, W, 10, dark(a, 0.25), stroke=None)


def ceiling_lights(c, y, period, colour="#fffbe8"):
    for i in range(int(c.w / period)):
        x = i * period + period / 2
        c.rect(x - period * 0.3, y, period * 0.6, 26, colour, r=8, stroke="#d6dde6", sw=3)


@template("aisle_background")
def aisle_background(c, cols, opt, ctx):
    W, H = c.w, c.h
    floor = float(opt.get("floor", "715"))
    c.rect(0, 0, W, floor, "#eef4f8", stroke=None)
    c.rect(0, 0, W, 60, "#dfe8f0", stroke=None)
    ceiling_lights(c, 16, 320)
    c.rect(0, 100, W, 40, "#f7c32e", stroke=None)
    c.rect(0, 140, W, 14, "#e8574a", stroke=None)
    for i in range(int(W / 160)):
        x = i * 160 + 80
        c.poly(star_points(x, 120, 12, 5), "#ffffff", stroke=None, opacity=0.8)
    for i in range(int(W / 480)):
        x = i * 480 + 240
        c.rect(x - 30, 154, 60, floor - 194, "#e3ebf2", stroke=None)
    c.rect(0, floor - 40, W, 40, "#d6dde6", stroke=None)
    tiles_floor(c, floor, "#f5f6f8", "#e3e8ef", 120, 6)


@template("deli_background")
def deli_background(c, cols, opt, ctx):
    W, H = c.w, c.h
    floor = float(opt.get("floor", "760"))
    c.rect(0, 0, W, floor, "#fbf8f2", stroke=None)
    for j in range(int(floor / 40)):
        off = 40 if j % 2 else 0
        for i in range(-1, int(W / 80) + 1):
            c.rect(i * 80 + off, j * 40, 80, 40, None, stroke="#e6dfd2", sw=2)
    c.rect(0, 0, W, 70, "#c0504d", stroke=None)
    for i in range(int(W / 96)):
        c.path("M%s 70 L%s 70 L%s 100 Z" % (fmt(i * 96), fmt(i * 96 + 96), fmt(i * 96 + 48)),
               "#c0504d" if i % 2 else "#ffffff", stroke=None)
    for i in range(int(W / 480)):
        x = i * 480 + 240
        c.line("M%s 100 L%s 170" % (fmt(x), fmt(x)), "#6b6b73", 3)
        c.path("M%s 170 L%s 170 L%s 220 L%s 220 Z" % (fmt(x - 30), fmt(x + 30), fmt(x + 60), fmt(x - 60)), "#f7c32e")
        c.ellipse(x, 222, 60, 10, "#fff6c8", stroke=None, opacity=0.8)
    tiles_floor(c, floor, "#d9a07a", "#c98a64", 96, 5)


@template("kitchen_background")
def kitchen_background(c, cols, opt, ctx):
    W, H = c.w, c.h
    floor = float(opt.get("floor", "760"))
    c.rect(0, 0, W, floor, "#dff0f5", stroke=None)
    for j in range(int(floor / 60)):
        for i in range(int(W / 60)):
            c.rect(i * 60, j * 60, 60, 60, None, stroke="#c8e0e8", sw=2)
    c.rect(0, 230, W, 20, "#b87a45", stroke=None)
    rnd = random.Random(12)
    for i in range(int(W / 240)):
        x0 = i * 240 + 30
        for k in range(3):
            x = x0 + k * 62
            kind = (i + k) % 3
            if kind == 0:
                c.rect(x, 170, 44, 60, "#bfe6f7", r=8, sw=3)
                c.rect(x - 2, 160, 48, 14, "#e8574a", r=4, sw=3)
                c.rect(x + 6, 196, 32, 26, "#f7c32e", stroke=None, opacity=0.7)
            elif kind == 1:
                c.rect(x, 150, 46, 80, "#f5f0e6", r=4, sw=3)
                c.rect(x, 170, 46, 24, "#4a9be0", stroke=None)
            else:
                c.ellipse(x + 22, 206, 26, 24, "#d9794a")
                c.rect(x + 6, 176, 32, 10, dark("#d9794a", 0.2), r=4)
    c.circle(W / 2, 420, 74, "#ffffff", stroke="#4a9be0", sw=10)
    for k in range(12):
        a = math.tau * k / 12
        c.line("M%s %s L%s %s" % (fmt(W / 2 + 58 * math.cos(a)), fmt(420 + 58 * math.sin(a)),
                                  fmt(W / 2 + 66 * math.cos(a)), fmt(420 + 66 * math.sin(a))), "#3b4250", 4)
    c.line("M%s 420 L%s 380 M%s 420 L%s 432" % (fmt(W / 2), fmt(W / 2), fmt(W / 2), fmt(W / 2 + 40)), "#3b4250", 6)
    tiles_floor(c, floor, "#c9d0da", "#b8c0cc", 120, 5)


@template("market_background")
def market_background(c, cols, opt, ctx):
    W, H = c.w, c.h
    floor = float(opt.get("floor", "760"))
    c.rect(0, 0, W, floor, "#fdf3dc", stroke=None)
    c.rect(0, floor - 260, W, 260, "#8fc86a", stroke=None)
    for i in range(int(W / 40)):
        c.line("M%s %s L%s %s" % (fmt(i * 40), fmt(floor - 260), fmt(i * 40), fmt(floor)), dark("#8fc86a", 0.15), 3)
    c.rect(0, floor - 272, W, 16, "#b87a45", stroke=None)
    colours = ["#e8574a", "#f7c32e", "#5cb85c", "#4a9be0", "#f27aa6", "#f59a3b"]
    period = 320
    for i in range(int(W / period)):
        x0 = i * period
        c.line("M%s 40 Q%s 110 %s 40" % (fmt(x0), fmt(x0 + period / 2), fmt(x0 + period)), "#8a6a4a", 3)
        for k in range(6):
            t = (k + 0.5) / 6
            x = x0 + period * t
            y = 40 + 140 * t * (1 - t)
            c.path("M%s %s L%s %s L%s %s Z" % (fmt(x - 18), fmt(y), fmt(x + 18), fmt(y), fmt(x), fmt(y + 40)),
                   colours[(i * 6 + k) % 6], sw=2.5)
    for i in range(int(W / 640)):
        x = i * 640 + 320
        c.rect(x - 130, 190, 260, 170, "#3f6b4a", r=10, stroke="#b87a45", sw=12)
        icons.draw(c, "apple", x - 60, 260, 30, sw=3)
        icons.draw(c, "carrot", x + 10, 262, 30, sw=3)
        icons.draw(c, "lemon", x + 72, 262, 26, sw=3)
        c.line("M%s 320 L%s 320" % (fmt(x - 90), fmt(x + 90)), "#ffffff", 4, 0.6)
    tiles_floor(c, floor, "#e0a878", "#d49868", 96, 5)
