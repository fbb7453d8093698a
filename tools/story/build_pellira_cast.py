#!/usr/bin/env python3
"""Writes the two story test characters the Pellira scenes play, their clips and the stages that place them.

Each character is a rig of twenty bones (hips, spine, chest, neck, head and jaw, shoulders, arms, forearms and hands,
legs, shins and feet) with rigid primitive parts under the bones, facing -Z. Alva, a scout, is slight and quick; Dorren,
a smith, is broad and slow. Each has three idle clips, a talk, a gesture and a glance (for an override track), and an
animator controller whose states are its idle clips (the source rig of the overwrite-animator scene). The stages place
both characters with the director set-ups of the three timelines in content/timelines/story/.

Run from the repository root: python3 tools/story/build_pellira_cast.py
"""
import json
import math
import os

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
CONTENT = os.path.join(ROOT, "content")
NOTE = "Made by tools/story/build_pellira_cast.py; change the script and run it again rather than editing this file."

BODY = "Hips"
PATHS = {
    "Hips": "Hips",
    "Spine": "Hips/Spine",
    "Chest": "Hips/Spine/Chest",
    "Neck": "Hips/Spine/Chest/Neck",
    "Head": "Hips/Spine/Chest/Neck/Head",
    "Jaw": "Hips/Spine/Chest/Neck/Head/Jaw",
}
for side in ("Left", "Right"):
    PATHS[f"{side}Shoulder"] = f"Hips/Spine/Chest/{side}Shoulder"
    PATHS[f"{side}Arm"] = f"Hips/Spine/Chest/{side}Shoulder/{side}Arm"
    PATHS[f"{side}ForeArm"] = f"Hips/Spine/Chest/{side}Shoulder/{side}Arm/{side}ForeArm"
    PATHS[f"{side}Hand"] = f"Hips/Spine/Chest/{side}Shoulder/{side}Arm/{side}ForeArm/{side}Hand"
    PATHS[f"{side}UpLeg"] = f"Hips/{side}UpLeg"
    PATHS[f"{side}Leg"] = f"Hips/{side}UpLeg/{side}Leg"
    PATHS[f"{side}Foot"] = f"Hips/{side}UpLeg/{side}Leg/{side}Foot"

# The bones every clip drives, so that any two clips blend channel by channel and none falls back to the rest pose.
ANIMATED = ["Spine", "Chest", "Neck", "Head", "Jaw", "LeftArm", "LeftForeArm", "LeftHand", "RightArm", "RightForeArm",
            "RightHand", "LeftUpLeg", "LeftLeg", "RightUpLeg", "RightLeg"]


def material(name, color, **extra):
    return {"name": name, "color": color, **extra}


CAST = {
    "Alva": {
        "scale": 1.0, "width": 1.0, "hips": 0.95,
        "skin": material("AlvaSkin", "#E6C3A1"), "hair": material("AlvaHair", "#5B3621"),
        "top": material("AlvaTunic", "#2F6B4F"), "accent": material("AlvaCloak", "#234F3C"),
        "legs": material("AlvaTrousers", "#51453A"), "boots": material("AlvaBoots", "#2B2420"),
        "belt": material("AlvaBelt", "#8C6B3B"), "eyes": material("AlvaEyes", "#1B1B24"),
        "front": material("AlvaTunicFront", "#357858"),
        # Resting arms hang a little out from the body.
        "rest": {"LeftArm": (0, 0, 8), "RightArm": (0, 0, -8), "LeftForeArm": (12, 0, 0), "RightForeArm": (12, 0, 0)},
        "tempo": 1.0,
    },
    "Dorren": {
        "scale": 0.96, "width": 1.3, "hips": 0.92,
        "skin": material("DorrenSkin", "#C6977A"), "hair": material("DorrenBeard", "#7C4B2B"),
        "top": material("DorrenShirt", "#8B3B2B"), "accent": material("DorrenApron", "#3B3531"),
        "legs": material("DorrenTrousers", "#3E3B46"), "boots": material("DorrenBoots", "#1F1D1B"),
        "belt": material("DorrenBelt", "#5E4A32"), "eyes": material("DorrenEyes", "#16161C"),
        "front": material("DorrenShirtFront", "#98452F"),
        "rest": {"LeftArm": (0, 0, 12), "RightArm": (0, 0, -12), "LeftForeArm": (18, 0, 0), "RightForeArm": (18, 0, 0)},
        "tempo": 1.35,
    },
}


def part(name, kind, mat, position=(0, 0, 0), scale=(1, 1, 1), rotation=None):
    """A mesh of the body; a list of materials fills its slots. Its changer lets the Kirune effects fade and light it."""
    renderer = {"type": "MeshRenderer", "mesh": kind, **({"materials": mat} if isinstance(mat, list) else {"material": mat})}
    node = {"name": name, "position": [round(v, 4) for v in position], "scale": [round(v, 4) for v in scale],
            "components": [renderer, {"type": "KiruneMaterialPropertyChanger"}]}
    if rotation is not None:
        node["rotation"] = list(rotation)
    return node


def bone(name, position, children, rotation=None):
    node = {"name": name, "position": [round(v, 4) for v in position], "children": children}
    if rotation is not None and any(rotation):
        node["rotation"] = list(rotation)
    return node


def limb(length, width, mat, name):
    """A capsule hanging down from its bone along its length (a capsule is 1 across and 2 end to end)."""
    return part(name, "Capsule", mat, (0, -length / 2, 0), (width, length / 2, width))


def rig(who):
    c = CAST[who]
    s, w = c["scale"], c["width"]
    rest = c["rest"]
    skin, hair, top, accent, legs, boots, belt, eyes = (c[k] for k in ("skin", "hair", "top", "accent", "legs", "boots", "belt", "eyes"))

    def arm(side):
        x = 1 if side == "Left" else -1
        hand = bone(f"{side}Hand", (0, -0.25 * s, 0), [part(f"{side}HandMesh", "Sphere", skin, (0, -0.045 * s, -0.01), (0.075 * w, 0.1 * s, 0.06 * w))])
        fore = bone(f"{side}ForeArm", (0, -0.27 * s, 0), [limb(0.25 * s, 0.075 * w, skin if who == "Dorren" else top, f"{side}ForeArmMesh"), hand],
                    rest.get(f"{side}ForeArm"))
        upper = bone(f"{side}Arm", (0.05 * x * w, 0, 0), [limb(0.28 * s, 0.09 * w, top, f"{side}ArmMesh"), fore], rest.get(f"{side}Arm"))
        return bone(f"{side}Shoulder", (0.15 * x * w, 0.17 * s, 0), [part(f"{side}ShoulderMesh", "Sphere", top, (0, 0, 0), (0.11 * w, 0.1 * s, 0.11 * w)), upper])

    def leg(side):
        x = 1 if side == "Left" else -1
        foot = bone(f"{side}Foot", (0, -0.43 * s, 0), [part(f"{side}FootMesh", "Box", boots, (0, -0.02, -0.05 * s), (0.1 * w, 0.07, 0.22 * s))])
        shin = bone(f"{side}Leg", (0, -0.42 * s, 0), [limb(0.42 * s, 0.1 * w, boots if who == "Alva" else legs, f"{side}LegMesh"), foot])
        return bone(f"{side}UpLeg", (0.09 * x * w, -0.06 * s, 0), [limb(0.42 * s, 0.12 * w, legs, f"{side}UpLegMesh"), shin])

    face = [
        part("LeftEye", "Sphere", eyes, (0.04 * w, 0.04 * s, -0.1 * s), (0.03, 0.035, 0.02)),
        part("RightEye", "Sphere", eyes, (-0.04 * w, 0.04 * s, -0.1 * s), (0.03, 0.035, 0.02)),
        part("Nose", "Box", skin, (0, 0.01 * s, -0.115 * s), (0.025, 0.045, 0.03)),
    ]
    if who == "Alva":
        face += [part("HairCap", "Sphere", hair, (0, 0.07 * s, 0.012), (0.225, 0.2, 0.235)),
                 part("HairTail", "Capsule", hair, (0, -0.02 * s, 0.1 * s), (0.07, 0.09, 0.07), rotation=(25, 0, 0))]
    else:
        face += [part("Brows", "Box", hair, (0, 0.075 * s, -0.095 * s), (0.13 * w, 0.02, 0.03))]
    jaw_parts = [part("JawMesh", "Box", skin, (0, -0.03 * s, -0.055 * s), (0.12 * w, 0.05 * s, 0.1 * s))]
    if who == "Dorren":
        jaw_parts.append(part("Beard", "Box", hair, (0, -0.06 * s, -0.07 * s), (0.17 * w, 0.11 * s, 0.09 * s)))
    head = bone("Head", (0, 0.08 * s, 0), [
        part("HeadMesh", "Sphere", skin, (0, 0.06 * s, 0), (0.2 * w ** 0.5, 0.23 * s, 0.21)),
        *face,
        bone("Jaw", (0, -0.01 * s, 0.0), jaw_parts),
    ])
    neck = bone("Neck", (0, 0.22 * s, 0), [part("NeckMesh", "Cylinder", skin, (0, 0.04 * s, 0), (0.08 * w, 0.05 * s, 0.08 * w)), head])
    # The chest is one box of three slots (its sides, its top and bottom, its front and back), as a model's body is.
    chest_parts = [part("ChestMesh", "SlotBox", [accent, top, c["front"]], (0, 0.09 * s, 0), (0.3 * w, 0.26 * s, 0.18 * w))]
    if who == "Alva":
        chest_parts.append(part("Cloak", "Box", accent, (0, 0.07 * s, 0.1), (0.34 * w, 0.3 * s, 0.03), rotation=(-6, 0, 0)))
    else:
        chest_parts.append(part("Apron", "Box", accent, (0, 0.02 * s, -0.1 * w), (0.3 * w, 0.34 * s, 0.02)))
    chest = bone("Chest", (0, 0.12 * s, 0), [*chest_parts, neck, arm("Left"), arm("Right")])
    spine = bone("Spine", (0, 0.1 * s, 0), [part("SpineMesh", "Box", top, (0, 0.06 * s, 0), (0.27 * w, 0.14 * s, 0.16 * w)), chest])
    hips = bone("Hips", (0, c["hips"], 0), [
        part("HipsMesh", "Box", legs, (0, -0.02, 0), (0.3 * w, 0.14 * s, 0.17 * w)),
        part("Belt", "Box", belt, (0, 0.05, 0), (0.31 * w, 0.04, 0.18 * w)),
        spine, leg("Left"), leg("Right"),
    ])
    body = {"name": who, "children": [hips]}
    # One effector over every renderer, so that a fader or a rim reaches the whole character at once.
    body["components"] = [
        {"type": "Animator"},
        {"type": "KiruneMaterialEffector", "targetMaterialPropertyChangers": renderer_paths(body)},
        {"type": "KiruneCharacterFader", "materialEffector": ""},
        {"type": "KiruneRimChanger", "currentColor": [1, 0.15, 0.08, 0], "currentOffset": 0.5, "currentSmooth": 0.1, "materialEffector": ""},
    ]
    return {"name": body["name"], "components": body["components"], "children": body["children"]}


# ---- clips -------------------------------------------------------------------------------------------------------

def rest_of(who, b):
    return CAST[who]["rest"].get(b, (0, 0, 0))


def sampled(length, fn, steps):
    """Keys at `steps` even times over the length (the last equal to the first for a loop), smooth between."""
    return [(round(length * i / steps, 4), round(fn(length * i / steps), 3)) for i in range(steps + 1)]


def wave(amp, period, phase=0.0):
    return lambda t: amp * math.sin(2 * math.pi * (t / period) + phase)


def clip(who, length, loop, motion, steps, hips_y=None, bones=None):
    """
    A clip of every animated bone (or only `bones`, for a clip laid over others): rest pose plus `motion[bone]` =
    (fx, fy, fz) offsets in degrees over time.
    """
    curves = []
    for b in bones or ANIMATED:
        offsets = motion.get(b, (None, None, None))
        base = rest_of(who, b)
        for axis, name in enumerate("xyz"):
            f = offsets[axis] if axis < len(offsets) else None
            keys = sampled(length, (lambda t, f=f, v=base[axis]: v + (f(t) if f else 0.0)), steps if f else 1)
            curves.append({"path": PATHS[b], "property": f"rotation.{name}", "interpolation": "smooth",
                           "keys": [{"time": t, "value": v} for t, v in keys]})
    if bones is None:
        height = CAST[who]["hips"]
        keys = sampled(length, (lambda t: height + (hips_y(t) if hips_y else 0.0)), steps if hips_y else 1)
        curves.append({"path": PATHS["Hips"], "property": "position.y", "interpolation": "smooth",
                       "keys": [{"time": t, "value": v} for t, v in keys]})
    return {"length": length, "loop": loop, "frameRate": 60, "curves": curves}


def clips(who):
    k = CAST[who]["tempo"]
    big = 1.4 if who == "Dorren" else 1.0

    def const(v):
        return lambda t: v

    def ramp(points):
        """Piecewise linear through (time, value) points, held at the ends."""
        def f(t):
            if t <= points[0][0]:
                return points[0][1]
            for (t0, v0), (t1, v1) in zip(points, points[1:]):
                if t <= t1:
                    return v0 + (v1 - v0) * (t - t0) / (t1 - t0)
            return points[-1][1]
        return f

    breathe = 3.0 * k
    idle0 = clip(who, breathe, True, {
        "Chest": (wave(2.0, breathe), None, None),
        "Head": (wave(-1.5, breathe, 0.6), None, None),
        "LeftArm": (None, None, wave(1.5, breathe, 0.3)),
        "RightArm": (None, None, wave(-1.5, breathe, 0.3)),
    }, 12, hips_y=wave(0.006, breathe))
    look = 4.0 * k
    idle1 = clip(who, look, True, {
        "Neck": (None, lambda t: 10 * math.sin(2 * math.pi * t / look), None),
        "Head": (wave(-2.0, look / 2), lambda t: 22 * math.sin(2 * math.pi * t / look), wave(2.0, look)),
        "Chest": (None, wave(4.0, look), None),
        "RightArm": (None, None, wave(-2.0, look)),
    }, 16, hips_y=wave(0.004, look / 2))
    shift = 5.0 * k
    idle2 = clip(who, shift, True, {
        "Spine": (None, None, wave(-3.0, shift)),
        "Chest": (wave(1.5, shift / 2), None, wave(-2.0, shift)),
        "Head": (None, wave(6.0, shift, 1.0), wave(3.0, shift)),
        "LeftUpLeg": (None, None, wave(2.5, shift)),
        "RightUpLeg": (None, None, wave(2.5, shift)),
        "LeftLeg": (lambda t: -6 * max(0.0, math.sin(2 * math.pi * t / shift)), None, None),
        "RightLeg": (lambda t: -6 * max(0.0, -math.sin(2 * math.pi * t / shift)), None, None),
        "LeftArm": (wave(3.0, shift), None, None),
        "RightArm": (wave(-3.0, shift), None, None),
    }, 20, hips_y=lambda t: -0.012 * abs(math.sin(2 * math.pi * t / shift)))
    talk_len = 3.0
    talk = clip(who, talk_len, True, {
        "Jaw": (lambda t: 9 * big * math.sin(2 * math.pi * t * 3 / talk_len) ** 2, None, None),
        "Head": (wave(-4.0, talk_len / 2), wave(5.0, talk_len), wave(2.5, talk_len, 0.8)),
        "Chest": (wave(1.5, talk_len / 2), wave(3.0, talk_len), None),
        "RightArm": (lambda t: 24 * big + 8 * math.sin(2 * math.pi * t / talk_len), None, lambda t: -12 - 4 * math.sin(2 * math.pi * t / talk_len)),
        "RightForeArm": (lambda t: 55 + 18 * math.sin(2 * math.pi * t * 2 / talk_len), None, None),
        "RightHand": (None, wave(20.0, talk_len / 2), None),
        "LeftArm": (lambda t: 8 + 4 * math.sin(2 * math.pi * t / talk_len + 1.0), None, None),
        "LeftForeArm": (const(28.0), None, None),
    }, 36)
    if who == "Alva":
        # A wave: the right arm goes up and out, the forearm waves twice, the head tilts toward it.
        gesture = clip(who, 2.8, False, {
            "RightArm": (ramp([(0, 0), (0.9, 12), (2.8, 12)]), None, ramp([(0, -8), (0.9, -150), (2.8, -150)])),
            "RightForeArm": (ramp([(0, 12), (0.9, 25), (2.8, 25)]), None, ramp([(0, 0), (0.9, 0), (1.25, 28), (1.65, -22), (2.05, 28), (2.45, -22), (2.8, 0)])),
            "RightHand": (None, None, ramp([(0, 0), (0.9, 10), (2.8, 10)])),
            "Head": (ramp([(0, 0), (0.9, -4), (2.8, -4)]), ramp([(0, 0), (0.9, -12), (2.8, -12)]), ramp([(0, 0), (0.9, -8), (2.8, -8)])),
            "Chest": (None, None, ramp([(0, 0), (0.9, 4), (2.8, 4)])),
        }, 34)
    else:
        # A fist into the palm, twice: both arms forward, the right forearm swings down onto the left hand.
        gesture = clip(who, 3.0, False, {
            "LeftArm": (ramp([(0, 8), (0.6, 48), (3.0, 48)]), None, ramp([(0, 12), (0.6, -6), (3.0, -6)])),
            "LeftForeArm": (ramp([(0, 18), (0.6, 55), (3.0, 55)]), None, None),
            "RightArm": (ramp([(0, 0), (0.6, 62), (3.0, 62)]), None, ramp([(0, -12), (0.6, 10), (3.0, 10)])),
            "RightForeArm": (ramp([(0, 18), (0.6, 110), (1.1, 62), (1.5, 110), (1.9, 62), (3.0, 62)]), None, None),
            "Chest": (ramp([(0, 0), (0.6, 4), (1.1, 7), (1.5, 4), (1.9, 7), (3.0, 5)]), None, None),
            "Head": (ramp([(0, 0), (1.1, -8), (1.5, -3), (1.9, -8), (3.0, -5)]), None, None),
        }, 36)
    side = -1 if who == "Alva" else 1
    glance = clip(who, 2.0, True, {
        "Neck": (None, const(14.0 * side), None),
        "Head": (wave(-2.0, 2.0), lambda t: 26.0 * side + 3 * math.sin(math.pi * t), const(4.0 * -side)),
    }, 8, bones=["Neck", "Head"])
    return {"Idle0": idle0, "Idle1": idle1, "Idle2": idle2, "Talk": talk, "Gesture": gesture, "Glance": glance}


def idle_controller(who):
    folder = f"animation/Story/{who}"
    return {"layers": [{"name": "Base", "defaultState": "Idle0",
                        "states": [{"name": n, "clip": f"{folder}/{n}"} for n in ("Idle0", "Idle1", "Idle2")]}]}


# ---- stages ------------------------------------------------------------------------------------------------------

def placed(who, name, position, yaw, components=None, overrides=None):
    node = {"prefab": f"prefabs/story/{who.lower()}", "name": name, "position": list(position), "rotation": [0, yaw, 0]}
    if components:
        node["components"] = components
    if overrides:
        node["overrides"] = overrides
    return node


def idles(who):
    return [f"animation/Story/{who}/Idle{i}" for i in range(3)]


def talk_stage():
    director = {
        "name": "TalkDirector",
        "components": [
            {"type": "PlayableDirector", "playableAsset": "timelines/story/PelliraTalk", "playOnAwake": True,
             "timeUpdateMode": "GameTime", "bindings": {"Alva": "Alva", "Dorren": "Dorren"}},
            {"type": "PelliraPlayableDirectorTweak", "tweakName": "Alva", "targetAnimator": "Alva", "idleAnimationClips": idles("Alva")},
            {"type": "PelliraPlayableDirectorTweak", "tweakName": "Dorren", "targetAnimator": "Dorren", "idleAnimationClips": idles("Dorren")},
            {"type": "PelliraTimelineController", "pauseOverrunInUpdates": 0},
            {"type": "PelliraPlayableDirectorTweakInstaller"},
        ],
    }
    return {"name": "PelliraTalkStage", "children": [
        # Turned toward each other and a little toward the viewer (a yaw of 180° faces +Z).
        placed("Alva", "Alva", (-0.75, 0, 0), 212),
        placed("Dorren", "Dorren", (0.75, 0, 0), 148),
        director,
    ]}


def animator_stage():
    def pellira(who):
        folder = f"animation/Story/{who}"
        return [{"type": "PelliraAnimator", "animator": who, "defaultClipIndex": 0,
                 "reserveClips": [f"{folder}/{n}" for n in ("Idle0", "Idle1", "Idle2", "Talk", "Gesture")]}]

    director = {
        "name": "AnimatorDirector",
        "components": [
            {"type": "PlayableDirector", "playableAsset": "timelines/story/PelliraAnimatorScene", "playOnAwake": True,
             "bindings": {"AlvaIdle": {"path": "Alva", "component": "PelliraAnimator"}, "AlvaLines": {"path": "Alva", "component": "PelliraAnimator"},
                          "DorrenIdle": {"path": "Dorren", "component": "PelliraAnimator"}, "DorrenLines": {"path": "Dorren", "component": "PelliraAnimator"}}},
        ],
    }
    return {"name": "PelliraAnimatorStage", "children": [
        placed("Alva", "Alva", (-0.75, 0, 0), 200, pellira("Alva")),
        placed("Dorren", "Dorren", (0.75, 0, 0), 160, pellira("Dorren")),
        director,
    ]}


def overwrite_stage():
    hidden = [{"path": path, "component": "MeshRenderer", "enabled": False} for path in renderer_paths(rig("Dorren"))]
    director = {
        "name": "OverwriteDirector",
        "components": [
            {"type": "PlayableDirector", "playableAsset": "timelines/story/OverwriteAnimatorScene", "playOnAwake": True,
             "bindings": {"Dorren": "Dorren", "Idles": {"path": "OverwriteDirector", "component": "OverwriteAnimator"}}},
            {"type": "OverwriteAnimator", "sourceAnimator": "DorrenIdleSource", "targetAnimator": "Dorren", "duration": 0.5,
             "controlledPlayableDirector": "OverwriteDirector"},
        ],
    }
    return {"name": "OverwriteAnimatorStage", "children": [
        placed("Dorren", "Dorren", (0, 0, 0), 180),
        # The same rig, unseen, playing the idle motions in the place the smith goes back to.
        placed("Dorren", "DorrenIdleSource", (0.4, 0, 0.2), 200,
               overrides=[{"component": "Animator", "controller": "animation/Story/Dorren/IdleMotions"}, *hidden]),
        director,
    ]}


def renderer_paths(node, path=None):
    """The paths, from the rig's root, of every object of the rig with a renderer."""
    found = []
    for child in node.get("children", []):
        here = f"{path}/{child['name']}" if path else child["name"]
        if any(c.get("type") == "MeshRenderer" for c in child.get("components", [])):
            found.append(here)
        found += renderer_paths(child, here)
    return found


def clip_text(data):
    """A clip with one curve a line: the keys are many and read as a row."""
    head = {k: v for k, v in data.items() if k != "curves"}
    lines = [json.dumps(curve, ensure_ascii=False, separators=(", ", ": ")) for curve in data["curves"]]
    fields = ", ".join(f"{json.dumps(k)}: {json.dumps(v)}" for k, v in head.items())
    return "{ " + fields + ', "curves": [\n  ' + ",\n  ".join(lines) + "\n] }"


def write(relative, data, comment=None):
    path = os.path.join(CONTENT, relative)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    text = clip_text(data) if "curves" in data else json.dumps(data, indent=2, ensure_ascii=False)
    if comment:
        text = f"// {comment}\n" + text
    with open(path, "w", encoding="utf-8") as f:
        f.write(text + "\n")


def main():
    for who in CAST:
        write(f"prefabs/story/{who.lower()}.json", rig(who), NOTE)
        for name, data in clips(who).items():
            write(f"animation/Story/{who}/{name}.json", data)
        write(f"animation/Story/{who}/IdleMotions.json", idle_controller(who))
    write("prefabs/story/pellira_talk_stage.json", talk_stage(), NOTE)
    write("prefabs/story/pellira_animator_stage.json", animator_stage(), NOTE)
    write("prefabs/story/overwrite_animator_stage.json", overwrite_stage(), NOTE)


if __name__ == "__main__":
    main()
