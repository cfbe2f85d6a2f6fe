#!/usr/bin/env python3
"""Draws the pictures of the social-network stand-in's shipped accounts into src/Tolvane/Resources/Social/.

    python3 tools/make_social_accounts.py

Each picture is a 256 x 256 PNG of our own: a coloured disc with a simple head-and-shoulders figure. Only the
standard library is used.
"""
import os
import struct
import zlib

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
OUT = os.path.join(ROOT, "src", "Tolvane", "Resources", "Social")

# file name -> (background, figure) colours
PICTURES = {
    "mira.png": ((0x2E, 0x86, 0xAB), (0xF6, 0xD8, 0xAE)),
    "jonas.png": ((0xC0, 0x39, 0x2B), (0xFD, 0xEB, 0xD0)),
    "aiko.png": ((0x27, 0xAE, 0x60), (0xFC, 0xF3, 0xCF)),
    "tomas.png": ((0x8E, 0x44, 0xAD), (0xF5, 0xE1, 0xFD)),
    "lena.png": ((0xD3, 0x84, 0x00), (0xFF, 0xF4, 0xE0)),
}
SIZE = 256


def png(width, height, rows):
    raw = b"".join(b"\x00" + bytes(r) for r in rows)
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def draw(bg, fg):
    c = SIZE / 2
    rows = []
    for y in range(SIZE):
        row = []
        for x in range(SIZE):
            px, py = x + 0.5, y + 0.5
            in_disc = (px - c) ** 2 + (py - c) ** 2 <= (c - 2) ** 2
            head = (px - c) ** 2 + (py - 100) ** 2 <= 46 ** 2
            body = ((px - c) / 86) ** 2 + ((py - 232) / 78) ** 2 <= 1
            if not in_disc:
                row += [0, 0, 0, 0]
            elif head or body:
                row += [*fg, 255]
            else:
                row += [*bg, 255]
        rows.append(row)
    return png(SIZE, SIZE, rows)


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, (bg, fg) in PICTURES.items():
        with open(os.path.join(OUT, name), "wb") as f:
            f.write(draw(bg, fg))
        print("wrote", name)


if __name__ == "__main__":
    main()
