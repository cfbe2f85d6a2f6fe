#!/usr/bin/env python3
"""Rebuilds the built-in level tables and picture archives from tools/levels.json.

Needs the Noto Emoji icon set (npm package @iconify-json/noto@1.2.9) and rsvg-convert:

    npm install --prefix /tmp/noto @iconify-json/noto@1.2.9
    python3 tools/build_content.py --icons /tmp/noto/node_modules/@iconify-json/noto/icons.json

Writes src/Tolvane/Resources/DataFiles/*.csv and src/Tolvane/StreamingAssets/ (one zip per level,
named "<number>_<answer in lower case>" without extension; daily puzzles under DailyChallange/).
The archives are deterministic: the same input gives the same bytes.
"""
import argparse
import hashlib
import json
import os
import subprocess
import sys
import tempfile
import zipfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
DATA = os.path.join(ROOT, "tools", "levels.json")
RES = os.path.join(ROOT, "src", "Tolvane", "Resources", "DataFiles")
STREAMING = os.path.join(ROOT, "src", "Tolvane", "StreamingAssets")

# Soft card colours (inner, outer) picked per level.
PALETTE = [
    ("#FFF6E0", "#FBE3B0"), ("#E8F6FF", "#C7E6FA"), ("#EEFBEA", "#CDEFC3"), ("#FDEEF4", "#F7CFDF"),
    ("#F1EEFF", "#D9D2FA"), ("#FFF0E8", "#F9D4C0"), ("#E9FAF7", "#C4EEE6"), ("#FAF8E6", "#EDE7B8"),
]
PICTURE_SIZE = 256
EMOJI_SIZE = 184
ZIP_TIME = (2024, 1, 1, 0, 0, 0)
LEVEL_HEADER = "LvlNo,Answer,Images,Difficulty,Notes,IncludeLetters,ExcludeLetters,KeyboardLength,PrimaryImages,Spare,DisableForLocalization"
LOCAL_HEADER = "LvlNo,English,Spanish,German,French,Dutch,Danish,Italian,Portuguese,Czech,Russian"


def picture_difficulty(index):
    return (0, 0, 1, 1)[index] if index < 4 else 2


def picture_id(index):
    return "p%d.png" % (index + 1)


def card_svg(body, colours):
    inner, outer = colours
    offset = (PICTURE_SIZE - EMOJI_SIZE) / 2
    scale = EMOJI_SIZE / 128
    return (
        '<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" '
        f'viewBox="0 0 {PICTURE_SIZE} {PICTURE_SIZE}" width="{PICTURE_SIZE}" height="{PICTURE_SIZE}">'
        f'<defs><radialGradient id="cardbg" cx="50%" cy="42%" r="70%"><stop offset="0" stop-color="{inner}"/>'
        f'<stop offset="1" stop-color="{outer}"/></radialGradient></defs>'
        f'<rect x="4" y="4" width="{PICTURE_SIZE - 8}" height="{PICTURE_SIZE - 8}" rx="34" fill="url(#cardbg)" '
        'stroke="#FFFFFF" stroke-opacity="0.8" stroke-width="4"/>'
        f'<g transform="translate({offset} {offset}) scale({scale})">{body}</g></svg>'
    )


def render(icons, name, colours, cache):
    body = icon_body(icons, name)
    svg = card_svg(body, colours)
    key = hashlib.sha1(svg.encode()).hexdigest()
    png = os.path.join(cache, key + ".png")
    if not os.path.exists(png):
        src = os.path.join(cache, key + ".svg")
        with open(src, "w") as f:
            f.write(svg)
        subprocess.run(["rsvg-convert", "-w", str(PICTURE_SIZE), "-h", str(PICTURE_SIZE), "-o", png, src], check=True)
    with open(png, "rb") as f:
        return f.read()


def icon_body(icons, name):
    table = icons["icons"]
    seen = set()
    while name not in table:
        alias = icons.get("aliases", {}).get(name)
        if alias is None or name in seen:
            sys.exit(f"unknown picture name: {name}")
        seen.add(name)
        name = alias["parent"]
    return table[name]["body"]


def write_zip(path, pictures):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    tmp = path + ".tmp"
    with zipfile.ZipFile(tmp, "w", zipfile.ZIP_STORED) as z:
        for entry, data in pictures:
            info = zipfile.ZipInfo(entry, ZIP_TIME)
            info.compress_type = zipfile.ZIP_STORED  # PNG is compressed already
            z.writestr(info, data)
    os.replace(tmp, path)


def level_row(no, level):
    pics = ";".join(f"{picture_id(i)}_{picture_difficulty(i)}" for i in range(len(level["p"])))
    disable = ";".join(picture_id(level["p"].index(n)) for n in level.get("x", []))
    primary = picture_id(0)
    fields = [str(no), level["a"][0], pics, level["d"], "", level.get("inc", ""), level.get("exc", ""),
              level.get("kb", ""), primary, "", disable]
    return ",".join(fields)


def local_row(no, level):
    return ",".join([str(no)] + level["a"])


def write_text(path, lines):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write("\n".join(lines) + "\n")


def build_set(levels, icons, cache, folder, level_table, local_table, colour_offset):
    rows, local = [LEVEL_HEADER], [LOCAL_HEADER]
    for i, level in enumerate(levels):
        no = i + 1
        colours = PALETTE[(no + colour_offset) % len(PALETTE)]
        pictures = [(picture_id(k), render(icons, name, colours, cache)) for k, name in enumerate(level["p"])]
        write_zip(os.path.join(folder, f"{no}_{level['a'][0].lower()}"), pictures)
        rows.append(level_row(no, level))
        local.append(local_row(no, level))
    write_text(os.path.join(RES, level_table), rows)
    write_text(os.path.join(RES, local_table), local)


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--icons", default="/tmp/noto/node_modules/@iconify-json/noto/icons.json")
    ap.add_argument("--cache", default=os.path.join(tempfile.gettempdir(), "tolvane-pictures"))
    args = ap.parse_args()
    with open(args.icons) as f:
        icons = json.load(f)
    with open(DATA, encoding="utf-8") as f:
        data = json.load(f)
    os.makedirs(args.cache, exist_ok=True)

    for old in os.listdir(STREAMING) if os.path.isdir(STREAMING) else []:
        p = os.path.join(STREAMING, old)
        if os.path.isfile(p) and "_" in old:
            os.remove(p)
    daily_dir = os.path.join(STREAMING, "DailyChallange")
    for old in os.listdir(daily_dir) if os.path.isdir(daily_dir) else []:
        os.remove(os.path.join(daily_dir, old))

    build_set(data["classic"], icons, args.cache, STREAMING, "levelcsv.csv", "LevelLocalizeCsv.csv", 0)
    build_set(data["daily"], icons, args.cache, daily_dir,
              "DailyChallange_Levelcsv.csv", "DailyChallange_LevelLocalizeCsv.csv", 3)

    # Packs 1-50 hold levels 101-2600, 50 levels each.
    write_text(os.path.join(RES, "ZipSlotList.csv"),
               [f"{n},{101 + (n - 1) * 50}_{150 + (n - 1) * 50}" for n in range(1, 51)])
    print(f"built {len(data['classic'])} levels and {len(data['daily'])} daily puzzles")


if __name__ == "__main__":
    main()
