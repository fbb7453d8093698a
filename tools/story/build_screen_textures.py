#!/usr/bin/env python3
"""Writes the textures that scenario texture screens lay over the whole view.

    title_card  a chapter's card: a dusk sky over the harbour's roofs and the tower, in a gilt frame with an empty
                band below for the chapter's name, which the scenario's own lines give in the player's language
    letter      a folded letter on a dark desk: cream paper, lines of ink, a wax seal
    vignette    the edges of the view darkened, its middle clear (the alpha lets the scene through)

Each is 640 x 360, the shape of the view. Run from the repository root:

    python3 tools/story/build_screen_textures.py

writes content/graphics/story/title_card.png, letter.png and vignette.png. Only the standard library is used.
"""
import math
import os
import random
import struct
import zlib

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT = os.path.join(ROOT, "content", "graphics", "story")
W, H = 640, 360


def write_png(path, pixels):
    """pixels: rows top to bottom of (r, g, b, a) floats from 0 to 1."""
    raw = bytearray()
    for row in pixels:
        raw.append(0)
        for r, g, b, a in row:
            raw += bytes((q(r), q(g), q(b), q(a)))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", W, H, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def q(v):
    return max(0, min(255, int(round(v * 255))))


def hexc(h):
    return tuple(int(h[i:i + 2], 16) / 255 for i in (1, 3, 5))


def mix(a, b, t):
    t = max(0.0, min(1.0, t))
    return tuple(x + (y - x) * t for x, y in zip(a, b))


def smooth(e0, e1, x):
    t = max(0.0, min(1.0, (x - e0) / (e1 - e0)))
    return t * t * (3 - 2 * t)


def box(px, py, cx, cy, hw, hh, r=0.0):
    dx, dy = abs(px - cx) - hw + r, abs(py - cy) - hh + r
    return math.hypot(max(dx, 0), max(dy, 0)) + min(max(dx, dy), 0) - r


class Noise:
    """Value noise on a lattice, smooth between its points; one seed per texture keeps the output the same."""

    def __init__(self, seed, size=64):
        rng = random.Random(seed)
        self.size = size
        self.v = [rng.random() for _ in range(size * size)]

    def at(self, x, y):
        s = self.size
        x0, y0 = int(math.floor(x)), int(math.floor(y))
        fx, fy = x - x0, y - y0
        fx, fy = fx * fx * (3 - 2 * fx), fy * fy * (3 - 2 * fy)

        def v(i, j):
            return self.v[(j % s) * s + (i % s)]

        top = v(x0, y0) + (v(x0 + 1, y0) - v(x0, y0)) * fx
        bottom = v(x0, y0 + 1) + (v(x0 + 1, y0 + 1) - v(x0, y0 + 1)) * fx
        return top + (bottom - top) * fy

    def fbm(self, x, y, octaves=4):
        total, amp, norm = 0.0, 0.5, 0.0
        for _ in range(octaves):
            total += self.at(x, y) * amp
            norm += amp
            x, y, amp = x * 2.03, y * 2.03, amp * 0.5
        return total / norm


def title_card():
    noise = Noise(11)
    sky_top, sky_low, sun = hexc("#2B2447"), hexc("#E9925A"), hexc("#FFD89A")
    sea, roof, gilt, gilt_dark, band = hexc("#1E3348"), hexc("#17131C"), hexc("#D9B45E"), hexc("#7A5A22"), hexc("#14111A")
    rng = random.Random(5)
    roofs = []
    x = -10
    while x < W + 20:
        w = rng.randint(34, 70)
        roofs.append((x, w, rng.randint(18, 46), rng.random() < 0.5))
        x += w - 6
    rows = []
    for y in range(H):
        row = []
        for x in range(W):
            # Dusk: violet above, orange at the horizon, a low sun with a glow.
            t = y / 230
            c = mix(sky_top, sky_low, smooth(0.0, 1.0, t) ** 1.4)
            d = math.hypot(x - 455, y - 206)
            c = mix(c, sun, math.exp(-d / 60) * 0.85)
            c = mix(c, sun, 1.0 if d < 22 else 0.0)
            cloud = noise.fbm(x / 90, y / 28) - 0.55 + (y - 120) / 900
            if 40 < y < 200 and cloud > 0:
                c = mix(c, mix(sky_top, sky_low, 0.6), min(1.0, cloud * 3))
            # The sea below the horizon, lit under the sun.
            if y > 226:
                s = mix(sea, sky_low, 0.25 * math.exp(-abs(x - 455) / 40) * (1 + math.sin(y * 1.7 + noise.at(x / 9, y / 3) * 6)))
                c = s
            # Roofs and the tower in silhouette.
            for rx, rw, rh, peak in roofs:
                base = 250
                if rx <= x < rx + rw:
                    top = base - rh - (abs(x - (rx + rw / 2)) * -0.55 + rw * 0.28 if peak else 0)
                    if y > top:
                        c = roof
            if box(x, y, 150, 150, 14, 105) < 0 or box(x, y, 150, 52, 22, 8) < 0:
                c = roof
            if box(x, y, 150, 86, 4, 7) < 0:
                c = hexc("#F7C766")
            # The gilt frame and the empty band for the chapter's name.
            edge = min(x, y, W - 1 - x, H - 1 - y)
            if edge < 14:
                c = mix(gilt_dark, gilt, 0.5 + 0.5 * math.sin(edge * 0.9))
            elif edge < 18:
                c = gilt_dark
            if box(x, y, W / 2, 312, 220, 22, 6) < 0:
                c = mix(band, gilt, 0.18 if box(x, y, W / 2, 312, 220, 22, 6) > -2.5 else 0.0)
            row.append((*c, 1.0))
        rows.append(row)
    return rows


def letter():
    noise = Noise(23)
    desk, desk_dark = hexc("#3A2618"), hexc("#24160D")
    paper, paper_edge, ink, wax = hexc("#F3E7C9"), hexc("#D9C59A"), hexc("#2B2233"), hexc("#9E1F24")
    rng = random.Random(9)
    lines = []
    for i in range(9):
        y = 92 + i * 22
        length = 262 if i < 8 else 150
        words, at = [], 196
        while at < 196 + length:
            w = rng.randint(14, 52)
            words.append((at, min(at + w, 196 + length)))
            at += w + rng.randint(6, 11)
        lines.append((y, words))
    rows = []
    for y in range(H):
        row = []
        for x in range(W):
            grain = noise.fbm(x / 140, y / 9)
            c = mix(desk_dark, desk, grain)
            # The sheet, a little turned, with its fold across the middle.
            px, py = x - 320, y - 186
            a = math.radians(-3.0)
            lx, ly = px * math.cos(a) - py * math.sin(a), px * math.sin(a) + py * math.cos(a)
            d = box(lx, ly, 0, 0, 170, 150, 3)
            shadow = box(lx - 6, ly - 8, 0, 0, 170, 150, 3)
            if shadow < 10 and d > 0:
                c = mix(c, (0, 0, 0), 0.45 * (1 - smooth(0, 10, shadow)))
            if d < 0:
                fold = math.exp(-abs(ly - 0) / 5) * 0.12
                c = mix(paper, paper_edge, smooth(-18, 0, d) * 0.7 + noise.fbm(x / 30, y / 30) * 0.25 + fold)
                for ly0, words in lines:
                    if abs(ly + 186 - ly0 - 8) < 2.2 + 0.6 * math.sin(lx * 0.3):
                        if any(a0 - 320 <= lx <= a1 - 320 for a0, a1 in words):
                            c = mix(c, ink, 0.88)
                if math.hypot(lx - 105, ly - 112) < 22 + 2.0 * math.sin(math.atan2(ly - 112, lx - 105) * 7):
                    rim = math.hypot(lx - 105, ly - 112) / 22
                    c = mix(wax, (0.3, 0.02, 0.04), rim * 0.6)
                    if 0.35 < rim < 0.5:
                        c = mix(c, (0.95, 0.5, 0.45), 0.5)
            row.append((*c, 1.0))
        rows.append(row)
    return rows


def vignette():
    rows = []
    for y in range(H):
        row = []
        for x in range(W):
            u, v = (x / (W - 1) - 0.5) * 2, (y / (H - 1) - 0.5) * 2
            r = math.hypot(u * 0.92, v)
            a = smooth(0.55, 1.35, r) ** 1.2
            row.append((0.02, 0.015, 0.03, a))
        rows.append(row)
    return rows


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, build in (("title_card", title_card), ("letter", letter), ("vignette", vignette)):
        write_png(os.path.join(OUT, name + ".png"), build())
        print("wrote content/graphics/story/" + name + ".png")


if __name__ == "__main__":
    main()
