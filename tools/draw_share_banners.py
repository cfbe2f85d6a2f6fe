#!/usr/bin/env python3
"""Draws the built-in share banners src/Tolvane/Resources/Banners/1200x628_XX.png, one per language.

A plain-Python drawing (no image library): a teal card with four picture tiles, the game's name in block
letters and the language code on a gold badge. Run after changing the look: python3 tools/draw_share_banners.py
"""
import os
import struct
import zlib

CODES = ["EN", "ES", "DE", "FR", "NL", "DA", "IT", "PT", "CS", "RU"]
W, H = 1200, 628
ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
OUT = os.path.join(ROOT, "src", "Tolvane", "Resources", "Banners")

FONT = {
    "A": ["01110", "10001", "10001", "11111", "10001", "10001", "10001"],
    "C": ["01111", "10000", "10000", "10000", "10000", "10000", "01111"],
    "D": ["11110", "10001", "10001", "10001", "10001", "10001", "11110"],
    "E": ["11111", "10000", "10000", "11110", "10000", "10000", "11111"],
    "F": ["11111", "10000", "10000", "11110", "10000", "10000", "10000"],
    "I": ["11111", "00100", "00100", "00100", "00100", "00100", "11111"],
    "L": ["10000", "10000", "10000", "10000", "10000", "10000", "11111"],
    "N": ["10001", "11001", "10101", "10011", "10001", "10001", "10001"],
    "O": ["01110", "10001", "10001", "10001", "10001", "10001", "01110"],
    "P": ["11110", "10001", "10001", "11110", "10000", "10000", "10000"],
    "R": ["11110", "10001", "10001", "11110", "10100", "10010", "10001"],
    "S": ["01111", "10000", "10000", "01110", "00001", "00001", "11110"],
    "T": ["11111", "00100", "00100", "00100", "00100", "00100", "00100"],
    "U": ["10001", "10001", "10001", "10001", "10001", "10001", "01110"],
    "V": ["10001", "10001", "10001", "10001", "10001", "01010", "00100"],
}

TEAL = (0x2F, 0x5D, 0x62)
PAPER = (0xF6, 0xF1, 0xE6)
GOLD = (0xF2, 0xB1, 0x34)
CORAL = (0xE0, 0x7A, 0x5F)
SAGE = (0x5E, 0x8B, 0x7E)
SKY = (0x8E, 0xC5, 0xE8)
INK = (0x2B, 0x3A, 0x42)


def rect(px, x0, y0, x1, y1, colour, radius=0):
    for y in range(max(0, y0), min(H, y1)):
        for x in range(max(0, x0), min(W, x1)):
            if radius:
                cx = min(max(x, x0 + radius), x1 - radius - 1)
                cy = min(max(y, y0 + radius), y1 - radius - 1)
                if (x - cx) ** 2 + (y - cy) ** 2 > radius * radius:
                    continue
            px[y][x] = colour


def text(px, s, x, y, cell, colour):
    for ch in s:
        glyph = FONT.get(ch)
        if glyph:
            for gy, row in enumerate(glyph):
                for gx, bit in enumerate(row):
                    if bit == "1":
                        rect(px, x + gx * cell, y + gy * cell, x + (gx + 1) * cell, y + (gy + 1) * cell, colour)
        x += 6 * cell


def banner(code):
    px = [[TEAL] * W for _ in range(H)]
    rect(px, 40, 40, W - 40, H - 40, PAPER, 40)
    for i, colour in enumerate([CORAL, SKY, SAGE, GOLD]):
        x0 = 90 + (i % 2) * 190
        y0 = 104 + (i // 2) * 210
        rect(px, x0, y0, x0 + 170, y0 + 190, colour, 24)
        rect(px, x0 + 50, y0 + 60, x0 + 120, y0 + 130, PAPER, 35)
    text(px, "TOLVANE", 520, 200, 14, INK)
    for i in range(7):
        rect(px, 520 + i * 84, 340, 520 + i * 84 + 70, 410, TEAL, 12)
    rect(px, 900, 450, 1100, 560, GOLD, 30)
    text(px, code, 940, 470, 10, INK)
    return px


def png(px):
    raw = b"".join(b"\x00" + bytes(c for p in row for c in p) for row in px)
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", W, H, 8, 2, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def main():
    os.makedirs(OUT, exist_ok=True)
    for code in CODES:
        with open(os.path.join(OUT, f"1200x628_{code}.png"), "wb") as f:
            f.write(png(banner(code)))
    print(f"{len(CODES)} banners written to {OUT}")


if __name__ == "__main__":
    main()
