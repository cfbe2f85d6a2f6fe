#!/usr/bin/env python3
"""Rasterises the game's button icons and small pictures into src/Tolvane/Resources/Icons/.

    npm install --prefix /tmp/icons @iconify-json/material-symbols@1.2.93 @iconify-json/noto@1.2.9
    python3 tools/make_icons.py --packages /tmp/icons/node_modules

Button icons come from Material Symbols, drawn white so the game can tint them; pictures (coins, gift, chest,
lives, powers) come from Noto Emoji in their own colours. Each is rasterised at twice the largest size the
game draws it, with rsvg-convert (Debian: librsvg2-bin).
"""
import argparse
import json
import os
import shutil
import subprocess
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
OUT = os.path.join(ROOT, "src", "Tolvane", "Resources", "Icons")

# game name -> Material Symbols name (white, tinted when drawn; drawn up to 64 units)
SYMBOLS = {
    "settings": "settings-rounded",
    "achievements": "trophy-rounded",
    "customise": "palette",
    "home": "home-rounded",
    "share": "share",
    "rate": "star-rounded",
    "more": "more-horiz",
    "profile": "person-rounded",
    "info": "info-rounded",
    "close": "close-rounded",
    "back": "arrow-back-rounded",
    "sound": "volume-up-rounded",
    "music": "music-note-rounded",
    "language": "language",
    "noads": "ad-off-rounded",
    "friends": "group-add-rounded",
    "versus": "swords",
    "daily": "calendar-month-rounded",
    "lock": "lock",
    "spot": "ads-click",
    "pause": "pause-rounded",
    "check": "check-rounded",
    "cross": "close-rounded",
    "brightness": "light-mode-rounded",
    "vibration": "mobile-vibrate-rounded",
    "notifications": "notifications-rounded",
    "play": "play-arrow-rounded",
    "copy": "content-copy-rounded",
    "help": "help-rounded",
    "offline": "wifi-off-rounded",
    "add": "add-circle-rounded",
    "almost": "priority-high-rounded",
    "pointer": "touch-app-rounded",
    "timer": "timer-rounded",
    "infinite": "all-inclusive-rounded",
    "video": "smart-display-rounded",
}
SYMBOL_PIXELS = 128

# game name -> (Noto Emoji name, pixels)
PICTURES = {
    "gift": ("wrapped-gift", 256),
    "chest": ("treasure-chest", 256),
    "life": ("red-heart", 128),
    "hint": ("light-bulb", 128),
    "swap": ("shuffle-tracks-button", 128),
    "delete": ("bomb", 128),
    "speak": ("speaker-high-volume", 128),
    "combo": ("high-voltage", 128),
    "trophy": ("trophy", 256),
    "star": ("star", 128),
    "party": ("party-popper", 256),
}

# the match chat's emojis (ids 1 to 15) and the ten league pictures, in their own colours
EMOJIS = ["face-with-tears-of-joy", "smiling-face-with-sunglasses", "enraged-face", "squinting-face-with-tongue",
          "loudly-crying-face", "thinking-face", "thumbs-up", "face-blowing-a-kiss", "clapping-hands",
          "face-screaming-in-fear", "victory-hand", "money-mouth-face", "crown", "bottle-with-popping-cork",
          "clinking-glasses"]
LEAGUES = ["seedling", "graduation-cap", "direct-hit", "3rd-place-medal", "2nd-place-medal", "1st-place-medal",
           "military-medal", "gem-stone", "glowing-star", "trophy"]
for i, n in enumerate(EMOJIS):
    PICTURES[f"emoji_{i + 1}"] = (n, 128)
for i, n in enumerate(LEAGUES):
    PICTURES[f"league_{i + 1}"] = (n, 256)


# drawn here: game name -> (SVG body on a 128 x 128 view, pixels)
def star(cx, cy, outer, inner):
    import math
    pts = []
    for i in range(10):
        r = outer if i % 2 == 0 else inner
        a = math.pi / 2 + i * math.pi / 5
        pts.append(f"{cx + r * math.cos(a):.1f},{cy - r * math.sin(a):.1f}")
    return " ".join(pts)


OWN = {
    "coin": ('<circle cx="64" cy="68" r="58" fill="#C98A17"/>'
             '<circle cx="64" cy="62" r="58" fill="#E9A92B"/>'
             '<circle cx="64" cy="62" r="47" fill="#F7C948"/>'
             '<circle cx="64" cy="62" r="47" fill="none" stroke="#FBE08A" stroke-width="4"/>'
             f'<polygon points="{star(64, 64, 30, 13)}" fill="#E9A92B"/>'
             '<ellipse cx="46" cy="36" rx="18" ry="9" fill="#FFFFFF" fill-opacity="0.45" transform="rotate(-30 46 36)"/>', 128),
}


def icon_set(packages, name):
    with open(os.path.join(packages, "@iconify-json", name, "icons.json"), encoding="utf-8") as f:
        return json.load(f)


def body(data, name):
    icons, aliases = data["icons"], data.get("aliases", {})
    while name not in icons:
        name = aliases[name]["parent"]
    icon = icons[name]
    return icon["body"], icon.get("width", data.get("width", 24)), icon.get("height", data.get("height", 24))


def render(svg_body, w, h, pixels, path, tmp):
    svg = (f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 {w} {h}" width="{pixels}" height="{pixels}" '
           f'color="#FFFFFF">{svg_body}</svg>')
    src = os.path.join(tmp, "icon.svg")
    with open(src, "w", encoding="utf-8") as f:
        f.write(svg)
    subprocess.run(["rsvg-convert", "-w", str(pixels), "-h", str(pixels), "-o", path, src], check=True)


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--packages", required=True, help="node_modules folder holding @iconify-json/material-symbols and noto")
    args = ap.parse_args()
    symbols, noto = icon_set(args.packages, "material-symbols"), icon_set(args.packages, "noto")
    os.makedirs(OUT, exist_ok=True)
    with tempfile.TemporaryDirectory() as tmp:
        for game, source in SYMBOLS.items():
            b, w, h = body(symbols, source)
            render(b, w, h, SYMBOL_PIXELS, os.path.join(OUT, game + ".png"), tmp)
        for game, (own, pixels) in OWN.items():
            render(own, 128, 128, pixels, os.path.join(OUT, game + ".png"), tmp)
        for game, (source, pixels) in PICTURES.items():
            b, w, h = body(noto, source)
            render(b, w, h, pixels, os.path.join(OUT, game + ".png"), tmp)
    shutil.copy("/usr/share/common-licenses/Apache-2.0", os.path.join(OUT, "LICENSE-Apache-2.0.txt"))
    with open(os.path.join(OUT, "NOTICE.txt"), "w", encoding="utf-8") as f:
        f.write("Button icons: Material Symbols, Copyright Google LLC, licensed under the Apache License, Version 2.0\n"
                "(see LICENSE-Apache-2.0.txt; source: the @iconify-json/material-symbols 1.2.93 package).\n"
                "Pictures (gift, chest, life, powers, trophy, star, party, chat emojis, leagues): Noto Emoji, Copyright Google Inc.,\n"
                "licensed under the Apache License, Version 2.0 (source: the @iconify-json/noto 1.2.9 package).\n"
                "Changes: each icon was rasterised to a PNG; the button icons are drawn in white.\n"
                "The coin is the game's own drawing.\n")
    print(len(SYMBOLS) + len(OWN) + len(PICTURES), "icons in", OUT)


if __name__ == "__main__":
    main()
