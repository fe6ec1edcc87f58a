"""Lettering as paths: glyph outlines read from DejaVu Sans (TrueType, standard library only).

The game rasterises SVGs with Svg.Skia built without a font manager, so <text> would come out blank;
every word on a package or sign is therefore written into the SVG as outline paths.
"""

import os
import struct

FONT_DIRS = ["/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/local/share/fonts"]
FILES = {"bold": "DejaVuSans-Bold.ttf", "normal": "DejaVuSans.ttf"}


class Font:
    def __init__(self, path):
        with open(path, "rb") as f:
            self.data = data = f.read()
        num = struct.unpack_from(">H", data, 4)[0]
        self.tables = {}
        for i in range(num):
            tag, _chk, off, length = struct.unpack_from(">4sIII", data, 12 + 16 * i)
            self.tables[tag.decode("latin-1")] = (off, length)
        head = self.tables["head"][0]
        self.upm = struct.unpack_from(">H", data, head + 18)[0]
        self.loc_long = struct.unpack_from(">h", data, head + 50)[0] == 1
        self.num_glyphs = struct.unpack_from(">H", data, self.tables["maxp"][0] + 4)[0]
        self.num_hmetrics = struct.unpack_from(">H", data, self.tables["hhea"][0] + 34)[0]
        self.cmap = self._read_cmap()
        self._cache = {}

    def _read_cmap(self):
        data = self.data
        base = self.tables["cmap"][0]
        n = struct.unpack_from(">H", data, base + 2)[0]
        best = None
        for i in range(n):
            pid, eid, off = struct.unpack_from(">HHI", data, base + 4 + 8 * i)
            fmt = struct.unpack_from(">H", data, base + off)[0]
            if pid == 3 and eid in (1, 10) and fmt in (4, 12):
                if best is None or fmt == 12:
                    best = (fmt, base + off)
        if best is None:
            raise ValueError("no Unicode cmap")
        fmt, off = best
        table = {}
        if fmt == 4:
            segx2 = struct.unpack_from(">H", data, off + 6)[0]
            seg = segx2 // 2
            ends = struct.unpack_from(">%dH" % seg, data, off + 14)
            starts = struct.unpack_from(">%dH" % seg, data, off + 16 + segx2)
            deltas = struct.unpack_from(">%dh" % seg, data, off + 16 + 2 * segx2)
            range_off_pos = off + 16 + 3 * segx2
            ranges = struct.unpack_from(">%dH" % seg, data, range_off_pos)
            for k in range(seg):
                for ch in range(starts[k], ends[k] + 1):
                    if ch == 0xFFFF:
                        continue
                    if ranges[k] == 0:
                        g = (ch + deltas[k]) & 0xFFFF
                    else:
                        p = range_off_pos + 2 * k + ranges[k] + 2 * (ch - starts[k])
                        g = struct.unpack_from(">H", data, p)[0]
                        if g:
                            g = (g + deltas[k]) & 0xFFFF
                    table[ch] = g
        else:
            ngroups = struct.unpack_from(">I", data, off + 12)[0]
            for k in range(ngroups):
                s, e, g0 = struct.unpack_from(">III", data, off + 16 + 12 * k)
                for ch in range(s, e + 1):
                    table[ch] = g0 + ch - s
        return table

    def advance(self, gid):
        hm = self.tables["hmtx"][0]
        i = min(gid, self.num_hmetrics - 1)
        return struct.unpack_from(">H", self.data, hm + 4 * i)[0]

    def _glyph_range(self, gid):
        loca = self.tables["loca"][0]
        if self.loc_long:
            a, b = struct.unpack_from(">II", self.data, loca + 4 * gid)
        else:
            a, b = struct.unpack_from(">HH", self.data, loca + 2 * gid)
            a, b = a * 2, b * 2
        return self.tables["glyf"][0] + a, b - a

    def contours(self, gid):
        """The glyph's closed contours as lists of (x, y, on_curve) in font units."""
        if gid in self._cache:
            return self._cache[gid]
        data = self.data
        off, length = self._glyph_range(gid)
        result = []
        if length > 0:
            ncont = struct.unpack_from(">h", data, off)[0]
            p = off + 10
            if ncont >= 0:
                ends = struct.unpack_from(">%dH" % ncont, data, p)
                p += 2 * ncont
                ilen = struct.unpack_from(">H", data, p)[0]
                p += 2 + ilen
                npts = ends[-1] + 1 if ncont else 0
                flags = []
                while len(flags) < npts:
                    fl = data[p]
                    p += 1
                    flags.append(fl)
                    if fl & 8:
                        rep = data[p]
                        p += 1
                        flags.extend([fl] * rep)
                xs, x = [], 0
                for fl in flags:
                    if fl & 2:
                        d = data[p]
                        p += 1
                        x += d if fl & 16 else -d
                    elif not fl & 16:
                        x += struct.unpack_from(">h", data, p)[0]
                        p += 2
                    xs.append(x)
                ys, y = [], 0
                for fl in flags:
                    if fl & 4:
                        d = data[p]
                        p += 1
                        y += d if fl & 32 else -d
                    elif not fl & 32:
                        y += struct.unpack_from(">h", data, p)[0]
                        p += 2
                    ys.append(y)
                start = 0
                for e in ends:
                    result.append([(xs[i], ys[i], bool(flags[i] & 1)) for i in range(start, e + 1)])
                    start = e + 1
            else:
                # A composite glyph: components placed by x/y offsets (scales are not used by our letters).
                while True:
                    cflags, cgid = struct.unpack_from(">HH", data, p)
                    p += 4
                    if cflags & 1:
                        dx, dy = struct.unpack_from(">hh", data, p)
                        p += 4
                    else:
                        dx, dy = struct.unpack_from(">bb", data, p)
                        p += 2
                    if cflags & 8:
                        p += 2
                    elif cflags & 0x40:
                        p += 4
                    elif cflags & 0x80:
                        p += 8
                    for cont in self.contours(cgid):
                        result.append([(x + dx, y + dy, on) for x, y, on in cont])
                    if not cflags & 0x20:
                        break
        self._cache[gid] = result
        return result


_fonts = {}


def font(weight="bold"):
    key = "bold" if weight == "bold" else "normal"
    if key not in _fonts:
        for d in FONT_DIRS:
            path = os.path.join(d, FILES[key])
            if os.path.exists(path):
                _fonts[key] = Font(path)
                break
        else:
            raise SystemExit("DejaVu Sans (%s) not found; install fonts-dejavu-core" % FILES[key])
    return _fonts[key]


def _f(v):
    s = "%.1f" % v
    return s[:-2] if s.endswith(".0") else s


def measure(text, size, weight="bold"):
    fo = font(weight)
    return sum(fo.advance(fo.cmap.get(ord(ch), 0)) for ch in text) * size / fo.upm


def text_path(text, x, y, size, anchor="middle", weight="bold"):
    """Path data for text with its baseline at y; anchor start, middle or end at x."""
    fo = font(weight)
    k = size / fo.upm
    width = measure(text, size, weight)
    pen = x - (width / 2 if anchor == "middle" else width if anchor == "end" else 0)
    parts = []
    for ch in text:
        gid = fo.cmap.get(ord(ch), 0)
        for cont in fo.contours(gid):
            pts = [(pen + px * k, y - py * k, on) for px, py, on in cont]
            if not pts:
                continue
            # Start on an on-curve point (or the midpoint of two off-curve ones).
            n = len(pts)
            s = next((i for i in range(n) if pts[i][2]), None)
            if s is None:
                a, b = pts[0], pts[1 % n]
                start = ((a[0] + b[0]) / 2, (a[1] + b[1]) / 2)
                seq = pts[1:] + pts[:1]
            else:
                start = pts[s][:2]
                seq = pts[s + 1:] + pts[:s + 1]
            d = ["M%s %s" % (_f(start[0]), _f(start[1]))]
            ctrl = None
            for px, py, on in seq:
                if on:
                    if ctrl:
                        d.append("Q%s %s %s %s" % (_f(ctrl[0]), _f(ctrl[1]), _f(px), _f(py)))
                        ctrl = None
                    else:
                        d.append("L%s %s" % (_f(px), _f(py)))
                else:
                    if ctrl:
                        mx, my = (ctrl[0] + px) / 2, (ctrl[1] + py) / 2
                        d.append("Q%s %s %s %s" % (_f(ctrl[0]), _f(ctrl[1]), _f(mx), _f(my)))
                    ctrl = (px, py)
            if ctrl:
                d.append("Q%s %s %s %s" % (_f(ctrl[0]), _f(ctrl[1]), _f(start[0]), _f(start[1])))
            d.append("Z")
            parts.append(" ".join(d))
        pen += fo.advance(gid) * k
    return " ".join(parts)
