#!/usr/bin/env python3
"""Draws the HUD and menu icons of the magics and the ultimate abilities.

Each icon is a 128 x 128 PNG: a dark rounded plate lit from its middle in the magic's colour, and a glowing glyph of
signed-distance shapes. Pure Python (zlib only), so it runs anywhere:

    python3 tools/icons/build_magic_icons.py

writes content/magic/icons/*.png and content/ultimate/icons/*.png.
"""
import math
import os
import struct
import zlib

SIZE = 128
ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))


def write_png(path, pixels):
    raw = bytearray()
    for y in range(SIZE):
        raw.append(0)
        for x in range(SIZE):
            raw.extend(pixels[y * SIZE + x])

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


# Signed distances, in pixels, of shapes centred on the icon (x and y from -64 to 64, y up).
def circle(cx, cy, r):
    return lambda x, y: math.hypot(x - cx, y - cy) - r


def ring(cx, cy, r, w):
    return lambda x, y: abs(math.hypot(x - cx, y - cy) - r) - w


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


def star(cx, cy, r_out, r_in, n, turn=0.0):
    pts = []
    for i in range(n * 2):
        a = turn + math.pi * i / n
        r = r_out if i % 2 == 0 else r_in
        pts.append((cx + r * math.sin(a), cy + r * math.cos(a)))
    return polygon(pts)


def union(*shapes):
    return lambda x, y: min(s(x, y) for s in shapes)


def arc(cx, cy, r, w, start, end):
    def d(x, y):
        a = math.atan2(y - cy, x - cx)
        if start <= a <= end:
            return abs(math.hypot(x - cx, y - cy) - r) - w
        ends = [(cx + r * math.cos(t), cy + r * math.sin(t)) for t in (start, end)]
        return min(math.hypot(x - ex, y - ey) for ex, ey in ends) - w
    return d


GLYPHS = {
    "FireBall": ((1.0, 0.45, 0.1), union(circle(0, -10, 26), polygon([(-22, -4), (0, 44), (22, -4)]))),
    "SpreadShot": ((1.0, 0.75, 0.2), union(circle(0, 26, 9), circle(-26, 10, 9), circle(26, 10, 9), circle(-14, -26, 7), circle(14, -26, 7))),
    "LineShot": ((0.95, 0.6, 0.25), union(segment(-40, -8, 40, -8, 7), segment(-30, 10, 30, 10, 4), segment(-18, 24, 18, 24, 3))),
    "VolumeShot": ((1.0, 0.55, 0.3), union(circle(-6, 0, 28), circle(30, 22, 8))),
    "GrenadeShot": ((1.0, 0.35, 0.15), union(circle(0, -6, 22), *[segment(30 * math.sin(a), -6 + 30 * math.cos(a), 44 * math.sin(a), -6 + 44 * math.cos(a), 4) for a in [i * math.pi / 4 for i in range(8)]])),
    "MachineGunShot": ((1.0, 0.8, 0.35), union(*[circle(-36 + 24 * i, 0, 8 - i) for i in range(4)], segment(-44, -18, 36, -18, 2.5))),
    "ThunderDome": ((0.55, 0.7, 1.0), union(arc(0, -20, 40, 4, 0.0, math.pi), polygon([(6, 34), (-12, 2), (0, 2), (-8, -24), (14, 10), (2, 10)]))),
    "Molotov": ((1.0, 0.4, 0.1), union(polygon([(-14, -40), (14, -40), (14, 2), (6, 12), (6, 26), (-6, 26), (-6, 12), (-14, 2)]), polygon([(-8, 30), (0, 48), (8, 30)]))),
    "MagicShield": ((0.45, 0.8, 1.0), polygon([(0, 44), (36, 28), (30, -20), (0, -44), (-30, -20), (-36, 28)])),
    "PointExplosion": ((1.0, 0.55, 0.2), star(0, 0, 44, 16, 8)),
    "Homing": ((0.6, 1.0, 0.55), union(arc(0, -8, 30, 5, -math.pi * 0.9, math.pi * 0.5), polygon([(-10, 24), (16, 36), (-4, 46)]))),
    "IceTurret": ((0.55, 0.9, 1.0), union(polygon([(0, 44), (18, -10), (-18, -10)]), segment(-30, -26, 30, -26, 7))),
    "IcicleMine": ((0.6, 0.85, 1.0), union(segment(-40, 26, 40, 26, 6), polygon([(-30, 22), (-22, -30), (-14, 22)]), polygon([(-8, 22), (0, -40), (8, 22)]), polygon([(14, 22), (22, -30), (30, 22)]))),
}

ULTIMATES = {
    "LaserBeam": ((0.5, 0.9, 1.0), union(segment(-44, 12, 44, 12, 6), segment(-44, -12, 44, -12, 6), circle(-44, 12, 10), circle(-44, -12, 10))),
    "MagicSword": ((0.75, 0.6, 1.0), union(polygon([(0, 48), (7, 36), (7, -18), (-7, -18), (-7, 36)]), segment(-20, -18, 20, -18, 5), segment(0, -22, 0, -42, 5))),
    "ExplosionBarrage": ((1.0, 0.5, 0.25), union(star(-26, -18, 20, 8, 6), star(24, -12, 18, 7, 6), star(0, 26, 22, 8, 6))),
}


def smoothstep(e0, e1, v):
    t = max(0.0, min(1.0, (v - e0) / (e1 - e0)))
    return t * t * (3 - 2 * t)


def draw(colour, shape):
    r, g, b = colour
    pixels = []
    for py in range(SIZE):
        for px in range(SIZE):
            x, y = px - 63.5, 63.5 - py
            # The plate: a rounded square, dark, lit from the middle in the magic's colour.
            q = max(abs(x) - 50, abs(y) - 50, 0.0)
            plate = max(abs(x), abs(y)) - 50 if q == 0 else math.hypot(max(abs(x) - 50, 0), max(abs(y) - 50, 0))
            plate_a = 1.0 - smoothstep(11.0, 13.0, plate)
            lit = math.exp(-(x * x + y * y) / (2 * 46.0 ** 2))
            br, bg, bb = 0.06 + 0.22 * r * lit, 0.06 + 0.22 * g * lit, 0.1 + 0.22 * b * lit
            rim = smoothstep(9.0, 11.0, plate) * plate_a
            br, bg, bb = br + rim * 0.5 * r, bg + rim * 0.5 * g, bb + rim * 0.5 * b
            # The glyph: a white-hot body in a halo of the colour.
            d = shape(x, y)
            body = 1.0 - smoothstep(-1.0, 1.0, d)
            halo = math.exp(-max(d, 0.0) / 6.0) * 0.85
            core = 1.0 - smoothstep(-6.0, -1.0, d)
            cr = br + halo * r + body * (0.55 * r + 0.45) + core * 0.25
            cg = bg + halo * g + body * (0.55 * g + 0.45) + core * 0.25
            cb = bb + halo * b + body * (0.55 * b + 0.45) + core * 0.25
            alpha = max(plate_a, min(1.0, halo))
            pixels.append(bytes((int(255 * min(1.0, cr)), int(255 * min(1.0, cg)), int(255 * min(1.0, cb)), int(255 * alpha))))
    return pixels


def main():
    for folder, glyphs in (("content/magic/icons", GLYPHS), ("content/ultimate/icons", ULTIMATES)):
        out = os.path.join(ROOT, folder)
        os.makedirs(out, exist_ok=True)
        for name, (colour, shape) in glyphs.items():
            write_png(os.path.join(out, name + ".png"), draw(colour, shape))
            print(f"{folder}/{name}.png")


if __name__ == "__main__":
    main()
