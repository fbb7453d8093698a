#!/usr/bin/env python3
"""Draws the icons of Noriva's hair styles and outfits that the tailor shows.

Each icon is a 128 x 128 PNG on the item icons' rounded plate: a hair style is her face with that style (lilac plate),
an outfit is its silhouette on a dress form (rose plate), drawn in the same ink-outlined signed-distance layers as the
item icons, whose helpers it uses. Pure Python (zlib only):

    python3 tools/icons/build_skin_icons.py

writes content/graphics/icons/skins/hair_*.png and wear_*.png.
"""
import importlib.util
import os

HERE = os.path.dirname(os.path.abspath(__file__))
_spec = importlib.util.spec_from_file_location("build_item_icons", os.path.join(HERE, "build_item_icons.py"))
icons = importlib.util.module_from_spec(_spec)
_spec.loader.exec_module(icons)

OUT = os.path.join(icons.ROOT, "content", "graphics", "icons", "skins")
hexc, circle, box, segment, polygon, union, cut, clip, star = (
    icons.hexc, icons.circle, icons.box, icons.segment, icons.polygon, icons.union, icons.cut, icons.clip, icons.star)

HAIR = hexc("#8E4B32")
HAIR_LIGHT = hexc("#B86A44")
SKIN = hexc("#F2C9A8")
EYE = hexc("#2E3550")
WHITE = (1.0, 1.0, 1.0)
HAIR_PLATE = hexc("#7A6AA8")
WEAR_PLATE = hexc("#A85A74")


def face(extra_back=(), extra_front=()):
    head = circle(0, -6, 30)
    fringe = clip(circle(0, 4, 32), lambda x, y: 4 - y)
    eyes = [(circle(-11, -10, 4), EYE, 0), (circle(11, -10, 4), EYE, 0)]
    return list(extra_back) + [(head, SKIN, 3.0), (cut(fringe, circle(0, -18, 30)), HAIR, 0)] + eyes + list(extra_front)


def shoulder_hair():
    return [(union(box(0, -14, 36, 26, 12), circle(0, 2, 36)), HAIR, 3.0)]


HAIR_STYLES = {
    "default": face(shoulder_hair()),
    "beret": face(shoulder_hair(), [(union(circle(4, 30, 30), box(0, 18, 34, 5, 3)), hexc("#3E6FB0"), 3.0), (circle(14, 58, 5), hexc("#3E6FB0"), 2.0)]),
    "bobcut": face([(union(box(0, -10, 38, 18, 14), circle(0, 2, 37)), HAIR, 3.0)]),
    "vrgoggles": face(shoulder_hair(), [(box(0, 20, 34, 11, 6), hexc("#2B2F3F"), 3.0), (box(-14, 20, 11, 7, 4), hexc("#5FE0FF"), 0), (box(14, 20, 11, 7, 4), hexc("#5FE0FF"), 0)]),
    "halfponytail": face([(union(circle(0, 2, 34), box(30, -8, 8, 34, 8)), HAIR, 3.0)], [(circle(24, 18, 6), hexc("#F2C350"), 2.0)]),
    "lilholobeanie": face(shoulder_hair(), [(clip(circle(0, 18, 30), lambda x, y: 18 - y), hexc("#6FD8C8"), 3.0), (box(0, 18, 31, 5, 2), hexc("#3FA898"), 2.0), (circle(0, 50, 6), hexc("#C8FFF4"), 2.0)]),
    "ribbon": face(shoulder_hair(), [(union(polygon([(0, 34), (-30, 50), (-30, 18)]), polygon([(0, 34), (30, 50), (30, 18)])), hexc("#E04F6A"), 3.0), (circle(0, 34, 7), hexc("#B02F4A"), 2.0)]),
    "hairpin": face(shoulder_hair(), [(icons.rotated(box(-16, 22, 14, 3, 1.5), 20, -16, 22), hexc("#F2C350"), 2.0), (circle(-4, 26, 5), hexc("#5FE0FF"), 2.0)]),
    "quesselhat": face(shoulder_hair(), [(box(0, 20, 46, 5, 3), hexc("#3A2A58"), 3.0), (polygon([(-24, 22), (24, 22), (12, 60), (-4, 62)]), hexc("#4A3A78"), 3.0), (star(4, 40, 6, 2.5, 5), hexc("#F2C350"), 0)]),
    "bunny": face(shoulder_hair(), [(icons.rotated(box(-14, 46, 8, 22, 8), 10, -14, 30), WHITE, 3.0), (icons.rotated(box(14, 46, 8, 22, 8), -10, 14, 30), WHITE, 3.0),
                                    (icons.rotated(box(-14, 46, 4, 16, 4), 10, -14, 30), hexc("#F5A0B8"), 0), (icons.rotated(box(14, 46, 4, 16, 4), -10, 14, 30), hexc("#F5A0B8"), 0)]),
}


def dress_form(shapes):
    """The outfit's layers on a dress form: a neck stub above, a stand below."""
    stand = union(box(0, -50, 3, 8), box(0, -56, 16, 3, 1.5))
    neck = box(0, 42, 7, 8, 3)
    return [(stand, hexc("#5A4030"), 2.0), (neck, SKIN, 2.5)] + shapes


WEAR = {
    "normal": dress_form([(polygon([(-26, 36), (26, 36), (30, -10), (22, -44), (-22, -44), (-30, -10)]), hexc("#1E5868"), 3.0),
                          (box(0, -6, 28, 4), hexc("#7A5A34"), 0), (polygon([(-8, 36), (8, 36), (0, 22)]), hexc("#E8E0D0"), 0)]),
    "schuerze": dress_form([(polygon([(-22, 36), (22, 36), (26, 0), (36, -44), (-36, -44), (-26, 0)]), hexc("#3A5A9A"), 3.0),
                            (polygon([(-16, 20), (16, 20), (20, -40), (-20, -40)]), WHITE, 2.0), (box(0, 2, 26, 3), WHITE, 0)]),
    "odosmith": dress_form([(polygon([(-24, 36), (24, 36), (28, -44), (-28, -44)]), hexc("#D8C8A8"), 3.0),
                            (polygon([(-20, 14), (20, 14), (22, -44), (-22, -44)]), hexc("#4A6A3A"), 2.5),
                            (segment(-14, 14, -16, 36, 2.5), hexc("#4A6A3A"), 0), (segment(14, 14, 16, 36, 2.5), hexc("#4A6A3A"), 0),
                            (box(0, -14, 9, 7, 2), hexc("#3A5A2A"), 2.0)]),
    "grandamnisdress": dress_form([(polygon([(-18, 36), (18, 36), (16, 6), (42, -44), (-42, -44), (-16, 6)]), hexc("#2A6AC8"), 3.0),
                                   (polygon([(-16, 6), (16, 6), (30, -30), (-30, -30)]), hexc("#5FA0F0"), 0), (box(0, 8, 17, 3), hexc("#F2C350"), 0)]),
    "newcomer": dress_form([(polygon([(-30, 34), (30, 34), (34, -44), (-34, -44)]), hexc("#4A3A78"), 3.0),
                            (polygon([(-8, 34), (8, 34), (4, -44), (-4, -44)]), hexc("#F2C350"), 0), (star(-16, 10, 6, 2.5, 5), hexc("#F2C350"), 0)]),
    "lapincheri": dress_form([(polygon([(-20, 30), (20, 30), (24, -10), (36, -40), (-36, -40), (-24, -10)]), hexc("#1A1A24"), 3.0),
                              (box(0, -8, 22, 3), hexc("#E04F6A"), 0), (polygon([(-7, 32), (7, 32), (0, 24)]), WHITE, 0),
                              (circle(30, -34, 7), WHITE, 2.0)]),
}


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, layers in HAIR_STYLES.items():
        icons.write_png(os.path.join(OUT, f"hair_{name}.png"), icons.SIZE, icons.SIZE, icons.render(HAIR_PLATE, layers))
    for name, layers in WEAR.items():
        icons.write_png(os.path.join(OUT, f"wear_{name}.png"), icons.SIZE, icons.SIZE, icons.render(WEAR_PLATE, layers))
    print(f"wrote {len(HAIR_STYLES) + len(WEAR)} icons to {os.path.relpath(OUT, icons.ROOT)}")


if __name__ == "__main__":
    main()
