"""Little pictures for package labels, signs and buttons, drawn round a centre with a radius in px.

Shapes are written in a unit frame (x and y from about -1 to 1, y down) and placed with Canvas.rp.
"""

import math

from svgkit import fmt, star_points

LEAF = "#5aa84a"

APPLE = ("M0 -0.55 C-0.4 -0.9 -0.95 -0.6 -0.9 0.05 C-0.85 0.7 -0.35 1 0 0.85 "
         "C0.35 1 0.85 0.7 0.9 0.05 C0.95 -0.6 0.4 -0.9 0 -0.55 Z")
LEMON = "M-1 0 C-0.7 -0.85 0.7 -0.85 1 0 C0.7 0.85 -0.7 0.85 -1 0 Z"
STRAWBERRY = "M0 1 C-0.5 0.6 -1 -0.1 -0.75 -0.55 C-0.4 -0.85 0.4 -0.85 0.75 -0.55 C1 -0.1 0.5 0.6 0 1 Z"
DROP = "M0 -1 C0.2 -0.4 0.75 0 0.75 0.35 C0.75 0.8 0.4 1 0 1 C-0.4 1 -0.75 0.8 -0.75 0.35 C-0.75 0 -0.2 -0.4 0 -1 Z"
HEART = "M0 0.85 C-1.3 -0.1 -0.6 -1.05 0 -0.35 C0.6 -1.05 1.3 -0.1 0 0.85 Z"
LEAF_SHAPE = "M0 0 Q0.5 -0.32 1 0 Q0.5 0.32 0 0 Z"


def leaf(c, x, y, ang, length, colour=LEAF, sw=None, width=0.32):
    """A pointed leaf from (x, y) in direction ang (degrees, 0 = right, 90 = down)."""
    a = math.radians(ang)
    ex, ey = x + length * math.cos(a), y + length * math.sin(a)
    nx, ny = -math.sin(a) * length * width, math.cos(a) * length * width
    mx, my = (x + ex) / 2, (y + ey) / 2
    d = "M%s %s Q%s %s %s %s Q%s %s %s %s Z" % (fmt(x), fmt(y), fmt(mx + nx), fmt(my + ny), fmt(ex), fmt(ey),
                                               fmt(mx - nx), fmt(my - ny), fmt(x), fmt(y))
    c.path(d, colour, sw=sw)


def draw(c, kind, cx, cy, r, sw=None, colour=None):
    s = sw if sw is not None else max(1.2, c.sw * 0.6)
    if kind == "drop":
        c.rp(DROP, cx, cy, r * 0.9, colour or "#5db7ee", sw=s)
        c.circle(cx - r * 0.3, cy + r * 0.35, r * 0.16, "#ffffff", stroke=None, opacity=0.7)
    elif kind == "orange":
        c.circle(cx, cy + r * 0.1, r * 0.85, colour or "#f7941d", sw=s)
        c.circle(cx - r * 0.32, cy - r * 0.2, r * 0.18, "#ffffff", stroke=None, opacity=0.45)
        leaf(c, cx + r * 0.05, cy - r * 0.7, -35, r * 0.7, sw=s)
    elif kind == "orange_slice":
        c.circle(cx, cy, r * 0.92, colour or "#f7941d", sw=s)
        c.circle(cx, cy, r * 0.72, "#ffc15e", stroke=None)
        for i in range(8):
            a = math.radians(i * 45 + 22.5)
            c.line("M%s %s L%s %s" % (fmt(cx), fmt(cy), fmt(cx + r * 0.7 * math.cos(a)),
                                      fmt(cy + r * 0.7 * math.sin(a))), "#f7a53a", s)
        c.circle(cx, cy, r * 0.1, "#fff2c8", stroke=None)
    elif kind == "apple":
        c.rp(APPLE, cx, cy, r, colour or "#7cc242", sw=s)
        c.circle(cx - r * 0.45, cy - r * 0.05, r * 0.15, "#ffffff", stroke=None, opacity=0.5)
        c.rline("M0 -0.5 Q0 -0.85 0.15 -1", cx, cy, r, "#7a4a22", s * 1.4)
        leaf(c, cx + r * 0.08, cy - r * 0.78, -25, r * 0.6, "#4f9a3a", sw=s)
    elif kind == "lemon":
        c.rp(LEMON, cx, cy, r, colour or "#f9dc4a", sw=s)
        c.circle(cx - r * 0.4, cy - r * 0.2, r * 0.13, "#ffffff", stroke=None, opacity=0.6)
        leaf(c, cx + r * 0.25, cy - r * 0.5, -60, r * 0.6, sw=s)
    elif kind == "sunflower":
        for i in range(12):
            leaf(c, cx, cy, i * 30, r, "#f9c623", sw=s, width=0.28)
        c.circle(cx, cy, r * 0.45, "#7a4a22", sw=s)
        for i in range(6):
            a = math.radians(i * 60 + 20)
            c.circle(cx + r * 0.22 * math.cos(a), cy + r * 0.22 * math.sin(a), r * 0.06, "#4a2a12", stroke=None)
    elif kind == "tomato":
        c.ellipse(cx, cy + r * 0.1, r * 0.95, r * 0.8, colour or "#e8453c", sw=s)
        c.circle(cx - r * 0.42, cy - r * 0.12, r * 0.15, "#ffffff", stroke=None, opacity=0.5)
        c.poly(star_points(cx, cy - r * 0.6, r * 0.5, r * 0.16, 5), "#4f9a3a", sw=s)
    elif kind == "strawberry":
        c.rp(STRAWBERRY, cx, cy, r, colour or "#e8394a", sw=s)
        for dx, dy in ((-0.35, -0.1), (0.2, -0.15), (-0.1, 0.25), (0.35, 0.2), (0.05, 0.55), (-0.45, 0.3)):
            c.ellipse(cx + dx * r, cy + dy * r, r * 0.06, r * 0.09, "#ffe58a", stroke=None)
        c.poly(star_points(cx, cy - r * 0.65, r * 0.45, r * 0.15, 5), "#4f9a3a", sw=s)
    elif kind == "glass":
        c.rp("M-0.55 -0.85 L0.55 -0.85 L0.42 0.9 L-0.42 0.9 Z", cx, cy, r, "#ffffff", sw=s)
        c.rp("M-0.51 -0.35 L0.51 -0.35 L0.42 0.9 L-0.42 0.9 Z", cx, cy, r, colour or "#f4f7fb", stroke=None)
    elif kind == "bubbles":
        for dx, dy, rr in ((-0.35, 0.25, 0.45), (0.35, -0.05, 0.38), (0.1, -0.55, 0.28), (0.45, 0.55, 0.22)):
            c.circle(cx + dx * r, cy + dy * r, rr * r, "#e9f6ff", stroke="#7cb7e0", sw=s)
            c.circle(cx + (dx - rr * 0.35) * r, cy + (dy - rr * 0.35) * r, rr * r * 0.25, "#ffffff", stroke=None)
    elif kind == "plate":
        c.ellipse(cx, cy + r * 0.2, r, r * 0.55, "#ffffff", stroke="#7cb7e0", sw=s)
        c.ellipse(cx, cy + r * 0.2, r * 0.6, r * 0.32, "#eef7ff", stroke="#a9d2ee", sw=s)
        c.poly(star_points(cx + r * 0.6, cy - r * 0.55, r * 0.38, r * 0.1, 4), "#ffffff", stroke="#7cb7e0", sw=s)
    elif kind == "flower":
        for i in range(5):
            a = math.radians(i * 72 - 90)
            c.circle(cx + r * 0.5 * math.cos(a), cy + r * 0.5 * math.sin(a), r * 0.42, colour or "#f27aa6", sw=s)
        c.circle(cx, cy, r * 0.33, "#ffd23f", sw=s)
    elif kind == "cup":
        c.rline("M0.5 -0.1 C1.05 -0.15 1 0.45 0.42 0.45", cx, cy, r, "#9b7a5c", s * 2.6)
        c.rline("M0.5 -0.1 C1.05 -0.15 1 0.45 0.42 0.45", cx, cy, r, "#ffffff", s * 1.2)
        c.rp("M-0.75 -0.3 L0.55 -0.3 Q0.55 0.8 -0.1 0.8 Q-0.75 0.8 -0.75 -0.3 Z", cx, cy, r, "#ffffff", sw=s)
        c.ellipse(cx - r * 0.1, cy - r * 0.3, r * 0.65, r * 0.13, "#b5651d", stroke="#9b7a5c", sw=s)
        for dx in (-0.35, 0.15):
            c.rline("M%s -0.5 q0.15 -0.15 0 -0.3 q-0.15 -0.15 0 -0.3" % dx, cx, cy, r, "#ffffff", s)
    elif kind == "bowl":
        for dx, dy, col in ((-0.6, -0.1, "#f5b642"), (-0.25, -0.25, "#e98a2c"), (0.1, -0.15, "#f5b642"),
                            (0.45, -0.22, "#e98a2c"), (0.7, -0.05, "#f5b642"), (-0.05, -0.02, "#e98a2c")):
            c.circle(cx + dx * r, cy + dy * r, r * 0.22, col, sw=s)
        c.rp("M-1 0 L1 0 Q0.95 0.85 0 0.85 Q-0.95 0.85 -1 0 Z", cx, cy, r, colour or "#ffffff", sw=s)
        c.rline("M-0.8 0.22 Q0 0.4 0.8 0.22", cx, cy, r, "#d6e6f2", s)
    elif kind == "wheat":
        c.rline("M0 1 L0 -0.8", cx, cy, r, "#c98f2e", s * 1.2)
        for i in range(4):
            y = cy - r * 0.7 + i * r * 0.38
            for sgn in (-1, 1):
                c.ellipse(cx + sgn * r * 0.22, y, r * 0.16, r * 0.28, "#f2c14e", sw=s,
                          extra='transform="rotate(%d %s %s)"' % (sgn * 30, fmt(cx + sgn * r * 0.22), fmt(y)))
    elif kind == "star":
        c.poly(star_points(cx, cy, r, r * 0.45), colour or "#ffd23f", sw=s)
    elif kind == "heart":
        c.rp(HEART, cx, cy, r, colour or "#ef4f6a", sw=s)
    elif kind == "cow":
        # A spotted cow's head: the friendly sign of milk products.
        c.ellipse(cx - r * 0.75, cy - r * 0.4, r * 0.32, r * 0.16, "#ffffff", sw=s)
        c.ellipse(cx + r * 0.75, cy - r * 0.4, r * 0.32, r * 0.16, "#ffffff", sw=s)
        c.ellipse(cx, cy, r * 0.68, r * 0.62, "#ffffff", sw=s)
        c.ellipse(cx - r * 0.28, cy - r * 0.3, r * 0.22, r * 0.18, "#3b2a22", stroke=None)
        c.ellipse(cx, cy + r * 0.38, r * 0.5, r * 0.28, "#f6b6c0", sw=s)
        for dx in (-0.18, 0.18):
            c.circle(cx + dx * r, cy + r * 0.38, r * 0.06, "#3b2a22", stroke=None)
        for dx in (-0.28, 0.28):
            c.circle(cx + dx * r, cy - r * 0.05, r * 0.08, "#3b2a22", stroke=None)
    elif kind == "pasta":
        for i, col in enumerate(("#f2c14e", "#eab040", "#f2c14e")):
            x = -0.55 + i * 0.55
            c.rp("M%s -0.6 L%s -0.75 L%s 0.6 L%s 0.75 Z" % (x - 0.18, x + 0.22, x + 0.18, x - 0.22), cx, cy, r, col, sw=s)
    elif kind == "cookie":
        c.circle(cx, cy, r * 0.9, "#d9964a", sw=s)
        for dx, dy in ((-0.4, -0.3), (0.3, -0.4), (0.1, 0.15), (-0.35, 0.4), (0.45, 0.35)):
            c.circle(cx + dx * r, cy + dy * r, r * 0.12, "#6b3b1c", stroke=None)
    elif kind == "leafy":
        for a in (-130, -90, -50):
            leaf(c, cx, cy + r * 0.8, a, r * 1.6, colour or "#5aa84a", sw=s, width=0.3)
    elif kind == "sausage":
        c.rp("M-0.9 0.35 C-1 0 -0.8 -0.3 -0.5 -0.3 L0.55 -0.55 C0.9 -0.62 1 -0.2 0.8 0 L-0.45 0.6 C-0.7 0.72 -0.85 0.6 -0.9 0.35 Z",
             cx, cy, r, colour or "#c8413f", sw=s)
        c.ellipse(cx + r * 0.72, cy - r * 0.3, r * 0.16, r * 0.3, "#f4a6a6", sw=s,
                  extra='transform="rotate(-25 %s %s)"' % (fmt(cx + r * 0.72), fmt(cy - r * 0.3)))
        c.rline("M-0.55 0 L0.4 -0.3", cx, cy, r, "#ffffff", s * 1.4, 0.45)
    elif kind == "cheese":
        c.rp("M-0.95 0.1 L0.2 -0.65 L0.95 -0.25 L0.95 0.6 L-0.95 0.6 Z", cx, cy, r, colour or "#f7c94a", sw=s)
        c.rp("M-0.95 0.1 L0.95 0.1 L0.95 -0.25 L0.2 -0.65 Z", cx, cy, r, "#fbe08a", sw=s)
        for dx, dy, rr in ((-0.45, 0.35, 0.12), (0.2, 0.3, 0.16), (0.65, 0.45, 0.08), (0.5, -0.1, 0.08)):
            c.circle(cx + dx * r, cy + dy * r, rr * r, "#e0a830", stroke=None)
    elif kind == "carrot":
        for a in (-120, -95, -70):
            leaf(c, cx + r * 0.15, cy - r * 0.55, a, r * 0.55, LEAF, sw=s, width=0.3)
        c.rp("M-0.2 -0.6 Q0.15 -0.75 0.45 -0.55 L0.05 0.95 Q0 1 -0.05 0.95 Z", cx, cy, r, colour or "#f58a2a", sw=s,
             extra='transform="rotate(-20 %s %s)"' % (fmt(cx), fmt(cy)))
    elif kind == "basket":
        c.rline("M-0.6 -0.1 C-0.6 -0.9 0.6 -0.9 0.6 -0.1", cx, cy, r, "#8a5a2b", s * 2)
        c.rp("M-0.95 -0.15 L0.95 -0.15 L0.7 0.8 L-0.7 0.8 Z", cx, cy, r, colour or "#d9a066", sw=s)
        c.rline("M-0.8 0.25 L0.8 0.25 M-0.35 -0.15 L-0.3 0.8 M0.35 -0.15 L0.3 0.8", cx, cy, r, "#a8703f", s)
    else:
        raise ValueError("no icon " + kind)
