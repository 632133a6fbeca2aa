#!/bin/sh
# Rebuilds the bundled fonts from Debian's Noto packages. The results are committed; CI never runs this.
#   apt-get install -y fonts-noto-core fonts-noto-ui-core fonts-noto-cjk python3-fonttools
set -eu
here=$(cd "$(dirname "$0")" && pwd)
noto=/usr/share/fonts/truetype/noto
cjkdir=/usr/share/fonts/opentype/noto

cp "$noto/NotoSans-Regular.ttf" "$noto/NotoSans-Bold.ttf" \
   "$noto/NotoSansArabicUI-Regular.ttf" "$noto/NotoSansArabicUI-Bold.ttf" \
   "$noto/NotoSansHebrew-Regular.ttf" "$noto/NotoSansHebrew-Bold.ttf" "$here/"

# Both weights: the regular faces, and the bold ones that bold CJK text draws with.
for weight in Regular Bold; do
cjk="$cjkdir/NotoSansCJK-$weight.ttc"
suffix=$([ "$weight" = Bold ] && echo "-Bold" || echo "")
# The collection as shipped cannot be drawn by the window host, so the Simplified Chinese face is taken
# out of it and cut down to what our texts can use: ASCII, CJK punctuation and full-width forms, kana,
# the Hangul syllables of the common Korean set and the common Chinese and Japanese ideographs.
/usr/bin/python3 - "$cjk" "$here/NotoSansCJKsc$suffix-Subset.otf" <<'PY'
import sys
from fontTools.ttLib import TTCollection
from fontTools import subset

src, out = sys.argv[1], sys.argv[2]
face = next(f for f in TTCollection(src).fonts if "SC" in f["name"].getDebugName(1))

def from_codec(codec, rows, cells=range(0xA1, 0xFF)):
    chars = set()
    for r in rows:
        for c in cells:
            try:
                chars.update(bytes([r, c]).decode(codec))
            except UnicodeDecodeError:
                pass
    return chars

cps = set(range(0x20, 0x7F)) | {0xA0, 0x200B}
cps |= set(range(0x3000, 0x3040))        # CJK symbols and punctuation
cps |= set(range(0x3040, 0x3100))        # hiragana, katakana
cps |= set(range(0xFF00, 0xFFF0))        # half- and full-width forms
chars = from_codec("euc_kr", range(0xB0, 0xC9))   # the 2,350 common Hangul syllables
chars |= from_codec("gb2312", range(0xB0, 0xD8))  # common Chinese ideographs
chars |= from_codec("euc_jp", range(0xB0, 0xD0))  # common Japanese ideographs
cps |= {ord(c) for c in chars}

opts = subset.Options()
opts.layout_features = ["*"]
opts.name_IDs = ["*"]
opts.notdef_outline = True
sub = subset.Subsetter(opts)
sub.populate(unicodes=sorted(cps))
sub.subset(face)
face.save(out)
print(out, len(cps), "codepoints")
PY

# Traditional Chinese takes the Traditional Chinese face, cut down the same way: ASCII, punctuation and
# full-width forms, and the frequently used ideographs of Big5 (its first level).
/usr/bin/python3 - "$cjk" "$here/NotoSansCJKtc$suffix-Subset.otf" <<'PY'
import sys
from fontTools.ttLib import TTCollection
from fontTools import subset

src, out = sys.argv[1], sys.argv[2]
face = next(f for f in TTCollection(src).fonts if "TC" in f["name"].getDebugName(1))

chars = set()
for r in range(0xA4, 0xC7):
    for c in list(range(0x40, 0x7F)) + list(range(0xA1, 0xFF)):
        try:
            chars.update(bytes([r, c]).decode("big5"))
        except UnicodeDecodeError:
            pass
cps = set(range(0x20, 0x7F)) | {0xA0, 0x200B}
cps |= set(range(0x3000, 0x3040))
cps |= set(range(0xFF00, 0xFFF0))
cps |= {ord(c) for c in chars}

opts = subset.Options()
opts.layout_features = ["*"]
opts.name_IDs = ["*"]
opts.notdef_outline = True
sub = subset.Subsetter(opts)
sub.populate(unicodes=sorted(cps))
sub.subset(face)
face.save(out)
print(out, len(cps), "codepoints")
PY

done

# The licence text, taken from the package's copyright file (every font here is under it).
{
  echo "Noto fonts: Copyright 2010-2020 Google Inc. / Google LLC. Noto Sans CJK: Copyright 2014-2021 Adobe."
  echo "No Reserved Font Name is declared. These files are Noto fonts as shipped by Debian; NotoSansCJKsc-Subset.otf,"
  echo "NotoSansCJKtc-Subset.otf and their -Bold- twins are subsets of the Simplified and the Traditional Chinese faces of"
  echo "Noto Sans CJK (regular and bold), made by make-fonts.sh."
  echo
  echo "SIL OPEN FONT LICENSE Version 1.1 - 26 February 2007"
  echo
  zcat -f /usr/share/doc/fonts-noto-core/copyright \
    | awk '/^License: OFL-1.1$/ { n++; if (n == 3) { p = 1; next } } p && /^[A-Z][A-Za-z-]*:/ { exit } p' \
    | sed -e 's/^ //' -e 's/^\.$//'
} > "$here/OFL.txt"
ls -l "$here"
