#!/usr/bin/python3
"""Cuts Debian's Noto Sans CJK JP (fonts-noto-cjk) down to the characters the Japanese catalogue
uses, plus printable ASCII and Latin-1 (digits, the game's name, player names), and writes the
two faces beside the other fonts. Also writes the advance widths of every face the game draws
with, which the game's headless layout measures text by.

Needs Debian's fonts-noto-cjk and python3-fonttools. Run from the repository root:
    /usr/bin/python3 packaging/subset-japanese-font.py
"""
import pathlib
from fontTools.ttLib import TTCollection, TTFont
from fontTools import subset

ROOT = pathlib.Path(__file__).resolve().parent.parent
FONTS = ROOT / "src/Tessera.Desktop/Assets/Fonts"
CATALOGUES = ROOT / "src/Tessera.Game/Resources/Localisation"
NOTO = "/usr/share/fonts/opentype/noto/NotoSansCJK-{}.ttc"

def catalogue_text(code):
    lines = (CATALOGUES / f"{code}.ftl").read_text(encoding="utf-8").splitlines()
    return "".join(l for l in lines if not l.startswith("#"))

def base_chars():
    return {chr(c) for c in range(0x20, 0x7F)} | {chr(c) for c in range(0xA0, 0x100)} | set("•…–—")

def subset_face(weight, chars, out):
    font = TTCollection(NOTO.format(weight)).fonts[0]  # face 0 of the collection: Noto Sans CJK JP
    options = subset.Options()
    options.layout_features = ["*"]
    options.name_IDs = ["*"]
    options.notdef_outline = True
    sub = subset.Subsetter(options)
    sub.populate(unicodes=[ord(c) for c in chars])
    sub.subset(font)
    font.save(out)

def widths(path, chars):
    font = TTFont(path)
    cmap, hmtx, em = font.getBestCmap(), font["hmtx"], font["head"].unitsPerEm
    return {c: hmtx[cmap[ord(c)]][0] / em for c in sorted(chars) if ord(c) in cmap}

def main():
    ja = catalogue_text("ja")
    chars = base_chars() | {c for c in ja if c not in "\n\r\t"}
    subset_face("Regular", chars, FONTS / "NotoSansJP-Subset-Regular.otf")
    subset_face("Bold", chars, FONTS / "NotoSansJP-Subset-Bold.otf")
    every = set()
    for f in CATALOGUES.glob("*.ftl"):
        every |= set(catalogue_text(f.stem))
    every = (every | base_chars()) - set("\n\r\t")
    lines = ["# Advance widths in em of the faces the game draws with (written by packaging/subset-japanese-font.py).",
             "# face<TAB>codepoint<TAB>width; faces: r, b (Open Sans Regular, ExtraBold), jr, jb (Noto Sans JP subset)."]
    for face, file in [("r", "OpenSans-Regular.ttf"), ("b", "OpenSans-ExtraBold.ttf"),
                       ("jr", "NotoSansJP-Subset-Regular.otf"), ("jb", "NotoSansJP-Subset-Bold.otf")]:
        for c, w in widths(FONTS / file, every).items():
            lines.append(f"{face}\t{ord(c):X}\t{w:.4f}")
    (CATALOGUES / "font-metrics.txt").write_text("\n".join(lines) + "\n", encoding="utf-8")

if __name__ == "__main__":
    main()
