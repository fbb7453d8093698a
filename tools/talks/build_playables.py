#!/usr/bin/env python3
"""Builds the playable scenes' levels: chapter 4's shop-street corner and the check yard with every finisher.

    python3 tools/talks/build_playables.py

writes content/levels/playables/*.json from the town's own parts (tools/levels/build_town.py). Pure Python.
"""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "levels"))
import json  # noqa: E402
from build_town import PALETTES, free_talk_place, ground, lamps, marker, mat, ring_of_houses, shape  # noqa: E402

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
LEVELS = os.path.join(ROOT, "content", "levels", "playables")
START = [0, 0, 6]
HEADER = "// Made by tools/talks/build_playables.py; change the script and run it again rather than editing this file.\n"


def write(path, data):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        f.write(HEADER)
        json.dump(data, f, ensure_ascii=False, indent=1)
        f.write("\n")


def line(talker, texts, cue_sheet, icon=None):
    entry = {"talkerData": f"kirune/talkers/{talker}", "talkMessage": texts, "displaySecond": 3, "playSound": True, "cueSheet": cue_sheet}
    if icon:
        entry["iconSprite"] = icon
    return entry


def player_manager(lines, delay):
    return {"name": "PlayerManager", "components": [{"type": "QuestPlayableScenarioPlayerManager", "initialPosition": START, "initialRotation": [0, 0, 0],
                                                      "hasFinishMessage": bool(lines), "onFinishTalkMessages": lines, "finishDelaySeconds": delay}]}


def authored_place(name, cast, x, z, yaw, talk, can_talk=True):
    """A place that plays its own talk: no assigner, the talk authored on its player."""
    place = free_talk_place(name, cast, x, z, yaw)
    place["components"] = [c for c in place["components"] if c["type"] != "FreeTalkAssigner"]
    place["components"][0]["sequenceData"] = talk
    if not can_talk:
        gaze = next(c for c in place["children"] if c["name"] == "Gaze")
        next(c for c in gaze["components"] if c["type"] == "FreeTalkArea")["canTalk"] = False
    return place


def plate(name, x, z, colour, finisher, extra=None):
    """A glowing plate under a marker, its area the trigger above it."""
    comps = [{"type": "BoxCollider", "center": [0, 1, 0], "size": [2.4, 2, 2.4], "isTrigger": True}, {"type": "PlayerIsInAreaDetector"}]
    comps.append(dict(finisher, playerIsInAreaDetector=name, attentionViewer=f"{name}/Marker", playerManager="PlayerManager"))
    return {"name": name, "position": [x, 0, z], "components": comps, "children": [
        shape("Plate", "Cylinder", [0, 0.03, 0], [2.2, 0.03, 2.2], mat(f"{name}Plate", colour, emission=colour, emissionIntensity=0.8)),
        marker("Marker", [0, 2.6, 0])] + (extra or [])}


def ep4():
    p = PALETTES["Zevivariv"]
    talk_lines = [line("noriva", [
        "見て見て、ガントレットを鍛えてくれるお店だって！",
        "Look, this shop can strengthen your gauntlet!",
        "快看，这家店能强化手甲！",
        "봐 봐, 건틀릿을 강화해 주는 가게래!",
        "Regarde, cette boutique renforce les gantelets !",
        "Schau, dieser Laden verstärkt Panzerhandschuhe!",
        "¡Mira, esta tienda mejora los guanteletes!",
        "Guarda, questo negozio potenzia i guanti!"], "CV_Common_Noriva")]
    children = ground(p) + ring_of_houses(p, 2, {"west", "north"}) + [
        player_manager(talk_lines, 2.0),
        shape("StallRoof", "Box", [0, 2.8, -7.4], [4.4, 0.12, 2.0], mat("Awning", p["accent"]), rotation=[-10, 0, 0]),
        shape("StallDesk", "Box", [0, 0.55, -8], [3.6, 1.1, 1.0], mat("Desk", p["timber"]), solid=True),
        authored_place("ShopInvitation", ["Noriva", "ShopMas"], 0, -5.6, 0, "talks/playables/ep4_enhance_invitation"),
        {"name": "Finish", "components": [{"type": "SceneFinisherByFreeTalkEnd", "freeTalkArea": "ShopInvitation/Gaze", "playerManager": "PlayerManager"}]},
        {"name": "FreeTalk", "components": [{"type": "FreeTalkSceneInitializer", "freeTalkAreas": ["ShopInvitation/Gaze"]}]},
    ] + lamps(p, [(-4, 2), (4, 2)])
    return level("PlayableScenario_Ep4", children)


def check():
    p = PALETTES["Hiroba"]
    done = [line("uketsuke", [
        "確認完了です。お疲れさまでした！",
        "Check complete. Well done!",
        "检查完毕。辛苦了！",
        "확인 완료입니다. 수고하셨어요!",
        "Vérification terminée. Bravo !",
        "Prüfung abgeschlossen. Gut gemacht!",
        "Comprobación terminada. ¡Buen trabajo!",
        "Verifica completata. Ottimo lavoro!"], "CV_Common_Uketsuke")]
    children = ground(p) + ring_of_houses(p, 0, {"west", "east", "north"}) + [
        player_manager(done, 1.5),
        {"name": "Flags", "children": [{"name": "Talked", "components": [{"type": "Flag"}]}]},
        # Talking with the guide raises the flag, which opens the second pair and arms the goal.
        authored_place("Guide", ["Uketsuke", "GuildMas"], -4, 1, 60, "talks/playables/check_guide"),
        authored_place("Closing", ["Noriva", "ShopMas"], 4, 1, -60, "talks/playables/check_closing", can_talk=False),
        {"name": "FreeTalk", "components": [{"type": "FreeTalkSceneInitializer", "freeTalkAreas": ["Guide/Gaze", "Closing/Gaze"]}]},
        {"name": "Activators", "components": [
            {"type": "FlagActivatorByPlayFreeTalk", "flag": "Flags/Talked", "freeTalkAreas": ["Guide/Gaze"]},
            {"type": "FreeTalkAreaActivatorByFlag", "flag": "Flags/Talked", "freeTalkArea": "Closing/Gaze"},
            {"type": "SceneFinisherActivatorByFlag", "flag": "Flags/Talked", "sceneFinisher": "Goal"},
            {"type": "SceneFinisherByFreeTalkEnd", "freeTalkArea": "Closing/Gaze", "playerManager": "PlayerManager"}]},
        plate("Goal", 0, -9, "#FFD060", {"type": "SceneFinisherByEnterArea", "isActive": False}),
        plate("Bell", 9, -3, "#60C0FF", {"type": "SceneFinisherByPressAcceptInput"}, extra=[
            shape("BellPost", "Cylinder", [0, 1.0, -1.4], [0.12, 1.0, 0.12], mat("Post", p["timber"])),
            shape("Bell", "Cone", [0, 2.1, -1.4], [0.5, 0.5, 0.5], mat("Bell", "#D8B040", emission="#D8B040", emissionIntensity=0.4))]),
        {"name": "Lever", "position": [-9, 0, -3], "children": [
            shape("Base", "Box", [0, 0.5, 0], [0.8, 1.0, 0.8], mat("LeverBase", "#7C7A84"), solid=True),
            shape("Handle", "Cylinder", [0, 1.3, 0], [0.08, 0.4, 0.08], mat("LeverHandle", "#C84A3A"), rotation=[0, 0, 25]),
            marker("Marker", [0, 2.4, 0]),
            {"name": "Gaze", "layer": "System", "position": [0, 1.0, 0], "components": [
                {"type": "BoxCollider", "size": [1.2, 2.0, 1.2], "isTrigger": True},
                {"type": "Rigidbody", "isKinematic": True, "useGravity": False},
                {"type": "SceneFinisherByPlayerAsk", "attentionViewer": "Lever/Marker", "playerManager": "PlayerManager"}]}]},
        {"name": "Orbs", "components": [{"type": "SceneFinisherByGotItems", "playerManager": "PlayerManager", "gettableItems": ["Orbs/Orb0", "Orbs/Orb1"]}], "children": [
            {"name": f"Orb{i}", "position": [x, 0, z], "components": [
                {"type": "SphereCollider", "center": [0, 1, 0], "radius": 0.8, "isTrigger": True}, {"type": "PlayerIsInAreaDetector"},
                {"type": "GettableItem", "playerIsInAreaDetector": f"Orbs/Orb{i}"}], "children": [
                shape("Glow", "Sphere", [0, 1.0, 0], [0.4, 0.4, 0.4], mat("Orb", "#80FFB0", emission="#60FF90", emissionIntensity=2.0))]}
            for i, (x, z) in enumerate([(-12, -10), (-14, -6)])]},
        {"name": "Pedestal", "position": [12, 0, -10], "children": [
            shape("Column", "Cylinder", [0, 0.5, 0], [0.4, 0.5, 0.4], mat("Pedestal", "#E8E0D0"), solid=True),
            {"name": "Attention", "children": [marker("Marker", [0, 1.9, 0])]},
            {"prefab": "prefabs/items/events/key_stone", "name": "KeyStone", "position": [0, 1.02, 0]}],
         "components": [{"type": "SceneFinisherByGrabItem", "targetItem": "Pedestal/KeyStone", "attentionObject": "Pedestal/Attention", "playerManager": "PlayerManager"}]},
    ] + lamps(p, [(-5, 6), (5, 6)])
    return level("PlayableScenario_Check", children)


def level(name, children):
    return {"settings": {"startPosition": START, "startRotation": [0, 0, 0], "ambientColor": "#707A88", "fogColor": "#B8C8D8", "fogDensity": 0.012,
                         "skyTopColor": "#3E78C8", "skyHorizonColor": "#CFE0EE", "skyBottomColor": "#8A8470",
                         "navigation": {"agentRadius": 0.4, "agentHeight": 1.7, "maxSlope": 40, "stepHeight": 0.3}},
            "root": {"name": name, "children": [
                {"name": "Sun", "rotation": [-50, 30, 0], "components": [{"type": "Light", "color": "#FFF0D8", "intensity": 0.75}]}] + children}}


def main():
    for name, data in (("PlayableScenario_Ep4", ep4()), ("PlayableScenario_Check", check())):
        write(os.path.join(LEVELS, f"{name}.json"), data)


if __name__ == "__main__":
    main()
