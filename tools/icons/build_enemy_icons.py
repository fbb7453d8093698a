#!/usr/bin/env python3
"""Draws the icon of every enemy kind: its silhouette, in the colours of its prefab, on a dark round plate.

Each icon is a 128 x 128 PNG with an alpha channel, drawn with the shapes of the magic icons' generator. The shapes are signed distances in icon pixels (x right, y up,
the centre at 0, 0), filled front to back: the first shape that covers a pixel gives its colour. Pure Python (zlib
only), so it runs anywhere; it imports build_magic_icons beside it:

    python3 tools/icons/build_enemy_icons.py

writes content/enemies/icons/*.png, one per file named by content/enemies/EnemyDatabase.json.
"""
import math
import os

# The shapes and the PNG writer are the magic icons' own.
from build_magic_icons import SIZE, circle, polygon, segment, write_png
SAMPLES = 3
ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
OUT = os.path.join(ROOT, "content", "enemies", "icons")


def hexcolour(text):
    return tuple(int(text[i:i + 2], 16) / 255 for i in (1, 3, 5))


# The materials of content/materials/enemies, as the icons use them.
C = {name: hexcolour(value) for name, value in {
    "plate": "#1C1A22", "rim": "#3A3446", "crab_shell": "#D0613E", "crab_belly": "#F0B98A", "dark": "#2E2623",
    "bone": "#E8DCC0", "ember": "#FFB347", "frost": "#B8F2FF", "blood": "#FF5A5A", "gold": "#FFE08A",
    "fly_body": "#4F6B3A", "wing": "#C6E6F5", "venom": "#B6FF5A", "scorpion": "#C9A055", "fur": "#86705F",
    "mane": "#3B302A", "violet": "#5B3F93", "crimson": "#8E2B3A", "black": "#2A2230", "skin": "#E9C3A4",
    "wood": "#7A5434", "teal": "#2F7E86", "white": "#F2EFE8", "chestnut": "#6A3B22", "iron": "#5F6C78",
    "bronze": "#A9783C", "hazard": "#F08A24", "olive": "#4E5635", "leather": "#5A3D2B", "steel": "#C8CCD2",
    "feather": "#F7F4EC", "royal": "#2C4C9A", "scale": "#9E2424", "belly": "#E0A45A", "membrane": "#731F1F",
    "fire": "#FF8A3A",
}.items()}


def ellipse(cx, cy, rx, ry):
    return lambda x, y: (math.hypot((x - cx) / rx, (y - cy) / ry) - 1) * min(rx, ry)


def box(cx, cy, hw, hh, turn=0.0):
    c, s = math.cos(turn), math.sin(turn)

    def d(x, y):
        px, py = (x - cx) * c + (y - cy) * s, -(x - cx) * s + (y - cy) * c
        qx, qy = abs(px) - hw, abs(py) - hh
        return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0)
    return d


def mirrored(shapes):
    """The shapes and their mirror images across the vertical axis."""
    out = []
    for colour, shape in shapes:
        out.append((colour, shape))
        out.append((colour, (lambda f: lambda x, y: f(-x, y))(shape)))
    return out


# Each kind: its plate's glow colour and its shapes, front first.
KINDS = {
    "Crab": ("crab_shell", [
        *mirrored([("ember", circle(-12, 20, 6)), ("dark", segment(-12, 8, -12, 18, 2.5)),
                   ("bone", polygon([(-42, 8), (-52, -2), (-36, 2)])), ("crab_shell", ellipse(-38, 4, 12, 10)),
                   ("crab_shell", segment(-30, 0, -22, -6, 4)), ("dark", segment(-26, -14, -44, -28, 3)), ("dark", segment(-20, -16, -34, -32, 3))]),
        ("crab_belly", ellipse(0, -14, 26, 8)), ("crab_shell", ellipse(0, -6, 34, 18))]),
    "Fly": ("fly_body", [
        *mirrored([("ember", ellipse(-9, 14, 7, 8))]), ("dark", circle(0, 10, 13)),
        ("dark", box(0, -14, 15, 2)), ("dark", box(0, -24, 12, 2)), ("fly_body", ellipse(0, -18, 16, 20)),
        ("fly_body", ellipse(0, 0, 18, 14)), ("venom", polygon([(-4, -38), (4, -38), (0, -52)])),
        *mirrored([("wing", ellipse(-30, 20, 26, 9))])]),
    "Scorpion": ("venom", [
        ("venom", polygon([(24, 46), (34, 44), (20, 30)])), ("venom", circle(28, 38, 7)),
        ("scorpion", circle(34, 26, 8)), ("scorpion", circle(38, 10, 9)), ("scorpion", circle(34, -6, 10)),
        *mirrored([("ember", circle(-6, -4, 3)), ("bone", polygon([(-46, -6), (-54, -14), (-40, -12)])),
                   ("scorpion", ellipse(-40, -10, 10, 7)), ("dark", segment(-14, -20, -30, -34, 3))]),
        ("dark", ellipse(4, -12, 22, 6)), ("scorpion", ellipse(4, -14, 30, 14))]),
    "Dog": ("blood", [
        ("blood", circle(-32, 16, 3.5)), ("dark", circle(-48, 10, 4)), ("fur", box(-42, 10, 9, 6)),
        ("mane", polygon([(-34, 30), (-26, 22), (-38, 22)])), ("fur", circle(-30, 16, 13)),
        ("bone", polygon([(-10, 24), (-4, 34), (0, 22)])), ("bone", polygon([(4, 22), (10, 32), (14, 20)])),
        ("mane", circle(-14, 6, 18)), ("fur", ellipse(10, 2, 30, 14)),
        ("mane", segment(-14, -8, -16, -34, 5)), ("mane", segment(28, -8, 30, -34, 5)),
        ("mane", segment(38, 8, 52, 24, 4))]),
    "Wizard": ("frost", [
        *mirrored([("frost", circle(-5, 14, 2.5))]), ("white", polygon([(-9, 8), (9, 8), (0, -10)])), ("skin", circle(0, 14, 11)),
        ("violet", polygon([(-10, 22), (12, 22), (8, 52)])), ("violet", box(0, 22, 24, 2.5)),
        ("frost", circle(-32, 34, 8)), ("wood", segment(-32, 28, -32, -50, 3)),
        ("gold", box(0, -8, 14, 2)), ("violet", polygon([(-12, 4), (12, 4), (30, -52), (-30, -52)]))]),
    "Makia": ("gold", [
        ("gold", box(0, 26, 11, 1.5)), *mirrored([("gold", circle(-5, 17, 2.5))]), ("skin", circle(0, 18, 11)),
        ("black", circle(0, 21, 13)), ("black", box(0, 14, 8, 14)),
        ("black", box(-30, -12, 6, 8)), ("black", box(0, 0, 18, 4)),
        ("crimson", polygon([(-10, 6), (10, 6), (28, -52), (-28, -52)])), ("black", box(0, -16, 24, 34))]),
    "Tank": ("ember", [
        ("ember", box(0, 28, 12, 2.5)), ("iron", box(0, 28, 14, 11)), ("ember", circle(0, 2, 6)),
        ("bronze", box(0, 2, 14, 11)), *mirrored([("iron", box(-44, -24, 9, 9)), ("iron", box(-44, -2, 7, 14)), ("bronze", circle(-34, 14, 11)),
                                                  ("iron", box(-12, -44, 8, 12))]),
        ("bronze", box(0, -22, 20, 4)), ("iron", box(0, 2, 28, 22))]),
    "Rogue": ("ember", [
        *mirrored([("ember", circle(-5, 18, 2.5)), ("steel", polygon([(-34, -20), (-30, -20), (-32, -44)]))]),
        ("black", box(0, 14, 10, 4)), ("skin", circle(0, 16, 10)), ("olive", circle(0, 19, 14)),
        ("olive", polygon([(-2, 30), (8, 30), (10, 42)])), ("leather", box(0, -10, 18, 3)),
        ("olive", polygon([(-10, 8), (10, 8), (30, -44), (-30, -44)])), ("leather", box(-10, -50, 5, 8)), ("leather", box(10, -50, 5, 8))]),
    "MakiaBoss": ("blood", [
        *mirrored([("gold", polygon([(-10, 30), (-6, 30), (-12, 44)])), ("blood", circle(-5, 17, 2.5)),
                   ("blood", polygon([(-44, 30), (-38, 38), (-34, 26)])), ("blood", segment(-20, 12, -54, 28, 1.5)),
                   ("black", polygon([(-14, 10), (-56, 30), (-50, 6)])), ("black", polygon([(-14, 4), (-58, 4), (-50, -12)]))]),
        ("gold", polygon([(-2, 30), (2, 30), (0, 46)])), ("skin", circle(0, 18, 11)), ("black", circle(0, 21, 13)),
        ("crimson", box(0, -52, 28, 2.5)), ("black", polygon([(-10, 6), (10, 6), (28, -52), (-28, -52)]))]),
    "RogueBoss": ("ember", [
        ("steel", box(36, -2, 5, 34)), ("bronze", box(36, -36, 10, 2.5)),
        *mirrored([("ember", circle(-5, 20, 2.5)), ("leather", ellipse(-20, 8, 11, 8))]),
        ("bone", box(0, 18, 11, 9)), ("olive", circle(0, 21, 15)), ("crimson", box(0, -18, 26, 30)),
        ("olive", polygon([(-12, 8), (12, 8), (30, -48), (-30, -48)]))]),
    "TankImpact": ("hazard", [
        *mirrored([("bone", polygon([(-12, 36), (-4, 36), (-18, 54)])), ("hazard", box(-46, -28, 13, 13)),
                   ("iron", box(-46, -4, 8, 14)), ("bronze", circle(-34, 14, 11)), ("iron", box(-12, -46, 8, 10))]),
        ("ember", box(0, 30, 11, 2.5)), ("iron", box(0, 30, 14, 10)), ("ember", circle(0, 2, 6)),
        ("hazard", box(0, 14, 28, 2.5, 0.2)), ("hazard", box(0, -12, 28, 2.5, -0.2)), ("iron", box(0, 2, 28, 22))]),
    "Angel": ("gold", [
        ("gold", ellipse(0, 38, 16, 4)), *mirrored([("frost", circle(-4, 22, 2.2))]), ("skin", circle(0, 22, 10)),
        ("bone", circle(0, 25, 12)), ("gold", segment(-26, 40, -26, -40, 2.5)), ("gold", box(0, 0, 3, 18, 0.4)),
        ("white", polygon([(-9, 12), (9, 12), (24, -50), (-24, -50)])),
        *mirrored([("feather", ellipse(-34, 20, 24, 8)), ("feather", ellipse(-36, 6, 22, 7)), ("feather", ellipse(-32, -8, 18, 6))])]),
    "GuildMaster": ("frost", [
        ("steel", box(38, -6, 4, 36)), ("gold", box(38, 28, 10, 2.5)),
        *mirrored([("frost", circle(-5, 24, 2.5)), ("bronze", ellipse(-22, 8, 12, 9))]),
        ("chestnut", polygon([(-10, 18), (10, 18), (0, 2)])), ("skin", circle(0, 24, 11)), ("chestnut", ellipse(0, 32, 11, 6)),
        ("gold", polygon([(-4, -2), (4, -2), (0, -12)])), ("bronze", box(0, -4, 14, 10)),
        ("royal", polygon([(-14, 10), (14, 10), (30, -52), (-30, -52)]))]),
    "Dragon": ("fire", [
        ("blood", circle(-36, 30, 3)), ("fire", circle(-52, 20, 5)), ("bone", polygon([(-34, 36), (-26, 34), (-20, 52)])),
        ("scale", polygon([(-56, 22), (-30, 40), (-24, 24), (-50, 16)])), ("scale", segment(-28, 28, -8, 4, 8)),
        ("belly", ellipse(2, -10, 26, 12)), ("scale", ellipse(4, -4, 30, 18)),
        ("scale", polygon([(28, -8), (34, 4), (60, -30)])), ("dark", segment(-6, -18, -8, -34, 5)), ("dark", segment(16, -18, 18, -34, 5)),
        ("membrane", polygon([(-6, 10), (-20, 54), (10, 44), (40, 56), (30, 10)]))]),
    "Uketsuke": ("frost", [
        ("frost", box(34, 30, 12, 3, -0.3)), ("teal", box(34, 30, 14, 6, -0.3)),
        *mirrored([("frost", circle(-4, 18, 2.2))]), ("skin", circle(0, 18, 10)), ("chestnut", circle(0, 21, 12)),
        ("chestnut", circle(9, 28, 6)), ("teal", box(0, 32, 10, 2.5)), ("gold", box(0, 4, 4, 2.5)),
        ("white", polygon([(-8, 8), (8, 8), (0, -2)])), ("wood", box(-28, -16, 8, 11)), ("white", box(-28, -16, 6, 9)),
        ("teal", box(0, -4, 14, 14)), ("teal", polygon([(-12, -14), (12, -14), (22, -34), (-22, -34)])),
        ("black", box(-6, -46, 3, 12)), ("black", box(6, -46, 3, 12))]),
}


def render(name, glow, shapes):
    pixels = []
    glow_colour = C[glow]
    for py in range(SIZE):
        for px in range(SIZE):
            total = [0.0, 0.0, 0.0, 0.0]
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    x = px + (sx + 0.5) / SAMPLES - SIZE / 2
                    y = SIZE / 2 - (py + (sy + 0.5) / SAMPLES)
                    colour, alpha = sample(x, y, shapes, glow_colour)
                    for i in range(3):
                        total[i] += colour[i] * alpha
                    total[3] += alpha
            a = total[3] / (SAMPLES * SAMPLES)
            rgb = [total[i] / total[3] if total[3] > 0 else 0.0 for i in range(3)]
            pixels.append(bytes([round(min(1, c) * 255) for c in rgb] + [round(a * 255)]))
    write_png(os.path.join(OUT, f"{name}.png"), pixels)


def sample(x, y, shapes, glow):
    radius = math.hypot(x, y)
    if radius > 62:
        return (0, 0, 0), 0.0
    for colour, shape in shapes:
        if shape(x, y) <= 0:
            return C[colour], 1.0
    if radius > 59:
        return C["rim"], 1.0
    # The plate, lit from its middle in the kind's colour.
    light = max(0.0, 1 - radius / 58) ** 1.6 * 0.45
    base = C["plate"]
    return tuple(base[i] * (1 - light) + glow[i] * light for i in range(3)), 1.0


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, (glow, shapes) in KINDS.items():
        render(name, glow, shapes)


if __name__ == "__main__":
    main()
