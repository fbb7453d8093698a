#!/usr/bin/env python3
"""Draws the rank class badges of the player's card: rookie, expert and meister, with the class's word in Japanese
(for the Japanese game) and in capitals (for every other language).

Each badge is a 256 x 96 PNG: a plate in the class's colours with one to three stars, and the word cut from Noto Sans
CJK Bold, filled by scanlines at four samples a pixel. Needs fontTools (as the font build does):

    /usr/bin/python3 tools/icons/build_class_badges.py

writes content/graphics/badges/{rookie,expert,meister}_{ja,en}.png.
"""
import math
import os
import struct
import zlib

from fontTools.pens.basePen import BasePen
from fontTools.ttLib import TTCollection

W, H, SS = 256, 96, 4
ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
OUT = os.path.join(ROOT, "content", "graphics", "badges")
FONT = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"

CLASSES = [
    # name, stars, plate top, plate bottom, rim, words
    ("rookie", 1, (0.36, 0.55, 0.36), (0.16, 0.28, 0.17), (0.72, 0.86, 0.62), {"ja": "ルーキー", "en": "ROOKIE"}),
    ("expert", 2, (0.30, 0.45, 0.72), (0.12, 0.19, 0.38), (0.72, 0.82, 0.96), {"ja": "エキスパート", "en": "EXPERT"}),
    ("meister", 3, (0.62, 0.36, 0.72), (0.28, 0.12, 0.36), (0.98, 0.82, 0.42), {"ja": "マイスター", "en": "MEISTER"}),
]


class FlattenPen(BasePen):
    """Outlines as closed polygons, curves cut into short lines."""

    def __init__(self, glyph_set):
        super().__init__(glyph_set)
        self.polygons, self._current = [], []

    def _moveTo(self, p):
        self._current = [p]

    def _lineTo(self, p):
        self._current.append(p)

    def _curveToOne(self, p1, p2, p3):
        p0 = self._current[-1]
        for i in range(1, 9):
            t = i / 8
            u = 1 - t
            self._current.append((u ** 3 * p0[0] + 3 * u * u * t * p1[0] + 3 * u * t * t * p2[0] + t ** 3 * p3[0],
                                  u ** 3 * p0[1] + 3 * u * u * t * p1[1] + 3 * u * t * t * p2[1] + t ** 3 * p3[1]))

    def _qCurveToOne(self, p1, p2):
        p0 = self._current[-1]
        for i in range(1, 7):
            t = i / 6
            u = 1 - t
            self._current.append((u * u * p0[0] + 2 * u * t * p1[0] + t * t * p2[0], u * u * p0[1] + 2 * u * t * p1[1] + t * t * p2[1]))

    def _closePath(self):
        if len(self._current) > 2:
            self.polygons.append(self._current)
        self._current = []

    _endPath = _closePath


def word_polygons(font, text, height, left, right, baseline):
    """The word's outlines in badge pixels, fitted between left and right at most height tall."""
    cmap, glyphs, hmtx = font.getBestCmap(), font.getGlyphSet(), font["hmtx"]
    units = font["head"].unitsPerEm
    advance = sum(hmtx[cmap[ord(c)]][0] for c in text)
    scale = min(height / units, (right - left) / advance)
    x = left + ((right - left) - advance * scale) / 2
    polygons = []
    for c in text:
        name = cmap[ord(c)]
        pen = FlattenPen(glyphs)
        glyphs[name].draw(pen)
        polygons += [[(x + px * scale, baseline - py * scale) for px, py in poly] for poly in pen.polygons]
        x += hmtx[name][0] * scale
    return polygons


def coverage(polygons):
    """Non-zero winding coverage per pixel, from SS x SS samples."""
    cover = [[0.0] * W for _ in range(H)]
    edges = []
    for poly in polygons:
        for i in range(len(poly)):
            (x0, y0), (x1, y1) = poly[i], poly[(i + 1) % len(poly)]
            if y0 != y1:
                edges.append((x0, y0, x1, y1))
    for sy in range(H * SS):
        y = (sy + 0.5) / SS
        crossings = []
        for x0, y0, x1, y1 in edges:
            if (y0 <= y < y1) or (y1 <= y < y0):
                crossings.append((x0 + (y - y0) * (x1 - x0) / (y1 - y0), 1 if y1 > y0 else -1))
        crossings.sort()
        winding, row = 0, cover[sy // SS]
        for i, (x, d) in enumerate(crossings):
            winding += d
            if winding != 0 and i + 1 < len(crossings):
                a, b = x, crossings[i + 1][0]
                for sx in range(max(0, math.ceil(a * SS - 0.5)), min(W * SS, math.ceil(b * SS - 0.5))):
                    row[sx // SS] += 1.0 / (SS * SS)
    return cover


def star(cx, cy, outer, inner):
    return [(cx + (outer if i % 2 == 0 else inner) * math.cos(math.pi * i / 5 - math.pi / 2),
             cy + (outer if i % 2 == 0 else inner) * math.sin(math.pi * i / 5 - math.pi / 2)) for i in range(10)]


def inside_rounded(x, y, x0, y0, x1, y1, r):
    cx, cy = min(max(x, x0 + r), x1 - r), min(max(y, y0 + r), y1 - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(len(a)))


def draw(stars, top, bottom, rim, word_polys):
    pixels = []
    text = coverage(word_polys)
    star_cover = coverage([star(30 + 0, 48, 15, 6.5)] if stars == 1 else
                          [star(30, 48 + (i - (stars - 1) / 2) * 26 / max(1, stars - 1) * (1 if stars == 2 else 1.2), 11, 4.8) for i in range(stars)])
    for y in range(H):
        for x in range(W):
            rgba = (0.0, 0.0, 0.0, 0.0)
            samples = [(x + (i + 0.5) / 2, y + (j + 0.5) / 2) for i in range(2) for j in range(2)]
            outer = sum(inside_rounded(sx, sy, 1, 1, W - 1, H - 1, 22) for sx, sy in samples) / 4
            inner = sum(inside_rounded(sx, sy, 5, 5, W - 5, H - 5, 18) for sx, sy in samples) / 4
            if outer > 0:
                plate = mix(top, bottom, y / H)
                colour = mix(rim, plate, inner)
                colour = mix(colour, rim, star_cover[y][x])
                colour = mix(colour, (1.0, 1.0, 1.0), min(1.0, text[y][x]))
                rgba = colour + (outer,)
            pixels.append(tuple(max(0, min(255, round(c * 255))) for c in rgba))
    return pixels


def write_png(path, pixels):
    raw = bytearray()
    for y in range(H):
        raw.append(0)
        for x in range(W):
            raw.extend(pixels[y * W + x])

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", W, H, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def main():
    font = TTCollection(FONT).fonts[0]
    os.makedirs(OUT, exist_ok=True)
    for name, stars, top, bottom, rim, words in CLASSES:
        for language, word in words.items():
            polys = word_polygons(font, word, 46, 60, W - 16, 64)
            write_png(os.path.join(OUT, f"{name}_{language}.png"), draw(stars, top, bottom, rim, polys))
            print(f"content/graphics/badges/{name}_{language}.png")


if __name__ == "__main__":
    main()
