#!/usr/bin/python3
"""Builds the shipped fonts in content/fonts/ from Debian's open-licensed font packages.

    apt-get install fonts-noto-core fonts-noto-cjk python3-fonttools
    /usr/bin/python3 tools/fonts/build_fonts.py

- NotoSans-Regular.ttf (Latin, Greek, Cyrillic) is copied as it is.
- VantorelSymbols.otf is a few symbols of the same CJK face (stars, checks, hearts, arrows) that the Latin font
  lacks; the default font always falls back to it.
- NotoSansCJK-Regular.otf is the Simplified Chinese face of the CJK collection (it holds the kana, Hangul and
  the traditional forms too), cut down to the characters of every text under content/ plus the common
  character sets of the four scripts (GB 2312, Big5 level 1, JIS X 0208 level 1, KS X 1001 Hangul), so that
  new texts rarely need a rebuild. The glyph-coverage test names any character that is still missing.
- VantorelDigits-Bold.ttf is the digits and a few signs of the bold Latin face, for the counts on bricks.
- The SHA-256 of each font goes into src/Vantorel.Engine/Drawing/Text/ShippedFonts.cs: the game reads no other font.
Both fonts are under the SIL Open Font License (see content/fonts/OFL.txt).
"""
import hashlib, json, os, re, shutil, sys
from fontTools.ttLib import TTCollection
from fontTools import subset

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
CONTENT = os.path.join(ROOT, "content")
OUT = os.path.join(CONTENT, "fonts")
LATIN = "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf"
LATIN_BOLD = "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf"
CJK = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
CJK_FACE = "Noto Sans CJK SC"


def strings_in(value):
    if isinstance(value, str):
        yield value
    elif isinstance(value, dict):
        for k, v in value.items():
            yield k
            yield from strings_in(v)
    elif isinstance(value, list):
        for v in value:
            yield from strings_in(v)


def content_characters():
    chars = set()
    for folder, _, files in os.walk(CONTENT):
        if os.path.relpath(folder, CONTENT).startswith("fonts"):
            continue
        for name in files:
            path = os.path.join(folder, name)
            ext = os.path.splitext(name)[1].lower()
            if ext not in (".json", ".txt", ".csv"):
                continue
            with open(path, encoding="utf-8-sig") as f:
                text = f.read()
            if ext == ".json":
                try:
                    for s in strings_in(json.loads(text)):
                        chars.update(s)
                    continue
                except ValueError:
                    pass
            chars.update(text)
    return chars


def codec_range(codec, first_rows, second_bytes):
    chars = set()
    for a in first_rows:
        for b in second_bytes:
            try:
                chars.update(bytes([a, b]).decode(codec))
            except UnicodeDecodeError:
                pass
    return chars


def common_sets():
    chars = set()
    chars |= codec_range("gb2312", range(0xA1, 0xF8), range(0xA1, 0xFF))      # all of GB 2312
    chars |= codec_range("big5", range(0xA1, 0xC7), list(range(0x40, 0x7F)) + list(range(0xA1, 0xFF)))  # Big5 symbols + level 1
    chars |= codec_range("euc_jp", range(0xA1, 0xD0), range(0xA1, 0xFF))      # JIS X 0208 symbols, kana, level 1
    chars |= codec_range("euc_kr", range(0xA1, 0xC9), range(0xA1, 0xFF))      # KS X 1001 symbols and Hangul
    for lo, hi in ((0x3000, 0x30FF), (0xFF00, 0xFFEF), (0x3130, 0x318F)):
        chars.update(chr(c) for c in range(lo, hi + 1))
    return chars


def main():
    os.makedirs(OUT, exist_ok=True)
    shutil.copyfile(LATIN, os.path.join(OUT, "NotoSans-Regular.ttf"))
    collection = TTCollection(CJK)
    face = next(f for f in collection.fonts if f["name"].getDebugName(4) == CJK_FACE)
    wanted = content_characters() | common_sets()
    cmap = face.getBestCmap()
    unicodes = sorted(ord(c) for c in wanted if ord(c) in cmap and ord(c) > 0x7F)
    options = subset.Options()
    options.layout_features = ["*"]
    options.name_IDs = ["*"]
    options.notdef_outline = True
    options.hinting = False
    sub = subset.Subsetter(options)
    sub.populate(unicodes=unicodes)
    sub.subset(face)
    target = os.path.join(OUT, "NotoSansCJK-Regular.otf")
    face.save(target)
    print(f"{target}: {len(unicodes)} characters, {os.path.getsize(target)} bytes")
    build_symbols()
    build_digits()
    write_checksums()


# Symbols every language's texts may use (stars, checks, hearts, arrows) that the Latin font lacks; a small
# fallback of the default font, always loaded.
SYMBOLS = "★☆✓✔✕✖♥♡♪●○◆◇▲△▼▽►◄←↑→↓…‼"


def build_symbols():
    collection = TTCollection(CJK)
    face = next(f for f in collection.fonts if f["name"].getDebugName(4) == CJK_FACE)
    cmap = face.getBestCmap()
    unicodes = sorted(ord(c) for c in SYMBOLS if ord(c) in cmap)
    options = subset.Options()
    options.name_IDs = ["*"]
    options.notdef_outline = True
    options.hinting = False
    sub = subset.Subsetter(options)
    sub.populate(unicodes=unicodes)
    sub.subset(face)
    target = os.path.join(OUT, "VantorelSymbols.otf")
    face.save(target)
    print(f"{target}: {len(unicodes)} characters, {os.path.getsize(target)} bytes")


# The bold face of the counts drawn on bricks and balls: digits and the few signs a count shows.
DIGITS = "0123456789x+-.,:%"


def build_digits():
    from fontTools.ttLib import TTFont
    face = TTFont(LATIN_BOLD)
    options = subset.Options()
    options.name_IDs = ["*"]
    options.notdef_outline = True
    options.hinting = False
    sub = subset.Subsetter(options)
    sub.populate(unicodes=[ord(c) for c in DIGITS])
    sub.subset(face)
    target = os.path.join(OUT, "VantorelDigits-Bold.ttf")
    face.save(target)
    print(f"{target}: {len(DIGITS)} characters, {os.path.getsize(target)} bytes")


TABLE = os.path.join(ROOT, "src", "Vantorel.Engine", "Drawing", "Text", "ShippedFonts.cs")


def write_checksums():
    """The game reads only fonts whose SHA-256 is in ShippedFonts.cs: rewrite its table for the fonts just built."""
    rows = []
    for name in sorted(os.listdir(OUT)):
        if os.path.splitext(name)[1].lower() in (".ttf", ".otf"):
            with open(os.path.join(OUT, name), "rb") as f:
                rows.append(f'        ["{name}"] = "{hashlib.sha256(f.read()).hexdigest()}",\n')
    with open(TABLE, encoding="utf-8") as f:
        code = f.read()
    code = re.sub(r"(// build_fonts.py: table start\n).*?(\s*// build_fonts.py: table end)",
                  lambda m: m.group(1) + "".join(rows).rstrip("\n") + m.group(2), code, flags=re.S)
    with open(TABLE, "w", encoding="utf-8") as f:
        f.write(code)
    print(f"{TABLE}: checksums of {len(rows)} fonts")


if __name__ == "__main__":
    sys.exit(main())
