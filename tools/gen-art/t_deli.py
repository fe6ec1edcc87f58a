"""Deli products: one parametric drawing per product, six sprites each.

part=shelf   the product as the showcase shows it (the identity the shopping list names)
part=table   the task board's picture: the product and a slice on a cutting board
part=whole   the whole piece that lies on the slicer carriage and in the trolley
part=slice1..3  the pieces the slicer cuts: thicker as the size grows

form=round (a sausage or roll, round section) or form=block (bacon, cheese bricks). shelf= picks the
showcase drawing: log, block, wheel, ball or wedge. Colours: skin (casing or rind), inner (the cut face),
fat (dots, holes, veins or layers of the pattern); pattern= dots, holes, bigholes, veins, grain, spiral,
stripes, marble or none; D = the diameter of the whole piece in px.
"""

import math
import random

from registry import template
from svgkit import fmt, dark, light, ink, pts_d, smooth_d


def pattern(c, kind, bbox, fat, seed, scale=1.0):
    """Draws the cut-face pattern inside bbox (x, y, w, h); the caller clips."""
    x, y, w, h = bbox
    rnd = random.Random(seed)
    area = w * h
    if kind == "dots":
        for _ in range(max(3, int(area / 90))):
            c.ellipse(x + rnd.uniform(0.1, 0.9) * w, y + rnd.uniform(0.1, 0.9) * h, rnd.uniform(1.2, 2.6) * scale,
                      rnd.uniform(1.0, 2.0) * scale, fat, stroke=None)
    elif kind in ("holes", "bigholes"):
        big = kind == "bigholes"
        for _ in range(max(2, int(area / (260 if big else 420)))):
            r = rnd.uniform(3.5, 7.5 if big else 3.5) * scale
            c.circle(x + rnd.uniform(0.1, 0.9) * w, y + rnd.uniform(0.1, 0.9) * h, r, fat, stroke=None)
    elif kind == "veins":
        for _ in range(max(2, int(area / 500))):
            x0, y0 = x + rnd.uniform(0, w), y + rnd.uniform(0, h)
            pts = [(x0, y0)]
            for k in range(3):
                x0 += rnd.uniform(-8, 8) * scale
                y0 += rnd.uniform(-6, 6) * scale
                pts.append((x0, y0))
            c.line(smooth_d(pts, close=False), fat, 1.8 * scale)
        for _ in range(max(3, int(area / 150))):
            c.circle(x + rnd.uniform(0, w), y + rnd.uniform(0, h), rnd.uniform(0.8, 1.8) * scale, fat, stroke=None)
    elif kind == "grain":
        for _ in range(max(4, int(area / 60))):
            c.circle(x + rnd.uniform(0, w), y + rnd.uniform(0, h), 0.9 * scale, fat, stroke=None, opacity=0.7)
    elif kind == "spiral":
        cx, cy = x + w / 2, y + h / 2
        pts = []
        turns = 2.6
        for i in range(60):
            t = i / 59.0
            a = t * turns * math.tau
            pts.append((cx + t * w * 0.45 * math.cos(a), cy + t * h * 0.45 * math.sin(a)))
        c.line(smooth_d(pts, close=False), fat, 2.0 * scale)
    elif kind == "stripes":
        n = 5
        for i in range(n):
            if i % 2:
                c.rect(x, y + h * i / n, w, h / n, fat, stroke=None)
    elif kind == "marble":
        for _ in range(3):
            yy = y + rnd.uniform(0.2, 0.8) * h
            c.line("M%s %s Q%s %s %s %s" % (fmt(x + w * 0.15), fmt(yy), fmt(x + w * 0.5), fmt(yy + rnd.uniform(-6, 6)),
                                            fmt(x + w * 0.85), fmt(yy + rnd.uniform(-4, 4))), fat, 1.6 * scale,
                   0.8)


def face_ellipse(c, cx, cy, rx, ry, p, seed, rim=0.12, scale=1.0):
    """The cut face of a round product: the casing ring and the patterned inside."""
    c.ellipse(cx, cy, rx, ry, p["skin"])
    irx, iry = rx * (1 - rim * 1.6), ry * (1 - rim)
    c.ellipse(cx, cy, irx, iry, p["inner"], stroke=None)
    clip = c.clip_path('<ellipse cx="%s" cy="%s" rx="%s" ry="%s"/>' % (fmt(cx), fmt(cy), fmt(irx), fmt(iry)))
    c.begin(clip=clip)
    pattern(c, p["pattern"], (cx - irx, cy - iry, 2 * irx, 2 * iry), p["fat"], seed, scale)
    c.end()


def face_rect(c, x, y, w, h, p, seed, scale=1.0, rind=True):
    c.rect(x, y, w, h, p["skin"] if rind else p["inner"], r=2)
    inset = 3 if rind else 0
    c.rect(x + inset, y + inset, w - 2 * inset, h - 2 * inset, p["inner"], stroke=None)
    clip = c.clip_path('<rect x="%s" y="%s" width="%s" height="%s"/>' % (fmt(x + inset), fmt(y + inset),
                                                                        fmt(w - 2 * inset), fmt(h - 2 * inset)))
    c.begin(clip=clip)
    pattern(c, p["pattern"], (x + inset, y + inset, w - 2 * inset, h - 2 * inset), p["fat"], seed, scale)
    c.end()
    c.rect(x, y, w, h, None, r=2, stroke=ink(p["skin"]))


def skin_marks(c, p, d_clip, bbox, seed):
    kind = p.get("skinmark", "none")
    x, y, w, h = bbox
    rnd = random.Random(seed)
    if kind == "none":
        return
    clip = c.clip_path('<path d="%s"/>' % d_clip)
    c.begin(clip=clip)
    if kind == "flour":
        for _ in range(int(w * h / 40)):
            c.circle(x + rnd.uniform(0, w), y + rnd.uniform(0, h), rnd.uniform(0.8, 1.8), "#ffffff", stroke=None,
                     opacity=0.55)
    elif kind == "net":
        for i in range(-4, int(w / 9) + 4):
            c.line("M%s %s L%s %s" % (fmt(x + i * 9), fmt(y), fmt(x + i * 9 + h * 0.6), fmt(y + h)),
                   light(p["skin"], 0.35), 1.2)
            c.line("M%s %s L%s %s" % (fmt(x + i * 9 + h * 0.6), fmt(y), fmt(x + i * 9), fmt(y + h)),
                   light(p["skin"], 0.35), 1.2)
    elif kind == "crust":
        for _ in range(int(w * h / 120)):
            c.circle(x + rnd.uniform(0, w), y + rnd.uniform(0, h), rnd.uniform(1.5, 3.0), dark(p["skin"], 0.25),
                     stroke=None, opacity=0.6)
    c.end()


def log_side(c, x0, x1, cy, D, p, seed, tie=True):
    r = D / 2
    d = "M%s %s L%s %s C%s %s %s %s %s %s L%s %s Z" % (
        fmt(x1), fmt(cy - r), fmt(x0 + r * 0.7), fmt(cy - r), fmt(x0 - r * 0.15), fmt(cy - r), fmt(x0 - r * 0.15),
        fmt(cy + r), fmt(x0 + r * 0.7), fmt(cy + r), fmt(x1), fmt(cy + r))
    if tie:
        c.tube("M%s %s L%s %s L%s %s" % (fmt(x0 + 2), fmt(cy), fmt(x0 - 5), fmt(cy - 6), fmt(x0 - 2), fmt(cy - 12)),
               "#efe4c8", 2.4, sw=1.2)
    c.path(d, p["skin"])
    skin_marks(c, p, d, (x0 - r, cy - r, x1 - x0 + r, D), seed)
    c.line("M%s %s L%s %s" % (fmt(x0 + r * 0.6), fmt(cy - r * 0.55), fmt(x1 - 8), fmt(cy - r * 0.55)), "#ffffff",
           max(2.5, D * 0.07), 0.35)
    face_ellipse(c, x1, cy, max(6, D * 0.2), r, p, seed + 1, scale=max(0.6, D / 70))


def block_side(c, x, y, w, h, d, p, seed):
    """A brick seen from the front right: front face, top face and the cut face on the right."""
    front = p.get("front", p["inner"])
    top = p.get("top", light(p["skin"], 0.1))
    c.path("M%s %s L%s %s L%s %s L%s %s Z" % (fmt(x), fmt(y), fmt(x + d), fmt(y - d * 0.8), fmt(x + w + d),
                                             fmt(y - d * 0.8), fmt(x + w), fmt(y)), top)
    if p.get("frontpattern", "yes") == "yes":
        face_rect(c, x, y, w, h, dict(p, inner=front), seed, rind=p.get("rind", "yes") == "yes")
    else:
        c.rect(x, y, w, h, front, r=2)
    # The right face is the cut: the pattern shows there.
    rf = "M%s %s L%s %s L%s %s L%s %s Z" % (fmt(x + w), fmt(y), fmt(x + w + d), fmt(y - d * 0.8), fmt(x + w + d),
                                           fmt(y + h - d * 0.8), fmt(x + w), fmt(y + h))
    c.path(rf, dark(p["inner"], 0.08))
    clip = c.clip_path('<path d="%s"/>' % rf)
    c.begin(clip=clip)
    pattern(c, p["pattern"], (x + w, y - d, d, h + d), p["fat"], seed + 3, 0.7)
    c.end()
    c.path(rf, None, stroke=ink(p["inner"]))


def params(cols, opt):
    return {
        "skin": cols.get("skin", "#d9806a"),
        "inner": cols.get("inner", "#f4a6a6"),
        "fat": cols.get("fat", "#fff2ea"),
        "front": cols.get("front", cols.get("inner", "#f4a6a6")),
        "top": cols.get("top", light(cols.get("skin", "#d9806a"), 0.1)),
        "pattern": opt.get("pattern", "none"),
        "skinmark": opt.get("skinmark", "none"),
        "rind": opt.get("rind", "yes"),
        "frontpattern": opt.get("frontpattern", "yes"),
    }


def draw_whole(c, p, opt, seed):
    W, H = c.w, c.h
    D = float(opt.get("D", "70"))
    if opt.get("form") == "block":
        bh = min(D, H - 24)
        block_side(c, 6, H - 4 - bh, W - 34, bh, 22, p, seed)
    else:
        log_side(c, 12, W - max(8, D * 0.2) - 4, H / 2, min(D, H - 6), p, seed, opt.get("tie", "yes") == "yes")


def draw_slice(c, p, opt, size, seed):
    W, H = c.w, c.h
    D = float(opt.get("D", "70"))
    t = 3 + (size - 1) * 8
    if opt.get("form") == "block":
        fh = min(H - 16, D * 0.95)
        fw = min(W - t - 10, fh * 0.72)
        x = (W - fw - t) / 2
        y = (H - fh) / 2 + t * 0.4
        side = "M%s %s L%s %s L%s %s L%s %s Z" % (fmt(x + fw), fmt(y), fmt(x + fw + t), fmt(y - t * 0.8),
                                                 fmt(x + fw + t), fmt(y + fh - t * 0.8), fmt(x + fw), fmt(y + fh))
        topd = "M%s %s L%s %s L%s %s L%s %s Z" % (fmt(x), fmt(y), fmt(x + t), fmt(y - t * 0.8), fmt(x + fw + t),
                                                 fmt(y - t * 0.8), fmt(x + fw), fmt(y))
        c.path(topd, p["top"] if p.get("rind") == "yes" else light(p["inner"], 0.1))
        c.path(side, dark(p["front"], 0.12))
        face_rect(c, x, y, fw, fh, p, seed, 0.8, rind=p.get("rind") == "yes")
    else:
        ry = min(H / 2 - 4, D * 0.48)
        rx = ry * 0.42
        cx = (W - t) / 2
        cy = H / 2
        band = "M%s %s L%s %s A%s %s 0 0 1 %s %s L%s %s Z" % (
            fmt(cx), fmt(cy - ry), fmt(cx + t), fmt(cy - ry), fmt(rx), fmt(ry), fmt(cx + t), fmt(cy + ry), fmt(cx),
            fmt(cy + ry))
        c.path(band, p["skin"])
        face_ellipse(c, cx, cy, rx, ry, p, seed, scale=max(0.5, ry / 36))


def draw_shelf(c, p, opt, seed, ctx, name):
    W, H = c.w, c.h
    kind = opt.get("shelf", "log")
    # A paper doily under every showcase piece makes the deli goods read as one family.
    c.ellipse(W / 2, H - 9, W / 2 - 5, 6, "#ffffff", stroke="#d9d2c6", sw=2)
    if kind in ("log", "block"):
        whole = ctx.draw_named("deli", name + "_whole")
        s = min((W - 20) / whole.w, (H - 10) / whole.h)
        c.embed(whole, 4, H - 8 - whole.h * s, s)
        sl = ctx.draw_named("deli", name + "_slice2")
        s2 = (H * 0.62) / sl.h
        c.embed(sl, W - sl.w * s2 - 2, H - 6 - sl.h * s2, s2, rotate=12)
    elif kind == "wheel":
        cx, top, rx, ry, th = W * 0.42, H * 0.34, W * 0.36, H * 0.16, float(opt.get("thick", "22"))
        c.path("M%s %s L%s %s A%s %s 0 0 0 %s %s L%s %s A%s %s 0 0 1 %s %s Z" % (
            fmt(cx - rx), fmt(top), fmt(cx - rx), fmt(top + th), fmt(rx), fmt(ry), fmt(cx + rx), fmt(top + th),
            fmt(cx + rx), fmt(top), fmt(rx), fmt(ry), fmt(cx - rx), fmt(top)), dark(p["skin"], 0.08))
        c.ellipse(cx, top, rx, ry, light(p["skin"], 0.12))
        c.line("M%s %s A%s %s 0 0 0 %s %s" % (fmt(cx - rx + 8), fmt(top + th * 0.7 + 4), fmt(rx), fmt(ry),
                                              fmt(cx + rx - 20), fmt(top + ry + th * 0.7)), "#ffffff", 2.5, 0.4)
        # A wedge cut from the wheel leans in front and shows the inside.
        wx, wy = W * 0.62, H - 12
        wedge = "M%s %s L%s %s Q%s %s %s %s Z" % (fmt(wx), fmt(wy), fmt(wx + W * 0.34), fmt(wy),
                                                 fmt(wx + W * 0.36), fmt(wy - H * 0.36), fmt(wx + W * 0.3),
                                                 fmt(wy - H * 0.5))
        c.path(wedge, p["inner"])
        clip = c.clip_path('<path d="%s"/>' % wedge)
        c.begin(clip=clip)
        pattern(c, p["pattern"], (wx, wy - H * 0.5, W * 0.36, H * 0.5), p["fat"], seed, 0.7)
        c.line("M%s %s Q%s %s %s %s" % (fmt(wx + W * 0.335), fmt(wy), fmt(wx + W * 0.355), fmt(wy - H * 0.36),
                                        fmt(wx + W * 0.3), fmt(wy - H * 0.5)), p["skin"], 6)
        c.end()
        c.path(wedge, None, stroke=ink(p["inner"]))
    elif kind == "ball":
        cx, cy, r = W * 0.4, H * 0.5, H * 0.4
        c.circle(cx, cy, r, p["skin"])
        c.line("M%s %s A%s %s 0 0 1 %s %s" % (fmt(cx - r * 0.65), fmt(cy - r * 0.1), fmt(r * 0.7), fmt(r * 0.7),
                                              fmt(cx - r * 0.1), fmt(cy - r * 0.65)), "#ffffff", 3.5, 0.55)
        if opt.get("half", "yes") == "yes":
            hx, hy, hr = W * 0.76, H - 14, H * 0.3
            half = "M%s %s A%s %s 0 0 1 %s %s Z" % (fmt(hx - hr), fmt(hy), fmt(hr), fmt(hr), fmt(hx + hr), fmt(hy))
            c.path(half, p["skin"])
            inner = "M%s %s A%s %s 0 0 1 %s %s Z" % (fmt(hx - hr + 4), fmt(hy), fmt(hr - 4), fmt(hr - 4),
                                                    fmt(hx + hr - 4), fmt(hy))
            c.path(inner, p["inner"], stroke=None)
            clip = c.clip_path('<path d="%s"/>' % inner)
            c.begin(clip=clip)
            pattern(c, p["pattern"], (hx - hr, hy - hr, 2 * hr, hr), p["fat"], seed, 0.7)
            c.end()
        else:
            for i, (x, y) in enumerate(((W * 0.76, H * 0.62), (W * 0.88, H * 0.44))):
                c.circle(x, y, H * 0.16, p["skin"])
                c.circle(x - 3, y - 3, 2.5, "#ffffff", stroke=None, opacity=0.6)
            from icons import leaf
            leaf(c, W * 0.32, H * 0.18, -20, 22, "#4f9a3a")
            leaf(c, W * 0.32, H * 0.18, -70, 18, "#5aa84a")
    elif kind == "wedge":
        tipx, tipy = 8, H - 14
        bx, by, bt = W - 10, H * 0.16, H - 14
        top = "M%s %s L%s %s L%s %s Z" % (fmt(tipx), fmt(tipy - 24), fmt(bx - 18), fmt(by - 6), fmt(bx), fmt(by + 6))
        front = "M%s %s L%s %s L%s %s L%s %s Z" % (fmt(tipx), fmt(tipy - 24), fmt(bx), fmt(by + 6), fmt(bx), fmt(bt),
                                                  fmt(tipx), fmt(tipy))
        c.path(top, light(p["inner"], 0.1))
        c.path(front, p["inner"])
        clip = c.clip_path('<path d="%s"/>' % front)
        c.begin(clip=clip)
        pattern(c, p["pattern"], (tipx, by, bx - tipx, bt - by), p["fat"], seed, 1.0)
        c.end()
        c.path(front, None, stroke=ink(p["inner"]))
        c.path("M%s %s L%s %s L%s %s L%s %s Z" % (fmt(bx - 18), fmt(by - 6), fmt(bx), fmt(by + 6), fmt(bx), fmt(bt),
                                                 fmt(bx - 8), fmt(bt - 4)), p["skin"])


def draw_table(c, p, opt, seed, ctx, name):
    W, H = c.w, c.h
    wood = "#d9a066"
    c.circle(W / 2, 12, 7, None, stroke=ink(wood), sw=3)
    c.path("M%s %s L%s %s L%s %s L%s %s Z" % (fmt(W / 2 - 9), 14, fmt(W / 2 + 9), 14, fmt(W / 2 + 7), 26,
                                             fmt(W / 2 - 7), 26), wood)
    c.ellipse(W / 2, H * 0.6, W / 2 - 4, H * 0.36, wood)
    c.ellipse(W / 2, H * 0.6, W / 2 - 12, H * 0.29, None, stroke=light(wood, 0.25), sw=2)
    shelf = ctx.draw_named("deli", name)
    s = (W - 12) / shelf.w
    c.embed(shelf, 6, H * 0.6 - shelf.h * s / 2 - 2, s)


@template("deli")
def deli(c, cols, opt, ctx):
    p = params(cols, opt)
    part = opt["part"]
    name = opt["product"]
    seed = sum(ord(ch) for ch in name)
    if part == "whole":
        draw_whole(c, p, opt, seed)
    elif part.startswith("slice"):
        draw_slice(c, p, opt, int(part[5:]), seed)
    elif part == "shelf":
        draw_shelf(c, p, opt, seed, ctx, name)
    elif part == "table":
        draw_table(c, p, opt, seed, ctx, name)
    else:
        raise ValueError("deli part " + part)
