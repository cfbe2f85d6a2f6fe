#!/usr/bin/env python3
"""Builds the display face src/Tolvane/Resources/Fonts/Nunito-ExtraBold.ttf and its licence.

    apt-get install -y woff2 python3-fonttools python3-brotli
    /usr/bin/python3 tools/make_display_font.py

Fetches the npm package @fontsource/nunito (its WOFF2 subsets of weight 800 for Latin, Latin Extended and
Cyrillic), decompresses them and merges them into one TTF.
"""
import os
import shutil
import subprocess
import tarfile
import tempfile

from fontTools.merge import Merger

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
OUT = os.path.join(ROOT, "src", "Tolvane", "Resources", "Fonts")
PACKAGE = "@fontsource/nunito@5.3.0"
SUBSETS = ["latin", "latin-ext", "cyrillic", "cyrillic-ext"]


def main():
    with tempfile.TemporaryDirectory() as tmp:
        tgz = subprocess.run(["npm", "pack", PACKAGE, "--silent"], cwd=tmp, check=True,
                             capture_output=True, text=True).stdout.strip().splitlines()[-1]
        with tarfile.open(os.path.join(tmp, tgz)) as t:
            t.extractall(tmp, members=[m for m in t.getmembers() if m.name.startswith("package/") and ".." not in m.name and m.isfile()])
        files = os.path.join(tmp, "package", "files")
        ttfs = []
        for subset in SUBSETS:
            woff2 = os.path.join(files, f"nunito-{subset}-800-normal.woff2")
            subprocess.run(["woff2_decompress", woff2], check=True, capture_output=True)
            ttfs.append(woff2[:-6] + ".ttf")
        font = Merger().merge(ttfs)
        for record in font["name"].names:
            if record.nameID in (1, 4, 16):
                record.string = "Nunito ExtraBold"
        os.makedirs(OUT, exist_ok=True)
        font.save(os.path.join(OUT, "Nunito-ExtraBold.ttf"))
        shutil.copy(os.path.join(tmp, "package", "LICENSE"), os.path.join(OUT, "Nunito-OFL.txt"))
        print("code points:", len(font.getBestCmap()))


if __name__ == "__main__":
    main()
