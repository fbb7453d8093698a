#!/usr/bin/env python3
"""Draws the scenario dialogue window's art: the talkers' face icons, the window frames and the window's small icons.

Every picture is layers of signed-distance shapes (x right, y up, in picture pixels from the centre) painted back to
front, each sample averaged over a 3 x 3 grid, and written as an 8-bit RGBA PNG. Pure Python (zlib only), so it runs
anywhere and gives the same files on every run:

    python3 tools/icons/build_dialogue_art.py

rewrites content/graphics/kirune/ as a whole:
  - talkers/<talker>_<n>.png: 128 px face icons, two a talker (0 at ease, 1 with feeling), on a round plate;
  - window/frame_common.png: the line frame, drawn white where the talker's colour tints it;
  - window/frame_shout.png: the frame of a line called out, in its own colours (not tinted);
  - window/name_plate.png, answer.png, answer_focus.png: the name's plate and the answer buttons, with the mark of
    the answer the keys would choose;
  - icons/*.png: 64 px marks of the window: to next, auto play, skip, skip not allowed, the hold ring and its track,
    and the arrow toward a speaker far off.
"""
import math
import os
import shutil
import struct
import zlib

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
OUT = os.path.join(ROOT, "content", "graphics", "kirune")
GRID = 3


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


def hexcolour(text, alpha=1.0):
    return tuple(int(text[i:i + 2], 16) / 255 for i in (1, 3, 5)) + (alpha,)


# Signed distances: negative inside.
def circle(cx, cy, r):
    return lambda x, y: math.hypot(x - cx, y - cy) - r


def ellipse(cx, cy, rx, ry, turn=0.0):
    c, s = math.cos(turn), math.sin(turn)

    def d(x, y):
        px, py = (x - cx) * c + (y - cy) * s, -(x - cx) * s + (y - cy) * c
        return (math.hypot(px / rx, py / ry) - 1) * min(rx, ry)
    return d


def rounded_box(cx, cy, hw, hh, r):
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
            best = min(best, segment(ax, ay, bx, by, 0)(x, y))
            if (ay > y) != (by > y) and x < (bx - ax) * (y - ay) / (by - ay) + ax:
                inside = not inside
        return -best if inside else best
    return d


def arc(cx, cy, r, w, start, end):
    def d(x, y):
        a = math.atan2(y - cy, x - cx)
        if start <= a <= end:
            return abs(math.hypot(x - cx, y - cy) - r) - w
        return min(math.hypot(x - (cx + r * math.cos(t)), y - (cy + r * math.sin(t))) for t in (start, end)) - w
    return d


def union(*shapes):
    return lambda x, y: min(s(x, y) for s in shapes)


def intersect(a, b):
    return lambda x, y: max(a(x, y), b(x, y))


def subtract(a, b):
    return lambda x, y: max(a(x, y), -b(x, y))


def outline(shape, w):
    return lambda x, y: abs(shape(x, y)) - w


def render(path, width, height, layers):
    """Paints (colour, shape) layers back to front; a colour may be a function of x, y giving r, g, b, a."""
    pixels = []
    step = 1.0 / GRID
    for py in range(height):
        for px in range(width):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(GRID):
                for sx in range(GRID):
                    x = px + (sx + 0.5) * step - width / 2
                    y = height / 2 - (py + (sy + 0.5) * step)
                    r = g = b = a = 0.0
                    for colour, shape in layers:
                        if shape(x, y) > 0:
                            continue
                        cr, cg, cb, ca = colour(x, y) if callable(colour) else colour
                        # "over": premultiplied as we go, straight at the end.
                        r, g, b = cr * ca + r * (1 - ca), cg * ca + g * (1 - ca), cb * ca + b * (1 - ca)
                        a = ca + a * (1 - ca)
                    acc[0] += r
                    acc[1] += g
                    acc[2] += b
                    acc[3] += a
            n = GRID * GRID
            a = acc[3] / n
            if a > 0:
                rgb = [min(1.0, c / n / a) for c in acc[:3]]
            else:
                rgb = [0.0, 0.0, 0.0]
            pixels.append(bytes([round(rgb[0] * 255), round(rgb[1] * 255), round(rgb[2] * 255), round(a * 255)]))
    write_png(path, width, height, pixels)


def vertical(top, bottom, y0, y1):
    """A colour running from top (at y1) to bottom (at y0)."""
    def colour(x, y):
        t = max(0.0, min(1.0, (y - y0) / (y1 - y0)))
        return tuple(bottom[i] + (top[i] - bottom[i]) * t for i in range(4))
    return colour


# The faces: a round plate in the talker's colour, hair behind and over a face, and the expression on it.
def face(path, talker, feeling):
    theme = talker["theme"]
    skin, hair, hair_dark, eyes, cloth = talker["skin"], talker["hair"], talker["hair_dark"], talker["eyes"], talker["cloth"]
    plate = circle(0, 0, 60)
    inside = circle(0, 0, 55)
    layers = [
        (hexcolour("#1B1D27"), plate),
        (vertical(hexcolour("#2D3142"), hexcolour("#171922"), -55, 55), inside),
        (theme, outline(circle(0, 0, 57.5), 2.5)),
    ]
    clip = lambda s: intersect(s, inside)
    layers += [(hair_dark, clip(talker["hair_back"]))]
    layers += [(cloth, clip(ellipse(0, -66, 46, 30))), (hexcolour("#F3EEE4"), clip(polygon([(-12, -36), (12, -36), (0, -50)])))]
    layers += [(skin, clip(union(ellipse(0, -2, 27, 32), rounded_box(0, -32, 9, 10, 4))))]
    layers += [(hair, clip(talker["hair_front"]))]
    brow = hexcolour("#3A2A24")
    if feeling == 0:
        layers += [
            (hexcolour("#FFFFFF"), ellipse(-11, 0, 6.5, 5.5)), (hexcolour("#FFFFFF"), ellipse(11, 0, 6.5, 5.5)),
            (eyes, circle(-10.5, -0.5, 4.2)), (eyes, circle(10.5, -0.5, 4.2)),
            (hexcolour("#141018"), circle(-10.5, -0.5, 1.8)), (hexcolour("#141018"), circle(10.5, -0.5, 1.8)),
            (hexcolour("#FFFFFF"), circle(-9, 1.5, 1.2)), (hexcolour("#FFFFFF"), circle(12, 1.5, 1.2)),
            (brow, segment(-16, 10, -6, 11, 1.4)), (brow, segment(6, 11, 16, 10, 1.4)),
            (hexcolour("#A8564A"), segment(-5, -17, 5, -17, 1.4)),
        ]
    else:
        layers += talker["feeling"]
    layers += [(hexcolour("#F08A7A", 0.35), ellipse(-17, -10, 5, 3)), (hexcolour("#F08A7A", 0.35), ellipse(17, -10, 5, 3))]
    render(path, 128, 128, layers)


NORIVA = {
    "theme": hexcolour("#F2B45A"), "skin": hexcolour("#EBCDB0"), "hair": hexcolour("#B4552C"), "hair_dark": hexcolour("#7E3A1E"),
    "eyes": hexcolour("#3E7D4E"), "cloth": hexcolour("#C2703A"),
    "hair_back": union(ellipse(0, 6, 36, 38), ellipse(-24, -22, 12, 22), ellipse(24, -22, 12, 22)),
    "hair_front": subtract(union(ellipse(0, 18, 33, 24), ellipse(-27, 2, 9, 22), ellipse(27, 2, 9, 22)),
                           union(polygon([(-22, 8), (-10, 4), (-4, 14), (6, 6), (18, 10), (24, -6), (-24, -6)]), ellipse(0, -8, 22, 12))),
    # A grin: eyes closed in arcs, the mouth open.
    "feeling": [
        (hexcolour("#3A2A24"), arc(-11, -3, 6, 1.6, 0.35, math.pi - 0.35)),
        (hexcolour("#3A2A24"), arc(11, -3, 6, 1.6, 0.35, math.pi - 0.35)),
        (hexcolour("#3A2A24"), segment(-16, 12, -6, 14, 1.4)), (hexcolour("#3A2A24"), segment(6, 14, 16, 12, 1.4)),
        (hexcolour("#7A2E2E"), intersect(ellipse(0, -16, 8, 6), polygon([(-9, -15), (9, -15), (9, -24), (-9, -24)]))),
        (hexcolour("#E07A6E"), ellipse(0, -21, 4, 2)),
    ],
}

UKETSUKE = {
    "theme": hexcolour("#8EC9F0"), "skin": hexcolour("#E8C9A8"), "hair": hexcolour("#5E3C2C"), "hair_dark": hexcolour("#3E261B"),
    "eyes": hexcolour("#3B5C9A"), "cloth": hexcolour("#3F6F9C"),
    "hair_back": union(ellipse(0, 6, 35, 37), circle(0, 40, 15)),
    "hair_front": union(
        subtract(union(ellipse(0, 17, 32, 22), ellipse(-28, -4, 7, 22), ellipse(28, -4, 7, 22)),
                 union(polygon([(-26, -6), (-16, 6), (30, 10), (26, -6)]), ellipse(0, -6, 22, 12))),
        ellipse(16, 34, 10, 5, 0.5)),
    # Surprised: wide eyes, brows up, a small round mouth.
    "feeling": [
        (hexcolour("#FFFFFF"), ellipse(-11, 1, 7, 7)), (hexcolour("#FFFFFF"), ellipse(11, 1, 7, 7)),
        (hexcolour("#3B5C9A"), circle(-10.5, 0.5, 4.6)), (hexcolour("#3B5C9A"), circle(10.5, 0.5, 4.6)),
        (hexcolour("#141018"), circle(-10.5, 0.5, 2)), (hexcolour("#141018"), circle(10.5, 0.5, 2)),
        (hexcolour("#FFFFFF"), circle(-9, 2.5, 1.3)), (hexcolour("#FFFFFF"), circle(12, 2.5, 1.3)),
        (hexcolour("#3A2A24"), arc(-11, 12, 6, 1.4, 0.5, math.pi - 0.5)), (hexcolour("#3A2A24"), arc(11, 12, 6, 1.4, 0.5, math.pi - 0.5)),
        (hexcolour("#7A2E2E"), ellipse(0, -18, 3.6, 4.2)),
    ],
}


def frame_common(path):
    w, h = 480, 98
    body = rounded_box(0, 0, 236, 46, 14)
    layers = [
        (hexcolour("#000000", 0.35), rounded_box(0, -2, 239, 48, 16)),
        (vertical(hexcolour("#1C1F2C", 0.9), hexcolour("#0C0D14", 0.92), -46, 46), body),
        # White takes the talker's colour: the rim, and a band along the top.
        (hexcolour("#FFFFFF", 0.95), outline(rounded_box(0, 0, 234.5, 44.5, 12.5), 1.3)),
        (hexcolour("#FFFFFF", 0.85), intersect(segment(-200, 41, 200, 41, 1.2), body)),
        (hexcolour("#FFFFFF", 0.55), circle(-226, 36, 2.2)), (hexcolour("#FFFFFF", 0.55), circle(226, 36, 2.2)),
    ]
    render(path, w, h, layers)


def frame_shout(path):
    w, h = 480, 98
    body = rounded_box(0, 0, 232, 43, 8)
    spikes = []
    for i in range(24):
        x = -220 + i * 19.1
        spikes.append(polygon([(x - 6, 40), (x, 49), (x + 6, 40)]))
        spikes.append(polygon([(x - 6, -40), (x, -49), (x + 6, -40)]))
    layers = [
        (hexcolour("#FF7A3C", 0.95), union(*spikes)),
        (vertical(hexcolour("#2A1414", 0.93), hexcolour("#140909", 0.95), -43, 43), body),
        (hexcolour("#FFB070"), outline(rounded_box(0, 0, 230.5, 41.5, 6.5), 1.4)),
        (hexcolour("#FF5A3A", 0.8), outline(rounded_box(0, 0, 226, 37, 4), 0.8)),
    ]
    render(path, w, h, layers)


def name_plate(path):
    render(path, 220, 34, [
        (vertical(hexcolour("#262A3A", 0.95), hexcolour("#141620", 0.95), -16, 16), rounded_box(0, 0, 109, 16, 8)),
        (hexcolour("#FFFFFF", 0.5), outline(rounded_box(0, 0, 108, 15, 7.5), 0.7)),
    ])


def answer(path, focus):
    w, h = 400, 32
    if focus:
        render(path, w, h, [
            (hexcolour("#FFD36A", 0.22), rounded_box(0, 0, 198, 15, 10)),
            (hexcolour("#FFD36A"), outline(rounded_box(0, 0, 197, 14.5, 9.5), 1.3)),
            (hexcolour("#FFD36A"), polygon([(-190, 6), (-180, 0), (-190, -6)])),
        ])
    else:
        render(path, w, h, [
            (vertical(hexcolour("#2A2F42", 0.93), hexcolour("#151823", 0.93), -15, 15), rounded_box(0, 0, 198, 15, 10)),
            (hexcolour("#9FB4D8", 0.7), outline(rounded_box(0, 0, 197, 14.5, 9.5), 0.8)),
        ])


def icons(folder):
    white = hexcolour("#FFFFFF")
    dim = hexcolour("#FFFFFF", 0.28)
    render(os.path.join(folder, "to_next.png"), 64, 64, [(white, polygon([(-16, 10), (16, 10), (0, -12)]))])
    render(os.path.join(folder, "auto_play.png"), 64, 64, [
        (white, outline(circle(0, 0, 24), 2.5)),
        (white, polygon([(-8, 12), (14, 0), (-8, -12)])),
    ])
    skip = union(polygon([(-22, 14), (-2, 0), (-22, -14)]), polygon([(-2, 14), (18, 0), (-2, -14)]), rounded_box(22, 0, 3, 14, 1))
    render(os.path.join(folder, "skip.png"), 64, 64, [(white, skip)])
    render(os.path.join(folder, "skip_disallow.png"), 64, 64, [
        (dim, skip),
        (hexcolour("#FF6A5A"), outline(circle(0, 0, 25), 3)),
        (hexcolour("#FF6A5A"), segment(-17, -17, 17, 17, 3)),
    ])
    render(os.path.join(folder, "hold_ring_track.png"), 64, 64, [(dim, outline(circle(0, 0, 26), 4))])
    render(os.path.join(folder, "hold_ring.png"), 64, 64, [(hexcolour("#FFD36A"), outline(circle(0, 0, 26), 4))])
    render(os.path.join(folder, "arrow.png"), 64, 64, [
        (hexcolour("#000000", 0.4), polygon([(-14, 20), (24, -2), (-14, -24)])),
        (white, polygon([(-14, 22), (24, 0), (-14, -22), (-6, 0)])),
    ])


def main():
    if os.path.isdir(OUT):
        shutil.rmtree(OUT)
    talkers = os.path.join(OUT, "talkers")
    window = os.path.join(OUT, "window")
    marks = os.path.join(OUT, "icons")
    for folder in (talkers, window, marks):
        os.makedirs(folder)
    for name, talker in (("noriva", NORIVA), ("uketsuke", UKETSUKE)):
        for feeling in (0, 1):
            face(os.path.join(talkers, f"{name}_{feeling}.png"), talker, feeling)
    frame_common(os.path.join(window, "frame_common.png"))
    frame_shout(os.path.join(window, "frame_shout.png"))
    name_plate(os.path.join(window, "name_plate.png"))
    answer(os.path.join(window, "answer.png"), focus=False)
    answer(os.path.join(window, "answer_focus.png"), focus=True)
    icons(marks)
    print("wrote", sum(len(files) for _, _, files in os.walk(OUT)), "files under", os.path.relpath(OUT, ROOT))


if __name__ == "__main__":
    main()
