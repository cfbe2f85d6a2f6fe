#!/usr/bin/env python3
"""Draws the first four pictures of every built-in level with its answer under them, or joins the window
tests' screens into one sheet.

    python3 tools/contact_sheet.py            # writes artifacts/contact-sheets/levels-001-020.png ... and daily.png
    python3 tools/contact_sheet.py --screens  # joins artifacts/screens/SHAPE-NAME.png into artifacts/contact-sheets/screens.png

Reads the shipped tables and archives only (no npm needed); needs rsvg-convert.
"""
import base64
import os
import re
import struct
import subprocess
import sys
import zipfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
RES = os.path.join(ROOT, "src", "Tolvane", "Resources", "DataFiles")
STREAMING = os.path.join(ROOT, "src", "Tolvane", "StreamingAssets")
OUT = os.path.join(ROOT, "artifacts", "contact-sheets")
CELL, GAP, LABEL, PER_ROW_LEVELS = 120, 6, 40, 2


def rows(table):
    with open(os.path.join(RES, table), encoding="utf-8") as f:
        lines = [l for l in f.read().split("\n")[1:] if l]
    return [l.split(",") for l in lines]


def level_cell(x, y, no, answer, folder, local):
    archive = os.path.join(folder, f"{no}_{answer.lower()}")
    parts = []
    with zipfile.ZipFile(archive) as z:
        names = sorted(z.namelist())[:4]
        for i, name in enumerate(names):
            data = base64.b64encode(z.read(name)).decode()
            parts.append(f'<image x="{x + i * (CELL + GAP)}" y="{y}" width="{CELL}" height="{CELL}" '
                         f'xlink:href="data:image/png;base64,{data}"/>')
    others = " ".join(a for a in local[2:] if a)
    parts.append(f'<text x="{x}" y="{y + CELL + 18}" font-family="DejaVu Sans" font-size="15" font-weight="bold" '
                 f'fill="#222">{no}. {answer}</text>')
    parts.append(f'<text x="{x}" y="{y + CELL + 33}" font-family="DejaVu Sans" font-size="9" fill="#555">{others}</text>')
    return "".join(parts)


def sheet(levels, local, folder, path):
    width_level = 4 * CELL + 3 * GAP
    cols = PER_ROW_LEVELS
    lines = (len(levels) + cols - 1) // cols
    w = cols * (width_level + 30) + 20
    h = lines * (CELL + LABEL + 16) + 20
    body = []
    for i, lv in enumerate(levels):
        x = 20 + (i % cols) * (width_level + 30)
        y = 20 + (i // cols) * (CELL + LABEL + 16)
        body.append(level_cell(x, y, int(lv[0]), lv[1], folder, local[i]))
    svg = (f'<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="{w}" height="{h}">'
           f'<rect width="{w}" height="{h}" fill="#FFFFFF"/>{"".join(body)}</svg>')
    src = path[:-4] + ".svg"
    with open(src, "w", encoding="utf-8") as f:
        f.write(svg)
    subprocess.run(["rsvg-convert", "-o", path, src], check=True)
    os.remove(src)


SHAPES = ["540x960", "1200x700", "360x640"]
SCREEN_ORDER = ["splash", "consent", "menu", "game-classic", "game-intermediate", "game-expert", "wrong", "right",
                "result", "gift", "settings", "pause", "quit", "connection-lost", "language"]


def png_size(path):
    with open(path, "rb") as f:
        head = f.read(24)
    return struct.unpack(">II", head[16:24])


def screens_sheet():
    folder = os.path.join(ROOT, "artifacts", "screens")
    found = {}
    for name in os.listdir(folder):
        m = re.fullmatch(r"(\d+x\d+)-(.+)\.png", name)
        if m:
            found.setdefault(m.group(2), {})[m.group(1)] = os.path.join(folder, name)
    names = [n for n in SCREEN_ORDER if n in found] + sorted(n for n in found if n not in SCREEN_ORDER)
    if not names:
        sys.exit("no SHAPE-NAME.png screens in " + folder + " (run the window tests first)")
    row_h, gap, label, per_row = 300, 14, 28, 2
    group_w = sum(int(row_h * int(s.split("x")[0]) / int(s.split("x")[1])) for s in SHAPES) + gap * (len(SHAPES) - 1)
    w = per_row * (group_w + 40) + 20
    h = ((len(names) + per_row - 1) // per_row) * (row_h + label + 30) + 20
    body = []
    for i, name in enumerate(names):
        x = 20 + (i % per_row) * (group_w + 40)
        y = 20 + (i // per_row) * (row_h + label + 30)
        body.append(f'<text x="{x}" y="{y + 18}" font-family="DejaVu Sans" font-size="18" font-weight="bold" fill="#222">{name}</text>')
        for shape in SHAPES:
            sw, sh = (int(v) for v in shape.split("x"))
            cw = int(row_h * sw / sh)
            if shape in found[name]:
                with open(found[name][shape], "rb") as f:
                    data = base64.b64encode(f.read()).decode()
                body.append(f'<image x="{x}" y="{y + label}" width="{cw}" height="{row_h}" xlink:href="data:image/png;base64,{data}"/>')
            body.append(f'<rect x="{x}" y="{y + label}" width="{cw}" height="{row_h}" fill="none" stroke="#888"/>')
            x += cw + gap
    svg = (f'<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="{w}" height="{h}">'
           f'<rect width="{w}" height="{h}" fill="#FFFFFF"/>{"".join(body)}</svg>')
    os.makedirs(OUT, exist_ok=True)
    path = os.path.join(OUT, "screens.png")
    src = path[:-4] + ".svg"
    with open(src, "w", encoding="utf-8") as f:
        f.write(svg)
    subprocess.run(["rsvg-convert", "-o", path, src], check=True)
    os.remove(src)
    print("contact sheet", path)


def main():
    if "--screens" in sys.argv[1:]:
        screens_sheet()
        return
    os.makedirs(OUT, exist_ok=True)
    levels, local = rows("levelcsv.csv"), rows("LevelLocalizeCsv.csv")
    for start in range(0, len(levels), 20):
        sheet(levels[start:start + 20], local[start:start + 20], STREAMING,
              os.path.join(OUT, f"levels-{start + 1:03d}-{min(start + 20, len(levels)):03d}.png"))
    sheet(rows("DailyChallange_Levelcsv.csv"), rows("DailyChallange_LevelLocalizeCsv.csv"),
          os.path.join(STREAMING, "DailyChallange"), os.path.join(OUT, "daily.png"))
    print("contact sheets in", OUT)


if __name__ == "__main__":
    main()
