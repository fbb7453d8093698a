#!/usr/bin/env python3
"""Rebuilds the game's UI fonts and their catalog from Noto Sans CJK.

Every character that the string tables under content/localization, the quests, the equipment names and captions, the
enemy names and the scenario texts under content/kirune use, plus ASCII and Latin-1, is cut out of the Noto Sans CJK faces, the outlines are turned into TrueType curves
(Raylib's font loader reads TrueType outlines only)
and the fonts are renamed, as the SIL Open Font License asks of a modified version. The catalog tells the game which
font draws each language and which characters that language's texts need.

    sudo apt-get install -y fonts-noto-cjk python3-fonttools
    /usr/bin/python3 tools/fonts/build_fonts.py

Writes content/fonts/ui.ttf (Japanese and the Latin languages; it holds every language's characters, so it is also
the font used before a language is chosen), ui-zh.ttf, ui-ko.ttf and FontCatalog.json.
"""

import json
import sys
from pathlib import Path

from fontTools import subset
from fontTools.pens.cu2quPen import Cu2QuPen
from fontTools.pens.ttGlyphPen import TTGlyphPen
from fontTools.ttLib import TTCollection, newTable

ROOT = Path(__file__).resolve().parents[2]
CONTENT = ROOT / "content"
STRINGS = CONTENT / "localization"
# Designer data whose names, captions and quest texts are eight-language tables too.
DATA_TABLES = [CONTENT / "equipment", CONTENT / "enemies", CONTENT / "magic", CONTENT / "ultimate", CONTENT / "items", CONTENT / "timelines", CONTENT / "quests", CONTENT / "skins",
               CONTENT / "prefabs" / "items", CONTENT / "graphics",
               CONTENT / "story"]
# Scenario texts: lists of the line in each language, by language id (the order of LANGUAGES).
KIRUNE = CONTENT / "kirune"
# Free talks and documents: the same lists, under the same keys.
TALKS = CONTENT / "talks"
KIRUNE_TEXT_KEYS = {"textData", "nameTextData"}
# The free documents' texts: the same lists, by language id.
DOCUMENT_TEXT_KEYS = {"textTable"}
# Letters read in a sequence: their heading, lines and signature are the same lists, by language id.
LETTERS = CONTENT / "prefabs" / "story" / "letters"
LETTER_TEXT_KEYS = {"title", "body", "signature"}
FONTS = CONTENT / "fonts"
SOURCE = Path("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc")

LANGUAGES = ["japanese", "english", "chinese", "korean", "french", "german", "spanish", "italian"]
TAGS = {"japanese": "ja", "english": "en", "chinese": "zh-Hans", "korean": "ko",
        "french": "fr", "german": "de", "spanish": "es", "italian": "it"}

# Texts the code writes itself, by language: the shop's buy dialogue formats its Japanese total in code.
CODE_TEXTS = {"japanese": "{0} ODで購入"}

# Texts shown whatever the language is (the language names of the language choice): every font needs them.
SHARED_FILES = {"title/LanguageNames.json"}

# Always present: ASCII, Latin-1, the punctuation of the Latin languages, and the full-width colon with which the
# message log joins every speaker to the line, whatever the language.
BASE = ({chr(c) for c in range(0x20, 0x7F)} | {chr(c) for c in range(0xA0, 0x100)}
        | set("Œœ‘’‚“”„…–—•€™←→："))

# Japanese always holds every kana and its punctuation, so a name typed in kana or a new line of kana shows before
# the fonts are built again.
KANA = ({chr(c) for c in range(0x3041, 0x3097)} | {chr(c) for c in range(0x30A1, 0x30FB)}
        | set("ー。、「」『』！？・"))

# Faces of the collection by region, the font each builds, the languages it draws and the languages whose characters
# it holds. The default font holds every language's, so any text still shows before a language's own font is chosen.
FACES = [
    ("Noto Sans CJK JP", "ui", "JP", ["japanese", "english", "french", "german", "spanish", "italian"], LANGUAGES),
    ("Noto Sans CJK SC", "ui-zh", "SC", ["chinese"], ["chinese"]),
    ("Noto Sans CJK KR", "ui-ko", "KR", ["korean"], ["korean"]),
]
FAMILY = "Vorlen UI Sans"


def is_table(value):
    return isinstance(value, dict) and set(LANGUAGES) <= set(value)


def strip_comments(text):
    """The JSON of a designer's file without its whole-line // comments."""
    return "\n".join("" if line.lstrip().startswith("//") else line for line in text.splitlines())


def collect():
    """The characters of each language's texts, and those of the texts shown in every language."""
    per_language = {language: set() for language in LANGUAGES}
    shared = set()

    def walk(value, shared_file):
        if is_table(value) and not shared_file:
            for language in LANGUAGES:
                per_language[language].update(value[language] or "")
            return
        if isinstance(value, dict):
            for item in value.values():
                walk(item, shared_file)
        elif isinstance(value, list):
            for item in value:
                walk(item, shared_file)
        elif isinstance(value, str):
            shared.update(value)

    for path in sorted(STRINGS.rglob("*.json")):
        relative = path.relative_to(STRINGS).as_posix()
        walk(json.loads(path.read_text(encoding="utf-8")), relative in SHARED_FILES)
    for folder in DATA_TABLES:
        for path in sorted(folder.rglob("*.json")):
            walk(json.loads(strip_comments(path.read_text(encoding="utf-8"))), False)

    def walk_kirune(value, keys=KIRUNE_TEXT_KEYS):
        if isinstance(value, dict):
            for key, item in value.items():
                if key in keys and isinstance(item, list):
                    # The dialogue window shows a text missing in a language in language 0, else in English: that
                    # language's font needs the letters of the text shown instead.
                    fallback = (item[0] if item else None) or (item[1] if len(item) > 1 else None) or ""
                    for index, language in enumerate(LANGUAGES):
                        text = item[index] if index < len(item) else None
                        per_language[language].update(text or fallback)
                else:
                    walk_kirune(item, keys)
        elif isinstance(value, list):
            for item in value:
                walk_kirune(item, keys)

    for path in sorted([*KIRUNE.rglob("*.json"), *TALKS.rglob("*.json")]):
        walk_kirune(json.loads(strip_comments(path.read_text(encoding="utf-8"))))
    for path in sorted((TALKS / "documents").rglob("*.json")):
        walk_kirune(json.loads(strip_comments(path.read_text(encoding="utf-8"))), DOCUMENT_TEXT_KEYS)
    for path in sorted(LETTERS.rglob("*.json")):
        walk_kirune(json.loads(strip_comments(path.read_text(encoding="utf-8"))), LETTER_TEXT_KEYS)
    return per_language, shared


def printable(characters):
    return {c for c in characters if c.isprintable() or c == " "}


def to_truetype(font):
    """Replaces the cubic CFF outlines with quadratic TrueType ones."""
    order = font.getGlyphOrder()
    glyph_set = font.getGlyphSet()
    glyphs = {}
    for name in order:
        pen = TTGlyphPen(glyph_set)
        glyph_set[name].draw(Cu2QuPen(pen, 1.0, reverse_direction=True))
        glyphs[name] = pen.glyph()
    font["loca"] = newTable("loca")
    glyf = font["glyf"] = newTable("glyf")
    glyf.glyphOrder = order
    glyf.glyphs = glyphs
    for table in ("CFF ", "VORG"):
        if table in font:
            del font[table]
    glyf.compile(font)
    hmtx = font["hmtx"]
    for name, glyph in glyf.glyphs.items():
        width, _ = hmtx[name]
        hmtx[name] = (width, getattr(glyph, "xMin", 0))
    maxp = font["maxp"] = newTable("maxp")
    maxp.tableVersion = 0x00010000
    for field in ("maxZones", "maxTwilightPoints", "maxStorage", "maxFunctionDefs", "maxInstructionDefs",
                  "maxStackElements", "maxSizeOfInstructions", "maxComponentElements"):
        setattr(maxp, field, 0)
    maxp.maxZones = 1
    post = font["post"]
    post.formatType = 3.0
    font["head"].glyphDataFormat = 0
    font.sfntVersion = "\x00\x01\x00\x00"


def rename(font, region):
    name = font["name"]
    full = f"{FAMILY} {region}"
    postscript = full.replace(" ", "") + "-Regular"
    for record_id, text in ((1, full), (3, f"{postscript};subset of Noto Sans CJK"), (4, full), (6, postscript),
                            (16, full), (17, "Regular")):
        name.setName(text, record_id, 3, 1, 0x409)
    # Only the Windows English names are kept: they are what readers look at, and the rest repeat the old name.
    name.names = [r for r in name.names if r.platformID == 3 and r.langID == 0x409]


def build(face_name, characters):
    collection = TTCollection(str(SOURCE), lazy=False)
    font = next(f for f in collection.fonts if f["name"].getDebugName(4) == face_name)
    cmap = font.getBestCmap()
    missing = sorted(c for c in characters if ord(c) not in cmap and c != " ")
    if missing:
        sys.exit(f"{face_name} has no glyph for: {' '.join(f'U+{ord(c):04X} {c}' for c in missing)}")

    options = subset.Options()
    options.layout_features = []
    options.hinting = False
    options.desubroutinize = True
    options.notdef_outline = True
    options.name_IDs = ["*"]
    options.name_languages = ["*"]
    options.drop_tables += ["BASE", "GDEF", "GPOS", "GSUB", "vhea", "vmtx", "VORG", "DSIG", "meta"]
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=[ord(c) for c in characters])
    subsetter.subset(font)
    return font


def main():
    per_language, shared = collect()
    shared = printable(shared)
    per_language["japanese"] = per_language["japanese"] | KANA
    for language, text in CODE_TEXTS.items():
        per_language[language] = per_language[language] | set(text)
    FONTS.mkdir(parents=True, exist_ok=True)
    font_of = {}
    for face_name, stem, region, drawn, held in FACES:
        characters = set(BASE) | shared
        for language in held:
            characters |= printable(per_language[language])
        for language in drawn:
            font_of[language] = f"fonts/{stem}"
        font = build(face_name, characters)
        to_truetype(font)
        rename(font, region)
        target = FONTS / f"{stem}.ttf"
        # The source's dates are kept, so an unchanged rebuild gives the same bytes.
        font.recalcTimestamp = False
        font.save(str(target))
        print(f"{target.relative_to(ROOT)}: {len(characters)} characters, {target.stat().st_size} bytes")

    catalog = {
        "defaultFont": "fonts/ui",
        "languages": [
            {
                "language": TAGS[language],
                "font": font_of[language],
                "characters": "".join(sorted(BASE | shared | printable(per_language[language]))),
            }
            for language in LANGUAGES
        ],
    }
    with open(FONTS / "FontCatalog.json", "w", encoding="utf-8", newline="\n") as out:
        json.dump(catalog, out, ensure_ascii=False, indent=2)
        out.write("\n")


if __name__ == "__main__":
    main()
