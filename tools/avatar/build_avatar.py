#!/usr/bin/env python3
"""Writes the player's avatar prefab, its hand-pose animator and clips, the cartridge shell and the check props.

The avatar is built from primitives: a hidden head, a slim torso, sleeved arms with gloved hands whose fingers are
jointed boxes, a gauntlet with six glowing cartridges on the right forearm and a shield mount on the left. Run from the
repository root: python3 tools/avatar/build_avatar.py
"""
import json
import math
import os

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
CONTENT = os.path.join(ROOT, "content")

GLOVE = {"name": "Glove", "color": "#2B2F3F"}
GLOVE_PALM = {"name": "GlovePalm", "color": "#5A3C2C"}
CUFF = {"name": "Cuff", "color": "#7A5A34"}
SLEEVE = {"name": "Sleeve", "color": "#1E5868"}
COAT = {"name": "Coat", "color": "#173F4C"}
STEEL = {"name": "GauntletSteel", "color": "#8C98AB"}
STEEL_DARK = {"name": "GauntletSteelDark", "color": "#454D5C"}
BRASS = {"name": "GauntletBrass", "color": "#B8903C"}
SOCKET = {"name": "CartridgeSocket", "color": "#1A1D24"}
GLASS = {"name": "CartridgeGlass", "color": [0.75, 0.95, 1.0, 0.35], "transparent": True}
FLUID = {"name": "CartridgeFluid", "color": "#36E6FF", "emission": "#20D8FF", "emissionIntensity": 2.2}
MOUNT = {"name": "ShieldMount", "color": "#50586A"}
POUCH = {"name": "ItemPouch", "color": "#5A4030"}
MOUNT_GLOW = {"name": "ShieldMountGlow", "color": "#7FB8FF", "emission": "#3D7FE0", "emissionIntensity": 1.2}

# Finger segment lengths (metres) and widths, index to little finger, and their knuckles along the hand's height.
FINGERS = [
    ("Index", [0.040, 0.025, 0.020], 0.019, 0.029),
    ("Middle", [0.045, 0.028, 0.021], 0.019, 0.009),
    ("Ring", [0.042, 0.026, 0.020], 0.018, -0.011),
    ("Little", [0.032, 0.020, 0.017], 0.016, -0.030),
]
THUMB = [0.036, 0.028]

# Poses: the curl of each finger's three joints (degrees toward the palm) and the thumb's base turn (x: up, y: across
# the palm) and tip bend.
OPEN = [10, 12, 8]
STRAIGHT = [0, 2, 0]
CURLED = [88, 96, 62]
GRIP = [52, 58, 40]
POSES = {
    "Default": {"fingers": [OPEN] * 4, "thumb": (22, 22, 8)},
    "Pistol": {"fingers": [STRAIGHT, CURLED, CURLED, CURLED], "thumb": (62, 6, 0)},
    "OnlyIndexFinger": {"fingers": [STRAIGHT, CURLED, CURLED, CURLED], "thumb": (4, 58, 38)},
    "GoodJob": {"fingers": [CURLED] * 4, "thumb": (84, 2, 0)},
    "Genkotsu": {"fingers": [CURLED] * 4, "thumb": (4, 58, 38)},
    "ChargeMagic": {"fingers": [[-4, 0, 0]] * 4, "thumb": (30, -8, 0)},
    "PointMagic": {"fingers": [STRAIGHT, CURLED, CURLED, CURLED], "thumb": (4, 58, 38)},
    "ThrowMagic": {"fingers": [GRIP] * 4, "thumb": (14, 44, 18)},
    "Grab": {"fingers": [GRIP] * 4, "thumb": (12, 46, 20)},
    "Chop": {"fingers": [STRAIGHT] * 4, "thumb": (0, 30, 10)},
}
# Every hand pose trigger and the state it plays.
TRIGGERS = {
    "Default": "Default", "Pistol": "Pistol", "OnlyIndexFinger": "OnlyIndexFinger", "GoodJob": "GoodJob",
    "Genkotsu": "Genkotsu", "ChargeMagic": "ChargeMagic", "PointMagic": "PointMagic", "ThrowMagic": "ThrowMagic",
    "Chop": "Chop", "Grab_Portion": "Grab", "Grab_Injector": "Grab", "Grab_Grenade": "Grab",
    "Grab_Enable_MagicSword": "Grab", "Grab_Disable_MagicSword": "Grab", "Grab_Paper": "Grab", "Grab_Cam": "Grab",
    "Grab_GrabMeigian": "Grab", "Grab_StoryOfQuessel": "Grab", "Grab_GrabVevevad": "Grab", "Grab_GrabCanon": "Grab",
    "Grab_GrabNorivaHand": "Grab", "Grab_GrabJamming": "Grab",
}


def mesh(name, kind, material, position=(0, 0, 0), scale=(1, 1, 1), rotation=None, layer=None):
    node = {"name": name, "position": list(position), "scale": list(scale),
            "components": [{"type": "MeshRenderer", "mesh": kind, "material": material}]}
    if rotation is not None:
        node["rotation"] = list(rotation)
    if layer is not None:
        node["layer"] = layer
    return node


def joint(name, position, children):
    return {"name": name, "position": list(position), "children": children}


def finger_chain(prefix, lengths, width, index=0):
    """A finger's joints along −Z, each carrying its segment's box."""
    length = lengths[index]
    children = [mesh(f"{prefix}{index + 1}Mesh", "Box", GLOVE, (0, 0, -length / 2), (width * 0.92, width, length * 1.04))]
    if index + 1 < len(lengths):
        children.append(finger_chain(prefix, lengths, width * 0.94, index + 1) | {"position": [0, 0, -length]})
    return {"name": f"{prefix}{index + 1}", "position": [0, 0, 0], "children": children}


def hand(side):
    """The gloved hand: x mirrored for the left, palm toward the body's middle, fingers along −Z, thumb on top."""
    m = -1 if side == "Right" else 1   # the palm's side along x
    knuckles = []
    for name, lengths, width, height in FINGERS:
        chain = finger_chain(name, lengths, width)
        chain["position"] = [0.002 * m, height, -0.092]
        knuckles.append(chain)
    thumb = {
        "name": "Thumb1", "position": [0.012 * m, 0.034, -0.022],
        "children": [
            mesh("Thumb1Mesh", "Box", GLOVE, (0, 0, -THUMB[0] / 2), (0.019, 0.020, THUMB[0])),
            {"name": "Thumb2", "position": [0, 0, -THUMB[0]],
             "children": [mesh("Thumb2Mesh", "Box", GLOVE, (0, 0, -THUMB[1] / 2), (0.017, 0.018, THUMB[1] * 1.05))]},
        ],
    }
    components = [{"type": "AudioSource", "spatial": True, "minDistance": 0.5, "maxDistance": 20}] if side == "Right" else []
    return {
        "name": f"{side}Hand", "position": [0, -0.25, 0],
        "components": components,
        "children": [
            mesh("Palm", "Box", GLOVE, (0, 0, -0.048), (0.034, 0.082, 0.092)),
            mesh("PalmPad", "Box", GLOVE_PALM, (0.012 * m, 0, -0.05), (0.014, 0.074, 0.080)),
            mesh("Knuckles", "Box", CUFF, (-0.012 * m, 0.0, -0.088), (0.012, 0.080, 0.012)),
            {"name": f"{side}GrabPos", "position": [0.042 * m, 0.0, -0.055]},
            *knuckles,
            thumb,
        ],
    }


def cartridge(i):
    y = -0.06 + i * 0.024
    path = f"{ARM_PATH['Right']}/GauntletMount/DefaultGauntlet/Rack/Cartridge{i}"
    return {
        "name": f"Cartridge{i}", "position": [0, y, -0.05], "rotation": [-90, 0, 0],
        "components": [
            {"type": "MaterialEffector", "targetRenderers": [f"{path}/FluidPivot/Fluid"]},
            {
                "type": "MagicCartridge", "gauntletSoundManager": f"{ARM_PATH['Right']}/GauntletMount/DefaultGauntlet",
                # A 20 g shell: this impulse throws it out of its socket at about 1.5 m/s.
                "ejectForce": 0.03, "ejectRotateForce": 8.0, "ejectedLocalPosition": [0, y, -0.07],
                "cartridgeMaterialEffector": path,
            },
        ],
        "children": [
            mesh("Collar", "Cylinder", BRASS, (0, 0.003, 0), (0.023, 0.003, 0.023)),
            mesh("Glass", "Cylinder", GLASS, (0, 0.02, 0), (0.019, 0.018, 0.019)),
            {"name": "FluidPivot", "position": [0, 0.004, 0],
             "children": [mesh("Fluid", "Cylinder", FLUID, (0, 0.0155, 0), (0.014, 0.0155, 0.014))]},
        ],
    }


ARM_PATH = {
    side: f"Avatar/Hips/Spine/Spine2/{side}Shoulder/{side}Arm/{side}ForeArm" for side in ("Left", "Right")
}


def gauntlet():
    sockets = [mesh(f"Socket{i}", "Cylinder", SOCKET, (0, -0.06 + i * 0.024, -0.047), (0.024, 0.004, 0.024), rotation=(-90, 0, 0)) for i in range(6)]
    return {
        "name": "DefaultGauntlet",
        "components": [
            {"type": "HandCartridgesManager",
             "cartridges": [f"{ARM_PATH['Right']}/GauntletMount/DefaultGauntlet/Rack/Cartridge{i}" for i in range(6)],
             "ejectCartridge": "prefabs/avatar/cartridge_shell",
             "minContentFluidLevel": 0.0, "maxContentFluidLevel": 1.0,
             "gauntletSoundManager": f"{ARM_PATH['Right']}/GauntletMount/DefaultGauntlet", "useCartridge": True},
            {"type": "GauntletSoundManager", "handCriAtomSource": f"{ARM_PATH['Right']}/RightHand",
             "armCriAtomSource": f"{ARM_PATH['Right']}/GauntletMount/DefaultGauntlet"},
            {"type": "AudioSource", "spatial": True, "minDistance": 0.5, "maxDistance": 20},
        ],
        "children": [
            mesh("Bracer", "Cylinder", STEEL, (0, 0, 0), (0.092, 0.105, 0.092)),
            mesh("Spine", "Box", STEEL_DARK, (0, 0, -0.036), (0.05, 0.2, 0.03)),
            mesh("RingNear", "Cylinder", BRASS, (0, 0.098, 0), (0.1, 0.008, 0.1)),
            mesh("RingFar", "Cylinder", BRASS, (0, -0.098, 0), (0.1, 0.008, 0.1)),
            mesh("Plate", "Box", STEEL_DARK, (0.0, 0.0, 0.044), (0.06, 0.16, 0.014)),
            {"name": "Rack", "children": sockets + [cartridge(i) for i in range(6)]},
        ],
    }


def arm(side):
    s = -1 if side == "Left" else 1
    fore_children = [
        mesh("ForeArmSleeve", "Capsule", SLEEVE, (0, -0.135, 0), (0.07, 0.115, 0.07)),
        hand(side),
    ]
    if side == "Right":
        fore_children.insert(1, {"name": "GauntletMount", "position": [0, -0.145, 0], "children": [gauntlet()]})
    else:
        fore_children.insert(1, {
            "name": "ShieldMount", "position": [0, -0.14, 0.0],
            "children": [
                mesh("Bracket", "Box", MOUNT, (0, 0, 0.046), (0.05, 0.09, 0.018)),
                mesh("Clamp", "Cylinder", MOUNT, (0, 0, 0), (0.086, 0.03, 0.086)),
                mesh("Socket", "Cylinder", MOUNT_GLOW, (0, 0, 0.056), (0.026, 0.004, 0.026), rotation=(90, 0, 0)),
            ],
        })
        fore_children.insert(2, {
            "name": "InjectorTarget", "position": [0, -0.1, 0], "layer": "ItemTarget",
            "components": [{"type": "SphereCollider", "radius": 0.06, "isTrigger": True}, {"type": "PlayerInjectorApplyTarget"}],
        })
    return {
        "name": f"{side}Shoulder", "position": [0.17 * s, 0.15, 0.0],
        "children": [{
            "name": f"{side}Arm", "position": [0.03 * s, 0, 0],
            "components": [{
                "type": "TwoBoneIK", "enabled": False,
                "upperArm": f"Avatar/Hips/Spine/Spine2/{side}Shoulder/{side}Arm",
                "forearm": ARM_PATH[side], "hand": f"{ARM_PATH[side]}/{side}Hand",
                "target": f"RigSync/{side}HandRigSyncTarget/{side}HandAnchor",
                "hint": f"Avatar/Hips/Spine/Spine2/{side}ElbowHint",
                "weight": 1, "rotationWeight": 1,
            }],
            "children": [
                mesh("UpperArmSleeve", "Capsule", SLEEVE, (0, -0.13, 0), (0.082, 0.095, 0.082)),
                {"name": f"{side}ForeArm", "position": [0, -0.27, 0], "children": fore_children},
            ],
        }],
    }


def avatar():
    spine2 = "Avatar/Hips/Spine/Spine2"
    body = {
        "name": "Avatar",
        "components": [
            {"type": "Animator", "controller": "animation/Avatar/AvatarHands"},
            {"type": "VRIK", "root": "Avatar/Hips", "neck": f"{spine2}/Neck", "headTarget": "RigSync/HeadRigSyncTarget/HeadAnchor",
             "leftArm": "Avatar/Hips/Spine/Spine2/LeftShoulder/LeftArm", "rightArm": "Avatar/Hips/Spine/Spine2/RightShoulder/RightArm",
             "neckOffset": [0, -0.13, 0.09]},
        ],
        "children": [
            {"name": "Hips", "position": [0, 0.95, 0], "children": [
                mesh("Pelvis", "Box", COAT, (0, -0.04, 0.02), (0.3, 0.16, 0.18)),
                item_pocket(),
                camera_holder(),
                {"name": "Spine", "position": [0, 0.12, 0], "children": [
                    {"name": "Spine2", "position": [0, 0.18, 0], "children": [
                        mesh("Torso", "Box", COAT, (0, -0.06, 0.04), (0.32, 0.34, 0.18)),
                        {"name": "Neck", "position": [0, 0.2, 0], "children": [
                            {"name": "HeadCollider", "position": [0, 0.12, -0.06]},
                            {"name": "Mouth", "position": [0, 0.05, -0.1], "layer": "ItemTarget", "components": [
                                {"type": "SphereCollider", "radius": 0.07, "isTrigger": True}, {"type": "PlayerDrinkablePoint"}]},
                            {"name": "NorivaHold", "position": [0, -0.25, -0.35]},
                        ]},
                        {"name": "LeftElbowHint", "position": [-0.45, -0.35, 0.25]},
                        {"name": "RightElbowHint", "position": [0.45, -0.35, 0.25]},
                        arm("Left"),
                        arm("Right"),
                    ]},
                ]},
            ]},
            {"name": "LeftBornFollowSource", "components": [born("Left")]},
            {"name": "RightBornFollowSource", "components": [born("Right")]},
        ],
    }
    return body


def item_pocket():
    # On the right hip, a little forward: the selected item stands in the pouch, where the right hand reaches down.
    return {"name": "ItemPocket", "position": [0.19, -0.05, -0.06], "components": [{"type": "PlayerItemInventoryAvatarPocket"}],
            "children": [
                mesh("Pouch", "Box", POUCH, (0, -0.01, 0), (0.09, 0.05, 0.07)),
                mesh("Strap", "Box", CUFF, (-0.04, 0.02, 0), (0.012, 0.06, 0.074)),
            ]}


def camera_holder():
    # On the left hip, a little forward, lens to the front: the right hand reaches across to take the camera.
    return {"name": "CameraHolder", "position": [-0.2, -0.02, -0.07], "components": [{"type": "PlayerCameraHolder"}],
            "children": [
                mesh("HolderClip", "Box", CUFF, (0, -0.01, 0.03), (0.06, 0.05, 0.012)),
            ]}


def born(side):
    return {"type": "GauntletBornFollowSource", "targetArm": side,
            "shoulder": f"Avatar/Hips/Spine/Spine2/{side}Shoulder", "arm": f"Avatar/Hips/Spine/Spine2/{side}Shoulder/{side}Arm",
            "foreArm": ARM_PATH[side], "hand": f"{ARM_PATH[side]}/{side}Hand"}


def grabber(side):
    kind = "LeftHand" if side == "Left" else "RightHand"
    hand_path = f"{ARM_PATH[side]}/{side}Hand"
    return {
        "name": f"{side}Grabber",
        "components": [
            {"type": "LineRenderer", "width": 0.004, "color": "#9FF4FF", "enabled": False},
            {"type": "PlayerGrabber", "laserPointer": f"{hand_path}/{side}Grabber", "grabCollisionRange": 0.08, "raycastDistance": 5,
             "grabbableObjectParent": f"{hand_path}/{side}GrabPos", "grabberType": kind,
             "searchGrabbableObjectCenterTransform": f"{hand_path}/{side}GrabPos", "anchorManager": ""},
        ],
    }


RETICLE_AIM = {"name": "ReticleAim", "color": [0.7, 1.0, 1.0, 0.9], "emission": "#7FE8FF", "transparent": True}
RETICLE_FOLLOW = {"name": "ReticleFollow", "color": [0.4, 0.8, 1.0, 0.6], "emission": "#3FA0E0", "transparent": True}
RETICLE_LOCK = {"name": "ReticleLock", "color": [1.0, 0.35, 0.3, 0.85], "emission": "#FF5A40", "transparent": True}


def reticle_image(name, material):
    """A flat disc the reticles turn to face the head; hidden until a magic draws its reticle."""
    return {"name": name, "active": False, "children": [mesh(f"{name}Disc", "Sphere", material, scale=(1, 1, 0.05))]}


def magic_muzzles():
    """The gauntlet's muzzle in front of the right palm, aiming along the fingers, with the player's three reticles."""
    muzzle = f"{ARM_PATH['Right']}/RightHand/MagicMuzzles/GauntletMuzzle"
    mask = -1 & ~((1 << 14) | (1 << 18))  # every layer but the player's body and equipment
    return {
        "name": "MagicMuzzles",
        "components": [{"type": "MagicMuzzleManager", "defaultMagicMuzzles": [muzzle]}],
        "children": [{
            "name": "GauntletMuzzle", "position": [0, 0, -0.12],
            "components": [
                {"type": "MagicMuzzle", "vibrationTarget": "ControllerRight", "reticleManager": muzzle, "avatarRootTransform": ""},
                {"type": "MagicReticleManager", "lineMagicReticle": muzzle, "rangeMagicReticle": "RangeReticle", "lockOnMagicReticle": muzzle,
                 "changableByMagicReticle": muzzle},
                {"type": "PlayerLineMagicReticle", "lineRenderer": f"{muzzle}/AimLine", "centerReticle": f"{muzzle}/AimCentre",
                 "followReticle": f"{muzzle}/AimFollow", "lineWidth": 0.01, "targetLayerMask": mask, "imageScale": 0.035, "positionOffset": 0.1,
                 "lateFollowLag": 0.5, "isPcInputMode": False},
                {"type": "PlayerLockOnMagicReticle", "followReticle": f"{muzzle}/LockFollow", "lockOnReticle": f"{muzzle}/LockOn",
                 "targetLayerMask": mask, "imageScale": 0.035, "positionOffset": 0.1, "lateFollowLag": 0.5},
                {"type": "PlayerChangableByMagicReticle", "lineRenderer": f"{muzzle}/AimLine", "lineWidth": 0.01, "targetLayerMask": mask,
                 "imageScale": 0.2, "positionOffset": 0.1},
            ],
            "children": [
                {"name": "AimLine", "components": [{"type": "LineRenderer", "width": 0.01, "color": "#9FF4FFCC", "enabled": False}]},
                reticle_image("AimCentre", RETICLE_AIM),
                reticle_image("AimFollow", RETICLE_FOLLOW),
                reticle_image("LockFollow", RETICLE_AIM),
                reticle_image("LockOn", RETICLE_LOCK),
            ],
        }],
    }


RANGE_RING = "#C8BEFF"
RANGE_DISC = {"name": "RangeDisc", "color": [0.55, 0.5, 1.0, 0.22], "transparent": True}
RANGE_RETICLE = "prefabs/magic/reticles/RangeReticle"
# On the floor under the gauntlet's hand as it rests: the area magics' ground marker stands where it is placed.
RANGE_RETICLE_POSITION = [0.22, 0.02, -0.35]


def range_reticle():
    """The area magics' ground marker: a ring with a faint disc, 1 m across at scale 1, hidden until a charge shows it."""
    segments = 48
    ring = [[round(0.5 * math.cos(i * math.tau / segments), 4), 0, round(0.5 * math.sin(i * math.tau / segments), 4)] for i in range(segments + 1)]
    return {
        "name": "RangeReticle",
        "components": [{"type": "RangeMagicReticle", "rangeReticle": "Marker"}],
        "children": [{
            "name": "Marker", "active": False,
            "components": [{"type": "LineRenderer", "points": ring, "width": 0.03, "color": RANGE_RING, "worldSpace": False}],
            "children": [mesh("Disc", "Cylinder", RANGE_DISC, scale=(1, 0.004, 1))],
        }],
    }


def ultimate_anchor(side):
    """Where an ultimate ability leaves the hand: in front of the palm, along the fingers, with its own sound."""
    path = f"{ARM_PATH[side]}/{side}Hand/{side}UltimateAnchor"
    return {
        "name": f"{side}UltimateAnchor", "position": [0, 0, -0.12],
        "components": [
            {"type": "AudioSource", "spatial": True, "minDistance": 0.5, "maxDistance": 20},
            {"type": "MagicMuzzleSoundManager", "source": path},
            {"type": "PlayerHandReactionPlayer", "muzzleSoundManager": path},
            {"type": "UltimateAbilityEmitAnchor", "reactionPlayer": path, "vibrationTarget": f"Controller{side}"},
        ],
    }


def pose_hand(side):
    """A controller's sync target, as the two-hand pose area feels it: a small trigger tagged with its side."""
    return {
        "name": f"{side}HandRigSyncTarget", "tag": f"{side}Hand",
        "components": [
            {"type": "SphereCollider", "radius": 0.05, "isTrigger": True},
            {"type": "Rigidbody", "isKinematic": True, "useGravity": False},
        ],
    }


def ultimate_pose_area():
    """The two-hand pose area: both hands together, low in front of the chest, turned with the head's heading only."""
    return {
        "name": "UltimatePoseBody",
        "components": [{"type": "UltimatePoseAreaFollower", "head": "RigSync/HeadRigSyncTarget"}],
        "children": [{
            "name": "UltimatePoseArea", "position": [0, -0.23, -0.4],
            "components": [
                {"type": "BoxCollider", "size": [0.22, 0.16, 0.3], "isTrigger": True},
                {"type": "PlayerUltimatePauseDetector", "triggerArea": "RigSync/UltimatePoseBody/UltimatePoseArea"},
            ],
        }],
    }


def player_avatar():
    body = avatar()
    # The grabbers ride on the hands, so that a gauntlet's offset moves them with the hand.
    for side in ("Left", "Right"):
        target = body
        for step in ARM_PATH[side].split("/")[1:] + [f"{side}Hand"]:
            target = next(c for c in target["children"] if c["name"] == step)
        target["children"].append(grabber(side))
        target["children"].append(ultimate_anchor(side))
        if side == "Right":
            target["children"].append(magic_muzzles())

    rig_sync = {"name": "RigSync", "children": [
        {"name": "HeadRigSyncTarget", "children": [{"name": "HeadAnchor"}]},
        {**pose_hand("Left"), "children": [{"name": "LeftHandAnchor", "position": [0, 0, 0.065]}]},
        {**pose_hand("Right"), "children": [{"name": "RightHandAnchor", "position": [0, 0, 0.065]}]},
        ultimate_pose_area(),
    ]}
    return {
        "name": "PlayerVRAvatar",
        "layer": "Player",
        "components": [
            {"type": "CharacterController", "height": 1.7, "radius": 0.25, "center": [0, 0.87, 0], "stepOffset": 0.3, "skinWidth": 0.02},
            {"type": "PlayerAnchorManager", "headRigSyncTarget": "RigSync/HeadRigSyncTarget", "leftHandRigSyncTarget": "RigSync/LeftHandRigSyncTarget",
             "rightHandRigSyncTarget": "RigSync/RightHandRigSyncTarget", "headAnchor": "RigSync/HeadRigSyncTarget/HeadAnchor",
             "leftHandAnchor": "RigSync/LeftHandRigSyncTarget/LeftHandAnchor", "rightHandAnchor": "RigSync/RightHandRigSyncTarget/RightHandAnchor"},
            {"type": "PlayerIKManager", "vrIk": "Avatar", "anchorManager": "", "masterBone": "Avatar/Hips"},
            {"type": "IkTransformProvider", "neck": "Avatar/Hips/Spine/Spine2/Neck", "spineTwo": "Avatar/Hips/Spine/Spine2"},
            {"type": "HandAnimationManager", "avatarAnimator": "Avatar"},
            {"type": "HandCartridgesManagerProvider", "defaultHandCartridgesManager": f"{ARM_PATH['Right']}/GauntletMount/DefaultGauntlet"},
            {"type": "AvatarSoundManager", "gauntletSoundManager": f"{ARM_PATH['Right']}/GauntletMount/DefaultGauntlet"},
            {"type": "PlayerSlowMotionController"},
            {"type": "PlayerHeadColliderStore", "playerHeadColliderTransform": "Avatar/Hips/Spine/Spine2/Neck/HeadCollider"},
            {"type": "PlayerAvatarComponentsManager",
             "avatar": "Avatar", "ikManager": "", "cartridgesManagerProvider": "", "slowMotionController": "",
             "cameraRigContainer": "CameraRigContainer",
             "gauntletParentTransform": f"{ARM_PATH['Right']}/GauntletMount",
             "shieldParentTransform": f"{ARM_PATH['Left']}/ShieldMount",
             "soundManager": "", "spine2BoneTransform": "Avatar/Hips/Spine/Spine2",
             "rightHandGrabPos": f"{ARM_PATH['Right']}/RightHand/RightGrabPos", "leftHandGrabPos": f"{ARM_PATH['Left']}/LeftHand/LeftGrabPos",
             "leftGrabber": f"{ARM_PATH['Left']}/LeftHand/LeftGrabber", "rightGrabber": f"{ARM_PATH['Right']}/RightHand/RightGrabber",
             "itemApplyTargets": ["Avatar/Hips/Spine/Spine2/Neck/Mouth", f"{ARM_PATH['Left']}/InjectorTarget"],
             "itemInventoryPocket": "Avatar/Hips/ItemPocket",
             "cameraHolder": "Avatar/Hips/CameraHolder",
             "handAnimationManager": "", "playerAvatarAnimator": "Avatar",
             "rightBornFollowSource": "Avatar/RightBornFollowSource", "leftBornFollowSource": "Avatar/LeftBornFollowSource",
             "ikTransformProvider": "", "norivaHoldTransform": "Avatar/Hips/Spine/Spine2/Neck/NorivaHold",
             "magicMuzzleManager": f"{ARM_PATH['Right']}/RightHand/MagicMuzzles",
             "magicReticleManager": f"{ARM_PATH['Right']}/RightHand/MagicMuzzles/GauntletMuzzle",
             "ultimatePauseDetector": "RigSync/UltimatePoseBody/UltimatePoseArea",
             "ultimateAbilityEmitAnchorProvider": "",
             "freeTalkDialogueSystem": "FreeTalkDialogue/Window", "freeTalkDialogueTargetDelayFollower": "FreeTalkDialogue"},
            {"type": "UltimateAbilityEmitAnchorProvider",
             "beamEmitAnchors": [f"{ARM_PATH[side]}/{side}Hand/{side}UltimateAnchor" for side in ("Left", "Right")]},
        ],
        "children": [{"name": "CameraRigContainer"}, rig_sync, body,
                     {"prefab": RANGE_RETICLE, "name": "RangeReticle", "position": RANGE_RETICLE_POSITION},
                     # The free talks' window: an overlay low in the view, its follower trailing the camera.
                     {"name": "FreeTalkDialogue", "components": [{"type": "TargetDelayFollower", "isInvokeOnStart": False}],
                      "children": [{"prefab": "prefabs/story/kirune_dialogue_window", "name": "Window"}]}],
    }


def pose_clip(side, pose):
    base = f"Hips/Spine/Spine2/{side}Shoulder/{side}Arm/{side}ForeArm/{side}Hand"
    sign = 1 if side == "Right" else -1
    curves = []
    for (name, lengths, _, _), curls in zip(FINGERS, pose["fingers"]):
        path = base
        for i, curl in enumerate(curls):
            path = f"{path}/{name}{i + 1}"
            curves.append({"path": path, "property": "rotation.y", "keys": [{"time": 0, "value": round(curl * sign, 2)}]})
    up, across, tip = pose["thumb"]
    curves.append({"path": f"{base}/Thumb1", "property": "rotation.x", "keys": [{"time": 0, "value": up}]})
    curves.append({"path": f"{base}/Thumb1", "property": "rotation.y", "keys": [{"time": 0, "value": across * sign}]})
    curves.append({"path": f"{base}/Thumb1/Thumb2", "property": "rotation.y", "keys": [{"time": 0, "value": tip * sign}]})
    return {"length": 0.1, "curves": curves}


def controller():
    parameters = []
    for side in ("L_", "R_"):
        for trigger in TRIGGERS:
            parameters.append({"name": side + trigger, "type": "trigger"})
    for flag in ("LeftUnLock", "RightUnLock", "LeftLock", "RightLock", "Shot"):
        parameters.append({"name": flag, "type": "bool"})
    for trigger in ("Charge", "PointCharge", "GrenadeCharge", "Idle", "Cancel"):
        parameters.append({"name": trigger, "type": "trigger"})
    layers = []
    for side, prefix in (("Left", "L_"), ("Right", "R_")):
        layers.append({
            "name": f"{side}Hand",
            "weight": 1,
            "defaultState": "Default",
            "states": [{"name": pose, "clip": f"animation/Avatar/{side}{pose}"} for pose in POSES],
            "anyStateTransitions": [
                {"to": state, "conditions": [{"parameter": prefix + trigger, "mode": "if"}], "duration": 0.12}
                for trigger, state in TRIGGERS.items()
            ],
        })
    return {"parameters": parameters, "layers": layers}


def cartridge_shell():
    return {
        # Spent shells fall at her feet: on a layer her body passes through, seen by no ray, reach or hit mask.
        "name": "CartridgeShell", "layer": "LightingForMovable",
        "components": [
            {"type": "CapsuleCollider", "radius": 0.009, "height": 0.034, "direction": "Y"},
            {"type": "Rigidbody", "mass": 0.02, "useGravity": True},
            {"type": "EjectMagicCartridge", "ownRigidbody": ""},
        ],
        "children": [
            mesh("Glass", "Cylinder", {"name": "ShellGlass", "color": [0.7, 0.85, 0.9, 0.55], "transparent": True}, (0, 0, 0), (0.018, 0.016, 0.018)),
            mesh("Cap", "Cylinder", BRASS, (0, 0.017, 0), (0.02, 0.003, 0.02)),
        ],
    }


def bottle():
    return {
        "name": "Bottle", "layer": "Item",
        "components": [
            {"type": "CapsuleCollider", "radius": 0.045, "height": 0.24, "center": [0, 0.11, 0], "direction": "Y"},
            {"type": "Rigidbody", "mass": 0.4, "useGravity": True},
            {"type": "GrabbableObject", "ownCollider": "", "ownRigidbody": "", "useGravity": True, "isTrigger": False,
             "grabAnimationType": "Potion", "shouldApplyGrabAnimation": True,
             "leftHandOffsetPositionDiv10": [0, -0.9, 0], "rightHandOffsetPositionDiv10": [0, -0.9, 0]},
        ],
        "children": [
            mesh("Body", "Cylinder", {"name": "BottleGlass", "color": [0.55, 0.9, 0.75, 0.55], "transparent": True}, (0, 0.075, 0), (0.085, 0.075, 0.085)),
            mesh("Potion", "Cylinder", {"name": "Potion", "color": "#E8456A", "emission": "#B0183A", "emissionIntensity": 1.4}, (0, 0.058, 0), (0.07, 0.052, 0.07)),
            mesh("Shoulder", "Sphere", {"name": "BottleShoulder", "color": [0.55, 0.9, 0.75, 0.55], "transparent": True}, (0, 0.15, 0), (0.085, 0.05, 0.085)),
            mesh("Neck", "Cylinder", {"name": "BottleNeck", "color": [0.55, 0.9, 0.75, 0.6], "transparent": True}, (0, 0.185, 0), (0.032, 0.028, 0.032)),
            mesh("Cork", "Cylinder", {"name": "Cork", "color": "#A0703C"}, (0, 0.218, 0), (0.034, 0.014, 0.034)),
            mesh("Label", "Box", {"name": "BottleLabel", "color": "#F3E2B8"}, (0, 0.08, -0.0415), (0.05, 0.04, 0.003)),
        ],
    }


def crate():
    wood = {"name": "CrateWood", "color": "#A87B4C"}
    edge = {"name": "CrateEdge", "color": "#6E4A2A"}
    size = 0.3
    children = [mesh("Box", "Box", wood, (0, size / 2, 0), (size, size, size))]
    for i, (x, z) in enumerate([(-1, -1), (-1, 1), (1, -1), (1, 1)]):
        children.append(mesh(f"Post{i}", "Box", edge, (x * 0.14, size / 2, z * 0.14), (0.03, size + 0.004, 0.03)))
    for i, y in enumerate((0.01, size - 0.01)):
        children.append(mesh(f"BandX{i}", "Box", edge, (0, y, 0), (size + 0.006, 0.022, size + 0.006)))
    return {
        "name": "Crate", "layer": "Item",
        "components": [
            {"type": "BoxCollider", "size": [size, size, size], "center": [0, size / 2, 0]},
            {"type": "Rigidbody", "mass": 2.0, "useGravity": True},
            {"type": "GrabbableObject", "ownCollider": "", "ownRigidbody": "", "useGravity": True, "grabAnimationType": "Default",
             "leftHandOffsetPositionDiv10": [0.9, -1.5, 0], "rightHandOffsetPositionDiv10": [-0.9, -1.5, 0]},
        ],
        "children": children,
    }


def write(relative, data, comment=None):
    path = os.path.join(CONTENT, relative)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    text = json.dumps(data, indent=2, ensure_ascii=False)
    if comment:
        text = f"// {comment}\n" + text
    with open(path, "w", encoding="utf-8") as f:
        f.write(text + "\n")


def main():
    note = "Made by tools/avatar/build_avatar.py; change the script and run it again rather than editing this file."
    write("prefabs/avatar/player_avatar.json", player_avatar(), note)
    write("prefabs/avatar/cartridge_shell.json", cartridge_shell(), note)
    write(f"{RANGE_RETICLE}.json", range_reticle(), note)
    write("prefabs/props/bottle.json", bottle(), note)
    write("prefabs/props/crate.json", crate(), note)
    write("animation/Avatar/AvatarHands.json", controller())
    for side in ("Left", "Right"):
        for pose, values in POSES.items():
            write(f"animation/Avatar/{side}{pose}.json", pose_clip(side, values))


if __name__ == "__main__":
    main()
