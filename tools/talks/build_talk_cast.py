#!/usr/bin/env python3
"""Builds the free-talk cast: a prefab for each of the twenty characters (an idle model and a talking model, each
faded by its own fader, with the body animator), the body animator and its clips, and the face icons of the talkers
that have none yet.

    python3 tools/talks/build_talk_cast.py [--no-art]

writes content/prefabs/talks/cast/*.json, content/animation/Talks/*.json and content/graphics/talks/talkers/*.png,
and names the icons in content/kirune/talkers/*.json. Figures are rigid low-poly parts under a few bones, in the
town's look; their heads are the story cast's face meshes (tools/story/build_faces.py), the townspeople sharing the
mob's in their own colours, so the talking model's face controller shows the expression files of content/faces/cast.
Pure Python.
"""
import json
import math
import os
import re
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "icons"))
from build_dialogue_art import arc, ellipse, face, hexcolour, polygon, segment, union  # noqa: E402

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
PREFABS = os.path.join(ROOT, "content", "prefabs", "talks", "cast")
ANIMATION = os.path.join(ROOT, "content", "animation", "Talks")
ICONS = os.path.join(ROOT, "content", "graphics", "talks", "talkers")
TALKERS = os.path.join(ROOT, "content", "kirune", "talkers")
HEADER = "// Made by tools/talks/build_talk_cast.py; change the script and run it again rather than editing this file.\n"
CONTROLLER = "animation/Talks/FreeTalkBody"

# type: talker file, cloth, trousers, hair, skin, eye colour, what they wear beside (hat, cape, apron, coat, glasses, beard, hood).
CAST = {
    "Noriva": ("noriva", "#E8E4F0", "#3A3A5A", "#B4552C", "#EBCDB0", "#3E7D4E", ["cape:#6A4AA8"]),
    "Uketsuke": ("uketsuke", "#3F6F9C", "#2F4E56", "#5E3C2C", "#E8C9A8", "#3B5C9A", ["collar", "cap:#2F7E86"]),
    "GuildMas": ("guildmas", "#6A4A30", "#3A2E24", "#8A8A8A", "#D8B08C", "#4A3A2A", ["beard:#9A9A9A", "cape:#3A2A1A"]),
    "ShopMas": ("shopmas", "#C89A4A", "#4A4030", "#3A2A1A", "#E0B890", "#5A3A1A", ["apron:#F2EFE8"]),
    "Orfeo": ("orfeo", "#3A4A8A", "#2A2A3A", "#E8D8A0", "#F0D4B8", "#6A4AA8", ["cape:#C77DDB"]),
    "Euriduke": ("euriduke", "#B04A6A", "#4A2A3A", "#2A1A1A", "#F0D0C0", "#7A2A4A", ["skirt:#F08CB4"]),
    "Ryuuki": ("ryuuki", "#8A2A2A", "#2A2A2A", "#1A1A1A", "#E0B898", "#8A3A1A", ["scarf:#E0603C"]),
    "MobMagiBlue": ("mob_magi_blue", "#3A6AC8", "#2A3A5A", "#5A3A22", "#E9C3A4", "#2A4A8A", ["hat:#2A4A9A"]),
    "MobMeister": ("mob_meister", "#7A5A3A", "#3A3A30", "#4A3A2A", "#D8B08C", "#4A3A2A", ["apron:#A88A5A"]),
    "MobResearcherBlue": ("mob_researcher_blue", "#E8ECF0", "#3A5AA8", "#3A2A22", "#E9C3A4", "#3A5AA8", ["glasses", "coat:#5A8CF0"]),
    "MobNobleBlue": ("mob_noble_blue", "#2A3A7A", "#1A1A2A", "#D8C070", "#F0D4B8", "#2A3A7A", ["trim:#E0C060"]),
    "MobRogue": ("mob_rogue", "#4A4A3A", "#2E2E26", "#2A2228", "#D0A888", "#3A3A2A", ["hood:#3A3A30"]),
    "MobMagiGray": ("mob_magi_gray", "#7A7A82", "#3A3A42", "#C8C8C8", "#E9C3A4", "#4A4A5A", ["hat:#5A5A62"]),
    "MobMagiGreen": ("mob_magi_green", "#4A8A4A", "#2A3A2A", "#6A4A22", "#E9C3A4", "#2A6A3A", ["hat:#3A6A3A"]),
    "MobMagiYellow": ("mob_magi_yellow", "#C8A83A", "#4A4020", "#2A2228", "#E9C3A4", "#8A6A1A", ["hat:#A8882A"]),
    "MobMeister2": ("mob_meister2", "#5A6A7A", "#2E2E36", "#8A5A2A", "#E0B890", "#4A4A3A", ["apron:#8A7A5A", "cap:#4A5A6A"]),
    "MobResearcherGreen": ("mob_researcher_green", "#E8ECF0", "#3A8A5A", "#5A3A22", "#E9C3A4", "#2A6A4A", ["glasses", "coat:#6EC878"]),
    "MobResearcherYellow": ("mob_researcher_yellow", "#E8ECF0", "#A8882A", "#D8C070", "#E9C3A4", "#6A5A1A", ["glasses", "coat:#E6C850"]),
    "MobNobleRed": ("mob_noble_red", "#8A2A3A", "#2A1A1A", "#6A3A22", "#F0D4B8", "#6A2A2A", ["trim:#E0C060", "skirt:#DC5A5A"]),
    "MobRogue2": ("mob_rogue2", "#3A3A4A", "#26262E", "#4A3A2A", "#C89878", "#3A3A3A", ["scarf:#8C8278"]),
}

# The story's faces; everyone else wears the townsperson's face (mob) in their own colours.
STORY_FACES = {"noriva", "uketsuke", "guildmas", "shopmas", "orfeo", "euriduke", "ryuuki"}
FACE_WHITE, FACE_MOUTH = "#F4F1EA", "#8A3A40"
# The face mesh's centre above the head bone: where the round head was.
FACE_CENTRE = (0, 0.1, 0)

# The talkers whose icons the dialogue window's own art already draws.
DRAWN_ELSEWHERE = {"noriva", "uketsuke"}


def part(name, mesh, position, scale, colour, rotation=None):
    obj = {"name": name, "position": list(position), "scale": list(scale),
           "components": [{"type": "MeshRenderer", "mesh": mesh, "material": {"name": name, "color": colour}},
                          {"type": "KiruneMaterialPropertyChanger"}]}
    if rotation:
        obj["rotation"] = list(rotation)
    return obj


def extras(wear, head_parts, spine_parts, hip_parts):
    for item in wear:
        kind, _, colour = item.partition(":")
        if kind == "hat":
            head_parts.append(part("Hat", "Cone", (0, 0.3, 0), (0.36, 0.3, 0.36), colour))
            head_parts.append(part("Brim", "Cylinder", (0, 0.2, 0), (0.46, 0.02, 0.46), colour))
        elif kind == "cap":
            head_parts.append(part("Cap", "Cylinder", (0, 0.24, 0), (0.3, 0.05, 0.3), colour))
        elif kind == "hood":
            head_parts.append(part("Hood", "Sphere", (0, 0.13, 0.03), (0.36, 0.36, 0.36), colour))
        elif kind == "beard":
            head_parts.append(part("Beard", "Box", (0, -0.04, -0.12), (0.2, 0.14, 0.08), colour))
        elif kind == "glasses":
            head_parts.append(part("Glasses", "Box", (0, 0.112, -0.175), (0.24, 0.05, 0.02), "#2A2A30"))
        elif kind == "collar":
            spine_parts.append(part("Collar", "Box", (0, 0.56, -0.02), (0.3, 0.06, 0.26), "#F2EFE8"))
        elif kind == "cape":
            spine_parts.append(part("Cape", "Box", (0, 0.28, 0.14), (0.46, 0.66, 0.04), colour))
        elif kind == "apron":
            spine_parts.append(part("Apron", "Box", (0, 0.12, -0.13), (0.36, 0.56, 0.02), colour))
        elif kind == "coat":
            hip_parts.append(part("CoatTail", "Box", (0, -0.12, 0), (0.44, 0.3, 0.26), "#E8ECF0"))
            spine_parts.append(part("Tie", "Box", (0, 0.36, -0.125), (0.06, 0.3, 0.01), colour))
        elif kind == "trim":
            spine_parts.append(part("Sash", "Box", (0, 0.3, -0.125), (0.08, 0.6, 0.01), colour, rotation=(0, 0, 35)))
        elif kind == "scarf":
            spine_parts.append(part("Scarf", "Box", (0, 0.58, 0), (0.32, 0.08, 0.28), colour))
        elif kind == "skirt":
            hip_parts.append(part("Skirt", "Cone", (0, -0.2, 0), (0.5, 0.4, 0.4), colour))


def face_part(look):
    """The head: a story face placed as it is, or the townsperson's in this character's skin, hair and eyes."""
    talker_file, _, _, hair, skin, eyes, _ = look
    changer = {"type": "KiruneMaterialPropertyChanger"}
    if talker_file in STORY_FACES:
        return {"prefab": f"prefabs/story/faces/{talker_file}", "name": "Face", "position": list(FACE_CENTRE), "components": [changer]}
    # A placed prefab's materials cannot be given again, so the townsperson's face is written out with its own colours.
    title = "".join(w.title() for w in talker_file.split("_"))
    colours = zip(("Skin", "Hair", "White", "Iris", "Mouth"), (skin, hair, FACE_WHITE, eyes, FACE_MOUTH))
    return {"name": "Face", "position": list(FACE_CENTRE), "components": [
        {"type": "MeshRenderer", "mesh": "meshes/faces/mob#Face", "materials": [{"name": f"{title}Face{n}", "color": c} for n, c in colours]},
        {"type": "BlendMeshController", "defaultFace": "faces/cast/default"},
        changer]}


def model(type_name, look, talking):
    """One model of the character: feet at its origin, facing -Z; the talking one carries the character's parts."""
    _, cloth, trousers, hair, skin, eyes, wear = look
    head_parts = [face_part(look)]
    spine_parts = [part("Body", "Box", (0, 0.25, 0), (0.42, 0.6, 0.24), cloth)]
    hip_parts = []
    extras(wear, head_parts, spine_parts, hip_parts)
    arm = lambda side, x: {"name": f"{side}Arm", "position": [x, 0.52, 0], "children": [
        part(f"{side}ArmMesh", "Box", (0, -0.27, 0), (0.11, 0.56, 0.12), cloth),
        part(f"{side}Hand", "Sphere", (0, -0.58, 0), (0.09, 0.09, 0.09), skin)]}
    hips = {"name": "Hips", "position": [0, 0.86, 0], "children": [
        part("LeftLeg", "Box", (-0.1, -0.43, 0), (0.14, 0.86, 0.16), trousers),
        part("RightLeg", "Box", (0.1, -0.43, 0), (0.14, 0.86, 0.16), trousers),
        *hip_parts,
        {"name": "Spine", "position": [0, 0.04, 0], "children": spine_parts + [
            arm("Left", -0.28), arm("Right", 0.28),
            {"name": "Head", "position": [0, 0.6, 0], "children": head_parts},
        ]},
    ]}
    meshes = []

    def walk(obj, path):
        here = f"{path}/{obj['name']}" if path else obj["name"]
        if "prefab" in obj or any(c["type"] == "MeshRenderer" for c in obj.get("components", [])):
            meshes.append(here)
        for child in obj.get("children", []):
            walk(child, here)

    walk(hips, "Talk" if talking else "Idle")
    components = [
        {"type": "Animator", "controller": CONTROLLER},
        {"type": "KiruneMaterialEffector", "targetMaterialPropertyChangers": meshes},
        {"type": "KiruneCharacterFader", "materialEffector": "Talk" if talking else "Idle", "currentAlphaValue": 0.0 if talking else 1.0},
    ]
    if talking:
        components += [
            {"type": "AudioSource", "spatial": True, "minDistance": 1.5, "maxDistance": 14},
            {"type": "FreeTalkCharacter", "characterType": type_name, "hasFaceMeshController": True, "bodyAnimator": "Talk",
             "faceMeshController": "Talk/Hips/Spine/Head/Face", "criAtomSource": "Talk"},
        ]
    return {"name": "Talk" if talking else "Idle", "active": not talking, "components": components, "children": [hips]}


def prefab(type_name, look):
    return {"name": type_name, "children": [model(type_name, look, False), model(type_name, look, True)]}


def curve(path, prop, keys):
    return {"path": path, "property": prop, "interpolation": "smooth", "keys": [{"time": t, "value": v} for t, v in keys]}


def clips():
    spine, head = "Hips/Spine", "Hips/Spine/Head"
    right, left = "Hips/Spine/RightArm", "Hips/Spine/LeftArm"
    return {
        # Breathing and a slow look about: never still, never busy.
        "Idle": {"length": 4.0, "loop": True, "curves": [
            curve(spine, "rotation.z", [(0, 0), (2, 1.5), (4, 0)]),
            curve(head, "rotation.y", [(0, 0), (1.5, 6), (3, -4), (4, 0)]),
            curve(right, "rotation.z", [(0, 4), (2, 6), (4, 4)]),
            curve(left, "rotation.z", [(0, -4), (2, -6), (4, -4)])]},
        # A speaking beat: the head bobs, the right hand opens out.
        "Talk": {"length": 1.6, "loop": False, "curves": [
            curve(head, "rotation.x", [(0, 0), (0.3, -6), (0.7, 4), (1.1, -3), (1.6, 0)]),
            curve(right, "rotation.x", [(0, 0), (0.4, -45), (1.1, -40), (1.6, 0)]),
            curve(right, "rotation.z", [(0, 4), (0.4, 20), (1.1, 18), (1.6, 4)]),
            curve(spine, "rotation.x", [(0, 0), (0.5, -3), (1.6, 0)])]},
        "Nod": {"length": 1.0, "loop": False, "curves": [
            curve(head, "rotation.x", [(0, 0), (0.25, -16), (0.5, 0), (0.75, -12), (1.0, 0)])]},
        # Taken aback: leans away, both hands up.
        "Surprise": {"length": 1.4, "loop": False, "curves": [
            curve(spine, "rotation.x", [(0, 0), (0.2, 8), (1.0, 6), (1.4, 0)]),
            curve(head, "rotation.x", [(0, 0), (0.2, 10), (1.0, 8), (1.4, 0)]),
            curve(right, "rotation.x", [(0, 0), (0.2, -70), (1.0, -65), (1.4, 0)]),
            curve(left, "rotation.x", [(0, 0), (0.2, -70), (1.0, -65), (1.4, 0)])]},
    }


def controller():
    """Idle loops; each trigger plays its gesture from any state and goes back to idle at its end."""
    states = [{"name": "Idle", "clip": "animation/Talks/Idle"}]
    any_state = [{"to": "Idle", "conditions": [{"parameter": "Idle", "mode": "if"}], "duration": 0.2, "canTransitionToSelf": False}]
    for gesture in ("Talk", "Nod", "Surprise"):
        states.append({"name": gesture, "clip": f"animation/Talks/{gesture}",
                       "transitions": [{"to": "Idle", "exitTime": 1.0, "duration": 0.25}]})
        any_state.append({"to": gesture, "conditions": [{"parameter": gesture, "mode": "if"}], "duration": 0.15})
    return {"parameters": [{"name": n, "type": "trigger"} for n in ("Idle", "Talk", "Nod", "Surprise")],
            "layers": [{"name": "Base", "defaultState": "Idle", "states": states, "anyStateTransitions": any_state}]}


# The icons: the dialogue window's face, with the character's colours, at ease and smiling.
def talker_face(look, theme):
    _, cloth, _, hair, skin, eyes, wear = look
    dark = tuple(c * 0.7 for c in hexcolour(hair)[:3]) + (1.0,)
    hats = [w.partition(":")[2] for w in wear if w.startswith(("hat:", "hood:"))]
    front = union(ellipse(0, 18, 33, 22), ellipse(-27, 0, 8, 20), ellipse(27, 0, 8, 20))
    if hats:
        front = union(front, polygon([(-38, 22), (38, 22), (0, 70)]))
    brow = hexcolour("#3A2A24")
    return {
        "theme": theme, "skin": hexcolour(skin), "hair": hexcolour(hats[0]) if hats else hexcolour(hair), "hair_dark": dark,
        "eyes": hexcolour(eyes), "cloth": hexcolour(cloth),
        "hair_back": ellipse(0, 6, 35, 37),
        "hair_front": front,
        "feeling": [
            (brow, arc(-11, -3, 6, 1.6, 0.35, math.pi - 0.35)), (brow, arc(11, -3, 6, 1.6, 0.35, math.pi - 0.35)),
            (brow, segment(-16, 12, -6, 14, 1.4)), (brow, segment(6, 14, 16, 12, 1.4)),
            (hexcolour("#A8564A"), arc(0, -12, 7, 1.6, math.pi + 0.5, 2 * math.pi - 0.5)),
        ],
    }


def theme_of(talker_file):
    with open(os.path.join(TALKERS, f"{talker_file}.json"), encoding="utf-8") as f:
        text = f.read()
    return re.search(r'"themeColor":\s*"(#[0-9A-Fa-f]{6})"', text).group(1), text


def name_icons(talker_file, text):
    """Adds the icons to a talker file that has none; a file that names its icons is left as it is."""
    if "iconSprites" in text:
        return
    icons = f'[ "graphics/talks/talkers/{talker_file}_0", "graphics/talks/talkers/{talker_file}_1" ]'
    text = re.sub(r'("themeColor":\s*"#[0-9A-Fa-f]{6}")\s*\n}', r'\1,\n  // 0 at ease, 1 smiling (tools/talks/build_talk_cast.py)\n  "iconSprites": ' + icons.replace("\\", "\\\\") + "\n}", text)
    with open(os.path.join(TALKERS, f"{talker_file}.json"), "w", encoding="utf-8") as f:
        f.write(text)


def write(path, data):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        f.write(HEADER)
        json.dump(data, f, ensure_ascii=False, indent=1)
        f.write("\n")


def main():
    for type_name, look in CAST.items():
        write(os.path.join(PREFABS, f"{look[0]}.json"), prefab(type_name, look))
    for name, clip in clips().items():
        write(os.path.join(ANIMATION, f"{name}.json"), clip)
    write(os.path.join(ANIMATION, "FreeTalkBody.json"), controller())
    os.makedirs(ICONS, exist_ok=True)
    for type_name, look in CAST.items():
        talker_file = look[0]
        if talker_file in DRAWN_ELSEWHERE:
            continue
        theme, text = theme_of(talker_file)
        if "--no-art" not in sys.argv:
            for feeling in (0, 1):
                face(os.path.join(ICONS, f"{talker_file}_{feeling}.png"), talker_face(look, hexcolour(theme)), feeling)
        name_icons(talker_file, text)


if __name__ == "__main__":
    main()
