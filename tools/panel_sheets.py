#!/usr/bin/env python3
"""Blind-panel sheets: one PNG per puzzle and picture order, showing only the four pictures a player sees (in the
game's slot order) and a row of empty answer boxes. Sheets are named by an opaque id; tools/panel/key.csv maps
each id to its puzzle (never show the key to a reader).

    python3 tools/panel_sheets.py --icons /tmp/noto/node_modules/@iconify-json/noto/icons.json

Levels 101-200 get a sheet for every distinct order of the difficulty patterns the modes use (0,1,2 for easy
levels and the easy switch, 2,1,0 for medium and hard levels, 2,0,1 for intermediate and expert); daily puzzles
11-30 get one for each of the day's two orders (0,1,2 first puzzle, 2,1,0 second puzzle). Orders are worked out
from the shipped tables in tools/store exactly as the game screen does it. Needs rsvg-convert and ImageMagick.
"""
import argparse
import base64
import hashlib
import json
import os
import shutil
import subprocess
import sys
import tempfile

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import build_content  # noqa: E402

ROOT = build_content.ROOT
OUT = os.path.join(ROOT, "tools", "panel")
SHEETS = os.path.join(OUT, "sheets")
CLASSIC_PATTERNS = [("easy", "0,1,2"), ("medium-hard", "2,1,0"), ("intermediate-expert", "2,0,1")]
DAILY_PATTERNS = [("first", "0,1,2"), ("second", "2,1,0")]
CELL, GAP, BOX = 150, 10, 30


def read_table(path):
    with open(path, encoding="utf-8") as f:
        return [line.split(",") for line in f.read().split("\n")[1:] if line]


def shown(row, pattern):
    """The first four picture ids in play order: grouped by the pattern's difficulties, then primary pictures first."""
    no, difficulty = int(row[0]), row[3].upper()
    level_difficulty = 1 if "MEDIUM" in difficulty else 2 if "HARD" in difficulty else 0
    primary = row[8].split(";") if (no > 100 or level_difficulty != 1) and row[8] else []
    items = []
    for item in row[2].split(";"):
        parts = item.split("_")
        if len(parts) >= 2:
            items.append((parts[0], int(parts[1])))
    order = [pid for v in (int(x) for x in pattern.split(",")[:3]) for pid, d in items if d == v]
    order.sort(key=lambda pid: 1 if pid in primary else 2)
    return order[:4]


def sheet_svg(pictures, boxes):
    width = 2 * CELL + 3 * GAP
    box_row = boxes * BOX + (boxes - 1) * 6
    width = max(width, box_row + 2 * GAP)
    height = 2 * CELL + 3 * GAP + BOX + GAP
    parts = [f'<rect width="{width}" height="{height}" fill="#FFFFFF"/>']
    x0 = (width - (2 * CELL + GAP)) / 2
    for i, png in enumerate(pictures):
        x, y = x0 + (i % 2) * (CELL + GAP), GAP + (i // 2) * (CELL + GAP)
        data = base64.b64encode(png).decode()
        parts.append(f'<image x="{x}" y="{y}" width="{CELL}" height="{CELL}" xlink:href="data:image/png;base64,{data}"/>')
    bx, by = (width - box_row) / 2, 2 * CELL + 3 * GAP
    for i in range(boxes):
        parts.append(f'<rect x="{bx + i * (BOX + 6)}" y="{by}" width="{BOX}" height="{BOX}" rx="5" fill="#F4F4F4" '
                     'stroke="#555555" stroke-width="2"/>')
    return (f'<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" '
            f'width="{width}" height="{height}">{"".join(parts)}</svg>')


def opaque_id(puzzle, pattern):
    return hashlib.sha256(f"tolvane-panel|{puzzle}|{pattern}".encode()).hexdigest()[:8]


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--icons", default="/tmp/noto/node_modules/@iconify-json/noto/icons.json")
    ap.add_argument("--cache", default=os.path.join(tempfile.gettempdir(), "tolvane-pictures"))
    args = ap.parse_args()
    with open(args.icons) as f:
        icons = json.load(f)
    with open(build_content.DATA, encoding="utf-8") as f:
        data = json.load(f)
    os.makedirs(args.cache, exist_ok=True)

    store = build_content.STORE
    jobs = []  # (puzzle label, level record, table row, colour offset, order name, pattern)
    classic_rows = read_table(os.path.join(store, "CSV", "101_200.csv"))
    for row in classic_rows:
        no = int(row[0])
        jobs += [(f"level {no}", data["classic"][no - 1], row, 0, name, pattern) for name, pattern in CLASSIC_PATTERNS]
    for v, lo in ((1, 11), (2, 21)):
        rows = read_table(os.path.join(store, "DailyChallange", f"Version-{v}", "CSV", f"DailyChallange_{lo}_{lo + 9}.csv"))
        for row in rows:
            no = int(row[0])
            jobs += [(f"daily {no}", data["daily"][no - 1], row, 3, name, pattern) for name, pattern in DAILY_PATTERNS]

    if os.path.isdir(SHEETS):
        shutil.rmtree(SHEETS)
    os.makedirs(SHEETS)
    key = ["id,puzzle,order,pattern,shown,pictures,boxes,answer"]
    seen = {}
    with tempfile.TemporaryDirectory() as tmp:
        for puzzle, level, row, offset, name, pattern in jobs:
            ids = shown(row, pattern)
            if seen.get(puzzle) and ids in seen[puzzle]:
                continue  # the same four pictures in the same order as an earlier pattern of this puzzle
            seen.setdefault(puzzle, []).append(ids)
            no = int(row[0])
            pictures = dict(build_content.level_pictures(icons, args.cache, no, level, offset))
            names = [level["p"][int(pid[1:].split(".")[0]) - 1] for pid in ids]
            sid = opaque_id(puzzle, pattern)
            src = os.path.join(tmp, sid + ".svg")
            with open(src, "w") as f:
                f.write(sheet_svg([pictures[pid] for pid in ids], len(row[1])))
            png = os.path.join(SHEETS, sid + ".png")
            subprocess.run(["rsvg-convert", "-o", png, src], check=True)
            subprocess.run(["convert", png, "-strip", "+dither", "-colors", "128", "PNG8:" + png], check=True)
            key.append(",".join([sid, puzzle, name, pattern.replace(",", " "), " ".join(ids), " ".join(names),
                                 str(len(row[1])), row[1]]))
    with open(os.path.join(OUT, "key.csv"), "w", encoding="utf-8", newline="\n") as f:
        f.write("\n".join(key) + "\n")
    print(f"{len(key) - 1} sheets in {os.path.relpath(SHEETS, ROOT)}, key in tools/panel/key.csv")


if __name__ == "__main__":
    main()
