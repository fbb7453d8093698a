#!/usr/bin/env python3
"""Draws the icons of the items and the Vevevad drinks, and the two faces of the story's quest sheet.

Each icon is a 128 x 128 PNG: a rounded plate tinted by the kind of item (red for potions, teal for injectors, iron
for grenades and the sword, parchment for books and papers, slate for key items, amber for drinks) and the item drawn
in layers of signed-distance shapes, outlined in ink, with a mark that tells the items of one kind apart (the size of
a potion, the effect of an injector, the drink's sign). Pure Python (zlib only):

    python3 tools/icons/build_item_icons.py

writes content/graphics/icons/items/*.png, then, when fontTools and Noto Sans CJK are installed (as for the fonts),
content/graphics/items/quest_sheet_ja.png and quest_sheet_en.png, the sheet's face in Japanese and in English.
"""
import math
import os
import struct
import zlib

SIZE = 128
ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
OUT = os.path.join(ROOT, "content", "graphics", "icons", "items")
INK = (0.09, 0.08, 0.11)


def write_png(path, width, height, pixels):
    raw = bytearray()
    for y in range(height):
        raw.append(0)
        for x in range(width):
            raw.extend(pixels[y * width + x])

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def hexc(h):
    h = h.lstrip("#")
    return tuple(int(h[i:i + 2], 16) / 255 for i in (0, 2, 4))


# Signed distances in pixels; x and y run from -64 to 64 with y up.
def circle(cx, cy, r):
    return lambda x, y: math.hypot(x - cx, y - cy) - r


def box(cx, cy, hw, hh, r=0.0):
    def d(x, y):
        qx, qy = abs(x - cx) - hw + r, abs(y - cy) - hh + r
        return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r
    return d


def segment(ax, ay, bx, by, w):
    def d(x, y):
        px, py, vx, vy = x - ax, y - ay, bx - ax, by - ay
        t = max(0.0, min(1.0, (px * vx + py * vy) / (vx * vx + vy * vy)))
        return math.hypot(px - vx * t, py - vy * t) - w
    return d


def polygon(points):
    def d(x, y):
        best, inside = 1e9, False
        n = len(points)
        for i in range(n):
            ax, ay = points[i]
            bx, by = points[(i + 1) % n]
            vx, vy = bx - ax, by - ay
            t = max(0.0, min(1.0, ((x - ax) * vx + (y - ay) * vy) / (vx * vx + vy * vy)))
            best = min(best, math.hypot(x - ax - vx * t, y - ay - vy * t))
            if (ay > y) != (by > y) and x < vx * (y - ay) / vy + ax:
                inside = not inside
        return -best if inside else best
    return d


def union(*shapes):
    return lambda x, y: min(s(x, y) for s in shapes)


def cut(shape, away):
    return lambda x, y: max(shape(x, y), -away(x, y))


def clip(shape, within):
    return lambda x, y: max(shape(x, y), within(x, y))


def rotated(shape, degrees, cx=0.0, cy=0.0):
    a = math.radians(degrees)
    c, s = math.cos(a), math.sin(a)
    return lambda x, y: shape(cx + (x - cx) * c + (y - cy) * s, cy - (x - cx) * s + (y - cy) * c)


def star(cx, cy, outer, inner, n, turn=0.0):
    return polygon([(cx + (outer if i % 2 == 0 else inner) * math.sin(turn + math.pi * i / n),
                     cy + (outer if i % 2 == 0 else inner) * math.cos(turn + math.pi * i / n)) for i in range(2 * n)])


def smooth(e0, e1, v):
    t = max(0.0, min(1.0, (v - e0) / (e1 - e0)))
    return t * t * (3 - 2 * t)


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(3))


def render(plate, layers):
    """The plate, then each (shape, colour, outline) layer over it; an outline is drawn in ink outside the shape."""
    top, bottom = mix(plate, (1, 1, 1), 0.18), mix(plate, INK, 0.55)
    pixels = []
    for py in range(SIZE):
        for px in range(SIZE):
            x, y = px - 63.5, 63.5 - py
            d = box(0, 0, 58, 58, 16)(x, y)
            alpha = 1.0 - smooth(-1.0, 1.0, d)
            colour = mix(top, bottom, py / SIZE)
            colour = mix(colour, mix(plate, (1, 1, 1), 0.45), smooth(-5.0, -3.0, d) * (1.0 - smooth(-1.5, 0.0, d)))
            for shape, fill, outline in layers:
                s = shape(x, y)
                if outline:
                    colour = mix(colour, INK, 1.0 - smooth(outline - 1.0, outline + 1.0, s))
                colour = mix(colour, fill, 1.0 - smooth(-1.0, 1.0, s))
            pixels.append(bytes(max(0, min(255, round(c * 255))) for c in colour + (alpha,)))
    return pixels


GLASS = hexc("#CFEFF0")
CORK = hexc("#9A6A3A")
LABEL = hexc("#F3E2B8")
STEEL = hexc("#B8C2CE")
STEEL_DARK = hexc("#5B6577")
WHITE = (1.0, 1.0, 1.0)
GOLD = hexc("#F2C350")


def potion(pips, width, liquid):
    neck = box(0, 34, 7, 9, 2)
    body = union(circle(0, -10, width), box(0, 12, width * 0.45, 18, 4))
    glass = union(body, neck)
    fill = clip(circle(0, -10, width - 5), lambda x, y: y - 2)
    marks = [circle(-12 * (pips - 1) / 2 + 12 * i, -14, 4.2) for i in range(pips)]
    return [(glass, GLASS, 3.0), (fill, liquid, 0), (box(0, 46, 9, 5, 2), CORK, 2.5)] + [(m, WHITE, 1.5) for m in marks]


def injector(band, sign):
    barrel = rotated(box(0, 0, 11, 34, 4), -40)
    plunger = rotated(union(box(0, 40, 4, 8), box(0, 50, 13, 3, 1.5)), -40)
    needle = rotated(segment(0, -34, 0, -52, 1.6), -40)
    fluid = rotated(box(0, -8, 7, 22, 2), -40)
    return [(needle, STEEL, 1.5), (plunger, STEEL_DARK, 2.5), (barrel, GLASS, 3.0), (fluid, band, 0),
            (rotated(box(0, 22, 11, 4), -40), STEEL_DARK, 0)] + sign


def sign_at(cx, cy, shape, colour):
    return [(circle(cx, cy, 17), INK, 0), (shape(cx, cy), colour, 0)]


SIGNS = {
    "attack": lambda cx, cy: union(segment(cx - 8, cy - 8, cx + 8, cy + 8, 2.6), segment(cx - 8, cy + 8, cx + 8, cy - 8, 2.6)),
    "guard": lambda cx, cy: polygon([(cx, cy - 12), (cx + 10, cy - 4), (cx + 9, cy + 8), (cx, cy + 11), (cx - 9, cy + 8), (cx - 10, cy - 4)]),
    "speed": lambda cx, cy: union(polygon([(cx - 9, cy + 9), (cx + 1, cy), (cx - 9, cy - 9)]), polygon([(cx, cy + 9), (cx + 10, cy), (cx, cy - 9)])),
    "autoheal": lambda cx, cy: union(box(cx, cy, 3.5, 10, 1), box(cx, cy, 10, 3.5, 1)),
    "magicspeed": lambda cx, cy: star(cx, cy, 12, 5, 5),
    "allparameter": lambda cx, cy: union(*[circle(cx + dx, cy + dy, 4) for dx, dy in ((-5, -5), (5, -5), (-5, 5), (5, 5))]),
}


def grenade(band, spikes):
    body = circle(-4, -8, 32)
    lever = polygon([(6, 22), (30, 30), (34, 22), (12, 14)])
    ring = cut(circle(-16, 34, 10), circle(-16, 34, 6))
    layers = [(ring, STEEL, 2.0), (lever, STEEL_DARK, 2.5), (box(-4, 24, 10, 6, 2), STEEL_DARK, 2.5), (body, band, 3.0)]
    layers += [(box(-4, -8, 32, 3.5), INK, 0), (segment(-4, -40, -4, 24, 2.2), INK, 0)]
    if spikes:
        layers += [(star(-4, -8, 18, 7, 6), WHITE, 0)]
    else:
        layers += [(circle(-4, -8, 9), hexc("#FFB040"), 0), (circle(-4, -8, 4), WHITE, 0)]
    return layers


def sword():
    blade = polygon([(0, 54), (10, 36), (10, -16), (-10, -16), (-10, 36)])
    edge = polygon([(0, 46), (4, 36), (4, -12), (-4, -12), (-4, 36)])
    guard = box(0, -20, 26, 5, 2)
    grip = box(0, -36, 7, 12, 3)
    pin = cut(circle(16, -46, 8), circle(16, -46, 4.5))
    return [(blade, hexc("#B49CFF"), 3.0), (edge, hexc("#F0E8FF"), 0), (guard, GOLD, 2.5), (grip, STEEL_DARK, 2.5), (pin, STEEL, 2.0)]


def book(cover, mark):
    pages = box(4, -4, 34, 44, 4)
    front = box(-2, 0, 34, 44, 5)
    spine = box(-32, 0, 5, 44, 3)
    return [(pages, LABEL, 2.5), (front, cover, 3.0), (spine, mix(cover, INK, 0.4), 0),
            (box(-2, 14, 20, 10, 2), mix(cover, WHITE, 0.55), 2.0)] + mark


def paper(lines, seal):
    sheet = polygon([(-34, 46), (26, 46), (36, 36), (36, -46), (-34, -46)])
    fold = polygon([(26, 46), (26, 36), (36, 36)])
    layers = [(sheet, hexc("#F4EBD2"), 3.0), (fold, hexc("#D8CBA8"), 2.0)]
    for i in range(lines):
        layers.append((box(-2, 28 - i * 13, 24 if i % 3 != 2 else 14, 2.4, 1.2), mix(INK, WHITE, 0.35), 0))
    return layers + seal


def camera(body_colour, lens_colour, extra):
    body = box(0, -4, 46, 30, 8)
    top = box(-18, 30, 14, 7, 3)
    lens = circle(6, -6, 21)
    return [(top, body_colour, 2.5), (body, body_colour, 3.0), (lens, INK, 0), (circle(6, -6, 15), lens_colour, 2.0),
            (circle(1, -1, 5), WHITE, 0), (box(32, 20, 6, 4, 1.5), hexc("#FFDD77"), 1.5)] + extra


def cup(liquid, sign):
    glass = polygon([(-30, 36), (30, 36), (22, -40), (-22, -40)])
    drink = polygon([(-26, 26), (26, 26), (20, -34), (-20, -34)])
    foam = box(0, 28, 27, 5, 3)
    handle = cut(circle(33, 2, 15), circle(33, 2, 8))
    return [(handle, GLASS, 2.5), (glass, GLASS, 3.0), (drink, liquid, 0), (foam, mix(liquid, WHITE, 0.7), 0)] + sign


ICONS = {
    "potion_small": (hexc("#B8404E"), potion(1, 20, hexc("#FF5E7A"))),
    "potion_medium": (hexc("#B8404E"), potion(2, 26, hexc("#F0385C"))),
    "potion_large": (hexc("#B8404E"), potion(3, 32, hexc("#D81E48"))),
    "injector_attack": (hexc("#2E8C96"), injector(hexc("#FF7A30"), sign_at(30, -30, SIGNS["attack"], hexc("#FF9A50")))),
    "injector_guard": (hexc("#2E8C96"), injector(hexc("#3AB8D8"), sign_at(30, -30, SIGNS["guard"], hexc("#7FD8F0")))),
    "injector_speed": (hexc("#2E8C96"), injector(hexc("#8ED848"), sign_at(30, -30, SIGNS["speed"], hexc("#B8F070")))),
    "injector_autoheal": (hexc("#2E8C96"), injector(hexc("#F07AB0"), sign_at(30, -30, SIGNS["autoheal"], hexc("#FFA8D0")))),
    "injector_magicspeed": (hexc("#2E8C96"), injector(hexc("#A86AF0"), sign_at(30, -30, SIGNS["magicspeed"], hexc("#CFA8FF")))),
    "injector_allparameter": (hexc("#2E8C96"), injector(hexc("#E8C040"), sign_at(30, -30, SIGNS["allparameter"], hexc("#FFE080")))),
    "grenade_blast": (hexc("#5E6470"), grenade(hexc("#7A8A4A"), spikes=True)),
    "grenade_frost": (hexc("#5E6470"), grenade(hexc("#6FB8E8"), spikes=False)),
    "sword_generator": (hexc("#4A4A6A"), sword()),
    "book_meigian": (hexc("#B09A70"), book(hexc("#3E5AA8"), [(star(-2, 14, 8, 3.5, 5), GOLD, 0)])),
    "book_story_of_quessel": (hexc("#B09A70"), book(hexc("#8A3A3A"), [(polygon([(-12, 8), (-2, 22), (8, 8)]), GOLD, 0), (box(-2, 6, 10, 2), GOLD, 0)])),
    "paper_notice": (hexc("#A89470"), paper(5, [(circle(20, -30, 9), hexc("#C83A3A"), 2.0)])),
    "paper_memo": (hexc("#A89470"), paper(6, [(rotated(segment(-10, -36, 22, -20, 3), 0), hexc("#3A5AC8"), 0)])),
    "snap_camera": (hexc("#4E5A6E"), camera(hexc("#2E3442"), hexc("#5AA8E8"), [])),
    "gift_camera": (hexc("#4E5A6E"), camera(hexc("#E8D8C0"), hexc("#E890B0"), [(box(-30, -4, 4, 30), hexc("#D83A5A"), 0), (box(0, -30, 46, 4), hexc("#D83A5A"), 0)])),
    "guild_card": (hexc("#4E5A6E"), [(box(0, 0, 46, 30, 6), hexc("#E8D8A8"), 3.0), (box(-22, 2, 14, 16, 3), hexc("#8A6A3A"), 0),
                                     (star(-22, 2, 9, 4, 5), GOLD, 0), (box(16, 10, 20, 3, 1), INK, 0), (box(16, -2, 20, 3, 1), INK, 0), (box(12, -14, 16, 3, 1), INK, 0)]),
    "letter": (hexc("#4E5A6E"), [(box(0, -2, 46, 30, 4), hexc("#F4EBD2"), 3.0), (polygon([(-46, 28), (0, -6), (46, 28)]), hexc("#E2D4B0"), 2.0),
                                 (circle(0, -6, 9), hexc("#B82E3E"), 2.0)]),
    "vevevad_hearty": (hexc("#A8743A"), cup(hexc("#E0445A"), sign_at(-30, -30, lambda cx, cy: union(circle(cx - 5, cy + 3, 6), circle(cx + 5, cy + 3, 6), polygon([(cx - 11, cy + 1), (cx + 11, cy + 1), (cx, cy - 11)])), hexc("#FF8A9A")))),
    "vevevad_swift": (hexc("#A8743A"), cup(hexc("#7AD848"), sign_at(-30, -30, SIGNS["speed"], hexc("#B8F070")))),
    "vevevad_mighty": (hexc("#A8743A"), cup(hexc("#F08A30"), sign_at(-30, -30, SIGNS["attack"], hexc("#FFB070")))),
    "vevevad_stalwart": (hexc("#A8743A"), cup(hexc("#3A8AD8"), sign_at(-30, -30, SIGNS["guard"], hexc("#8AC8FF")))),
    "vevevad_spark": (hexc("#A8743A"), cup(hexc("#A86AF0"), sign_at(-30, -30, SIGNS["magicspeed"], hexc("#D8B8FF")))),
    "vevevad_second_wind": (hexc("#A8743A"), cup(hexc("#F8E8A0"), sign_at(-30, -30, lambda cx, cy: union(polygon([(cx, cy + 12), (cx + 10, cy), (cx - 10, cy)]), box(cx, cy - 5, 4, 7)), hexc("#FFF6C8")))),
    "vevevad_whimsy": (hexc("#A8743A"), cup(hexc("#C8A0E8"), sign_at(-30, -30, lambda cx, cy: union(cut(circle(cx, cy + 4, 8), union(circle(cx, cy + 4, 4), box(cx - 6, cy, 6, 4))), box(cx + 1, cy - 6, 2.5, 3), circle(cx + 1, cy - 12, 2.5)), hexc("#F0D8FF")))),
}


def quest_sheets():
    """The sheet's face with its heading in Japanese and in English, cut from Noto Sans CJK (skipped without it)."""
    try:
        from fontTools.ttLib import TTCollection
        from build_class_badges import FlattenPen
    except ImportError:
        print("fontTools is missing: the quest sheet faces were not redrawn")
        return
    font = TTCollection("/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc").fonts[0]
    width, height = 192, 256
    words = {"ja": ("依頼書", "ギルド"), "en": ("REQUEST", "GUILD")}
    for language, (title, footer) in words.items():
        polys = text_polygons(font, FlattenPen, title, 40, 16, width - 16, 62) + text_polygons(font, FlattenPen, footer, 22, 60, width - 60, 232)
        cover = coverage(polys, width, height)
        pixels = []
        for py in range(height):
            for px in range(width):
                x, y = px + 0.5, py + 0.5
                edge = min(x, y, width - x, height - y)
                colour = mix(hexc("#F4EBD2"), hexc("#D8C8A0"), 1.0 - smooth(0.0, 14.0, edge))
                lines = any(abs(y - (96 + 22 * i)) < 1.6 and 22 < x < width - 22 - (30 if i % 3 == 2 else 0) for i in range(5))
                if lines:
                    colour = mix(colour, hexc("#7A6A58"), 0.8)
                seal = math.hypot(x - width + 40, y - 212)
                colour = mix(colour, hexc("#C83A3A"), 1.0 - smooth(15.0, 17.0, seal))
                colour = mix(colour, INK, min(1.0, cover[py][px]))
                pixels.append(bytes(max(0, min(255, round(c * 255))) for c in colour + (1.0,)))
        path = os.path.join(ROOT, "content", "graphics", "items", f"quest_sheet_{language}.png")
        os.makedirs(os.path.dirname(path), exist_ok=True)
        write_png(path, width, height, pixels)
        print(os.path.relpath(path, ROOT))


def text_polygons(font, pen_type, text, size, left, right, baseline):
    cmap, glyphs, hmtx = font.getBestCmap(), font.getGlyphSet(), font["hmtx"]
    units = font["head"].unitsPerEm
    advance = sum(hmtx[cmap[ord(c)]][0] for c in text)
    scale = min(size / units, (right - left) / advance)
    x = left + ((right - left) - advance * scale) / 2
    polygons = []
    for c in text:
        name = cmap[ord(c)]
        pen = pen_type(glyphs)
        glyphs[name].draw(pen)
        polygons += [[(x + px * scale, baseline - py * scale) for px, py in poly] for poly in pen.polygons]
        x += hmtx[name][0] * scale
    return polygons


def coverage(polygons, width, height, ss=4):
    cover = [[0.0] * width for _ in range(height)]
    edges = [(p[i][0], p[i][1], p[(i + 1) % len(p)][0], p[(i + 1) % len(p)][1]) for p in polygons for i in range(len(p))]
    edges = [e for e in edges if e[1] != e[3]]
    for sy in range(height * ss):
        y = (sy + 0.5) / ss
        crossings = sorted((x0 + (y - y0) * (x1 - x0) / (y1 - y0), 1 if y1 > y0 else -1) for x0, y0, x1, y1 in edges if (y0 <= y < y1) or (y1 <= y < y0))
        winding, row = 0, cover[sy // ss]
        for i, (x, d) in enumerate(crossings):
            winding += d
            if winding != 0 and i + 1 < len(crossings):
                for sx in range(max(0, math.ceil(x * ss - 0.5)), min(width * ss, math.ceil(crossings[i + 1][0] * ss - 0.5))):
                    row[sx // ss] += 1.0 / (ss * ss)
    return cover


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, (plate, layers) in ICONS.items():
        write_png(os.path.join(OUT, name + ".png"), SIZE, SIZE, render(plate, layers))
        print(f"content/graphics/icons/items/{name}.png")
    quest_sheets()


if __name__ == "__main__":
    main()
