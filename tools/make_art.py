#!/usr/bin/env python3
"""Draws the game's own art into src/Tolvane/Resources/Art/: the logo and the backdrop.

    /usr/bin/python3 tools/make_art.py

The logo sets the game's name in the display face (Resources/Fonts/Nunito-ExtraBold.ttf, made by
make_display_font.py) on letter tiles like the answer boxes; the backdrop is a soft paper gradient and a seamless
tile of faint scattered letter tiles. Needs python3-fonttools and rsvg-convert (Debian: librsvg2-bin).
"""
import os
import random
import subprocess
import tempfile

from fontTools.pens.svgPathPen import SVGPathPen
from fontTools.pens.transformPen import TransformPen
from fontTools.ttLib import TTFont

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
RES = os.path.join(ROOT, "src", "Tolvane", "Resources")
OUT = os.path.join(RES, "Art")
NAME = "TOLVANE"
# the palette (foundation/ui/Palette.cs)
BACKGROUND, CARD, PRIMARY, ACCENT, POSITIVE, NEGATIVE, TEXT = (
    "#F4EEE0", "#FFFDF8", "#2F5D62", "#F2B134", "#5E9E6E", "#E07A5F", "#2B3A42")
TILES = [PRIMARY, NEGATIVE, ACCENT, POSITIVE, PRIMARY, NEGATIVE, ACCENT]


def glyph_path(font, ch, x, y, size):
    """SVG path of one letter, its advance box centred on (x, y), cap height `size`."""
    gs = font.getGlyphSet()
    name = font.getBestCmap()[ord(ch)]
    glyph = gs[name]
    cap = font["OS/2"].sCapHeight or font["head"].unitsPerEm * 0.7
    k = size / cap
    bounds_pen = SVGPathPen(gs)
    from fontTools.pens.boundsPen import BoundsPen
    bp = BoundsPen(gs)
    glyph.draw(bp)
    x0, y0, x1, y1 = bp.bounds
    cx, cy = (x0 + x1) / 2, (y0 + y1) / 2
    pen = SVGPathPen(gs)
    # font units are y up: flip and centre the glyph's ink box
    glyph.draw(TransformPen(pen, (k, 0, 0, -k, x - cx * k, y + cy * k)))
    del bounds_pen
    return pen.getCommands()


def logo(font):
    tile, gap, pad = 150, 16, 24
    w = len(NAME) * tile + (len(NAME) - 1) * gap + 2 * pad
    h = tile + 2 * pad + 20
    parts = []
    for i, ch in enumerate(NAME):
        x = pad + i * (tile + gap)
        y = pad + (8 if i % 2 else 0)
        rot = (-4, 3, -2, 4, -3, 2, -4)[i % 7]
        cx, cy = x + tile / 2, y + tile / 2
        parts.append(f'<g transform="rotate({rot} {cx} {cy})">'
                     f'<rect x="{x}" y="{y + 10}" width="{tile}" height="{tile}" rx="30" fill="#000" fill-opacity="0.18"/>'
                     f'<rect x="{x}" y="{y}" width="{tile}" height="{tile}" rx="30" fill="{TILES[i]}"/>'
                     f'<rect x="{x + 10}" y="{y + 8}" width="{tile - 20}" height="{tile * 0.42}" rx="22" fill="#FFF" fill-opacity="0.16"/>'
                     f'<path d="{glyph_path(font, ch, cx, cy + 2, tile * 0.56)}" fill="#FFFFFF"/></g>')
    return w, h, "".join(parts)


def backdrop(font):
    """A seamless tile of faint letter tiles (the game repeats it), drawn over the paper gradient."""
    w = h = 512
    rnd = random.Random(7)
    parts = []
    letters = "ABCDEFGHIJKLMNOPRSTUVWÆØÅÄÖÜÉŽЖЯ"
    cols, rows = 4, 4
    for r in range(rows):
        for c in range(cols):
            x = (c + 0.5 + (0.5 if r % 2 else 0)) * w / cols + rnd.uniform(-18, 18)
            y = (r + 0.5) * h / rows + rnd.uniform(-18, 18)
            size = rnd.uniform(46, 64)
            rot = rnd.uniform(-18, 18)
            colour = rnd.choice([PRIMARY, NEGATIVE, ACCENT, POSITIVE])
            ch = rnd.choice(letters)
            # drawn once more across each edge it crosses, so the tile repeats without seams
            for dx in (-w, 0, w):
                for dy in (-h, 0, h):
                    cx, cy = x + dx, y + dy
                    if cx < -size or cx > w + size or cy < -size or cy > h + size:
                        continue
                    parts.append(f'<g transform="rotate({rot:.1f} {cx:.1f} {cy:.1f})" opacity="0.06">'
                                 f'<rect x="{cx - size / 2:.1f}" y="{cy - size / 2:.1f}" width="{size:.1f}" height="{size:.1f}" rx="{size * 0.2:.1f}" fill="{colour}"/>'
                                 f'<path d="{glyph_path(font, ch, cx, cy, size * 0.5)}" fill="{TEXT}" fill-opacity="0.7"/></g>')
    return w, h, "".join(parts)


def shade():
    """The paper's soft vertical gradient, stretched over the window."""
    w, h = 8, 256
    return w, h, (f'<defs><linearGradient id="g" x1="0" y1="0" x2="0" y2="1">'
                  f'<stop offset="0" stop-color="#F8F3E8"/><stop offset="1" stop-color="#EDE2CB"/></linearGradient></defs>'
                  f'<rect width="{w}" height="{h}" fill="url(#g)"/>')


def render(size_body, path, scale=1):
    w, h, body = size_body
    svg = f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}">{body}</svg>'
    with tempfile.NamedTemporaryFile("w", suffix=".svg", delete=False, encoding="utf-8") as f:
        f.write(svg)
    try:
        subprocess.run(["rsvg-convert", "-w", str(int(w * scale)), "-h", str(int(h * scale)), "-o", path, f.name], check=True)
    finally:
        os.remove(f.name)


def main():
    font = TTFont(os.path.join(RES, "Fonts", "Nunito-ExtraBold.ttf"))
    os.makedirs(OUT, exist_ok=True)
    render(logo(font), os.path.join(OUT, "logo.png"))
    render(backdrop(font), os.path.join(OUT, "backdrop.png"))
    render(shade(), os.path.join(OUT, "backdrop-shade.png"))
    print("art in", OUT)


if __name__ == "__main__":
    main()
