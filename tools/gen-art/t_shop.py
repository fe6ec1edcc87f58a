"""Shop furniture and machines: aisle shelves, department fronts, market stands, deli showcases, the checkout
(counter, register, belt, bags, receipt, tray, terminal and its keys, card, wallet), scales and label printer,
packages, the trolley and the dust puffs.
"""

import math
import random

from registry import template
from svgkit import fmt, dark, light, ink, star_points, pts_d, smooth_d, blob_pts, mix
import icons
from t_ui import pictogram, trolley_icon


def col(cols, key, default):
    return cols.get(key, default)


WOOD = "#e0b07a"
METAL = "#9aa6b8"


def sign(c, x, y, w, h, colour, word, icon=None, icon2=None):
    c.rect(x, y, w, h, colour, r=h * 0.3)
    c.rect(x + 6, y + 6, w - 12, h - 12, None, r=h * 0.22, stroke="#ffffff", sw=2.5, opacity=0.7)
    tx = x + w / 2
    if icon:
        icons.draw(c, icon, x + h * 0.7, y + h / 2, h * 0.32, sw=2.5)
    if icon2:
        icons.draw(c, icon2, x + w - h * 0.7, y + h / 2, h * 0.32, sw=2.5)
    pad = h * 1.3 if icon else h * 0.3
    c.fit_text(tx, y + h / 2, word, w - 2 * pad, h * 0.5, "#ffffff", outline=(dark(colour, 0.35), 5))


# ---------------------------------------------------------------------------------------------------
# Aisle shelves (7.2 x 5.0). Neighbours overlap by 1.65 units, so the uprights stand 2.775 units either side
# of the centre: there two neighbours' uprights coincide, and the overhanging boards match board for board.
# ---------------------------------------------------------------------------------------------------

BOARD_TOP = (245, 460)  # px from the top: the surfaces goods stand on


@template("aisle_shelf")
def aisle_shelf(c, cols, opt, ctx):
    W, H = c.w, c.h
    back = col(cols, "back", "#d2e8f7")
    colour = col(cols, "main", "#4a9be0")
    ul, ur = W / 2 - 277.5, W / 2 + 277.5
    c.rect(ul, 70, ur - ul, H - 92, back, stroke=None)
    for j in range(8):
        for i in range(14):
            c.circle(ul + 24 + i * 38, 92 + j * 50, 2.4, dark(back, 0.12), stroke=None)
    c.rect(ul, 70, ur - ul, 24, light(colour, 0.55), stroke=None)
    for y in BOARD_TOP:
        c.rect(ul, y - 12, ur - ul, 12, dark(back, 0.18), stroke=None, opacity=0.6)
    for x in (ul, ur):
        c.rect(x - 9, 60, 18, H - 60, METAL, r=3)
        for y in range(80, int(H) - 20, 24):
            c.rect(x - 3, y, 6, 10, dark(METAL, 0.3), r=2, stroke=None)
    for y in BOARD_TOP:
        c.rect(-4, y, W + 8, 20, WOOD, stroke=ink(WOOD))
        c.rect(-4, y + 20, W + 8, 5, dark(WOOD, 0.25), stroke=None)
        for k in (-3, -1, 1, 3):
            x = W / 2 + k * 69.4
            c.rect(x - 22, y + 3, 44, 14, "#ffffff", r=2, sw=1.5)
            c.rect(x - 22, y + 3, 10, 14, col(cols, "tag", "#f7c32e"), r=2, stroke=None)
    c.rect(-4, H - 22, W + 8, 22, dark(WOOD, 0.35), stroke=None)
    sign(c, W / 2 - 150, 6, 300, 62, colour, opt.get("word", "SHOP"), opt.get("icon"), opt.get("icon2"))
    c.line("M%s 68 L%s 70 M%s 68 L%s 70" % (fmt(W / 2 - 110), fmt(W / 2 - 110), fmt(W / 2 + 110), fmt(W / 2 + 110)),
           METAL, 4)


# ---------------------------------------------------------------------------------------------------
# Department fronts in the aisle (10 x 7, drawn at half size)
# ---------------------------------------------------------------------------------------------------

def awning(c, x, y, w, h, a, b, n=10):
    sw = w / n
    for i in range(n):
        c.path("M%s %s L%s %s L%s %s Q%s %s %s %s Z" % (
            fmt(x + i * sw), fmt(y), fmt(x + (i + 1) * sw), fmt(y), fmt(x + (i + 1) * sw), fmt(y + h),
            fmt(x + (i + 0.5) * sw), fmt(y + h + sw * 0.45), fmt(x + i * sw), fmt(y + h)), a if i % 2 == 0 else b,
            stroke=ink(a), sw=3)
    c.rect(x - 10, y - 14, w + 20, 18, dark(a, 0.2), r=6)


@template("department")
def department(c, cols, opt, ctx):
    W, H = c.w, c.h
    wall = col(cols, "wall", "#fbe8c8")
    a = col(cols, "a", "#e8574a")
    b = col(cols, "b", "#ffffff")
    kind = opt.get("kind", "deli")
    c.rect(40, 150, W - 80, H - 170, wall)
    c.rect(40, H - 60, W - 80, 40, dark(wall, 0.2), stroke=None)
    for x in (40, W - 80):
        c.rect(x, 150, 40, H - 170, dark(wall, 0.12))
    # the open counter inside
    c.rect(130, 360, W - 260, 60, light(a, 0.6), stroke=None)
    if kind == "deli":
        for i in range(7):
            x = 170 + i * 105
            c.line("M%s 300 L%s 330" % (fmt(x), fmt(x)), "#8a6a4a", 3)
            icons.draw(c, "sausage", x, 350, 38, sw=3, colour=["#c8413f", "#9c3434", "#d9806a"][i % 3])
        c.rect(120, 420, W - 240, 180, "#f5f0e6")
        c.path("M120 420 L%s 420 L%s 470 L140 470 Z" % (fmt(W - 120), fmt(W - 140)), "#cfeaf7", opacity=0.8)
        for i, ic in enumerate(("cheese", "sausage", "cheese", "sausage", "cheese")):
            icons.draw(c, ic, 200 + i * 150, 515, 42, sw=3)
        c.rect(120, 560, W - 240, 40, dark("#f5f0e6", 0.12), stroke=None)
        words = opt.get("word", "DELI")
        awning(c, 20, 130, W - 40, 70, a, b)
        sign(c, W / 2 - 260, 16, 520, 100, a, words, "sausage", "cheese")
    else:
        for i in range(4):
            x = 140 + i * 190
            c.rect(x, 440, 170, 150, WOOD)
            c.line("M%s 490 L%s 490 M%s 540 L%s 540" % (fmt(x), fmt(x + 170), fmt(x), fmt(x + 170)), dark(WOOD, 0.25), 3)
            fruit = ("apple", "orange", "tomato", "lemon")[i]
            for k in range(4):
                icons.draw(c, fruit, x + 30 + k * 37, 432 - (k % 2) * 14, 30, sw=3)
        for i in range(6):
            icons.draw(c, ("carrot", "apple", "lemon", "carrot", "orange", "apple")[i], 190 + i * 125, 330, 34, sw=3)
        awning(c, 20, 130, W - 40, 70, a, b)
        sign(c, W / 2 - 260, 16, 520, 100, a, opt.get("word", "FRUIT & VEG"), "apple", "carrot")


# ---------------------------------------------------------------------------------------------------
# Fruit and vegetable stands (6 holders: two tiers of three piles of 1.8 x 1.2)
# ---------------------------------------------------------------------------------------------------

@template("market_stand")
def market_stand(c, cols, opt, ctx):
    W, H = c.w, c.h
    colour = col(cols, "main", "#5cb85c")
    wood = col(cols, "wood", WOOD)
    for x in (30, W - 30):
        c.rect(x - 12, 60, 24, H - 60, dark(wood, 0.2))
    tiers = (230, 390)
    for y in tiers:
        c.path("M10 %s L%s %s L%s %s L10 %s Z" % (fmt(y), fmt(W - 10), fmt(y), fmt(W - 10), fmt(y + 26), fmt(y + 34)),
               wood)
        c.line("M16 %s L%s %s" % (fmt(y + 12), fmt(W - 16), fmt(y + 12)), dark(wood, 0.2), 2)
    c.rect(20, 424, W - 40, H - 430, dark(wood, 0.1))
    for x in range(40, int(W) - 40, 60):
        c.line("M%s 430 L%s %s" % (fmt(x), fmt(x), fmt(H - 10)), dark(wood, 0.28), 3)
    for k in range(3):
        x = W / 2 + (k - 1) * 190
        for y in tiers:
            c.rect(x - 30, y + 8, 60, 18, "#ffffff", r=3, sw=1.5)
            c.rect(x - 30, y + 8, 14, 18, "#f7c32e", r=3, stroke=None)
    awning(c, 20, 14, W - 40, 40, colour, "#ffffff", 12)
    sign(c, W / 2 - 160, 2, 320, 56, colour, opt.get("word", "FRUIT"), opt.get("icon"))


# ---------------------------------------------------------------------------------------------------
# Deli showcases (two tiers of three pieces of 1.2 x 0.8)
# ---------------------------------------------------------------------------------------------------

@template("showcase")
def showcase(c, cols, opt, ctx):
    W, H = c.w, c.h
    colour = col(cols, "main", "#c0504d")
    c.rect(6, 90, W - 12, H - 96, "#eef6fa")
    for y in (180, 270):
        c.rect(16, y, W - 32, 10, "#ffffff", stroke="#b8c8d4", sw=2)
    c.path("M6 90 L%s 90 L%s 60 L26 60 Z" % (fmt(W - 6), fmt(W - 26)), light(colour, 0.6), stroke=ink("#cfd8e0"))
    c.rect(6, 280, W - 12, H - 286, colour)
    c.rect(6, 280, W - 12, 16, dark(colour, 0.2), stroke=None)
    for i in range(6):
        c.rect(30 + i * (W - 60) / 6, 310, (W - 60) / 6 - 20, H - 330, light(colour, 0.12), r=8, stroke=None)
    glass = "M6 90 L%s 90 L%s 280 L6 280 Z" % (fmt(W - 6), fmt(W - 6))
    c.path(glass, "#bfe6f7", stroke=None, opacity=0.22)
    c.line("M40 110 L90 260 M70 110 L120 260", "#ffffff", 8, 0.35)
    sign(c, W / 2 - 170, 2, 340, 56, colour, opt.get("word", "MEAT"), opt.get("icon"))


# ---------------------------------------------------------------------------------------------------
# Counters
# ---------------------------------------------------------------------------------------------------

@template("counter")
def counter(c, cols, opt, ctx):
    W, H = c.w, c.h
    colour = col(cols, "main", "#4a9be0")
    top = col(cols, "top", "#e8ecf2")
    c.rect(4, 30, W - 8, H - 34, colour, r=8)
    c.rect(0, 6, W, 30, top, r=6)
    c.rect(0, 30, W, 8, dark(top, 0.25), stroke=None)
    n = max(2, int(W / 220))
    pw = (W - 40) / n
    for i in range(n):
        c.rect(20 + i * pw + 8, 56, pw - 16, H - 80, light(colour, 0.12), r=10, stroke=dark(colour, 0.12), sw=3)
    if opt.get("stripe"):
        c.rect(4, 44, W - 8, 10, opt["stripe"], stroke=None)
    c.rect(10, H - 16, W - 20, 12, dark(colour, 0.35), r=4, stroke=None)


@template("belt")
def belt(c, cols, opt, ctx):
    W, H = c.w, c.h
    base = col(cols, "main", "#3f4450")
    c.rect(0, 0, W, H, base, stroke=None)
    period = float(opt.get("period", "50"))
    n = int(round(W / period))
    for i in range(n):
        x = i * period
        c.rect(x + 4, 6, period * 0.36, H - 12, light(base, 0.12), r=3, stroke=None)
    c.rect(0, 0, W, 5, light(base, 0.3), stroke=None)
    c.rect(0, H - 5, W, 5, dark(base, 0.3), stroke=None)


@template("register")
def register(c, cols, opt, ctx):
    W, H = c.w, c.h
    colour = col(cols, "main", "#f5f0e6")
    c.rect(40, 12, W - 80, 90, "#3b4250", r=10)
    c.rect(54, 24, W - 108, 30, "#9fd8a0", r=4, sw=2)
    c.rect(54, 62, W - 108, 30, "#9fd8a0", r=4, sw=2)
    c.rect(W / 2 - 12, 100, 24, 30, METAL)
    c.path("M20 130 L%s 130 L%s %s L6 %s Z" % (fmt(W - 20), fmt(W - 6), fmt(H - 50), fmt(H - 50)), colour)
    for j in range(3):
        for i in range(4):
            c.rect(40 + i * 30, 145 + j * 14, 24, 10, dark(colour, 0.15), r=2, stroke=None)
    c.rect(W - 100, 140, 60, 34, "#3b4250", r=4)
    c.rect(W - 94, 146, 48, 22, "#9fd8a0", r=2, stroke=None)
    c.rect(6, H - 52, W - 12, 46, dark(colour, 0.12), r=6)
    c.rect(W / 2 - 40, H - 36, 80, 12, dark(colour, 0.35), r=6, stroke=None)


@template("scanner")
def scanner(c, cols, opt, ctx):
    W, H = c.w, c.h
    c.rect(4, 6, W - 8, H - 10, "#4a5260", r=10)
    c.rect(14, 14, W - 28, H - 26, "#2a3a4a", r=6, stroke=None)
    c.line("M22 %s L%s %s" % (fmt(H / 2 - 2), fmt(W - 22), fmt(H / 2 - 2)), "#ff4a4a", 4)
    c.line("M22 %s L%s %s" % (fmt(H / 2 - 2), fmt(W - 22), fmt(H / 2 - 2)), "#ffb0b0", 1.5)


def bag_body(c, W, H, colour, top_y, open_top=False):
    d = "M14 %s L%s %s L%s %s Q%s %s %s %s L20 %s Q10 %s 10 %s Z" % (
        fmt(top_y), fmt(W - 14), fmt(top_y), fmt(W - 8), fmt(H - 14), fmt(W - 8), fmt(H - 4), fmt(W - 20), fmt(H - 4),
        fmt(H - 4), fmt(H - 4), fmt(H - 14))
    c.path(d, colour)
    c.line("M%s %s L%s %s" % (fmt(W * 0.3), fmt(top_y + 10), fmt(W * 0.27), fmt(H - 10)), dark(colour, 0.12), 2)
    c.line("M%s %s L%s %s" % (fmt(W * 0.72), fmt(top_y + 10), fmt(W * 0.75), fmt(H - 10)), dark(colour, 0.12), 2)
    trolley_icon(c, W / 2, top_y + (H - top_y) * 0.55, min(W, H - top_y) * 0.18, light(colour, 0.5), dark(colour, 0.3), sw=4)


@template("bag")
def bag(c, cols, opt, ctx):
    W, H = c.w, c.h
    colour = col(cols, "main", "#e0b887")
    state = opt.get("state", "open")
    if state == "open":
        c.path("M22 %s L%s %s L%s %s L14 %s Z" % (fmt(H * 0.22), fmt(W - 22), fmt(H * 0.22), fmt(W - 14),
                                                 fmt(H * 0.32), fmt(H * 0.32)), dark(colour, 0.45))
        c.tube("M%s %s C%s %s %s %s %s %s" % (fmt(W * 0.35), fmt(H * 0.3), fmt(W * 0.35), fmt(H * 0.04),
                                              fmt(W * 0.65), fmt(H * 0.04), fmt(W * 0.65), fmt(H * 0.3)),
               dark(colour, 0.1), 6)
        bag_body(c, W, H, colour, H * 0.32)
        c.path("M14 %s L%s %s L%s %s L8 %s Z" % (fmt(H * 0.32), fmt(W - 14), fmt(H * 0.32), fmt(W - 8),
                                                fmt(H * 0.38), fmt(H * 0.38)), light(colour, 0.15))
    else:
        # Goods poke out of a full bag: a loaf, a bottle neck and leaves.
        c.path("M%s %s L%s %s L%s %s L%s %s Z" % (fmt(W * 0.58), fmt(H * 0.05), fmt(W * 0.7), fmt(H * 0.05),
                                                 fmt(W * 0.72), fmt(H * 0.4), fmt(W * 0.56), fmt(H * 0.4)), "#7cd36a")
        c.rect(W * 0.59, H * 0.02, W * 0.1, H * 0.05, "#4a9be0", r=2)
        c.path("M%s %s C%s %s %s %s %s %s Z" % (fmt(W * 0.15), fmt(H * 0.4), fmt(W * 0.1), fmt(H * 0.1),
                                               fmt(W * 0.45), fmt(H * 0.02), fmt(W * 0.5), fmt(H * 0.4)), "#d9964a")
        for a in (-120, -90, -60):
            icons.leaf(c, W * 0.82, H * 0.38, a, H * 0.22, "#5aa84a", sw=2.5)
        top = H * 0.3
        bag_body(c, W, H, colour, top)
        c.rect(10, top - 2, W - 20, 14, light(colour, 0.15), r=4)
        if state == "trolley":
            c.tube("M%s %s C%s %s %s %s %s %s" % (fmt(W * 0.3), fmt(top + 4), fmt(W * 0.3), fmt(top - H * 0.28),
                                                  fmt(W * 0.7), fmt(top - H * 0.28), fmt(W * 0.7), fmt(top + 4)),
                   dark(colour, 0.1), 6)


@template("receipt")
def receipt(c, cols, opt, ctx):
    W, H = c.w, c.h
    zig = " ".join("L%s %s" % (fmt(W - 4 - i * (W - 8) / 10), fmt(H - 4 - (8 if i % 2 == 0 else 0))) for i in range(11))
    d = "M4 0 L%s 0 L%s %s %s Z" % (fmt(W - 4), fmt(W - 4), fmt(H - 12), zig)
    c.path(d, "#ffffff", stroke="#c9ced6", sw=2.5)
    c.fit_text(W / 2, 22, opt.get("word", "THANK YOU"), W - 24, 14, "#8c9099")
    rnd = random.Random(8)
    y = 44
    while y < H - 70:
        c.rect(14, y, rnd.uniform(0.3, 0.55) * (W - 28), 6, "#c9ced6", r=3, stroke=None)
        c.rect(W - 14 - 18, y, 18, 6, "#c9ced6", r=3, stroke=None)
        y += 16
    c.line("M12 %s L%s %s" % (fmt(H - 64), fmt(W - 12), fmt(H - 64)), "#9aa0a8", 2)
    c.rect(14, H - 56, 34, 9, "#8c9099", r=3, stroke=None)
    c.rect(W - 44, H - 56, 30, 9, "#8c9099", r=3, stroke=None)
    for i in range(18):
        x = 16 + i * (W - 32) / 18
        c.rect(x, H - 40, 2 if i % 3 else 3.5, 18, "#6b7280", stroke=None)


@template("tray")
def tray(c, cols, opt, ctx):
    W, H = c.w, c.h
    colour = col(cols, "main", "#7cc2e8")
    c.rect(4, 6, W - 8, H - 10, colour, r=(H - 10) / 2)
    c.rect(18, 14, W - 36, H - 26, dark(colour, 0.15), r=(H - 26) / 2, stroke=None)
    c.line("M30 16 L%s 16" % fmt(W * 0.4), "#ffffff", 4, 0.5)


@template("cashier_hand")
def cashier_hand(c, cols, opt, ctx):
    W, H = c.w, c.h
    skin = col(cols, "skin", "#f6d2b5")
    sleeve = col(cols, "main", "#3fa8a0")
    c.path("M%s 24 L%s 24 L%s %s L%s %s Z" % (fmt(W * 0.62), fmt(W - 2), fmt(W - 2), fmt(H - 12), fmt(W * 0.62),
                                             fmt(H - 12)), sleeve)
    c.rect(W * 0.58, 20, 14, H - 28, light(sleeve, 0.3), r=4)
    c.path("M%s %s C%s %s %s %s %s %s L%s %s C%s %s %s %s %s %s Z" % (
        fmt(W * 0.6), fmt(H * 0.38), fmt(W * 0.4), fmt(H * 0.3), fmt(W * 0.1), fmt(H * 0.42), fmt(W * 0.06),
        fmt(H * 0.55), fmt(W * 0.08), fmt(H * 0.62), fmt(W * 0.25), fmt(H * 0.72), fmt(W * 0.45), fmt(H * 0.8),
        fmt(W * 0.6), fmt(H * 0.78)), skin)
    c.path("M%s %s C%s %s %s %s %s %s" % (fmt(W * 0.4), fmt(H * 0.36), fmt(W * 0.32), fmt(H * 0.18),
                                          fmt(W * 0.22), fmt(H * 0.16), fmt(W * 0.22), fmt(H * 0.3)), skin)
    for k in range(3):
        c.line("M%s %s Q%s %s %s %s" % (fmt(W * (0.16 + k * 0.1)), fmt(H * (0.58 + k * 0.04)),
                                        fmt(W * (0.22 + k * 0.1)), fmt(H * (0.62 + k * 0.04)),
                                        fmt(W * (0.3 + k * 0.1)), fmt(H * (0.62 + k * 0.04))), ink(skin), 1.5, 0.6)


@template("bank_card")
def bank_card(c, cols, opt, ctx):
    W, H = c.w, c.h
    colour = col(cols, "main", "#3f7fd6")
    c.rect(3, 3, W - 6, H - 6, colour, r=9)
    c.path("M3 %s Q%s %s %s 3 L%s 3 L%s %s Z" % (fmt(H * 0.7), fmt(W * 0.5), fmt(H * 0.4), fmt(W * 0.7),
                                                fmt(W - 12), fmt(W - 3), fmt(H * 0.3)), light(colour, 0.2),
           stroke=None)
    c.rect(16, H * 0.32, 22, 17, "#f2c14e", r=3, sw=1.5)
    c.line("M16 %s L38 %s M27 %s L27 %s" % (fmt(H * 0.32 + 8.5), fmt(H * 0.32 + 8.5), fmt(H * 0.32),
                                            fmt(H * 0.32 + 17)), dark("#f2c14e", 0.3), 1.2)
    for g in range(4):
        for k in range(4):
            c.circle(18 + g * 24 + k * 5, H * 0.72, 1.8, "#ffffff", stroke=None, opacity=0.85)
    c.circle(W - 28, H - 18, 8, "#e8574a", stroke=None, opacity=0.9)
    c.circle(W - 18, H - 18, 8, "#f7c32e", stroke=None, opacity=0.9)
    c.rect(3, 3, W - 6, H - 6, None, r=9, stroke=ink(colour))


@template("card_slot")
def card_slot(c, cols, opt, ctx):
    W, H = c.w, c.h
    c.rect(4, 4, W - 8, H - 8, "#fff3a0", r=(H - 8) / 2, stroke="#f5a623", sw=4, opacity=0.9)
    c.rect(20, H / 2 - 5, W - 40, 10, "#2a2f38", r=5, stroke=None)


@template("terminal")
def terminal(c, cols, opt, ctx):
    W, H = c.w, c.h
    colour = col(cols, "main", "#5a6478")
    c.rect(6, 30, W - 12, H - 36, colour, r=26)
    c.rect(W / 2 - 60, 4, 120, 36, dark(colour, 0.25), r=10)
    c.rect(W / 2 - 44, 16, 88, 8, "#1e232c", r=4, stroke=None)
    c.rect(24, 52, W - 48, 80, "#bfe6c8", r=8, sw=3)
    c.rect(24, 52, W - 48, 80, None, r=8, stroke=dark(colour, 0.3), sw=4)
    c.rect(20, 150, W - 40, H - 176, light(colour, 0.1), r=14, stroke=None)
    c.line("M30 60 L70 60", "#ffffff", 3, 0.5)


@template("key")
def key(c, cols, opt, ctx):
    W, H = c.w, c.h
    colour = col(cols, "main", "#f5f6f8")
    pressed = opt.get("state") == "down"
    c.rect(3, 6, W - 6, H - 9, dark(colour, 0.3), r=8)
    c.rect(3, 3 if not pressed else 6, W - 6, H - 9, colour, r=8)
    label = opt.get("label", "")
    size = (H - 9) * (0.62 if len(label) < 2 else 0.45)
    c.text(W / 2, (3 if not pressed else 6) + (H - 9) / 2 + size * 0.36, label, size,
           col(cols, "text", "#3b4250"))


@template("wallet")
def wallet(c, cols, opt, ctx):
    W, H = c.w, c.h
    colour = col(cols, "main", "#a0643a")
    c.rect(6, 20, W - 12, H - 26, dark(colour, 0.15), r=16)
    c.rect(18, 8, W - 36, 40, "#f5f0e6", r=4, stroke="#c9bfa8", sw=2)
    c.rect(26, 14, W - 70, 34, "#9fd38a", r=3, stroke=None, opacity=0.8)
    c.path("M6 50 L%s 50 L%s %s Q%s %s %s %s L22 %s Q6 %s 6 %s Z" % (
        fmt(W - 6), fmt(W - 6), fmt(H - 22), fmt(W - 6), fmt(H - 6), fmt(W - 22), fmt(H - 6), fmt(H - 6), fmt(H - 6),
        fmt(H - 22)), colour)
    c.line("M14 60 L%s 60" % fmt(W - 14), light(colour, 0.3), 2.5, 0.7)
    c.rect(W - 70, H / 2 + 4, 58, 34, dark(colour, 0.2), r=10)
    c.circle(W - 40, H / 2 + 21, 7, "#f2c14e")


@template("pay_board")
def pay_board(c, cols, opt, ctx):
    """The cash view's board: the total on the left, the note given on the right, the sign between."""
    W, H = c.w, c.h
    c.rect(4, 4, W - 8, H - 12, "#fffaf0", r=26, stroke="#4a9be0", sw=6)
    bw = (W - 8) * 0.36
    for x in (24, W - 24 - bw):
        c.rect(x, 24, bw, H - 52, "#2f3a48", r=14, stroke="#1e262f", sw=3)
        c.line("M%s 36 L%s 36" % (fmt(x + 16), fmt(x + bw * 0.4)), "#ffffff", 3, 0.2)
    c.circle(W / 2, H / 2 - 4, H * 0.26, "#f7c32e")


# ---------------------------------------------------------------------------------------------------
# Scales and label printer
# ---------------------------------------------------------------------------------------------------

@template("scales_body")
def scales_body(c, cols, opt, ctx):
    W, H = c.w, c.h
    colour = col(cols, "main", "#e8ecf2")
    c.rect(W / 2 - 30, 10, 60, 40, METAL)
    c.path("M30 50 L%s 50 L%s %s L10 %s Z" % (fmt(W - 30), fmt(W - 10), fmt(H - 10), fmt(H - 10)), colour)
    c.rect(10, H - 26, W - 20, 18, dark(colour, 0.25), r=6)
    c.rect(W / 2 - 80, 70, 160, 64, "#3b4250", r=10)
    c.rect(W / 2 - 70, 80, 140, 44, "#8c96a6", r=6, stroke=None)
    for i in range(4):
        c.rect(34 + i * 22, 150, 16, 12, dark(colour, 0.2), r=3, stroke=None)
    c.fit_text(W - 60, 160, "kg", 40, 20, "#8c96a6")


@template("scales_pan")
def scales_pan(c, cols, opt, ctx):
    W, H = c.w, c.h
    colour = col(cols, "main", "#cfd6e0")
    c.path("M4 8 L%s 8 L%s %s Q%s %s %s %s L26 %s Q16 %s 14 %s Z" % (
        fmt(W - 4), fmt(W - 14), fmt(H - 10), fmt(W - 16), fmt(H - 4), fmt(W - 26), fmt(H - 4), fmt(H - 4), fmt(H - 4),
        fmt(H - 10)), colour)
    c.line("M20 14 L%s 14" % fmt(W * 0.45), "#ffffff", 4, 0.7)


@template("screen")
def screen(c, cols, opt, ctx):
    """White on purpose: the scales tint it grey when off and green when on."""
    W, H = c.w, c.h
    c.rect(3, 3, W - 6, H - 6, "#ffffff", r=8, stroke="#b8bcc4", sw=3)
    c.line("M12 12 L%s 12" % fmt(W * 0.35), "#ffffff", 3, 0.8)


@template("power_button")
def power_button(c, cols, opt, ctx):
    W, H = c.w, c.h
    on = opt.get("state") == "on"
    colour = col(cols, "on", "#5cc85c") if on else col(cols, "off", "#b8bcc4")
    r = min(W, H) / 2 - 3
    if on:
        c.circle(W / 2, H / 2, r, colour)
        c.circle(W / 2, H / 2, r * 0.75, light(colour, 0.3), stroke=None)
    else:
        c.circle(W / 2, H / 2, r, colour)
    c.line("M%s %s A%s %s 0 1 1 %s %s" % (fmt(W / 2 + r * 0.35), fmt(H / 2 - r * 0.3), fmt(r * 0.48), fmt(r * 0.48),
                                          fmt(W / 2 - r * 0.35), fmt(H / 2 - r * 0.3)), "#ffffff", r * 0.16)
    c.line("M%s %s L%s %s" % (fmt(W / 2), fmt(H / 2 - r * 0.58), fmt(W / 2), fmt(H / 2 - r * 0.1)), "#ffffff", r * 0.16)


@template("printer")
def printer(c, cols, opt, ctx):
    W, H = c.w, c.h
    colour = col(cols, "main", "#4a9be0")
    c.circle(W / 2, 36, 30, "#ffffff", stroke="#c9ced6", sw=3)
    c.circle(W / 2, 36, 10, "#c9ced6", stroke=None)
    c.rect(8, 44, W - 16, H - 50, colour, r=16)
    c.rect(24, 60, W - 48, 16, "#1e232c", r=6, stroke=None)
    c.rect(24, 90, 50, 24, "#bfe6c8", r=4, sw=2)
    for i in range(3):
        c.circle(W - 30 - i * 22, 102, 7, light(colour, 0.4), sw=2)
    c.rect(8, H - 22, W - 16, 16, dark(colour, 0.25), r=6, stroke=None)


@template("label")
def label(c, cols, opt, ctx):
    W, H = c.w, c.h
    colour = col(cols, "main", "#f7c32e")
    c.rect(3, 3, W - 6, H - 6, "#ffffff", r=6, stroke="#c9ced6", sw=2)
    c.rect(3, 3, W - 6, 12, colour, r=6, stroke=None)
    c.rect(3, 9, W - 6, 6, colour, stroke=None)
    for i in range(16):
        x = 10 + i * (W * 0.5 - 12) / 16
        c.rect(x, 20, 1.6 if i % 3 else 3, H - 30, "#3b4250", stroke=None)
    c.rect(W * 0.58, 22, W * 0.32, 6, "#9aa0a8", r=3, stroke=None)
    c.rect(W * 0.58, 34, W * 0.24, 6, "#9aa0a8", r=3, stroke=None)


@template("package")
def package(c, cols, opt, ctx):
    W, H = c.w, c.h
    kind = opt.get("kind", "deli")
    labelled = opt.get("labelled") == "yes"
    if kind == "deli":
        paper = col(cols, "main", "#f5efe2")
        c.path("M8 %s L%s %s L%s %s L14 %s Z" % (fmt(H * 0.28), fmt(W - 8), fmt(H * 0.28), fmt(W - 14), fmt(H - 6),
                                                fmt(H - 6)), paper)
        c.path("M8 %s L%s 10 L%s 10 L%s %s Z" % (fmt(H * 0.28), fmt(W * 0.22), fmt(W * 0.78), fmt(W - 8),
                                                fmt(H * 0.28)), light(paper, 0.3))
        c.line("M%s 10 L%s %s L%s 10" % (fmt(W * 0.22), fmt(W * 0.5), fmt(H * 0.4), fmt(W * 0.78)), dark(paper, 0.15), 2)
        c.line("M%s %s L%s %s" % (fmt(W * 0.5), fmt(H * 0.4), fmt(W * 0.5), fmt(H - 8)), "#e8574a", 4)
        c.line("M12 %s L%s %s" % (fmt(H * 0.62), fmt(W - 12), fmt(H * 0.62)), "#e8574a", 4)
        lx, ly = W * 0.62, H * 0.42
    else:
        bagc = col(cols, "main", "#e6f4fb")
        c.path("M%s 30 L%s 8 L%s 12 L%s 6 L%s 12 L%s 8 L%s 30 Z" % (
            fmt(W * 0.42), fmt(W * 0.34), fmt(W * 0.42), fmt(W * 0.5), fmt(W * 0.58), fmt(W * 0.66), fmt(W * 0.58)),
            bagc)
        d = "M%s 30 C%s %s %s %s %s %s Q%s %s %s %s C%s %s %s %s %s 30 Z" % (
            fmt(W * 0.42), fmt(W * 0.1), fmt(H * 0.35), fmt(W * 0.03), fmt(H * 0.72), fmt(W * 0.12), fmt(H - 14),
            fmt(W * 0.5), fmt(H - 2), fmt(W * 0.88), fmt(H - 14), fmt(W * 0.97), fmt(H * 0.72), fmt(W * 0.9),
            fmt(H * 0.35), fmt(W * 0.58))
        c.path(d, bagc, opacity=0.92)
        c.rect(W * 0.36, 24, W * 0.28, 12, "#f7c32e", r=4)
        c.line("M%s %s Q%s %s %s %s" % (fmt(W * 0.24), fmt(H * 0.34), fmt(W * 0.12), fmt(H * 0.55), fmt(W * 0.2),
                                        fmt(H * 0.8)), "#ffffff", 5, 0.8)
        for k in range(3):
            c.line("M%s %s L%s %s" % (fmt(W * (0.38 + k * 0.12)), fmt(H * 0.28), fmt(W * (0.36 + k * 0.12)),
                                      fmt(H * 0.42)), "#b8d8e8", 2)
        lx, ly = W * 0.5, H * 0.52
    if labelled:
        sticker = ctx.draw_named("scenes/SlicingScene", "Label")
        s = min(W * 0.5 / sticker.w, 1.0)
        c.embed(sticker, lx - sticker.w * s / 2, ly - sticker.h * s / 2, s, rotate=-6)


@template("bin")
def bin_tpl(c, cols, opt, ctx):
    W, H = c.w, c.h
    colour = col(cols, "main", "#8c9bb0")
    c.path("M16 40 L%s 40 L%s %s Q%s %s %s %s L34 %s Q22 %s 22 %s Z" % (
        fmt(W - 16), fmt(W - 24), fmt(H - 14), fmt(W - 24), fmt(H - 4), fmt(W - 34), fmt(H - 4), fmt(H - 4), fmt(H - 4),
        fmt(H - 14)), colour)
    for x in (W * 0.35, W * 0.5, W * 0.65):
        c.line("M%s 56 L%s %s" % (fmt(x), fmt(x), fmt(H - 20)), dark(colour, 0.18), 4)
    c.ellipse(W / 2, 40, W / 2 - 10, 12, dark(colour, 0.45))
    c.rect(8, 26, W - 16, 16, light(colour, 0.2), r=8)
    c.line("M26 30 L%s 30" % fmt(W * 0.4), "#ffffff", 3, 0.5)


@template("task_board")
def task_board(c, cols, opt, ctx):
    W, H = c.w, c.h
    frame = col(cols, "frame", "#b87a45")
    board = col(cols, "main", "#3f6b4a")
    c.line("M%s 26 L%s 4 L%s 26" % (fmt(W * 0.3), fmt(W / 2), fmt(W * 0.7)), "#8a6a4a", 3)
    c.circle(W / 2, 6, 5, "#f7c32e")
    c.rect(6, 24, W - 12, H - 30, frame, r=14)
    c.rect(22, 40, W - 44, H - 62, board, r=6)
    rows = int(opt.get("rows", "2"))
    rh = (H - 82) / rows
    for i in range(rows):
        y = 50 + i * rh
        c.rect(36, y, W - 72, rh - 10, light(board, 0.08), r=8, stroke=light(board, 0.3), sw=2)
        c.circle(36 + rh * 0.5, y + (rh - 10) / 2, (rh - 10) * 0.38, light(board, 0.2), stroke=None)
    c.line("M40 %s L%s %s" % (fmt(H - 26), fmt(W * 0.5), fmt(H - 26)), "#ffffff", 3, 0.35)


# ---------------------------------------------------------------------------------------------------
# Trolley: the back layer, the front mesh (goods sit between them) and a wheel that spins on its own
# ---------------------------------------------------------------------------------------------------

BASKET = [(40, 70), (370, 70), (335, 235), (80, 235)]


@template("trolley_part")
def trolley_part(c, cols, opt, ctx):
    W, H = c.w, c.h
    colour = col(cols, "main", "#4a9be0")
    frame = col(cols, "frame", "#8c9bb0")
    part = opt["part"]
    (x0, y0), (x1, _), (x2, y1), (x3, _) = BASKET
    if part == "back":
        c.tube("M30 72 L6 34", frame, 10)
        c.rect(0, 22, 30, 20, colour, r=9)
        c.tube("M88 236 L70 278 L340 278 L328 236", frame, 9)
        c.tube("M110 278 L100 292 M300 278 L310 292", frame, 7)
        c.path(pts_d([(x0 + 14, y0 + 6), (x1 - 14, y0 + 6), (x2 - 8, y1 - 6), (x3 + 8, y1 - 6)]), light(colour, 0.7),
               stroke=None, opacity=0.8)
        for i in range(1, 12):
            t = i / 12
            xa, xb = x0 + (x1 - x0) * t, x3 + (x2 - x3) * t
            c.line("M%s %s L%s %s" % (fmt(xa), fmt(y0 + 6), fmt(xb), fmt(y1 - 6)), light(colour, 0.45), 2)
        c.rect(x0 - 4, y0 - 8, x1 - x0 + 8, 14, colour, r=6)
    elif part == "front":
        c.begin(opacity=0.95)
        for i in range(1, 14):
            t = i / 14
            xa, xb = x0 + (x1 - x0) * t, x3 + (x2 - x3) * t
            c.line("M%s %s L%s %s" % (fmt(xa), fmt(y0 + 30), fmt(xb), fmt(y1)), colour, 3)
        for k in range(1, 4):
            t = k / 4
            ya = y0 + 30 + (y1 - y0 - 30) * t
            xa = x0 + (x3 - x0) * ((ya - y0) / (y1 - y0))
            xb = x1 + (x2 - x1) * ((ya - y0) / (y1 - y0))
            c.line("M%s %s L%s %s" % (fmt(xa), fmt(ya), fmt(xb), fmt(ya)), colour, 3)
        c.end()
        x0b = x0 + (x3 - x0) * (30 / (y1 - y0))
        x1b = x1 + (x2 - x1) * (30 / (y1 - y0))
        c.tube("M%s %s L%s %s L%s %s L%s %s Z" % (fmt(x0b), fmt(y0 + 30), fmt(x1b), fmt(y0 + 30), fmt(x2), fmt(y1),
                                                 fmt(x3), fmt(y1)), colour, 7)
        c.rect(x0b + 70, y0 + 80, 170, 50, "#ffffff", r=12, sw=2.5)
        trolley_icon(c, x0b + 110, y0 + 104, 17, colour, dark(colour, 0.3), sw=3)
        c.fit_text(x0b + 185, y0 + 104, "SHOP", 80, 22, colour)
    elif part == "wheel":
        r = min(W, H) / 2 - 3
        c.circle(W / 2, H / 2, r, "#3b3f48")
        c.circle(W / 2, H / 2, r * 0.55, "#d9dde3", stroke=None)
        for k in range(3):
            a = math.radians(k * 120)
            c.line("M%s %s L%s %s" % (fmt(W / 2), fmt(H / 2), fmt(W / 2 + r * 0.55 * math.cos(a)),
                                      fmt(H / 2 + r * 0.55 * math.sin(a))), "#8c9099", 3)
        c.circle(W / 2, H / 2, r * 0.16, "#8c9099", stroke=None)


@template("dust")
def dust(c, cols, opt, ctx):
    W, H = c.w, c.h
    k = int(opt.get("frame", "0"))
    scale = (0.6, 0.85, 1.0)[k]
    alpha = (0.95, 0.75, 0.45)[k]
    rnd = random.Random(k + 4)
    c.begin(opacity=alpha)
    for i in range(4):
        cx = W * (0.25 + i * 0.17) + rnd.uniform(-4, 4)
        cy = H * 0.62 - (i % 2) * H * 0.14 * scale
        r = H * (0.18 + 0.06 * (i % 2)) * scale
        c.circle(cx, cy, r, "#efe6d6", stroke="#cfc2aa", sw=2)
    c.end()


@template("slicer_body")
def slicer_body(c, cols, opt, ctx):
    W, H = c.w, c.h
    main = col(cols, "main", "#c7d0d9")
    c.rect(20, H - 60, W - 40, 50, dark(main, 0.3), r=14)
    c.path("M60 %s L60 70 Q60 40 90 40 L200 40 Q230 40 230 70 L230 %s Z" % (fmt(H - 60), fmt(H - 60)), main)
    c.rect(W - 110, H - 140, 80, 80, dark(main, 0.12), r=10)
    c.circle(W - 70, H - 100, 18, dark(main, 0.4))


@template("saw_blade")
def saw_blade(c, cols, opt, ctx):
    W, H = c.w, c.h
    main = col(cols, "main", "#e6ebf0")
    c.circle(W / 2, H / 2, W / 2 - 8, main)
    c.circle(W / 2, H / 2, W / 2 - 30, "none", stroke=dark(main, 0.2), sw=4)
    c.path("M%s 30 L%s %s L%s %s Z" % (fmt(W / 2), fmt(W / 2 + 12), fmt(H / 2), fmt(W / 2), fmt(H / 2)), dark(main, 0.3))
    c.circle(W / 2, H / 2, 22, dark(main, 0.45))


@template("slicer_carriage")
def slicer_carriage(c, cols, opt, ctx):
    W, H = c.w, c.h
    main = col(cols, "main", "#9fb0bf")
    handle = col(cols, "handle", "#e0574f")
    c.rect(6, 40, W - 12, H - 50, main, r=10)
    c.rect(W - 50, 8, 30, 40, handle, r=8)


@template("slicer_arrow")
def slicer_arrow(c, cols, opt, ctx):
    W, H = c.w, c.h
    main = col(cols, "main", "#ffd54a")
    c.circle(W / 2, H / 2, W / 2 - 5, main)
    c.path("M35 12 L50 38 L40 38 L40 56 L30 56 L30 38 L20 38 Z", dark(main, 0.5))


@template("blink_spot")
def blink_spot(c, cols, opt, ctx):
    W, H = c.w, c.h
    main = col(cols, "main", "#fff27a")
    c.circle(W / 2, H / 2, W / 2 - 4, main, stroke=col(cols, "ring", "#ffb300"), sw=5, opacity=0.75)
