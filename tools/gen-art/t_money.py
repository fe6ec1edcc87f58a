"""Play money: notes of 5 to 200 (1.6 x 0.8) and coins of 1 and 2 (0.6 discs). No real currency's design."""

import math

from registry import template
from svgkit import fmt, dark, light, ink, star_points


@template("banknote")
def banknote(c, cols, opt, ctx):
    W, H = c.w, c.h
    m = cols.get("main", "#7cc242")
    value = opt["value"]
    c.rect(3, 3, W - 6, H - 6, light(m, 0.35), r=8)
    c.rect(10, 10, W - 20, H - 20, None, r=5, stroke=dark(m, 0.05), sw=2)
    # Guilloche waves: the one thing every child knows a banknote by.
    for k in range(3):
        d = "M14 %s " % fmt(H * 0.3 + k * 9) + " ".join(
            "Q%s %s %s %s" % (fmt(14 + i * 22 + 11), fmt(H * 0.3 + k * 9 + (6 if i % 2 else -6)), fmt(14 + (i + 1) * 22),
                              fmt(H * 0.3 + k * 9)) for i in range(6))
        c.line(d, light(m, 0.05), 1.5, 0.6)
    cx, cy, r = W * 0.7, H / 2, H * 0.3
    c.circle(cx, cy, r, light(m, 0.6), stroke=dark(m, 0.05), sw=2)
    c.poly(star_points(cx, cy, r * 0.7, r * 0.3, 8), m, stroke=None, opacity=0.8)
    c.circle(cx, cy, r * 0.28, light(m, 0.6), stroke=None)
    size = H * (0.5 if len(value) < 3 else 0.42)
    c.text(W * 0.3, H / 2 + size * 0.36, value, size, dark(m, 0.35), outline=("#ffffff", 4))
    small = H * 0.17
    c.text(18, 10 + small, value, small, dark(m, 0.3), anchor="start")
    c.text(W - 18, H - 12, value, small, dark(m, 0.3), anchor="end")
    c.rect(3, 3, W - 6, H - 6, None, r=8, stroke=ink(light(m, 0.35)))


@template("coin")
def coin(c, cols, opt, ctx):
    W, H = c.w, c.h
    m = cols.get("main", "#f2c14e")
    value = opt["value"]
    r = min(W, H) / 2 - 3
    cx, cy = W / 2, H / 2
    c.circle(cx, cy, r, m)
    n = 28
    for i in range(n):
        a = math.tau * i / n
        c.line("M%s %s L%s %s" % (fmt(cx + (r - 1) * math.cos(a)), fmt(cy + (r - 1) * math.sin(a)),
                                  fmt(cx + (r - 5) * math.cos(a)), fmt(cy + (r - 5) * math.sin(a))), dark(m, 0.2), 1.2)
    c.circle(cx, cy, r * 0.78, light(m, 0.15), stroke=dark(m, 0.15), sw=1.5)
    c.text(cx, cy + r * 0.36, value, r * 1.0, dark(m, 0.45))
    c.line("M%s %s A%s %s 0 0 1 %s %s" % (fmt(cx - r * 0.55), fmt(cy - r * 0.3), fmt(r * 0.6), fmt(r * 0.6),
                                          fmt(cx - r * 0.1), fmt(cy - r * 0.62)), "#ffffff", 2.5, 0.6)
