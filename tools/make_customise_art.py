#!/usr/bin/env python3
"""Draws the customise shop's art into src/Tolvane/Resources/Customise/: theme skins, previews, tiles and avatars.

    npm install --prefix /tmp/cust @iconify-json/noto@1.2.9
    python3 tools/make_customise_art.py --packages /tmp/cust/node_modules

Themes: a backdrop (slot 0), a board plate (slot 1), a top-bar strip (slot 2) and a popup panel (slot 3) per theme,
drawn as SVG and rasterised with rsvg-convert (Debian: librsvg2-bin); theme 0 is the game's own look and leaves its
slots empty. Tiles are letter-box faces. Avatars 1 to 9 are Noto Emoji faces (Apache-2.0) on a round card.
The colours here match Resources/DataFiles/CustomiseData.json and Resources/ThemeScriptable/.
"""
import argparse
import json
import math
import os
import random
import subprocess
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
OUT = os.path.join(ROOT, "src", "Tolvane", "Resources", "Customise")

# background top, background bottom, panel, primary, accent, pattern
THEMES = [
    ("#F4EEE0", "#F4EEE0", "#FFFDF8", "#2F5D62", "#F2B134", "#2F5D62"),  # 0 paper (the game's own look)
    ("#DDF1F7", "#9FD3E6", "#F7FCFE", "#1F6F8B", "#F2A65A", "#FFFFFF"),  # 1 ocean
    ("#E6F2DC", "#B5D6A7", "#FBFDF8", "#3D6B35", "#E9B44C", "#FFFFFF"),  # 2 forest
    ("#FDE3CF", "#F4A896", "#FFF9F4", "#A4457A", "#F6C445", "#FFFFFF"),  # 3 sunset
    ("#E4E2F6", "#B7B2E4", "#FBFAFF", "#4B4796", "#F28F6B", "#FFFFFF"),  # 4 lavender
    ("#FCE4EC", "#F6B8CF", "#FFF8FB", "#B0306A", "#5EC2B7", "#FFFFFF"),  # 5 candy
]
# face top, face bottom, edge
TILES = [
    ("#FFFDF8", "#FFFDF8", "#FFFDF8"),  # 0 the game's own face
    ("#F1D6A8", "#D9A866", "#B9803F"),  # 1 wood
    ("#D6F5E8", "#9EDFC4", "#5FB897"),  # 2 mint
    ("#5A6B78", "#3C4A55", "#2B3640"),  # 3 slate
    ("#FFD6E6", "#F9A8C8", "#E27AA5"),  # 4 candy
    ("#FFE9A8", "#F5C542", "#D19A1C"),  # 5 gold
]
AVATARS = ["fox", "cat-face", "dog-face", "panda", "owl", "frog", "unicorn", "lion", "penguin"]


def rasterise(svg, w, h, path, tmp):
    src = os.path.join(tmp, "art.svg")
    with open(src, "w", encoding="utf-8") as f:
        f.write(svg)
    subprocess.run(["rsvg-convert", "-w", str(w), "-h", str(h), "-o", path, src], check=True)


def svg(w, h, body):
    return f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}">{body}</svg>'


def backdrop(i, t, w=320, h=568):
    top, bottom, _, _, _, pattern = t
    rnd = random.Random(i)
    shapes = []
    for _ in range(26):
        x, y, r = rnd.uniform(0, w), rnd.uniform(0, h), rnd.uniform(8, 26)
        kind = rnd.choice(["circle", "tile"])
        if kind == "circle":
            shapes.append(f'<circle cx="{x:.0f}" cy="{y:.0f}" r="{r:.0f}" fill="{pattern}" fill-opacity="0.22"/>')
        else:
            a = rnd.uniform(-20, 20)
            shapes.append(f'<rect x="{x - r:.0f}" y="{y - r:.0f}" width="{2 * r:.0f}" height="{2 * r:.0f}" rx="{r / 3:.0f}" '
                          f'fill="{pattern}" fill-opacity="0.18" transform="rotate({a:.0f} {x:.0f} {y:.0f})"/>')
    return svg(w, h, f'<defs><linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="{top}"/>'
                     f'<stop offset="1" stop-color="{bottom}"/></linearGradient></defs>'
                     f'<rect width="{w}" height="{h}" fill="url(#g)"/>' + "".join(shapes))


def plate(fill, opacity, edge, size=96, radius=30):
    return svg(size, size, f'<rect x="2" y="2" width="{size - 4}" height="{size - 4}" rx="{radius}" fill="{fill}" '
                           f'fill-opacity="{opacity}" stroke="{edge}" stroke-opacity="0.5" stroke-width="3"/>')


def panel(t, size=128):
    # a plain framed face: the panel is drawn sliced, so anything in its middle would stretch across the popup
    _, _, face, primary, _, _ = t
    return svg(size, size, f'<rect x="1" y="1" width="{size - 2}" height="{size - 2}" rx="36" fill="{face}" stroke="{primary}" stroke-width="4"/>')


def preview(t, tile):
    top, bottom, face, primary, accent, pattern = t
    w, h = 180, 260
    tiles = "".join(f'<rect x="{28 + k * 42}" y="150" width="36" height="36" rx="9" fill="{tile[1]}" stroke="{tile[2]}" stroke-width="2"/>'
                    for k in range(3))
    return svg(w, h, f'<defs><linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="{top}"/>'
                     f'<stop offset="1" stop-color="{bottom}"/></linearGradient></defs>'
                     f'<rect width="{w}" height="{h}" rx="22" fill="url(#g)"/>'
                     f'<circle cx="36" cy="212" r="14" fill="{pattern}" fill-opacity="0.3"/><circle cx="150" cy="40" r="18" fill="{pattern}" fill-opacity="0.3"/>'
                     f'<rect x="14" y="14" width="{w - 28}" height="26" rx="13" fill="{face}" stroke="{primary}" stroke-width="2"/>'
                     f'<rect x="34" y="56" width="52" height="52" rx="10" fill="{face}"/><rect x="94" y="56" width="52" height="52" rx="10" fill="{face}"/>'
                     f'<rect x="18" y="140" width="{w - 36}" height="56" rx="16" fill="{face}" fill-opacity="0.6"/>' + tiles +
                     f'<rect x="50" y="212" width="80" height="26" rx="13" fill="{accent}"/>')


def tile_face(t, size=96):
    top, bottom, edge = t
    return svg(size, size, f'<defs><linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="{top}"/>'
                           f'<stop offset="1" stop-color="{bottom}"/></linearGradient></defs>'
                           f'<rect x="2" y="2" width="{size - 4}" height="{size - 4}" rx="18" fill="{edge}"/>'
                           f'<rect x="2" y="2" width="{size - 4}" height="{size - 10}" rx="18" fill="url(#g)"/>')


def avatar(body, w, h, colour, size=192):
    return svg(size, size, f'<circle cx="{size / 2}" cy="{size / 2}" r="{size / 2 - 2}" fill="{colour}"/>'
                           f'<svg x="{size * 0.16}" y="{size * 0.16}" width="{size * 0.68}" height="{size * 0.68}" viewBox="0 0 {w} {h}">{body}</svg>')


def noto(packages):
    with open(os.path.join(packages, "@iconify-json", "noto", "icons.json"), encoding="utf-8") as f:
        data = json.load(f)

    def body(name):
        icons, aliases = data["icons"], data.get("aliases", {})
        while name not in icons:
            name = aliases[name]["parent"]
        icon = icons[name]
        return icon["body"], icon.get("width", data.get("width", 128)), icon.get("height", data.get("height", 128))
    return body


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--packages", required=True, help="node_modules folder holding @iconify-json/noto")
    args = ap.parse_args()
    body = noto(args.packages)
    os.makedirs(OUT, exist_ok=True)
    with tempfile.TemporaryDirectory() as tmp:
        for i, t in enumerate(THEMES):
            rasterise(preview(t, TILES[i]), 180, 260, os.path.join(OUT, f"theme{i}_preview.png"), tmp)
            if i == 0:
                continue  # the game's own look: its skin leaves every slot empty
            rasterise(backdrop(i, t), 320, 568, os.path.join(OUT, f"theme{i}_bg.png"), tmp)
            rasterise(plate(t[2], 0.55, t[3]), 96, 96, os.path.join(OUT, f"theme{i}_board.png"), tmp)
            rasterise(plate(t[2], 0.8, t[3], radius=40), 96, 96, os.path.join(OUT, f"theme{i}_bar.png"), tmp)
            rasterise(panel(t), 128, 128, os.path.join(OUT, f"theme{i}_panel.png"), tmp)
        for i, t in enumerate(TILES):
            rasterise(tile_face(t), 96, 96, os.path.join(OUT, f"tile{i}.png"), tmp)
        colours = ["#F9D9C4", "#FCE8B8", "#E3D5C6", "#DDE6D5", "#E8DDF2", "#D3EFD9", "#F8DDEB", "#FBE2B4", "#D6E9F5"]
        for i, name in enumerate(AVATARS):
            b, w, h = body(name)
            rasterise(avatar(b, w, h, colours[i]), 192, 192, os.path.join(OUT, f"avatar{i + 1}.png"), tmp)
        # avatar 0 stands for the player's own picture: its cell shows that picture; this is its fallback
        b, w, h = body("bust-in-silhouette")
        rasterise(avatar(b, w, h, "#E9E4D8"), 192, 192, os.path.join(OUT, "avatar0.png"), tmp)


if __name__ == "__main__":
    main()
