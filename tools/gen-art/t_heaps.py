"""Heaps: a crate of six bottles for the bottle shelf, a low crate piled with produce for the fruit stand.

A heap draws its single good (the same-named sprite in goods/) smaller, so the two always match.
"""

import random

from registry import template
from svgkit import fmt, dark, light, ink


def col(cols, key, default):
    return cols.get(key, default)


@template("bottle_crate")
def bottle_crate(c, cols, opt, ctx):
    W, H = c.w, c.h
    crate = col(cols, "main", "#f5b642")
    single = ctx.draw_named("goods", opt.get("good"))
    s = float(opt.get("scale", "0.6"))
    bw, bh = single.w * s, single.h * s
    # Back row stands a little higher and to the right, so its caps show over the front row.
    c.rect(8, 70, W - 16, H - 74, dark(crate, 0.3), r=4)
    for i, x in enumerate((W * 0.32, W * 0.56, W * 0.80)):
        c.stamp(single, x - bw / 2, H - 24 - bh, s)
    for i, x in enumerate((W * 0.22, W * 0.46, W * 0.70)):
        c.stamp(single, x - bw / 2, H - 8 - bh, s)
    top = H - 52
    c.path("M4 %s L%s %s L%s %s Q%s %s %s %s L10 %s Q4 %s 4 %s Z" % (
        fmt(top), fmt(W - 4), fmt(top), fmt(W - 4), fmt(H - 9), fmt(W - 4), fmt(H - 3), fmt(W - 10), fmt(H - 3),
        fmt(H - 3), fmt(H - 3), fmt(H - 9)), crate)
    c.rect(4, top, W - 8, 9, light(crate, 0.22), r=3)
    c.rect(W / 2 - 22, top + 15, 44, 10, dark(crate, 0.35), r=5)
    for i in range(5):
        x = 16 + i * (W - 32) / 4
        c.rect(x - 6, top + 31, 12, 13, dark(crate, 0.18), r=3, stroke=None)


@template("produce_pile")
def produce_pile(c, cols, opt, ctx):
    W, H = c.w, c.h
    wood = col(cols, "main", "#d9a066")
    single = ctx.draw_named("goods", opt.get("good"))
    s = float(opt.get("scale", "0.5"))
    rows = [int(n) for n in opt.get("layout", "4,3,2").split(",")]
    step = float(opt.get("step", "0.55"))
    base = H - 24
    # The table's scale is the wish; the pile shrinks until its top row (tilted a little) stays inside the box.
    tall = single.h * (1 + (len(rows) - 1) * step) + 0.12 * single.w
    s = min(s, (base - 4) / tall)
    iw, ih = single.w * s, single.h * s
    rnd = random.Random(opt.get("good"))
    c.rect(6, H - 56, W - 12, 20, dark(wood, 0.35), r=3)
    span = W - 24
    for j, n in enumerate(rows):
        gap = span / max(n, 1)
        y_bottom = base - j * ih * step
        for i in range(n):
            cx = 12 + (W - 24) / 2 + (i - (n - 1) / 2) * min(gap, iw * 0.98)
            rot = rnd.uniform(-14, 14) if opt.get("tilt", "yes") == "yes" else 0
            c.stamp(single, cx - iw / 2 + rnd.uniform(-2, 2), y_bottom - ih + rnd.uniform(0, 3), s, rot,
                    flip=(rnd.random() < 0.5 and opt.get("flip", "yes") == "yes"))
    c.rect(4, H - 40, W - 8, 37, wood, r=4)
    for y in (H - 28, H - 16):
        c.line("M10 %s L%s %s" % (fmt(y), fmt(W - 10), fmt(y)), dark(wood, 0.25), 2)
    for x in (14, W - 14):
        c.circle(x, H - 34, 2.2, dark(wood, 0.45), stroke=None)
        c.circle(x, H - 10, 2.2, dark(wood, 0.45), stroke=None)
