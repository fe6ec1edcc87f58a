"""The home scene's parrot: frame images and its state machine (idle on the perch, flapping, hopping).

The frames share one 100 x 110 px box with the pivot at the feet, so the parrot stands on the point it is moved
to. Its state machine has the bools the parrot's code sets: "JumpFromTable" (flying), "Jump" (hopping) and
"ToIdle" (sitting again).
"""

from draw import circle, ellipse, eye, line, path, shade, shine, svg

W, H = 100, 110
BODY, BELLY, WING, TAIL, BEAK = "#4cb85c", "#a8e06a", "#2f8f4a", "#4a9be0", "#f5a623"


def frame(wings, blink=False):
    body = [
        path("M30 82 Q14 100 10 108 Q22 104 34 92 Z", TAIL, 2.5),
        path("M36 84 Q26 104 26 110 Q34 104 42 90 Z", "#e8574a", 2.5),
        line("M44 96 L42 104 M52 96 L54 104", "#e89a3a", 3.2),
    ]
    if wings == "up":
        body.append(path("M40 58 Q18 20 4 14 Q14 40 30 70 Z", WING, 2.5))
    body += [
        ellipse(48, 66, 26, 32, BODY),
        ellipse(56, 74, 15, 20, BELLY, 0),
        circle(60, 34, 22, BODY),
        path("M78 28 Q94 30 90 46 Q84 40 76 42 Z", BEAK, 2.5),
        path("M78 40 Q84 44 80 48 Q76 46 76 42 Z", shade(BEAK, 0.25), 1.8),
        ellipse(70, 44, 6, 4, "#f49a9a", 0, ' opacity="0.55"'),
        line("M48 14 Q52 4 60 10 Q62 2 70 12", shade(BODY, 0.35), 3),
        shine("M32 50 Q28 66 32 80", 3.5, 0.35),
    ]
    body += eye(68, 30, 6.5, look=0.4, blink=blink)
    if wings == "folded":
        body.append(path("M30 56 Q28 84 46 92 Q52 76 46 58 Q38 50 30 56 Z", WING, 2.5))
    elif wings == "down":
        body.append(path("M36 64 Q14 88 8 104 Q26 96 44 78 Z", WING, 2.5))
    return svg(W, H, body, "parrot " + wings + (" blink" if blink else "")).replace(
        'viewBox="0 0 100 110"', 'viewBox="0 0 100 110" data-pivot="0.5 0"', 1)


def images():
    return {
        "idle_0": frame("folded"),
        "idle_1": frame("folded", blink=True),
        "fly_0": frame("up"),
        "fly_1": frame("down"),
    }


def animator(folder):
    f = lambda n: folder + n  # noqa: E731
    idle = [f("idle_0")] * 28 + [f("idle_1"), f("idle_1")]
    return {
        "parameters": [
            {"name": "JumpFromTable", "type": "bool"},
            {"name": "Jump", "type": "bool"},
            {"name": "ToIdle", "type": "bool"},
        ],
        "default_state": "Idle",
        "states": [
            {"name": "Idle", "clip": "Idle", "loop": True},
            {"name": "Fly", "clip": "Fly", "loop": True},
            {"name": "Hop", "clip": "Hop", "loop": True},
        ],
        "transitions": [
            {"from": "*", "to": "Fly", "conditions": [{"parameter": "JumpFromTable", "mode": "true"}]},
            {"from": "Idle", "to": "Hop", "conditions": [{"parameter": "Jump", "mode": "true"}]},
            {"from": "Fly", "to": "Idle", "conditions": [{"parameter": "JumpFromTable", "mode": "false"}]},
            {"from": "Hop", "to": "Idle", "conditions": [{"parameter": "Jump", "mode": "false"}]},
        ],
        "clips": [
            {"name": "Idle", "sample_rate": 10, "tracks": [{"path": "", "property": "sprite", "frames": idle}]},
            {"name": "Fly", "sample_rate": 12, "tracks": [{"path": "", "property": "sprite", "frames": [f("fly_0"), f("fly_1")]}]},
            {"name": "Hop", "sample_rate": 6, "tracks": [{"path": "", "property": "sprite",
                                                          "frames": [f("idle_0"), f("fly_0"), f("idle_0"), f("idle_0")]}]},
        ],
    }
