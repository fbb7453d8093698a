#!/usr/bin/env python3
"""Writes the Endless Dungeon's stage levels, its lobby hall, its enemy groups and each stage's pool of them.

Every stage shares one plan, so that any enemy group can be fought on any stage: the player starts in an antechamber
facing the gate, the gate opens onto a battle area 24 m square whose centre holds the area manager (the enemies'
parent), and the battle area's trigger covers it from just past the gate. What differs is the look: a sand arena in
a ring of stands, a ruined court among broken pillars, a cavern lit by crystals, and a tower top above the clouds.
Plain Python, no third-party modules:

    python3 tools/levels/build_endless_content.py

writes content/levels/endless/*.json, content/prefabs/endless/enemy_groups/*.json and
content/prefabs/endless/stage_enemy_groups/*.json.
"""
import math
import os

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
LEVELS = os.path.join(ROOT, "content", "levels", "endless")
GROUPS = os.path.join(ROOT, "content", "prefabs", "endless", "enemy_groups")
POOLS = os.path.join(ROOT, "content", "prefabs", "endless", "stage_enemy_groups")

# The plan every stage shares (metres; the player looks along -Z at the start).
START = (0, 0, 15)
AREA_CENTRE = (0, 0, -2)
HALF = 12.0          # the battle area is 2 * HALF square
NORTH = -14.0        # the far wall
GATE_Z = 10.0        # the gate's wall
ANTE_BACK = 18.0     # the antechamber's back wall
ANTE_HALF = 4.0
GATE_WIDTH = 5.0
DOOR_HEIGHT = 3.2
WALL = 0.6

# How far the enemies of a group see: from their place at the back of the area to the gate and past it.
SEARCH_DISTANCE = 30


def num(v):
    if isinstance(v, float):
        text = f"{v:.3f}".rstrip("0").rstrip(".")
        return "0" if text in ("-0", "") else text
    return str(v)


def vec(v):
    return "[ " + ", ".join(num(x) for x in v) + " ]"


def mat(name, color, emission=None, intensity=None, transparent=False):
    parts = [f'"name": "{name}"', f'"color": "{color}"']
    if emission:
        parts.append(f'"emission": "{emission}"')
        parts.append(f'"emissionIntensity": {num(intensity if intensity is not None else 1.0)}')
    if transparent:
        parts.append('"transparent": true')
    return "{ " + ", ".join(parts) + " }"


def shape(name, mesh, position, scale, material, rotation=None, collider=False, layer=None, tag=None, extra=None):
    """One object of a mesh: its line of JSON."""
    fields = [f'"name": "{name}"']
    if tag:
        fields.append(f'"tag": "{tag}"')
    if layer:
        fields.append(f'"layer": "{layer}"')
    fields.append(f'"position": {vec(position)}')
    if rotation:
        fields.append(f'"rotation": {vec(rotation)}')
    fields.append(f'"scale": {vec(scale) if isinstance(scale, (tuple, list)) else num(scale)}')
    components = [f'{{ "type": "MeshRenderer", "mesh": "{mesh}", "material": {material} }}']
    if collider:
        components.append('{ "type": "BoxCollider" }')
    if extra:
        components.extend(extra)
    fields.append('"components": [ ' + ", ".join(components) + " ]")
    return "{ " + ", ".join(fields) + " }"


def solid(name, position, scale, material, rotation=None, mesh="Box"):
    """A wall or block the player and the enemies cannot pass."""
    return shape(name, mesh, position, scale, material, rotation=rotation, collider=True, layer="Field")


def blocker(name, position, size):
    """An unseen wall: keeps her on a floor that has a drop beside it."""
    return (f'{{ "name": "{name}", "layer": "Field", "position": {vec(position)}, '
            f'"components": [ {{ "type": "BoxCollider", "size": {vec(size)} }} ] }}')


def floor(name, position, size, material, navigation=False):
    """A walkable plane of the given width and depth, its top at the position's height."""
    extra = ['{ "type": "BoxCollider", "center": [ 0, -0.05, 0 ], "size": [ 10, 0.1, 10 ] }']
    if navigation:
        extra.append('{ "type": "NavMeshSurface" }')
    return shape(name, "Plane", position, (size[0] / 10, 1, size[1] / 10), material, layer="Field", tag="Floor", extra=extra)


def light(color, intensity, rotation=(50, 30, 0)):
    return f'{{ "name": "Sun", "rotation": {vec(rotation)}, "components": [ {{ "type": "Light", "color": "{color}", "intensity": {num(intensity)} }} ] }}'


def common_plan(look, with_test_waves=False):
    """The objects every stage has, in the given look: floors, walls, the gate, the battle area and the area manager."""
    wall = look["wall"]
    rows = [light(look["sun"], look["sun_intensity"], look.get("sun_rotation", (-50, 30, 0)))]
    depth = GATE_Z - NORTH
    rows.append(floor("ArenaFloor", (0, 0, (GATE_Z + NORTH) / 2), (2 * HALF, depth), look["floor"], navigation=True))
    rows.append(floor("AnteFloor", (0, 0, (GATE_Z + ANTE_BACK) / 2 + 0.3), (2 * ANTE_HALF, ANTE_BACK - GATE_Z + 0.6), look["ante_floor"]))
    h = look["wall_height"]
    side = (GATE_Z + WALL) - (NORTH - WALL)
    rows.append(solid("WallNorth", (0, h / 2, NORTH - WALL / 2), (2 * HALF + 2 * WALL, h, WALL), wall))
    rows.append(solid("WallWest", (-HALF - WALL / 2, h / 2, (GATE_Z + NORTH) / 2), (WALL, h, side), wall))
    rows.append(solid("WallEast", (HALF + WALL / 2, h / 2, (GATE_Z + NORTH) / 2), (WALL, h, side), wall))
    span = HALF + WALL - GATE_WIDTH / 2
    rows.append(solid("WallGateWest", (-(GATE_WIDTH / 2 + span / 2), h / 2, GATE_Z + WALL / 2), (span, h, WALL), wall))
    rows.append(solid("WallGateEast", (GATE_WIDTH / 2 + span / 2, h / 2, GATE_Z + WALL / 2), (span, h, WALL), wall))
    if h > DOOR_HEIGHT + 0.5:
        rows.append(solid("GateLintel", (0, (DOOR_HEIGHT + 0.1 + h) / 2, GATE_Z + WALL / 2), (GATE_WIDTH, h - DOOR_HEIGHT - 0.1, WALL), wall))
    ah = look["ante_height"]
    ante_depth = ANTE_BACK - GATE_Z + WALL
    rows.append(solid("AnteWallWest", (-ANTE_HALF - WALL / 2, ah / 2, GATE_Z + ante_depth / 2 + WALL / 2), (WALL, ah, ante_depth), look["ante_wall"]))
    rows.append(solid("AnteWallEast", (ANTE_HALF + WALL / 2, ah / 2, GATE_Z + ante_depth / 2 + WALL / 2), (WALL, ah, ante_depth), look["ante_wall"]))
    rows.append(solid("AnteWallBack", (0, ah / 2, ANTE_BACK + WALL / 2 + 0.6), (2 * ANTE_HALF + 2 * WALL, ah, WALL), look["ante_wall"]))
    # A roof over the antechamber: she waits in its shade, lit evenly, looking out through the gate.
    rows.append(solid("AnteRoof", (0, ah + 0.15, GATE_Z + ante_depth / 2 + WALL / 2), (2 * ANTE_HALF + 2 * WALL, 0.3, ante_depth + WALL), look["ante_wall"]))

    # The gate: one door, raised when the gate opens and dropped behind her when she is in. It sits on the arena side of
    # the lintel, which hides it from the antechamber when raised.
    door_z = GATE_Z - 0.25
    rows.append(
        '{ "name": "Gate", "position": ' + vec((0, 0, door_z)) + ', "children": [\n'
        '          { "name": "Door", "layer": "Field", "position": ' + vec((0, DOOR_HEIGHT / 2, 0)) + ', "components": [ { "type": "BoxCollider", "size": ' + vec((GATE_WIDTH, DOOR_HEIGHT, 0.4)) + ' } ], "children": [\n'
        '            ' + shape("Bars", "Box", (0, 0, 0), (GATE_WIDTH, DOOR_HEIGHT, 0.4), look["door"]) + ',\n'
        '            ' + shape("Glow", "Box", (0, DOOR_HEIGHT / 2 - 0.5, -0.22), (GATE_WIDTH - 0.8, 0.25, 0.05), look["door_glow"]) + ',\n'
        '            ' + shape("GlowBack", "Box", (0, DOOR_HEIGHT / 2 - 0.5, 0.22), (GATE_WIDTH - 0.8, 0.25, 0.05), look["door_glow"]) + '\n'
        '          ] },\n'
        '          { "name": "Opener", "components": [ { "type": "AudioSource" }, { "type": "PositionAnimatorByFlag", "areaManager": "AreaManager", "flag": "Flags/GateOpen", "moveTarget": "Gate/Door", "durationSecond": 1.5, '
        '"offLocalPosition": ' + vec((0, DOOR_HEIGHT / 2, 0)) + ', "onLocalPosition": ' + vec((0, DOOR_HEIGHT / 2 + DOOR_HEIGHT + 0.05, 0)) + ', "soundSource": "Gate/Opener", "onMoveCueId": 4 } ] },\n'
        '          { "name": "Closer", "components": [ { "type": "AudioSource" }, { "type": "PositionAnimatorByFlag", "areaManager": "AreaManager", "flag": "Flags/OnEnter", "moveTarget": "Gate/Door", "durationSecond": 0.8, '
        '"offLocalPosition": ' + vec((0, DOOR_HEIGHT / 2 + DOOR_HEIGHT + 0.05, 0)) + ', "onLocalPosition": ' + vec((0, DOOR_HEIGHT / 2, 0)) + ', "soundSource": "Gate/Closer", "onMoveCueId": 4 } ] }\n'
        '        ] }')
    rows.append('{ "name": "Flags", "children": [ { "name": "GateOpen", "components": [ { "type": "Flag" } ] }, { "name": "OnEnter", "components": [ { "type": "Flag" } ] } ] }')

    # The battle area: from just past the door to the far wall, so that a player already inside counts at once.
    top = door_z - 0.6
    trigger_depth = top - NORTH
    rows.append(
        '{ "name": "BattleArea", "position": ' + vec((0, 1, (top + NORTH) / 2)) + ', "components": [ '
        '{ "type": "BoxCollider", "size": ' + vec((2 * HALF - 0.4, 2, trigger_depth)) + ', "isTrigger": true }, '
        '{ "type": "PlayerIsInAreaDetector" }, '
        '{ "type": "EndlessDungeonBattleAreaManager", "gateOpenFlag": "Flags/GateOpen", "onEnterFlag": "Flags/OnEnter", "playerIsInAreaDetector": "BattleArea" } ] }')
    rows.append('{ "name": "PartnerSummonPoint", "position": ' + vec((2.5, 0, 6)) + ' }')
    test = ', "testWaveManager": "TestWaves"' if with_test_waves else ""
    rows.append(
        '{ "name": "AreaManager", "position": ' + vec(AREA_CENTRE) + ', "components": [ { "type": "EndlessDungeonAreaManager", '
        '"initialPosition": ' + vec(START) + ', "initialRotation": [ 0, 0, 0 ], "battleAreaManager": "BattleArea", '
        '"isTestWaveMode": false' + test + ', "partnerSummonToTransform": "PartnerSummonPoint" } ] }')
    if with_test_waves:
        rows.append(
            '{ "name": "TestWaves", "position": ' + vec(AREA_CENTRE) + ', "components": [ { "type": "EndlessDungeonTestWaveManager", '
            '"waves": [ "prefabs/endless/enemy_groups/normal_crabs", "prefabs/endless/enemy_groups/strong_tank_and_dogs", "prefabs/endless/enemy_groups/boss_makia" ] } ] }')
    return rows


def level(name, comment, settings, rows):
    body = ",\n      ".join(rows)
    return ("{\n"
            f'  "settings": {settings},\n'
            '  "root": {\n'
            f"    // {comment}\n"
            f'    "name": "{name}",\n'
            '    "children": [\n'
            f"      {body}\n"
            "    ]\n"
            "  }\n"
            "}\n")


def settings(ambient, fog, density, top, horizon, bottom):
    return ("{ " + f'"ambientColor": "{ambient}", "fogColor": "{fog}", "fogDensity": {num(density)}, '
            f'"skyTopColor": "{top}", "skyHorizonColor": "{horizon}", "skyBottomColor": "{bottom}", '
            f'"startPosition": {vec(START)}, "startRotation": [ 0, 0, 0 ], '
            '"navigation": { "agentRadius": 0.4, "agentHeight": 1.7, "maxSlope": 40, "stepHeight": 0.3 } }')


def ring(count, radius, centre, start_angle=0.0):
    """Points round a circle, with the yaw (degrees) that faces each one inward."""
    for i in range(count):
        a = start_angle + 2 * math.pi * i / count
        x = centre[0] + radius * math.sin(a)
        z = centre[2] + radius * math.cos(a)
        yield i, x, z, math.degrees(a)


# --- The four stages --------------------------------------------------------------------------------------------

def arena():
    sand = mat("ArenaSand", "#CDB07A")
    stone = mat("ArenaStone", "#A98E6A")
    look = {
        "sun": "#FFE6C0", "sun_intensity": 0.6, "sun_rotation": (-62, 160, 0), "floor": sand, "ante_floor": mat("ArenaAnteFloor", "#9A8262"),
        "wall": stone, "wall_height": 6.0, "ante_wall": mat("ArenaAnteWall", "#8E765A"), "ante_height": 4.5,
        "door": mat("ArenaDoor", "#3A2E26"), "door_glow": mat("ArenaDoorGlow", "#FFC860", "#FFB040", 1.4),
    }
    rows = common_plan(look, with_test_waves=True)
    seat = mat("ArenaStands", "#8C7558")
    # Stands rise behind the three far walls, tier over tier.
    for tier in range(3):
        y = 6.3 + tier * 1.1
        out = HALF + WALL + 1.0 + tier * 1.6
        rows.append(solid(f"StandNorth{tier}", (0, y, NORTH - WALL - 1.0 - tier * 1.6), (2 * out, 1.1, 1.6), seat))
        rows.append(solid(f"StandWest{tier}", (-out, y, -2), (1.6, 1.1, 2 * (out + 1)), seat))
        rows.append(solid(f"StandEast{tier}", (out, y, -2), (1.6, 1.1, 2 * (out + 1)), seat))
    # Banners hung on the far wall, and braziers along the side walls.
    for i, (x, colour) in enumerate([(-8, "#B8312E"), (-3, "#2E5AB8"), (3, "#2E5AB8"), (8, "#B8312E")]):
        rows.append(shape(f"Banner{i}", "Box", (x, 3.6, NORTH - 0.05), (1.6, 3.4, 0.1), mat(f"Banner{i}", colour)))
        rows.append(shape(f"BannerTrim{i}", "Box", (x, 5.2, NORTH - 0.1), (1.8, 0.2, 0.12), mat("BannerTrim", "#E8C25A", "#E8C25A", 0.4)))
    for i, z in enumerate([-10, -2, 6]):
        for side, x in (("W", -HALF + 0.6), ("E", HALF - 0.6)):
            rows.append(solid(f"Brazier{side}{i}", (x, 0.6, z), (0.7, 1.2, 0.7), mat("BrazierBowl", "#4A3A30"), mesh="Cylinder"))
            rows.append(shape(f"Flame{side}{i}", "Sphere", (x, 1.45, z), 0.55, mat("Flame", "#FF9A3A", "#FF7A20", 2.4)))
    rows.append(shape("CentreRing", "Cylinder", (0, 0.01, -2), (6, 0.01, 6), mat("ArenaRing", "#B89A66")))
    rows.append(shape("CentreMark", "Cylinder", (0, 0.02, -2), (4.8, 0.01, 4.8), sand))
    return level("EndlessArena", "A sand arena in a ring of stands: the Endless Dungeon's plainest stage, lit by the afternoon sun.",
                 settings("#7A6650", "#E8D2A8", 0.012, "#3F78C0", "#F0D8A8", "#8A7458"), rows)


def ruin_court():
    look = {
        "sun": "#FFE0B0", "sun_intensity": 0.7, "sun_rotation": (-55, 195, 0), "floor": mat("CourtFlags", "#8C8F78"), "ante_floor": mat("CourtAnteFloor", "#76796A"),
        "wall": mat("CourtWall", "#9C9480"), "wall_height": 4.2, "ante_wall": mat("CourtAnteWall", "#847C6A"), "ante_height": 3.6,
        "door": mat("CourtDoor", "#2E3428"), "door_glow": mat("CourtDoorGlow", "#9CFF9A", "#60E070", 1.2),
    }
    rows = common_plan(look)
    moss = mat("Moss", "#4E6E3A")
    # Paving slabs in two greys, with moss between.
    for ix in range(-2, 3):
        for iz in range(-2, 2):
            if (ix + iz) % 2 == 0:
                rows.append(shape(f"Slab{ix + 2}{iz + 2}", "Box", (ix * 4.4, 0.01, -2 + iz * 4.4 + 2.2), (4.0, 0.02, 4.0), mat("CourtSlab", "#A3A48E")))
    # Broken pillars along the sides; some stand whole, some have lost their caps, one lies fallen.
    for i, (x, z, whole) in enumerate([(-9, -11, True), (-9, -5, False), (-9, 1, True), (-9, 7, False),
                                        (9, -11, False), (9, -5, True), (9, 1, False), (9, 7, True)]):
        overrides = '' if whole else ', "overrides": [ { "path": "Cap", "active": false } ]'
        rows.append(f'{{ "prefab": "prefabs/props/stone_pillar", "name": "Pillar{i}", "position": {vec((x, 0, z))}{overrides} }}')
    rows.append(solid("FallenPillar", (-4, 0.3, -10), (0.55, 2.2, 0.55), mat("FallenStone", "#9A9480"), rotation=(90, 35, 0), mesh="Cylinder"))
    rows.append(solid("RubbleA", (5, 0.35, -9), (1.4, 0.7, 1.0), mat("Rubble", "#8A8470"), rotation=(0, 20, 8)))
    rows.append(solid("RubbleB", (6.2, 0.25, -7.8), (0.9, 0.5, 0.8), mat("Rubble", "#8A8470"), rotation=(0, -30, 0)))
    # Broken battlements on the walls and ivy hanging down them.
    for i in range(9):
        x = -HALF + 1.4 + i * 2.65
        if i % 3 != 1:
            rows.append(solid(f"Merlon{i}", (x, 4.6, NORTH - WALL / 2), (1.2, 0.8, WALL), look["wall"]))
    for i, (x, z, length) in enumerate([(-6, NORTH + 0.05, 2.6), (2, NORTH + 0.05, 3.2), (7, NORTH + 0.05, 1.8)]):
        rows.append(shape(f"Ivy{i}", "Box", (x, 4.2 - length / 2, z), (1.1, length, 0.05), moss))
    for i, z in enumerate([-8, 3]):
        rows.append(shape(f"IvyWest{i}", "Box", (-HALF + 0.05, 3.0, z), (0.05, 2.4, 1.6), moss))
        rows.append(shape(f"IvyEast{i}", "Box", (HALF - 0.05, 2.6, z + 2), (0.05, 3.2, 1.2), moss))
    # A dry fountain at the centre, its basin low enough to see and shoot over.
    rows.append(solid("FountainBasin", (0, 0.3, -2), (3.2, 0.3, 3.2), mat("Fountain", "#A8A490"), mesh="Cylinder"))
    rows.append(solid("FountainPost", (0, 0.9, -2), (0.5, 0.6, 0.5), mat("Fountain", "#A8A490"), mesh="Cylinder"))
    rows.append(shape("FountainGem", "Sphere", (0, 1.7, -2), 0.45, mat("FountainGem", "#8AF0B0", "#50E090", 1.6)))
    return level("EndlessRuinCourt", "A ruined court of a fallen temple: broken pillars, ivy on the walls and a dry fountain, in a golden haze.",
                 settings("#6C6A58", "#D8C898", 0.02, "#5E86B0", "#E8D8A8", "#7A7458"), rows)


def cavern():
    rock = mat("CaveRock", "#4A4650")
    look = {
        "sun": "#9CB0E8", "sun_intensity": 0.65, "sun_rotation": (-65, 20, 0), "floor": mat("CaveFloor", "#3E3A40"),
        "ante_floor": mat("CaveAnteFloor", "#35323A"), "wall": rock, "wall_height": 8.0,
        "ante_wall": mat("CaveAnteWall", "#403C46"), "ante_height": 5.0,
        "door": mat("CaveDoor", "#1E1C24"), "door_glow": mat("CaveDoorGlow", "#7AD8FF", "#40B8FF", 1.8),
    }
    rows = common_plan(look)
    # Rock faces leaning on the walls, so that the cave is not a box.
    for i, (x, z, sx, sy, sz, yaw, roll) in enumerate([
            (-10.6, -11, 3.0, 7.0, 3.0, 25, 6), (-11.0, -3, 2.4, 6.0, 4.0, -10, -5), (-10.8, 5, 2.6, 5.4, 3.2, 40, 4),
            (10.6, -10, 3.2, 7.4, 3.0, -20, -6), (11.0, -1, 2.2, 6.2, 4.4, 15, 5), (10.9, 6, 2.6, 5.0, 2.8, -35, -4),
            (-5, -13.2, 4.0, 7.6, 2.2, 5, 3), (4, -13.0, 4.6, 8.0, 2.4, -8, -3)]):
        rows.append(solid(f"RockFace{i}", (x, sy / 2 - 0.3, z), (sx, sy, sz), rock, rotation=(0, yaw, roll)))
    # Stalagmites rising from the floor near the walls, stalactites hanging over the edges.
    tip = mat("Stalagmite", "#5A5462")
    for i, (x, z, s) in enumerate([(-7, -9, 1.6), (-8.5, 0, 1.2), (7.5, -6, 1.8), (8, 3, 1.1), (-3, -11.5, 1.3), (3.5, -11, 1.0)]):
        rows.append(shape(f"Stalagmite{i}", "Cone", (x, s, z), (s * 0.8, s * 2, s * 0.8), tip, collider=True, layer="Field"))
    for i, (x, z, s) in enumerate([(-9, -6, 1.2), (9, -12, 1.5), (-10, 8, 1.0), (10, 2, 1.3)]):
        rows.append(shape(f"Stalactite{i}", "Cone", (x, 8.0 - s, z), (s * 0.7, s * 2, s * 0.7), tip, rotation=(180, 0, 0)))
    # Crystals that light the cave from within.
    crystal = mat("Crystal", "#5AD0FF", "#40B8FF", 2.2)
    violet = mat("CrystalViolet", "#B07AFF", "#9A5AFF", 2.0)
    for i, (x, z, s, yaw, tilt, m) in enumerate([
            (-9.5, -12, 1.2, 10, 12, crystal), (-8.8, -11.2, 0.7, -25, -18, violet), (9.6, -8, 1.0, 30, 15, crystal),
            (9.0, -7.2, 0.6, -10, -20, crystal), (-10, 2.5, 0.9, 45, 10, violet), (10.2, 5.5, 1.1, -30, -12, violet),
            (-2, -13.2, 0.8, 0, 20, crystal), (2.5, 8.0, 0.6, 15, 25, crystal)]):
        rows.append(shape(f"Crystal{i}", "Pyramid", (x, s * 0.8, z), (s * 0.6, s * 1.8, s * 0.6), m, rotation=(tilt, yaw, 0)))
    rows.append(shape("GlowPool", "Cylinder", (-5, 0.015, 2), (3.4, 0.01, 2.4), mat("GlowPool", "#2A6A8A", "#2A8AC0", 0.8)))
    rows.append(shape("AnteCrystal", "Pyramid", (-3.3, 0.6, 17), (0.5, 1.4, 0.5), crystal, rotation=(10, 20, 0)))
    return level("EndlessCavern", "A cavern deep under the rock, dark but for its crystals: stalagmites, leaning rock faces and a pool of light.",
                 settings("#404A66", "#1C2238", 0.022, "#0C0E18", "#222A40", "#0A0A10"), rows)


def tower_top():
    look = {
        "sun": "#FFC890", "sun_intensity": 1.15, "sun_rotation": (-25, -40, 0), "floor": mat("TowerFloor", "#9A8AA0"),
        "ante_floor": mat("TowerAnteFloor", "#7E7088"), "wall": mat("TowerParapet", "#B8A8BE"), "wall_height": 1.3,
        "ante_wall": mat("TowerAnteWall", "#A494AC"), "ante_height": 3.2,
        "door": mat("TowerDoor", "#2E2438"), "door_glow": mat("TowerDoorGlow", "#FFB0E0", "#FF80C8", 1.6),
    }
    rows = common_plan(look)
    # The parapet is low to see over, with an unseen wall above it: the drop is a long one.
    depth = GATE_Z - NORTH
    rows.append(blocker("GuardNorth", (0, 3.3, NORTH - WALL / 2), (2 * HALF + 2 * WALL, 4, WALL)))
    rows.append(blocker("GuardWest", (-HALF - WALL / 2, 3.3, (GATE_Z + NORTH) / 2), (WALL, 4, depth + 2 * WALL)))
    rows.append(blocker("GuardEast", (HALF + WALL / 2, 3.3, (GATE_Z + NORTH) / 2), (WALL, 4, depth + 2 * WALL)))
    span = HALF + WALL - GATE_WIDTH / 2 - 1.0
    rows.append(blocker("GuardGateWest", (-(GATE_WIDTH / 2 + 1.0 + span / 2), 3.3, GATE_Z + WALL / 2), (span, 4, WALL)))
    rows.append(blocker("GuardGateEast", (GATE_WIDTH / 2 + 1.0 + span / 2, 3.3, GATE_Z + WALL / 2), (span, 4, WALL)))
    # The gate stands in a wall of its own; the parapet beside it is low like the rest, the gate's frame tall.
    frame = mat("TowerGateFrame", "#6A5A78")
    rows.append(solid("GateTowerWest", (-GATE_WIDTH / 2 - 0.5, 2.4, GATE_Z + WALL / 2), (1.0, 4.8, 1.0), frame))
    rows.append(solid("GateTowerEast", (GATE_WIDTH / 2 + 0.5, 2.4, GATE_Z + WALL / 2), (1.0, 4.8, 1.0), frame))
    rows.append(solid("GateArch", (0, 4.6, GATE_Z + WALL / 2), (GATE_WIDTH + 2, 0.6, 1.0), frame))
    # Crenellations on the parapet, and the tower's body falling away below the floor.
    merlon = look["wall"]
    for i in range(10):
        x = -HALF + 1.2 + i * 2.4
        rows.append(solid(f"MerlonNorth{i}", (x, 1.7, NORTH - WALL / 2), (1.0, 0.8, WALL), merlon))
    for i in range(9):
        z = NORTH + 1.5 + i * 2.6
        rows.append(solid(f"MerlonWest{i}", (-HALF - WALL / 2, 1.7, z), (WALL, 0.8, 1.0), merlon))
        rows.append(solid(f"MerlonEast{i}", (HALF + WALL / 2, 1.7, z), (WALL, 0.8, 1.0), merlon))
    body = mat("TowerBody", "#6E6078")
    rows.append(shape("TowerBody", "Cylinder", (0, -22, 0), (36, 21.9, 36), body))
    rows.append(shape("TowerRim", "Cylinder", (0, -0.4, 0), (38, 0.35, 38), mat("TowerRim", "#8A7A94")))
    # Clouds far below and around, and a pair of beacons on the corners.
    cloud = mat("Cloud", "#FFF0F4", transparent=False)
    for i, x, z, yaw in ring(12, 60, (0, 0, 0), 0.3):
        y = -18 + (i % 3) * 4
        s = 10 + (i * 7) % 6
        rows.append(shape(f"Cloud{i}", "Sphere", (x, y, z), (s * 1.8, s * 0.6, s), cloud, rotation=(0, yaw, 0)))
    for i, (x, z) in enumerate([(-HALF + 0.4, NORTH + 0.4), (HALF - 0.4, NORTH + 0.4)]):
        rows.append(solid(f"BeaconPost{i}", (x, 1.4, z), (0.5, 1.4, 0.5), frame, mesh="Cylinder"))
        rows.append(shape(f"BeaconFlame{i}", "Sphere", (x, 3.1, z), 0.7, mat("Beacon", "#FFA8E0", "#FF70C0", 2.6)))
    rows.append(shape("Rune", "Cylinder", (0, 0.012, -2), (7, 0.01, 7), mat("Rune", "#C8A0E0", "#B080E0", 0.6)))
    rows.append(shape("RuneInner", "Cylinder", (0, 0.02, -2), (6.2, 0.01, 6.2), look["floor"]))
    return level("EndlessTowerTop", "The top of a tower above the clouds at sunset: a low parapet with crenellations, and nothing but sky round it.",
                 settings("#6A5A70", "#E8B8C8", 0.008, "#3A3470", "#FFB890", "#E0A0B0"), rows)


def lobby():
    stone = mat("LobbyStone", "#7A6E64")
    rows = [light("#FFE8CC", 0.9)]
    rows.append(floor("Floor", (0, 0, 0), (16, 16), mat("LobbyFloor", "#5E5248")))
    for name, pos, scale in [("WallNorth", (0, 2.5, -8.3), (17.2, 5, 0.6)), ("WallSouth", (0, 2.5, 8.3), (17.2, 5, 0.6)),
                             ("WallWest", (-8.3, 2.5, 0), (0.6, 5, 16)), ("WallEast", (8.3, 2.5, 0), (0.6, 5, 16))]:
        rows.append(solid(name, pos, scale, stone))
    # The counter of the Endless Dungeon, under its endless knot of light.
    rows.append(solid("Counter", (0, 0.55, -5), (5, 1.1, 1.0), mat("Counter", "#5A3E2A")))
    rows.append(shape("CounterTop", "Box", (0, 1.13, -5), (5.2, 0.06, 1.2), mat("CounterTop", "#8A6440")))
    emblem = mat("Emblem", "#B8E8FF", "#60C8FF", 2.0)
    for i, x in enumerate([-0.42, 0.42]):
        rows.append(shape(f"EmblemRing{i}", "Cylinder", (x, 3.2, -7.96), (1.0, 0.02, 1.0), emblem, rotation=(90, 0, 0)))
        rows.append(shape(f"EmblemHole{i}", "Cylinder", (x, 3.2, -7.92), (0.66, 0.02, 0.66), mat("EmblemHole", "#1E2A38"), rotation=(90, 0, 0)))
    rows.append(shape("EmblemBack", "Cylinder", (0, 3.2, -8.02), (2.8, 0.02, 1.5), mat("EmblemBack", "#1E2A38"), rotation=(90, 0, 0)))
    for i, x in enumerate([-6, 6]):
        rows.append(solid(f"Pillar{i}", (x, 2.5, -6), (0.8, 2.5, 0.8), stone, mesh="Cylinder"))
        rows.append(shape(f"Lamp{i}", "Sphere", (x, 5.2, -6), 0.5, mat("Lamp", "#FFD890", "#FFB860", 2.2)))
    rows.append('{ "name": "PlayerManager", "components": [ { "type": "EndlessDungeonLobbyPlayerManager", "initialPosition": [ 0, 0, 3 ], "initialRotation": [ 0, 0, 0 ] } ] }')
    return level("EndlessDungeonLobby", "The hall of the Endless Dungeon's counter, where a run begins and ends, until the town's district is built.",
                 settings("#5A5048", "#3A3430", 0.01, "#2A2A34", "#4A4038", "#2A2420"), rows)


# --- Enemy groups -----------------------------------------------------------------------------------------------

# Places at the back of the battle area, in the area manager's space (it stands at the area's centre): the player
# comes in at the gate, 11 m to the south of the centre.
FRONT = [(-3, -5), (3, -5), (0, -8), (-6, -8), (6, -8), (-3, -10), (3, -10), (0, -4)]

# kind, file, comment, enemies (prefab name) in order of the places above
GROUP_LIST = [
    ("NormalEnemy", "normal_crabs", "Two rock crabs and a fly: the first wave of a run.", ["crab", "crab", "fly"]),
    ("NormalEnemy", "normal_dogs", "A pack of three hounds.", ["dog", "dog", "dog"]),
    ("NormalEnemy", "normal_scorpions", "Two scorpions behind a crab.", ["scorpion", "scorpion", "crab"]),
    ("NormalEnemy", "normal_flies", "Three flies and a hound below them.", ["fly", "fly", "dog", "fly"]),
    ("NormalEnemy", "normal_wizards", "Two wizards behind a pair of crabs.", ["crab", "crab", "wizard", "wizard"]),
    ("NormalEnemy", "normal_mixed", "A hound, a scorpion and a fly.", ["dog", "scorpion", "fly"]),
    ("StrongEnemy", "strong_tank_and_dogs", "A tank with two hounds at its side.", ["dog", "dog", "tank"]),
    ("StrongEnemy", "strong_makia", "A makia with two flies.", ["fly", "fly", "makia"]),
    ("StrongEnemy", "strong_rogues", "Two rogues and a wizard.", ["rogue", "rogue", "wizard"]),
    ("StrongEnemy", "strong_tank_and_wizards", "A tank behind two wizards.", ["wizard", "wizard", "tank"]),
    ("StrongEnemy", "strong_makia_and_rogue", "A makia and a rogue.", ["rogue", "scorpion", "makia"]),
    ("BossEnemy", "boss_makia", "The makia lord alone.", [None, None, "makia_boss"]),
    ("BossEnemy", "boss_rogue", "The rogue chief alone.", [None, None, "rogue_boss"]),
    ("BossEnemy", "boss_makia_guarded", "The makia lord with a hound.", ["dog", None, "makia_boss"]),
    ("NormalEnemy2", "normal2_swarm", "A swarm: two crabs, two flies and two hounds.", ["crab", "crab", "fly", "dog", "dog", "fly"]),
    ("NormalEnemy2", "normal2_stingers", "Four scorpions and a fly.", ["scorpion", "scorpion", "fly", "scorpion", "scorpion"]),
    ("NormalEnemy2", "normal2_casters", "Three wizards and two hounds.", ["dog", "dog", "wizard", "wizard", "wizard"]),
    ("NormalEnemy2", "normal2_rogues", "Three rogues and two flies.", ["rogue", "rogue", "rogue", "fly", "fly"]),
    ("StrongEnemy2", "strong2_tanks", "Two tanks and a wizard.", ["tank", "tank", "wizard"]),
    ("StrongEnemy2", "strong2_makias", "Two makias and two flies.", ["fly", "fly", "makia", "makia"]),
    ("StrongEnemy2", "strong2_war_band", "A tank, a makia and two rogues.", ["rogue", "rogue", "tank", "makia"]),
    ("BossEnemy2", "boss2_rogue_band", "The rogue chief with two rogues.", ["rogue", "rogue", "rogue_boss"]),
    ("BossEnemy2", "boss2_makia_court", "The makia lord with two makias.", ["makia", "makia", "makia_boss"]),
    ("BossEnemy2", "boss2_two_lords", "The rogue chief and the makia lord together.", ["rogue_boss", "makia_boss"]),
]

PASCAL = {"crab": "Crab", "fly": "Fly", "scorpion": "Scorpion", "dog": "Dog", "wizard": "Wizard", "makia": "Makia",
          "tank": "Tank", "rogue": "Rogue", "makia_boss": "MakiaBoss", "rogue_boss": "RogueBoss"}


def group(kind, comment, enemies):
    places = []
    names = []
    two_bosses = len([e for e in enemies if e and e.endswith("_boss")]) == 2
    for i, enemy in enumerate(enemies):
        if enemy is None:
            continue
        x, z = ((-4, -8), (4, -8))[i] if two_bosses else FRONT[i]
        name = f"{PASCAL[enemy]}{i + 1}"
        names.append(name)
        places.append(f'{{ "prefab": "prefabs/enemies/{enemy}", "name": "{name}", "position": {vec((x, 0, z))}, "rotation": [ 0, 180, 0 ], '
                      f'"overrides": [ {{ "component": "EnemyAiParameter", "searchDistance": {SEARCH_DISTANCE} }} ] }}')
    refs = ", ".join(f'"{n}"' for n in names)
    body = ",\n    ".join(places)
    return ("{\n"
            f"  // {kind}: {comment}\n"
            '  "components": [ { "type": "EndlessDungeonEnemyGroup", "enemies": [ ' + refs + " ] } ],\n"
            '  "children": [\n'
            f"    {body}\n"
            "  ]\n"
            "}\n")


FIELDS = {"NormalEnemy": "normalEnemyGroups", "StrongEnemy": "strongEnemyGroups", "BossEnemy": "bossEnemyGroups",
          "NormalEnemy2": "normalEnemy2Groups", "StrongEnemy2": "strongEnemy2Groups", "BossEnemy2": "bossEnemy2Groups"}

# Which groups each stage's pool holds; every pool holds enough of each kind for any settings entry.
POOL_LIST = {
    "arena": ("The sand arena's groups: hounds, crabs and tanks, with both lords.",
              ["normal_crabs", "normal_dogs", "normal_mixed", "strong_tank_and_dogs", "strong_rogues", "boss_makia", "boss_rogue",
               "normal2_swarm", "normal2_rogues", "strong2_tanks", "strong2_war_band", "boss2_rogue_band", "boss2_two_lords"]),
    "ruin_court": ("The ruined court's groups: scorpions, rogues and casters among the pillars.",
                   ["normal_scorpions", "normal_wizards", "normal_crabs", "strong_rogues", "strong_makia_and_rogue", "boss_rogue", "boss_makia_guarded",
                    "normal2_stingers", "normal2_casters", "strong2_war_band", "strong2_makias", "boss2_rogue_band", "boss2_makia_court"]),
    "cavern": ("The cavern's groups: crabs, flies and scorpions, and the makias of the deep.",
               ["normal_crabs", "normal_flies", "normal_scorpions", "strong_makia", "strong_tank_and_dogs", "boss_makia", "boss_makia_guarded",
                "normal2_swarm", "normal2_stingers", "strong2_makias", "strong2_tanks", "boss2_makia_court", "boss2_two_lords"]),
    "tower_top": ("The tower top's groups: flies and casters in the open sky, tanks on the stones.",
                  ["normal_flies", "normal_wizards", "normal_mixed", "strong_tank_and_wizards", "strong_makia", "boss_rogue", "boss_makia",
                   "normal2_casters", "normal2_rogues", "strong2_tanks", "strong2_war_band", "boss2_rogue_band", "boss2_makia_court"]),
}


def pool(name, comment, files):
    kinds = {kind: [] for kind in FIELDS}
    by_file = {f: k for k, f, _, _ in GROUP_LIST}
    for f in files:
        kinds[by_file[f]].append(f'"prefabs/endless/enemy_groups/{f}"')
    fields = ",\n      ".join(f'"{FIELDS[k]}": [ ' + ", ".join(v) + " ]" for k, v in kinds.items())
    return ("{\n"
            f"  // {comment}\n"
            f'  "name": "{name}",\n'
            '  "components": [ {\n'
            '      "type": "EndlessDungeonStageEnemyGroups",\n'
            f"      {fields}\n"
            "  } ]\n"
            "}\n")


def write(folder, name, text):
    os.makedirs(folder, exist_ok=True)
    with open(os.path.join(folder, name + ".json"), "w", encoding="utf-8", newline="\n") as f:
        f.write(text)


def main():
    for name, build in [("Arena", arena), ("RuinCourt", ruin_court), ("Cavern", cavern), ("TowerTop", tower_top), ("Lobby", lobby)]:
        write(LEVELS, name, build())
    for kind, file, comment, enemies in GROUP_LIST:
        write(GROUPS, file, group(kind, comment, enemies))
    for file, (comment, files) in POOL_LIST.items():
        write(POOLS, file, pool("".join(p.capitalize() for p in file.split("_")) + "EnemyGroups", comment, files))


if __name__ == "__main__":
    main()
