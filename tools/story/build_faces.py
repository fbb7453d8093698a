#!/usr/bin/env python3
"""Writes the story cast's faces: content/meshes/faces/<who>.glb, one mesh "Face" each, with the 26 blend shapes of the
expressions in their order (lipsA ... lookdonw), as glTF morph targets named in the mesh's extras.targetNames.

A face is a low-poly head, shaded smooth (skin), its hair with the brows (hair), the whites of the eyes with their highlights (white),
the irises (iris) and the mouth (mouth): five parts, one material slot each, in that order. The eyes, brows and mouth
are flat strips laid on the head's front, a few millimetres proud of it; each shape moves their vertices over the head's
surface. The head faces -Z, its right side is +X, its centre is the mesh's origin.

It also writes each face as a prefab, content/prefabs/story/faces/<who>.json (the mesh with its colours and a
BlendMeshController whose default is the cast's resting face), and the sets' cast, content/prefabs/story/cast/<who>.json:
a body, the head (the talker's place) holding the face turned to the front, and the animator of content/animation/Story/Cast/Talker, whose states talk (the
mouth), nod and listen (the head).

Run from the repository root: python3 tools/story/build_faces.py
"""
import json
import math
import os
import struct

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT = os.path.join(ROOT, "content", "meshes", "faces")
CAST_OUT = os.path.join(ROOT, "content", "prefabs", "story", "cast")
FACE_PREFABS = os.path.join(ROOT, "content", "prefabs", "story", "faces")
NOTE = "Made by tools/story/build_faces.py; change the script and run it again rather than editing this file."

# The colours of every face's parts, by part: skin, hair, white, iris, mouth.
COLOURS = {
    "noriva": ("#F0CDB0", "#C9875A", "#F4F1EA", "#22304A", "#8A3A40"),
    "uketsuke": ("#E8C9A8", "#5A3A2A", "#F4F1EA", "#2F4F7A", "#8A3A40"),
    "guildmas": ("#D8B090", "#B8B4AC", "#F0ECE2", "#3A3A3A", "#7A3A36"),
    "shopmas": ("#E2BC98", "#7A4A22", "#F4F1EA", "#3A2A1A", "#7A3A36"),
    "vonnel": ("#DDB894", "#2A2A34", "#F4F1EA", "#4A2A5A", "#7A3A40"),
    "orfeo": ("#E6C4A2", "#D8C89A", "#F4F1EA", "#2A5A4A", "#8A3A40"),
    "euriduke": ("#F2D4BC", "#3A2A4A", "#F4F1EA", "#6A3A7A", "#9A4048"),
    "ryuuki": ("#D4A886", "#1E1E24", "#F0ECE2", "#7A2A1A", "#7A3A36"),
    "mob": ("#E0BE9C", "#5A4A3A", "#F4F1EA", "#3A3A4A", "#7A3A40"),
}

# The sets' cast: object name, body (position, scale, colour) and the height of the head's centre.
CAST = {
    "uketsuke": ("Uketsuke", (0, 0.8, 0), (0.5, 0.62, 0.5), "#3F6F9C", 1.62),
    "guildmas": ("GuildMas", (0, 0.9, 0), (0.62, 0.72, 0.6), "#4E5A3A", 1.82),
    "vonnel": ("Vonnel", (0, 0.86, 0), (0.54, 0.68, 0.54), "#6A4A7A", 1.74),
    "shopmas": ("ShopMas", (0, 0.82, 0), (0.56, 0.64, 0.56), "#8C3A32", 1.66),
}
TALKER_CONTROLLER = "animation/Story/Cast/Talker"
DEFAULT_FACE = "faces/cast/default"

SHAPES = ["lipsA", "lipsI", "lipsU", "lipsE", "lipsO", "lipsAA", "lipsBrontal", "lipsMumu", "lipsHuman", "lipsHuhuku",
          "lipsShout", "eyesColse", "eyesSmile", "eyesWinkR", "eyesWinkL", "eyeSuprise", "kottiminna", "blowAngry",
          "blowTrouble", "blowSmile", "kimo", "hitomiSmile", "lookright", "lookleft", "lookup", "lookdonw"]
PARTS = ["skin", "hair", "white", "iris", "mouth"]

# Per face: head radii (x, y, z), hair style, and whether the hair falls long at the back; colours are the prefabs'.
FACES = {
    "noriva": {"radii": (0.15, 0.17, 0.15), "fringe": "side", "long": True},
    "uketsuke": {"radii": (0.16, 0.18, 0.16), "fringe": "full", "long": True},
    "guildmas": {"radii": (0.17, 0.19, 0.17), "fringe": "bald", "long": False, "beard": True},
    "shopmas": {"radii": (0.17, 0.18, 0.17), "fringe": "short", "long": False},
    "vonnel": {"radii": (0.16, 0.185, 0.16), "fringe": "side", "long": False},
    "orfeo": {"radii": (0.16, 0.18, 0.16), "fringe": "short", "long": False},
    "euriduke": {"radii": (0.155, 0.175, 0.155), "fringe": "full", "long": True},
    "ryuuki": {"radii": (0.165, 0.185, 0.165), "fringe": "spiky", "long": False},
    "mob": {"radii": (0.16, 0.18, 0.16), "fringe": "short", "long": False},
}

EYE_X, EYE_Y, EYE_W, EYE_H = 0.056, 0.012, 0.03, 0.034
IRIS_W = 0.55
BROW_Y = 0.068
MOUTH_Y, MOUTH_W = -0.078, 0.026
COLUMNS = 8


class Strip:
    """A flat band of quads, columns u from -1 to 1, two rows v (-1 the lower edge, 1 the upper), laid on the head."""

    def __init__(self, part, lift, rest, columns=COLUMNS):
        self.part = part
        self.lift = lift
        self.columns = columns
        self.rest = rest
        self.targets = {}

    def shape(self, name, target):
        self.targets[name] = target


def ellipse(u):
    return math.sqrt(max(0.0, 1.0 - 0.82 * u * u))


def eye_strips(side):
    """The white, the iris and the highlight of one eye (side +1 is the right eye, at +X)."""
    cx, cy = side * EYE_X, EYE_Y
    out_x = side * 0.006  # Unfocused, the irises sit a little apart; "kottiminna" brings them to the viewer.

    def white(u, v):
        return cx + EYE_W * u, cy + v * EYE_H * 0.5 * ellipse(u)

    def iris(u, v, dx=0.0, dy=0.0, sw=1.0, sh=1.0):
        return cx + out_x + dx + EYE_W * IRIS_W * sw * u, cy + dy + v * EYE_H * 0.48 * sh * ellipse(u)

    def light(u, v, dx=0.0, dy=0.0, s=1.0):
        return cx + out_x + dx - side * 0.004 + 0.0045 * s * u, cy + dy + 0.008 + 0.0045 * s * v

    def closed(arc):
        # The lid line: a dark band across the whole eye, curving down (closed) or up (a smile).
        def line(u):
            return cy - 0.28 * EYE_H + arc * EYE_H * (1 - u * u)

        return {
            "white": lambda u, v: (cx + EYE_W * u, line(u)),
            "iris": lambda u, v: (cx + EYE_W * 1.02 * u, line(u) + (0.16 * EYE_H if v > 0 else 0.0)),
            "light": lambda u, v: (cx, line(0.0)),
        }

    shut, smile = closed(-0.12), closed(0.42)
    wink_shape = "eyesWinkR" if side > 0 else "eyesWinkL"
    strips = {"white": Strip("white", 0.002, white), "iris": Strip("iris", 0.004, iris), "light": Strip("white", 0.006, light, 2)}
    for name, parts in (("eyesColse", shut), ("eyesSmile", smile), (wink_shape, smile)):
        for key, target in parts.items():
            strips[key].shape(name, target)
    strips["white"].shape("eyeSuprise", lambda u, v: (cx + EYE_W * 1.14 * u, cy + v * EYE_H * 0.62 * ellipse(u)))
    strips["iris"].shape("eyeSuprise", lambda u, v: iris(u, v, sw=0.8, sh=0.85))
    strips["light"].shape("eyeSuprise", lambda u, v: light(u, v, s=0.8))
    strips["iris"].shape("kottiminna", lambda u, v: iris(u, v, dx=-out_x))
    strips["light"].shape("kottiminna", lambda u, v: light(u, v, dx=-out_x))
    # Half-lidded: the upper edges come down to the middle.
    strips["white"].shape("kimo", lambda u, v: white(u, v) if v < 0 else (cx + EYE_W * u, cy + 0.05 * EYE_H))
    strips["iris"].shape("kimo", lambda u, v: iris(u, v) if v < 0 else (iris(u, v)[0], cy + 0.05 * EYE_H))
    strips["light"].shape("kimo", lambda u, v: (cx + out_x, cy))
    strips["iris"].shape("hitomiSmile", lambda u, v: iris(u, v, sh=0.82))
    strips["light"].shape("hitomiSmile", lambda u, v: light(u, v, s=1.7))
    for name, dx, dy in (("lookright", 0.35, 0.0), ("lookleft", -0.35, 0.0), ("lookup", 0.0, 0.24), ("lookdonw", 0.0, -0.24)):
        strips["iris"].shape(name, lambda u, v, dx=dx, dy=dy: iris(u, v, dx=dx * EYE_W, dy=dy * EYE_H))
        strips["light"].shape(name, lambda u, v, dx=dx, dy=dy: light(u, v, dx=dx * EYE_W, dy=dy * EYE_H))
    return list(strips.values())


def brow_strip(side):
    """u -1 is the inner end, 1 the outer."""
    def at(u, v, inner=0.0, outer=0.0, raise_=0.0, arch=0.006):
        x = side * (EYE_X + 0.028 * u)
        t = (u + 1) / 2
        return x, BROW_Y + arch * (1 - u * u) + inner * (1 - t) + outer * t + raise_ + v * 0.0045

    strip = Strip("hair", 0.003, at, 4)
    strip.shape("blowAngry", lambda u, v: at(u, v, inner=-0.016, outer=0.004))
    strip.shape("blowTrouble", lambda u, v: at(u, v, inner=0.012, outer=-0.006))
    strip.shape("blowSmile", lambda u, v: at(u, v, raise_=0.007, arch=0.011))
    strip.shape("eyeSuprise", lambda u, v: at(u, v, raise_=0.012, arch=0.008))
    return strip


# The mouth's shapes: width, how far it opens, how far the corners rise, a shift to one side, a tilt.
MOUTHS = {
    "lipsA": (1.0, 0.024, 0.0, 0.0, 0.0),
    "lipsI": (1.35, 0.007, 0.002, 0.0, 0.0),
    "lipsU": (0.55, 0.011, 0.0, 0.0, 0.0),
    "lipsE": (1.2, 0.013, 0.0, 0.0, 0.0),
    "lipsO": (0.7, 0.02, -0.001, 0.0, 0.0),
    "lipsAA": (1.15, 0.034, 0.0, 0.0, 0.0),
    "lipsBrontal": (0.9, 0.008, 0.0, 0.004, 0.006),
    "lipsMumu": (0.6, 0.0, -0.002, 0.0, 0.0),
    "lipsHuman": (0.8, 0.0, -0.006, 0.006, 0.0),
    "lipsHuhuku": (1.1, 0.0, 0.008, 0.0, 0.0),
    "lipsShout": (1.3, 0.044, -0.002, 0.0, 0.0),
}


def mouth_strip():
    def at(u, v, width=1.0, opening=0.0, corners=0.002, shift=0.0, tilt=0.0):
        q = (1 - u * u) ** 0.6
        y = MOUTH_Y + corners * u * u + tilt * u
        y += (0.0012 + opening * 0.35 * q) if v > 0 else -(0.0012 + opening * 0.65 * q)
        return MOUTH_W * width * u + shift, y

    strip = Strip("mouth", 0.002, at, 10)
    for name, (width, opening, corners, shift, tilt) in MOUTHS.items():
        strip.shape(name, lambda u, v, w=width, o=opening, c=corners, s=shift, t=tilt: at(u, v, w, o, 0.002 + c, s, t))
    return strip


# ---- The head and hair: flat-shaded ellipsoids and boxes, no shapes ---------------------------------------------------

def surface(radii, x, y, lift):
    rx, ry, rz = radii
    inside = max(0.0, 1.0 - (x / rx) ** 2 - (y / ry) ** 2)
    return (x, y, -(rz * math.sqrt(inside)) - lift)


def ellipsoid(center, radii, nu=14, nv=10, v_from=0.0, v_to=1.0, keep=None):
    """Triangles of an ellipsoid; v runs from the top (0) to the bottom (1). keep(p) may drop triangles."""
    tris = []
    cx, cy, cz = center
    rx, ry, rz = radii

    def point(i, j):
        a = 2 * math.pi * i / nu
        b = math.pi * (v_from + (v_to - v_from) * j / nv)
        return (cx + rx * math.sin(b) * math.sin(a), cy + ry * math.cos(b), cz - rz * math.sin(b) * math.cos(a))

    for i in range(nu):
        for j in range(nv):
            p00, p10, p01, p11 = point(i, j), point(i + 1, j), point(i, j + 1), point(i + 1, j + 1)
            for tri in ((p00, p01, p11), (p00, p11, p10)):
                if keep is None or keep(tri):
                    tris.append(tri)
    return tris


def centred(tris):
    """Triangles with the middle they face away from."""
    points = [p for tri in tris for p in tri]
    return tris, tuple(sum(p[k] for p in points) / len(points) for k in range(3))


def box(center, size):
    cx, cy, cz = center
    hx, hy, hz = (s / 2 for s in size)
    c = [(cx + sx * hx, cy + sy * hy, cz + sz * hz) for sx in (-1, 1) for sy in (-1, 1) for sz in (-1, 1)]
    quads = [(0, 1, 3, 2), (4, 6, 7, 5), (0, 4, 5, 1), (2, 3, 7, 6), (0, 2, 6, 4), (1, 5, 7, 3)]
    tris = []
    for a, b, cc, d in quads:
        tris += [(c[a], c[b], c[cc]), (c[a], c[cc], c[d])]
    return tris


def hair(look):
    """The hair's pieces, each with the middle its faces turn away from."""
    rx, ry, rz = look["radii"]
    style = look["fringe"]
    pieces = []
    if style != "bald":
        # The cap over the crown and the back of the head, cut above the brows at the front.
        def keep(tri):
            y = sum(p[1] for p in tri) / 3
            z = sum(p[2] for p in tri) / 3
            return z > -0.35 * rz or y > BROW_Y + 0.04

        cap, size = (0, 0.012, 0.004), (rx * 1.07, ry * 1.04, rz * 1.08)
        pieces.append((ellipsoid(cap, size, nu=18, nv=8, v_to=0.62, keep=keep), cap, size))
    else:
        ring, size = (0, -0.01, 0.012), (rx * 1.05, ry * 0.9, rz * 1.02)
        pieces.append((ellipsoid(ring, size, nu=18, nv=4, v_from=0.45, v_to=0.62,
                                 keep=lambda tri: sum(p[2] for p in tri) / 3 > 0.0), ring, size))
    boxes = []
    if look["long"]:
        boxes.append(((0, -0.06, rz * 0.55), (rx * 1.9, ry * 1.3, rz * 0.7)))
    pieces += [(box(center, size), center, None) for center, size in boxes]
    if look.get("beard"):
        chin, size = (0, -0.095, -0.02), (rx * 0.72, ry * 0.42, rz * 0.9)
        pieces.append((ellipsoid(chin, size, nu=14, nv=6, v_from=0.45, v_to=1.0,
                                 keep=lambda tri: sum(p[2] for p in tri) / 3 < -0.03 and sum(p[1] for p in tri) / 3 < MOUTH_Y - 0.012), chin, size))
    return pieces


def fringe_strip(style, radii):
    """The fringe over the forehead, laid between the skin and the cap; its lower edge cut by the style."""
    def at(u, v):
        x = radii[0] * 0.78 * u
        if v > 0:
            return x, BROW_Y + 0.075
        if style == "side":
            bottom = BROW_Y + 0.006 + 0.036 * (u + 1) / 2 + 0.006 * abs(math.sin(u * 6))
        elif style == "short":
            bottom = BROW_Y + 0.038 + 0.004 * abs(math.sin(u * 9))
        elif style == "spiky":
            bottom = BROW_Y + 0.018 + 0.02 * abs(math.sin(u * 7.5))
        else:
            bottom = BROW_Y + 0.014 + 0.01 * abs(math.sin(u * 8))
        return x, bottom

    return Strip("hair", 0.005, at, 24)


def skin(look):
    rx, ry, rz = look["radii"]
    # A small wedge of a nose, shaded flat so it reads in the light.
    tip = (0.0, -0.036, -rz - 0.014)
    base = [surface(look["radii"], x, y, -0.002) for x, y in ((-0.011, -0.046), (0.011, -0.046), (0.0, -0.006))]
    nose = [(base[0], base[1], tip), (base[1], base[2], tip), (base[2], base[0], tip)]
    return [(ellipsoid((0, 0, 0), (rx, ry, rz), nu=18, nv=12), (0, 0, 0), (rx, ry, rz)), (nose, (0.0, -0.03, -rz + 0.01), None)]


# ---- Assembly --------------------------------------------------------------------------------------------------------

class Part:
    def __init__(self):
        self.positions, self.normals, self.indices = [], [], []
        self.deltas = [[] for _ in SHAPES]

    def add_triangles(self, tris, center=(0.0, 0.0, 0.0), radii=None):
        """Flat-shaded triangles facing away from center; with radii, an ellipsoid's, shaded smooth."""
        for tri in tris:
            n = normal(*tri)
            if n is None:
                continue
            mid = [sum(p[k] for p in tri) / 3 - center[k] for k in range(3)]
            if sum(n[k] * mid[k] for k in range(3)) < 0:
                tri = (tri[0], tri[2], tri[1])
                n = tuple(-c for c in n)
            for p in tri:
                self.indices.append(len(self.positions))
                self.positions.append(p)
                self.normals.append(n if radii is None else smooth(p, center, radii))
                for d in self.deltas:
                    d.append((0.0, 0.0, 0.0))

    def add_strip(self, strip, radii):
        first = len(self.positions)
        cols = strip.columns
        for i in range(cols + 1):
            u = -1 + 2 * i / cols
            for v in (-1, 1):
                x, y = strip.rest(u, v)
                p = surface(radii, x, y, strip.lift)
                self.positions.append(p)
                length = math.sqrt((x / radii[0] ** 2) ** 2 + (y / radii[1] ** 2) ** 2 + (p[2] / radii[2] ** 2) ** 2)
                self.normals.append((x / radii[0] ** 2 / length, y / radii[1] ** 2 / length, p[2] / radii[2] ** 2 / length))
                for s, name in enumerate(SHAPES):
                    target = strip.targets.get(name)
                    if target is None:
                        self.deltas[s].append((0.0, 0.0, 0.0))
                        continue
                    tx, ty = target(u, v)
                    q = surface(radii, tx, ty, strip.lift)
                    self.deltas[s].append((q[0] - p[0], q[1] - p[1], q[2] - p[2]))
        # Counter-clockwise seen from the front (-Z), as glTF's front faces are, whichever way the columns run.
        p0, p1 = self.positions[first], self.positions[first + 2]
        mirrored = p1[0] < p0[0]
        for i in range(cols):
            a, b = first + 2 * i, first + 2 * i + 1
            c, d = first + 2 * (i + 1), first + 2 * (i + 1) + 1
            self.indices += [a, d, b, a, c, d] if mirrored else [a, b, d, a, d, c]


def smooth(p, center, radii):
    g = [(p[k] - center[k]) / (radii[k] ** 2) for k in range(3)]
    length = math.sqrt(sum(x * x for x in g)) or 1.0
    return tuple(x / length for x in g)


def normal(a, b, c):
    u = [b[k] - a[k] for k in range(3)]
    v = [c[k] - a[k] for k in range(3)]
    n = (u[1] * v[2] - u[2] * v[1], u[2] * v[0] - u[0] * v[2], u[0] * v[1] - u[1] * v[0])
    length = math.sqrt(sum(x * x for x in n))
    return None if length < 1e-12 else tuple(x / length for x in n)


def face(look):
    parts = {name: Part() for name in PARTS}
    radii = look["radii"]
    for tris, center, size in skin(look):
        parts["skin"].add_triangles(tris, center, size)
    for tris, center, size in hair(look):
        parts["hair"].add_triangles(tris, center, size)
    if look["fringe"] != "bald":
        parts["hair"].add_strip(fringe_strip(look["fringe"], radii), radii)
    for side in (1, -1):
        for strip in eye_strips(side):
            parts[strip.part].add_strip(strip, radii)
        parts["hair"].add_strip(brow_strip(side), radii)
    parts["mouth"].add_strip(mouth_strip(), radii)
    return [parts[name] for name in PARTS]


def glb(name, parts):
    blob = bytearray()
    views, accessors = [], []

    def push(data, target, count, component, kind, minmax=None):
        while len(blob) % 4:
            blob.append(0)
        view = {"buffer": 0, "byteOffset": len(blob), "byteLength": len(data)}
        if target:
            view["target"] = target
        views.append(view)
        blob.extend(data)
        accessor = {"bufferView": len(views) - 1, "componentType": component, "count": count, "type": kind}
        if minmax:
            accessor["min"], accessor["max"] = minmax
        accessors.append(accessor)
        return len(accessors) - 1

    def vec3(values):
        data = b"".join(struct.pack("<3f", *p) for p in values)
        bounds = ([min(p[i] for p in values) for i in range(3)], [max(p[i] for p in values) for i in range(3)])
        return data, bounds

    def sparse(deltas):
        # Most shapes move a few vertices of a part, or none: only those are written.
        moved = [i for i, d in enumerate(deltas) if any(abs(c) > 1e-9 for c in d)]
        zero = [0.0, 0.0, 0.0]
        accessor = {"componentType": 5126, "count": len(deltas), "type": "VEC3", "min": zero, "max": zero}
        if moved:
            values = [deltas[i] for i in moved]
            accessor["min"] = [min(0.0, *(v[k] for v in values)) for k in range(3)]
            accessor["max"] = [max(0.0, *(v[k] for v in values)) for k in range(3)]
            while len(blob) % 4:
                blob.append(0)
            views.append({"buffer": 0, "byteOffset": len(blob), "byteLength": 4 * len(moved)})
            blob.extend(b"".join(struct.pack("<I", i) for i in moved))
            index_view = len(views) - 1
            views.append({"buffer": 0, "byteOffset": len(blob), "byteLength": 12 * len(moved)})
            blob.extend(b"".join(struct.pack("<3f", *v) for v in values))
            accessor["sparse"] = {"count": len(moved), "indices": {"bufferView": index_view, "componentType": 5125},
                                  "values": {"bufferView": len(views) - 1}}
        accessors.append(accessor)
        return len(accessors) - 1

    primitives = []
    for part in parts:
        n = len(part.positions)
        data, bounds = vec3(part.positions)
        pos = push(data, 34962, n, 5126, "VEC3", bounds)
        nor = push(vec3(part.normals)[0], 34962, n, 5126, "VEC3")
        idx = push(b"".join(struct.pack("<H", i) for i in part.indices), 34963, len(part.indices), 5123, "SCALAR")
        targets = []
        for deltas in part.deltas:
            targets.append({"POSITION": sparse(deltas)})
        primitives.append({"attributes": {"POSITION": pos, "NORMAL": nor}, "indices": idx, "mode": 4, "targets": targets})
    while len(blob) % 4:
        blob.append(0)
    doc = {
        "asset": {"version": "2.0", "generator": "tools/story/build_faces.py"},
        "scene": 0,
        "scenes": [{"nodes": [0]}],
        "nodes": [{"name": "Face", "mesh": 0}],
        "meshes": [{"name": "Face", "primitives": primitives, "weights": [0.0] * len(SHAPES),
                    "extras": {"targetNames": SHAPES, "parts": PARTS, "face": name}}],
        "buffers": [{"byteLength": len(blob)}],
        "bufferViews": views,
        "accessors": accessors,
    }
    text = json.dumps(doc, separators=(",", ":")).encode("utf-8")
    while len(text) % 4:
        text += b" "
    body = struct.pack("<I4s", len(text), b"JSON") + text + struct.pack("<I4s", len(blob), b"BIN\x00") + bytes(blob)
    return struct.pack("<4sII", b"glTF", 2, 12 + len(body)) + body


def face_materials(name):
    title = name[0].upper() + name[1:]
    return [{"name": f"{title}Face{part[0].upper()}{part[1:]}", "color": colour} for part, colour in zip(PARTS, COLOURS[name])]


def face_prefab(name):
    # The controller takes the renderer of its own object.
    return {
        "name": "Face",
        "components": [
            {"type": "MeshRenderer", "mesh": f"meshes/faces/{name}#Face", "materials": face_materials(name)},
            {"type": "BlendMeshController", "defaultFace": DEFAULT_FACE},
        ],
    }


def cast_prefab(name):
    object_name, body_position, body_scale, dress, head_y = CAST[name]
    # The face looks down -Z; the cast stands facing +Z, towards the player.
    face_object = {"prefab": f"prefabs/story/faces/{name}", "name": "Face", "rotation": [0, 180, 0]}
    return {
        "name": object_name,
        "components": [{"type": "Animator", "controller": TALKER_CONTROLLER}],
        "children": [
            {"name": "Body", "position": list(body_position), "scale": list(body_scale),
             "components": [{"type": "MeshRenderer", "mesh": "Capsule", "material": {"name": f"{object_name}Dress", "color": dress}}]},
            {"name": "Head", "position": [0, head_y, 0], "children": [face_object]},
        ],
    }


def write_json(path, data):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        f.write(f"// {NOTE}\n")
        f.write(json.dumps(data, indent=2, ensure_ascii=False))
        f.write("\n")


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, look in FACES.items():
        with open(os.path.join(OUT, f"{name}.glb"), "wb") as f:
            f.write(glb(name, face(look)))
    for name in FACES:
        write_json(os.path.join(FACE_PREFABS, f"{name}.json"), face_prefab(name))
    for name in CAST:
        write_json(os.path.join(CAST_OUT, f"{name}.json"), cast_prefab(name))
    print(f"{len(FACES)} faces written to {os.path.relpath(OUT, ROOT)}, {len(CAST)} of the cast to {os.path.relpath(CAST_OUT, ROOT)}")


if __name__ == "__main__":
    main()
