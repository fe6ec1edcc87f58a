"""Writes the frame animators of the aisle (our state-machine format) into assets/Animators/.

Run from the repository root: python3 tools/gen-animators
- Dust: the puffs under the walking family, three frames of the dust sprites.
- TrolleyWheels: the trolley's two wheels spinning as it rolls.
- ProgressFlag: the finish flag of the progress scale waving.
- TerminalKeyPulse: the terminal's start key breathing while it waits for the amount.
- RateButtonPulse: the rate-me dialog's rate button beating once a star is chosen.
"""
import json
import os

OUT = os.path.join("assets", "Animators")


def looped(name, clip):
    return {"parameters": [], "default_state": name,
            "states": [{"name": name, "clip": name, "loop": True}], "transitions": [], "clips": [clip]}


def sprite_clip(name, frames, rate):
    return {"name": name, "sample_rate": rate, "tracks": [{"path": "", "property": "sprite", "frames": frames}]}


def spin_clip(name, wheels, seconds):
    tracks = [{"path": w, "property": "rotation", "keys": [{"time": 0, "value": 0}, {"time": seconds, "value": -360}]}
              for w in wheels]
    return {"name": name, "sample_rate": 30, "tracks": tracks}


def write(name, data):
    with open(os.path.join(OUT, name + ".anim.json"), "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")


dust = ["Art/scenes/MainDepartmentScene/Dust_%d" % i for i in (0, 1, 2, 1)]
write("Dust", looped("Puff", sprite_clip("Puff", dust, 8)))
write("TrolleyWheels", looped("Roll", spin_clip("Roll", ["WheelL", "WheelR"], 0.8)))
flag = ["Art/ui/ProgressFlag_%d" % i for i in (0, 1, 2, 1)]
write("ProgressFlag", looped("Wave", sprite_clip("Wave", flag, 6)))
pulse = {"name": "Pulse", "sample_rate": 30, "tracks": [{"path": "", "property": "scale", "keys": [
    {"time": 0, "value": [1, 1, 1]}, {"time": 0.6, "value": [1.06, 1.06, 1]}, {"time": 1.2, "value": [1, 1, 1]}]}]}
write("TerminalKeyPulse", looped("Pulse", pulse))
rate = {"name": "Pulse", "sample_rate": 30, "tracks": [{"path": "", "property": "scale", "keys": [
    {"time": 0, "value": [1, 1, 1]}, {"time": 0.35, "value": [1.12, 1.12, 1]}, {"time": 0.7, "value": [1, 1, 1]}]}]}
write("RateButtonPulse", looped("Pulse", rate))
