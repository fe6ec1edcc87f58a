"""Buttons, marks, badges, flags, the title logo, list cards, the progress scale and other interface sprites."""

import math

from registry import template
from svgkit import fmt, dark, light, ink, star_points, pts_d, smooth_d, blob_pts, mix
import icons



def col(cols, key, default):
    return cols.get(key, default)


# ---------------------------------------------------------------------------------------------------
# Pictograms (white on a button unless a colour is given), drawn round (cx, cy) with size r
# ---------------------------------------------------------------------------------------------------

def trolley_icon(c, cx, cy, r, colour="#ffffff", edge=None, sw=None):
    e = edge or ink(colour)
    s = sw or r * 0.16
    basket = "M%s %s L%s %s L%s %s L%s %s Z" % (fmt(cx - r * 0.75), fmt(cy - r * 0.45), fmt(cx + r * 0.85),
                                               fmt(cy - r * 0.45), fmt(cx + r * 0.6), fmt(cy + r * 0.25),
                                               fmt(cx - r * 0.55), fmt(cy + r * 0.25))
    handle = "M%s %s L%s %s L%s %s L%s %s" % (fmt(cx - r * 1.05), fmt(cy - r * 0.75), fmt(cx - r * 0.8),
                                             fmt(cy - r * 0.75), fmt(cx - r * 0.55), fmt(cy + r * 0.45),
                                             fmt(cx + r * 0.6), fmt(cy + r * 0.45))
    c.line(handle, e, s + 4)
    c.path(basket, colour, stroke=e, sw=3)
    c.line(handle, colour, s)
    for x in (cx - r * 0.4, cx + r * 0.45):
        c.circle(x, cy + r * 0.72, r * 0.17, colour, stroke=e, sw=2.5)
    for k in (0.25, 0.55):
        c.line("M%s %s L%s %s" % (fmt(cx - r * 0.7 + k * 0.3 * r), fmt(cy - r * 0.1 - k * 0.2 * r + 0.0),
                                  fmt(cx + r * 0.8 - k * 0.3 * r), fmt(cy - r * 0.1 - k * 0.2 * r)), e, 2, 0.5)


def pictogram(c, kind, cx, cy, r, colour="#ffffff", edge="#3b2a22"):
    e = edge
    if kind == "fast":
        for dx in (-0.45, 0.25):
            c.rp("M%s -0.6 L%s 0 L%s 0.6" % (dx - 0.25, dx + 0.3, dx - 0.25), cx, cy, r, None, stroke=e, sw=r * 0.34)
            c.rp("M%s -0.6 L%s 0 L%s 0.6" % (dx - 0.25, dx + 0.3, dx - 0.25), cx, cy, r, None, stroke=colour,
                 sw=r * 0.2)
    elif kind == "snail":
        c.rp("M-0.95 0.55 C-0.9 0.2 -0.5 0.25 -0.3 0.35 L0.9 0.35 Q1 0.55 0.8 0.6 L-0.8 0.62 Q-0.95 0.62 -0.95 0.55 Z",
             cx, cy, r, colour, stroke=e, sw=3)
        c.rline("M-0.75 0.3 L-0.95 -0.2 M-0.6 0.3 L-0.6 -0.25", cx, cy, r, e, 3)
        c.circle(cx - r * 0.95, cy - r * 0.22, r * 0.08, e, stroke=None)
        c.circle(cx - r * 0.6, cy - r * 0.27, r * 0.08, e, stroke=None)
        c.circle(cx + r * 0.22, cy - r * 0.12, r * 0.55, colour, stroke=e, sw=3)
        pts = []
        for i in range(40):
            t = i / 39.0
            a = t * 2.2 * math.tau
            pts.append((cx + r * 0.22 + t * r * 0.42 * math.cos(a), cy - r * 0.12 + t * r * 0.42 * math.sin(a)))
        c.line(smooth_d(pts, close=False), e, 2.5)
    elif kind == "cross":
        for d in ("M-0.55 -0.55 L0.55 0.55", "M0.55 -0.55 L-0.55 0.55"):
            c.rline(d, cx, cy, r, e, r * 0.42)
        for d in ("M-0.55 -0.55 L0.55 0.55", "M0.55 -0.55 L-0.55 0.55"):
            c.rline(d, cx, cy, r, colour, r * 0.28)
    elif kind == "tick":
        c.rline("M-0.6 0 L-0.15 0.45 L0.65 -0.45", cx, cy, r, e, r * 0.42)
        c.rline("M-0.6 0 L-0.15 0.45 L0.65 -0.45", cx, cy, r, colour, r * 0.28)
    elif kind == "speech":
        c.rp("M-0.95 -0.55 Q-0.95 -0.85 -0.65 -0.85 L0.25 -0.85 Q0.55 -0.85 0.55 -0.55 L0.55 -0.05 Q0.55 0.25 0.25 0.25 "
             "L-0.45 0.25 L-0.75 0.55 L-0.7 0.25 Q-0.95 0.25 -0.95 -0.05 Z", cx, cy, r, colour, stroke=e, sw=3)
        c.rp("M-0.25 0.05 Q-0.25 -0.2 0.05 -0.2 L0.7 -0.2 Q0.98 -0.2 0.98 0.1 L0.98 0.5 Q0.98 0.78 0.7 0.78 L0.65 0.78 "
             "L0.75 1.02 L0.4 0.78 L0.05 0.78 Q-0.25 0.78 -0.25 0.5 Z", cx, cy, r, "#ffe58a", stroke=e, sw=3)
        for dx in (-0.55, -0.2, 0.15):
            c.circle(cx + dx * r, cy - r * 0.3, r * 0.08, e, stroke=None)
    elif kind == "star":
        c.poly(star_points(cx, cy + r * 0.05, r * 0.9, r * 0.4), "#ffd23f", stroke=e, sw=3)
    elif kind == "globe":
        c.circle(cx, cy, r * 0.82, "#8fd0f0", stroke=e, sw=3)
        c.rp("M-0.5 -0.5 C-0.2 -0.6 0 -0.3 -0.2 -0.1 C-0.4 0.1 -0.1 0.4 -0.35 0.6 C-0.6 0.4 -0.8 0 -0.5 -0.5 Z",
             cx, cy, r, "#7cc242", stroke=None)
        c.rp("M0.2 -0.7 C0.5 -0.6 0.75 -0.3 0.7 0 C0.5 0.1 0.3 -0.1 0.35 -0.3 C0.2 -0.4 0.1 -0.6 0.2 -0.7 Z",
             cx, cy, r, "#7cc242", stroke=None)
        c.ellipse(cx, cy, r * 0.36, r * 0.82, None, stroke=e, sw=2)
        c.rline("M-0.82 0 L0.82 0 M-0.7 -0.42 L0.7 -0.42 M-0.7 0.42 L0.7 0.42", cx, cy, r, e, 2)
        c.circle(cx, cy, r * 0.82, None, stroke=e, sw=3)
    elif kind == "knife":
        c.begin("rotate(-35 %s %s)" % (fmt(cx), fmt(cy)))
        c.rp("M-0.25 -0.3 L0.8 -0.3 Q1.02 -0.3 0.98 -0.1 Q0.8 0.32 -0.25 0.32 Z", cx, cy, r, "#e6eaf0", stroke=e, sw=3)
        c.rline("M-0.1 -0.15 L0.75 -0.15", cx, cy, r, "#ffffff", 3, 0.8)
        c.rp("M-1 -0.18 Q-1 -0.2 -0.95 -0.2 L-0.22 -0.2 L-0.22 0.2 L-0.95 0.2 Q-1 0.2 -1 0.15 Z", cx, cy, r, "#c98a4b",
             stroke=e, sw=3)
        for x in (-0.8, -0.45):
            c.circle(cx + x * r, cy, r * 0.06, "#f5f0e6", stroke=None)
        c.end()
    elif kind == "wrench":
        c.rp("M-0.75 0.55 L0.15 -0.3 C0 -0.7 0.35 -1 0.7 -0.85 L0.45 -0.55 L0.55 -0.35 L0.8 -0.3 L1 -0.55 "
             "C1.1 -0.2 0.8 0.15 0.4 0 L-0.45 0.85 Q-0.6 1 -0.75 0.85 L-0.85 0.75 Q-0.95 0.65 -0.75 0.55 Z",
             cx, cy, r, colour, stroke=e, sw=3)
    elif kind == "play":
        c.rp("M-0.4 -0.65 L0.65 0 L-0.4 0.65 Z", cx, cy, r, colour, stroke=e, sw=3)
    elif kind == "skip":
        c.rp("M-0.8 -0.55 L0 0 L-0.8 0.55 Z M-0.1 -0.55 L0.7 0 L-0.1 0.55 Z", cx, cy, r, colour, stroke=e, sw=3)
        c.rect(cx + r * 0.7, cy - r * 0.55, r * 0.18, r * 1.1, colour, stroke=e, sw=3)
    elif kind == "restart":
        c.rline("M0.55 -0.45 A0.7 0.7 0 1 0 0.7 0.15", cx, cy, r, e, r * 0.34)
        c.rline("M0.55 -0.45 A0.7 0.7 0 1 0 0.7 0.15", cx, cy, r, colour, r * 0.2)
        c.rp("M0.2 -0.75 L0.8 -0.75 L0.75 -0.15 Z", cx, cy, r, colour, stroke=e, sw=3)
    elif kind == "gear":
        pts = []
        for i in range(32):
            a = math.tau * i / 32
            rr = 0.85 if (i // 2) % 2 == 0 else 0.65
            pts.append((cx + r * rr * math.cos(a), cy + r * rr * math.sin(a)))
        c.path(pts_d(pts), colour, stroke=e, sw=3)
        c.circle(cx, cy, r * 0.28, "#8fd0f0", stroke=e, sw=3)
    elif kind == "speaker":
        c.rp("M-0.8 -0.3 L-0.4 -0.3 L0.1 -0.75 L0.1 0.75 L-0.4 0.3 L-0.8 0.3 Z", cx, cy, r, colour, stroke=e, sw=3)
        c.rline("M0.35 -0.3 Q0.55 0 0.35 0.3 M0.55 -0.55 Q0.95 0 0.55 0.55", cx, cy, r, colour, r * 0.14)
    elif kind == "music":
        c.rp("M-0.3 0.45 L-0.3 -0.6 L0.7 -0.85 L0.7 0.25", cx, cy, r, None, stroke=colour, sw=r * 0.16)
        c.ellipse(cx - r * 0.5, cy + r * 0.5, r * 0.26, r * 0.2, colour, stroke=e, sw=2)
        c.ellipse(cx + r * 0.5, cy + r * 0.3, r * 0.26, r * 0.2, colour, stroke=e, sw=2)
    elif kind == "voice":
        c.rp("M-0.35 -0.45 Q-0.35 -0.85 0 -0.85 Q0.35 -0.85 0.35 -0.45 L0.35 0.05 Q0.35 0.4 0 0.4 Q-0.35 0.4 -0.35 0.05 Z",
             cx, cy, r, colour, stroke=e, sw=3)
        c.rline("M-0.6 -0.05 Q-0.6 0.65 0 0.65 Q0.6 0.65 0.6 -0.05 M0 0.65 L0 0.9 M-0.35 0.9 L0.35 0.9", cx, cy, r,
                colour, r * 0.13)
    elif kind == "fx":
        c.poly(star_points(cx - r * 0.2, cy + r * 0.1, r * 0.7, r * 0.3, 4), colour, stroke=e, sw=3)
        c.poly(star_points(cx + r * 0.55, cy - r * 0.5, r * 0.35, r * 0.14, 4), colour, stroke=e, sw=2)
    elif kind == "vibro":
        c.rect(cx - r * 0.35, cy - r * 0.7, r * 0.7, r * 1.4, colour, r=r * 0.12, stroke=e, sw=3)
        c.rect(cx - r * 0.25, cy - r * 0.55, r * 0.5, r * 0.95, "#8fd0f0", r=2, stroke=None)
        c.rline("M-0.6 -0.4 L-0.75 -0.2 L-0.6 0 L-0.75 0.2 M0.6 -0.4 L0.75 -0.2 L0.6 0 L0.75 0.2", cx, cy, r, colour,
                r * 0.12)
    elif kind == "checkout":
        trolley_icon(c, cx - r * 0.15, cy, r * 0.75, colour, e)
    elif kind == "percent":
        c.text(cx, cy + r * 0.55, "%", r * 1.6, colour, outline=(e, 5))
    else:
        raise ValueError("no pictogram " + kind)


# ---------------------------------------------------------------------------------------------------
# Buttons
# ---------------------------------------------------------------------------------------------------

def button_base(c, colour, pressed, shape="round"):
    """A soft 3-D button: a darker rim below; pressed, the face sinks onto it and darkens."""
    W, H = c.w, c.h
    rim = dark(colour, 0.35)
    face = dark(colour, 0.12) if pressed else colour
    drop = 0 if pressed else 6
    if shape == "round":
        r = min(W, H - 6) / 2 - 3
        cx, cy = W / 2, r + 3
        c.circle(cx, cy + 6, r, rim)
        c.circle(cx, cy + 6 - drop, r, face)
        if not pressed:
            c.line("M%s %s A%s %s 0 0 1 %s %s" % (fmt(cx - r * 0.62), fmt(cy - r * 0.25), fmt(r * 0.7), fmt(r * 0.7),
                                                  fmt(cx - r * 0.1), fmt(cy - r * 0.66)), "#ffffff", r * 0.13, 0.5)
        return cx, cy + 6 - drop, r
    x, y, w, h = 3, 3, W - 6, H - 12
    rr = h / 2 if shape == "pill" else min(18, h / 3)
    c.rect(x, y + 6, w, h, rim, r=rr)
    c.rect(x, y + 6 - drop, w, h, face, r=rr)
    if not pressed:
        c.line("M%s %s L%s %s" % (fmt(x + rr * 0.8), fmt(y + 8), fmt(x + w * 0.4), fmt(y + 8)), "#ffffff", 5, 0.45)
    return W / 2, y + 6 - drop + h / 2, h / 2


@template("button")
def button(c, cols, opt, ctx):
    colour = col(cols, "main", "#5cb85c")
    pressed = opt.get("state", "up") == "down"
    cx, cy, r = button_base(c, colour, pressed, opt.get("shape", "round"))
    icon = opt.get("icon")
    if icon:
        ox = float(opt.get("iconx", "0")) * c.w
        pictogram(c, icon, cx + ox, cy, r * float(opt.get("iconsize", "0.62")), col(cols, "icon", "#ffffff"),
                  ink(colour))
    if opt.get("icon2"):
        pictogram(c, opt["icon2"], cx + float(opt.get("icon2x", "0.25")) * c.w, cy, r * 0.5,
                  col(cols, "icon", "#ffffff"), ink(colour))
    if opt.get("stars"):
        n = int(opt["stars"])
        sx = float(opt.get("starsx", "0.22")) * c.w
        spots = {1: [(0, 0, 0.55)], 2: [(-0.32, 0, 0.36), (0.32, 0, 0.36)],
                 3: [(0, -0.32, 0.34), (-0.36, 0.26, 0.34), (0.36, 0.26, 0.34)]}[n]
        for dx, dy, rr in spots:
            c.poly(star_points(sx + dx * r, cy + dy * r, r * rr, r * rr * 0.45), "#ffd23f", stroke=ink(colour), sw=2.5)


def flag_union(c, x, y, w, h):
    clip = c.clip_path('<rect x="%s" y="%s" width="%s" height="%s"/>' % (fmt(x), fmt(y), fmt(w), fmt(h)))
    c.begin(clip=clip)
    c.rect(x, y, w, h, "#2f4fa0", stroke=None)
    d = "M%s %s L%s %s M%s %s L%s %s" % (fmt(x), fmt(y), fmt(x + w), fmt(y + h), fmt(x + w), fmt(y), fmt(x), fmt(y + h))
    c.line(d, "#ffffff", h * 0.2)
    c.line(d, "#d8343a", h * 0.07)
    c.rect(x + w * 0.42, y, w * 0.16, h, "#ffffff", stroke=None)
    c.rect(x, y + h * 0.36, w, h * 0.28, "#ffffff", stroke=None)
    c.rect(x + w * 0.455, y, w * 0.09, h, "#d8343a", stroke=None)
    c.rect(x, y + h * 0.41, w, h * 0.18, "#d8343a", stroke=None)
    c.end()
    c.rect(x, y, w, h, None, r=3, stroke="#3b2a22", sw=2.5)


def flag_russia(c, x, y, w, h):
    for i, colour in enumerate(("#ffffff", "#2f5fb8", "#d8343a")):
        c.rect(x, y + h * i / 3, w, h / 3 + 0.5, colour, stroke=None)
    c.rect(x, y, w, h, None, r=3, stroke="#3b2a22", sw=2.5)


FLAGS = {"english": flag_union, "russian": flag_russia}


@template("flag")
def flag(c, cols, opt, ctx):
    W, H = c.w, c.h
    FLAGS[opt["flag"]](c, 3, 3, W - 6, H - 6)
    c.line("M8 10 L%s 10" % fmt(W * 0.45), "#ffffff", 3, 0.35)


@template("flag_button")
def flag_button(c, cols, opt, ctx):
    pressed = opt.get("state", "up") == "down"
    colour = col(cols, "main", "#f5f0e6")
    cx, cy, r = button_base(c, colour, pressed, "rounded")
    W, H = c.w, c.h
    fw, fh = W - 30, (H - 12) - 22
    FLAGS[opt["flag"]](c, cx - fw / 2, cy - fh / 2, fw, fh)
    if pressed:
        c.rect(cx - fw / 2, cy - fh / 2, fw, fh, "#3b2a22", r=3, stroke=None, opacity=0.15)


# ---------------------------------------------------------------------------------------------------
# Marks and badges
# ---------------------------------------------------------------------------------------------------

@template("mark")
def mark(c, cols, opt, ctx):
    W, H = c.w, c.h
    kind = opt["kind"]
    cx, cy, r = W / 2, H / 2, min(W, H) / 2 - 3
    if kind == "tick":
        c.rline("M-0.7 0.05 L-0.2 0.55 L0.75 -0.6", cx, cy, r, "#2f7a2f", r * 0.48)
        c.rline("M-0.7 0.05 L-0.2 0.55 L0.75 -0.6", cx, cy, r, "#5cc85c", r * 0.3)
    elif kind == "cross":
        for d in ("M-0.62 -0.62 L0.62 0.62", "M0.62 -0.62 L-0.62 0.62"):
            c.rline(d, cx, cy, r, "#a8282c", r * 0.46)
        for d in ("M-0.62 -0.62 L0.62 0.62", "M0.62 -0.62 L-0.62 0.62"):
            c.rline(d, cx, cy, r, "#ef5350", r * 0.28)
    elif kind == "question":
        size = H * 0.95
        c.text(cx, H - 8, "?", size, "#f5a623", outline=("#8a5a10", 7))
        c.text(cx, H - 8, "?", size, "#f5a623", outline=("#ffffff", 3))
    elif kind == "discount":
        c.poly(star_points(cx, cy, r, r * 0.84, 16), "#e8392f", stroke=ink("#e8392f"))
        c.circle(cx, cy, r * 0.7, None, stroke="#ffffff", sw=2, opacity=0.7)
        c.text(cx, cy + r * 0.36, "%", r * 1.05, "#ffffff", outline=(dark("#e8392f", 0.3), 3))
    elif kind == "hotprice":
        c.poly(star_points(cx, cy, r, r * 0.78, 14), "#ffd23f", stroke=ink("#f5a623"))
        c.poly(star_points(cx, cy, r * 0.8, r * 0.64, 14), "#e8392f", stroke=None)
        c.text(cx, cy + r * 0.05, "%", r * 0.75, "#ffffff", outline=(dark("#e8392f", 0.3), 3))
        c.fit_text(cx, cy + r * 0.36, "SALE", r * 1.0, r * 0.28, "#ffe58a")
    else:
        raise ValueError(kind)


@template("hint_cloud")
def hint_cloud(c, cols, opt, ctx):
    W, H = c.w, c.h
    pts = []
    n = 11
    cx, cy, rx, ry = W * 0.55, H * 0.42, W * 0.42, H * 0.36
    for i in range(n):
        a = math.tau * i / n
        pts.append((cx + rx * math.cos(a), cy + ry * math.sin(a)))
    d = []
    for i in range(n):
        p, q = pts[i], pts[(i + 1) % n]
        mx, my = (p[0] + q[0]) / 2, (p[1] + q[1]) / 2
        ox, oy = mx - cx, my - cy
        d.append("Q%s %s %s %s" % (fmt(mx + ox * 0.45), fmt(my + oy * 0.45), fmt(q[0]), fmt(q[1])))
    c.path("M%s %s " % (fmt(pts[0][0]), fmt(pts[0][1])) + " ".join(d) + " Z", "#ffffff", stroke="#8fb8d8", sw=4)
    c.circle(W * 0.16, H * 0.82, H * 0.07, "#ffffff", stroke="#8fb8d8", sw=3)
    c.circle(W * 0.07, H * 0.93, H * 0.04, "#ffffff", stroke="#8fb8d8", sw=3)


@template("glow")
def glow(c, cols, opt, ctx):
    W, H = c.w, c.h
    colour = col(cols, "main", "#fff6c8")
    g = c.radial([(0, colour, 0.95), (0.45, colour, 0.5), (1, colour, 0)])
    if opt.get("rays") == "yes":
        for i in range(16):
            a0 = math.tau * i / 16
            a1 = a0 + math.tau / 40
            pts = [(W / 2, H / 2), (W / 2 + W * 0.5 * math.cos(a0), H / 2 + H * 0.5 * math.sin(a0)),
                   (W / 2 + W * 0.5 * math.cos(a1), H / 2 + H * 0.5 * math.sin(a1))]
            c.path(pts_d(pts), g, stroke=None, opacity=0.7)
    c.ellipse(W / 2, H / 2, W / 2, H / 2, g, stroke=None)


@template("gift_pack")
def gift_pack(c, cols, opt, ctx):
    """The closed parcel of the home-coming: brown paper tied with a string and a small tag."""
    W, H = c.w, c.h
    paper = col(cols, "main", "#c8955a")
    c.rect(W * 0.06, H * 0.2, W * 0.88, H * 0.74, paper, r=W * 0.05)
    c.rect(W * 0.06, H * 0.2, W * 0.88, H * 0.16, dark(paper, 0.1), r=W * 0.04)
    c.line("M%s %s L%s %s" % (fmt(W * 0.5), fmt(H * 0.2), fmt(W * 0.5), fmt(H * 0.94)), "#f5efe0", sw=W * 0.05)
    c.line("M%s %s L%s %s" % (fmt(W * 0.06), fmt(H * 0.6), fmt(W * 0.94), fmt(H * 0.6)), "#f5efe0", sw=W * 0.05)
    for sx in (-1, 1):
        c.path("M%s %s Q%s %s %s %s Q%s %s %s %s Z" % (
            fmt(W * 0.5), fmt(H * 0.2), fmt(W * (0.5 + sx * 0.2)), fmt(H * 0.0), fmt(W * (0.5 + sx * 0.24)), fmt(H * 0.14),
            fmt(W * (0.5 + sx * 0.12)), fmt(H * 0.24), fmt(W * 0.5), fmt(H * 0.2)), "#f5efe0", sw=2.5)
    c.rect(W * 0.62, H * 0.66, W * 0.22, H * 0.16, "#fffdf4", r=4)
    c.circle(W * 0.66, H * 0.74, W * 0.015, dark(paper, 0.3), stroke=None)
    c.shine("M%s %s L%s %s" % (fmt(W * 0.14), fmt(H * 0.44), fmt(W * 0.14), fmt(H * 0.86)))


@template("nointernet")
def nointernet(c, cols, opt, ctx):
    W, H = c.w, c.h
    cx, cy = W / 2, H * 0.62
    c.circle(W / 2, H / 2, W / 2 - 6, "#f5f0e6", stroke="#8c9099", sw=6)
    for k, rr in enumerate((0.72, 0.5, 0.28)):
        c.line("M%s %s A%s %s 0 0 1 %s %s" % (fmt(cx - W * rr * 0.55), fmt(cy - W * rr * 0.22), fmt(W * rr * 0.6),
                                              fmt(W * rr * 0.6), fmt(cx + W * rr * 0.55), fmt(cy - W * rr * 0.22)),
               "#7a8799", 16)
    c.circle(cx, cy + 4, 14, "#7a8799", stroke=None)
    c.line("M%s %s L%s %s" % (fmt(W * 0.22), fmt(H * 0.22), fmt(W * 0.78), fmt(H * 0.78)), "#ffffff", 30)
    c.line("M%s %s L%s %s" % (fmt(W * 0.22), fmt(H * 0.22), fmt(W * 0.78), fmt(H * 0.78)), "#e8392f", 18)


# ---------------------------------------------------------------------------------------------------
# Lettering
# ---------------------------------------------------------------------------------------------------

def bubbly(c, text, x, base, size, colours, wave=6):
    """Title lettering: every glyph its own colour, a white halo and a soft dark edge, bouncing a little."""
    import fontpath
    total = fontpath.measure(text, size)
    xx = x - total / 2
    for i, ch in enumerate(text):
        adv = fontpath.measure(ch, size)
        if ch != " ":
            colour = colours[i % len(colours)]
            y = base + (wave if i % 2 else -wave * 0.4)
            rot = -5 if i % 3 == 0 else (4 if i % 3 == 1 else 0)
            cxg = xx + adv / 2
            c.text(cxg, y, ch, size, "#5a3a2a", outline=("#5a3a2a", size * 0.2), rotate=rot)
            c.text(cxg, y, ch, size, "#ffffff", outline=("#ffffff", size * 0.12), rotate=rot)
            c.text(cxg, y, ch, size, colour, rotate=rot)
            c.text(cxg - size * 0.03, y - size * 0.04, ch, size, "#ffffff", rotate=rot, opacity=0.22)
        xx += adv


@template("logo")
def logo(c, cols, opt, ctx):
    W, H = c.w, c.h
    colours = ["#e8574a", "#f59a3b", "#f7c32e", "#5cb85c", "#4a9be0", "#9a6cd0", "#f27aa6"]
    bubbly(c, "Shopping", W * 0.5, H * 0.44, H * 0.38, colours)
    bubbly(c, "Trip!", W * 0.6, H * 0.8, H * 0.33, colours[3:] + colours[:3])
    trolley_icon(c, W * 0.25, H * 0.68, H * 0.2, "#4a9be0", "#2a4a78")


# ---------------------------------------------------------------------------------------------------
# Paper: the aisle list, the mother's list card, written lines, book pages
# ---------------------------------------------------------------------------------------------------

def paper(c, x, y, w, h, colour="#fffdf4", torn=True, seed=3, lines=True):
    import random
    rnd = random.Random(seed)
    if torn:
        top = "M%s %s " % (fmt(x), fmt(y + 6)) + " ".join(
            "L%s %s" % (fmt(x + w * i / 14), fmt(y + rnd.uniform(0, 8))) for i in range(1, 15))
        d = top + " L%s %s L%s %s Z" % (fmt(x + w), fmt(y + h), fmt(x), fmt(y + h))
    else:
        d = "M%s %s L%s %s L%s %s L%s %s Z" % (fmt(x), fmt(y), fmt(x + w), fmt(y), fmt(x + w), fmt(y + h), fmt(x),
                                              fmt(y + h))
    c.path(d, "#3b2a22", stroke=None, opacity=0.12, extra='transform="translate(5 6)"')
    c.path(d, colour, stroke="#c9bfa8", sw=3)
    if lines:
        yy = y + 46
        while yy < y + h - 12:
            c.line("M%s %s L%s %s" % (fmt(x + 14), fmt(yy), fmt(x + w - 14), fmt(yy)), "#bfd8ef", 2)
            yy += 36
        c.line("M%s %s L%s %s" % (fmt(x + 42), fmt(y + 12), fmt(x + 42), fmt(y + h - 6)), "#f2a0a0", 2)


@template("paper_list")
def paper_list(c, cols, opt, ctx):
    W, H = c.w, c.h
    paper(c, 8, 8, W - 16, H - 16)
    c.rect(W / 2 - 50, 0, 100, 26, "#f7e08a", r=3, stroke=None, opacity=0.85)


@template("list_line")
def list_line(c, cols, opt, ctx):
    W, H = c.w, c.h
    import random
    rnd = random.Random(int(opt.get("seed", "2")))
    pts = []
    x = 8
    while x < W - 8:
        pts.append((x, H * 0.5 + rnd.uniform(-H * 0.22, H * 0.22)))
        x += rnd.uniform(9, 14)
    pts.append((W - 8, H * 0.5))
    c.line(smooth_d(pts, close=False), col(cols, "main", "#3a5fb0"), H * 0.16)


@template("list_card")
def list_card(c, cols, opt, ctx):
    W, H = c.w, c.h
    paper(c, 10, 10, W - 20, H - 20, torn=False, lines=False)
    c.rect(10, 10, W - 20, 64, col(cols, "main", "#f7c32e"), stroke="#c9bfa8", sw=3)
    trolley_icon(c, W / 2, 42, 22, "#ffffff", "#8a6a1a")
    n = int(opt.get("rows", "5"))
    top, bottom = 90, H - 24
    step = (bottom - top) / n
    for i in range(n):
        y = top + i * step
        c.rect(26, y + 6, W - 52, step - 12, "#ffffff", r=12, stroke="#e0d6c0", sw=2)
        c.circle(26 + step * 0.45, y + step / 2, step * 0.3, "#f5f7fb", stroke="#d6dde6", sw=2)


@template("book_page")
def book_page(c, cols, opt, ctx):
    W, H = c.w, c.h
    colour = col(cols, "main", "#4a9be0")
    side = opt.get("side", "right")
    c.rect(4, 4, W - 8, H - 8, "#fffdf6", r=10, stroke="#d8ccb0", sw=3)
    c.rect(4, 4, W - 8, 80, colour, r=10, stroke=None)
    c.rect(4, 60, W - 8, 24, colour, stroke=None)
    icon = opt.get("icon")
    if icon:
        icons.draw(c, icon, W / 2, 44, 34, sw=3)
    c.line("M16 92 L%s 92" % fmt(W - 16), light(colour, 0.3), 3)
    cols_n, rows_n = 2, 3
    gw = (W - 40) / cols_n
    gh = (H - 120) / rows_n
    for j in range(rows_n):
        for i in range(cols_n):
            x = 20 + i * gw
            y = 104 + j * gh
            c.rect(x + 6, y + 6, gw - 12, gh - 12, "#ffffff", r=14, stroke=light(colour, 0.45), sw=3)
            c.rect(x + gw * 0.56, y + gh - 40, gw * 0.36, 24, "#fff3c8", r=12, stroke="#f0c850", sw=2)
    g = c.linear([(0, "#3b2a22", 0.18), (1, "#3b2a22", 0)], 0 if side == "right" else 1, 0, 1 if side == "right" else 0, 0)
    c.rect(4 if side == "right" else W - 34, 4, 30, H - 8, g, stroke=None)


@template("book_cover")
def book_cover(c, cols, opt, ctx):
    W, H = c.w, c.h
    colour = col(cols, "main", "#e8574a")
    c.rect(4, 4, W - 8, H - 8, colour, r=14)
    c.rect(20, 20, W - 40, H - 40, None, r=10, stroke="#ffffff", sw=4, opacity=0.6)
    c.poly(star_points(W / 2, H * 0.42, W * 0.3, W * 0.24, 16), "#ffd23f", stroke=ink("#ffd23f"))
    c.text(W / 2, H * 0.42 + W * 0.1, "%", W * 0.28, "#e8392f", outline=("#ffffff", 6))
    c.fit_text(W / 2, H * 0.74, "SALE", W * 0.6, H * 0.1, "#ffffff", outline=(dark(colour, 0.3), 8))


@template("book_spread")
def book_spread(c, cols, opt, ctx):
    W, H = c.w, c.h
    colour = col(cols, "main", "#e8574a")
    c.rect(4, 10, W - 8, H - 14, colour, r=18)
    c.rect(20, 4, W / 2 - 24, H - 24, "#fbf6e8", r=8, stroke="#d8ccb0", sw=3)
    c.rect(W / 2 + 4, 4, W / 2 - 24, H - 24, "#fbf6e8", r=8, stroke="#d8ccb0", sw=3)
    g = c.linear([(0, "#3b2a22", 0), (0.5, "#3b2a22", 0.22), (1, "#3b2a22", 0)], 0, 0, 1, 0)
    c.rect(W / 2 - 40, 4, 80, H - 24, g, stroke=None)


# ---------------------------------------------------------------------------------------------------
# Aisle interface: progress scale, marker, flag, trolley panel and signs
# ---------------------------------------------------------------------------------------------------

@template("progress_scale")
def progress_scale(c, cols, opt, ctx):
    W, H = c.w, c.h
    x0, x1 = float(opt.get("x0", "25")), W - float(opt.get("x0", "25"))
    cy = H / 2
    c.rect(4, cy - 16, W - 8, 32, "#fffdf4", r=16, stroke="#b8a888", sw=4)
    g = c.linear([(0, "#7cc242"), (0.5, "#f7c32e"), (1, "#e8574a")], 0, 0, 1, 0)
    c.rect(14, cy - 7, W - 28, 14, g, r=7, stroke=None)
    n = 10
    for i in range(n + 1):
        x = x0 + (x1 - x0) * i / n
        c.line("M%s %s L%s %s" % (fmt(x), fmt(cy - 14), fmt(x), fmt(cy - 8)), "#b8a888", 3)
    c.circle(x1, cy, 13, "#ffffff", stroke="#b8a888", sw=3)
    c.poly(star_points(x1, cy, 10, 4.5), "#f7c32e", stroke=None)


@template("progress_marker")
def progress_marker(c, cols, opt, ctx):
    W, H = c.w, c.h
    colour = col(cols, "main", "#4a9be0")
    cx, r = W / 2, W / 2 - 5
    c.path("M%s %s L%s %s L%s %s Z" % (fmt(cx - r * 0.5), fmt(r * 1.5), fmt(cx + r * 0.5), fmt(r * 1.5), fmt(cx),
                                      fmt(H - 3)), colour)
    c.circle(cx, r + 4, r, colour)
    c.circle(cx, r + 4, r * 0.78, "#ffffff", stroke=None)
    trolley_icon(c, cx + 2, r + 2, r * 0.5, colour, dark(colour, 0.3), sw=3)


@template("finish_flag")
def finish_flag(c, cols, opt, ctx):
    W, H = c.w, c.h
    phase = float(opt.get("phase", "0"))
    c.rect(8, 6, 7, H - 10, "#8a5a2b", r=3)
    c.circle(11.5, 8, 6, "#f7c32e")
    x0, y0, fw, fh = 15, 12, W - 22, H * 0.48
    n, m = 6, 4
    for j in range(m):
        for i in range(n):
            def wy(x, y):
                return y + math.sin((x - x0) / fw * math.pi * 1.6 + phase) * 6 * ((x - x0) / fw)
            xa, xb = x0 + fw * i / n, x0 + fw * (i + 1) / n
            ya, yb = y0 + fh * j / m, y0 + fh * (j + 1) / m
            pts = [(xa, wy(xa, ya)), (xb, wy(xb, ya)), (xb, wy(xb, yb)), (xa, wy(xa, yb))]
            c.path(pts_d(pts), "#3b3b45" if (i + j) % 2 else "#ffffff", stroke=None)
    top = [(x0 + fw * k / 12, y0 + math.sin(k / 12 * math.pi * 1.6 + phase) * 6 * (k / 12)) for k in range(13)]
    bot = [(x0 + fw * k / 12, y0 + fh + math.sin(k / 12 * math.pi * 1.6 + phase) * 6 * (k / 12)) for k in range(12, -1, -1)]
    c.path(pts_d(top + bot), None, stroke="#3b3b45", sw=3)


@template("trolley_panel")
def trolley_panel(c, cols, opt, ctx):
    W, H = c.w, c.h
    colour = col(cols, "main", "#4a9be0")
    c.rect(6, 10, W - 12, H - 16, "#3b2a22", r=30, stroke=None, opacity=0.15)
    c.rect(4, 4, W - 12, H - 14, light(colour, 0.75), r=30, stroke=dark(colour, 0.1), sw=5)
    slots = int(opt.get("slots", "6"))
    step = float(opt.get("step", "125"))
    first = float(opt.get("first", "100"))
    for i in range(slots):
        cx = first + i * step
        c.circle(cx, H / 2 - 4, 55, "#ffffff", stroke=light(colour, 0.4), sw=4)
    c.circle(first + slots * step, H / 2 - 4, 50, light(colour, 0.55), stroke=None)


@template("trolley_full")
def trolley_full(c, cols, opt, ctx):
    W, H = c.w, c.h
    c.rect(4, 4, W - 8, H - 8, "#fff3c8", r=24, stroke="#e8a020", sw=5)
    trolley_icon(c, W * 0.3, H / 2, H * 0.32, "#4a9be0", "#2a5a90")
    c.circle(W * 0.68, H / 2, H * 0.3, "#e8392f")
    c.rect(W * 0.68 - 5, H / 2 - H * 0.19, 10, H * 0.24, "#ffffff", r=4, stroke=None)
    c.circle(W * 0.68, H / 2 + H * 0.15, 6, "#ffffff", stroke=None)


@template("toggle")
def toggle(c, cols, opt, ctx):
    W, H = c.w, c.h
    on = opt.get("state") == "on"
    colour = "#5cc85c" if on else "#b8bcc4"
    c.rect(4, 4, W - 8, H - 8, colour, r=(H - 8) / 2)
    r = (H - 8) / 2 - 5
    cx = W - 4 - r - 5 if on else 4 + r + 5
    c.circle(cx, H / 2, r, "#ffffff")
    if on:
        pictogram(c, "tick", 4 + (W - 8) * 0.3, H / 2, r * 0.6, "#ffffff", dark(colour, 0.3))
    else:
        pictogram(c, "cross", W - 4 - (W - 8) * 0.3, H / 2, r * 0.55, "#ffffff", dark(colour, 0.3))


@template("panel")
def panel(c, cols, opt, ctx):
    W, H = c.w, c.h
    colour = col(cols, "main", "#fffaf0")
    edge = col(cols, "edge", "#f5a623")
    c.rect(10, 14, W - 16, H - 18, "#3b2a22", r=34, stroke=None, opacity=0.18)
    c.rect(4, 4, W - 14, H - 16, colour, r=34, stroke=edge, sw=8)
    if opt.get("header") == "yes":
        c.rect(4, 4, W - 14, 90, edge, r=34, stroke=None)
        c.rect(4, 60, W - 14, 34, edge, stroke=None)


@template("icon_sprite")
def icon_sprite(c, cols, opt, ctx):
    W, H = c.w, c.h
    r = min(W, H) / 2 - 6
    if opt.get("disc", "yes") == "yes":
        colour = col(cols, "main", "#4a9be0")
        c.circle(W / 2, H / 2, r + 2, colour)
        pictogram(c, opt["icon"], W / 2, H / 2, r * 0.7, "#ffffff", ink(colour))
    else:
        pictogram(c, opt["icon"], W / 2, H / 2, r, col(cols, "icon", "#ffffff"), col(cols, "edge", "#3b2a22"))


@template("star_sprite")
def star_sprite(c, cols, opt, ctx):
    W, H = c.w, c.h
    on = opt.get("state") == "on"
    r = min(W, H) / 2 - 4
    c.poly(star_points(W / 2, H / 2 + r * 0.08, r, r * 0.45), "#ffd23f" if on else "#e3e5ea",
           stroke="#d08a10" if on else "#b8bcc4", sw=5)
    if on:
        c.line("M%s %s L%s %s" % (fmt(W / 2 - r * 0.2), fmt(H / 2 - r * 0.45), fmt(W / 2 - r * 0.05),
                                  fmt(H / 2 - r * 0.75)), "#ffffff", 5, 0.6)


@template("border")
def border(c, cols, opt, ctx):
    """Menu side border: a climbing vine with flowers; the right one is the mirror image."""
    W, H = c.w, c.h
    flip = opt.get("side") == "right"
    if flip:
        c.begin("translate(%s 0) scale(-1 1)" % fmt(W))
    pts = [(W * 0.35 + math.sin(i * 0.9) * W * 0.18, i * H / 12) for i in range(13)]
    c.line(smooth_d(pts, close=False), "#3f8f4a", 16)
    c.line(smooth_d(pts, close=False), "#5cb85c", 9)
    flower_cols = ["#f27aa6", "#f7c32e", "#9a7fe0", "#ff8c5a"]
    for i, (x, y) in enumerate(pts[1:-1]):
        icons.leaf(c, x, y, -20 if i % 2 else 200, W * 0.36, "#6cbf5a", sw=3)
        if i % 2 == 0:
            icons.draw(c, "flower", x + (W * 0.22 if i % 4 == 0 else -W * 0.1), y + 20, W * 0.16,
                       colour=flower_cols[(i // 2) % 4], sw=3)
    if flip:
        c.end()


@template("picture_button")
def picture_button(c, cols, opt, ctx):
    """A button carrying a small copy of another sprite (the pay-method choice shows a note or the card)."""
    colour = col(cols, "main", "#5cb85c")
    pressed = opt.get("state", "up") == "down"
    cx, cy, r = button_base(c, colour, pressed, opt.get("shape", "rounded"))
    folder, name = opt["picture"].rsplit("/", 1)
    pic = ctx.draw_named(folder, name)
    s = min((c.h - 40) / pic.h, (c.w * 0.6) / pic.w)
    c.embed(pic, cx - pic.w * s / 2, cy - pic.h * s / 2, s, rotate=float(opt.get("tilt", "-6")))


@template("task_bar")
def task_bar(c, cols, opt, ctx):
    W, H = c.w, c.h
    colour = col(cols, "main", "#fffaf0")
    edge = col(cols, "edge", "#f5a623")
    c.rect(8, 12, W - 12, H - 16, "#3b2a22", r=(H - 16) / 2, stroke=None, opacity=0.15)
    c.rect(4, 4, W - 12, H - 14, colour, r=(H - 14) / 2, stroke=edge, sw=6)
    n = int(opt.get("slots", "5"))
    step = (W - 12 - 40) / n
    for i in range(n):
        cx = 24 + step * (i + 0.5)
        c.circle(cx, (H - 10) / 2, (H - 14) * 0.36, "#ffffff", stroke=light(edge, 0.4), sw=4)


@template("ring")
def ring(c, cols, opt, ctx):
    W, H = c.w, c.h
    r = min(W, H) / 2 - 10
    c.circle(W / 2, H / 2, r, None, stroke=col(cols, "back", "#e3e5ea"), sw=14)
    c.line("M%s %s A%s %s 0 1 1 %s %s" % (fmt(W / 2), fmt(H / 2 - r), fmt(r), fmt(r), fmt(W / 2 - r), fmt(H / 2)),
           col(cols, "main", "#f5a623"), 14)
