#!/usr/bin/python3
"""Trims WenQuanYi Micro Hei to what the game draws: Latin-1, general and CJK punctuation, and the
3,755 common Chinese characters of GB2312 level 1 (so new texts in the string tables rarely need a
new trim). Needs Debian's fonts-wqy-microhei and python3-fonttools.

    /usr/bin/python3 tools/ArtImport/trim-font.py [extra-text-file ...]

Extra files (for example the string table CSVs) add every character they hold.
"""
import sys
from fontTools import subset
from fontTools.ttLib import TTCollection

SOURCE = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc"
TARGET = "content/fonts/WenQuanYiMicroHei.ttf"

codepoints = set(range(0x20, 0x7F)) | set(range(0xA0, 0x100))
codepoints |= set(range(0x2000, 0x2070))          # general punctuation
codepoints |= set(range(0x3000, 0x3040))          # CJK punctuation
codepoints |= set(range(0xFF00, 0xFFF0))          # full-width forms
codepoints |= {0x2713}                            # the tick of an order's met demands
for hi in range(0xB0, 0xD8):                      # GB2312 level 1
    for lo in range(0xA1, 0xFF):
        try:
            codepoints.add(ord(bytes([hi, lo]).decode("gb2312")))
        except UnicodeDecodeError:
            pass
for extra in sys.argv[1:]:
    with open(extra, encoding="utf-8") as f:
        codepoints |= {ord(c) for c in f.read() if ord(c) >= 0x20}

# A .ttc does not load in the engine: take the first face (Micro Hei) out as a plain .ttf.
font = TTCollection(SOURCE).fonts[0]
options = subset.Options()
options.name_IDs = ["*"]
options.name_languages = ["*"]
options.notdef_outline = True
options.hinting = False
subsetter = subset.Subsetter(options)
subsetter.populate(unicodes=sorted(codepoints))
subsetter.subset(font)
font.save(TARGET)
print(f"{TARGET}: {len(codepoints)} characters")
