"""Contact sheets for looking at the art (not part of the build): python3 tools/gen-art/contact.py FOLDER... [--out DIR]

Rasterises every SVG of the named folders below assets/Art/ at 1 unit = 100 px with rsvg-convert and
lays them out with ImageMagick's montage on a light grey ground, each labelled with its name and size.
The PNGs go to /tmp/art-sheets/ unless --out says otherwise; they are never committed.
"""

import os
import shutil
import subprocess
import sys
import tempfile

ROOT = os.path.abspath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
ART = os.path.join(ROOT, "assets", "Art")


def main(argv):
    out = "/tmp/art-sheets"
    if "--out" in argv:
        i = argv.index("--out")
        out = argv[i + 1]
        argv = argv[:i] + argv[i + 2:]
    tile = "200x200"
    if "--tile" in argv:
        i = argv.index("--tile")
        tile = argv[i + 1]
        argv = argv[:i] + argv[i + 2:]
    for tool in ("rsvg-convert", "montage"):
        if not shutil.which(tool):
            sys.exit("%s is missing (apt-get install librsvg2-bin imagemagick)" % tool)
    os.makedirs(out, exist_ok=True)
    for folder in argv:
        src = os.path.join(ART, folder)
        files = sorted(f for f in os.listdir(src) if f.endswith(".svg"))
        with tempfile.TemporaryDirectory() as tmp:
            pngs = []
            for f in files:
                png = os.path.join(tmp, f[:-4] + ".png")
                subprocess.run(["rsvg-convert", "-o", png, os.path.join(src, f)], check=True)
                pngs.append(png)
            sheet = os.path.join(out, folder.replace("/", "_") + ".png")
            cmd = ["montage", "-background", "#e6e6ea", "-fill", "#333333", "-pointsize", "13", "-label", "%t\\n%wx%h"]
            cmd += pngs
            cmd += ["-geometry", tile + "+8+8", "-tile", "8x", sheet]
            subprocess.run(cmd, check=True)
            print(sheet)


if __name__ == "__main__":
    main(sys.argv[1:])
