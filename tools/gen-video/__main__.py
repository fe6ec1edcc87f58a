"""Writes the short cartoon clip into assets/StreamingAssets/Video/cartoon.mp4.

Usage: python3 tools/gen-video [--keep]

Three seconds at 25 frames a second, 320x180: a smiling sun rises over a green hill while a red ball bounces
across it, with a little tune (a rising and falling melody, soft sine notes). The frames and the tune are
rendered here, in plain Python, and encoded by ffmpeg (H.264 baseline with AAC sound in an MP4 with its index
at the front), which must be on the PATH (tools/native-deps.sh ffmpeg installs it on Debian).
--keep leaves the raw frames and the tune next to the clip for inspection.
"""

import math
import os
import struct
import subprocess
import sys
import tempfile
import wave

ROOT = os.path.abspath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
OUT = os.path.join(ROOT, "assets", "StreamingAssets", "Video", "cartoon.mp4")

W, H, FPS, SECONDS = 320, 180, 25, 3
RATE = 48000


def lerp(a, b, t):
    return tuple(int(round(x + (y - x) * t)) for x, y in zip(a, b))


def background():
    rows = []
    top, bottom = (90, 170, 255), (200, 235, 255)
    for y in range(H):
        c = lerp(top, bottom, y / (H - 1))
        rows.append(bytes(c) * W)
    return rows


def fill_span(frame, y, x0, x1, color):
    if y < 0 or y >= H:
        return
    x0 = max(0, int(math.floor(x0)))
    x1 = min(W, int(math.ceil(x1)))
    if x1 <= x0:
        return
    row = y * W * 3
    frame[row + x0 * 3: row + x1 * 3] = bytes(color) * (x1 - x0)


def disc(frame, cx, cy, r, color):
    for y in range(int(cy - r), int(cy + r) + 1):
        dy = y + 0.5 - cy
        if abs(dy) > r:
            continue
        dx = math.sqrt(r * r - dy * dy)
        fill_span(frame, y, cx - dx, cx + dx, color)


def ellipse(frame, cx, cy, rx, ry, color):
    for y in range(int(cy - ry), int(cy + ry) + 1):
        dy = (y + 0.5 - cy) / ry
        if abs(dy) > 1:
            continue
        dx = rx * math.sqrt(1 - dy * dy)
        fill_span(frame, y, cx - dx, cx + dx, color)


def render_frame(i, sky):
    t = i / (FPS * SECONDS - 1)
    frame = bytearray(b"".join(sky))
    # The sun rises on the right, smiling.
    sx, sy = 250, 120 - 80 * t
    disc(frame, sx, sy, 26, (255, 205, 40))
    disc(frame, sx - 9, sy - 6, 3.5, (60, 40, 20))
    disc(frame, sx + 9, sy - 6, 3.5, (60, 40, 20))
    for k in range(9):
        a = math.pi * (0.15 + 0.7 * k / 8)
        disc(frame, sx + 12 * math.cos(a), sy + 5 + 8 * math.sin(a), 2, (200, 80, 40))
    # Hills in two greens.
    ellipse(frame, 80, 205, 200, 70, (90, 190, 80))
    ellipse(frame, 280, 215, 170, 70, (60, 160, 70))
    # The bouncing ball with a white shine.
    bx = -20 + (W + 40) * t
    by = 140 - 90 * abs(math.sin(t * math.pi * 3))
    disc(frame, bx, by, 15, (230, 50, 50))
    disc(frame, bx - 5, by - 5, 4, (255, 240, 240))
    return bytes(frame)


def tune():
    notes = [60, 64, 67, 72, 67, 64]  # C E G C' G E
    step = SECONDS / len(notes)
    n = RATE * SECONDS
    out = bytearray()
    for s in range(n):
        tt = s / RATE
        k = min(int(tt / step), len(notes) - 1)
        local = tt - k * step
        f = 440.0 * 2 ** ((notes[k] - 69) / 12)
        env = min(1.0, local / 0.02) * math.exp(-3.0 * local)
        v = env * (0.6 * math.sin(2 * math.pi * f * tt) + 0.2 * math.sin(4 * math.pi * f * tt))
        x = int(max(-1.0, min(1.0, v * 0.5)) * 32767)
        out += struct.pack("<hh", x, x)
    return bytes(out)


def main(argv):
    keep = "--keep" in argv
    os.makedirs(os.path.dirname(OUT), exist_ok=True)
    work = tempfile.mkdtemp(prefix="gen-video-")
    frames_path = os.path.join(work, "frames.rgb")
    tune_path = os.path.join(work, "tune.wav")
    sky = background()
    with open(frames_path, "wb") as f:
        for i in range(FPS * SECONDS):
            f.write(render_frame(i, sky))
    with wave.open(tune_path, "wb") as w:
        w.setnchannels(2)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(tune())
    tmp_out = OUT + ".part.mp4"
    cmd = ["ffmpeg", "-v", "error", "-y",
           "-f", "rawvideo", "-pix_fmt", "rgb24", "-s", f"{W}x{H}", "-r", str(FPS), "-i", frames_path,
           "-i", tune_path,
           "-c:v", "libx264", "-profile:v", "baseline", "-pix_fmt", "yuv420p", "-crf", "30", "-g", "25",
           "-c:a", "aac", "-b:a", "64k", "-ar", str(RATE),
           "-map_metadata", "-1", "-fflags", "+bitexact", "-flags:v", "+bitexact", "-flags:a", "+bitexact",
           "-movflags", "+faststart", "-shortest", tmp_out]
    subprocess.run(cmd, check=True)
    os.replace(tmp_out, OUT)
    if keep:
        print("raw frames and tune kept in", work)
    else:
        for p in (frames_path, tune_path):
            os.remove(p)
        os.rmdir(work)
    print("wrote", os.path.relpath(OUT, ROOT), os.path.getsize(OUT), "bytes")


if __name__ == "__main__":
    main(sys.argv[1:])
