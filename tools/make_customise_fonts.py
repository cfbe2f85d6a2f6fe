#!/usr/bin/env python3
"""Builds the customise shop's letter fonts into src/Tolvane/Resources/Fonts/, each with its licence.

    apt-get install -y woff2 python3-fonttools python3-brotli
    /usr/bin/python3 tools/make_customise_fonts.py

Fetches the npm packages of @fontsource (OFL-1.1 faces), decompresses their WOFF2 subsets and merges them into one
TTF per face. Baloo 2 has no Cyrillic: the shop hides it while the game is in Russian.
"""
import os
import subprocess
import tarfile
import tempfile

from fontTools.merge import Merger

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
OUT = os.path.join(ROOT, "src", "Tolvane", "Resources", "Fonts")
# package, weight, subsets, output name, family name
FACES = [
    ("comfortaa", 700, ["latin", "latin-ext", "cyrillic", "cyrillic-ext"], "Comfortaa-Bold", "Comfortaa Bold"),
    ("baloo-2", 700, ["latin", "latin-ext"], "Baloo2-Bold", "Baloo 2 Bold"),
    ("lobster", 400, ["latin", "latin-ext", "cyrillic", "cyrillic-ext"], "Lobster-Regular", "Lobster"),
]


def main():
    for package, weight, subsets, out, family in FACES:
        with tempfile.TemporaryDirectory() as tmp:
            tgz = subprocess.run(["npm", "pack", f"@fontsource/{package}@5.3.0", "--silent"], cwd=tmp, check=True,
                                 capture_output=True, text=True).stdout.strip().splitlines()[-1]
            with tarfile.open(os.path.join(tmp, tgz)) as t:
                t.extractall(tmp, members=[m for m in t.getmembers() if m.name.startswith("package/") and ".." not in m.name and m.isfile()])
            files = os.path.join(tmp, "package", "files")
            ttfs = []
            for subset in subsets:
                woff2 = os.path.join(files, f"{package}-{subset}-{weight}-normal.woff2")
                subprocess.run(["woff2_decompress", woff2], check=True, capture_output=True)
                ttfs.append(woff2[:-6] + ".ttf")
            font = Merger().merge(ttfs) if len(ttfs) > 1 else __import__("fontTools.ttLib").ttLib.TTFont(ttfs[0])
            for record in font["name"].names:
                if record.nameID in (1, 4, 16):
                    record.string = family
            font.save(os.path.join(OUT, out + ".ttf"))
            with open(os.path.join(tmp, "package", "LICENSE"), encoding="utf-8") as f:
                licence = f.read()
            with open(os.path.join(OUT, out.split("-")[0] + "-OFL.txt"), "w", encoding="utf-8") as f:
                f.write(licence)


if __name__ == "__main__":
    main()
