#!/usr/bin/env python3
"""Writes the story's cinematics: for each one its route (content/routes/cinematics/<name>.json), its stage
(content/levels/story/cinematics/<name>.json), its timeline (content/timelines/story/cinematics/<name>.json) and the
animation its cast and cameras move by (content/animation/Story/Cinematics/<name>.json); and Noriva's gestures
(content/animation/Story/Noriva/<gesture>.json).

A cinematic is a stage on one of the story sets with the cast, Noriva and a prop or two; three to six shot cameras
(each with its field of view and framing) switched by activation tracks; the episode's music and effects; a fog
clip and a tick or enable clip; and the cinema rig that carries the player from shot to shot. The cast act on the
story's beats: each one who acts gets a Pellira animator over their own animator, and a Pellira animation track hands it
gesture and face clips (the cast's in content/animation/Story/Cast/, Noriva's written here), the idle taking the rest. Edit the table below
and run it again:

    python3 tools/cinematics/build_cinematics.py
"""
import json
import math
import pathlib

ROOT = pathlib.Path(__file__).resolve().parents[2]
HEADER = "// Written by tools/cinematics/build_cinematics.py: edit the table or the script, then run it again.\n"

# The look of each story set, as the sequence scenes have it (the fog clip starts from its colour).
SETS = {
    "guild_hall": {"ambientColor": "#5A5048", "fogColor": "#2A2420", "fogDensity": 0.02, "skyTopColor": "#1E1A18", "skyHorizonColor": "#3A302A", "skyBottomColor": "#141210"},
    "street_day": {"ambientColor": "#707A88", "fogColor": "#B8C4D4", "fogDensity": 0.015, "skyTopColor": "#5A8CC8", "skyHorizonColor": "#BCD2E6", "skyBottomColor": "#7A7264"},
    "street_night": {"ambientColor": "#3C4260", "fogColor": "#141A2C", "fogDensity": 0.03, "skyTopColor": "#080C1A", "skyHorizonColor": "#1E2640", "skyBottomColor": "#0A0A10"},
    "clearing": {"ambientColor": "#626E55", "fogColor": "#A8B89A", "fogDensity": 0.02, "skyTopColor": "#6A9ACC", "skyHorizonColor": "#C8DAC0", "skyBottomColor": "#4A5A3A"},
}

# Props a cinematic may place on its stage: a name, a mesh, a colour, an emission and a scale.
PROPS = {
    "gate": ("Box", "#5A4A3A", None, [3.2, 3.6, 0.4]),
    "spire_fire": ("Cone", "#FF7A2A", "#FF5A10", [0.9, 1.8, 0.9]),
    "relic": ("Sphere", "#9FE8FF", "#60D0FF", [0.3, 0.3, 0.3]),
    "bell": ("Cylinder", "#B08A3A", "#402A08", [1.0, 0.8, 1.0]),
    "lamp": ("Sphere", "#FFE8A0", "#FFD060", [0.7, 0.7, 0.7]),
    "magic_circle": ("Cylinder", "#B050FF", "#9030FF", [4.0, 0.02, 4.0]),
    "wings": ("Pyramid", "#A01818", "#600808", [6.0, 1.2, 2.4]),
    "star": ("Sphere", "#FFFFFF", "#FFF0C0", [0.3, 0.3, 0.3]),
}

# Each cinematic: set, music, the sheets of its sound, its length, the prop and what the tick or enable clip does,
# the cast's walks (who, from, to, start, end) and the shots (position, look-at point, fov, clip, start, end).
CINEMATICS = {
    "Ep3": dict(set="guild_hall", bgm="Town_day", voice=None, se=("SE_Cinema_Ep3", 0), length=20, prop=("star", [0, 2.6, -2.5]),
                effect="enable", effect_span=(6, 14), fog=("#2A2420", "#0A0A18", 6, 2, 30, 14, 8, 16),
                walks=[("Uketsuke", [-0.6, 0, -2.3], [-0.2, 0, -2.25], 2, 6)],
                shots=[([0, 1.6, 2.5], [0, 1.4, -2], 60, 36, 0, 6), ([1.5, 1.8, 0.5], [0, 2.6, -2.5], 45, 24, 6, 14), ([-1.2, 1.2, 1.0], [-0.2, 1.4, -2.25], 55, 30, 14, 20)]),
    "Ep5_2": dict(set="clearing", bgm="Dungeon", voice="Ep5_2_cinematic_JP", se=("Ep5_SE", 0), length=24, prop=("gate", [0, 1.8, -6]),
                  effect="tick", effect_span=(16, 22), fog=("#A8B89A", "#6A7A5A", 10, 4, 45, 22, 12, 20),
                  walks=[("GuildMas", [2.2, 0, -2.2], [0.8, 0, -4.5], 3, 9), ("Noriva", [0, 0, 0.5], [0, 0, -3.2], 9, 16)],
                  shots=[([0, 2.2, 4.0], [0, 1.6, -6], 60, 36, 0, 8), ([2.5, 1.5, -1.0], [0.8, 1.5, -4.5], 40, 28, 8, 14), ([-2.0, 1.0, -2.0], [0, 1.8, -6], 50, 16, 14, 24)]),
    "Ep6_3": dict(set="street_night", bgm="Town_night", voice="Ep6_3cinematic_JP", se=("Ep6_SE", 0), length=24, prop=("lamp", [-2.4, 2.7, -1.2]),
                  effect="enable", effect_span=(10, 18), fog=("#141A2C", "#2A1020", 12, 5, 40, 18, 8, 18),
                  walks=[("Vonnel", [1.2, 0, -0.6], [2.4, 0, -3.0], 2, 8), ("Noriva", [-0.3, 0, 1.2], [0.4, 0, -0.8], 6, 12)],
                  shots=[([0, 1.7, 3.5], [0, 1.4, -3], 60, 36, 0, 7), ([3.0, 2.2, 1.0], [2.4, 1.4, -3.0], 45, 24, 7, 15), ([-2.0, 1.3, 0.5], [-2.4, 2.7, -1.2], 38, 18, 15, 24)]),
    "Ep11_3": dict(set="guild_hall", bgm="Theme_Orfeo_14", voice="Ep11_3cinematic_JP", se=("Ep11_SE", 0), length=24, prop=("relic", [0, 1.45, -2.0]),
                   effect="tick", effect_span=(14, 20), fog=("#2A2420", "#102030", 8, 3, 30, 16, 10, 18),
                   walks=[("ShopMas", [-3.2, 0, -1.4], [-1.0, 0, -2.0], 2, 8), ("Noriva", [0, 0, 1.5], [0, 0, -0.8], 8, 14)],
                   shots=[([0, 1.8, 3.0], [0, 1.45, -2.0], 60, 36, 0, 8), ([-2.5, 1.4, 0.0], [-1.0, 1.4, -2.0], 42, 26, 8, 14), ([1.2, 1.3, -0.6], [0, 1.45, -2.0], 35, 16, 14, 24)]),
    "Ep15_2": dict(set="guild_hall", bgm="Theme_Ryuuki_Dogeza", voice="Ep15_2_cinematic_JP", se=("Ep15_SE", 0), length=26, prop=("spire_fire", [0, 2.1, -2.5]),
                   effect="enable", effect_span=(8, 24), fog=("#2A2420", "#5A2A10", 10, 4, 36, 18, 8, 24),
                   walks=[("GuildMas", [2.2, 0, -2.2], [1.4, 0, -2.7], 4, 10), ("Noriva", [0, 0, 1.0], [0, 0, -0.9], 10, 18)],
                   shots=[([0, 2.4, 4.0], [0, 2.1, -2.5], 60, 36, 0, 8), ([3.0, 1.6, -0.5], [1.4, 1.5, -2.7], 44, 26, 8, 16), ([-1.5, 1.0, 0.0], [0, 2.2, -2.5], 50, 18, 16, 26)]),
    "Ep18_2": dict(set="street_night", bgm="HeavyRain", voice="Ep18_2_cinematic_JP", se=("Ep18_SE", 0), length=24, prop=("bell", [0, 4.6, -6.5]),
                   effect="tick", effect_span=(12, 20), fog=("#141A2C", "#08080E", 10, 3, 40, 16, 10, 20),
                   walks=[("Uketsuke", [-0.6, 0, -2.3], [-1.4, 0, -3.6], 3, 9), ("Noriva", [-0.3, 0, 1.2], [-0.3, 0, -1.0], 9, 15)],
                   shots=[([0, 1.6, 3.5], [0, 4.2, -6.5], 60, 36, 0, 8), ([1.6, 1.5, -0.5], [-1.4, 1.4, -3.6], 46, 24, 8, 15), ([0.5, 1.2, 0.5], [0, 4.6, -6.5], 36, 16, 15, 24)]),
    "Ep21_4": dict(set="street_night", bgm="Theme_Escape", voice="Ep21_4cinematic_JP", se=("Ep21_SE", 0), length=24, prop=("lamp", [0, 5.5, -6.6]),
                   effect="enable", effect_span=(4, 20), fog=("#141A2C", "#201808", 12, 4, 44, 20, 6, 16),
                   walks=[("Vonnel", [1.2, 0, -0.6], [0.6, 0, -3.4], 2, 8), ("Noriva", [-0.3, 0, 1.2], [0.0, 0, -1.6], 8, 14)],
                   shots=[([0, 1.4, 3.0], [0, 5.0, -6.6], 60, 36, 0, 6), ([-2.4, 2.0, 0.0], [0.6, 1.4, -3.4], 48, 26, 6, 14), ([1.4, 1.6, -1.0], [0, 5.5, -6.6], 40, 18, 14, 20), ([0, 2.2, 2.0], [0, 1.2, -1.6], 55, 30, 20, 24)]),
    "Ep22_2": dict(set="street_day", bgm="Theme_Orfeo_15_Cinema", voice="Ep22_2_cinematic_JP", se=("Ep22_SE", 0), length=26, prop=("magic_circle", [0, 0.03, -3.2]),
                   effect="tick", effect_span=(18, 25), fog=("#B8C4D4", "#5A3A7A", 14, 4, 50, 18, 10, 22),
                   walks=[("ShopMas", [-3.2, 0, -1.4], [-1.8, 0, -2.8], 2, 8), ("Noriva", [-0.3, 0, 1.2], [-0.3, 0, -0.6], 8, 14)],
                   shots=[([0, 3.2, 3.0], [0, 0, -3.2], 60, 36, 0, 8), ([2.6, 1.5, -1.0], [-0.9, 1.3, -1.6], 44, 24, 8, 16), ([1.4, 1.4, 0.2], [0, 0.4, -3.2], 52, 16, 16, 26)]),
    "Ep25_2": dict(set="clearing", bgm="Theme_GuildMas_Final", voice="Ep25_2_cinematic_JP", se=("Ep25_SE", 0), length=30, prop=("wings", [0, 9, -12]),
                   effect="enable", effect_span=(6, 26), fog=("#A8B89A", "#3A1010", 12, 4, 50, 18, 6, 28),
                   walks=[("GuildMas", [2.2, 0, -2.2], [1.0, 0, -4.0], 3, 9), ("Uketsuke", [-0.6, 0, -2.3], [-1.8, 0, -0.8], 9, 15), ("Noriva", [-0.3, 0, 1.2], [0, 0, -1.4], 15, 22)],
                   shots=[([0, 1.6, 4.0], [0, 6, -12], 60, 36, 0, 6), ([-3.0, 2.0, 0.5], [0, 8, -12], 40, 20, 6, 14), ([-0.5, 1.6, -1.9], [1.0, 1.4, -4.0], 46, 28, 14, 20), ([0, 1.2, 1.0], [0, 9, -12], 34, 16, 20, 26), ([0, 3.0, 3.0], [0, 1.0, -1.4], 58, 36, 26, 30)]),
}

# What the cast do on the story's beats: (who, gesture, start). A cast member's gestures are the clips of
# content/animation/Story/Cast/ (the head and the face); Noriva's are NORIVA_GESTURES below (arms, neck and head). Each
# plays its clip's whole length, easing in and out of the idle. A gesture goes where a live shot sees the actor from the front or the side:
# Ep22_2's brace in the shot on the shop master (aimed between him and her), Ep25_2's third shot facing the guild master past Vonnel.
ACTING = {
    "Ep3": [("Noriva", "LookUp", 6.4), ("Uketsuke", "LookUp", 6.8), ("Uketsuke", "Surprise", 9.6), ("Noriva", "RaiseHand", 10.5),
            ("Uketsuke", "Smile", 14.6), ("Uketsuke", "Nod", 17.6)],
    "Ep5_2": [("GuildMas", "Talk", 9.2), ("GuildMas", "Nod", 11.6), ("Noriva", "Nod", 12.6), ("GuildMas", "LookUp", 14.6),
              ("Noriva", "RaiseHand", 17.0), ("Noriva", "LookUp", 20.4)],
    "Ep6_3": [("Vonnel", "Talk", 8.4), ("Vonnel", "ShakeHead", 10.6), ("Vonnel", "Trouble", 12.4), ("Noriva", "LookUp", 15.6),
              ("Noriva", "Nod", 19.4)],
    "Ep11_3": [("ShopMas", "Talk", 8.6), ("ShopMas", "Trouble", 10.8), ("ShopMas", "Nod", 13.6), ("Noriva", "RaiseHand", 15.8),
               ("Noriva", "Nod", 20.2)],
    "Ep15_2": [("GuildMas", "Surprise", 8.6), ("GuildMas", "Trouble", 11.2), ("GuildMas", "Talk", 14.0), ("Noriva", "LookUp", 16.4),
               ("Noriva", "Brace", 19.4), ("Noriva", "Nod", 23.4)],
    "Ep18_2": [("Uketsuke", "LookUp", 8.8), ("Uketsuke", "Trouble", 11.6), ("Uketsuke", "Talk", 14.4), ("Noriva", "LookUp", 15.6),
               ("Noriva", "Nod", 19.4)],
    "Ep21_4": [("Vonnel", "LookUp", 6.6), ("Vonnel", "Surprise", 9.4), ("Vonnel", "Talk", 11.8), ("Noriva", "LookUp", 14.6),
               ("Noriva", "RaiseHand", 20.4)],
    "Ep22_2": [("ShopMas", "Surprise", 8.6), ("ShopMas", "Trouble", 11.0), ("ShopMas", "ShakeHead", 13.8), ("Noriva", "Brace", 13.0),
               ("Noriva", "Nod", 22.6)],
    "Ep25_2": [("GuildMas", "LookUp", 6.6), ("GuildMas", "Talk", 14.4), ("Uketsuke", "Smile", 15.2), ("GuildMas", "Angry", 17.0),
               ("Noriva", "LookUp", 20.4), ("Uketsuke", "LookUp", 21.0), ("Noriva", "Nod", 26.8)],
}

# The lengths of the cast's clips (content/animation/Story/Cast/<gesture>.json), for the timeline's clips.
CAST_GESTURES = {"Talk": 1.8, "Nod": 0.8, "LookUp": 2.6, "Surprise": 2.2, "Smile": 2.6, "Trouble": 2.6, "Angry": 2.6, "ShakeHead": 1.6}

# Noriva's figure holds one rig per outfit, and any of them may be the one she wears.
NORIVA_OUTFITS = ["mch_Noriva_Normal", "Onepiece_Schuerze", "Overall_OdoSmith", "GrandAmnis_GrandAmnisDress", "Wizard_Newcomer", "Bunny_LapinCheri"]
NORIVA_BONES = {"Spine": "Hips/Spine", "Neck": "Hips/Spine/Neck", "Head": "Hips/Spine/Neck/Head",
                "LeftArm": "Hips/Spine/LeftArm", "LeftForeArm": "Hips/Spine/LeftArm/LeftForeArm",
                "RightArm": "Hips/Spine/RightArm", "RightForeArm": "Hips/Spine/RightArm/RightForeArm"}
# Her rig's rest pose, which every gesture starts from and returns to (degrees, x y z).
NORIVA_REST = {"Spine": (0, 0, 0), "Neck": (0, 0, 0), "Head": (0, 0, 0), "LeftArm": (0, 0, 7), "LeftForeArm": (-8, 0, 0),
               "RightArm": (0, 0, -7), "RightForeArm": (-8, 0, 0)}
# Her gestures: a length, whether it loops, and per bone the poses it passes through as (time, (x, y, z)) in degrees.
# She faces -Z, so a positive x turns her head up and swings an arm forward.
NORIVA_GESTURES = {
    # Breathing at rest, the idle her animator goes back to.
    "Idle": (3.0, True, {"Spine": [(0, (0, 0, 0)), (1.5, (1.5, 0, 0)), (3.0, (0, 0, 0))],
                         "Head": [(0, (0, 0, 0)), (1.5, (-1.5, 0, 0)), (3.0, (0, 0, 0))]}),
    # A nod: the head dips and comes back up.
    "Nod": (0.9, False, {"Head": [(0, (0, 0, 0)), (0.3, (-18, 0, 0)), (0.6, (-3, 0, 0)), (0.9, (0, 0, 0))],
                         "Neck": [(0, (0, 0, 0)), (0.3, (-6, 0, 0)), (0.9, (0, 0, 0))]}),
    # Looking up at what rises over her, held, then back.
    "LookUp": (2.8, False, {"Neck": [(0, (0, 0, 0)), (0.6, (12, 0, 0)), (2.2, (11, 0, 0)), (2.8, (0, 0, 0))],
                            "Head": [(0, (0, 0, 0)), (0.6, (16, 0, 0)), (2.2, (14, 0, 0)), (2.8, (0, 0, 0))],
                            "Spine": [(0, (0, 0, 0)), (0.7, (4, 0, 0)), (2.2, (4, 0, 0)), (2.8, (0, 0, 0))]}),
    # Her right hand raised high towards what is ahead, the elbow easing straight, then lowered.
    "RaiseHand": (2.8, False, {"RightArm": [(0, (0, 0, -7)), (0.7, (150, 0, -10)), (2.1, (148, 0, -10)), (2.8, (0, 0, -7))],
                               "RightForeArm": [(0, (-8, 0, 0)), (0.7, (10, 0, 0)), (2.1, (10, 0, 0)), (2.8, (-8, 0, 0))],
                               "Head": [(0, (0, 0, 0)), (0.7, (8, 0, 0)), (2.1, (8, 0, 0)), (2.8, (0, 0, 0))]}),
    # Braced to charge: the shield arm swung up in front, the other drawn back, the head down behind it.
    "Brace": (3.0, False, {"LeftArm": [(0, (0, 0, 7)), (0.4, (80, 0, -20)), (2.4, (80, 0, -20)), (3.0, (0, 0, 7))],
                           "LeftForeArm": [(0, (-8, 0, 0)), (0.4, (60, 0, 0)), (2.4, (60, 0, 0)), (3.0, (-8, 0, 0))],
                           "RightArm": [(0, (0, 0, -7)), (0.4, (-25, 0, -12)), (2.4, (-25, 0, -12)), (3.0, (0, 0, -7))],
                           "Spine": [(0, (0, 0, 0)), (0.4, (-8, 0, 0)), (2.4, (-8, 0, 0)), (3.0, (0, 0, 0))],
                           "Head": [(0, (0, 0, 0)), (0.4, (-6, 0, 0)), (2.4, (-6, 0, 0)), (3.0, (0, 0, 0))]}),
}

# How long a gesture eases in from the idle and back out to it, at most (a short clip eases over less).
GESTURE_EASE = 0.4

# The cinema rig's curves: a shot's field of view (degrees) to how far forward the viewer is pushed (a narrower shot
# pushes nearer), and its framing to the cinema box's scale (36 gives the box as built).
POSITION_CURVE = [[0, 3.0], [1, 2.95]]
SCALE_CURVE = [[0, 0], [1, 1 / 36]]
BOX_SCALE = [4, 2.25, 2]


def look_rotation(position, target):
    dx, dy, dz = (target[i] - position[i] for i in range(3))
    length = math.sqrt(dx * dx + dy * dy + dz * dz)
    yaw = math.degrees(math.atan2(-dx, -dz))
    pitch = math.degrees(math.asin(dy / length))
    return [round(pitch, 2), round(yaw, 2), 0]


def cast_path(who):
    return "Noriva" if who == "Noriva" else f"Set/Cast/{who}"


def keys(*points):
    """Keys at strictly rising times: a point at the time of the one before replaces it."""
    out = []
    for time, value in points:
        if out and out[-1]["time"] >= time:
            out[-1] = {"time": out[-1]["time"], "value": value}
        else:
            out.append({"time": time, "value": value})
    return out


def gesture_length(who, gesture):
    return NORIVA_GESTURES[gesture][0] if who == "Noriva" else CAST_GESTURES[gesture]


def noriva_gesture(name):
    """A gesture of Noriva's as a clip: every bone it moves, on the rig of each outfit."""
    length, loop, poses = NORIVA_GESTURES[name]
    curves = []
    for outfit in NORIVA_OUTFITS:
        for bone, frames in poses.items():
            for axis, channel in enumerate("xyz"):
                values = [value[axis] for _time, value in frames]
                if all(v == NORIVA_REST[bone][axis] for v in values):
                    continue
                curves.append({"path": f"Figure/{outfit}/{NORIVA_BONES[bone]}", "property": f"rotation.{channel}", "interpolation": "smooth",
                               "keys": [{"time": t, "value": v[axis]} for t, v in frames]})
    return {"length": length, "loop": loop, "curves": curves}


def actors(cine_name):
    """Who acts in a cinematic, in the order they first act."""
    seen = []
    for who, _gesture, _start in ACTING.get(cine_name, []):
        if who not in seen:
            seen.append(who)
    return seen


def gesture_address(who, gesture):
    return f"animation/Story/Noriva/{gesture}" if who == "Noriva" else f"animation/Story/Cast/{gesture}"


def acting_tracks(cine_name, cine):
    tracks = []
    for who in actors(cine_name):
        clips = []
        for actor, gesture, start in ACTING[cine_name]:
            if actor != who:
                continue
            length = gesture_length(who, gesture)
            assert start + length <= cine["length"], (cine_name, who, gesture)
            assert not clips or clips[-1]["start"] + clips[-1]["duration"] <= start, (cine_name, who, gesture, "overlaps the gesture before")
            ease = round(min(GESTURE_EASE, length / 3), 2)
            clips.append({"name": f"{who} {gesture}", "start": start, "duration": length, "easeIn": ease, "easeOut": ease,
                          "asset": {"clip": gesture_address(who, gesture)}})
        tracks.append({"name": f"Acting{who}", "kind": "PelliraAnimation", "clips": clips})
    return tracks


def pellira_animator(cine_name, who, animator_path):
    idle = gesture_address(who, "Idle")
    gestures = sorted({g for actor, g, _s in ACTING[cine_name] if actor == who})
    return {"type": "PelliraAnimator", "animator": {"path": animator_path, "component": "Animator"}, "defaultClipIndex": 0,
            "reserveClips": [idle] + [gesture_address(who, g) for g in gestures]}


def animation(cine):
    curves = []
    for who, start, end, t0, t1 in cine["walks"]:
        for axis, name in enumerate("xyz"):
            curves.append({"path": cast_path(who), "property": f"position.{name}", "interpolation": "smooth",
                           "keys": keys((0, start[axis]), (t0, start[axis]), (t1, end[axis]))})
    # Each shot camera drifts a little towards what it looks at while it is live: a slow push-in.
    for index, (position, target, _fov, _clip, t0, t1) in enumerate(cine["shots"]):
        for axis, name in enumerate("xyz"):
            drift = (target[axis] - position[axis]) * 0.08
            curves.append({"path": f"Shots/Cam{index + 1}", "property": f"position.{name}",
                           "keys": keys((0, position[axis]), (t0, position[axis]), (t1, round(position[axis] + drift, 3)))})
    name, place = cine["prop"]
    curves.append({"path": "Prop", "property": "rotation.y", "keys": [{"time": 0, "value": 0}, {"time": cine["length"], "value": 90}]})
    return {"length": cine["length"], "curves": curves}


def timeline(name, cine):
    length = cine["length"]
    tracks = [{"name": "Stage", "kind": "Animation", "clips": [{"name": "Blocking", "start": 0, "asset": {"clip": f"animation/Story/Cinematics/{name}"}, "postExtrapolation": "Hold"}]}]
    tracks += acting_tracks(name, cine)
    for index, (_p, _t, _fov, _clip, t0, t1) in enumerate(cine["shots"]):
        tracks.append({"name": f"Shot{index + 1}", "kind": "Activation", "clips": [{"name": f"Shot {index + 1}", "start": t0, "duration": t1 - t0}]})
    tracks.append({"name": "Music", "kind": "AdxBgmPlayer", "clips": [{"name": "Theme", "kind": "PlayBgm", "start": 0, "duration": 0.5, "asset": {"playBgmCue": cine["bgm"]}}]})
    sound = [{"name": "Effect", "start": 0.5, "duration": 2.0, "asset": {"cueSheet": cine["se"][0], "cueId": cine["se"][1]}}]
    if cine["voice"]:
        sound.append({"name": "Voice", "start": 4.0, "duration": 1.5, "asset": {"cueSheet": cine["voice"], "cueId": 0}})
    tracks.append({"name": "Sound", "kind": "AdxSe", "clips": sound})
    c0, c1, s0, s1, e0, e1, f0, f1 = cine["fog"]
    tracks.append({"name": "Fog", "kind": "FogAnimation", "clips": [{"name": "Fog closes in", "start": f0, "duration": f1 - f0, "asset": {
        "fromFogColor": c0, "toFogColor": c1, "fromFogStartDistance": s0, "toFogStartDistance": s1, "fromFogEndDistance": e0, "toFogEndDistance": e1}}]})
    t0, t1 = cine["effect_span"]
    if cine["effect"] == "tick":
        tracks.append({"name": "Effect", "kind": "CinemaTick", "clips": [{"name": "Over the blinder", "start": t0, "duration": t1 - t0}]})
    else:
        tracks.append({"name": "Effect", "kind": "ComponentEnable", "clips": [{"name": "Shows", "start": t0, "duration": t1 - t0}]})
    return {"duration": length, "tracks": tracks}


def level(name, cine):
    prop_name, place = cine["prop"]
    mesh, color, emission, scale = PROPS[prop_name]
    material = {"name": prop_name, "color": color}
    if emission:
        material.update({"emission": emission, "emissionIntensity": 0.8})
    bindings = {"Stage": "Stage", "Music": {"path": "Stage/Set/Bgm", "component": "BgmManagerProvider"},
                "Sound": {"path": "Stage/Se", "component": "AudioSource"}, "Effect": {"path": "Stage/Prop", "component": "MeshRenderer"}}
    acting = []
    for who in actors(name):
        if who == "Noriva":
            bindings[f"Acting{who}"] = {"path": "Stage/Noriva", "component": "PelliraAnimator"}
        else:
            # The set's cast keep their own animator; a Pellira animator beside them poses it while the cinematic plays.
            bindings[f"Acting{who}"] = {"path": f"Stage/Acting/{who}", "component": "PelliraAnimator"}
            acting.append({"name": who, "components": [pellira_animator(name, who, f"Stage/Set/Cast/{who}")]})
    shots = []
    for index, (position, target, fov, clip, _t0, _t1) in enumerate(cine["shots"]):
        cam = f"Cam{index + 1}"
        bindings[f"Shot{index + 1}"] = f"Stage/Shots/{cam}"
        shots.append({"name": cam, "active": False, "position": position, "rotation": look_rotation(position, target), "components": [
            {"type": "Camera", "enabled": False, "fieldOfView": fov},
            {"type": "CameraFovInfo", "targetCamera": {"path": f"Stage/Shots/{cam}", "component": "Camera"}, "fov": fov, "clip": clip}]})
    noriva_start = next((w[1] for w in cine["walks"] if w[0] == "Noriva"), [0, 0, 1.5])
    stage = {"name": "Stage", "components": [
        {"type": "PlayableDirector", "playableAsset": f"timelines/story/cinematics/{name}", "playOnAwake": False, "wrapMode": "Hold", "bindings": bindings},
        {"type": "Animator"}],
        "children": [
            {"prefab": f"prefabs/story/sets/{cine['set']}", "name": "Set"},
            noriva(name, noriva_start),
            {"name": "Prop", "position": place, "scale": scale, "components": [{"type": "MeshRenderer", "mesh": mesh, "material": material}]},
            {"name": "Se", "position": [0, 1.5, -2], "components": [{"type": "AudioSource", "spatial": False}]},
            {"name": "Shots", "children": shots}] + ([{"name": "Acting", "children": acting}] if acting else [])}
    rig = {"name": "CinemaRig", "components": [
        {"type": "CinemaPlayer", "ownTimelineDirector": {"path": "Stage", "component": "PlayableDirector"}, "boxColor": "#000000",
         "openSecond": 2, "closeSecond": 2, "cameraBlinderController": {"path": "CinemaRig", "component": "CinemaCameraBlinderController"},
         "sceneCameraSet": [{"path": f"Stage/Shots/Cam{i + 1}", "component": "CameraFovInfo"} for i in range(len(cine["shots"]))],
         "cameraRunner": {"path": "CinemaRig", "component": "CinemaCameraRunner"}, "useInOutBlinder": True, "fovOffset": 0, "isFollowOnly": False,
         "bgmManagerProvider": {"path": "Stage/Set/Bgm", "component": "BgmManagerProvider"}},
        {"type": "CinemaCameraRunner", "anchor": "CinemaRig/Anchor", "anchorOffsetForPlayerRotation": "CinemaRig/Anchor/OffsetForPlayerRotation",
         "cinemaBox": "CinemaRig/CinemaBox", "positionCurve": POSITION_CURVE, "scaleCurve": SCALE_CURVE},
        {"type": "CinemaCameraBlinderController", "boxPropertyChanger": {"path": "CinemaRig/CinemaBox/Frame", "component": "KiruneMaterialPropertyChanger"},
         "shatterPropertyChanger": {"path": "CinemaRig/CinemaBox/Shatter", "component": "KiruneMaterialPropertyChanger"}}],
        "children": [
            {"name": "Anchor", "children": [{"name": "OffsetForPlayerRotation"}]},
            {"name": "CinemaBox", "scale": BOX_SCALE, "children": [
                {"name": "Frame", "components": [{"type": "MeshRenderer", "mesh": "CinemaFrame", "material": {"name": "CinemaBox", "shader": "Cinema/Box"}},
                                                 {"type": "KiruneMaterialPropertyChanger"}]},
                {"name": "Shatter", "position": [0, 0, -0.5], "components": [{"type": "MeshRenderer", "mesh": "Quad", "material": {"name": "CinemaShatter", "shader": "Cinema/Shatter"}},
                                                                           {"type": "KiruneMaterialPropertyChanger"}]}]}]}
    settings = dict(SETS[cine["set"]])
    settings["startPosition"] = [0, 0, 0]
    return {"settings": settings, "root": {"name": name, "children": [stage, rig]}}


def noriva(name, start):
    """Noriva's figure under an object the blocking walks; when she acts, its animator poses her rig."""
    figure = {"prefab": "prefabs/noriva/noriva_figure", "name": "Figure"}
    node = {"name": "Noriva", "position": start, "children": [figure]}
    if "Noriva" in actors(name):
        node["components"] = [{"type": "Animator"}, pellira_animator(name, "Noriva", "Stage/Noriva")]
    return node


def route(name, cine):
    return {"type": 0, "mainSceneFieldInfo": {"commonSceneField": {"scene": "StoryCinematic"}},
            "activeSceneFieldInfo": {"commonSceneField": {"scene": "StoryCinematic"}}}


def write(path, data):
    path.parent.mkdir(parents=True, exist_ok=True)
    path.write_text(HEADER + json.dumps(data, indent=1, ensure_ascii=False) + "\n", encoding="utf-8")


def main():
    for name, cine in CINEMATICS.items():
        assert 20 <= cine["length"] <= 60, name
        assert 3 <= len(cine["shots"]) <= 6, name
        write(ROOT / f"content/routes/cinematics/{name}.json", route(name, cine))
        write(ROOT / f"content/levels/story/cinematics/{name}.json", level(name, cine))
        write(ROOT / f"content/timelines/story/cinematics/{name}.json", timeline(name, cine))
        write(ROOT / f"content/animation/Story/Cinematics/{name}.json", animation(cine))
    for gesture in NORIVA_GESTURES:
        write(ROOT / f"content/animation/Story/Noriva/{gesture}.json", noriva_gesture(gesture))
    print(f"Wrote {len(CINEMATICS)} cinematics.")


if __name__ == "__main__":
    main()
