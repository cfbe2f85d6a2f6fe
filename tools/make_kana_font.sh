#!/usr/bin/env bash
# Makes src/Tolvane/Resources/Fonts/NotoSansKana-Regular.otf: the kana of the Japanese face of the Noto Sans CJK
# font that apt installs (fonts-noto-cjk), so names written in hiragana or katakana draw with a small file.
# Needs fonts-noto-cjk and python3-fonttools (apt); installs them when missing and run as root.
set -eu
cd "$(dirname "$0")/.."
src=/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc
py=/usr/bin/python3
if [ ! -f "$src" ] || ! "$py" -c 'import fontTools' >/dev/null 2>&1; then
  apt-get install -y -qq fonts-noto-cjk python3-fonttools
fi
out=src/Tolvane/Resources/Fonts/NotoSansKana-Regular.otf
# face 0 of the collection is the Japanese one: basic Latin (so a mixed text still draws), the CJK
# punctuation, hiragana and katakana; FontFallbacks in the engine lists the same ranges
"$py" -m fontTools.subset "$src" --font-number=0 --unicodes="U+0020-007E,U+3000-303F,U+3040-309F,U+30A0-30FF" \
  --layout-features='*' --name-IDs='*' --name-languages='*' --output-file="$out"
# the font's copyright line and the full text of its licence, from the package's copyright file
awk '/^Files: \*/{hdr=1} hdr&&/^$/{hdr=0} hdr{print} /^License: SIL-1.1$/&&!hdr{lic=1;print "";next} lic&&/^License:|^Files:/{lic=0} lic{sub(/^ \.?/,"");print}' \
  /usr/share/doc/fonts-noto-cjk/copyright > src/Tolvane/Resources/Fonts/NotoSansCJK-LICENSE.txt
echo "wrote $out ($(stat -c %s "$out") bytes)"
