#!/usr/bin/env python3
"""Writes the tutorial sequence scenes, content/levels/story/sequences/<route>.json, one per table in
content/kirune/scenarios/tutorials.

Each scene is a story sequence scene as tools/story/build_sequence_scenes.py makes it (its set, music, effect and
sheets, every line of the table in order), with the tutorial's objects added and, after the lines named in TASKS, a
WaitForTask command for the scene's SequenceTutorialTaskManager. Run it after a table or a layout here changes:

    python3 tools/tutorials/build_tutorial_sequences.py
"""
import importlib.util
import json
import pathlib
import sys

ROOT = pathlib.Path(__file__).resolve().parents[2]
TABLES = ROOT / "content/kirune/scenarios/tutorials"
OUT = ROOT / "content/levels/story/sequences"

_loader = importlib.util.spec_from_file_location("story_scenes", ROOT / "tools/story/build_sequence_scenes.py")
story = importlib.util.module_from_spec(_loader)
_loader.loader.exec_module(story)

TASK_MANAGER = "Tutorial/Tasks"

# Where her right hand rests when she stands at the set's PlayerPosition (-0.3, 0, 1.2) looking ahead: within grab reach.
CAMERA_LAID_OUT = [-0.16, 1.3, 0.8]


def camera_tutorial():
    marker = {"type": "MeshRenderer", "mesh": "Sphere", "material": {"name": "CameraAttention", "color": "#FFD870", "emission": "#C89030"}}
    return {
        "name": "Tutorial",
        "children": [
            {
                # Marks the laid-out camera until it is picked up, with the input that picks it up.
                "name": "CameraAttention", "active": False, "position": CAMERA_LAID_OUT,
                "children": [
                    {"name": "Glow", "position": [0, 0.14, 0], "scale": [0.05, 0.05, 0.05], "components": [marker]},
                    {"name": "Prompt", "position": [0, 0.24, -0.3], "rotation": [0, 0, 0], "components": [
                        {"type": "TutorialPromptLabel", "textsAddress": "localization/tutorials/CameraTutorialPages", "textKey": "pickUp"}]},
                ],
            },
            # A stack of crates the camera is laid on.
            {"name": "Crate", "position": [CAMERA_LAID_OUT[0], 0.62, CAMERA_LAID_OUT[2] - 0.08], "scale": [0.34, 1.24, 0.3],
             "components": [{"type": "MeshRenderer", "mesh": "Box", "material": {"name": "Crate", "color": "#8A6A48"}}]},
            {
                # The three instruction pages, at reading distance ahead and a little to her left.
                "name": "CameraPages", "position": [-0.95, 1.55, -0.2], "rotation": [0, 20, 0],
                "components": [
                    {"type": "CameraTutorialModalView"},
                    {"type": "CameraTutorialPanel", "textsAddress": "localization/tutorials/CameraTutorialPages", "pageCount": 3},
                ],
            },
            {"name": "EnterCamera", "components": [{"type": "EnterCameraTutorialTask", "snapShotMasterData": 601, "initPosition": CAMERA_LAID_OUT, "initRotation": [0, 0, 0], "attention": "Tutorial/CameraAttention"}]},
            {"name": "CameraPagesTask", "components": [{"type": "WaitCameraModalTask", "modalView": "Tutorial/CameraPages"}]},
            {"name": "PhotoOfLamp", "components": [{"type": "TakeTargetTutorialTask", "targetPosition": "Set/Street/Lamp"}]},
            {"name": "Tasks", "components": [{"type": "SequenceTutorialTaskManager", "taskInfo": [
                {"task": "Tutorial/EnterCamera", "eventIndex": 0},
                {"task": "Tutorial/CameraPagesTask", "eventIndex": 1},
                {"task": "Tutorial/PhotoOfLamp", "eventIndex": 2},
            ]}]},
        ],
    }


def enhance_tutorial():
    return {
        "name": "Tutorial",
        "children": [
            # Where the explanation stands: in front of the player, a little to the right of ShopMas.
            {"name": "ModalAnchor", "position": [-0.3, 1.45, 0.2]},
            {"name": "Enhance", "components": [{"type": "WaitEquipmentEnhanceModalTask", "modalParent": "Tutorial/ModalAnchor",
                "textsAddress": "localization/tutorials/EnhanceTutorialPages", "pages": [
                    {"text": "page00", "expectActionType": "AcceptInputAction"},
                    {"text": "page01", "expectActionType": "CustomAction"},
                    {"text": "page02", "expectActionType": "Button", "buttonText": "gotIt"},
                    {"text": "page03", "expectActionType": "AcceptInputAction"},
                ]}]},
            {"name": "Tasks", "components": [{"type": "SequenceTutorialTaskManager", "taskInfo": [{"task": "Tutorial/Enhance", "eventIndex": 0}]}]},
        ],
    }


# Per table: its episode's set and music as the story's scenes have them, the tutorial's objects, and after which line
# index each event index is waited for.
TASKS = {
    "Ep4_CameraTutorial": (camera_tutorial, {1: 0, 2: 1, 3: 2}),
    "Ep4_PostCameraTutorial": (None, {}),
    "Ep4_EnhanceTutorial": (enhance_tutorial, {1: 0}),
}


def build(route, table, sheets, bgm_names):
    data = story.scene(route, table, sheets, bgm_names)
    address = f"kirune/scenarios/tutorials/{route}"
    objects, waits = TASKS[route]
    children = data["root"]["children"]
    sequence = next(c for c in children if c["name"] == "Sequence")["components"][0]
    sequence["scenarioTable"] = address
    commands = []
    for command in sequence["commandList"]:
        if command.get("kind") == "PlayScenario":
            command["scenarioTable"] = address
        commands.append(command)
        if command.get("kind") == "PlayScenario" and command["scenarioIndex"] in waits:
            # The window closes while she practises, so nothing stands in front of the pages; the next line opens it again.
            commands.append({"kind": "CloseDialogueWindow"})
            commands.append({"kind": "WaitForTask", "taskManager": TASK_MANAGER, "eventCode": waits[command["scenarioIndex"]]})
    sequence["commandList"] = commands
    if objects is not None:
        children.append(objects())
    return data


def main():
    sheets = story.enum_names(story.CUE_SHEETS)
    bgm_names = story.enum_names(story.BGM_CUES)
    for route in TASKS:
        table = TABLES / f"{route}.json"
        if not table.exists():
            sys.exit(f"{route}: no table {table.relative_to(ROOT)}")
        data = build(route, table, sheets, bgm_names)
        header = f"// Written by tools/tutorials/build_tutorial_sequences.py from {table.relative_to(ROOT)}: edit the table or the script, then run it again.\n"
        (OUT / f"{route}.json").write_text(header + json.dumps(data, ensure_ascii=False, indent=1) + "\n", encoding="utf-8")
    print(f"{len(TASKS)} tutorial sequence scenes written to {OUT.relative_to(ROOT)}")


if __name__ == "__main__":
    main()
