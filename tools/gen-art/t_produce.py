"""Fruit, vegetables and the greens of the fruit-and-vegetables department.

The shapes are drawn in a unit frame and fitted to the sprite's box, so a pile can draw the same fruit
smaller; the weight rule reads only the sprite's box, never the drawing.
"""

import math
import random

from registry import template
from svgkit import fmt, dark, light, ink, star_points, smooth_d, blob_pts, pts_d
import icons


def col(cols, key, default):
    return cols.get(key, default)


@template("apple")
def apple(c, cols, opt, ctx):
    W, H = c.w, c.h
    m = col(cols, "main", "#e2453c")
    r = min((W - 6) / 1.9, (H - 6) / 2.1)
    cx, cy = W / 2, H - 3 - r
    c.rp(icons.APPLE, cx, cy, r, m)
    c.rline("M-0.6 0.15 C-0.65 -0.25 -0.45 -0.5 -0.25 -0.55", cx, cy, r, "#ffffff", c.sw * 1.6, 0.5)
    c.rline("M0 -0.5 Q0 -0.8 0.12 -0.98", cx, cy, r, "#7a4a22", c.sw * 1.5)
    icons.leaf(c, cx + r * 0.08, cy - r * 0.8, -25, r * 0.62, "#5aa84a")


@template("pear")
def pear(c, cols, opt, ctx):
    W, H = c.w, c.h
    m = col(cols, "main", "#b5d84a")
    d = ("M42 16 C52 16 56 28 58 40 C60 52 80 62 80 86 C80 106 64 116 42 116 C20 116 4 106 4 86 "
         "C4 62 24 52 26 40 C28 28 32 16 42 16 Z")
    sx, sy = W / 85.0, H / 120.0
    from svgkit import scale_path
    c.path(scale_path(d, sx, sy), m)
    c.ellipse(58 * sx, 92 * sy, 14 * sx, 12 * sy, "#f39a5a", stroke=None, opacity=0.45)
    c.line(scale_path("M18 70 C14 80 14 92 20 100", sx, sy), "#ffffff", c.sw * 1.5, 0.5)
    c.line(scale_path("M42 18 Q42 8 48 4", sx, sy), "#7a4a22", c.sw * 1.5)
    icons.leaf(c, 45 * sx, 10 * sy, -20, 24 * sx, "#5aa84a")


@template("banana")
def banana(c, cols, opt, ctx):
    W, H = c.w, c.h
    m = col(cols, "main", "#f7d23c")
    from svgkit import scale_path
    sx, sy = W / 140.0, H / 80.0
    fingers = [
        "M14 18 C40 56 92 62 130 34 C134 30 138 34 136 38 C104 74 40 72 12 26 Z",
        "M14 18 C36 44 84 48 126 22 C130 18 134 22 132 26 C100 58 40 58 12 26 Z",
        "M14 18 C32 36 74 36 118 12 C122 8 126 12 124 16 C94 44 40 46 12 26 Z",
    ]
    for i, d in enumerate(fingers):
        c.path(scale_path(d, sx, sy), m if i != 1 else light(m, 0.1))
    for d in ("M130 34 C134 30 138 34 136 38", "M126 22 C130 18 134 22 132 26", "M118 12 C122 8 126 12 124 16"):
        c.line(scale_path(d, sx, sy), "#6b4a2a", c.sw * 1.6)
    c.path(scale_path("M4 14 L16 10 L20 26 L10 30 Z", sx, sy), "#8a7a3a")
    c.line(scale_path("M40 58 C60 66 86 64 108 52", sx, sy), "#ffffff", c.sw * 1.4, 0.45)


@template("orange")
def orange(c, cols, opt, ctx):
    W, H = c.w, c.h
    m = col(cols, "main", "#f7941d")
    r = min(W / 2 - 3, (H - 18) / 2)
    cx, cy = W / 2, H - r - 3
    c.circle(cx, cy, r, m)
    rnd = random.Random(11)
    for _ in range(14):
        a = rnd.uniform(0, math.tau)
        d = rnd.uniform(0.2, 0.8) * r
        c.circle(cx + d * math.cos(a), cy + d * math.sin(a), max(1.0, r * 0.025), dark(m, 0.15), stroke=None)
    c.rline("M-0.65 -0.2 C-0.6 -0.45 -0.45 -0.6 -0.25 -0.68", cx, cy, r, "#ffffff", c.sw * 1.6, 0.5)
    c.circle(cx, cy - r + 2, max(2.0, r * 0.07), "#6b8a2a", stroke=None)
    icons.leaf(c, cx + 1, cy - r + 1, -18, r * 0.6, "#5aa84a")


@template("lemon")
def lemon(c, cols, opt, ctx):
    W, H = c.w, c.h
    m = col(cols, "main", "#f9dc4a")
    cx, cy = W / 2, H * 0.6
    rx, ry = W / 2 - 3, H * 0.36
    c.rp(icons.LEMON, cx, cy, rx, m, ry=ry * 1.5)
    c.line("M%s %s Q%s %s %s %s" % (fmt(cx - rx * 0.55), fmt(cy - ry * 0.2), fmt(cx - rx * 0.4), fmt(cy - ry * 0.7),
                                    fmt(cx - rx * 0.05), fmt(cy - ry * 0.85)), "#ffffff", c.sw * 1.5, 0.55)
    icons.leaf(c, cx + rx * 0.05, cy - ry * 0.92, -25, min(W, H) * 0.36, "#5aa84a")


@template("peach")
def peach(c, cols, opt, ctx):
    W, H = c.w, c.h
    m = col(cols, "main", "#ffb36b")
    blush = col(cols, "blush", "#f2665a")
    cx, cy = W / 2, H * 0.55
    rx, ry = W / 2 - 3, H * 0.43
    d = "M%s %s C%s %s %s %s %s %s C%s %s %s %s %s %s C%s %s %s %s %s %s Z" % (
        fmt(cx), fmt(cy - ry * 0.85),
        fmt(cx + rx * 0.9), fmt(cy - ry * 1.25), fmt(cx + rx * 1.1), fmt(cy + ry * 0.3), fmt(cx + rx * 0.5), fmt(cy + ry * 0.85),
        fmt(cx), fmt(cy + ry * 1.15), fmt(cx - rx * 0.5), fmt(cy + ry * 0.85), fmt(cx - rx * 0.5), fmt(cy + ry * 0.85),
        fmt(cx - rx * 1.1), fmt(cy + ry * 0.3), fmt(cx - rx * 0.9), fmt(cy - ry * 1.25), fmt(cx), fmt(cy - ry * 0.85))
    c.path(d, m)
    clip = c.clip_path('<path d="%s"/>' % d)
    c.begin(clip=clip)
    c.ellipse(cx + rx * 0.35, cy + ry * 0.05, rx * 0.7, ry * 0.8, blush, stroke=None, opacity=0.55)
    c.end()
    c.line("M%s %s C%s %s %s %s %s %s" % (fmt(cx), fmt(cy - ry * 0.8), fmt(cx - rx * 0.25), fmt(cy - ry * 0.2),
                                          fmt(cx - rx * 0.2), fmt(cy + ry * 0.5), fmt(cx + rx * 0.05),
                                          fmt(cy + ry * 0.95)), ink(m), c.sw * 0.8, 0.7)
    c.line("M%s %s Q%s %s %s %s" % (fmt(cx - rx * 0.7), fmt(cy), fmt(cx - rx * 0.65), fmt(cy - ry * 0.45),
                                    fmt(cx - rx * 0.35), fmt(cy - ry * 0.7)), "#ffffff", c.sw * 1.5, 0.5)
    icons.leaf(c, cx + 1, cy - ry * 0.85, -35, min(W, H) * 0.36, "#5aa84a")


@template("grapes")
def grapes(c, cols, opt, ctx):
    W, H = c.w, c.h
    m = col(cols, "main", "#8e5bc4")
    s = min(W / 100.0, H / 130.0)
    ox, oy = W / 2, H * 0.12
    r = 12.5 * s
    rows = [4, 4, 3, 3, 2, 1]
    c.line("M%s %s Q%s %s %s %s" % (fmt(ox), fmt(oy + 14 * s), fmt(ox - 2 * s), fmt(oy), fmt(ox + 6 * s),
                                    fmt(oy - 8 * s)), "#6b4a2a", c.sw * 1.6)
    icons.leaf(c, ox + 2 * s, oy + 2 * s, -10, 36 * s, "#5aa84a", width=0.4)
    for j in list(range(len(rows)))[::-1]:
        n = rows[j]
        for i in range(n):
            x = ox + (i - (n - 1) / 2) * r * 1.8
            y = oy + 20 * s + j * r * 1.6
            c.circle(x, y, r, m if (i + j) % 2 else light(m, 0.08))
            c.circle(x - r * 0.35, y - r * 0.35, r * 0.25, "#ffffff", stroke=None, opacity=0.5)


@template("watermelon")
def watermelon(c, cols, opt, ctx):
    W, H = c.w, c.h
    skin = col(cols, "main", "#3f9b4a")
    sx, sy = W / 180.0, H / 150.0
    from svgkit import scale_path
    body = "M20 70 C20 30 60 8 104 10 C148 12 176 40 176 74 C176 110 140 130 100 130 C56 130 20 110 20 70 Z"
    c.path(scale_path(body, sx, sy), skin)
    clip = c.clip_path('<path d="%s"/>' % scale_path(body, sx, sy))
    c.begin(clip=clip)
    for i in range(6):
        x = 34 + i * 26
        zig = "M%d 0 " % x + " ".join("L%d %d" % (x + (6 if k % 2 else -6) + (k * 2), k * 14) for k in range(1, 11))
        c.line(scale_path(zig, sx, sy), dark(skin, 0.35), 9 * sx)
    c.end()
    c.path(scale_path(body, sx, sy), None, stroke=ink(skin))
    c.line(scale_path("M44 48 C54 32 70 24 88 20", sx, sy), "#ffffff", c.sw * 1.8, 0.4)
    # A wedge in front, so nobody takes it for a big cucumber.
    wedge = "M30 120 L110 120 C110 144 30 144 30 120 Z"
    c.path(scale_path("M26 118 L114 118 C114 150 26 150 26 118 Z", sx, sy), skin)
    c.path(scale_path("M28 118 L112 118 C112 144 28 144 28 118 Z", sx, sy), "#f5f0d6", stroke=None)
    c.path(scale_path(wedge, sx, sy), "#ef4f5a", stroke=None)
    c.path(scale_path("M26 118 L114 118", sx, sy), None, stroke=ink("#ef4f5a"))
    for x, y in ((46, 126), (62, 132), (78, 128), (94, 126), (70, 124), (54, 122), (86, 132)):
        c.ellipse(x * sx, y * sy, 2.2 * sx, 3.2 * sy, "#3b2a22", stroke=None)


@template("tomato")
def tomato(c, cols, opt, ctx):
    W, H = c.w, c.h
    m = col(cols, "main", "#e8453c")
    cx, cy = W / 2, H * 0.55
    rx, ry = W / 2 - 3, H * 0.42
    c.rp("M0 -0.72 C0.35 -0.98 1 -0.82 1 0.05 C1 0.7 0.5 0.98 0 0.98 C-0.5 0.98 -1 0.7 -1 0.05 C-1 -0.82 -0.35 -0.98 0 -0.72 Z", cx, cy, rx, m, ry=ry)
    c.line("M%s %s Q%s %s %s %s" % (fmt(cx - rx * 0.65), fmt(cy - ry * 0.05), fmt(cx - rx * 0.6), fmt(cy - ry * 0.5),
                                    fmt(cx - rx * 0.3), fmt(cy - ry * 0.65)), "#ffffff", c.sw * 1.6, 0.5)
    c.poly(star_points(cx, cy - ry * 0.74, min(W, H) * 0.2, min(W, H) * 0.07, 5), "#4f9a3a")
    c.line("M%s %s L%s %s" % (fmt(cx), fmt(cy - ry * 0.85), fmt(cx + 3), fmt(cy - ry * 1.05)), "#4f9a3a", c.sw * 1.4)


@template("cucumber")
def cucumber(c, cols, opt, ctx):
    W, H = c.w, c.h
    m = col(cols, "main", "#4caf50")
    from svgkit import scale_path
    sx, sy = W / 150.0, H / 60.0
    d = "M8 34 C6 18 20 10 40 12 C70 14 110 8 132 14 C146 18 148 34 140 42 C126 54 80 50 46 52 C20 54 10 46 8 34 Z"
    c.path(scale_path(d, sx, sy), m)
    c.path(scale_path("M20 28 C40 24 90 20 130 22 C120 28 60 32 20 34 Z", sx, sy), light(m, 0.25), stroke=None)
    rnd = random.Random(5)
    for i in range(16):
        x = 18 + i * 7.5 + rnd.uniform(-2, 2)
        y = 22 + rnd.uniform(0, 22)
        c.circle(x * sx, y * sy, 1.6 * min(sx, sy), dark(m, 0.3), stroke=None)
    c.path(scale_path("M136 18 L148 12 L148 22 Z", sx, sy), "#6b8a2a", sw=c.sw * 0.7)


@template("carrot")
def carrot(c, cols, opt, ctx):
    W, H = c.w, c.h
    m = col(cols, "main", "#f58a2a")
    from svgkit import scale_path
    sx, sy = W / 140.0, H / 45.0
    for a, l in ((-150, 30), (-175, 34), (160, 30), (-130, 24)):
        icons.leaf(c, 36 * sx, 22 * sy, a, l * sx, "#5aa84a", width=0.25)
    d = "M34 8 C50 4 80 10 132 20 C138 21 138 25 132 26 C80 36 50 42 34 38 C26 34 26 12 34 8 Z"
    c.path(scale_path(d, sx, sy), m)
    for x in (50, 68, 86, 104):
        c.line(scale_path("M%d %d L%d %d" % (x, 12 + (x - 50) * 0.06, x + 6, 14 + (x - 50) * 0.06), sx, sy),
               dark(m, 0.3), c.sw * 0.8)
        c.line(scale_path("M%d %d L%d %d" % (x + 4, 32 - (x - 50) * 0.06, x + 10, 30 - (x - 50) * 0.06), sx, sy),
               dark(m, 0.3), c.sw * 0.8)
    c.line(scale_path("M40 16 C60 14 80 16 100 19", sx, sy), "#ffffff", c.sw * 1.2, 0.45)


@template("potato")
def potato(c, cols, opt, ctx):
    W, H = c.w, c.h
    m = col(cols, "main", "#c9a064")
    pts = blob_pts(W / 2, H / 2, W / 2 - 4, H / 2 - 4, n=9, wobble=0.07, seed=4)
    c.path(smooth_d(pts), m)
    for x, y in ((0.3, 0.35), (0.62, 0.3), (0.5, 0.62), (0.75, 0.6), (0.25, 0.65)):
        c.line("M%s %s q3 -2 6 0" % (fmt(x * W), fmt(y * H)), dark(m, 0.4), c.sw * 0.8)
    c.line("M%s %s Q%s %s %s %s" % (fmt(W * 0.2), fmt(H * 0.45), fmt(W * 0.22), fmt(H * 0.22), fmt(W * 0.45),
                                    fmt(H * 0.16)), "#ffffff", c.sw * 1.4, 0.4)


@template("onion")
def onion(c, cols, opt, ctx):
    W, H = c.w, c.h
    m = col(cols, "main", "#d99a4e")
    from svgkit import scale_path
    sx, sy = W / 85.0, H / 100.0
    d = "M42 6 C46 16 50 22 60 30 C78 42 82 58 78 72 C74 88 60 94 42 94 C24 94 10 88 6 72 C2 58 6 42 24 30 C34 22 38 16 42 6 Z"
    c.path(scale_path(d, sx, sy), m)
    for dd in ("M42 14 C30 34 22 60 34 92", "M42 14 C54 34 62 60 50 92", "M42 14 C20 36 10 60 20 86",
               "M42 14 C64 36 74 60 64 86"):
        c.line(scale_path(dd, sx, sy), dark(m, 0.25), c.sw * 0.7)
    c.line(scale_path("M34 94 L30 99 M42 94 L42 99 M50 94 L54 99", sx, sy), "#b89a70", c.sw * 0.8)
    c.line(scale_path("M18 52 C18 42 24 36 30 32", sx, sy), "#ffffff", c.sw * 1.4, 0.45)


@template("cabbage")
def cabbage(c, cols, opt, ctx):
    W, H = c.w, c.h
    m = col(cols, "main", "#9fd36a")
    cx, cy = W / 2, H * 0.54
    rx, ry = W / 2 - 4, H * 0.44
    for k, ang in ((1.0, 200), (1.0, 340), (0.95, 270)):
        a = math.radians(ang)
        c.ellipse(cx + rx * 0.45 * math.cos(a), cy + ry * 0.45 * math.sin(a) * 0.6, rx * 0.62, ry * 0.6,
                  dark(m, 0.15))
    c.path(smooth_d(blob_pts(cx, cy, rx * 0.86, ry * 0.88, 10, 0.05, 9)), m)
    c.path("M%s %s C%s %s %s %s %s %s" % (fmt(cx - rx * 0.75), fmt(cy + ry * 0.2), fmt(cx - rx * 0.3),
                                          fmt(cy - ry * 0.6), fmt(cx + rx * 0.4), fmt(cy - ry * 0.7),
                                          fmt(cx + rx * 0.8), fmt(cy - ry * 0.05)), None, stroke=dark(m, 0.2),
           sw=c.sw * 0.9)
    c.line("M%s %s L%s %s" % (fmt(cx), fmt(cy + ry * 0.85), fmt(cx), fmt(cy - ry * 0.3)), light(m, 0.5), c.sw * 1.2)
    for s in (-1, 1):
        for t in (0.0, 0.35):
            c.line("M%s %s Q%s %s %s %s" % (fmt(cx), fmt(cy + ry * (0.5 - t)), fmt(cx + s * rx * 0.3),
                                            fmt(cy + ry * (0.35 - t)), fmt(cx + s * rx * 0.55),
                                            fmt(cy + ry * (0.05 - t))), light(m, 0.5), c.sw * 0.9)


@template("bell_pepper")
def bell_pepper(c, cols, opt, ctx):
    W, H = c.w, c.h
    m = col(cols, "main", "#e8392f")
    from svgkit import scale_path
    sx, sy = W / 95.0, H / 110.0
    d = ("M48 24 C60 18 78 20 86 34 C94 50 90 76 84 92 C80 104 70 108 62 104 C56 108 40 108 34 104 "
         "C26 108 14 104 10 92 C4 76 2 50 10 34 C18 20 36 18 48 24 Z")
    c.path(scale_path(d, sx, sy), m)
    c.line(scale_path("M34 40 C30 60 32 84 36 100 M62 40 C66 60 64 84 60 100", sx, sy), dark(m, 0.25), c.sw * 0.8)
    c.line(scale_path("M20 44 C18 56 18 70 20 80", sx, sy), "#ffffff", c.sw * 1.6, 0.5)
    c.path(scale_path("M36 26 C40 18 58 18 62 26 C56 30 42 30 36 26 Z", sx, sy), "#4f9a3a")
    c.line(scale_path("M48 24 C48 14 52 8 58 5", sx, sy), "#4f9a3a", c.sw * 2.2)


@template("beetroot")
def beetroot(c, cols, opt, ctx):
    W, H = c.w, c.h
    m = col(cols, "main", "#8e2a4e")
    from svgkit import scale_path
    sx, sy = W / 100.0, H / 115.0
    for a, l in ((-120, 40), (-90, 44), (-60, 40)):
        icons.leaf(c, 50 * sx, 42 * sy, a, l * sy, "#5aa84a", width=0.34)
        rad = math.radians(a)
        c.line("M%s %s L%s %s" % (fmt(50 * sx), fmt(42 * sy), fmt((50 + 0.85 * l * math.cos(rad)) * sx),
                                  fmt((42 + 0.85 * l * math.sin(rad)) * sy)), "#c0395a", c.sw * 0.7)
    d = "M50 40 C74 40 90 56 88 74 C86 90 70 100 54 102 L50 112 L46 102 C30 100 14 90 12 74 C10 56 26 40 50 40 Z"
    c.path(scale_path(d, sx, sy), m)
    c.line(scale_path("M24 64 C26 56 32 50 40 48", sx, sy), "#ffffff", c.sw * 1.4, 0.4)
    c.line(scale_path("M30 80 q4 2 8 0 M60 86 q4 2 8 0 M66 62 q3 2 6 0", sx, sy), dark(m, 0.3), c.sw * 0.7)


@template("lettuce")
def lettuce(c, cols, opt, ctx):
    W, H = c.w, c.h
    m = col(cols, "main", "#8fd05a")
    cx, cy = W / 2, H * 0.56
    rx, ry = W / 2 - 4, H * 0.42
    for k, dy, shade in ((1.0, 0.1, 0.18), (0.82, 0.0, 0.06), (0.6, -0.08, 0.0)):
        pts = []
        n = 18
        for i in range(n):
            a = math.radians(180 + 180 * i / (n - 1))
            rr = 1.0 if i % 2 == 0 else 0.88
            pts.append((cx + rx * k * rr * math.cos(a), cy + ry * dy + ry * k * rr * math.sin(a)))
        pts.append((cx + rx * k * 0.95, cy + ry * 0.75))
        pts.append((cx - rx * k * 0.95, cy + ry * 0.75))
        c.path(smooth_d(pts, k=0.6), dark(m, shade) if shade else light(m, 0.15))
    for s in (-1, 0, 1):
        c.line("M%s %s Q%s %s %s %s" % (fmt(cx + s * rx * 0.1), fmt(cy + ry * 0.72), fmt(cx + s * rx * 0.3),
                                        fmt(cy), fmt(cx + s * rx * 0.55), fmt(cy - ry * 0.5)), light(m, 0.55),
               c.sw * 0.8)


def bunch_band(c, cx, y, w):
    c.rect(cx - w / 2, y - 4, w, 8, "#e8574a", r=3, sw=c.sw * 0.6)


@template("dill")
def dill(c, cols, opt, ctx):
    W, H = c.w, c.h
    m = col(cols, "main", "#6cb84a")
    cx = W / 2
    rnd = random.Random(21)
    stems = []
    for i in range(5):
        top_x = cx + (i - 2) * W * 0.17
        top_y = H * (0.1 + 0.05 * abs(i - 2))
        stems.append((top_x, top_y))
        c.line("M%s %s Q%s %s %s %s" % (fmt(cx + (i - 2) * 2), fmt(H - 4), fmt(cx + (i - 2) * 4), fmt(H * 0.5),
                                        fmt(top_x), fmt(top_y + 20)), dark(m, 0.2), c.sw * 0.9)
    for tx, ty in stems:
        for k in range(9):
            a = math.radians(-90 + rnd.uniform(-70, 70))
            l = rnd.uniform(8, 18)
            x0, y0 = tx, ty + 18
            c.line("M%s %s L%s %s" % (fmt(x0), fmt(y0), fmt(x0 + l * math.cos(a)), fmt(y0 + l * math.sin(a))),
                   m, c.sw * 0.6)
        c.circle(tx, ty + 16, 3, m, stroke=None)
    bunch_band(c, cx, H * 0.72, W * 0.3)


@template("parsley")
def parsley(c, cols, opt, ctx):
    W, H = c.w, c.h
    m = col(cols, "main", "#3f9b4a")
    cx = W / 2
    tops = [(cx - W * 0.28, H * 0.22), (cx, H * 0.14), (cx + W * 0.28, H * 0.22), (cx - W * 0.12, H * 0.36),
            (cx + W * 0.14, H * 0.34)]
    for tx, ty in tops:
        c.line("M%s %s Q%s %s %s %s" % (fmt(cx), fmt(H - 4), fmt(cx + (tx - cx) * 0.2), fmt(H * 0.55), fmt(tx),
                                        fmt(ty)), light(m, 0.25), c.sw * 0.9)
    for tx, ty in tops:
        for k in range(5):
            a = math.radians(k * 72 + 10)
            c.circle(tx + 7 * math.cos(a), ty + 6 * math.sin(a), 7, m if k % 2 else light(m, 0.12),
                     sw=c.sw * 0.6)
    bunch_band(c, cx, H * 0.75, W * 0.3)


@template("green_onion")
def green_onion(c, cols, opt, ctx):
    W, H = c.w, c.h
    m = col(cols, "main", "#5cb85c")
    cx = W / 2
    for i, (dx, top) in enumerate(((-14, 0.05), (-5, 0.02), (5, 0.06), (14, 0.1))):
        c.tube("M%s %s L%s %s" % (fmt(cx + dx * 0.6), fmt(H * 0.62), fmt(cx + dx), fmt(H * top + 6)),
               m if i % 2 else light(m, 0.12), 6, sw=c.sw * 0.6)
    for dx in (-10, 0, 10):
        c.ellipse(cx + dx, H * 0.82, 6.5, 12, "#fbf7f0", sw=c.sw * 0.7)
        c.line("M%s %s l-3 6 M%s %s l0 7 M%s %s l3 6" % (fmt(cx + dx - 2), fmt(H * 0.82 + 11), fmt(cx + dx),
                                                        fmt(H * 0.82 + 12), fmt(cx + dx + 2), fmt(H * 0.82 + 11)),
               "#d8cdb8", c.sw * 0.5)
    c.rect(cx - 18, H * 0.62, 36, 14, light(m, 0.35), stroke=None, opacity=0.9)
    bunch_band(c, cx, H * 0.66, W * 0.7)
