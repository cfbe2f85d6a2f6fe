#!/usr/bin/env python3
"""Rebuilds the built-in level tables and picture archives from tools/levels.json.

Needs the Noto Emoji icon set (npm package @iconify-json/noto@1.2.9) and rsvg-convert:

    npm install --prefix /tmp/noto @iconify-json/noto@1.2.9
    python3 tools/build_content.py --icons /tmp/noto/node_modules/@iconify-json/noto/icons.json

Writes src/Tolvane/Resources/DataFiles/*.csv and src/Tolvane/StreamingAssets/ (one zip per level,
named "<number>_<answer in lower case>" without extension; daily puzzles under DailyChallange/) for
levels 1-100 and daily puzzles 1-10. Levels 101-200 go into the store packs src/Tolvane/AssetPacks/
assetbundle1 and assetbundle2 (50 levels each, pictures as raw ETC1 256 x 256 data from tools/etc1.py,
our own encoder; needs pngtopnm), and the content-store tree tools/store/ gets the tables of 101_200 and the daily
versions 1 and 2 (puzzles 11-20 and 21-30); tools/publish_content.py uploads that tree.
Everything is deterministic: the same input gives the same bytes.
"""
import multiprocessing
import argparse
import hashlib
import json
import os
import statistics
import subprocess
import sys
import tempfile
import zipfile

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import etc1  # noqa: E402

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
DATA = os.path.join(ROOT, "tools", "levels.json")
RES = os.path.join(ROOT, "src", "Tolvane", "Resources", "DataFiles")
STREAMING = os.path.join(ROOT, "src", "Tolvane", "StreamingAssets")
PACKS = os.path.join(ROOT, "src", "Tolvane", "AssetPacks")
STORE = os.path.join(ROOT, "tools", "store")
BUILT_IN = 100
PACK_SIZE = 50
PACK_PREFIX = "assets/tolvane/packs/content"

# Soft card colours (inner, outer) picked per level.
PALETTE = [
    ("#FFF6E0", "#FBE3B0"), ("#E8F6FF", "#C7E6FA"), ("#EEFBEA", "#CDEFC3"), ("#FDEEF4", "#F7CFDF"),
    ("#F1EEFF", "#D9D2FA"), ("#FFF0E8", "#F9D4C0"), ("#E9FAF7", "#C4EEE6"), ("#FAF8E6", "#EDE7B8"),
]
PICTURE_SIZE = 256
EMOJI_SIZE = 184
ZIP_TIME = (2024, 1, 1, 0, 0, 0)
LEVEL_HEADER = "LvlNo,Answer,Images,Difficulty,Notes,IncludeLetters,ExcludeLetters,KeyboardLength,PrimaryImages,Spare,DisableForLocalization"
# ETC1 data cached beside the rendered pictures, by the picture's hash; bump when the encoder changes
ETC1_CACHE = ".etc1-v3"
LOCAL_HEADER = "LvlNo,English,Spanish,German,French,Dutch,Danish,Italian,Portuguese,Czech,Russian"


def picture_difficulty(index):
    return (0, 0, 1, 1)[index] if index < 4 else 2


def picture_id(index):
    return "p%d.png" % (index + 1)


def card_svg(body, colours, box=(128, 128)):
    """The card with the icon drawn on it, clipped to the icon's own box (some icons hold drawing beyond it)."""
    inner, outer = colours
    offset = (PICTURE_SIZE - EMOJI_SIZE) / 2
    scale = EMOJI_SIZE / 128
    width, height = box
    return (
        '<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" '
        f'viewBox="0 0 {PICTURE_SIZE} {PICTURE_SIZE}" width="{PICTURE_SIZE}" height="{PICTURE_SIZE}">'
        f'<defs><radialGradient id="cardbg" cx="50%" cy="42%" r="70%"><stop offset="0" stop-color="{inner}"/>'
        f'<stop offset="1" stop-color="{outer}"/></radialGradient>'
        f'<clipPath id="iconbox"><rect x="0" y="0" width="{width}" height="{height}"/></clipPath></defs>'
        f'<rect x="4" y="4" width="{PICTURE_SIZE - 8}" height="{PICTURE_SIZE - 8}" rx="34" fill="url(#cardbg)" '
        'stroke="#FFFFFF" stroke-opacity="0.8" stroke-width="4"/>'
        f'<g transform="translate({offset} {offset}) scale({scale})"><g clip-path="url(#iconbox)">{body}</g></g></svg>'
    )


def render(icons, name, colours, cache):
    body, box = icon_body(icons, name), icon_box(icons, name)
    svg = card_svg(body, colours, box)
    key = hashlib.sha1(svg.encode()).hexdigest()
    png = os.path.join(cache, key + ".png")
    if not os.path.exists(png):
        src = os.path.join(cache, key + ".svg")
        with open(src, "w") as f:
            f.write(svg)
        subprocess.run(["rsvg-convert", "-w", str(PICTURE_SIZE), "-h", str(PICTURE_SIZE), "-o", png, src], check=True)
    with open(png, "rb") as f:
        return f.read()


def icon_entry(icons, name):
    table = icons["icons"]
    seen = set()
    while name not in table:
        alias = icons.get("aliases", {}).get(name)
        if alias is None or name in seen:
            sys.exit(f"unknown picture name: {name}")
        seen.add(name)
        name = alias["parent"]
    return table[name]


def icon_body(icons, name):
    return icon_entry(icons, name)["body"]


def icon_box(icons, name):
    """The icon's own box in its units: its width and height, or the set's."""
    entry = icon_entry(icons, name)
    return entry.get("width", icons.get("width", 128)), entry.get("height", icons.get("height", 128))


def write_zip(path, pictures, compress=False):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    tmp = path + ".tmp"
    with zipfile.ZipFile(tmp, "w", zipfile.ZIP_STORED) as z:
        for entry, data in pictures:
            info = zipfile.ZipInfo(entry, ZIP_TIME)
            # PNG is compressed already; raw texture data and tables are not
            info.compress_type = zipfile.ZIP_DEFLATED if compress else zipfile.ZIP_STORED
            z.writestr(info, data)
    os.replace(tmp, path)


def primary_is_read(no, level):
    """The level table's reader takes the primary column only above level 100 or off MEDIUM."""
    return no > 100 or level["d"] != "MEDIUM"


def level_row(no, level, daily=False):
    difficulty = [picture_difficulty(i) for i in range(len(level["p"]))]
    if daily and not primary_is_read(no, level):
        # Without a primary picture the second puzzle's order (2,1,0) would open on pictures 5, 6, 3, 4: give the
        # two plainest difficulty 1 so that both daily orders (0,1,2 and 2,1,0) show them.
        difficulty[0:4] = [1, 1, 0, 0][:len(difficulty)]
    pics = ";".join(f"{picture_id(i)}_{difficulty[i]}" for i in range(len(level["p"])))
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


def build_set(levels, icons, cache, folder, level_table, local_table, colour_offset, daily=False):
    rows, local = [LEVEL_HEADER], [LOCAL_HEADER]
    for i, level in enumerate(levels):
        no = i + 1
        write_zip(os.path.join(folder, f"{no}_{level['a'][0].lower()}"), level_pictures(icons, cache, no, level, colour_offset))
        rows.append(level_row(no, level, daily))
        local.append(local_row(no, level))
    write_text(os.path.join(RES, level_table), rows)
    write_text(os.path.join(RES, local_table), local)


def level_pictures(icons, cache, no, level, colour_offset):
    colours = PALETTE[(no + colour_offset) % len(PALETTE)]
    return [(picture_id(k), render(icons, name, colours, cache)) for k, name in enumerate(level["p"])]


def tables(levels, first, daily=False):
    rows, local = [LEVEL_HEADER], [LOCAL_HEADER]
    for i, level in enumerate(levels):
        rows.append(level_row(first + i, level, daily))
        local.append(local_row(first + i, level))
    return "\n".join(rows) + "\n", "\n".join(local) + "\n"


def png_to_rgb(png):
    ppm = subprocess.run(["pngtopnm", "-mix", "-background", "#FFFFFF"], input=png, capture_output=True, check=True).stdout
    parts = ppm.split(maxsplit=4)
    assert parts[0] == b"P6" and int(parts[3]) == 255, "unexpected PPM"
    return int(parts[1]), int(parts[2]), parts[4]


def etc1_from_png(job):
    """(png, cache folder) -> (ETC1 data, PSNR of its decoding against the picture on white)."""
    png, cache = job
    w, h, rgb = png_to_rgb(png)
    assert (w, h) == (PICTURE_SIZE, PICTURE_SIZE)
    path = os.path.join(cache, hashlib.sha1(png).hexdigest() + ETC1_CACHE)
    if os.path.exists(path):
        with open(path, "rb") as f:
            data = f.read()
    else:
        data = etc1.encode(rgb, w, h)
        with open(path + ".tmp", "wb") as f:
            f.write(data)
        os.replace(path + ".tmp", path)
    return data, etc1.psnr(rgb, etc1.decode(data, w, h))


def report_psnr(jobs, results):
    """Writes every pack picture's PSNR to artifacts/pack-psnr.txt and prints the lowest and the median."""
    rows = sorted((value, f"{no}_{level['a'][0].lower()}/{name}") for (no, level, name, _), (_, value) in zip(jobs, results))
    os.makedirs(os.path.join(ROOT, "artifacts"), exist_ok=True)
    with open(os.path.join(ROOT, "artifacts", "pack-psnr.txt"), "w") as f:
        f.writelines(f"{value:.2f} {name}\n" for value, name in rows)
    values = [v for v, _ in rows]
    lowest = ", ".join(f"{name} {value:.2f}" for value, name in rows[:5])
    print(f"pack pictures: {len(rows)}, PSNR median {statistics.median(values):.2f} dB, lowest {lowest} (all in artifacts/pack-psnr.txt)")


def build_packs(levels, icons, cache):
    """Pack n holds levels 101 + 50 (n - 1) to 150 + 50 (n - 1) and the tables of their 100-level slot."""
    os.makedirs(PACKS, exist_ok=True)
    for old in os.listdir(PACKS):
        if old.startswith("assetbundle"):
            os.remove(os.path.join(PACKS, old))
    jobs = []
    for i, level in enumerate(levels):
        no = BUILT_IN + 1 + i
        for name, png in level_pictures(icons, cache, no, level, 0):
            jobs.append((no, level, name, png))
    with multiprocessing.Pool() as pool:
        etc = pool.map(etc1_from_png, [(j[3], cache) for j in jobs], chunksize=4)
    report_psnr(jobs, etc)
    packs = {}
    for (no, level, name, _), (data, _) in zip(jobs, etc):
        pack = (no - BUILT_IN - 1) // PACK_SIZE + 1
        packs.setdefault(pack, []).append((f"{PACK_PREFIX}/{no}_{level['a'][0].lower()}/{name}", data))
    for pack, entries in sorted(packs.items()):
        first = BUILT_IN + 1 + (pack - 1) * PACK_SIZE
        slot_first = (first - 1) // 100 * 100 + 1
        slot = f"{slot_first}_{slot_first + 99}"
        slot_levels = levels[slot_first - BUILT_IN - 1:slot_first - BUILT_IN + 99]
        level_csv, local_csv = tables(slot_levels, slot_first)
        head = [(f"{PACK_PREFIX}/CSV/{slot}.csv", level_csv.encode()), (f"{PACK_PREFIX}/LOCALIZATION/{slot}.csv", local_csv.encode())]
        write_zip(os.path.join(PACKS, f"assetbundle{pack}"), head + entries, compress=True)
    return len(packs)


def build_store(classic_extra, daily_extra, icons, cache):
    """The content-store tree: the tables of 101_200, the daily versions (ten puzzles each), the zip slot list."""
    if os.path.isdir(STORE):
        for folder, _, files in os.walk(STORE):
            for f in files:
                os.remove(os.path.join(folder, f))
    level_csv, local_csv = tables(classic_extra, BUILT_IN + 1)
    write_raw(os.path.join(STORE, "CSV", "101_200.csv"), level_csv)
    write_raw(os.path.join(STORE, "Localization", "101_200.csv"), local_csv)
    first_daily = 11
    for v in range(1, len(daily_extra) // 10 + 1):
        chunk = daily_extra[(v - 1) * 10:v * 10]
        lo = first_daily + (v - 1) * 10
        name = f"{lo}_{lo + 9}"
        base = os.path.join(STORE, "DailyChallange", f"Version-{v}")
        level_csv, local_csv = tables(chunk, lo, daily=True)
        write_raw(os.path.join(base, "CSV", f"DailyChallange_{name}.csv"), level_csv)
        write_raw(os.path.join(base, "Localization", f"DailyChallange_{name}.csv"), local_csv)
        entries = []
        for i, level in enumerate(chunk):
            no = lo + i
            for pic, png in level_pictures(icons, cache, no, level, 3):
                entries.append((f"Daily_{name}/{no}_{level['a'][0].lower()}/{pic}", png))
        write_zip(os.path.join(base, "Levels", f"{name}.zip"), entries)
    # no level beyond the packs is ours yet, so the list of zips is empty
    write_raw(os.path.join(STORE, "ZipFileData", "ZipSlotList.csv"), "")


def write_raw(path, text):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write(text)


def contact_sheets(levels, first, icons, cache, colour_offset, name):
    """Sheets of the levels that are not built in, drawn from their PNG pictures (before ETC1)."""
    sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
    import contact_sheet
    with tempfile.TemporaryDirectory() as tmp:
        rows, local = [], []
        for i, level in enumerate(levels):
            no = first + i
            write_zip(os.path.join(tmp, f"{no}_{level['a'][0].lower()}"), level_pictures(icons, cache, no, level, colour_offset))
            rows.append(level_row(no, level, name == "daily").split(","))
            local.append(local_row(no, level).split(","))
        os.makedirs(contact_sheet.OUT, exist_ok=True)
        for start in range(0, len(levels), 20):
            end = min(start + 20, len(levels))
            contact_sheet.sheet(rows[start:end], local[start:end], tmp,
                                os.path.join(contact_sheet.OUT, f"{name}-{first + start:03d}-{first + end - 1:03d}.png"))


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--icons", default="/tmp/noto/node_modules/@iconify-json/noto/icons.json")
    ap.add_argument("--cache", default=os.path.join(tempfile.gettempdir(), "tolvane-pictures"))
    ap.add_argument("--no-sheets", action="store_true", help="skip the contact sheets of the levels beyond 100")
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

    classic, daily = data["classic"][:BUILT_IN], data["daily"][:10]
    build_set(classic, icons, args.cache, STREAMING, "levelcsv.csv", "LevelLocalizeCsv.csv", 0)
    build_set(daily, icons, args.cache, daily_dir,
              "DailyChallange_Levelcsv.csv", "DailyChallange_LevelLocalizeCsv.csv", 3, daily=True)
    packs = build_packs(data["classic"][BUILT_IN:], icons, args.cache)
    build_store(data["classic"][BUILT_IN:], data["daily"][10:], icons, args.cache)
    if not args.no_sheets:
        contact_sheets(data["classic"][BUILT_IN:], BUILT_IN + 1, icons, args.cache, 0, "levels")
        contact_sheets(data["daily"][10:], 11, icons, args.cache, 3, "daily")

    # Packs 1-50 hold levels 101-2600, 50 levels each.
    write_text(os.path.join(RES, "ZipSlotList.csv"),
               [f"{n},{101 + (n - 1) * 50}_{150 + (n - 1) * 50}" for n in range(1, 51)])
    print(f"built {len(data['classic'])} levels ({packs} packs) and {len(data['daily'])} daily puzzles")


if __name__ == "__main__":
    main()
