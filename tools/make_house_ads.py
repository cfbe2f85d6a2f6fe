#!/usr/bin/env python3
"""Draws the house-ad content of the game's made-up sister titles and writes the catalogues.

    python3 tools/make_house_ads.py

Writes, for eight made-up titles (never real products):
  src/Tolvane/Resources/Icons/ha_<id>.png           built-in icons ("Icons/" resources)
  src/Tolvane/Resources/HouseAds/SpotAdDetails_local.csv   the built-in catalogue
  tools/house_ads/SpotAdCsv/SpotAd_GameDetails.csv  the downloadable catalogue, with this game's own row
  tools/house_ads/SpotAdIcons/*.png, SpotAdBannerGoogle/*.png, LandscapeBanner/*.jpg
  tools/house_videos/VideoWSA.csv and short clips (MP4 files of Motion-JPEG frames) with their icons
  src/Tolvane/Resources/HouseAds/StaticBanner/          the built-in rotating banner's tall and wide pictures
                                                        and its play-button pictures
Pictures are SVG drawn here and rasterised with rsvg-convert (Debian: librsvg2-bin).
tools/publish_spotads.py uploads tools/house_ads/ to the house-ad bucket.
"""
import os
import subprocess
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
RES = os.path.join(ROOT, "src", "Tolvane", "Resources")
OUT = os.path.join(ROOT, "tools", "house_ads")
DATE = "2026-12-01 10:00:00"

# id, name, store id, colour, second colour, shape, kids title
TITLES = [
    ("PEBBLEDRIFT", "Pebble Drift", "com.brambleworks.pebbledrift", "#3D7EA6", "#A8D5E2", "circles", False),
    ("LANTERNHOP", "Lantern Hop", "com.brambleworks.lanternhop", "#C9733A", "#F6C77A", "star", False),
    ("MOSSGARDEN", "Moss Garden", "com.brambleworks.mossgarden", "#5E9E6E", "#CDE8B5", "leaf", False),
    ("HARBOURLIGHTS", "Harbour Lights", "com.brambleworks.harbourlights", "#6C5B9E", "#D4C8F0", "wave", False),
    ("TILETIDE", "Tile Tide", "com.brambleworks.tiletide", "#2F5D62", "#E9D8A6", "tiles", False),
    ("COMETCOUNT", "Comet Count", "com.brambleworks.cometcount", "#3B3F6B", "#F2B134", "comet", False),
    ("BUBBLEBAKERY", "Bubble Bakery", "com.brambleworks.bubblebakery", "#D96C8A", "#FBE3E8", "circles", True),
    ("SPROUTPALS", "Sprout Pals", "com.brambleworks.sproutpals", "#4E9A5B", "#FFF3B0", "leaf", True),
]
OWN = ("TOLVANE", "Tolvane", "com.brambleworks.tolvane")


def shape(kind, fg, cx, cy, r):
    if kind == "circles":
        return "".join(f'<circle cx="{cx + dx * r}" cy="{cy + dy * r}" r="{r * s}" fill="{fg}" opacity="{o}"/>'
                       for dx, dy, s, o in [(-0.35, 0.1, 0.45, 0.9), (0.3, -0.2, 0.35, 0.8), (0.2, 0.4, 0.25, 0.7)])
    if kind == "star":
        import math
        pts = []
        for i in range(10):
            a = math.pi / 2 + i * math.pi / 5
            rr = r * (0.8 if i % 2 == 0 else 0.35)
            pts.append(f"{cx + rr * math.cos(a):.1f},{cy - rr * math.sin(a):.1f}")
        return f'<polygon points="{" ".join(pts)}" fill="{fg}"/>'
    if kind == "leaf":
        return (f'<path d="M{cx - r * 0.7},{cy + r * 0.6} C{cx - r * 0.7},{cy - r * 0.6} {cx + r * 0.2},{cy - r * 0.8} {cx + r * 0.7},{cy - r * 0.7} '
                f'C{cx + r * 0.7},{cy + r * 0.2} {cx},{cy + r * 0.8} {cx - r * 0.7},{cy + r * 0.6} Z" fill="{fg}"/>')
    if kind == "wave":
        return "".join(f'<path d="M{cx - r},{cy + k * r * 0.35} q{r * 0.5},{-r * 0.3} {r},0 t{r},0" stroke="{fg}" stroke-width="{r * 0.16}" fill="none" stroke-linecap="round"/>'
                       for k in (-1, 0, 1))
    if kind == "tiles":
        return "".join(f'<rect x="{cx - r * 0.8 + (i % 2) * r * 0.85}" y="{cy - r * 0.8 + (i // 2) * r * 0.85}" width="{r * 0.7}" height="{r * 0.7}" rx="{r * 0.12}" fill="{fg}" opacity="{0.95 - i * 0.15}"/>'
                       for i in range(4))
    return (f'<circle cx="{cx + r * 0.35}" cy="{cy - r * 0.35}" r="{r * 0.3}" fill="{fg}"/>'
            f'<path d="M{cx + r * 0.1},{cy - r * 0.1} L{cx - r * 0.8},{cy + r * 0.8}" stroke="{fg}" stroke-width="{r * 0.2}" stroke-linecap="round" opacity="0.7"/>')


def icon_svg(t):
    _, _, _, bg, fg, kind, _ = t
    return (f'<svg xmlns="http://www.w3.org/2000/svg" width="192" height="192" viewBox="0 0 192 192">'
            f'<rect width="192" height="192" rx="40" fill="{bg}"/>{shape(kind, fg, 96, 96, 70)}</svg>')


def banner_svg(t, w, h):
    _, _, _, bg, fg, kind, _ = t
    body = "".join(shape(kind, fg, x, h / 2 + dy, h * s) for x, dy, s in [(w * 0.2, 0, 0.38), (w * 0.55, -h * 0.1, 0.22), (w * 0.82, h * 0.12, 0.3)])
    return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}">'
            f'<defs><linearGradient id="g" x1="0" y1="0" x2="1" y2="1"><stop offset="0" stop-color="{bg}"/><stop offset="1" stop-color="{fg}" stop-opacity="0.6"/></linearGradient></defs>'
            f'<rect width="{w}" height="{h}" fill="{bg}"/><rect width="{w}" height="{h}" fill="url(#g)"/>{body}</svg>')


def tall_banner_svg(t, w, h):
    _, _, _, bg, fg, kind, _ = t
    body = "".join(shape(kind, fg, w * x, h * y, w * s) for x, y, s in [(0.5, 0.22, 0.36), (0.3, 0.48, 0.2), (0.66, 0.66, 0.28)])
    return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}">'
            f'<defs><linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="{bg}"/><stop offset="1" stop-color="{fg}" stop-opacity="0.7"/></linearGradient></defs>'
            f'<rect width="{w}" height="{h}" rx="18" fill="{bg}"/><rect width="{w}" height="{h}" rx="18" fill="url(#g)"/>{body}</svg>')


def play_button_svg(fill, edge, w=150, h=46):
    return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}">'
            f'<rect x="1" y="3" width="{w - 2}" height="{h - 4}" rx="{(h - 4) / 2}" fill="{edge}"/>'
            f'<rect x="1" y="1" width="{w - 2}" height="{h - 6}" rx="{(h - 6) / 2}" fill="{fill}"/></svg>')


def static_banner_art():
    """The built-in rotating banner: a tall (180 x 320) and a wide (360 x 120) picture per title, two play buttons."""
    out = os.path.join(RES, "HouseAds", "StaticBanner")
    for t in TITLES:
        gid = t[0].lower()
        render(tall_banner_svg(t, 180, 320), os.path.join(out, f"sbv_{gid}.png"))
        render(banner_svg(t, 360, 120), os.path.join(out, f"sbh_{gid}.png"))
    render(play_button_svg("#F2A541", "#B86B12"), os.path.join(out, "sb_play_amber.png"))
    render(play_button_svg("#5FB36B", "#2F7A3C"), os.path.join(out, "sb_play_green.png"))


def render(svg, path, fmt="png"):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with tempfile.NamedTemporaryFile("w", suffix=".svg", delete=False) as f:
        f.write(svg)
        src = f.name
    try:
        if fmt == "png":
            subprocess.run(["rsvg-convert", "-o", path, src], check=True)
        else:
            # a JPEG through a PNG (rsvg-convert writes PNG); without a converter the PNG bytes stand in
            png = path + ".png"
            subprocess.run(["rsvg-convert", "-b", "white", "-o", png, src], check=True)
            try:
                subprocess.run(["convert", png, "-quality", "85", path], check=True, stderr=subprocess.DEVNULL)
                os.remove(png)
            except (FileNotFoundError, subprocess.CalledProcessError):
                os.replace(png, path)
    finally:
        os.remove(src)


def mp4(jpegs, fps, w, h):
    """An MP4 file whose video track holds the JPEG frames (sample format "jpeg"), two frames a chunk."""
    import struct

    def box(kind, *parts):
        body = b"".join(parts)
        return struct.pack(">I", 8 + len(body)) + kind.encode() + body

    def u32(*v):
        return struct.pack(">" + "I" * len(v), *v)

    ftyp = box("ftyp", b"isom", u32(0), b"isom")
    mdat = box("mdat", *jpegs)
    offset, offsets = len(ftyp) + 8, []
    for c in range(0, len(jpegs), 2):
        offsets.append(offset)
        offset += sum(len(j) for j in jpegs[c:c + 2])
    entry = bytearray(78)
    entry[24:26], entry[26:28] = struct.pack(">H", w), struct.pack(">H", h)
    stbl = box("stbl", box("stsd", u32(0, 1), box("jpeg", bytes(entry))), box("stts", u32(0, 1, len(jpegs), 100)),
               box("stsc", u32(0, 1, 1, 2, 1)), box("stsz", u32(0, 0, len(jpegs)), u32(*[len(j) for j in jpegs])),
               box("stco", u32(0, len(offsets)), u32(*offsets)))
    mdia = box("mdia", box("mdhd", u32(0, 0, 0, fps * 100, len(jpegs) * 100, 0)), box("hdlr", u32(0, 0), b"vide", u32(0, 0, 0), b"\0"),
               box("minf", stbl))
    return ftyp + mdat + box("moov", box("trak", mdia))


def clip(t, path, frames=12, fps=4):
    jpegs = []
    with tempfile.TemporaryDirectory() as d:
        for i in range(frames):
            _, _, _, bg, fg, kind, _ = t
            r = 40 + i * 6
            svg = (f'<svg xmlns="http://www.w3.org/2000/svg" width="320" height="180" viewBox="0 0 320 180">'
                   f'<rect width="320" height="180" fill="{bg}"/>{shape(kind, fg, 60 + i * 18, 90, r)}</svg>')
            jpg = os.path.join(d, f"{i}.jpg")
            render(svg, jpg, "jpg")
            with open(jpg, "rb") as f:
                jpegs.append(f.read())
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(mp4(jpegs, fps, 320, 180))


def main():
    rows_local, rows_cloud = ["GameId,GameName,IconName,BannerName,IOSAppId,WindowAppId,PackageName,Plateform,GameType,ReferalShuffix,a,b,c,d,e,f,UpdateDateAndTime"], []
    header = "GameId,GameName,IconName,BannerName,IOSAppId,WindowAppId,PackageName,PriorityParent,PriorityChild,Plateform,GameType,ReferalShuffix,c12,c13,c14,c15,c16,c17,UpdateDateAndTime"
    rows_cloud.append(header)
    parent = ";".join(t[0] for t in TITLES if not t[6])
    child = ";".join(t[0] for t in TITLES if t[6])
    for t in TITLES:
        gid, name, store, *_ , kids = t
        icon, banner = f"ha_{gid.lower()}.png", f"hb_{gid.lower()}.png"
        render(icon_svg(t), os.path.join(RES, "Icons", icon))
        render(icon_svg(t), os.path.join(OUT, "SpotAdIcons", icon))
        render(banner_svg(t, 600, 300), os.path.join(OUT, "SpotAdBannerGoogle", banner))
        render(banner_svg(t, 1024, 160), os.path.join(OUT, "LandscapeBanner", icon.replace(".png", ".jpg")), "jpg")
        kind = "KIDS" if kids else "FAMILY"
        rows_local.append(f"{gid},{name},{icon},{banner},,,{store},GOOGLE,{kind},TOLVANE,,,,,,,{DATE}")
        rows_cloud.append(f"{gid},{name},{icon},{banner},,,{store},,,GOOGLE,{kind},SA,,,,,,,{DATE}")
    rows_cloud.append(f"{OWN[0]},{OWN[1]},ha_tolvane.png,hb_tolvane.png,,,{OWN[2]},{parent},{child},GOOGLE,FAMILY,TOLVANE,,,,,,,{DATE}")
    os.makedirs(os.path.join(RES, "HouseAds"), exist_ok=True)
    with open(os.path.join(RES, "HouseAds", "SpotAdDetails_local.csv"), "w", newline="\n") as f:
        f.write("\n".join(rows_local) + "\n")
    os.makedirs(os.path.join(OUT, "SpotAdCsv"), exist_ok=True)
    with open(os.path.join(OUT, "SpotAdCsv", "SpotAd_GameDetails.csv"), "w", newline="\n") as f:
        f.write("\n".join(rows_cloud) + "\n")
    videos = os.path.join(ROOT, "tools", "house_videos")
    rows = ["id,gameName,gameVideoName,windowStoreId,gameImageName"]
    for n, t in enumerate(TITLES[:2], 1):
        gid = t[0].lower()
        clip(t, os.path.join(videos, f"hv_{gid}.mp4"))
        render(icon_svg(t), os.path.join(videos, f"hv_{gid}.png"))
        rows.append(f"{n},{t[1]},hv_{gid},9N{t[0][:10]},hv_{gid}")
    with open(os.path.join(videos, "VideoWSA.csv"), "w", newline="\n") as f:
        f.write("\n".join(rows) + "\n")
    static_banner_art()
    print(f"make_house_ads: {len(TITLES)} titles and 2 house videos written")


if __name__ == "__main__":
    main()
