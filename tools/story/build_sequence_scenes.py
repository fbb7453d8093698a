#!/usr/bin/env python3
"""Writes the story's sequence scenes, content/levels/story/sequences/<route>.json, one per sequence route.

Each scene places one of the four sets (content/prefabs/story/sets), plays the route's scenario table
(content/kirune/scenarios/<route>.json) line by line with each talker at their place in the set, starts the
episode's music with PlayKexoBGM and an effect of the episode's SE sheet with PlayKexoSe, and loads the route's voice
sheet and its episode's SE sheet while it plays. Before each line of the cast, the talker takes the line's expression
(SetKexoFace) and talks (PlayKexoMotion "Talk"); when Noriva answers, the last of the cast to speak nods. A line's
expression is the FACES entry of its route and index, else read from the line's English text by FACE_RULES. Run it
after a scenario table gains or loses lines:

    python3 tools/story/build_sequence_scenes.py
"""
import json
import pathlib
import re
import sys

ROOT = pathlib.Path(__file__).resolve().parents[2]
SCENARIOS = ROOT / "content/kirune/scenarios"
OUT = ROOT / "content/levels/story/sequences"
CUE_SHEETS = ROOT / "app/audio/catalogue/CueSheet.cs"
BGM_CUES = ROOT / "app/audio/cues/BGM.g.cs"

# The look of each set: the level settings the dungeons use (ambient, fog, sky) and where the player stands.
SETS = {
    "guild_hall": {"ambientColor": "#5A5048", "fogColor": "#2A2420", "fogDensity": 0.02, "skyTopColor": "#1E1A18", "skyHorizonColor": "#3A302A", "skyBottomColor": "#141210"},
    "street_day": {"ambientColor": "#707A88", "fogColor": "#B8C4D4", "fogDensity": 0.015, "skyTopColor": "#5A8CC8", "skyHorizonColor": "#BCD2E6", "skyBottomColor": "#7A7264"},
    "street_night": {"ambientColor": "#3C4260", "fogColor": "#141A2C", "fogDensity": 0.03, "skyTopColor": "#080C1A", "skyHorizonColor": "#1E2640", "skyBottomColor": "#0A0A10"},
    "clearing": {"ambientColor": "#626E55", "fogColor": "#A8B89A", "fogDensity": 0.02, "skyTopColor": "#6A9ACC", "skyHorizonColor": "#C8DAC0", "skyBottomColor": "#4A5A3A"},
    "cave_mouth": {"ambientColor": "#A09890", "fogColor": "#A6ACB8", "fogDensity": 0.008, "skyTopColor": "#3E5E8E", "skyHorizonColor": "#C4CCD6", "skyBottomColor": "#4A4440"},
}

# Where each talker stands in every set; a line of Noriva's is spoken from the player's place.
TALKERS = {
    "kirune/talkers/uketsuke": "Set/Cast/Uketsuke/Head",
    "kirune/talkers/guildmas": "Set/Cast/GuildMas/Head",
    "kirune/talkers/shopmas": "Set/Cast/ShopMas/Head",
    "kirune/talkers/vonnel": "Set/Cast/Vonnel/Head",
    "kirune/talkers/noriva": "Set/PlayerPosition",
    "kirune/talkers/tailor": "Set/Cast/Tailor/Head",
}

# The cast member of each talker in the sets: their animator, and their face below it at Head/Face.
CAST = {
    "kirune/talkers/uketsuke": "Set/Cast/Uketsuke",
    "kirune/talkers/guildmas": "Set/Cast/GuildMas",
    "kirune/talkers/shopmas": "Set/Cast/ShopMas",
    "kirune/talkers/vonnel": "Set/Cast/Vonnel",
    "kirune/talkers/tailor": "Set/Cast/Tailor",
}

# The expression of a line, by its English text: the first rule whose words it holds (lower case); else the default face.
FACE_RULES = [
    ("angry", ["how dare", "enough!", "traitor", "you fool", "unforgivable", "stop it", "get out", "liar"]),
    ("surprise", ["?!", "!?", "what?", "really?", "impossible", "no way", "already?", "you're alive", "look out"]),
    ("trouble", ["sorry", "afraid", "worr", "trouble", "hmm", "...", "\u2026", "can't", "careful", "danger", "problem", "i wish", "missing", "lost"]),
    ("wink", ["secret", "between us", "leave it to me", "trust me"]),
    ("smile", ["thank", "welcome", "well done", "good", "great", "glad", "congrat", "wonderful", "!"]),
]

# Expressions chosen by hand where the text alone would mislead: (route, line index) -> expression.
FACES = {
    ("Ep1_1", 2): "smile", ("Ep1_1", 4): "smile", ("Ep1_1_5", 0): "smile", ("Ep1_1_5", 1): "wink", ("Ep1_1_5", 3): "smile",
    ("Ep1_2", 0): "smile", ("Ep2_1", 0): "trouble", ("Ep3_1", 0): "smile", ("Ep3_1", 1): "trouble",
    ("Ep4_1", 0): "surprise", ("Ep4_1", 2): "trouble", ("Ep4_1", 4): "smile", ("Ep4_EquipEnhance", 0): "smile",
    ("Ep4_EquipEnhance", 2): "smile", ("Ep4_EquipEnhance", 4): "wink", ("Ep5_1", 0): "smile", ("Ep5_2", 1): "trouble",
    ("Ep5_2", 3): "wink", ("Ep6_1", 0): "trouble", ("Ep6_1", 2): "angry", ("Ep6_1", 4): "trouble", ("Ep7_1", 0): "trouble",
    ("Ep7_1", 2): "angry", ("Ep8_1", 2): "smile", ("Ep9_1", 0): "smile", ("Ep9_1", 3): "trouble",
    ("Ep10_1", 0): "surprise", ("Ep10_1", 1): "trouble", ("Ep11_1", 0): "angry", ("Ep11_1", 1): "trouble",
    ("Ep12_1", 0): "surprise", ("Ep12_1", 2): "trouble", ("Ep13_1", 2): "trouble", ("Ep14_1", 2): "angry",
    ("Ep15_1", 0): "surprise", ("Ep15_1", 1): "angry", ("Ep15_1", 3): "trouble", ("Ep16_1", 0): "surprise",
    ("Ep16_1", 2): "trouble", ("Ep17_1", 0): "trouble", ("Ep18_1", 0): "surprise", ("Ep19_1", 0): "trouble",
    ("Ep20_1", 0): "surprise", ("Ep21_1", 0): "trouble", ("Ep22_1", 0): "trouble", ("Ep22_1", 3): "trouble",
    ("Ep24_2", 2): "smile", ("Ep25_1", 0): "surprise", ("Ep25_2", 1): "smile", ("Ep26_1", 1): "trouble",
    ("Ep26_2", 0): "eyes_closed", ("Ep26_2", 2): "trouble", ("Ep26_2", 5): "smile", ("Harvonne", 2): "smile",
    ("Harvonne", 3): "wink",
    ("TailorOpening_1", 0): "surprise", ("TailorBattle_Epilogue", 0): "smile", ("DLC_1_3", 0): "smile", ("DLC_1_5", 0): "smile",
}

FACE_ADDRESS = "faces/cast/{}"

# Per episode: its set and its music. Episodes not listed play in the guild hall to the day's town music.
EPISODES = {
    1: ("guild_hall", "Town_day"), 2: ("street_day", "Town_day"), 3: ("guild_hall", "Town_day"),
    4: ("street_day", "Home_thema_test"), 5: ("clearing", "Dungeon"), 6: ("street_night", "Town_night"),
    7: ("guild_hall", "Theme_Bundol"), 8: ("street_day", "Town_day"), 9: ("clearing", "Theme_Orfeo_13"),
    10: ("street_night", "Theme_Bundol"), 11: ("guild_hall", "Theme_Orfeo_14"), 12: ("street_day", "Theme_UFC_Rise"),
    13: ("clearing", "Dungeon2"), 14: ("street_night", "Town_night"), 15: ("guild_hall", "Theme_Ryuuki_Dogeza"),
    16: ("street_day", "Town_day"), 17: ("clearing", "Rogue"), 18: ("street_night", "HeavyRain"),
    19: ("guild_hall", "Theme_GuildMas_Rise"), 20: ("clearing", "Dungeon"), 21: ("street_night", "Theme_Escape"),
    22: ("street_day", "Theme_Orfeo_15_Cinema"), 23: ("guild_hall", "Theme_GuilMas_Uragiri"), 24: ("street_night", "EP24_2_1"),
    25: ("clearing", "Theme_GuildMas_Final"), 26: ("guild_hall", "Theme_Last"),
}

# Sequences outside the episodes: their set, music and effect sheet.
SIDE = {
    "Harvonne": ("street_day", "Town_day", "Epdlc_SE"),
    "TailorOpening_1": ("street_day", "Town_day", "Epdlc_SE"),
    "TailorOpening_2": ("street_day", "Town_day", "Epdlc_SE"),
    "TailorOpening_3": ("street_day", "Town_day", "Epdlc_SE"),
    "DLC_1_1": ("street_day", "Town_day", "Epdlc_SE"),
    "DLC_1_2": ("street_day", "Town_day", "Epdlc_SE"),
    "DLC_1_3": ("street_day", "Town_day", "Epdlc_SE"),
    "DLC_1_4": ("street_day", "Town_day", "Epdlc_SE"),
    "DLC_1_5": ("street_day", "Town_day", "Epdlc_SE"),
    "TailorBattle_Prologue": ("street_day", "Town_day", "Epdlc_SE"),
    "TailorBattle_Cinematic": ("street_day", "Town_day", "Epdlc_SE"),
    "TailorBattle_Epilogue": ("street_day", "Town_day", "Epdlc_SE"),
    "Ep7_dragon_battle": ("cave_mouth", "Dungeon", "Ep7_dragon_battle_SE"),
}

# The effect each scene opens with: cue 0 of the episode's SE sheet.
SE_CUE = 0

# An episode's moment (tools/story/moments/<route>.json): its scene objects under "Moment", the bus the scenario
# reaches, and the commands it adds after a line ("after": {"<line>": [...]}, "-1" before the first line) and at the end.
# "isShowAvatar": false keeps her gauntlet and shield hidden through the scene (the player manager's switch).
MOMENTS = ROOT / "tools/story/moments"


def moment_of(route):
    path = MOMENTS / f"{route}.json"
    return json.loads(strip_comments(path.read_text(encoding="utf-8"))) if path.exists() else None


def enum_names(path):
    return set(re.findall(r"^\s*(\w+)\s*=\s*-?\d+", path.read_text(encoding="utf-8"), re.M))


def strip_comments(text):
    return re.sub(r"^\s*//.*$", "", text, flags=re.M)


def expression(route, index, line):
    chosen = FACES.get((route, index))
    if chosen is not None:
        return chosen
    text = line["textData"][1].lower()
    for face, words in FACE_RULES:
        if any(word in text for word in words):
            return face
    return "default"


def cast_commands(route, index, line, talker, last_cast):
    """What the set does before a line: the talker's face and talk, or the listener's nod when Noriva speaks."""
    if talker in CAST:
        member = CAST[talker]
        face = {"kind": "SetKexoFace", "blendMeshController": f"{member}/Head/Face"}
        chosen = expression(route, index, line)
        if chosen != "default":
            face["facialProperties"] = FACE_ADDRESS.format(chosen)
        return [face, {"kind": "PlayKexoMotion", "animator": member, "trigger": "Talk"}]
    if last_cast is not None:
        return [{"kind": "PlayKexoMotion", "animator": CAST[last_cast], "trigger": "Nod"}]
    return []


def scene(route, table, sheets, bgm_names):
    side = SIDE.get(route)
    episode = 0 if side else int(re.match(r"Ep(\d+)", route).group(1))
    set_name, bgm = side[:2] if side else EPISODES.get(episode, ("guild_hall", "Town_day"))
    if bgm not in bgm_names:
        sys.exit(f"{route}: the music cue {bgm} is not in {BGM_CUES.name}")
    voice = f"{route}_JP"
    # Episode 20 has no effects of its own: it borrows the episode before it.
    se = side[2] if side else next((f"Ep{n}_SE" for n in range(episode, 0, -1) if f"Ep{n}_SE" in sheets), None)
    if se is None:
        sys.exit(f"{route}: no SE sheet Ep{episode}_SE, nor one of an earlier episode, is in {CUE_SHEETS.name}")
    require = [s for s in (voice, se) if s in sheets]
    lines = json.loads(strip_comments(table.read_text(encoding="utf-8")))["dataList"]
    address = f"kirune/scenarios/{route}"
    commands = [
        {"kind": "PlayKexoBGM", "bgmManagerProvider": "Set/Bgm", "playCue": bgm},
    ]
    last_cast = None
    moment = moment_of(route)
    after = moment.get("after", {}) if moment else {}
    commands.extend(after.get("-1", []))
    for index, line in enumerate(lines):
        talker = line.get("talkerData")
        if talker is not None and talker not in TALKERS:
            sys.exit(f"{table}: line {index} is spoken by {talker}, who has no place in the sets")
        commands.extend(cast_commands(route, index, line, talker, last_cast))
        if talker in CAST:
            last_cast = talker
        command = {"kind": "PlayScenario", "scenarioTable": address, "scenarioIndex": index}
        if talker is not None:
            command["talkerTransform"] = TALKERS[talker]
        commands.append(command)
        if index == 0:
            commands.append({"kind": "PlayKexoSe", "soundSource": "Set/SeSource", "playCueSheet": se, "playCueId": SE_CUE})
        commands.extend(after.get(str(index), []))
    if moment:
        commands.extend(moment.get("end", []))
    commands.append({"kind": "CloseDialogueWindow"})
    settings = dict(SETS[set_name])
    settings["startPosition"] = [0, 0, 0]
    return {
        "settings": settings,
        "root": {
            "name": route,
            "children": [
                {"prefab": f"prefabs/story/sets/{set_name}", "name": "Set"},
                *([{"name": "Moment", "children": moment["objects"]}] if moment else []),
                {"name": "Sequence", "components": [{"type": "KiruneSequence", "scenarioTable": address, "commandList": commands}]},
                {
                    "name": "KirunePlayerManager",
                    "components": [{
                        "type": "KirunePlayerManager",
                        "entrySequence": "Sequence",
                        "dialogueSystem": "Set/DialogueWindow",
                        "useExternalMessageBus": True,
                        "externalMessageBus": moment["bus"] if moment else "Set/Bus",
                        "playerPositionParent": "Set/PlayerPosition",
                        "bgmManagerProvider": "Set/Bgm",
                        "requireCueSheets": require,
                        **({"isShowAvatar": moment["isShowAvatar"]} if moment and "isShowAvatar" in moment else {}),
                    }],
                },
            ],
        },
    }


def main():
    sheets = enum_names(CUE_SHEETS)
    bgm_names = enum_names(BGM_CUES)
    OUT.mkdir(parents=True, exist_ok=True)
    routes = sorted(p.stem for p in (ROOT / "content/routes/sequences").glob("*.json"))
    written = 0
    for route in routes:
        table = SCENARIOS / f"{route}.json"
        if not table.exists():
            print(f"{route}: no scenario table yet, no scene written")
            continue
        data = scene(route, table, sheets, bgm_names)
        header = f"// Written by tools/story/build_sequence_scenes.py from {table.relative_to(ROOT)}: edit the table or the script, then run it again.\n"
        (OUT / f"{route}.json").write_text(header + json.dumps(data, ensure_ascii=False, indent=1) + "\n", encoding="utf-8")
        written += 1
    print(f"{written} sequence scenes written to {OUT.relative_to(ROOT)}")


if __name__ == "__main__":
    main()
