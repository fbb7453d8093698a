#!/usr/bin/env python3
"""Writes the Endless Dungeon's partners: the characters the partner shop offers and the list it draws them from.

A partner is built as an enemy is (content/enemies/README.md), on the enemy rig, with a body taken from one of the
humanoid enemies and dressed in its own colours, but it fights for the player: its core's attacker type is Partner,
so its magic hits enemies and never her; its hit volumes are on the Player layer, so enemies' magic hits it and
hers passes through; its brain (behaviour/endless/partner) seeks the nearest enemy; and its muzzle's reticles aim at
that enemy, not at the player's head. Plain Python, no third-party modules:

    python3 tools/levels/build_partner_content.py

writes content/prefabs/endless/partners/*.json, content/prefabs/endless/partner_list.json,
content/endless/partners/*.json, content/enemies/master/Partner*.json and content/enemies/magic_sets/partner_*.json.
The partners' master data are filed in content/enemies/EnemyDatabase.json by hand, from id 101; their portraits are
drawn by tools/IconGen.
"""
import copy
import json
import os

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
CONTENT = os.path.join(ROOT, "content")
PREFABS = os.path.join(CONTENT, "prefabs", "endless", "partners")
LIST = os.path.join(CONTENT, "prefabs", "endless", "partner_list.json")
DATA = os.path.join(CONTENT, "endless", "partners")
MASTER = os.path.join(CONTENT, "enemies", "master")
SETS = os.path.join(CONTENT, "enemies", "magic_sets")
MUZZLE = "prefabs/endless/partners/partner_muzzle"

# Each partner: its file name, its name in the eight languages, the enemy whose body it borrows, the materials that
# body is dressed in instead, the magic it casts and its tuning, and a line for the prefab's reader.
PARTNERS = [
    {
        "id": "mirel", "kind": "Mirel", "body": "wizard", "magic": 1, "set_kind": "Wizard",
        "name": ["ミレル", "Mirel", "米蕾尔", "미렐", "Mirel", "Mirel", "Mirel", "Mirel"],
        "dress": {"robe_violet": "robe_crimson", "uniform_white": "fire_glow", "eye_frost": "eye_ember"},
        "drop": ["Body/Beard"],
        "about": "a hedge witch in a crimson robe and pointed hat, who hurls fire balls",
        "tuning": {"attack1Distance": 7, "attack2Distance": 13, "seekMoveSpeed": 3.2, "seekRotateSpeed": 200},
    },
    {
        "id": "brann", "kind": "Brann", "body": "rogue", "magic": 2, "set_kind": "Rogue",
        "name": ["ブラン", "Brann", "布兰", "브란", "Brann", "Brann", "Brann", "Brann"],
        "dress": {"cloak_olive": "uniform_teal", "robe_black": "leather", "eye_ember": "core_gold"},
        "drop": [],
        "about": "a gunner in a teal coat, who fires spreads at close range",
        "tuning": {"attack1Distance": 4, "attack2Distance": 9, "seekMoveSpeed": 4.0, "seekRotateSpeed": 240},
    },
    {
        "id": "sefi", "kind": "Sefi", "body": "rogue", "magic": 14, "set_kind": "Rogue",
        "name": ["セフィ", "Sefi", "塞菲", "세피", "Sefi", "Sefi", "Sefi", "Sefi"],
        "dress": {"cloak_olive": "uniform_white", "robe_black": "royal_blue", "eye_ember": "eye_frost"},
        "drop": [],
        "about": "a scout in a white hood, whose homing shots find their mark from afar",
        "tuning": {"attack1Distance": 9, "attack2Distance": 16, "seekMoveSpeed": 4.2, "seekRotateSpeed": 240},
    },
    {
        "id": "tovik", "kind": "Tovik", "body": "wizard", "magic": 3, "set_kind": "Wizard",
        "name": ["トヴィク", "Tovik", "托维克", "토빅", "Tovik", "Tovik", "Tovik", "Tovik"],
        "dress": {"robe_violet": "royal_blue", "eye_frost": "core_gold"},
        "drop": [],
        "about": "an old sage in royal blue, who draws lines of light through the enemies",
        "tuning": {"attack1Distance": 8, "attack2Distance": 15, "seekMoveSpeed": 2.6, "seekRotateSpeed": 150},
    },
]

LANGUAGES = ["japanese", "english", "chinese", "korean", "french", "german", "spanish", "italian"]

# Partners stand beside the player whatever the difficulty: one set of numbers for all three.
PARAMETERS = {
    "maxParameter": {"health": 160.0, "moveSpeed": 3.5, "rotateSpeed": 200, "attackDamageMultiplyValue": {"value": 1.2},
                     "defenceDamageMultiplyValue": {"value": 0.7}, "magicChargeSpeedMultiplyValue": 1.0},
    "minParameter": {"health": 0, "moveSpeed": 0, "rotateSpeed": 0, "attackDamageMultiplyValue": {"value": 0.1},
                     "defenceDamageMultiplyValue": {"value": 0.1}, "magicChargeSpeedMultiplyValue": 0.1},
    "initialParameter": {"health": 160.0, "moveSpeed": 3.5, "rotateSpeed": 200, "attackDamageMultiplyValue": {"value": 1.2},
                         "defenceDamageMultiplyValue": {"value": 0.7}, "magicChargeSpeedMultiplyValue": 1.0},
    "enemyTimeScale": 1.0,
}


def read(path):
    with open(path, encoding="utf-8") as f:
        return json.loads("\n".join("" if l.lstrip().startswith("//") else l for l in f.read().splitlines()))


def write(path, comment, value, compact=False):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    text = json.dumps(value, ensure_ascii=False, indent=None if compact else 2)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        if comment:
            f.write("".join(f"// {line}\n" for line in comment))
        f.write(text + "\n")


def table(names):
    return dict(zip(LANGUAGES, names))


def dress(node, colours):
    """Every material named in the body, swapped for the partner's own."""
    if isinstance(node, dict):
        for key, value in node.items():
            if key == "material" and isinstance(value, str):
                base = value.rsplit("/", 1)[-1]
                if base in colours:
                    node[key] = "materials/enemies/" + colours[base]
            else:
                dress(value, colours)
    elif isinstance(node, list):
        for item in node:
            dress(item, colours)


def find(children, path):
    head, _, rest = path.partition("/")
    for child in children:
        if child.get("name") == head:
            return child if not rest else find(child.get("children", []), rest)
    raise KeyError(path)


def partner_prefab(partner):
    body = read(os.path.join(CONTENT, "prefabs", "enemies", partner["body"] + ".json"))
    prefab = copy.deepcopy(body)
    prefab["name"] = partner["kind"]
    for override in prefab["overrides"]:
        component = override.get("component")
        if component == "EnemyCore":
            override["dataReference"] = "enemies/master/Partner" + partner["kind"]
            override["attackerType"] = "Partner"
        elif component == "BehaviourTree":
            override["tree"] = "behaviour/endless/partner"
        elif component == "EnemyAIRootGateway":
            override["useMagicForTest"] = partner["magic"]
        elif component == "EnemyAiParameter":
            override.update(partner["tuning"])
            override["searchDistance"] = 40
        elif component == "SmokeEffectManager":
            override["meshRenderers"] = [m for m in override["meshRenderers"] if m not in partner["drop"]]
    for component in prefab["components"]:
        if component["type"] == "EnemyMagicEmitter":
            component["enemyMagicSets"] = ["enemies/magic_sets/partner_" + partner["id"]]
    children = prefab["children"]
    body_node = find(children, "Body")
    for path in partner["drop"]:
        parent_path, _, name = path.rpartition("/")
        parent = find(children, parent_path)
        parent["children"] = [c for c in parent["children"] if c.get("name") != name]
    for child in body_node["children"]:
        if child.get("prefab") == "prefabs/enemies/common/muzzle":
            child["prefab"] = MUZZLE
    for volume in find(children, "Hit")["children"]:
        volume["layer"] = "Player"
    dress(body_node, partner["dress"])
    return prefab


def main():
    muzzle = {
        "name": "Muzzle",
        "components": [
            {"type": "MagicMuzzle", "reticleManager": ""},
            {"type": "MagicReticleManager", "lineMagicReticle": "", "lockOnMagicReticle": "", "changableByMagicReticle": ""},
            {"type": "PartnerLineMagicReticle"},
            {"type": "PartnerLockOnMagicReticle"},
            {"type": "PartnerChangableByMagicReticle"},
        ],
    }
    write(os.path.join(PREFABS, "partner_muzzle.json"),
          ["A partner's muzzle: its reticles draw nothing and aim at the enemy its brain casts at.",
           "Written by tools/levels/build_partner_content.py."], muzzle)
    for partner in PARTNERS:
        write(os.path.join(PREFABS, partner["id"] + ".json"),
              [f"{partner['kind']}, a partner of the Endless Dungeon: {partner['about']}.",
               "Written by tools/levels/build_partner_content.py."], partner_prefab(partner))
        master = {
            "enemyName": table(partner["name"]),
            "enemyPrefab": "prefabs/endless/partners/" + partner["id"],
            "endlessDungeonScore": 0,
            "icon": "graphics/icons/partners/" + partner["id"],
            "forceApplyEasyParameter": False,
            "easyParameterContainer": PARAMETERS,
            "normalParameterContainer": PARAMETERS,
            "hardParameterContainer": PARAMETERS,
        }
        write(os.path.join(MASTER, "Partner" + partner["kind"] + ".json"),
              [f"{partner['kind']}, a partner: worth no points (it is never an enemy), the same at every difficulty.",
               "Written by tools/levels/build_partner_content.py."], master)
        write(os.path.join(SETS, "partner_" + partner["id"] + ".json"),
              [f"{partner['kind']}'s attack: magic {partner['magic']} from its one muzzle. Written by tools/levels/build_partner_content.py."],
              {"magicMuzzleIndices": [0], "magicMasterData": partner["magic"], "enemiesType": partner["set_kind"]}, compact=True)
        write(os.path.join(DATA, partner["kind"] + ".json"),
              [f"{partner['kind']} as the partner shop offers it. Written by tools/levels/build_partner_content.py."],
              {"partnerName": table(partner["name"]), "iconSprite": "graphics/icons/partners/" + partner["id"],
               "partnerTemplate": "prefabs/endless/partners/" + partner["id"]})
    write(LIST, ["The partners the standby's partner shop draws its three offers from.",
                 "Written by tools/levels/build_partner_content.py."],
          {"name": "EndlessDungeonPartnerList",
           "components": [{"type": "EndlessDungeonPartnerList",
                           "partners": ["endless/partners/" + p["kind"] for p in PARTNERS]}]})
    print(f"build_partner_content: wrote {len(PARTNERS)} partners and their list.")


if __name__ == "__main__":
    main()
