"""The wall sockets the counter machines are plugged into, as small skeletons.

"socketSlicing": one double socket; plug 1 is the slicer's, plug 2 the scales'. Clips "Idle", "Run1"/"Run2"
(that plug is pulled out and left hanging on its cord) and "OnTap1"/"OnTap2" (pushed back in). Slots "plug1",
"cord1", "plug2", "cord2": a cord swaps between its taut and its slack picture as its plug leaves the socket.

"socketFruit": one socket per scales. Clips "Idle", "Run1", "OnTap1". The plugged-in plug is the slot "plugIn";
the pulled cord "shnyr" and its plug "vulka4" are hidden (alpha 0) in the setup pose, "Run1" keys both to alpha 1
and "OnTap1" back to 0, and "Idle" keys no slot colour.

Cord pictures cover the whole skeleton box (x -200..200, y -60..280 px, y up), so that they need no bone of
their own: a cord comes down from the machine above the socket.
"""

from draw import circle, line, n, path, rrect, shine, svg
from clips import Clip

PLATE, CORD = "#f4f1ea", "#4b4f58"
BOX_W, BOX_BOTTOM, BOX_TOP = 400, -60, 280


def _sx(x):
    return x + BOX_W / 2


def _sy(y):
    return BOX_TOP - y


def _box_pivot():
    return [0.5, round(-BOX_BOTTOM / (BOX_TOP - BOX_BOTTOM), 4)]


def _cord(points, note):
    d = "M%s %s" % (n(_sx(points[0][0])), n(_sy(points[0][1])))
    for (cx, cy), (x, y) in zip(points[1::2], points[2::2]):
        d += " Q%s %s %s %s" % (n(_sx(cx)), n(_sy(cy)), n(_sx(x)), n(_sy(y)))
    return svg(BOX_W, BOX_TOP - BOX_BOTTOM, [line(d, CORD, 9), line(d, "#6c717c", 4)], note)


def _plate(w, outlets, note):
    h = 100
    body = [rrect(3, 3, w - 6, h - 6, 16, PLATE, 3), shine("M14 14 L%s 14" % n(w - 20), 3, 0.6)]
    for x in outlets:
        cx = w / 2 + x
        body += [circle(cx, h / 2, 22, "#e2ddd2", 2.5), circle(cx - 8, h / 2, 4, "#5b5247", 0), circle(cx + 8, h / 2, 4, "#5b5247", 0)]
    return svg(w, h, body, note)


def _plug(colour, note):
    """A plug seen from the front, 44 x 54 px, its cord leaving from the top."""
    return svg(44, 54, [
        rrect(4, 12, 36, 38, 10, colour, 3),
        rrect(15, 0, 14, 16, 5, CORD, 2),
        shine("M11 20 L11 40", 3, 0.45),
    ], note)


def _add(slots, skin, name, bone, image, pivot, color=None, attachments=None):
    entry = {"name": name, "bone": bone, "attachment": image}
    if color:
        entry["color"] = color
    slots.append(entry)
    for att in attachments or [image]:
        skin.setdefault(name, {})[att] = {"image": "parts/" + att, "pivot": pivot}


def slicing():
    """(skeleton, parts) of the slicing counter's double socket."""
    imgs = {"plate": _plate(170, (-40, 40), "double socket")}
    bones = [{"name": "root"}, {"name": "plate", "parent": "root"}]
    slots, skin = [], {}
    _add(slots, skin, "plate", "plate", "plate", [0.5, 0.0])
    clips = {"Idle": Clip(2.0)}
    clips["Idle"].scale("plate", (0, 1, 1), (2.0, 1, 1))
    for i, (x0, dx, colour) in enumerate([(-40, -95, "#e8574a"), (40, 95, "#4a9be0")], 1):
        imgs["cord%d" % i] = _cord([(x0, 280), (x0, 170), (x0, 72)], "cord %d plugged in" % i)
        imgs["cord%d_slack" % i] = _cord([(x0, 280), (x0 + dx * 0.2, 60), (x0 + dx * 0.6, 40), (x0 + dx, 20), (x0 + dx, -8)],
                                         "cord %d hanging" % i)
        imgs["plug%d" % i] = _plug(colour, "plug %d" % i)
        bones.append({"name": "plug%d" % i, "parent": "root", "x": x0, "y": 50})
        _add(slots, skin, "cord%d" % i, "root", "cord%d" % i, _box_pivot(), attachments=["cord%d" % i, "cord%d_slack" % i])
        _add(slots, skin, "plug%d" % i, "plug%d" % i, "plug%d" % i, [0.5, 0.55])
        run = Clip(0.45)
        run.move("plug%d" % i, (0, 0, 0), (0.15, dx * 0.3, 30, "outQuad"), (0.45, dx, -70, "outBounce"))
        run.rot("plug%d" % i, (0, 0), (0.45, -25 if dx > 0 else 25))
        run.attach("cord%d" % i, (0, "cord%d" % i), (0.12, "cord%d_slack" % i))
        clips["Run%d" % i] = run
        tap = Clip(0.35)
        tap.move("plug%d" % i, (0, dx, -70), (0.25, 0, 6, "outQuad"), (0.35, 0, 0))
        tap.rot("plug%d" % i, (0, -25 if dx > 0 else 25), (0.25, 0))
        tap.attach("cord%d" % i, (0, "cord%d_slack" % i), (0.2, "cord%d" % i))
        clips["OnTap%d" % i] = tap
    skel = {"pixels_per_unit": 100, "default_mix": 0.1, "bones": bones, "slots": slots, "skins": {"default": skin},
            "clips": {k: v.json() for k, v in clips.items()}}
    return skel, imgs


def fruit():
    """(skeleton, parts) of one scales' socket at the fruit-and-vegetables counters."""
    dx = 95
    imgs = {
        "plate": _plate(90, (0,), "socket"),
        "plugIn": _cord([(0, 280), (0, 170), (0, 72)], "cord plugged in"),
        "plugHead": _plug("#5cb85c", "plug in the socket"),
        "shnyr": _cord([(0, 280), (dx * 0.2, 60), (dx * 0.6, 40), (dx, 20), (dx, -8)], "cord pulled out"),
        "vulka4": _plug("#5cb85c", "plug pulled out"),
    }
    bones = [{"name": "root"}, {"name": "plate", "parent": "root"}, {"name": "seat", "parent": "root", "y": 50},
             {"name": "plug", "parent": "root", "x": dx, "y": -20}]
    slots, skin = [], {}
    _add(slots, skin, "plate", "plate", "plate", [0.5, 0.0])
    _add(slots, skin, "plugIn", "root", "plugIn", _box_pivot())
    _add(slots, skin, "plugHead", "seat", "plugHead", [0.5, 0.55])
    _add(slots, skin, "shnyr", "root", "shnyr", _box_pivot(), color="#ffffff00")
    _add(slots, skin, "vulka4", "plug", "vulka4", [0.5, 0.55], color="#ffffff00")
    idle = Clip(2.0)
    idle.scale("plate", (0, 1, 1), (2.0, 1, 1))
    shown, hidden = "#ffffffff", "#ffffff00"
    run = Clip(0.45)
    run.move("plug", (0, -dx, 70), (0.15, -dx * 0.7, 90, "outQuad"), (0.45, 0, 0, "outBounce"))
    run.rot("plug", (0, 0), (0.45, -25))
    run.slots["shnyr"] = {"color": [{"t": 0, "color": hidden}, {"t": 0.1, "color": shown}]}
    run.slots["vulka4"] = {"color": [{"t": 0, "color": shown}]}
    run.slots["plugIn"] = {"color": [{"t": 0, "color": shown}, {"t": 0.1, "color": hidden}]}
    run.slots["plugHead"] = {"color": [{"t": 0, "color": hidden}]}
    tap = Clip(0.35)
    tap.move("plug", (0, 0, 0), (0.3, -dx, 70, "outQuad"))
    tap.rot("plug", (0, -25), (0.3, 0))
    tap.slots["shnyr"] = {"color": [{"t": 0, "color": shown}, {"t": 0.25, "color": hidden}]}
    tap.slots["vulka4"] = {"color": [{"t": 0, "color": shown}, {"t": 0.3, "color": shown}, {"t": 0.35, "color": hidden}]}
    tap.slots["plugIn"] = {"color": [{"t": 0, "color": hidden}, {"t": 0.25, "color": shown}]}
    tap.slots["plugHead"] = {"color": [{"t": 0, "color": hidden}, {"t": 0.3, "color": hidden}, {"t": 0.35, "color": shown}]}
    skel = {"pixels_per_unit": 100, "default_mix": 0.1, "bones": bones, "slots": slots, "skins": {"default": skin},
            "clips": {"Idle": idle.json(), "Run1": run.json(), "OnTap1": tap.json()}}
    return skel, imgs
