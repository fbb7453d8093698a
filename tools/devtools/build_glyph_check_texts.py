#!/usr/bin/env python3
"""Writes the glyph check's texts: for each language, every character its localised strings use, in code order, one
file a language under content/devtools/glyph_check/. The check then lists what the shipped font subsets lack.
Run after adding text, with the font builder's own collection: /usr/bin/python3 tools/devtools/build_glyph_check_texts.py"""
import sys
from pathlib import Path

ROOT = Path(__file__).resolve().parents[2]
sys.path.insert(0, str(ROOT / "tools" / "fonts"))
import build_fonts  # noqa: E402  (the same walk over the content as the fonts are cut from)

OUT = ROOT / "content" / "devtools" / "glyph_check"


def main():
    per_language, shared = build_fonts.collect()
    OUT.mkdir(parents=True, exist_ok=True)
    for language, characters in per_language.items():
        text = "".join(sorted(c for c in (characters | shared) if c.isprintable() and c != " "))
        (OUT / (build_fonts.TAGS[language] + ".txt")).write_text(text + "\n", encoding="utf-8")


if __name__ == "__main__":
    main()
