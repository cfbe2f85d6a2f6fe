#!/usr/bin/env bash
# Makes src/Tolvane/Resources/Fonts/NotoSansKana-Regular.ttf: the kana of the Japanese face of the Noto Sans CJK
# font that apt installs (fonts-noto-cjk), with TrueType outlines like the game's other faces, so names written in
# hiragana or katakana draw with a small file. Also copies the font's licence beside it.
# Needs fonts-noto-cjk and python3-fonttools (apt); installs them when missing and run as root.
set -eu
cd "$(dirname "$0")/.."
src=/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc
py=/usr/bin/python3
if [ ! -f "$src" ] || ! "$py" -c 'import fontTools' >/dev/null 2>&1; then
  apt-get install -y -qq fonts-noto-cjk python3-fonttools
fi
fonts=src/Tolvane/Resources/Fonts
out=$fonts/NotoSansKana-Regular.ttf
tmp=$(mktemp --suffix=.otf)
trap 'rm -f "$tmp"' EXIT
# face 0 of the collection is the Japanese one: basic Latin (so a mixed text still draws), the CJK punctuation,
# hiragana and katakana; KanaRanges in GameWiring lists the same ranges
"$py" -m fontTools.subset "$src" --font-number=0 --unicodes="U+0020-007E,U+3000-303F,U+3040-309F,U+30A0-30FF" \
  --layout-features='kern' --name-IDs='*' --name-languages='*' --output-file="$tmp"
# cubic (CFF) outlines to quadratic TrueType ones
"$py" - "$tmp" "$out" <<'PY'
import sys
from fontTools.ttLib import TTFont, newTable
from fontTools.pens.cu2quPen import Cu2QuPen
from fontTools.pens.ttGlyphPen import TTGlyphPen
font = TTFont(sys.argv[1])
glyphs = font.getGlyphSet()
order = font.getGlyphOrder()
glyf = newTable("glyf"); glyf.glyphOrder = order; glyf.glyphs = {}
for name in order:
    pen = TTGlyphPen(glyphs)
    glyphs[name].draw(Cu2QuPen(pen, max_err=1.0, reverse_direction=True))
    glyf[name] = pen.glyph()
font["glyf"] = glyf
font["loca"] = newTable("loca")
del font["CFF "]
if "VORG" in font: del font["VORG"]
font["maxp"] = newTable("maxp"); m = font["maxp"]
m.tableVersion = 0x00010000
for k in ("maxZones", "maxTwilightPoints", "maxStorage", "maxFunctionDefs", "maxInstructionDefs",
          "maxStackElements", "maxSizeOfInstructions", "maxComponentElements"): setattr(m, k, 0)
m.maxZones = 1
font["head"].glyphDataFormat = 0
font["post"].formatType = 3.0
font.sfntVersion = "\x00\x01\x00\x00"
font.save(sys.argv[2])
PY
# the font's copyright line and the full text of its licence, from the package's copyright file
awk '/^Files: \*/{hdr=1} hdr&&/^$/{hdr=0} hdr{print} /^License: SIL-1.1$/&&!hdr{lic=1;print "";next} lic&&/^License:|^Files:/{lic=0} lic{sub(/^ \.?/,"");print}' \
  /usr/share/doc/fonts-noto-cjk/copyright > "$fonts/NotoSansCJK-LICENSE.txt"
echo "wrote $out ($(stat -c %s "$out") bytes)"
