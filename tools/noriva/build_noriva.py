#!/usr/bin/env python3
"""Writes Noriva's models: her six outfits and ten hair styles as glTF binary meshes, and the figures that wear them.

Each outfit is a set of rigid shells (pelvis, torso, upper arm, forearm with the hand, thigh, shin with the shoe), one
mesh each, in three parts: cloth, trim and skin, one material slot per part. The hair styles share one file, each a mesh
of hair and accessory (and a glowing part where the style has a lens or a light). The head is the body file's. The
shapes are low-poly and flat-shaded; the vertex colours darken each shell towards its lower end, so the slots' colours
read as cloth under a light from above, in the look of the player's avatar.

The figures are rigs of bones with the shells under them, facing -Z. Every outfit is one prefab (its object named as the
skin display finds it: "mch_Noriva", "Onepiece", ...) holding its ten hair objects, the hair manager and a fader; the
town figure wears the recorded skin; at the tailor's dais the recorded figure gives way to the preview figure, which
wears the candidate, while the fitting runs.

Run from the repository root: python3 tools/noriva/build_noriva.py
"""
import json
import math
import os
import struct

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
CONTENT = os.path.join(ROOT, "content")
NOTE = "Made by tools/noriva/build_noriva.py; change the script and run it again rather than editing this file."

HAIR_TYPES = ["Default", "Beret", "BobCut", "VRGoggles", "HalfPonyTail", "LilHoloBeanie", "Ribbon", "HairPin",
              "QuesselHat", "Bunny"]

SKIN = {"name": "NorivaSkin", "color": "#F0CDB0"}
EYES = {"name": "NorivaEyes", "color": "#22304A"}
MOUTH = {"name": "NorivaMouth", "color": "#B8646A"}
HAIR = {"name": "NorivaHair", "color": "#C9875A"}

# Per outfit: the object name the skin display looks for, the three slots' materials and the shells' shapes.
OUTFITS = [
    ("Normal", "mch_Noriva", {"cloth": "#1E5868", "trim": "#B8903C", "legs": "#2B2F3F", "shoe": "#5A3C2C"},
     {"skirt": 0.30, "flare": 1.25, "sleeve": "long", "legs": "trousers", "collar": True, "bib": False, "apron": False}),
    ("Schuerze", "Onepiece", {"cloth": "#4A6FA8", "trim": "#F2EEE4", "legs": "skin", "shoe": "#3A2A22"},
     {"skirt": 0.40, "flare": 1.55, "sleeve": "puff", "legs": "bare", "collar": True, "bib": False, "apron": True}),
    ("OdoSmith", "Overall", {"cloth": "#E8DCC0", "trim": "#4F7A3A", "legs": "#4F7A3A", "shoe": "#4A3426"},
     {"skirt": 0.0, "flare": 1.0, "sleeve": "rolled", "legs": "trousers", "collar": False, "bib": True, "apron": False}),
    ("GrandAmnisDress", "GrandAmnis", {"cloth": "#2F5FA8", "trim": "#E0B856", "legs": "#2F5FA8", "shoe": "#E0B856"},
     {"skirt": 0.78, "flare": 2.1, "sleeve": "short", "legs": "gown", "collar": False, "bib": False, "apron": False}),
    ("Newcomer", "Wizard", {"cloth": "#4B3A78", "trim": "#D8C070", "legs": "#2A2438", "shoe": "#2A2438"},
     {"skirt": 0.62, "flare": 1.7, "sleeve": "wide", "legs": "trousers", "collar": True, "bib": False, "apron": False}),
    ("LapinCheri", "Bunny", {"cloth": "#1C1B22", "trim": "#F4F1EA", "legs": "#3A3038", "shoe": "#1C1B22"},
     {"skirt": 0.10, "flare": 1.12, "sleeve": "none", "legs": "tights", "collar": True, "bib": False, "apron": False}),
]


# ---- Geometry: flat-shaded triangles, each face its own vertices ------------------------------------------------------

class Part:
    """One primitive of a mesh: triangles of one material slot."""

    def __init__(self):
        self.positions = []
        self.normals = []
        self.colors = []
        # The middle of the shape being added: every face is turned to face away from it (counter-clockwise seen from
        # outside, as glTF's front faces are), whichever way a builder walked round.
        self.center = (0.0, 0.0, 0.0)

    def tri(self, a, b, c, shade):
        n = normal(a, b, c)
        if n is None:
            return
        middle = ((a[0] + b[0] + c[0]) / 3 - self.center[0], (a[1] + b[1] + c[1]) / 3 - self.center[1],
                  (a[2] + b[2] + c[2]) / 3 - self.center[2])
        if n[0] * middle[0] + n[1] * middle[1] + n[2] * middle[2] < 0:
            b, c = c, b
            n = (-n[0], -n[1], -n[2])
        for p in (a, b, c):
            self.positions.append(p)
            self.normals.append(n)
            self.colors.append(shade(p))

    def quad(self, a, b, c, d, shade):
        self.tri(a, b, c, shade)
        self.tri(a, c, d, shade)


def sub(a, b):
    return (a[0] - b[0], a[1] - b[1], a[2] - b[2])


def normal(a, b, c):
    u, v = sub(b, a), sub(c, a)
    n = (u[1] * v[2] - u[2] * v[1], u[2] * v[0] - u[0] * v[2], u[0] * v[1] - u[1] * v[0])
    length = math.sqrt(n[0] ** 2 + n[1] ** 2 + n[2] ** 2)
    return None if length < 1e-12 else (n[0] / length, n[1] / length, n[2] / length)


def gradient(top, bottom, low=0.72):
    """Darker towards the lower end of a shell: light from above, folds below."""
    span = max(top - bottom, 1e-6)

    def shade(p):
        t = min(max((p[1] - bottom) / span, 0.0), 1.0)
        v = low + (1.0 - low) * t
        return (v, v, v, 1.0)
    return shade


def flat(v=1.0):
    return lambda p: (v, v, v, 1.0)


def ring(y, rx, rz, n, cx=0.0, cz=0.0, turn=0.0):
    return [(cx + rx * math.sin(turn + 2 * math.pi * i / n), y, cz - rz * math.cos(turn + 2 * math.pi * i / n))
            for i in range(n)]


def frustum(part, y0, y1, r0, r1, n=8, cx=0.0, cz=0.0, caps=True, shade=None):
    """A tube from y0 (radii r0 = (x, z)) up to y1 (radii r1), closed at both ends unless told otherwise."""
    shade = shade or gradient(max(y0, y1), min(y0, y1))
    part.center = (cx, (y0 + y1) / 2, cz)
    low, high = ring(y0, r0[0], r0[1], n, cx, cz), ring(y1, r1[0], r1[1], n, cx, cz)
    for i in range(n):
        j = (i + 1) % n
        part.quad(low[i], low[j], high[j], high[i], shade)
    if caps:
        for i in range(1, n - 1):
            part.tri(high[0], high[i + 1], high[i], shade)
            part.tri(low[0], low[i], low[i + 1], shade)


def ellipsoid(part, center, radii, nu=10, nv=7, v_from=0.0, v_to=1.0, shade=None, close=False):
    """An ellipsoid (or the band of it between latitudes v_from and v_to, 0 the top, 1 the bottom)."""
    cx, cy, cz = center
    rx, ry, rz = radii
    shade = shade or gradient(cy + ry, cy - ry, 0.8)
    part.center = center
    rows = []
    for r in range(nv + 1):
        t = v_from + (v_to - v_from) * r / nv
        phi = math.pi * t
        rows.append([(cx + rx * math.sin(phi) * math.sin(2 * math.pi * i / nu), cy + ry * math.cos(phi),
                      cz - rz * math.sin(phi) * math.cos(2 * math.pi * i / nu)) for i in range(nu)])
    for r in range(nv):
        for i in range(nu):
            j = (i + 1) % nu
            part.quad(rows[r][i], rows[r + 1][i], rows[r + 1][j], rows[r][j], shade)
    if close and v_to < 1.0:
        last = rows[-1]
        for i in range(1, nu - 1):
            part.tri(last[0], last[i], last[i + 1], shade)


def box(part, center, size, shade=None):
    cx, cy, cz = center
    hx, hy, hz = size[0] / 2, size[1] / 2, size[2] / 2
    shade = shade or gradient(cy + hy, cy - hy, 0.85)
    part.center = center
    c = [(cx + sx * hx, cy + sy * hy, cz + sz * hz) for sx in (-1, 1) for sy in (-1, 1) for sz in (-1, 1)]
    # Corner index: x*4 + y*2 + z, each 0 (minus) or 1 (plus).
    faces = [(0, 1, 3, 2), (4, 6, 7, 5), (0, 4, 5, 1), (2, 3, 7, 6), (0, 2, 6, 4), (1, 5, 7, 3)]
    for a, b, cc, d in faces:
        part.quad(c[a], c[b], c[cc], c[d], shade)


def turned(points_fn, angle_deg, axis="x", pivot=(0, 0, 0)):
    """Rotates what a builder adds to a part about a pivot (x or z axis), for tilted pieces."""
    a = math.radians(angle_deg)
    ca, sa = math.cos(a), math.sin(a)

    def rot(p):
        x, y, z = sub(p, pivot)
        if axis == "x":
            y, z = y * ca - z * sa, y * sa + z * ca
        else:
            x, y = x * ca - y * sa, x * sa + y * ca
        return (x + pivot[0], y + pivot[1], z + pivot[2])

    scratch = Part()
    points_fn(scratch)
    return [(rot(p)) for p in scratch.positions], scratch.colors


def add_turned(part, builder, angle, axis="x", pivot=(0, 0, 0)):
    positions, colors = turned(builder, angle, axis, pivot)
    for i in range(0, len(positions), 3):
        a, b, c = positions[i:i + 3]
        n = normal(a, b, c)
        if n is None:
            continue
        for k, p in enumerate((a, b, c)):
            part.positions.append(p)
            part.normals.append(n)
            part.colors.append(colors[i + k])


# ---- The shapes ------------------------------------------------------------------------------------------------------

def torso(style):
    cloth, trim, skin = Part(), Part(), Part()
    # Waist to shoulders, a little wider at the chest; the spine bone sits at the waist.
    frustum(cloth, 0.0, 0.20, (0.115, 0.085), (0.135, 0.095), n=10)
    frustum(cloth, 0.20, 0.33, (0.135, 0.095), (0.15, 0.08), n=10)
    frustum(cloth, 0.33, 0.37, (0.15, 0.08), (0.09, 0.06), n=10)
    # A belt at the waist and the collar or neckline.
    frustum(trim, -0.005, 0.035, (0.12, 0.09), (0.12, 0.09), n=10, caps=False, shade=flat(0.95))
    if style["collar"]:
        frustum(trim, 0.345, 0.40, (0.085, 0.065), (0.065, 0.05), n=10, caps=False, shade=flat(0.98))
    if style["bib"]:
        box(trim, (0, 0.21, -0.092), (0.16, 0.2, 0.012))
        for side in (-1, 1):
            box(trim, (side * 0.07, 0.33, -0.06), (0.035, 0.06, 0.05), flat(0.9))
    if style["apron"]:
        box(trim, (0, 0.16, -0.095), (0.15, 0.22, 0.01))
    frustum(skin, 0.36, 0.46, (0.038, 0.036), (0.034, 0.034), n=8)
    return [("cloth", cloth), ("trim", trim), ("skin", skin)]


def pelvis(style):
    cloth, trim, legs = Part(), Part(), Part()
    frustum(cloth, 0.10, -0.05, (0.12, 0.09), (0.135, 0.095), n=10)
    length = style["skirt"]
    if length > 0:
        flare = style["flare"]
        frustum(cloth, -0.05, -0.05 - length, (0.135, 0.1), (0.135 * flare, 0.11 * flare), n=12, caps=False)
        frustum(trim, -0.05 - length + 0.03, -0.05 - length - 0.005, (0.136 * flare, 0.112 * flare),
                (0.138 * flare, 0.114 * flare), n=12, caps=False, shade=flat(0.95))
    else:
        frustum(trim, 0.10, 0.075, (0.121, 0.091), (0.121, 0.091), n=10, caps=False, shade=flat(0.95))
    # The seat between the legs, in the legs' colour.
    box(legs, (0, -0.06, 0), (0.17, 0.06, 0.12), flat(0.7))
    # Overalls are one piece from the bib down: the hips are the trousers' cloth, not the shirt's.
    return [("trim" if style["bib"] else "cloth", cloth), ("trim", trim), ("legs", legs)]


def upper_arm(style):
    cloth, trim, skin = Part(), Part(), Part()
    sleeve = style["sleeve"]
    if sleeve == "puff":
        ellipsoid(cloth, (0, -0.05, 0), (0.06, 0.065, 0.06), nu=8, nv=5)
        frustum(trim, -0.10, -0.115, (0.05, 0.05), (0.05, 0.05), n=8, caps=False, shade=flat(0.95))
        frustum(skin, -0.10, -0.27, (0.036, 0.036), (0.031, 0.031), n=8)
    elif sleeve in ("none", "short"):
        ellipsoid(cloth if sleeve == "short" else trim, (0, -0.03, 0), (0.05, 0.05, 0.05), nu=8, nv=4,
                  v_from=0.0, v_to=0.6, close=True)
        frustum(skin, -0.01, -0.27, (0.038, 0.038), (0.031, 0.031), n=8)
    else:
        frustum(cloth, 0.0, -0.27, (0.045, 0.045), (0.04, 0.04), n=8)
        frustum(trim, -0.01, 0.025, (0.048, 0.048), (0.048, 0.048), n=8, caps=False, shade=flat(0.92))
    return [("cloth", cloth), ("trim", trim), ("skin", skin)]


def fore_arm(style):
    cloth, trim, skin = Part(), Part(), Part()
    sleeve = style["sleeve"]
    if sleeve == "wide":
        frustum(cloth, 0.0, -0.2, (0.042, 0.042), (0.085, 0.085), n=10, caps=False)
        frustum(trim, -0.19, -0.215, (0.086, 0.086), (0.088, 0.088), n=10, caps=False, shade=flat(0.95))
        frustum(skin, -0.02, -0.22, (0.03, 0.03), (0.027, 0.027), n=8)
    elif sleeve == "long":
        frustum(cloth, 0.0, -0.2, (0.04, 0.04), (0.034, 0.034), n=8)
        frustum(trim, -0.19, -0.215, (0.037, 0.037), (0.037, 0.037), n=8, caps=False, shade=flat(0.95))
    elif sleeve == "rolled":
        frustum(trim, 0.0, -0.05, (0.045, 0.045), (0.043, 0.043), n=8)
        frustum(skin, -0.04, -0.22, (0.031, 0.031), (0.027, 0.027), n=8)
    else:
        frustum(skin, 0.0, -0.22, (0.031, 0.031), (0.027, 0.027), n=8)
        if sleeve == "none":
            frustum(trim, -0.16, -0.21, (0.034, 0.034), (0.033, 0.033), n=8, shade=flat(0.97))
        else:
            frustum(cloth, -0.18, -0.21, (0.032, 0.032), (0.031, 0.031), n=8, caps=False)
    # The hand, a mitten with a thumb.
    box(skin, (0, -0.265, 0), (0.045, 0.085, 0.03))
    box(skin, (0, -0.245, -0.022), (0.018, 0.04, 0.02))
    return [("cloth", cloth), ("trim", trim), ("skin", skin)]


def thigh(style):
    cloth, trim, skin = Part(), Part(), Part()
    legs = style["legs"]
    target = skin if legs == "bare" else cloth
    frustum(target, 0.0, -0.38, (0.06, 0.065), (0.045, 0.048), n=8)
    if legs == "tights":
        frustum(trim, -0.0, -0.03, (0.062, 0.066), (0.061, 0.065), n=8, caps=False, shade=flat(0.95))
    else:
        frustum(trim, -0.36, -0.385, (0.047, 0.05), (0.047, 0.05), n=8, caps=False, shade=flat(0.8))
    return [("legs", cloth), ("trim", trim), ("skin", skin)]


def shin(style):
    legs, shoe, skin = Part(), Part(), Part()
    target = skin if style["legs"] == "bare" else legs
    frustum(target, 0.0, -0.34, (0.045, 0.048), (0.033, 0.035), n=8)
    # The shoe: an ankle cuff and a foot pointing forward (-Z).
    frustum(shoe, -0.30, -0.36, (0.037, 0.039), (0.04, 0.042), n=8, caps=False)
    box(shoe, (0, -0.385, -0.03), (0.075, 0.05, 0.15))
    return [("legs", legs), ("shoe", shoe), ("skin", skin)]


def head():
    skin, eyes, mouth = Part(), Part(), Part()
    ellipsoid(skin, (0, 0.11, 0), (0.09, 0.105, 0.095), nu=12, nv=8)
    box(skin, (0, 0.085, -0.093), (0.022, 0.02, 0.02))
    for side in (-1, 1):
        box(eyes, (side * 0.036, 0.115, -0.088), (0.024, 0.03, 0.012), flat(1.0))
        box(skin, (side * 0.091, 0.105, 0.0), (0.014, 0.03, 0.022))
    box(mouth, (0, 0.058, -0.087), (0.026, 0.008, 0.01), flat(1.0))
    return [("skin", skin), ("eyes", eyes), ("mouth", mouth)]


def hair_base(hair, length):
    """The cap over the crown, the fringe and the fall at the back to the given length below the head bone."""
    ellipsoid(hair, (0, 0.13, 0.008), (0.1, 0.1, 0.104), nu=12, nv=5, v_from=0.0, v_to=0.55)
    box(hair, (0, 0.17, -0.088), (0.15, 0.05, 0.03))
    for side in (-1, 1):
        box(hair, (side * 0.088, 0.12 - length / 2, 0.01), (0.03, 0.1 + length, 0.12))
    box(hair, (0, 0.115 - length / 2, 0.07), (0.19, 0.11 + length, 0.05))


def hair(kind):
    strands, accessory, glow = Part(), Part(), Part()
    if kind == "BobCut":
        ellipsoid(strands, (0, 0.125, 0.01), (0.108, 0.11, 0.11), nu=12, nv=6, v_from=0.0, v_to=0.6)
        box(strands, (0, 0.17, -0.09), (0.16, 0.05, 0.03))
        frustum(strands, 0.11, 0.04, (0.112, 0.11), (0.118, 0.11), n=12, cz=0.012, caps=False)
        box(accessory, (0.06, 0.19, -0.09), (0.03, 0.012, 0.012), flat(1.0))
    else:
        hair_base(strands, 0.2 if kind in ("Default", "VRGoggles", "HairPin", "Bunny") else 0.14)
    if kind == "Default":
        box(accessory, (-0.07, 0.17, -0.08), (0.018, 0.04, 0.01), flat(1.0))
    elif kind == "Beret":
        add_turned(accessory, lambda p: ellipsoid(p, (0, 0.22, 0.01), (0.12, 0.035, 0.115), nu=12, nv=5), 12, "z",
                   (0, 0.22, 0))
        box(accessory, (0.01, 0.262, 0.0), (0.014, 0.02, 0.014))
    elif kind == "VRGoggles":
        # Pushed up on her brow, above the eyes.
        frustum(accessory, 0.2, 0.178, (0.106, 0.109), (0.106, 0.109), n=12, caps=False, shade=flat(0.9))
        for side in (-1, 1):
            box(accessory, (side * 0.036, 0.19, -0.108), (0.05, 0.04, 0.02))
            box(glow, (side * 0.036, 0.19, -0.119), (0.04, 0.03, 0.004), flat(1.0))
    elif kind == "HalfPonyTail":
        ellipsoid(accessory, (0, 0.17, 0.1), (0.022, 0.022, 0.02), nu=8, nv=4)
        ellipsoid(strands, (0, 0.12, 0.135), (0.04, 0.08, 0.035), nu=8, nv=5)
        ellipsoid(strands, (0, 0.03, 0.14), (0.028, 0.06, 0.028), nu=8, nv=5)
    elif kind == "LilHoloBeanie":
        ellipsoid(accessory, (0.02, 0.215, 0.0), (0.075, 0.055, 0.075), nu=10, nv=5, v_from=0.0, v_to=0.55, close=True)
        frustum(glow, 0.2, 0.19, (0.078, 0.078), (0.078, 0.078), n=10, cx=0.02, caps=False, shade=flat(1.0))
        ellipsoid(glow, (0.02, 0.28, 0.0), (0.016, 0.016, 0.016), nu=6, nv=4, shade=flat(1.0))
    elif kind == "Ribbon":
        for side in (-1, 1):
            add_turned(accessory, lambda p, s=side: box(p, (s * 0.05, 0.2, 0.09), (0.07, 0.05, 0.02)), side * 18,
                       "z", (0, 0.2, 0.09))
        box(accessory, (0, 0.2, 0.092), (0.03, 0.03, 0.026))
    elif kind == "HairPin":
        for k in range(2):
            add_turned(accessory, lambda p, k=k: box(p, (-0.09, 0.17 - k * 0.025, -0.05), (0.012, 0.006, 0.06), flat(1.0)),
                       -10, "z", (-0.09, 0.17, -0.05))
        ellipsoid(glow, (-0.095, 0.17, -0.085), (0.014, 0.014, 0.01), nu=6, nv=4, shade=flat(1.0))
    elif kind == "QuesselHat":
        frustum(accessory, 0.19, 0.205, (0.19, 0.19), (0.19, 0.19), n=14)
        frustum(accessory, 0.205, 0.33, (0.1, 0.1), (0.07, 0.07), n=12)
        add_turned(accessory, lambda p: frustum(p, 0.33, 0.42, (0.07, 0.07), (0.01, 0.01), n=10), -20, "x", (0, 0.33, 0))
        frustum(glow, 0.205, 0.23, (0.102, 0.102), (0.1, 0.1), n=12, caps=False, shade=flat(1.0))
    elif kind == "Bunny":
        frustum(accessory, 0.2, 0.19, (0.104, 0.1), (0.104, 0.1), n=12, caps=False, shade=flat(0.9))
        for side in (-1, 1):
            add_turned(accessory, lambda p, s=side: ellipsoid(p, (s * 0.05, 0.31, 0.0), (0.025, 0.1, 0.014), nu=8, nv=5),
                       -side * 10, "z", (side * 0.05, 0.21, 0))
            add_turned(glow, lambda p, s=side: ellipsoid(p, (s * 0.05, 0.31, -0.008), (0.014, 0.075, 0.008), nu=6, nv=4,
                                                         shade=flat(1.0)), -side * 10, "z", (side * 0.05, 0.21, 0))
    parts = [("hair", strands), ("accessory", accessory)]
    if glow.positions:
        parts.append(("glow", glow))
    return parts


# Per hair style: the accessory's and the glow's materials.
HAIR_MATERIALS = {
    "Default": {"accessory": "#E8C25A"},
    "Beret": {"accessory": "#A8323C"},
    "BobCut": {"accessory": "#F2EEE4"},
    "VRGoggles": {"accessory": "#3A3F4C", "glow": ("#7FE6FF", "#36C8FF", 1.6)},
    "HalfPonyTail": {"accessory": "#3D7A5A"},
    "LilHoloBeanie": {"accessory": "#E7A6C8", "glow": ("#B89CFF", "#9A7CFF", 1.8)},
    "Ribbon": {"accessory": "#E0607A"},
    "HairPin": {"accessory": "#D8C070", "glow": ("#9FF2C8", "#5CE0A0", 1.2)},
    "QuesselHat": {"accessory": "#2F2A4A", "glow": ("#E0B856", "#E0B856", 0.6)},
    "Bunny": {"accessory": "#1C1B22", "glow": ("#F4C6D2", "#000000", 0.0)},
}


# ---- glTF binary ---------------------------------------------------------------------------------------------------

def glb(meshes):
    """meshes: [(name, [(slot, Part)])] -> the bytes of a glTF 2.0 binary file, one node per mesh."""
    blob = bytearray()
    views, accessors, gltf_meshes = [], [], []

    def push(data, target, count, component, kind, minmax=None):
        while len(blob) % 4:
            blob.append(0)
        views.append({"buffer": 0, "byteOffset": len(blob), "byteLength": len(data), "target": target})
        blob.extend(data)
        accessor = {"bufferView": len(views) - 1, "componentType": component, "count": count, "type": kind}
        if minmax:
            accessor["min"], accessor["max"] = minmax
        accessors.append(accessor)
        return len(accessors) - 1

    for name, parts in meshes:
        primitives = []
        for _, part in parts:
            if not part.positions:
                raise ValueError(f"{name}: a part without triangles")
            n = len(part.positions)
            pos = push(b"".join(struct.pack("<3f", *p) for p in part.positions), 34962, n, 5126, "VEC3",
                       ([min(p[i] for p in part.positions) for i in range(3)],
                        [max(p[i] for p in part.positions) for i in range(3)]))
            nor = push(b"".join(struct.pack("<3f", *p) for p in part.normals), 34962, n, 5126, "VEC3")
            col = push(b"".join(struct.pack("<4f", *p) for p in part.colors), 34962, n, 5126, "VEC4")
            idx = push(b"".join(struct.pack("<H", i) for i in range(n)), 34963, n, 5123, "SCALAR")
            primitives.append({"attributes": {"POSITION": pos, "NORMAL": nor, "COLOR_0": col}, "indices": idx,
                               "mode": 4})
        gltf_meshes.append({"name": name, "primitives": primitives})
    while len(blob) % 4:
        blob.append(0)
    doc = {
        "asset": {"version": "2.0", "generator": "tools/noriva/build_noriva.py"},
        "scene": 0,
        "scenes": [{"nodes": list(range(len(meshes)))}],
        "nodes": [{"name": name, "mesh": i} for i, (name, _) in enumerate(meshes)],
        "meshes": gltf_meshes,
        "buffers": [{"byteLength": len(blob)}],
        "bufferViews": views,
        "accessors": accessors,
    }
    text = json.dumps(doc, separators=(",", ":")).encode("utf-8")
    while len(text) % 4:
        text += b" "
    body = struct.pack("<I4s", len(text), b"JSON") + text + struct.pack("<I4s", len(blob), b"BIN\x00") + bytes(blob)
    return struct.pack("<4sII", b"glTF", 2, 12 + len(body)) + body


# ---- Prefabs -------------------------------------------------------------------------------------------------------

def material(name, color, emission=None):
    m = {"name": name, "color": color}
    if emission:
        m["color"], m["emission"], m["emissionIntensity"] = emission
    return m


def shell(name, address, slots, materials, position=(0, 0, 0), scale=None):
    node = {"name": name, "position": list(position),
            "components": [{"type": "MeshRenderer", "mesh": address, "materials": [materials[s] for s, _ in slots]}]}
    if scale:
        node["scale"] = list(scale)
    return node


def outfit_prefab(wear, object_name, colors, style, shapes):
    prefix = f"Noriva{wear}"
    mats = {
        "cloth": material(prefix + "Cloth", colors["cloth"]),
        "trim": material(prefix + "Trim", colors["trim"]),
        "legs": SKIN if colors["legs"] == "skin" else material(prefix + "Legs", colors["legs"]),
        "shoe": material(prefix + "Shoes", colors["shoe"]),
        "skin": SKIN, "eyes": EYES, "mouth": MOUTH,
    }
    address = f"meshes/noriva/outfit_{wear.lower()}"

    def part(mesh):
        return f"{address}#{mesh}"

    def limb(side):
        sign = -1 if side == "Left" else 1
        arm = {"name": f"{side}Arm", "position": [sign * 0.165, 0.33, 0], "rotation": [0, 0, -sign * 7],
               "children": [shell(f"{side}UpperArmShell", part("UpperArm"), shapes["UpperArm"], mats),
                            {"name": f"{side}ForeArm", "position": [0, -0.27, 0], "rotation": [-8, 0, 0],
                             "children": [shell(f"{side}ForeArmShell", part("ForeArm"), shapes["ForeArm"], mats)]}]}
        leg = {"name": f"{side}UpLeg", "position": [sign * 0.07, -0.05, 0],
               "children": [shell(f"{side}ThighShell", part("Thigh"), shapes["Thigh"], mats),
                            {"name": f"{side}Leg", "position": [0, -0.38, 0],
                             "children": [shell(f"{side}ShinShell", part("Shin"), shapes["Shin"], mats)]}]}
        return arm, leg

    left_arm, left_leg = limb("Left")
    right_arm, right_leg = limb("Right")
    hair_objects = []
    for i, kind in enumerate(HAIR_TYPES):
        extra = HAIR_MATERIALS[kind]
        hair_mats = {"hair": HAIR, "accessory": material(f"NorivaHair{kind}Accessory", extra["accessory"])}
        if "glow" in extra:
            color, glow, strength = extra["glow"]
            hair_mats["glow"] = {"name": f"NorivaHair{kind}Glow", "color": color, "emission": glow,
                                 "emissionIntensity": strength}
        node = shell(f"Hair{kind}", f"meshes/noriva/hair#{kind}", HAIR_SHAPES[kind], hair_mats)
        if i != 0:
            node["active"] = False
        hair_objects.append(node)
    head = {"name": "Head", "position": [0, 0.07, 0],
            "children": [shell("HeadShell", "meshes/noriva/body#Head", HEAD_SHAPE, mats),
                         {"name": "HairRoot", "components": [
                             {"type": "NorivaHairManager", "hair": [f"Hips/Spine/Neck/Head/HairRoot/Hair{k}" for k in HAIR_TYPES]}],
                          "children": hair_objects}]}
    spine = {"name": "Spine", "position": [0, 0.1, 0],
             "children": [shell("TorsoShell", part("Torso"), shapes["Torso"], mats),
                          {"name": "Neck", "position": [0, 0.39, 0], "children": [head]}, left_arm, right_arm]}
    hips = {"name": "Hips", "position": [0, 0.81, 0],
            "children": [shell("PelvisShell", part("Pelvis"), shapes["Pelvis"], mats), spine, left_leg, right_leg]}
    return {"name": f"{object_name}_{wear}",
            "components": [
                {"type": "NorivaSkinManager", "hairManager": "Hips/Spine/Neck/Head/HairRoot", "characterFader": ""},
                {"type": "CharacterFaderUtil"}],
            "children": [hips]}


HAIR_SHAPES = {}
HEAD_SHAPE = []


def figure(name, changer):
    """A figure of Noriva: the six outfit models, of which the skin display shows one."""
    children, fields = [], {}
    keys = ["normal", "schuerze", "odoSmith", "grandAmnisDress", "newcomer", "lapinCheri"]
    for key, (wear, object_name, _, _) in zip(keys, OUTFITS):
        child = f"{object_name}_{wear}"
        children.append({"prefab": f"prefabs/noriva/outfit_{wear.lower()}", "active": wear == "Normal"})
        fields[key] = child
    return {"name": name, "components": [{"type": changer, **fields}], "children": children}


def write_bytes(relative, data):
    path = os.path.join(CONTENT, relative)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(data)


def write_json(relative, data):
    path = os.path.join(CONTENT, relative)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        f.write(f"// {NOTE}\n")
        f.write(json.dumps(data, indent=2, ensure_ascii=False))
        f.write("\n")


def main():
    head_parts = head()
    HEAD_SHAPE.extend(head_parts)
    write_bytes("meshes/noriva/body.glb", glb([("Head", head_parts)]))
    hair_meshes = []
    for kind in HAIR_TYPES:
        parts = hair(kind)
        HAIR_SHAPES[kind] = parts
        hair_meshes.append((kind, parts))
    write_bytes("meshes/noriva/hair.glb", glb(hair_meshes))
    for wear, object_name, colors, style in OUTFITS:
        shapes = {"Torso": torso(style), "Pelvis": pelvis(style), "UpperArm": upper_arm(style),
                  "ForeArm": fore_arm(style), "Thigh": thigh(style), "Shin": shin(style)}
        # A slot left empty by this outfit's shapes is not written: the renderer names one material per part.
        shapes = {k: [(s, p) for s, p in v if p.positions] for k, v in shapes.items()}
        write_bytes(f"meshes/noriva/outfit_{wear.lower()}.glb", glb(list(shapes.items())))
        prefab = outfit_prefab(wear, object_name, colors, style, shapes)
        write_json(f"prefabs/noriva/outfit_{wear.lower()}.json", prefab)
    write_json("prefabs/noriva/noriva_figure.json", figure("NorivaFigure", "NorivaSkinChanger"))
    preview = figure("NorivaPreviewFigure", "NorivaSkinChangerPreview")
    preview["components"][0]["forPreview"] = True
    write_json("prefabs/noriva/noriva_preview_figure.json", preview)
    recorded = figure("NorivaRecordedFigure", "NorivaSkinChangerPreview")
    recorded["components"][0]["forPreview"] = False
    write_json("prefabs/noriva/noriva_recorded_figure.json", recorded)


if __name__ == "__main__":
    main()
