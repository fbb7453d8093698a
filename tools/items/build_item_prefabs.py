#!/usr/bin/env python3
"""Writes the item templates, the drink cups, the story's grabbable objects and their animators.

Everything is built from primitives, as the avatar is: bottles with their liquid, syringes whose plunger is pushed in by
their inject animation, grenades whose lamp blinks faster through the fuse, the sword generator whose blade forms,
weakens and breaks, books, papers, cameras, key items, the stand's cups and the story's quest sheet, key stone, love
letter, hat, grip and episode 6's drink. Each breakable or bursting item carries an effect object whose particles are
let loose when it breaks. Run from the repository root:

    python3 tools/items/build_item_prefabs.py

writes content/prefabs/items/*.json, content/prefabs/items/events/*.json, content/animation/Items/*.json and the photo
camera's messages in content/graphics/photo/; the books' and papers' pages come from item_texts.py.
"""
import json
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
from item_texts import BOOK_MEIGIAN, BOOK_STORY_OF_QUESSEL, PAPER_MEMO, PAPER_NOTICE, SNAPSHOT_FAILED, SNAPSHOT_SUCCESS  # noqa: E402

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
CONTENT = os.path.join(ROOT, "content")
NOTE = "Made by tools/items/build_item_prefabs.py; change the script and run it again rather than editing this file."

GLASS = {"name": "ItemGlass", "color": [0.78, 0.95, 0.95, 0.5], "transparent": True}
CORK = {"name": "Cork", "color": "#9A6A3A"}
LABEL = {"name": "ItemLabel", "color": "#F3E2B8"}
STEEL = {"name": "ItemSteel", "color": "#B8C2CE"}
STEEL_DARK = {"name": "ItemSteelDark", "color": "#5B6577"}
BRASS = {"name": "ItemBrass", "color": "#C8A04A"}
PAPER = {"name": "ItemPaper", "color": "#F4EBD2"}
INK = {"name": "ItemInk", "color": "#2A2630"}

WHOLE = {"health": 0, "moveSpeed": 0, "rotateSpeed": 0, "attackDamageMultiplyValue": {"value": 0},
         "defenceDamageMultiplyValue": {"value": 0}, "magicChargeSpeedMultiplyValue": 0}


def glow(name, colour, intensity=1.6):
    return {"name": name, "color": colour, "emission": colour, "emissionIntensity": intensity}


def mesh(name, kind, material, position=(0, 0, 0), scale=(1, 1, 1), rotation=None, active=True, extra=None):
    node = {"name": name, "position": list(position), "scale": list(scale) if isinstance(scale, (list, tuple)) else scale,
            "components": [{"type": "MeshRenderer", "mesh": kind, "material": material}] + (extra or [])}
    if rotation is not None:
        node["rotation"] = list(rotation)
    if not active:
        node["active"] = False
    return node


def health_effect(method, amount, duration=0, count=1):
    parameter = dict(WHOLE, health=amount)
    return {"calculateParameterData": {"parameter": parameter, "calculateMethodType": method},
            "isEffectOnAfterWaitDuration": False, "durationSecond": duration, "count": count, "isPermanent": False, "willReset": False}


def burst(name, colours, count, speed, size, lifetime=(0.4, 0.9), gravity=0.0, radius=0.05, blend="Additive", position=(0, 0, 0)):
    return {"name": name, "position": list(position), "components": [{"type": "ParticleSystem", "settings": {
        "main": {"duration": 1.0, "looping": False, "startLifetime": list(lifetime), "startSpeed": list(speed), "startSize": list(size),
                 "startColor": colours, "gravityModifier": gravity, "simulationSpace": "World", "playOnAwake": False, "stopAction": "Destroy"},
        "emission": {"rateOverTime": 0, "bursts": [{"time": 0, "count": count}]},
        "shape": {"type": "Sphere", "radius": radius},
        "sizeOverLifetime": [[0, 1], [1, 0.2]],
        "renderer": {"blend": blend}}}]}


def effect(children):
    return {"name": "BreakEffect", "components": [{"type": "ItemEffectController", "effectParticleSystems": [f"BreakEffect/{c['name']}" for c in children]}],
            "children": children}


def grabbable(animation, offset=(0, -0.9, 0), rotation=(0, 0, 0), trigger=True, gravity=False):
    return {"type": "GrabbableObject", "ownCollider": "", "ownRigidbody": "", "useGravity": gravity, "isTrigger": trigger,
            "grabAnimationType": animation, "shouldApplyGrabAnimation": True,
            "leftHandOffsetPositionDiv10": list(offset), "rightHandOffsetPositionDiv10": list(offset),
            "leftHandOffsetRotation": list(rotation), "rightHandOffsetRotation": list(rotation)}


def body(mass=0.3, kinematic=True, gravity=False, drag=0.0, angular_drag=0.05):
    return {"type": "Rigidbody", "mass": mass, "drag": drag, "angularDrag": angular_drag, "useGravity": gravity, "isKinematic": kinematic}


AUDIO = {"type": "AudioSource", "spatial": True, "minDistance": 1, "maxDistance": 20}


def potion(name, radius, liquid_colour, heal, pips):
    height = radius * 2.4
    liquid = glow("Potion" + name, liquid_colour, 0.35)
    children = [
        mesh("Glass", "Sphere", GLASS, (0, radius, 0), (radius * 2, radius * 2, radius * 2)),
        mesh("Liquid", "Sphere", liquid, (0, radius * 0.85, 0), (radius * 1.7, radius * 1.5, radius * 1.7)),
        mesh("Neck", "Cylinder", GLASS, (0, radius * 2.05, 0), (radius * 0.7, radius * 0.35, radius * 0.7)),
        mesh("Cork", "Cylinder", CORK, (0, radius * 2.5, 0), (radius * 0.75, radius * 0.15, radius * 0.75)),
        mesh("Label", "Box", LABEL, (0, radius, -radius * 0.95), (radius * 1.0, radius * 0.5, 0.004)),
    ]
    for i in range(pips):
        children.append(mesh(f"Pip{i + 1}", "Sphere", {"name": "PotionPip", "color": "#FFFFFF"},
                             (radius * 0.28 * (i - (pips - 1) / 2), radius, -radius * 0.97), 0.008))
    children.append(effect([
        burst("Shards", ["#E8FFFF", "#A8D8E0"], 24, (1.0, 2.6), (0.015, 0.04), gravity=1.0, blend="Alpha"),
        burst("Splash", [liquid_colour, "#FFFFFF"], 18, (0.6, 1.6), (0.03, 0.07)),
    ]))
    return {
        "name": "Potion" + name, "layer": "Item",
        "components": [
            body(0.3),
            {"type": "CapsuleCollider", "radius": radius, "height": height, "center": [0, height / 2, 0], "direction": "Y", "isTrigger": True},
            grabbable("Potion", offset=(0, -radius * 10, 0)),
            AUDIO,
            {"type": "Potion", "grabbableObject": "", "parameterEffects": [health_effect("Plus", heal)], "liquidContents": ["Liquid"],
             "itemEffectController": "BreakEffect", "criAtomSource": ""},
        ],
        "children": children,
    }


def injector(key, colour, enchant):
    fluid = glow("Injector" + key, colour, 1.5)
    visual = {"name": "Visual", "children": [
        mesh("Barrel", "Cylinder", GLASS, (0, 0, 0), (0.026, 0.06, 0.026)),
        mesh("Fluid", "Cylinder", fluid, (0, -0.005, 0), (0.02, 0.05, 0.02)),
        mesh("Band", "Cylinder", STEEL_DARK, (0, 0.062, 0), (0.03, 0.006, 0.03)),
        {"name": "Plunger", "position": [0, 0.09, 0], "children": [
            mesh("Rod", "Cylinder", STEEL, (0, 0, 0), (0.008, 0.03, 0.008)),
            mesh("Thumb", "Cylinder", STEEL_DARK, (0, 0.032, 0), (0.03, 0.004, 0.03)),
        ]},
        mesh("Needle", "Cylinder", STEEL, (0, -0.085, 0), (0.003, 0.025, 0.003)),
    ]}
    return {
        "name": "Injector" + key, "layer": "Item",
        "components": [
            body(0.1),
            {"type": "CapsuleCollider", "radius": 0.02, "height": 0.22, "center": [0, 0, 0], "direction": "Y", "isTrigger": True},
            grabbable("Injector", offset=(0, 0, 0), rotation=(0, 0, 0)),
            {"type": "FollowableObject", "ownRigidbody": ""},
            {"type": "Animator", "controller": "animation/Items/Injector"},
            {"type": "AwaitableAnimator", "animator": ""},
            AUDIO,
            {"type": "Injector", "grabbableObject": "", "enchantMasterData": "combat/enchants/" + enchant, "awaitableAnimator": "",
             "followableObject": "", "effectController": "BreakEffect", "criAtomSource": ""},
        ],
        "children": [visual, effect([
            burst("Shards", ["#E8FFFF", "#A8D8E0"], 16, (0.8, 2.0), (0.01, 0.03), gravity=1.0, blend="Alpha"),
            burst("Spray", [colour, "#FFFFFF"], 12, (0.4, 1.2), (0.02, 0.05)),
        ])],
    }


def grenade(name, shell, core, damage, radius, enchants, fire):
    if fire:
        blast = [burst("Fireball", ["#FFD070", "#FF6020"], 60, (2.0, 5.5), (0.25, 0.6), lifetime=(0.35, 0.8), radius=0.2),
                 burst("Smoke", ["#505050", "#2A2A2A"], 30, (0.6, 1.6), (0.4, 0.9), lifetime=(0.8, 1.6), radius=0.3, blend="Alpha"),
                 burst("Sparks", ["#FFF0A0", "#FFB040"], 40, (4.0, 8.0), (0.04, 0.08), lifetime=(0.3, 0.6), gravity=1.5)]
    else:
        blast = [burst("Frost", ["#E8F8FF", "#80C8FF"], 70, (1.5, 4.0), (0.2, 0.5), lifetime=(0.5, 1.1), radius=0.3),
                 burst("Shards", ["#FFFFFF", "#A8E0FF"], 40, (3.0, 6.0), (0.04, 0.09), lifetime=(0.4, 0.8), gravity=0.6, blend="Alpha")]
    return {
        "name": name, "layer": "Item",
        "components": [
            # Thrown, it settles where it lands rather than rolling away from its fuse's work.
            body(0.4, drag=1.5, angular_drag=4.0),
            {"type": "SphereCollider", "radius": 0.045, "center": [0, 0.045, 0], "isTrigger": True},
            grabbable("Grenade", offset=(0, -0.45, 0)),
            {"type": "Animator", "controller": "animation/Items/Grenade"},
            AUDIO,
            {"type": "Grenade", "grabbableObject": "", "pullOutPinRigidbody": "Pin", "grenadeCollider": "", "grenadeBody": "Body",
             "animator": "", "explosionScale": radius, "timerTime": 5.0, "effectController": "BreakEffect", "criAtomSource": "",
             "parameterEffects": [health_effect("Minus", damage)], "enchantMasterDataList": enchants, "isEffectAnimation": False, "maxHitCount": 1},
        ],
        "children": [
            {"name": "Body", "children": [
                mesh("Shell", "Sphere", {"name": name + "Shell", "color": shell}, (0, 0.045, 0), 0.09),
                mesh("Belt", "Cylinder", STEEL_DARK, (0, 0.045, 0), (0.092, 0.006, 0.092)),
                mesh("Fuse", "Cylinder", STEEL_DARK, (0, 0.095, 0), (0.03, 0.012, 0.03)),
                mesh("Lever", "Box", STEEL, (0.018, 0.08, 0), (0.01, 0.05, 0.02), rotation=(0, 0, -20)),
                mesh("Lamp", "Sphere", glow(name + "Lamp", core, 2.4), (0, 0.045, -0.046), 0.02),
            ]},
            {"name": "Pin", "layer": "Item", "position": [-0.02, 0.105, 0], "components": [
                {"type": "Rigidbody", "mass": 0.02, "useGravity": False, "isKinematic": True},
                {"type": "SphereCollider", "radius": 0.012},
            ], "children": [mesh("Ring", "Cylinder", STEEL, (0, 0, 0), (0.024, 0.003, 0.024), rotation=(90, 0, 0))]},
            {"name": "BreakEffect", "active": False,
             "components": [{"type": "ItemEffectController", "effectParticleSystems": [f"BreakEffect/{c['name']}" for c in blast]}],
             "children": blast},
        ],
    }


def sword_generator():
    blade_material = glow("MagicBlade", "#B49CFF", 2.2)
    return {
        "name": "MagicSwordGenerator", "layer": "Item",
        "components": [
            body(0.5),
            {"type": "CapsuleCollider", "radius": 0.025, "height": 0.16, "center": [0, 0.08, 0], "direction": "Y", "isTrigger": True},
            grabbable("EnableMagicSword", offset=(0, -0.8, 0)),
            AUDIO,
            {"type": "MagicSwordGenerator", "grabbableObject": "", "ownCollider": "", "pullOutPinRigidbody": "Pin", "pullOutPinCollider": "Pin",
             "swordCollider": "Blade", "criAtomSource": "", "swordBodyAnimator": "Blade", "bodyEnduranceTime": 12, "normallyDurationTime": 4,
             "hitIntervalTime": 0.5, "itemEffectController": "BreakEffect", "brokenSwordBodyEffect": "BrokenBlade",
             "parameterEffects": [health_effect("Minus", 8)]},
        ],
        "children": [
            mesh("Grip", "Cylinder", STEEL_DARK, (0, 0.07, 0), (0.035, 0.07, 0.035)),
            mesh("Guard", "Box", BRASS, (0, 0.145, 0), (0.12, 0.018, 0.03)),
            mesh("Pommel", "Sphere", BRASS, (0, -0.005, 0), 0.04),
            {"name": "Pin", "layer": "Item", "position": [0.03, 0.02, 0], "components": [
                {"type": "Rigidbody", "mass": 0.02, "useGravity": False, "isKinematic": True},
                {"type": "SphereCollider", "radius": 0.012, "isTrigger": True},
            ], "children": [mesh("Ring", "Cylinder", STEEL, (0, 0, 0), (0.024, 0.003, 0.024), rotation=(0, 0, 90))]},
            {"name": "Blade", "layer": "Item", "position": [0, 0.16, 0], "scale": [1, 0, 1], "components": [
                {"type": "BoxCollider", "size": [0.06, 0.8, 0.02], "center": [0, 0.4, 0], "isTrigger": True},
                {"type": "Animator", "controller": "animation/Items/MagicSword"},
            ], "children": [mesh("Edge", "Box", blade_material, (0, 0.4, 0), (0.05, 0.8, 0.012)),
                            mesh("Core", "Box", glow("MagicBladeCore", "#F0E8FF", 2.6), (0, 0.38, 0), (0.018, 0.72, 0.014))]},
            {"name": "BrokenBlade", "active": False, "position": [0, 0.3, 0], "children": [
                {"name": "Fragments", "components": [{"type": "ParticleSystem", "settings": {
                    "main": {"duration": 1.0, "looping": False, "startLifetime": [0.5, 1.0], "startSpeed": [0.5, 1.5], "startSize": [0.03, 0.07],
                             "startColor": ["#D8C8FF", "#8A6AF0"], "gravityModifier": 0.4, "simulationSpace": "World", "playOnAwake": True, "stopAction": "Destroy"},
                    "emission": {"rateOverTime": 0, "bursts": [{"time": 0, "count": 30}]},
                    "shape": {"type": "Box", "boxSize": [0.05, 0.6, 0.02]}, "renderer": {"blend": "Additive"}}}]}]},
            effect([burst("Shards", ["#E0D8FF", "#9A7AF0"], 30, (1.0, 3.0), (0.02, 0.05), gravity=1.0)]),
        ],
    }


def flat_item(name, kind, animation, parts, size, important=False):
    return {
        "name": name, "layer": "Item",
        "components": [
            body(0.2),
            {"type": "BoxCollider", "size": list(size), "center": [0, size[1] / 2, 0], "isTrigger": True},
            grabbable(animation, offset=(0, -size[1] * 5, 0)),
            {"type": kind, "grabbableObject": ""},
        ],
        "children": parts,
    }


def attention(position):
    """The hint at the index finger's action: a small glowing bead, shown while the item is held."""
    return mesh("Attention", "Sphere", glow("ItemAttention", "#FFD27A", 1.2), position, (0.012, 0.012, 0.012), active=False)


def page_canvas(name, position, size, scale, font, pages, rotation=None):
    """A world-space canvas showing one page at a time of the item's text, with its page number under it."""
    path = name
    node = {
        "name": name, "position": list(position), "scale": scale,
        "components": [
            {"type": "RectTransform", "sizeDelta": list(size)},
            {"type": "Canvas"},
            {"type": "ItemPageText", "text": f"{{PARENT}}{path}/Text", "pageNumberText": f"{{PARENT}}{path}/Number", "pages": pages},
        ],
        "children": [
            {"name": "Text", "components": [
                {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-36, -60], "anchoredPosition": [0, 10]},
                {"type": "Text", "text": "", "fontSize": font, "color": "#2A2630", "alignment": "UpperLeft"}]},
            {"name": "Number", "components": [
                {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 0], "sizeDelta": [0, 30], "anchoredPosition": [0, 22]},
                {"type": "Text", "text": "", "fontSize": font * 0.75, "color": "#6A5A48", "alignment": "MiddleCenter"}]},
        ],
    }
    if rotation is not None:
        node["rotation"] = list(rotation)
    return node


def with_parent(node, parent):
    """Writes the path of the object a page canvas hangs under into its references."""
    text = json.dumps(node).replace("{PARENT}", parent)
    return json.loads(text)


def book(name, cover, pages):
    c = {"name": name + "Cover", "color": cover}
    item = flat_item(name, "Book", "BookMeigian" if "Meigian" in name else "BookStoryOfQuessel", [
        {"name": "Closed", "children": [
            mesh("Pages", "Box", PAPER, (0.004, 0.11, 0), (0.14, 0.2, 0.03)),
            mesh("Front", "Box", c, (0, 0.11, -0.017), (0.15, 0.21, 0.006)),
            mesh("Back", "Box", c, (0, 0.11, 0.017), (0.15, 0.21, 0.006)),
            mesh("Spine", "Box", c, (-0.073, 0.11, 0), (0.008, 0.21, 0.04)),
            mesh("Emblem", "Box", {"name": "BookEmblem", "color": "#F2C350"}, (0, 0.14, 0.021), (0.06, 0.04, 0.002)),
        ]},
        {"name": "Opened", "active": False, "children": [
            mesh("LeftCover", "Box", c, (-0.078, 0.11, -0.004), (0.156, 0.214, 0.004)),
            mesh("RightCover", "Box", c, (0.078, 0.11, -0.004), (0.156, 0.214, 0.004)),
            mesh("LeftPages", "Box", PAPER, (-0.075, 0.11, 0.0), (0.146, 0.204, 0.006)),
            mesh("RightPages", "Box", PAPER, (0.075, 0.11, 0.0), (0.146, 0.204, 0.006)),
            mesh("Gutter", "Box", {"name": "BookGutter", "color": "#C8B890"}, (0, 0.11, 0.0032), (0.004, 0.2, 0.001)),
            mesh("Ribbon", "Box", c, (0.03, 0.02, 0.0034), (0.008, 0.05, 0.001)),
            with_parent(page_canvas("Page", (0.075, 0.11, 0.0035), (560, 780), 0.00025, 40, pages), "Opened/"),
        ]},
        attention((0.07, 0.0, 0.02)),
    ], (0.16, 0.22, 0.045))
    item["components"][3].update({"closedBook": "Closed", "openedBook": "Opened",
                                  "textMesh": {"path": "Opened/Page", "component": "ItemPageText"}, "triggerAttention": "Attention"})
    return item


def paper(name, seal, pages):
    lines = [mesh(f"Line{i + 1}", "Box", INK, (0, 0.17 - 0.026 * i, -0.002), (0.12 if i % 3 != 2 else 0.08, 0.006, 0.001)) for i in range(5)]
    item = flat_item(name, "Paper", "Paper", [mesh("Sheet", "Box", PAPER, (0, 0.12, 0), (0.16, 0.24, 0.002))] + lines
                     + [mesh("Seal", "Cylinder", {"name": name + "Seal", "color": seal}, (0.05, 0.04, -0.003), (0.03, 0.002, 0.03), rotation=(90, 0, 0)),
                        with_parent(page_canvas("Text", (0, 0.12, 0.0015), (600, 900), 0.00025, 42, pages), ""),
                        attention((0.07, 0.0, 0.004))],
                     (0.17, 0.25, 0.01))
    item["components"][3].update({"textMesh": {"path": "Text", "component": "ItemPageText"}, "textObject": "Text", "triggerAttention": "Attention"})
    return item


def camera(name, kind, colour, lens):
    c = {"name": name + "Body", "color": colour}
    return flat_item(name, kind, "Camera", [
        mesh("Body", "Box", c, (0, 0.045, 0), (0.14, 0.08, 0.05)),
        mesh("Top", "Box", c, (-0.035, 0.092, 0), (0.04, 0.016, 0.03)),
        mesh("Lens", "Cylinder", {"name": name + "Lens", "color": "#222630"}, (0.01, 0.045, -0.035), (0.05, 0.012, 0.05), rotation=(90, 0, 0)),
        mesh("Glass", "Cylinder", glow(name + "Glass", lens, 0.8), (0.01, 0.045, -0.042), (0.036, 0.002, 0.036), rotation=(90, 0, 0)),
        mesh("Button", "Cylinder", {"name": "CameraButton", "color": "#FFDD77"}, (0.045, 0.09, 0), (0.014, 0.006, 0.014)),
    ], (0.15, 0.1, 0.07))


def snap_camera():
    """The working camera: the body, and under Root what shows only while it is held: the finder's screen on the back,
    the last photo beside it, the recording lamp, the finder camera and the shot camera at the lens."""
    item = camera("SnapCamera", "SnapCamera", "#2E3442", "#5AA8E8")
    item["components"][3]["controller"] = {"path": "", "component": "SnapShotCameraController"}
    item["components"].append({
        "type": "SnapShotCameraController", "finderCamera": "Root/Finder", "shotCamera": "Root/Shot", "saveRawImage": "Root/LastPhoto",
        "rootGameObject": "Root", "toastMessageSprite": "graphics/icons/items/snap_camera", "indicator": "Root/Indicator",
        "successTextTable": "graphics/photo/SnapShotSuccess", "failedTextTable": "graphics/photo/SnapShotFailed"})
    screen = {"name": "SnapCameraScreen", "color": "#FFFFFF"}
    item["children"].append({"name": "Root", "active": False, "children": [
        mesh("Bezel", "Box", {"name": "SnapCameraBezel", "color": "#15181F"}, (-0.012, 0.045, 0.0256), (0.1, 0.068, 0.002)),
        mesh("Screen", "Quad", screen, (-0.012, 0.045, 0.0268), (0.088, 0.066, 1),
             extra=[{"type": "CameraTextureScreen", "camera": "Root/Finder", "screen": "Root/Screen"}]),
        mesh("LastPhoto", "Quad", {"name": "SnapCameraLastPhoto", "color": "#FFFFFF"}, (0.054, 0.062, 0.0268), (0.024, 0.018, 1)),
        mesh("Indicator", "Sphere", glow("SnapCameraIndicator", "#FF4040", 2.0), (0.054, 0.03, 0.0262), (0.008, 0.008, 0.004)),
        {"name": "Finder", "position": [0.01, 0.045, -0.05], "components": [
            {"type": "Camera", "fieldOfView": 60, "nearClipPlane": 0.05, "farClipPlane": 200, "targetTextureSize": [320, 240]}]},
        {"name": "Shot", "position": [0.01, 0.045, -0.05], "components": [
            {"type": "Camera", "fieldOfView": 60, "nearClipPlane": 0.05, "farClipPlane": 200, "targetTextureSize": [1280, 960], "drawsOncePerEnable": True}]},
    ]})
    return item


def text_tables():
    return {"graphics/photo/SnapShotSuccess": {"stringTable": SNAPSHOT_SUCCESS},
            "graphics/photo/SnapShotFailed": {"stringTable": SNAPSHOT_FAILED}}


def card(name, colour, stripe):
    return flat_item(name, "Paper", "Paper", [
        mesh("Card", "Box", {"name": name + "Card", "color": colour}, (0, 0.035, 0), (0.1, 0.065, 0.003)),
        mesh("Stripe", "Box", {"name": name + "Stripe", "color": stripe}, (0, 0.05, -0.002), (0.1, 0.012, 0.001)),
        mesh("Mark", "Box", {"name": "CardMark", "color": "#F2C350"}, (-0.03, 0.025, -0.002), (0.02, 0.02, 0.001)),
    ], (0.11, 0.07, 0.01), important=True)


def cup(name, vevevad_id, liquid, random=False):
    kind = "RandomBuffVevevad" if random else "Vevevad"
    return {
        "name": name, "layer": "Item",
        "components": [
            {"type": "Rigidbody", "mass": 0.3, "useGravity": True, "isKinematic": False},
            {"type": "CapsuleCollider", "radius": 0.04, "height": 0.11, "center": [0, 0, 0], "direction": "Y"},
            grabbable("Vevevad", offset=(0, 0, 0), trigger=False, gravity=True),
            AUDIO,
            {"type": kind, "vevevadId": vevevad_id, "grabbableObject": "", "liquid": "Liquid", "criAtomSource": "", "bottomTransform": "Bottom"},
        ],
        "children": [
            mesh("Glass", "Cylinder", GLASS, (0, 0, 0), (0.075, 0.05, 0.075)),
            mesh("Liquid", "Cylinder", glow(name + "Drink", liquid, 0.9), (0, -0.006, 0), (0.066, 0.04, 0.066)),
            mesh("Handle", "Box", GLASS, (0.046, 0.005, 0), (0.012, 0.05, 0.014)),
            {"name": "Bottom", "position": [0, -0.05, 0]},
        ],
    }


def quest_sheet():
    def face(language):
        return {"name": f"QuestSheetFace_{language}", "color": "#FFFFFF", "texture": f"graphics/items/quest_sheet_{language}"}
    return {
        "name": "QuestSheet", "layer": "Item",
        "components": [
            body(0.05),
            {"type": "BoxCollider", "size": [0.2, 0.27, 0.01], "center": [0, 0.135, 0], "isTrigger": True},
            grabbable("Paper", offset=(0, -1.2, 0)),
            {"type": "QuestSheet", "grabbableObject": "", "ownCollider": "", "sheetRenderer": "Sheet", "attentionRenderer": "Face",
             "jpMaterial": face("ja"), "enMaterial": face("en")},
        ],
        "children": [
            # The printed face looks along the sheet's back (+Z), towards her where the scene hands it over; the glow
            # stands behind the paper as a rim around it.
            mesh("Paper", "Box", PAPER, (0, 0.135, -0.002), (0.19, 0.26, 0.002)),
            mesh("Sheet", "Box", glow("QuestSheetGlow", "#FFF4C8", 0.6), (0, 0.135, -0.004), (0.2, 0.27, 0.001), extra=[]),
            mesh("Face", "Quad", face("en"), (0, 0.135, 0.0015), (0.18, 0.24, 1)),
        ],
    }


def event_item(name, kind, parts, size, animation="Default"):
    return {
        "name": name, "layer": "Item",
        "components": [
            body(0.1),
            {"type": "BoxCollider", "size": list(size), "center": [0, size[1] / 2, 0], "isTrigger": True},
            grabbable(animation, offset=(0, -size[1] * 5, 0)),
            {"type": kind, "grabbableObject": "", "ownCollider": ""},
        ],
        "children": parts,
    }


def hat():
    felt = {"name": "HatFelt", "color": "#5A3A6A"}
    item = event_item("Hat", "TakeWaitableEventItem", [
        mesh("Brim", "Cylinder", felt, (0, 0.005, 0), (0.32, 0.005, 0.32)),
        mesh("Crown", "Cylinder", felt, (0, 0.06, 0), (0.18, 0.055, 0.18)),
        mesh("Ribbon", "Cylinder", {"name": "HatRibbon", "color": "#E8C040"}, (0, 0.02, 0), (0.185, 0.012, 0.185)),
        mesh("Feather", "Box", glow("HatFeather", "#FFF0F0", 0.4), (0.07, 0.1, 0), (0.01, 0.12, 0.03), rotation=(0, 0, -25), active=False),
        {"name": "Attention", "active": False, "position": [0, 0.2, 0], "children": [
            mesh("Marker", "Sphere", glow("TakeAttention", "#FFE070", 2.0), (0, 0, 0), 0.04)]},
    ], (0.32, 0.12, 0.32))
    item["components"][-1].update({"showOnGrabRenderer": "Feather", "grabAttention": "Attention"})
    return item


def grip():
    return {
        "name": "GripHandle", "layer": "Item",
        "components": [
            body(1.0),
            {"type": "CapsuleCollider", "radius": 0.03, "height": 0.2, "center": [0, 0, 0], "direction": "X", "isTrigger": True},
            # A grip locks the hand to itself, so it must not follow the hand as well: each would chase the other away.
            dict(grabbable("Default", offset=(0, 0, 0)), rightHandOffsetPositionDiv10=[0.3, 0, 0], leftHandOffsetPositionDiv10=[-0.3, 0, 0], isKinetic=True),
            {"type": "ForceGrabberPositionLockItem", "grabbableObject": "", "adjustPoint": "AdjustPoint"},
        ],
        "children": [
            mesh("Bar", "Cylinder", STEEL_DARK, (0, 0, 0), (0.05, 0.1, 0.05), rotation=(0, 0, 90)),
            {"name": "AdjustPoint"},
        ],
    }


def ep6_drink():
    drink = cup("Ep6_1Vevevad", 401, "#E0445A")
    drink["components"].append({"type": "ObjectTogglerByGrabStatus", "toggleTarget": "Attention/Marker", "grabbableObject": ""})
    drink["components"].append({"type": "Ep6_1Vevevad", "vevevad": "", "objectTogglerByGrabStatus": "", "attention": "Attention"})
    drink["children"].append({"name": "Attention", "position": [0, 0.12, 0], "children": [
        mesh("Marker", "Sphere", glow("DrinkAttention", "#FFE070", 2.0), (0, 0, 0), 0.03)]})
    return drink


def clip(length, curves, loop=False):
    return {"length": length, "loop": loop, "curves": curves}


def curve(path, prop, keys, interpolation="smooth"):
    return {"path": path, "property": prop, "interpolation": interpolation, "keys": [{"time": t, "value": v} for t, v in keys]}


def controller(states, default, triggers):
    return {
        "parameters": [{"name": t, "type": "trigger"} for t in triggers.values()],
        "layers": [{"name": "Base", "defaultState": default,
                    "states": [{"name": s, "clip": c} for s, c in states.items()],
                    "anyStateTransitions": [{"to": s, "conditions": [{"parameter": t, "mode": "if"}], "duration": 0} for s, t in triggers.items()]}],
    }


def animations():
    a = "animation/Items/"
    files = {
        "Injector": controller({"Idle": a + "InjectorIdle", "Inject": a + "InjectorInject", "FadeOut": a + "InjectorFadeOut"}, "Idle",
                               {"Inject": "WaterInjectTrigger", "FadeOut": "FadeOutTrigger"}),
        "InjectorIdle": clip(0.1, [curve("Visual/Plunger", "position.y", [(0, 0.09)], "constant")], loop=True),
        "InjectorInject": clip(0.7, [curve("Visual/Plunger", "position.y", [(0, 0.09), (0.6, 0.05)]),
                                     curve("Visual/Fluid", "scale.y", [(0, 0.05), (0.6, 0.004)]),
                                     curve("Visual/Fluid", "position.y", [(0, -0.005), (0.6, -0.045)])]),
        "InjectorFadeOut": clip(0.4, [curve("Visual", "scale.x", [(0, 1), (0.4, 0)]), curve("Visual", "scale.y", [(0, 1), (0.4, 0)]),
                                      curve("Visual", "scale.z", [(0, 1), (0.4, 0)])]),
        "Grenade": controller({"Idle": a + "GrenadeIdle", "Blinking1": a + "GrenadeBlinking1", "Blinking2": a + "GrenadeBlinking2",
                               "Blinking3": a + "GrenadeBlinking3"}, "Idle",
                              {"Blinking1": "Blinking1Trigger", "Blinking2": "Blinking2Trigger", "Blinking3": "Blinking3Trigger"}),
        "GrenadeIdle": clip(0.1, [curve("Body/Lamp", "active", [(0, 0)], "constant")], loop=True),
        "MagicSword": controller({"Idle": a + "MagicSwordIdle", "OnActive": a + "MagicSwordOnActive", "LowAmount": a + "MagicSwordLowAmount",
                                  "Broken": a + "MagicSwordBroken"}, "Idle", {"OnActive": "OnActive", "LowAmount": "LowAmount", "Broken": "Broken"}),
        "MagicSwordIdle": clip(0.1, [curve("", "scale.y", [(0, 0)], "constant")], loop=True),
        "MagicSwordOnActive": clip(0.3, [curve("", "scale.y", [(0, 0), (0.3, 1)])]),
        "MagicSwordLowAmount": clip(0.4, [curve("", "scale.y", [(0, 1)], "constant"), curve("Core", "active", [(0, 1), (0.2, 0)], "constant")], loop=True),
        "MagicSwordBroken": clip(0.3, [curve("", "scale.y", [(0, 1), (0.3, 0)]), curve("Core", "active", [(0, 0)], "constant")]),
    }
    for n, period in (("1", 0.6), ("2", 0.3), ("3", 0.12)):
        files["GrenadeBlinking" + n] = clip(period, [curve("Body/Lamp", "active", [(0, 1), (period / 2, 0)], "constant")], loop=True)
    return files


def write(relative, data, comment=NOTE):
    path = os.path.join(CONTENT, relative)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    text = json.dumps(data, indent=2, ensure_ascii=False)
    if comment:
        text = f"// {comment}\n" + text
    with open(path, "w", encoding="utf-8") as f:
        f.write(text + "\n")


def main():
    prefabs = {
        "potion_small": potion("Small", 0.035, "#FF5E7A", 30, 1),
        "potion_medium": potion("Medium", 0.042, "#F0385C", 60, 2),
        "potion_large": potion("Large", 0.05, "#D81E48", 120, 3),
        "injector_attack": injector("Attack", "#FF7A30", "InjectorAttack"),
        "injector_guard": injector("Guard", "#3AB8D8", "InjectorGuard"),
        "injector_speed": injector("Speed", "#8ED848", "InjectorSpeed"),
        "injector_autoheal": injector("AutoHeal", "#F07AB0", "InjectorAutoHeal"),
        "injector_magicspeed": injector("MagicSpeed", "#A86AF0", "InjectorMagicSpeed"),
        "injector_allparameter": injector("AllParameter", "#E8C040", "InjectorAllParameter"),
        "grenade_blast": grenade("BlastGrenade", "#6E7E42", "#FF5020", 40, 1.8, [], fire=True),
        "grenade_frost": grenade("FrostGrenade", "#5A9AD0", "#A0E8FF", 15, 2.2, ["combat/enchants/Slow"], fire=False),
        "sword_generator": sword_generator(),
        "book_meigian": book("BookMeigian", "#3E5AA8", BOOK_MEIGIAN),
        "book_story_of_quessel": book("BookStoryOfQuessel", "#8A3A3A", BOOK_STORY_OF_QUESSEL),
        "paper_notice": paper("PaperNotice", "#C83A3A", PAPER_NOTICE),
        "paper_memo": paper("PaperMemo", "#3A5AC8", PAPER_MEMO),
        "snap_camera": snap_camera(),
        "gift_camera": camera("GiftSnapCamera", "GiftSnapCamera", "#E8D8C0", "#E890B0"),
        "guild_card": card("GuildCard", "#E8D8A8", "#8A6A3A"),
        "letter": card("Letter", "#F4EBD2", "#B82E3E"),
        "vevevad_hearty": cup("VevevadHearty", 401, "#E0445A"),
        "vevevad_swift": cup("VevevadSwift", 402, "#7AD848"),
        "vevevad_mighty": cup("VevevadMighty", 403, "#F08A30"),
        "vevevad_stalwart": cup("VevevadStalwart", 404, "#3A8AD8"),
        "vevevad_spark": cup("VevevadSpark", 405, "#A86AF0"),
        "vevevad_second_wind": cup("VevevadSecondWind", 406, "#F8E8A0"),
        "vevevad_whimsy": cup("VevevadWhimsy", 407, "#C8A0E8", random=True),
        "events/quest_sheet": quest_sheet(),
        "events/key_stone": event_item("KeyStone", "KeyStone", [
            mesh("Stone", "Sphere", glow("KeyStone", "#5AD8C8", 1.4), (0, 0.04, 0), (0.07, 0.08, 0.05)),
            mesh("Band", "Cylinder", BRASS, (0, 0.04, 0), (0.074, 0.008, 0.054))], (0.08, 0.09, 0.06)),
        "events/love_letter": event_item("PickyLoveLetter", "PickyLoveLetter", [
            mesh("Envelope", "Box", {"name": "LoveLetterPaper", "color": "#FBE8EC"}, (0, 0.05, 0), (0.16, 0.1, 0.004)),
            mesh("Heart", "Sphere", {"name": "LoveLetterSeal", "color": "#D83A5A"}, (0, 0.05, -0.004), (0.026, 0.026, 0.006))], (0.17, 0.11, 0.01)),
        "events/hat": hat(),
        "events/grip_handle": grip(),
        "events/ep6_1_vevevad": ep6_drink(),
    }
    for name, data in prefabs.items():
        write(f"prefabs/items/{name}.json", data)
    for address, data in text_tables().items():
        write(f"{address}.json", data, comment=None)
    for name, data in animations().items():
        write(f"animation/Items/{name}.json", data, comment=None)


if __name__ == "__main__":
    main()
