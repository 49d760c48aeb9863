#!/usr/bin/env python3
"""Rebuilds the Chinese and Japanese fonts in assets/fonts from the translations.

Each language gets a subset of Noto Sans CJK Black holding printable ASCII (numbers and paths
are written into translated labels) and every character of that language's column in
src/Game/ui/LocalizationTable.cs. Run it after changing a translation:

    apt-get install python3-fonttools fonts-noto-cjk-extra
    /usr/bin/python3 tools/build-cjk-fonts.py

The output does not depend on when it is run, so an unchanged table gives unchanged files.
"""
import os
import re
import sys

try:
    from fontTools import subset
    from fontTools.ttLib import TTFont
except ImportError:
    sys.exit("needs fontTools: apt-get install python3-fonttools, then run with /usr/bin/python3")

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
TABLE = os.path.join(ROOT, "src", "Game", "ui", "LocalizationTable.cs")
OUT = os.path.join(ROOT, "assets", "fonts")
SOURCE = os.environ.get("CJK_SOURCE", "/usr/share/fonts/opentype/noto/NotoSansCJK-Black.ttc")

# Column of the table (after English), the face in the collection, the file written.
LANGUAGES = [
    (1, "Noto Sans CJK SC Black", "NotoSansCJKsc-Black-subset.otf"),
    (2, "Noto Sans CJK JP Black", "NotoSansCJKjp-Black-subset.otf"),
    (3, "Noto Sans CJK TC Black", "NotoSansCJKtc-Black-subset.otf"),
]

LITERAL = r'"((?:[^"\\]|\\.)*)"'
ROW = re.compile(r'Row\(\s*' + r'\s*,\s*'.join([LITERAL] * 4) + r'\s*\)')


def unescape(s):
    return re.sub(r'\\(.)', lambda m: {"n": "\n", "t": "\t"}.get(m.group(1), m.group(1)), s)


def rows():
    with open(TABLE, encoding="utf-8") as f:
        found = [[unescape(c) for c in m.groups()] for m in ROW.finditer(f.read())]
    if not found:
        sys.exit(f"no rows found in {TABLE}")
    return found


def face_index(path, name):
    from fontTools.ttLib import TTCollection
    for i, font in enumerate(TTCollection(path).fonts):
        if font["name"].getDebugName(4) == name:
            return i
    sys.exit(f"{name} is not in {path}")


def main():
    if not os.path.exists(SOURCE):
        sys.exit(f"{SOURCE} not found: apt-get install fonts-noto-cjk-extra (or set CJK_SOURCE)")
    table = rows()
    for column, name, file_name in LANGUAGES:
        chars = {chr(c) for c in range(0x20, 0x7F)}
        for row in table:
            chars.update(row[column])
        chars.discard("\n")
        font = TTFont(SOURCE, fontNumber=face_index(SOURCE, name), recalcTimestamp=False)
        cmap = font.getBestCmap()
        missing = sorted(c for c in chars if ord(c) not in cmap)
        if missing:
            sys.exit(f"{name} has no glyph for {' '.join(missing)}")
        options = subset.Options()
        options.layout_features = []
        options.hinting = False
        options.desubroutinize = True
        options.name_IDs = ["*"]
        options.name_languages = ["*"]
        options.notdef_outline = True
        sub = subset.Subsetter(options)
        sub.populate(unicodes=sorted(ord(c) for c in chars))
        sub.subset(font)
        out = os.path.join(OUT, file_name)
        font.save(out)
        print(f"{file_name}: {len(chars)} characters, {os.path.getsize(out)} bytes")


if __name__ == "__main__":
    main()
