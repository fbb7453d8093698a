#!/usr/bin/env python3
"""Builds the town: its five districts, their sub-scenes, the light of its four times of day, the town's own props and
the posters' art.

    python3 tools/levels/build_town.py

writes content/levels/town/*.json, content/prefabs/town/*.json, content/materials/town/*.json and
content/graphics/town/*.png. Every district stands on a 40 m square of its own palette, walled by house fronts, in the
dungeons' low-poly look; the light, sky and fog come from the time-of-day sub-scene loaded beside it. Pure Python.
"""
import json
import math
import os
import re
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "icons"))
from build_magic_icons import SIZE, circle, polygon, segment, write_png  # noqa: E402

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
LEVELS = os.path.join(ROOT, "content", "levels", "town")
PREFABS = os.path.join(ROOT, "content", "prefabs", "town")
MATERIALS = os.path.join(ROOT, "content", "materials", "town")
GRAPHICS = os.path.join(ROOT, "content", "graphics", "town")
HEADER = "// Made by tools/levels/build_town.py; change the script and run it again rather than editing this file.\n"

HALF = 20.0          # the square's half width
ARRIVAL = [0, 0, 8]  # where she arrives, facing north (-Z)

# Each district's own colours: ground, two wall tints, roof, timber, and an accent for awnings and cloth.
PALETTES = {
    "Hiroba": dict(ground="#B9A888", wall="#EADFC8", wall2="#DCCBA8", roof="#B5523B", timber="#6B4A32", accent="#D9A441"),
    "Zevivariv": dict(ground="#8E8276", wall="#D9B86A", wall2="#C9955A", roof="#3F7F7A", timber="#5A4030", accent="#C8423A"),
    "Uraroji": dict(ground="#55525C", wall="#8A5A4A", wall2="#6E4E48", roof="#3A3E4C", timber="#3E2E28", accent="#8A6AC8"),
    "Shigai": dict(ground="#9C9FA3", wall="#BFC8D4", wall2="#A7B2C2", roof="#2E3E5E", timber="#4A4A52", accent="#4E9A5A"),
    "Tailor": dict(ground="#A67C52", wall="#E2B4B0", wall2="#D39C9A", roof="#6A3A5A", timber="#5A3A2A", accent="#E0C060"),
}


def mat(name, color, **extra):
    m = {"name": name, "color": color}
    m.update(extra)
    return m


def shape(name, mesh, position, scale, material, solid=False, rotation=None, extra=None):
    obj = {"name": name, "position": position, "scale": scale,
           "components": [{"type": "MeshRenderer", "mesh": mesh, "material": material}]}
    if rotation:
        obj["rotation"] = rotation
    if solid:
        obj["layer"] = "Field"
        obj["components"].append({"type": "BoxCollider"})
    if extra:
        obj["components"].extend(extra)
    return obj


def sign(name, key, position, size=48, color="#FFF4D8"):
    """A sign read from its +Z side, the side its parent turns to the square."""
    return {"name": name, "position": position,
            "components": [{"type": "TextMesh", "text": key, "fontSize": size, "pixelsPerUnit": 48, "color": color},
                           {"type": "TownSign", "key": key}]}


def house(name, x, z, yaw, width, height, p, variant, lit=True):
    wall = p["wall"] if variant % 2 == 0 else p["wall2"]
    children = [
        shape("Walls", "Box", [0, height / 2, 0], [width, height, 4], mat(f"{name}Walls", wall), solid=True),
        shape("Roof", "Pyramid", [0, height + 0.9, 0], [width + 0.5, 1.8, 4.5], mat("Roof", p["roof"])),
        shape("Door", "Box", [-width / 4, 1.05, 2.02], [1.0, 2.1, 0.06], mat("Timber", p["timber"])),
        shape("Sill", "Box", [width / 4, height * 0.55 - 0.6, 2.05], [1.4, 0.12, 0.16], mat("Timber", p["timber"])),
        shape("Window", "Box", [width / 4, height * 0.55, 2.03], [1.1, 1.0, 0.06], "materials/town/window" if lit else mat("Glass", "#2C3442")),
    ]
    if height > 5.5:
        children.append(shape("UpperWindow", "Box", [-width / 4, height * 0.8, 2.03], [0.9, 0.8, 0.06], "materials/town/window"))
    return {"name": name, "position": [x, 0, z], "rotation": [0, yaw, 0], "children": children}


def ring_of_houses(p, seed, open_sides):
    """House fronts round the square, facing in; a side listed in open_sides keeps a gap in its middle for an exit."""
    out = []
    heights = [4.6, 6.2, 5.2, 7.0, 4.8, 5.8]
    for side, (axis, fixed, yaw) in {"north": ("x", -HALF + 2, 0), "south": ("x", HALF - 2, 180),
                                      "west": ("z", -HALF + 2, 90), "east": ("z", HALF - 2, -90)}.items():
        for i, along in enumerate([-15, -9, -3, 3, 9, 15]):
            if side in open_sides and along in (-3, 3):
                continue
            if side == "south" and abs(along) <= 3:
                continue
            h = heights[(i + seed + len(side)) % len(heights)]
            x, z = (along, fixed) if axis == "x" else (fixed, along)
            out.append(house(f"House{side.capitalize()}{i}", x, z, yaw, 5.6, h, p, i + seed))
    # The walls the houses leave open are closed by unseen boundaries, so she never walks off the square.
    for name, pos, size in [("BoundaryNorth", [0, 2, -HALF], [2 * HALF, 4, 0.5]), ("BoundarySouth", [0, 2, HALF], [2 * HALF, 4, 0.5]),
                            ("BoundaryWest", [-HALF, 2, 0], [0.5, 4, 2 * HALF]), ("BoundaryEast", [HALF, 2, 0], [0.5, 4, 2 * HALF])]:
        out.append({"name": name, "layer": "Field", "position": pos, "components": [{"type": "BoxCollider", "size": size}]})
    return out


# About 20 ms of a cold bake's work.
BAKE_COLUMNS_PER_FRAME = 4096


def ground(p):
    return [
        {"name": "Ground", "tag": "Floor", "layer": "Field", "scale": [4, 1, 4],
         "components": [{"type": "MeshRenderer", "mesh": "Plane", "material": mat("Ground", p["ground"])},
                        {"type": "BoxCollider", "center": [0, -0.05, 0], "size": [10, 0.1, 10]},
                        # The square's bake is large: a share a frame, so the district's load has no long frame.
                        {"type": "NavMeshSurface", "bakeColumnsPerFrame": BAKE_COLUMNS_PER_FRAME}]},
        # A paler path from the arrival point up the middle of the square.
        shape("Path", "Box", [0, 0.01, 0], [4, 0.02, 36], mat("Path", lighten(p["ground"], 0.12))),
    ]


def lighten(hex_colour, amount):
    rgb = [int(hex_colour[i:i + 2], 16) for i in (1, 3, 5)]
    return "#" + "".join(f"{min(255, int(c + (255 - c) * amount)):02X}" for c in rgb)


def lamp(name, x, z, p):
    return {"name": name, "position": [x, 0, z], "children": [
        shape("Post", "Cylinder", [0, 1.5, 0], [0.14, 1.5, 0.14], mat("LampPost", p["timber"]), solid=True),
        shape("Arm", "Box", [0, 3.0, 0], [0.5, 0.08, 0.08], mat("LampPost", p["timber"])),
        shape("Lamp", "Sphere", [0, 3.15, 0], [0.4, 0.4, 0.4], "materials/town/lamp"),
    ]}


def lamps(p, points):
    return [lamp(f"Lamp{i}", x, z, p) for i, (x, z) in enumerate(points)]


def crate(name, x, z, s=0.8, color="#8A6A48"):
    return shape(name, "Box", [x, s / 2, z], [s, s, s], mat("Crate", color), solid=True)


def tree(name, x, z, p):
    return {"name": name, "position": [x, 0, z], "children": [
        shape("Trunk", "Cylinder", [0, 1.0, 0], [0.35, 1.0, 0.35], mat("Trunk", "#6A4A30"), solid=True),
        shape("Crown", "Cone", [0, 3.0, 0], [2.2, 2.8, 2.2], mat("Leaves", p["accent"])),
    ]}


def npc(name, prefab, x, z, yaw):
    return {"prefab": prefab, "name": name, "position": [x, 0, z], "rotation": [0, yaw, 0]}


def marker(name, position):
    return {"prefab": "prefabs/town/attention_marker", "name": name, "position": position}


def exit_area(name, kind, x, z, yaw, key, p, route=None, gaze=False, invert=None):
    """A way out: a glowing plate under an arch with the destination's name, its area and its marker."""
    component = {"type": kind, "playerIsInAreaDetector": name, "playerManager": "PlayerManager",
                 "attentionViewer": f"{name}/Marker", "imagePlane": f"{name}/ImagePlane", "useGazePoint": gaze}
    if route:
        component["sceneRoute"] = route
    if invert is not None:
        component["invert"] = invert
    components = [{"type": "BoxCollider", "center": [0, 1, 0], "size": [3.4, 2, 2.4], "isTrigger": True},
                  {"type": "PlayerIsInAreaDetector"}, component]
    obj = {"name": name, "position": [x, 0, z], "rotation": [0, yaw, 0], "components": components, "children": [
        marker("Marker", [0, 3.1, 0]),
        {"name": "ImagePlane", "children": [
            shape("Plate", "Box", [0, 0.02, 0], [3.2, 0.04, 2.2], mat("ExitPlate", "#E8D8A0", emission="#FFE6A0", emissionIntensity=0.45)),
            shape("PostLeft", "Box", [-1.8, 1.5, 0], [0.3, 3.0, 0.3], mat("Arch", p["timber"])),
            shape("PostRight", "Box", [1.8, 1.5, 0], [0.3, 3.0, 0.3], mat("Arch", p["timber"])),
            shape("Lintel", "Box", [0, 3.0, 0], [3.9, 0.3, 0.4], mat("Arch", p["timber"])),
            # Small enough that the longest district name stays on its arch and clear of the next exit.
            sign("Sign", key, [0, 2.5, 0.25], size=22),
        ]},
    ]}
    if gaze:
        # A gazed exit is looked at, not walked into: its collider stands on the System layer for the gaze ray.
        obj["layer"] = "System"
    return obj


def attention_display(name, target, x, z, p):
    """A column of light that points the way while the town's request names its target."""
    return {"name": name, "position": [x, 0, z], "components": [
        {"type": "TownAttentionDisplay", "targetType": target, "attentionEffectObject": f"{name}/Effect"}], "children": [
        {"name": "Effect", "children": [
            shape("Beam", "Cylinder", [0, 3, 0], [0.6, 3, 0.6], mat("AttentionBeam", [1, 0.85, 0.4, 0.35], emission="#FFD060", emissionIntensity=2.5, transparent=True)),
            shape("Ring", "Cylinder", [0, 0.03, 0], [2.4, 0.02, 2.4], mat("AttentionRing", "#FFE08A", emission="#FFD060", emissionIntensity=2.0)),
            {"name": "Sparks", "position": [0, 0.3, 0], "components": [{"type": "ParticleSystem", "settings": {
                "main": {"looping": True, "startLifetime": [1.2, 2.0], "startSpeed": [1.0, 2.0], "startSize": [0.08, 0.16],
                         "startColor": ["#FFE8A0", "#FFC050"], "maxParticles": 60, "simulationSpace": "World"},
                "emission": {"rateOverTime": 24}, "shape": {"type": "Cone", "angle": 12, "radius": 0.4},
                "colorOverLifetime": [[0, "#FFE8A0FF"], [1, "#FFC05000"]], "renderer": {"blend": "Additive"}}}]},
        ]},
    ]}


def counter(name, kind_key, x, z, yaw, p, component=None):
    """A counter she looks at and asks: a desk, an awning in the district's accent, its sign and its marker."""
    comp = component or {"type": "TownCounterStandIn", "counterKey": kind_key}
    comp.update({"townPlayerManager": "PlayerManager", "attentionViewer": f"{name}/Marker", "shoppingModalAnchor": f"{name}/ModalAnchor"})
    return {"name": name, "position": [x, 0, z], "rotation": [0, yaw, 0], "children": [
        shape("Desk", "Box", [0, 0.55, 0], [2.6, 1.1, 0.9], mat("Desk", p["timber"]), solid=True),
        shape("Top", "Box", [0, 1.13, 0], [2.8, 0.06, 1.0], mat("DeskTop", lighten(p["timber"], 0.3))),
        shape("Awning", "Box", [0, 2.9, 0.2], [3.0, 0.12, 1.6], mat("Awning", p["accent"]), rotation=[-12, 0, 0]),
        shape("PoleLeft", "Cylinder", [-1.35, 1.45, 0.5], [0.08, 1.45, 0.08], mat("Pole", p["timber"])),
        shape("PoleRight", "Cylinder", [1.35, 1.45, 0.5], [0.08, 1.45, 0.08], mat("Pole", p["timber"])),
        sign("Sign", kind_key, [0, 2.35, 0.95], size=36),
        marker("Marker", [0, 3.6, 0.3]),
        {"name": "ModalAnchor", "position": [0, 1.5, 1.9]},
        {"name": "Gaze", "layer": "System", "position": [0, 1.2, 0.2],
         "components": [{"type": "BoxCollider", "size": [2.8, 2.2, 1.4], "isTrigger": True}, comp]},
    ]}


def shop(name, prefab, x, z, yaw, counters):
    """A shop's own prefab (its manager, counter and modal anchor), told the district's player manager at each counter."""
    return {"prefab": f"prefabs/shops/{prefab}", "name": name, "position": [x, 0, z], "rotation": [0, yaw, 0],
            "overrides": [{"path": path, "component": component, "townPlayerManager": "PlayerManager"} for path, component in counters]}


def player_manager(rotation=0, setter=None):
    c = {"type": "TownPlayerManager", "initialPosition": ARRIVAL, "initialRotation": [0, rotation, 0]}
    if setter:
        c["overridePlayerPositionSetter"] = setter
    return {"name": "PlayerManager", "components": [c]}


def hiroba():
    p = PALETTES["Hiroba"]
    posters = [f"materials/town/poster_{i}" for i in range(6)]
    children = ground(p) + ring_of_houses(p, 0, {"west", "east", "north"}) + [
        player_manager(),
        # The quest board, straight ahead of the arrival; the town's code builds its papers under it.
        {"name": "QuestBoard", "position": [0, 0, 5.2], "children": [
            shape("FrameLeft", "Box", [-1.35, 1.2, -0.05], [0.16, 2.4, 0.16], mat("BoardFrame", p["timber"]), solid=True),
            shape("FrameRight", "Box", [1.35, 1.2, -0.05], [0.16, 2.4, 0.16], mat("BoardFrame", p["timber"]), solid=True),
            shape("Backing", "Box", [0, 1.55, -0.1], [2.7, 1.5, 0.06], mat("BoardBacking", "#7A5A3A")),
            shape("Roof", "Box", [0, 2.45, -0.05], [3.0, 0.1, 0.5], mat("Roof", p["roof"])),
            {"name": "ModalAnchor", "position": [0, 1.5, 1.2]},
        ]},
        # The dungeon gate, on the square's right; its torches burn while a quest is under way.
        {"name": "DungeonGate", "position": [7, 0, -5], "rotation": [0, -50, 0], "children": [
            shape("PillarLeft", "Box", [-1.8, 2.0, 0], [0.8, 4.0, 0.8], mat("GateStone", "#7C7A84"), solid=True),
            shape("PillarRight", "Box", [1.8, 2.0, 0], [0.8, 4.0, 0.8], mat("GateStone", "#7C7A84"), solid=True),
            shape("Arch", "Box", [0, 4.3, 0], [4.6, 0.7, 0.9], mat("GateStone", "#7C7A84")),
            shape("Portal", "Box", [0, 1.9, 0], [2.8, 3.8, 0.1], mat("GatePortal", [0.3, 0.42, 0.9, 0.6], emission="#4A64C8", emissionIntensity=0.45, transparent=True)),
            sign("Sign", "gateSign", [0, 5.0, 0.5], size=40),
            marker("Marker", [0, 5.8, 0]),
            {"name": "ModalAnchor", "position": [0, 1.5, 2.2]},
            {"name": "Torches", "components": [{"type": "IsInQuestBlocker", "blockIsInQuest": False}], "children": [
                shape("TorchLeft", "Sphere", [-1.8, 4.3, 0.5], [0.35, 0.35, 0.35], mat("Torch", "#FF9A40", emission="#FF8A30", emissionIntensity=3.0)),
                shape("TorchRight", "Sphere", [1.8, 4.3, 0.5], [0.35, 0.35, 0.35], mat("Torch", "#FF9A40", emission="#FF8A30", emissionIntensity=3.0)),
            ]},
            {"name": "Gaze", "layer": "System", "position": [0, 1.6, 0.4], "components": [
                {"type": "BoxCollider", "size": [3.0, 3.2, 1.2], "isTrigger": True},
                {"type": "DungeonGate", "townPlayerManager": "PlayerManager", "attentionViewer": "DungeonGate/Marker", "modalAnchor": "DungeonGate/ModalAnchor"}]},
        ]},
        # The Endless Dungeon's counter and the receptionist behind the guild's desk, on the left.
        {"name": "EndlessCounter", "position": [-7, 0, -5], "rotation": [0, 50, 0], "children": [
            shape("Desk", "Box", [0, 0.55, 0], [3.0, 1.1, 1.0], mat("GuildDesk", "#3E5A7A"), solid=True),
            shape("Top", "Box", [0, 1.13, 0], [3.2, 0.06, 1.1], mat("GuildDeskTop", "#C8B070")),
            shape("Banner", "Box", [0, 2.6, -0.6], [2.6, 1.4, 0.06], mat("GuildBanner", "#2F4E86", emission="#3A66C0", emissionIntensity=0.4)),
            sign("Sign", "endlessCounterSign", [0, 2.6, -0.5], size=36),
            marker("Marker", [0, 3.7, 0]),
            {"name": "ModalAnchor", "position": [0, 1.5, 2.0]},
            {"name": "Gaze", "layer": "System", "position": [0, 1.2, 0.2], "components": [
                {"type": "BoxCollider", "size": [3.0, 2.2, 1.4], "isTrigger": True},
                {"type": "EndlessDungeonCounter", "townPlayerManager": "PlayerManager", "attentionViewer": "EndlessCounter/Marker", "modalAnchor": "EndlessCounter/ModalAnchor"}]},
        ]},
        {"name": "Receptionist", "components": [{"type": "HirobaUketsukeSanController", "target": "Receptionist/Uketsuke"}], "children": [
            npc("Uketsuke", "prefabs/town/receptionist", -7.5, -5.6, 230)]},
        # A wall of posters beside the board, hung in a new order on every visit.
        {"name": "Posters", "position": [-4.2, 0, 2.5], "rotation": [0, 20, 0], "components": [
            {"type": "RandomPosterAssigner", "posterMaterials": posters, "posterRenderers": [f"Posters/Poster{i}" for i in range(4)]}], "children": [
            shape("Wall", "Box", [0, 1.4, -0.08], [3.4, 2.2, 0.12], mat("PosterWall", "#8C6E4E"), solid=True)] + [
            shape(f"Poster{i}", "Quad", [-1.2 + 0.8 * i, 1.55, 0.0], [0.66, 0.9, 1], posters[i], rotation=[0, 0, 0]) for i in range(4)]},
        # The fountain, and the townspeople idling round the square.
        shape("FountainBasin", "Cylinder", [0, 0.3, -8], [4, 0.3, 4], mat("FountainStone", "#A8A29A"), solid=True),
        shape("FountainWater", "Cylinder", [0, 0.55, -8], [3.5, 0.04, 3.5], mat("Water", "#5AA0C8", emission="#3A80B0", emissionIntensity=0.3)),
        shape("FountainColumn", "Cylinder", [0, 1.3, -8], [0.45, 0.9, 0.45], mat("FountainStone", "#A8A29A")),
        npc("Alva", "prefabs/story/alva", 3.2, -1.0, 200),
        npc("Dorren", "prefabs/story/dorren", -3.0, -10.5, 160),
        npc("Townsperson", "prefabs/town/townsperson_a", 2.6, -11, 210),
        npc("Traveller", "prefabs/town/townsperson_b", 10.5, 4.5, 250),
        {"name": "QuestCrowd", "components": [{"type": "IsInQuestBlocker", "blockIsInQuest": True}], "children": [
            npc("Onlooker", "prefabs/town/townsperson_c", -2.2, 4.2, 20)]},
        exit_area("ExitToZevivariv", "MoveToZevivarivSceneArea", HALF - 2.2, 0, -90, "zevivariv", p),
        exit_area("ExitToUraroji", "MoveToUrarojiSceneArea", -HALF + 2.2, 0, 90, "uraroji", p),
        exit_area("ExitToShigai", "MoveToShigaiSceneArea", -4, -HALF + 2.2, 0, "shigai", p),
        exit_area("ExitToTraining", "MoveToOtherSceneArea", 4, -HALF + 2.2, 0, "training", p, route="routes/BattleTrainingStage"),
        attention_display("AttentionToZevivariv", "ToNandemo", HALF - 5, 0, p),
        attention_display("AttentionToUraroji", "ToRoji", -HALF + 5, 0, p),
        attention_display("AttentionToShigai", "ToShigai", -4, -HALF + 5, p),
    ] + lamps(p, [(-5, 6), (5, 6), (-10, -12), (10, -12)]) + [tree("TreeEast", 12, -12, p), tree("TreeWest", -12, -12, p)]
    return level("Hiroba", p, children)


def zevivariv(closed):
    p = PALETTES["Zevivariv"]
    children = ground(p) + ring_of_houses(p, 2, {"west", "north"}) + [player_manager()]
    if closed:
        children += [shape(f"Shutter{i}", "Box", [x, 1.3, -6], [2.8, 2.6, 0.2], mat("Shutter", "#6A5A4A"), solid=True) for i, x in enumerate((-5, 5))]
        children += [sign("ClosedSign", "closed", [0, 2.6, -6], size=56, color="#FFD0A0")]
    else:
        children += [
            shop("GeneralStore", "general_store", -5, -6, 0, [("Counter", "ShopCounter")]),
            shop("CollaborationShop", "collaboration_shop", 5, -6, 0, [("Counter", "ShopCounter")]),
        ]
    children += [
        crate("Crate0", -9, -4), crate("Crate1", -9.6, -3.2, 0.6), crate("Crate2", 9, -3.5, 0.9, "#7A5A3A"),
        shape("StallRed", "Box", [-11, 2.2, 6], [3.0, 0.1, 2.2], mat("Awning", p["accent"]), rotation=[-10, 0, 0]),
        shape("StallTable", "Box", [-11, 0.45, 6], [2.6, 0.9, 1.2], mat("Stall", p["timber"]), solid=True),
        npc("Dorren", "prefabs/story/dorren", -3.5, -2.5, 170),
        npc("Shopper", "prefabs/town/townsperson_a", 3.8, -2.2, 200),
        npc("Porter", "prefabs/town/townsperson_b", -10, 4.2, 90),
        exit_area("ExitToHiroba", "MoveToHirobaSceneArea", -HALF + 2.2, 0, 90, "hiroba", p),
        exit_area("ExitToUraroji", "MoveToUrarojiSceneArea", 0, -HALF + 2.2, 0, "uraroji", p),
        attention_display("AttentionToUraroji", "ToRoji", 0, -HALF + 5, p),
    ] + lamps(p, [(-4, 4), (4, 4), (-12, -10), (12, -10)])
    return level("Zevivariv_Closed" if closed else "Zevivariv", p, children)


def uraroji():
    p = PALETTES["Uraroji"]
    children = ground(p) + ring_of_houses(p, 4, {"east", "north", "west"}) + [
        player_manager(),
        # The alley is narrow: two rows of walls close the square to a lane.
        shape("LaneWallWest", "Box", [-6, 3, -4], [0.6, 6, 20], mat("AlleyWall", p["wall2"]), solid=True),
        shape("LaneWallEast", "Box", [6, 3, -4], [0.6, 6, 20], mat("AlleyWall", p["wall2"]), solid=True),
        shop("DrinkStand", "drink_stand", -3, -8, 30, [("Counter", "ShopCounter")]),
        crate("Crate0", 4.5, -2), crate("Crate1", 4.6, -3, 0.6), crate("Barrel", -4.6, 1.5, 0.9, "#5A3A2A"),
        npc("Alva", "prefabs/story/alva", 2.5, -7, 200),
        npc("Loiterer", "prefabs/town/townsperson_c", 4, 2, 240),
        npc("Drinker", "prefabs/town/townsperson_b", -1.5, -10.5, 20),
        exit_area("ExitToHiroba", "MoveToHirobaSceneArea", HALF - 2.2, 8, -90, "hiroba", p),
        exit_area("ExitToZevivariv", "MoveToZevivarivSceneArea", 0, -HALF + 2.2, 0, "zevivariv", p),
        exit_area("ExitToShigai", "MoveToShigaiSceneArea", -HALF + 2.2, 8, 90, "shigai", p),
        attention_display("AttentionToZevivariv", "ToNandemo", 0, -HALF + 5, p),
        attention_display("AttentionToShigai", "ToShigai", -HALF + 5, 8, p),
    ] + [shape(f"Lantern{i}", "Sphere", [x, 3.6, z], [0.45, 0.55, 0.45], "materials/town/lantern") for i, (x, z) in enumerate([(-5.4, -1), (5.4, -6), (-5.4, -11), (5.4, 3)])]
    return level("Uraroji", p, children)


def shigai():
    p = PALETTES["Shigai"]
    children = ground(p) + ring_of_houses(p, 1, {"west", "north", "east"}) + [
        player_manager(setter="PlayerPositionSetter"),
        {"name": "PlayerPositionSetter", "components": [{"type": "ShigaiPlayerPositionSetter", "initialPosition": ARRIVAL, "initialRotation": [0, 0, 0],
                                                          "fromTailorPosition": [-14, 0, -12], "fromTailorRotation": [0, -60, 0]}]},
        {"name": "NorivaContainer", "position": [2, 0, -4]},
        {"name": "NorivaManager", "components": [{"type": "ShigaiNorivaManager", "townPlayerManager": "PlayerManager", "norivaContainerTemplate": "prefabs/town/noriva_figure",
                                                   "defaultNorivaPosition": [2.5, 0, -3], "defaultNorivaRotation": [0, 200, 0],
                                                   "fromTailorNorivaPosition": [-12, 0, -10], "fromTailorNorivaRotation": [0, 130, 0],
                                                   "norivaContainerTransform": "NorivaContainer"}]},
        tree("Tree0", -8, -2, p), tree("Tree1", 8, -2, p), tree("Tree2", -8, -10, p), tree("Tree3", 8, -10, p),
        shape("Bench", "Box", [5, 0.45, 2], [2.2, 0.2, 0.6], mat("Bench", p["timber"]), solid=True),
        npc("Dorren", "prefabs/story/dorren", 5, 1.2, 180),
        npc("Walker", "prefabs/town/townsperson_a", -3, -6, 120),
        npc("Guard", "prefabs/town/townsperson_c", 10, -13, 220),
        exit_area("ExitToHiroba", "MoveToHirobaSceneArea", HALF - 2.2, 0, -90, "hiroba", p),
        exit_area("ExitToUraroji", "MoveToUrarojiSceneArea", 4, -HALF + 2.2, 0, "uraroji", p),
        # The tailor's door is looked at and asked, not walked into.
        exit_area("ExitToTailor", "MoveToTailorSceneArea", -HALF + 2.2, -12, 90, "tailor", p, gaze=True, invert=False),
        # Before her shop opens the same door leads to her first visit, where her openings play.
        exit_area("ExitToTailorFirstVisit", "MoveToTailorSceneArea", -HALF + 2.2, -12, 90, "tailor", p, gaze=True, invert=True),
    ] + lamps(p, [(-4, 4), (4, 4), (-4, -14), (4, -14)])
    return level("Shigai", p, children)


def challenge_counter(p):
    """The tailor's challenge: her battle's counter, present only while the battle is offered and not yet won."""
    c = counter("Challenge", "challenge", 5, -6, -20, dict(p, accent="#B84040"), component={"type": "TailorChallengeArea"})
    c["children"][-1]["components"][-1].pop("shoppingModalAnchor")
    return c


def tailor():
    p = PALETTES["Tailor"]
    children = ground(p) + ring_of_houses(p, 3, {"south", "north"}) + [
        player_manager(),
        # No placing action for the next scene: the tailor reloads herself after her openings and each outfit, and that
        # reload would take it in place of her notice or her battle's reward; Shigai places her by the door itself.
        shop("Tailor", "tailor", -4, -6, 20, [("ShopCounter", "ShopCounter"), ("FittingCounter", "TailorFittingCounter")]),
        challenge_counter(p),
        {"name": "PreviewFigureSpot", "position": [0, 0, -9], "children": [
            shape("Plinth", "Cylinder", [0, 0.15, 0], [1.4, 0.15, 1.4], mat("Plinth", "#E8E0D0"), solid=True)]},
        npc("Mannequin0", "prefabs/town/townsperson_b", -8, -3, 90),
        npc("Mannequin1", "prefabs/town/townsperson_a", 8, -3, -90),
        npc("Seamstress", "prefabs/story/alva", 0.5, -12, 180),
    ] + [shape(f"Bolt{i}", "Cylinder", [-12 + 1.2 * i, 0.6, -12], [0.5, 0.6, 0.5], mat(f"Cloth{i}", c)) for i, c in enumerate(["#C84A6A", "#4A8AC8", "#E0C060", "#5AA86A", "#8A5AC8"])] + [
        exit_area("ExitToShigai", "MoveToShigaiSceneArea", 0, HALF - 4, 180, "shigai", p),
    ] + lamps(p, [(-5, 4), (5, 4)])
    return level("Tailor", p, children)


def level(name, p, children):
    return {"settings": {"startPosition": ARRIVAL, "startRotation": [0, 0, 0],
                         "navigation": {"agentRadius": 0.4, "agentHeight": 1.7, "maxSlope": 40, "stepHeight": 0.3}},
            "root": {"name": name, "children": children}}


# The four looks of the town: light, sky, fog, ambient and how brightly the lamps and windows burn.
TIMES = {
    "Town_Noon": dict(sun="#FFF0D8", intensity=0.75, sunRotation=[-50, 30, 0], ambient="#707A88", fog="#B8C8D8", density=0.012,
                      top="#3E78C8", horizon="#CFE0EE", bottom="#8A8470", lamp=0.2, window=0.0),
    "Town_Night": dict(sun="#8AA0E0", intensity=0.55, sunRotation=[-40, -40, 0], ambient="#38406A", fog="#1A2040", density=0.02,
                       top="#060A1E", horizon="#243060", bottom="#0A0C14", lamp=3.0, window=1.6),
    "Town_MidNight": dict(sun="#7A6AC8", intensity=0.38, sunRotation=[-35, 60, 0], ambient="#2A2448", fog="#140E26", density=0.03,
                          top="#030210", horizon="#1C1438", bottom="#06040C", lamp=3.5, window=0.6),
    "Town_Rainy": dict(sun="#C8D0DC", intensity=0.7, sunRotation=[-60, 20, 0], ambient="#5A6270", fog="#6A7280", density=0.045,
                       top="#4A525E", horizon="#8A929E", bottom="#4A4E54", lamp=1.6, window=0.8),
}


def time_level(name, t):
    children = [
        {"name": "Sun", "rotation": t["sunRotation"], "components": [{"type": "Light", "color": t["sun"], "intensity": t["intensity"]}]},
        {"name": "Lamps", "components": [
            {"type": "TownLampEmission", "material": "materials/town/lamp", "emissionIntensity": t["lamp"]},
            {"type": "TownLampEmission", "material": "materials/town/lantern", "emissionIntensity": t["lamp"]},
            {"type": "TownLampEmission", "material": "materials/town/window", "emissionIntensity": t["window"]}]},
    ]
    if name == "Town_Rainy":
        children.append({"name": "Rain", "position": [0, 12, 0], "components": [{"type": "ParticleSystem", "settings": {
            "main": {"looping": True, "prewarm": True, "startLifetime": 1.1, "startSpeed": [11, 13], "startSize": [0.03, 0.05],
                     "startColor": "#C8D4E8A0", "maxParticles": 1400, "simulationSpace": "World", "gravityModifier": 0.2},
            "emission": {"rateOverTime": 1100}, "shape": {"type": "Box", "boxSize": [36, 0.1, 36]},
            "renderer": {"mode": "StretchedBillboard", "lengthScale": 6, "velocityScale": 0.02, "blend": "Alpha"}}}],
            "rotation": [90, 0, 0]})
    return {"settings": {"ambientColor": t["ambient"], "fogColor": t["fog"], "fogDensity": t["density"],
                         "skyTopColor": t["top"], "skyHorizonColor": t["horizon"], "skyBottomColor": t["bottom"]},
            "root": {"name": name, "children": children}}


def sub_scenes():
    p = PALETTES["Uraroji"]
    dlc_gate = {"settings": {}, "root": {"name": "Uraroji_DlcGate", "children": [
        {"name": "DlcGate", "position": [-HALF + 3, 0, -4], "rotation": [0, 90, 0], "children": [
            shape("Frame", "Box", [0, 1.6, 0], [2.4, 3.2, 0.4], mat("DlcGateFrame", "#4A3A6A"), solid=True),
            shape("Glow", "Box", [0, 1.5, 0.22], [1.8, 2.8, 0.05], mat("DlcGateGlow", "#A080FF", emission="#9070FF", emissionIntensity=1.8))]}]}}
    # A sub-scene's stall: its counter waits for no player manager of its own (the district's is in another scene).
    vonnel_counter = counter("VonnelShop", "generalStore", 3, 4, -90, dict(p, accent="#C8A040"))
    vonnel_counter["children"][-1]["components"][-1].pop("townPlayerManager")
    vonnel = {"settings": {}, "root": {"name": "Uraroji_VonnelShop", "children": [vonnel_counter]}}
    encount = {"settings": {}, "root": {"name": "Shigai_EventEncount", "children": [
        npc("Stranger", "prefabs/town/townsperson_c", -2, -12, 180),
        shape("EncountMark", "Cylinder", [-2, 0.02, -11], [1.6, 0.02, 1.6], mat("EncountMark", "#FFB060", emission="#FF9040", emissionIntensity=1.2))]}}
    return {"Uraroji_DlcGate": dlc_gate, "Uraroji_VonnelShop": vonnel, "Shigai_EventEncount": encount}


# The free-talk scenes: each place a small cast idling under a marker, its conversation chosen for the chapter, and
# kiosks of documents whose texts change with the story. A place's cast is the order of its conversations' cast.
FREE_TALK_SCENES = {
    "Hiroba_FreeTalk_Early": ("Hiroba", [
        ("GuildDesk", ["Uketsuke", "GuildMas"], -11, 7, 120),
        ("FountainTalk", ["MobMagiBlue", "MobRogue"], 11, 10, -130),
        ("ShopTalk", ["Noriva", "ShopMas"], -7, -14, 30),
        ("Lookout", ["MobRogue2", "MobMagiGray"], 6.5, -15.5, -20),
    ], (4.2, 3.0, -40, ["VorlenTimes", "Magian", "MagiStoryNovel"])),
    "Hiroba_FreeTalk_Late": ("Hiroba", [
        ("GuildDesk", ["Uketsuke", "GuildMas"], -11, 7, 120),
        ("Musicians", ["Orfeo", "Euriduke"], 11, 10, -130),
        ("Workshop", ["MobMeister", "MobResearcherBlue"], -7, -14, 30),
        ("Lookout", ["MobRogue2", "MobMagiGray"], 6.5, -15.5, -20),
    ], (4.2, 3.0, -40, ["VorlenTimes", "Magian", "MagiStoryNovel"])),
    "Uraroji_FreeTalk": ("Uraroji", [
        ("LaneCorner", ["MobRogue2", "MobMagiGray"], 3.2, 6, -150),
        ("Soiree", ["MobNobleBlue", "MobNobleRed"], -3.2, -14, 30),
    ], (-4.6, 5.0, 90, ["VorlenTimes", "MagiStoryNovel"])),
    "Shigai_FreeTalk": ("Shigai", [
        ("Workbench", ["MobMeister2", "MobResearcherGreen"], -5, 6, 140),
        ("Study", ["MobMagiGreen", "MobMagiYellow"], 12, -6, -110),
    ], (-3.0, -13.0, 20, ["Magian", "VorlenTimes"])),
    "Tailor_FreeTalk": ("Tailor", [
        ("FittingQueue", ["MobResearcherYellow", "MobNobleRed"], -9, 6, 130),
        ("ClothTalk", ["MobMeister", "MobMagiGray"], 10, 7, -130),
    ], (4.0, 10.0, -150, ["Magian", "MagiStoryNovel"])),
    "Zevivariv_FreeTalk": ("Zevivariv", [
        ("Market", ["Ryuuki", "MobMeister2"], 9, 6, -120),
        ("Haggling", ["ShopMas", "MobRogue"], -4, 9, 160),
    ], (10.0, -8.0, -60, ["VorlenTimes", "Magian"])),
}

CAST_FILES = {"Noriva": "noriva", "Uketsuke": "uketsuke", "GuildMas": "guildmas", "ShopMas": "shopmas", "Orfeo": "orfeo",
              "Euriduke": "euriduke", "Ryuuki": "ryuuki"}


def cast_file(kind):
    """The cast prefab's file: MobResearcherBlue is mob_researcher_blue, MobMeister2 is mob_meister2."""
    return CAST_FILES.get(kind) or "mob_" + re.sub(r"(?<!^)(?=[A-Z])", "_", kind[3:]).lower()


def free_talk_place(name, cast, x, z, yaw):
    """Two or three characters facing each other, opened toward the place's +Z; looked at and asked, they talk."""
    spots = {1: [(0, 180)], 2: [(-0.45, -120), (0.45, 120)], 3: [(-0.6, -120), (0, 180), (0.6, 120)]}[len(cast)]
    children = [{"prefab": f"prefabs/talks/cast/{cast_file(kind)}", "name": f"Cast{i}", "position": [sx, 0, 0], "rotation": [0, syaw, 0]}
                for i, (kind, (sx, syaw)) in enumerate(zip(cast, spots))]
    children += [
        marker("Marker", [0, 2.5, 0]),
        {"name": "Gaze", "layer": "System", "position": [0, 1.0, 0], "components": [
            {"type": "BoxCollider", "size": [0.9 + 0.9 * len(cast), 2.0, 1.2], "isTrigger": True},
            # The gaze finds its target through the body the ray hits.
            {"type": "Rigidbody", "isKinematic": True, "useGravity": False},
            {"type": "FreeTalkArea", "attentionViewer": f"{name}/Marker", "freeTalkSequencePlayer": name, "freeTalkCharacterFader": name}]},
        # Solid enough that she walks round them, not through them.
        {"name": "Body", "layer": "Field", "position": [0, 0.9, 0], "components": [{"type": "BoxCollider", "size": [0.5 + 0.9 * len(cast), 1.8, 0.6]}]},
    ]
    return {"name": name, "position": [x, 0, z], "rotation": [0, yaw, 0], "components": [
        {"type": "FreeTalkSequencePlayer", "characters": [f"{name}/Cast{i}/Talk" for i in range(len(cast))]},
        {"type": "FreeTalkCharacterFader", "loopCharacterFaders": [f"{name}/Cast{i}/Idle" for i in range(len(cast))],
         "talkCharacterFaders": [f"{name}/Cast{i}/Talk" for i in range(len(cast))], "fadeDuration": 0.2},
        {"type": "FreeTalkAssigner", "sequencePlayer": name}], "children": children}


DOCUMENT_LOOKS = {"VorlenTimes": ("#F2ECDC", "#2A2620"), "Magian": ("#2E3A5E", "#F4ECD8"), "MagiStoryNovel": ("#5A2E3A", "#F6E8D0")}


def document_kiosk(x, z, yaw, kinds, p):
    """A kiosk with a sheet for each kind of document, read from its +Z side."""
    width = 1.05
    children = [shape("Roof", "Box", [0, 2.45, 0.1], [width * len(kinds) + 0.5, 0.1, 0.9], mat("KioskRoof", p["roof"]))]
    for side in (-1, 1):
        children.append(shape(f"Post{'Left' if side < 0 else 'Right'}", "Box", [side * (width * len(kinds) / 2 + 0.15), 1.2, -0.1], [0.12, 2.4, 0.12], mat("KioskPost", p["timber"]), solid=True))
    for i, kind in enumerate(kinds):
        paper, ink = DOCUMENT_LOOKS[kind]
        at = (i - (len(kinds) - 1) / 2) * width
        children.append(shape(f"{kind}Board", "Box", [at, 1.45, -0.12], [width - 0.08, 1.45, 0.06], mat("KioskBoard", lighten(p["timber"], 0.15)), solid=True))
        children.append({"name": kind, "position": [at, 1.45, -0.08], "scale": 0.0016, "components": [
            {"type": "RectTransform", "sizeDelta": [600, 860]},
            {"type": "Canvas"},
            {"type": "Image", "color": paper, "raycastTarget": False},
            {"type": "FreeDocumentRenderer", "text": f"Documents/{kind}/Text"},
            {"type": "FreeDocumentAssigner", "documentType": kind, "documentRenderer": f"Documents/{kind}"}], "children": [
            {"name": "Text", "components": [
                {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-48, -48]},
                {"type": "Text", "text": "", "fontSize": 40, "color": ink, "alignment": "UpperLeft", "wordWrap": True, "raycastTarget": False}]}]})
    return {"name": "Documents", "position": [x, 0, z], "rotation": [0, yaw, 0], "components": [
        {"type": "RandomFreeDocumentAssignExecutor", "assigners": [f"Documents/{kind}" for kind in kinds]},
        {"type": "FreeDocumentSceneInitializer", "randomFreeDocumentAssignExecutor": "Documents"}], "children": children}


def free_talk_scenes():
    scenes = {}
    for scene, (district, places, (kx, kz, kyaw, kinds)) in FREE_TALK_SCENES.items():
        p = PALETTES[district]
        children = [free_talk_place(*place) for place in places] + [document_kiosk(kx, kz, kyaw, kinds, p)]
        children.append({"name": "FreeTalk", "components": [
            {"type": "RandomFreeTalkAssignExecutor", "assigners": [name for name, *_ in places]},
            {"type": "FreeTalkSceneInitializer", "randomFreeTalkAssignExecutor": "FreeTalk", "freeTalkAreas": [f"{name}/Gaze" for name, *_ in places]}]})
        scenes[scene] = {"settings": {}, "root": {"name": scene, "children": children}}
    return scenes


def figure(name, cloth, trousers, hair, skin="#E9C3A4", extra=None, agent=False):
    """A low-poly townsperson: legs, a body in the given cloth, arms, a head and hair."""
    children = [
        shape("LegLeft", "Box", [-0.1, 0.42, 0], [0.14, 0.84, 0.16], mat(f"{name}Trousers", trousers)),
        shape("LegRight", "Box", [0.1, 0.42, 0], [0.14, 0.84, 0.16], mat(f"{name}Trousers", trousers)),
        shape("Body", "Box", [0, 1.15, 0], [0.42, 0.62, 0.24], mat(f"{name}Cloth", cloth)),
        shape("ArmLeft", "Box", [-0.28, 1.12, 0], [0.11, 0.58, 0.12], mat(f"{name}Cloth", cloth)),
        shape("ArmRight", "Box", [0.28, 1.12, 0], [0.11, 0.58, 0.12], mat(f"{name}Cloth", cloth)),
        shape("Head", "Sphere", [0, 1.62, 0], [0.3, 0.32, 0.3], mat(f"{name}Skin", skin)),
        shape("Hair", "Sphere", [0, 1.7, 0.03], [0.32, 0.22, 0.32], mat(f"{name}Hair", hair)),
    ] + (extra or [])
    obj = {"name": name, "components": [{"type": "CapsuleCollider", "center": [0, 0.9, 0], "radius": 0.3, "height": 1.8}], "children": children}
    obj["layer"] = "Field"
    if agent:
        obj["components"].append({"type": "NavMeshAgent", "speed": 1.2, "radius": 0.3, "height": 1.7})
    return obj


def prefabs():
    return {
        "attention_marker": {"name": "AttentionMarker", "components": [
            {"type": "AttentionViewer", "billbordTransform": "Billboard", "markerObject": "Billboard", "commentMesh": "Billboard/Comment", "pressAMesh": "Billboard/PressA", "pressAKey": "Billboard/PressAKey"}],
            "children": [{"name": "Billboard", "active": False, "children": [
                shape("Comment", "Quad", [0, 0, 0], [0.7, 0.7, 1], mat("MarkerComment", "#FFFFFF", texture="graphics/town/marker_comment", transparent=True, emission="#FFE8B0", emissionIntensity=0.15), rotation=[0, 180, 0]),
                shape("PressA", "Quad", [0, 0, 0], [0.8, 0.8, 1], mat("MarkerPressA", "#FFFFFF", texture="graphics/town/marker_press_a", transparent=True, emission="#B0FFB0", emissionIntensity=0.2), rotation=[0, 180, 0]),
                # The key cap's label: the marker names what the desktop binds to A.
                {"name": "PressAKey", "position": [0, 0, -0.02], "rotation": [0, 180, 0],
                 "components": [{"type": "TextMesh", "text": "", "fontSize": 14, "pixelsPerUnit": 48, "color": "#FFFFFF"}]}]}]},
        "townsperson_a": figure("TownspersonA", "#4A7AB0", "#3A3A48", "#5A3A22"),
        "townsperson_b": figure("TownspersonB", "#B0584A", "#4A4030", "#D8C070"),
        "townsperson_c": figure("TownspersonC", "#5A8A4A", "#2E2E36", "#2A2228", extra=[
            shape("Hat", "Cylinder", [0, 1.86, 0], [0.34, 0.08, 0.34], mat("Hat", "#3A2E24"))]),
        "receptionist": figure("Uketsuke", "#2F7E86", "#2F4E56", "#6A3B22", extra=[
            shape("Collar", "Box", [0, 1.42, 0.02], [0.3, 0.06, 0.26], mat("Collar", "#F2EFE8")),
            shape("Ribbon", "Box", [0, 1.36, 0.13], [0.08, 0.08, 0.02], mat("Ribbon", "#FFE08A", emission="#FFD060", emissionIntensity=0.5)),
            shape("Cap", "Cylinder", [0, 1.84, 0], [0.3, 0.05, 0.3], mat("Cap", "#2F7E86")),
            shape("Bun", "Sphere", [0, 1.7, -0.16], [0.16, 0.16, 0.16], mat("UketsukeHair", "#6A3B22"))]),
        # Noriva as the town sees her, in her default outfit; the figure walks on the navigation mesh.
        "noriva_figure": figure("NorivaFigure", "#E8E4F0", "#3A3A5A", "#C8A0E8", agent=True, extra=[
            shape("Cape", "Box", [0, 1.1, -0.15], [0.46, 0.7, 0.04], mat("NorivaCape", "#6A4AA8"))]),
    }


def material_files():
    files = {
        "lamp": {"name": "TownLamp", "color": "#FFE0A0", "emission": "#FFC860", "emissionIntensity": 0.2},
        "lantern": {"name": "TownLantern", "color": "#D080FF", "emission": "#B060FF", "emissionIntensity": 0.2},
        "window": {"name": "TownWindow", "color": "#3A4458", "emission": "#FFC870", "emissionIntensity": 0.0},
    }
    for i in range(6):
        files[f"poster_{i}"] = {"name": f"Poster{i}", "color": "#FFFFFF", "texture": f"graphics/town/poster_{i}"}
    return files


# --- art -------------------------------------------------------------------------------------------------------

def hexrgb(text):
    return tuple(int(text[i:i + 2], 16) / 255 for i in (1, 3, 5))


def draw(shapes, background=None):
    """Renders (distance function, colour) pairs front to back on a SIZE x SIZE canvas, 3 x 3 samples a pixel."""
    pixels = []
    for py in range(SIZE):
        for px in range(SIZE):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(3):
                for sx in range(3):
                    x = px + (sx + 0.5) / 3 - SIZE / 2
                    y = SIZE / 2 - (py + (sy + 0.5) / 3)
                    colour = background
                    for d, c in shapes:
                        if d(x, y) <= 0:
                            colour = c
                            break
                    if colour is None:
                        continue
                    r, g, b = colour[:3]
                    a = colour[3] if len(colour) > 3 else 1.0
                    acc[0] += r * a
                    acc[1] += g * a
                    acc[2] += b * a
                    acc[3] += a
            a = acc[3] / 9
            if a <= 0:
                pixels.append((0, 0, 0, 0))
            else:
                pixels.append(tuple(int(min(1, v / acc[3]) * 255) for v in acc[:3]) + (int(a * 255),))
    return pixels


def rect(x0, y0, x1, y1):
    return lambda x, y: max(x0 - x, x - x1, y0 - y, y - y1)


def poster_art():
    """Six posters, each a bold shape on a coloured sheet with a border: told apart at a glance across the square."""
    border = hexrgb("#F4ECD8")
    designs = [
        ("#C84A3A", [(circle(0, 10, 30), hexrgb("#FFD060")), (rect(-40, -50, 40, -34), hexrgb("#2A1A18"))]),           # the sun festival
        ("#2F5E96", [(polygon([(-40, -30), (0, 40), (40, -30)]), hexrgb("#E8F0FF")), (rect(-40, -50, 40, -40), hexrgb("#F4C040"))]),  # the mountain
        ("#3E7A4A", [(circle(-14, 6, 18), hexrgb("#F0E0A0")), (circle(14, 6, 18), hexrgb("#F0E0A0")), (rect(-30, -44, 30, -30), hexrgb("#20301E"))]),  # the twin moons
        ("#6A3A8A", [(segment(-30, -30, 30, 30, 9), hexrgb("#E8D0FF")), (segment(-30, 30, 30, -30, 9), hexrgb("#E8D0FF"))]),  # the crossed swords
        ("#B07A2A", [(ring_shape(0, 4, 28, 8), hexrgb("#2A1E10")), (circle(0, 4, 10), hexrgb("#FFF0C0"))]),           # the guild's seal
        ("#2A6A78", [(polygon([(-34, -10), (0, -40), (34, -10), (0, 30)]), hexrgb("#C0F0F0")), (circle(0, 40, 8), hexrgb("#FFE08A"))]),  # the crystal
    ]
    for i, (sheet, shapes) in enumerate(designs):
        inner = rect(-52, -56, 52, 56)
        frame = [(lambda x, y, inner=inner: -inner(x, y), border)]
        write_png(os.path.join(GRAPHICS, f"poster_{i}.png"), draw(frame + shapes, hexrgb(sheet)))


def ring_shape(cx, cy, r, w):
    return lambda x, y: abs(math.hypot(x - cx, y - cy) - r) - w / 2


def marker_art():
    bubble = [(circle(0, 8, 46), hexrgb("#FFF4D8")), (polygon([(-18, -30), (-36, -58), (4, -36)]), hexrgb("#FFF4D8"))]
    bang = [(rect(-7, -4, 7, 40), hexrgb("#D0602A")), (circle(0, -20, 8), hexrgb("#D0602A"))]
    write_png(os.path.join(GRAPHICS, "marker_comment.png"), draw(bang + bubble))
    # A blank key cap: the marker writes the bound key's name on it.
    cap = lambda x, y: rect(-44, -26, 44, 26)(x, y) - 12
    edge = lambda x, y: abs(cap(x, y)) - 4
    write_png(os.path.join(GRAPHICS, "marker_press_a.png"), draw([(edge, hexrgb("#F4FFF0")), (cap, hexrgb("#3AA84A"))]))


def write(path, data):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        f.write(HEADER)
        json.dump(data, f, ensure_ascii=False, indent=1)
        f.write("\n")


def main():
    levels = {"Hiroba": hiroba(), "Zevivariv": zevivariv(False), "Zevivariv_Closed": zevivariv(True),
              "Uraroji": uraroji(), "Shigai": shigai(), "Tailor": tailor()}
    levels.update({name: time_level(name, t) for name, t in TIMES.items()})
    levels.update(sub_scenes())
    levels.update(free_talk_scenes())
    for name, data in levels.items():
        write(os.path.join(LEVELS, f"{name}.json"), data)
    for name, data in prefabs().items():
        write(os.path.join(PREFABS, f"{name}.json"), data)
    for name, data in material_files().items():
        write(os.path.join(MATERIALS, f"{name}.json"), data)
    os.makedirs(GRAPHICS, exist_ok=True)
    if "--no-art" not in sys.argv:
        poster_art()
        marker_art()


if __name__ == "__main__":
    main()
