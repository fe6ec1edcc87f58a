"""Small SVG drawing kit for the picture-book art.

Shapes are written either in pixels or in fractions of the sprite box ("n" helpers), so one template
can serve sprites of slightly different sizes. Every filled shape gets a soft outline: a darker,
browner shade of its own fill, never black, which is what keeps the look of a children's book.
"""

import math
import re

OUTLINE_INK = (59, 42, 34)


def rgb(hex_colour):
    h = hex_colour.lstrip("#")
    if len(h) == 3:
        h = "".join(ch * 2 for ch in h)
    return tuple(int(h[i:i + 2], 16) for i in (0, 2, 4))


def hexc(t):
    return "#%02x%02x%02x" % tuple(max(0, min(255, int(round(v)))) for v in t)


def mix(a, b, f):
    """Colour a moved towards b by f (0 keeps a, 1 gives b)."""
    ca, cb = rgb(a), rgb(b)
    return hexc(tuple(x + (y - x) * f for x, y in zip(ca, cb)))


def dark(c, f=0.25):
    return mix(c, "#3b2a22", f)


def light(c, f=0.35):
    return mix(c, "#ffffff", f)


def ink(c):
    """The outline colour of a fill."""
    return mix(c, hexc(OUTLINE_INK), 0.55)


def fmt(v):
    s = "%.1f" % v
    if s.endswith(".0"):
        s = s[:-2]
    if s == "-0":
        s = "0"
    return s


_TOKEN = re.compile(r"[MmLlHhVvCcSsQqTtAaZz]|-?(?:\d+\.?\d*|\.\d+)(?:e-?\d+)?")


def scale_path(d, sx, sy, tx=0.0, ty=0.0):
    """Scales path data by sx, sy, then moves absolute commands by tx, ty (relative ones only scale, so a
    path that is moved must start with an absolute M); arc radii scale too, flags and angles stay."""
    out = []
    cmd = None
    args = []

    def flush():
        if cmd is None:
            return
        if cmd in "Zz":
            out.append(cmd)
            return
        lower = cmd.lower()
        ox, oy = (0.0, 0.0) if cmd == lower else (tx, ty)
        if lower in "mlcsqt":
            vals = [fmt(v * sx + ox) if i % 2 == 0 else fmt(v * sy + oy) for i, v in enumerate(args)]
        elif lower == "h":
            vals = [fmt(v * sx + ox) for v in args]
        elif lower == "v":
            vals = [fmt(v * sy + oy) for v in args]
        elif lower == "a":
            vals = []
            for i, v in enumerate(args):
                k = i % 7
                if k == 0:
                    vals.append(fmt(abs(v * sx)))
                elif k == 1:
                    vals.append(fmt(abs(v * sy)))
                elif k == 5:
                    vals.append(fmt(v * sx + ox))
                elif k == 6:
                    vals.append(fmt(v * sy + oy))
                elif k == 2:
                    vals.append(fmt(v))
                else:
                    vals.append(str(int(v)))
        else:
            raise ValueError("path command " + cmd)
        out.append(cmd + " ".join(vals))

    for tok in _TOKEN.findall(d):
        if tok.isalpha():
            flush()
            cmd = tok
            args = []
            if tok in "Zz":
                flush()
                cmd = None
        else:
            args.append(float(tok))
    flush()
    return " ".join(out)


def esc(text):
    return text.replace("&", "&amp;").replace("<", "&lt;").replace(">", "&gt;")


class Canvas:
    """One sprite: width and height in px (1 world unit = 100 px) and its element list."""

    def __init__(self, w, h, stroke=3.0, bleed=(0.0, 0.0)):
        # w and h are the stage that the drawing is laid out on; a bleed widens the picture by that much on each
        # side (its view box starts at minus the bleed), so that a background fills wider and taller screens.
        # Full-bleed layers run from left to right and top to bottom; everything else stays on the stage.
        self.w = w
        self.h = h
        self.bleed = bleed
        self.left, self.top = -bleed[0], -bleed[1]
        self.right, self.bottom = w + bleed[0], h + bleed[1]
        self.sw = stroke
        self.items = []
        self.defs = []
        self._ids = 0
        self._names = []

    # ---- low level -------------------------------------------------------------------------------
    def uid(self, stem):
        self._ids += 1
        name = "%s%d" % (stem, self._ids)
        self._names.append(name)
        return name

    def add(self, text):
        self.items.append(text)

    def _style(self, fill, stroke, sw, opacity, extra):
        parts = []
        parts.append('fill="%s"' % (fill if fill else "none"))
        if stroke == "auto":
            stroke = ink(fill) if fill and fill.startswith("#") else None
        if stroke:
            parts.append('stroke="%s" stroke-width="%s" stroke-linejoin="round" stroke-linecap="round"'
                         % (stroke, fmt(self.sw if sw is None else sw)))
        if opacity is not None and opacity < 1:
            parts.append('opacity="%s"' % ("%.2f" % opacity).rstrip("0").rstrip("."))
        if extra:
            parts.append(extra)
        return " ".join(parts)

    # ---- shapes in pixels ------------------------------------------------------------------------
    def path(self, d, fill, stroke="auto", sw=None, opacity=None, extra=""):
        self.add('<path d="%s" %s/>' % (d, self._style(fill, stroke, sw, opacity, extra)))

    def line(self, d, colour, sw=None, opacity=None, extra=""):
        """An open stroked path (no fill)."""
        self.add('<path d="%s" fill="none" stroke="%s" stroke-width="%s" stroke-linecap="round" stroke-linejoin="round"%s%s/>'
                 % (d, colour, fmt(self.sw if sw is None else sw),
                    (' opacity="%.2f"' % opacity) if opacity is not None and opacity < 1 else "",
                    (" " + extra) if extra else ""))

    def tube(self, d, colour, width, edge=None, sw=None):
        """A thick stroked path with its own soft outline (a hose, a handle, a strap)."""
        e = edge or ink(colour)
        o = self.sw if sw is None else sw
        self.line(d, e, width + 2 * o)
        self.line(d, colour, width)

    def rect(self, x, y, w, h, fill, r=0, stroke="auto", sw=None, opacity=None, extra=""):
        rr = (' rx="%s"' % fmt(r)) if r else ""
        self.add('<rect x="%s" y="%s" width="%s" height="%s"%s %s/>'
                 % (fmt(x), fmt(y), fmt(w), fmt(h), rr, self._style(fill, stroke, sw, opacity, extra)))

    def circle(self, cx, cy, r, fill, stroke="auto", sw=None, opacity=None, extra=""):
        self.add('<circle cx="%s" cy="%s" r="%s" %s/>'
                 % (fmt(cx), fmt(cy), fmt(r), self._style(fill, stroke, sw, opacity, extra)))

    def ellipse(self, cx, cy, rx, ry, fill, stroke="auto", sw=None, opacity=None, extra=""):
        self.add('<ellipse cx="%s" cy="%s" rx="%s" ry="%s" %s/>'
                 % (fmt(cx), fmt(cy), fmt(rx), fmt(ry), self._style(fill, stroke, sw, opacity, extra)))

    def poly(self, pts, fill, stroke="auto", sw=None, opacity=None, close=True, extra=""):
        d = "M" + " L".join("%s %s" % (fmt(x), fmt(y)) for x, y in pts) + (" Z" if close else "")
        if fill:
            self.path(d, fill, stroke, sw, opacity, extra)
        else:
            self.line(d, stroke if stroke != "auto" else "#333333", sw, opacity, extra)

    def text(self, x, y, s, size, fill, weight="bold", anchor="middle", opacity=None, extra="", outline=None,
             rotate=None):
        """DejaVu Sans lettering as outline paths (see fontpath); y is the baseline. An outline draws a halo
        stroke of (colour, width) under the fill."""
        import fontpath
        d = fontpath.text_path(s, x, y, size, anchor, weight)
        if not d:
            return
        attrs = []
        if rotate is not None:
            attrs.append('transform="rotate(%s %s %s)"' % (fmt(rotate), fmt(x), fmt(y)))
        if opacity is not None and opacity < 1:
            attrs.append('opacity="%.2f"' % opacity)
        if extra:
            attrs.append(extra)
        self.add("<g%s>" % "".join(" " + a for a in attrs))
        if outline:
            self.add('<path d="%s" fill="%s" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>'
                     % (d, outline[0], outline[0], fmt(outline[1])))
        self.add('<path d="%s" fill="%s"/>' % (d, fill))
        self.add("</g>")

    def fit_text(self, cx, cy, s, box_w, box_h, fill, **kw):
        """Text centred on (cx, cy), as large as fits the box (cap height about 0.73 of the size)."""
        import fontpath
        weight = kw.get("weight", "bold")
        width1 = fontpath.measure(s, 1.0, weight)
        size = min(box_h / 0.73, box_w / max(width1, 1e-6))
        self.text(cx, cy + size * 0.365, s, size, fill, **kw)

    # ---- shapes in fractions of the box ---------------------------------------------------------
    def X(self, f):
        return f * self.w

    def Y(self, f):
        return f * self.h

    def rp(self, d, cx, cy, r, fill, stroke="auto", sw=None, opacity=None, extra="", ry=None):
        """A path drawn in a local frame: unit coordinates round (cx, cy), scaled by r (and ry)."""
        self.path(scale_path(d, r, r if ry is None else ry, cx, cy), fill, stroke, sw, opacity, extra)

    def rline(self, d, cx, cy, r, colour, sw=None, opacity=None, ry=None):
        self.line(scale_path(d, r, r if ry is None else ry, cx, cy), colour, sw, opacity)

    def np(self, d, fill, stroke="auto", sw=None, opacity=None, extra=""):
        self.path(scale_path(d, self.w, self.h), fill, stroke, sw, opacity, extra)

    def nline(self, d, colour, sw=None, opacity=None, extra=""):
        self.line(scale_path(d, self.w, self.h), colour, sw, opacity, extra)

    def ntube(self, d, colour, width, edge=None, sw=None):
        self.tube(scale_path(d, self.w, self.h), colour, width, edge, sw)

    def nrect(self, x, y, w, h, fill, r=0, **kw):
        self.rect(x * self.w, y * self.h, w * self.w, h * self.h, fill, r, **kw)

    def nellipse(self, cx, cy, rx, ry, fill, **kw):
        self.ellipse(cx * self.w, cy * self.h, rx * self.w, ry * self.h, fill, **kw)

    def ncircle(self, cx, cy, r, fill, **kw):
        """r is a fraction of the smaller side, so circles stay round."""
        self.circle(cx * self.w, cy * self.h, r * min(self.w, self.h), fill, **kw)

    def shine(self, d, opacity=0.45, width=None):
        """A white highlight stroke, the one glossy touch of the flat style (px path)."""
        self.line(d, "#ffffff", width or max(2.0, self.sw * 1.4), opacity)

    def nshine(self, d, opacity=0.45, width=None):
        self.shine(scale_path(d, self.w, self.h), opacity, width)

    # ---- groups ---------------------------------------------------------------------------------
    def begin(self, transform=None, opacity=None, clip=None, extra=""):
        attrs = []
        if transform:
            attrs.append('transform="%s"' % transform)
        if opacity is not None and opacity < 1:
            attrs.append('opacity="%.2f"' % opacity)
        if clip:
            attrs.append('clip-path="url(#%s)"' % clip)
        if extra:
            attrs.append(extra)
        self.add("<g%s>" % ("".join(" " + a for a in attrs)))

    def end(self):
        self.add("</g>")

    def clip_path(self, inner):
        cid = self.uid("c")
        self.defs.append('<clipPath id="%s">%s</clipPath>' % (cid, inner))
        return cid

    def linear(self, stops, x1=0, y1=0, x2=0, y2=1):
        gid = self.uid("g")
        st = "".join('<stop offset="%s" stop-color="%s"%s/>' % (
            fmt(o), c, (' stop-opacity="%s"' % fmt(a)) if a is not None and a < 1 else "") for o, c, a in
                     [(s + (None,))[:3] for s in stops])
        self.defs.append('<linearGradient id="%s" x1="%s" y1="%s" x2="%s" y2="%s">%s</linearGradient>'
                         % (gid, fmt(x1), fmt(y1), fmt(x2), fmt(y2), st))
        return "url(#%s)" % gid

    def radial(self, stops, cx=0.5, cy=0.5, r=0.5):
        gid = self.uid("g")
        st = "".join('<stop offset="%s" stop-color="%s" stop-opacity="%s"/>' % (fmt(o), c, fmt(a)) for o, c, a in stops)
        self.defs.append('<radialGradient id="%s" cx="%s" cy="%s" r="%s">%s</radialGradient>'
                         % (gid, fmt(cx), fmt(cy), fmt(r), st))
        return "url(#%s)" % gid

    def _placement(self, other, x, y, scale, rotate, flip):
        t = "translate(%s %s)" % (fmt(x), fmt(y))
        if rotate:
            t += " rotate(%s %s %s)" % (fmt(rotate), fmt(other.w * scale / 2), fmt(other.h * scale / 2))
        if scale != 1.0:
            t += " scale(%s)" % ("%.4f" % scale).rstrip("0")
        if flip:
            t += " translate(%s 0) scale(-1 1)" % fmt(other.w)
        return t

    def _imported(self, other):
        """The other drawing's defs and items, its ids prefixed so two imports never share a clip or gradient."""
        prefix = self.uid("e") + "_"
        defs, items = other.defs, other.items
        if other._names:
            pat = re.compile(r'(id="|url\(#)(%s)(?=["\)])' % "|".join(re.escape(n) for n in other._names))
            defs = [pat.sub(lambda m: m.group(1) + prefix + m.group(2), d) for d in defs]
            items = [pat.sub(lambda m: m.group(1) + prefix + m.group(2), i) for i in items]
        return defs, items

    def embed(self, other, x, y, scale=1.0, rotate=0.0, flip=False):
        """Places another canvas's drawing with its top-left corner at (x, y)."""
        defs, items = self._imported(other)
        self.defs.extend(defs)
        self.begin(self._placement(other, x, y, scale, rotate, flip))
        self.items.extend(items)
        self.end()

    def stamp(self, other, x, y, scale=1.0, rotate=0.0, flip=False):
        """Like embed, but the drawing is defined once and repeated with <use>, which keeps heaps small."""
        key = id(other)
        if not hasattr(self, "_symbols"):
            self._symbols = {}
        if key not in self._symbols:
            defs, items = self._imported(other)
            gid = self.uid("s")
            self.defs.extend(defs)
            self.defs.append('<g id="%s">%s</g>' % (gid, "".join(items)))
            self._symbols[key] = gid
        self.add('<use xlink:href="#%s" transform="%s"/>' % (self._symbols[key],
                                                             self._placement(other, x, y, scale, rotate, flip)))

    # ---- output ---------------------------------------------------------------------------------
    def svg(self, name, pivot=None, comment=None):
        bx, by = self.bleed
        w, h = fmt(self.w + 2 * bx), fmt(self.h + 2 * by)
        attrs = 'xmlns="http://www.w3.org/2000/svg" width="%s" height="%s" viewBox="%s %s %s %s"' % (
            w, h, fmt(-bx), fmt(-by), w, h)
        if any("xlink:href" in i for i in self.items):
            attrs = attrs.replace('"http://www.w3.org/2000/svg"', '"http://www.w3.org/2000/svg" '
                                  'xmlns:xlink="http://www.w3.org/1999/xlink"', 1)
        if pivot:
            attrs += ' data-pivot="%s"' % pivot
        lines = ["<svg %s>" % attrs]
        lines.append("<!-- %s: generated by tools/gen-art from content-src/art/sprites.tsv -->" % esc(comment or name))
        if self.defs:
            lines.append("<defs>" + "".join(self.defs) + "</defs>")
        lines.extend(self.items)
        lines.append("</svg>")
        return "\n".join(lines) + "\n"


def star_points(cx, cy, r_out, r_in, n=5, rot=-90):
    pts = []
    for i in range(2 * n):
        r = r_out if i % 2 == 0 else r_in
        a = math.radians(rot + i * 180.0 / n)
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return pts


def arc_pts(cx, cy, rx, ry, a0, a1, n=12):
    return [(cx + rx * math.cos(math.radians(a0 + (a1 - a0) * i / n)),
             cy + ry * math.sin(math.radians(a0 + (a1 - a0) * i / n))) for i in range(n + 1)]


def pts_d(pts, close=True):
    return "M" + " L".join("%s %s" % (fmt(x), fmt(y)) for x, y in pts) + (" Z" if close else "")


def smooth_d(pts, close=True, k=0.5):
    """A smooth closed (or open) curve through the points (Catmull-Rom as cubic Béziers)."""
    n = len(pts)
    if n < 3:
        return pts_d(pts, close)
    d = ["M%s %s" % (fmt(pts[0][0]), fmt(pts[0][1]))]
    rng = range(n) if close else range(n - 1)
    for i in rng:
        p0 = pts[(i - 1) % n] if close or i > 0 else pts[0]
        p1 = pts[i]
        p2 = pts[(i + 1) % n]
        p3 = pts[(i + 2) % n] if close or i + 2 < n else pts[-1]
        c1 = (p1[0] + (p2[0] - p0[0]) * k / 3, p1[1] + (p2[1] - p0[1]) * k / 3)
        c2 = (p2[0] - (p3[0] - p1[0]) * k / 3, p2[1] - (p3[1] - p1[1]) * k / 3)
        d.append("C%s %s %s %s %s %s" % (fmt(c1[0]), fmt(c1[1]), fmt(c2[0]), fmt(c2[1]), fmt(p2[0]), fmt(p2[1])))
    if close:
        d.append("Z")
    return " ".join(d)


def blob_pts(cx, cy, rx, ry, n=10, wobble=0.06, seed=1, start=0.0):
    """Points round an ellipse with a little deterministic wobble (potatoes, bushes, clouds)."""
    pts = []
    s = seed
    for i in range(n):
        s = (s * 1103515245 + 12345) & 0x7FFFFFFF
        j = 1.0 + wobble * ((s / 0x7FFFFFFF) * 2 - 1)
        a = math.radians(start + 360.0 * i / n)
        pts.append((cx + rx * j * math.cos(a), cy + ry * j * math.sin(a)))
    return pts
