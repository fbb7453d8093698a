"""Writes the tutorial dungeon's two halls, content/levels/dungeons/Tutorial_1.json and Tutorial_2.json.

The halls repeat one pattern per room (a start zone, a fence of two gates with its blocking walls, the slides, the
phantom and its fader, or a clip), so they are written from this table rather than by hand. Run from the repository
root: python3 tools/levels/build_tutorial_dungeon.py (plain Python).
"""
import json
import os

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "levels", "dungeons") + os.sep

def mat(name, color, emission=None, intensity=None):
    m = {"name": name, "color": color}
    if emission: m["emission"] = emission
    if intensity is not None: m["emissionIntensity"] = intensity
    return m

def box(name, pos, scale, material, layer="Field", collider=True, tag=None, mesh="Box"):
    o = {"name": name, "layer": layer, "position": pos, "scale": scale,
         "components": [{"type": "MeshRenderer", "mesh": mesh, "material": material}]}
    if tag: o["tag"] = tag
    if collider: o["components"].append({"type": "BoxCollider"})
    return o

def roof(o):
    # A roof throws no shadow: the sun still lays the figures' shadows on the floor under it.
    o["components"][0]["castShadows"] = False
    return o

def zone(name, pos, size, extra=()):
    return {"name": name, "position": pos, "components": [
        {"type": "BoxCollider", "size": size, "isTrigger": True},
        {"type": "PlayerIsInAreaDetector"}, *extra]}

WALL = mat("HallWall", "#5C6478")
FLOOR = mat("HallFloor", "#7C8294")
GATE = mat("Fence", "#7AC8FF60", "#4AA8FF", 0.9)

def gate(name, z):
    # A row of glowing bars across the hall; they rise out of the floor with the fence.
    bars = [{"name": f"Bar{i}", "position": [x, 0.8, 0], "scale": [0.08, 1.6, 0.08],
             "components": [{"type": "MeshRenderer", "mesh": "Box", "material": GATE}]}
            for i, x in enumerate([-3.6, -2.4, -1.2, 0, 1.2, 2.4, 3.6])]
    rail = {"name": "Rail", "position": [0, 1.55, 0], "scale": [9.0, 0.08, 0.08],
            "components": [{"type": "MeshRenderer", "mesh": "Box", "material": GATE}]}
    sheet = {"name": "Sheet", "position": [0, 0.8, 0], "scale": [9.0, 1.6, 0.02],
             "components": [{"type": "MeshRenderer", "mesh": "Box", "material": mat("FenceSheet", "#7AC8FF26", "#4AA8FF", 0.4)}]}
    return {"name": name, "position": [0, 0, z], "children": [*bars, rail, sheet]}


def fence_collider(zs):
    # The fence's blocking walls: on the Levels layer, which stops the player and lets magic through.
    return {"name": "FenceCollider", "children": [
        {"name": f"Block{i}", "layer": "Levels", "position": [0, 2, z],
         "components": [{"type": "BoxCollider", "size": [9.4, 4, 0.4]}]} for i, z in enumerate(zs)]}

def slides(pos, rot, texts, count):
    return {"name": "Slides", "position": pos, "rotation": rot, "components": [
        {"type": "SlideShow"},
        {"type": "TutorialSlidePanel", "textsAddress": f"localization/tutorials/{texts}", "pageCount": count}]}

def clip(pos, rot, url, still):
    return {"name": "Clip", "active": False, "position": pos, "rotation": rot, "scale": [1.6, 0.9, 1], "components": [
        {"type": "MeshRenderer", "mesh": "Quad", "material": mat("Clip", "#FFFFFF")},
        {"type": "VideoPlayer", "url": url, "stillColor": still, "isLooping": True}]}

def hall_shell(length, z0):
    # A hall eight metres wide from z0 northwards (toward -z) for 'length' metres, closed at both ends.
    mid = z0 - length / 2
    return [
        {"name": "Sun", "rotation": [-55, 25, 0], "components": [{"type": "Light", "color": "#F0F2FF", "intensity": 0.55}]},
        {"name": "Ground", "tag": "Floor", "layer": "Field", "position": [0, 0, mid], "scale": [1.0, 1, length / 10],
         "components": [{"type": "MeshRenderer", "mesh": "Plane", "material": FLOOR},
                        {"type": "BoxCollider", "center": [0, -0.05, 0], "size": [10, 0.1, 10]},
                        {"type": "NavMeshSurface"}]},
        box("WallWest", [-5, 2.5, mid], [0.6, 5, length], WALL),
        box("WallEast", [5, 2.5, mid], [0.6, 5, length], WALL),
        box("WallSouth", [0, 2.5, z0 + 0.3], [10.6, 5, 0.6], WALL),
        box("WallNorth", [0, 2.5, z0 - length - 0.3], [10.6, 5, 0.6], WALL),
        roof(box("Ceiling", [0, 5.1, mid], [10.6, 0.3, length], mat("HallCeiling", "#2A2E3A"), collider=False)),
    ]

def lamp(name, pos):
    return {"name": name, "position": pos, "scale": [0.25, 0.25, 0.25],
            "components": [{"type": "MeshRenderer", "mesh": "Sphere", "material": mat("Lamp", "#FFE6A8", "#FFD080", 1.5)}]}

def area_manager(start):
    return {"name": "AreaManager", "components": [{"type": "DungeonAreaManager", "initialPosition": start, "initialRotation": [0, 0, 0]}]}

def settings(start):
    return {"ambientColor": "#6E7690", "fogColor": "#3A4458", "fogDensity": 0.015,
            "skyTopColor": "#141A28", "skyHorizonColor": "#303A50", "skyBottomColor": "#10141C",
            "startPosition": start, "startRotation": [0, 0, 0],
            "navigation": {"agentRadius": 0.4, "agentHeight": 1.7, "maxSlope": 40, "stepHeight": 0.3}}

def caster(name, z, x, magic_set=None):
    c = {"prefab": "prefabs/enemies/tutorial_caster", "name": name, "position": [x, 0, z], "rotation": [0, 180, 0]}
    if magic_set:
        c["overrides"] = [{"component": "EnemyForceMagicEmitter", "enemyMagicSets": [magic_set]}]
    return c

CASTER_PARTS = ["Body/Robe", "Body/Hood", "Body/Face", "Body/EyeL", "Body/EyeR", "Body/ArmL/Sleeve", "Body/ArmL/Orb", "Body/ArmR/Sleeve", "Body/ArmR/Hand"]

def fader(path):
    return {"type": "CharacterFaderHelper", "currentAlphaValue": 1, "materialEffector": path,
            "targetColliders": [f"{path}/Hit/Body", f"{path}/Hit/Head"],
            "targetRenderers": [f"{path}/{part}" for part in CASTER_PARTS]}

def pillar_row(prefix, zs):
    return [lamp(f"{prefix}Lamp{i}{s}", [x, 3.2, z]) for i, z in enumerate(zs) for s, x in (("W", -4.5), ("E", 4.5))]

# ---------------------------------------------------------------- area Two: guard, parry, blink
start2 = [0, 0, 6]
two = hall_shell(72, 9)
two += pillar_row("Hall", [4, -8, -20, -32, -44, -56])
two.append(area_manager(start2))

# Two-One: guard, overheat, heal. The room runs from z 0 to -20.
one = {"name": "AreaOne", "children": [
    zone("StartZone", [0, 1, -1.8], [9, 2, 2]),
    {"name": "Fence", "children": [gate("GateBack", 0.2), gate("GateFront", -20)]},
    fence_collider([0.2, -20]),
    slides([-1.15, 1.6, -4.3], [0, 14, 0], "TutorialTwoAreaOneSlides", 8),
    caster("Caster", -13, 1.2),
    {"name": "CasterFader", "components": [fader("AreaOne/Caster")]},
    {"name": "HealArea", "active": False, "position": [3.4, 0, -6.5], "children": [
        zone("Zone", [0, 1, 0], [2, 2, 2], [
            {"type": "Animator"}, {"type": "AudioSource"},
            {"type": "HealAreaParts", "playerIsInAreaDetector": "AreaOne/HealArea/Zone", "effectAnimator": "AreaOne/HealArea/Zone", "soundSource": "AreaOne/HealArea/Zone"}]),
        {"name": "Glow", "position": [0, 0.03, 0], "scale": [1.8, 0.02, 1.8],
         "components": [{"type": "MeshRenderer", "mesh": "Cylinder", "material": mat("HealGlow", "#60FFB0", "#40FFA0", 1.2)}]}]},
    {"name": "HealAreaBlocker", "position": [3.4, 0, -6.5], "children": [
        {"name": "Cage", "layer": "Levels", "position": [0, 0.6, 0], "scale": [2.0, 1.2, 2.0],
         "components": [{"type": "MeshRenderer", "mesh": "Box", "material": mat("HealCage", "#A8B4CC40")}, {"type": "BoxCollider"}]},
        *[{"name": f"CageBar{i}", "position": [x, 0.6, z], "scale": [0.06, 1.2, 0.06],
           "components": [{"type": "MeshRenderer", "mesh": "Box", "material": mat("CageBar", "#5A6274")}]}
          for i, (x, z) in enumerate([(-1, -1), (1, -1), (-1, 1), (1, 1), (0, -1), (0, 1), (-1, 0), (1, 0)])],
        {"name": "Seal", "position": [0, 0.03, 0], "scale": [1.8, 0.02, 1.8],
         "components": [{"type": "MeshRenderer", "mesh": "Cylinder", "material": mat("HealSeal", "#505868")}]}]},
    {"name": "Sequence", "components": [{"type": "TutorialTwoAreaOneSequenceManager",
        "startArea": "AreaOne/StartZone", "areaFence": "AreaOne/Fence", "areaFenceCollider": "AreaOne/FenceCollider",
        "enemyForceMagicEmitter": "AreaOne/Caster", "characterFaderHelper": "AreaOne/CasterFader",
        "slideShow": "AreaOne/Slides", "healArea": "AreaOne/HealArea", "healAreaIsInArea": "AreaOne/HealArea/Zone",
        "healAreaBlocker": "AreaOne/HealAreaBlocker"}]},
]}

# Two-Two: parry. The room runs from z -20.6 to -40; a line across it holds her back while the slides run.
two_two = {"name": "AreaTwo", "children": [
    zone("StartZone", [0, 1, -21.8], [9, 2, 2]),
    {"name": "Fence", "children": [gate("GateBack", -20.6), gate("GateFront", -40)]},
    fence_collider([-20.6, -40]),
    slides([-1.15, 1.6, -24.3], [0, 14, 0], "TutorialTwoAreaTwoSlides", 3),
    {"name": "SlideShowStopCollider", "active": False, "position": [0, 0, -26.0], "children": [
        {"name": "Block", "layer": "Levels", "position": [0, 2, 0], "components": [{"type": "BoxCollider", "size": [9.4, 4, 0.4]}]},
        {"name": "Line", "position": [0, 0.02, 0], "scale": [9.0, 0.02, 0.12],
         "components": [{"type": "MeshRenderer", "mesh": "Box", "material": mat("StopLine", "#FFD060", "#FFB020", 1.0)}]}]},
    caster("Caster", -32, 1.2),
    {"name": "CasterFader", "components": [fader("AreaTwo/Caster")]},
    {"name": "Sequence", "components": [{"type": "TutorialTwoAreaTwoSequenceManager",
        "startArea": "AreaTwo/StartZone", "areaFence": "AreaTwo/Fence", "areaFenceCollider": "AreaTwo/FenceCollider",
        "enemyForceMagicEmitter": "AreaTwo/Caster", "characterFaderHelper": "AreaTwo/CasterFader",
        "slideShow": "AreaTwo/Slides", "slideShowStopCollider": "AreaTwo/SlideShowStopCollider"}]},
]}

# Two-Three: blink, and its clip. The room runs from z -40.6 to -60; the exit waits beyond.
two_three = {"name": "AreaThree", "children": [
    zone("StartZone", [0, 1, -41.8], [9, 2, 2]),
    {"name": "Fence", "children": [gate("GateBack", -40.6), gate("GateFront", -60)]},
    fence_collider([-40.6, -60]),
    slides([-1.15, 1.6, -44.3], [0, 14, 0], "TutorialTwoAreaThreeSlides", 5),
    clip([1.3, 1.6, -44.3], [0, -14, 0], "video/tutorials/blink.avi", "#2A4A3A"),
    {"name": "Sequence", "components": [{"type": "TutorialTwoAreaThreeSequenceManager",
        "startArea": "AreaThree/StartZone", "areaFence": "AreaThree/Fence", "areaFenceCollider": "AreaThree/FenceCollider",
        "slideShow": "AreaThree/Slides", "videoPlayer": "AreaThree/Clip"}]},
]}
two += [one, two_two, two_three]
two.append(zone("Exit", [0, 1, -61.5], [9, 2, 2], [
    {"type": "GotoOtherAreaParts", "gotoAreaIndex": 1, "dungeonAreaManager": "AreaManager", "playerIsInAreaDetector": "Exit"}]))
two.append({"name": "ExitMark", "position": [0, 0.02, -61.5], "scale": [3.0, 0.02, 1.2],
            "components": [{"type": "MeshRenderer", "mesh": "Box", "material": mat("ExitMark", "#9AD8FF", "#4AA8FF", 1.2)}]})

level2 = {"settings": settings(start2), "root": {"name": "Tutorial_1", "children": two}}

# ---------------------------------------------------------------- area Three: the ultimate ability
start3 = [0, 0, 6]
three = hall_shell(26, 9)
three += pillar_row("Hall", [4, -6, -14])
three.append(area_manager(start3))
three.append({"name": "Dais", "layer": "Field", "position": [0, 0.1, -6], "scale": [4, 0.2, 4],
              "components": [{"type": "MeshRenderer", "mesh": "Cylinder", "material": mat("Dais", "#8A90A8", "#6A70A0", 0.2)}, {"type": "BoxCollider"}]})
# The lesson starts as she arrives: the start zone holds the place she appears at, and the fence closes behind her.
three.append({"name": "AreaUltimate", "children": [
    zone("StartZone", [0, 1, 5.5], [9, 2, 3]),
    {"name": "Fence", "children": [gate("GateBack", 7.8), gate("GateFront", -12.6)]},
    fence_collider([7.8, -12.6]),
    slides([-1.7, 1.55, 3.4], [0, 20, 0], "TutorialThreeAreaSlides", 3),
    clip([1.7, 1.55, 3.4], [0, -20, 0], "video/tutorials/ultimate.avi", "#4A2A5A"),
    {"name": "Sequence", "components": [{"type": "TutorialThreeAreaSequenceManager",
        "startArea": "AreaUltimate/StartZone", "areaFence": "AreaUltimate/Fence", "areaFenceCollider": "AreaUltimate/FenceCollider",
        "slideShow": "AreaUltimate/Slides", "videoPlayer": "AreaUltimate/Clip"}]},
]})
# Walking out past the dais ends the tutorial: the clear step.
three.append(zone("Exit", [0, 1, -15], [9, 2, 2], [
    {"type": "UpdateQuestProgressAreaParts", "updateToProgress": 2, "dungeonAreaManager": "AreaManager", "playerIsInAreaDetector": "Exit"}]))
three.append({"name": "ExitMark", "position": [0, 0.02, -15], "scale": [3.0, 0.02, 1.2],
              "components": [{"type": "MeshRenderer", "mesh": "Box", "material": mat("ExitMark", "#9AD8FF", "#4AA8FF", 1.2)}]})
level3 = {"settings": settings(start3), "root": {"name": "Tutorial_2", "children": three}}

heads = {
 "Tutorial_1": "// Written by tools/levels/build_tutorial_dungeon.py.\n// The tutorial dungeon's first hall: three rooms in a row, each behind its own fence. The guard room's phantom casts at\n// her until she guards and then overheats the shield, and a heal spot opens; the parry room's phantom casts until she\n// parries; the blink room shows its clip. The exit at the far end goes on to the last hall. Each start zone lies clear\n// of the hall's origin, where she stands for a frame before she is placed at the start.\n",
 "Tutorial_2": "// Written by tools/levels/build_tutorial_dungeon.py.\n// The tutorial dungeon's last hall: the ultimate ability with its clip, and walking out past the dais ends the tutorial.\n",
}
for name, lv in (("Tutorial_1", level2), ("Tutorial_2", level3)):
    with open(OUT + name + ".json", "w") as f:
        f.write(heads[name] + json.dumps(lv, indent=1) + "\n")
