/*
 * Maps the component and field names found in prefab data to the avatar's component classes and
 * the setters that fill them. Register makes one Add call per type, giving its name and, where the
 * type takes data, a list of fields, each pairing a key with a lambda that assigns the value. The
 * setters need a component instance, so they do their work when a prefab's values are applied, not
 * when the table is built. Components point to one another by typed references, with
 * PlayerAvatarComponentsManager holding the widest set. Values go in as read, except two grabber
 * distances that Positive checks first.
 */
using System.Numerics;
using App.Magics;
using App.Magics.Reticles;
using App.Players.Avatars.Cartridges;
using App.Players.Avatars.Hands;
using App.Players.Avatars.Items;
using App.UltimateAbilities;
using App.UltimateAbilities.Anchors;
using Platform.Animation;
using Platform.Assets;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace App.Players.Avatars;

/// <summary>The avatar's component types, as the avatar's, the gauntlets' and the grabbable items' prefab files name them.</summary>
public sealed class AvatarPrefabComponentTypes : IPrefabTypeSource
{
    /// <summary>
    /// Component names come from nameof, so renaming a class also changes the name prefab data must
    /// use, and data holding the old name no longer matches. Field keys are literals: a property
    /// can be renamed without touching the data, but a key must stay as the data spells it. The
    /// lambdas are static and capture nothing, so a setter works only from the component and value
    /// it is handed.
    /// </summary>
    public void Register(PrefabTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        // Some keys differ from the property they fill: soundManager sets AvatarSoundManager,
        // while rightHandGrabPos and leftHandGrabPos set RightGrabPos and LeftGrabPos. The key
        // itemApplyTargets goes through References because it takes several objects; the other
        // keys here take one each. Many fields share the type Transform, so the compiler can't
        // catch two of them being swapped.
        types.Add<PlayerAvatarComponentsManager>(nameof(PlayerAvatarComponentsManager), static f => f
            .Reference<GameObject>("avatar", static (c, v) => c.Avatar = v)
            .Reference<PlayerIKManager>("ikManager", static (c, v) => c.IKManager = v)
            .Reference<HandCartridgesManagerProvider>("cartridgesManagerProvider", static (c, v) => c.CartridgesManagerProvider = v)
            .Reference<PlayerSlowMotionController>("slowMotionController", static (c, v) => c.SlowMotionController = v)
            .Reference<GameObject>("cameraRigContainer", static (c, v) => c.CameraRigContainer = v)
            .Reference<Transform>("gauntletParentTransform", static (c, v) => c.GauntletParentTransform = v)
            .Reference<Transform>("shieldParentTransform", static (c, v) => c.ShieldParentTransform = v)
            .Reference<AvatarSoundManager>("soundManager", static (c, v) => c.AvatarSoundManager = v)
            .Reference<Transform>("spine2BoneTransform", static (c, v) => c.Spine2BoneTransform = v)
            .Reference<Transform>("rightHandGrabPos", static (c, v) => c.RightGrabPos = v)
            .Reference<Transform>("leftHandGrabPos", static (c, v) => c.LeftGrabPos = v)
            .Reference<PlayerGrabber>("leftGrabber", static (c, v) => c.LeftGrabber = v)
            .Reference<PlayerGrabber>("rightGrabber", static (c, v) => c.RightGrabber = v)
            .References<BasePlayerItemApplyTarget>("itemApplyTargets", static (c, v) => c.ItemApplyTargets = v)
            .Reference<App.Players.Items.Inventories.Pockets.Avatars.PlayerItemInventoryAvatarPocket>("itemInventoryPocket", static (c, v) => c.ItemInventoryPocket = v)
            .Reference<App.Players.Items.PlayerCameraHolder>("cameraHolder", static (c, v) => c.CameraHolder = v)
            .Reference<HandAnimationManager>("handAnimationManager", static (c, v) => c.HandAnimationManager = v)
            .Reference<Animator>("playerAvatarAnimator", static (c, v) => c.PlayerAvatarAnimator = v)
            .Reference<GauntletBornFollowSource>("rightBornFollowSource", static (c, v) => c.RightBornFollowSource = v)
            .Reference<GauntletBornFollowSource>("leftBornFollowSource", static (c, v) => c.LeftBornFollowSource = v)
            .Reference<IkTransformProvider>("ikTransformProvider", static (c, v) => c.IkTransformProvider = v)
            .Reference<Transform>("norivaHoldTransform", static (c, v) => c.NorivaHoldTransform = v)
            .Reference<MagicMuzzleManager>("magicMuzzleManager", static (c, v) => c.MagicMuzzleManager = v)
            .Reference<MagicReticleManager>("magicReticleManager", static (c, v) => c.MagicReticleManager = v)
            .Reference<PlayerUltimatePauseDetector>("ultimatePauseDetector", static (c, v) => c.UltimatePauseDetector = v)
            .Reference<UltimateAbilityEmitAnchorProvider>("ultimateAbilityEmitAnchorProvider", static (c, v) => c.UltimateAbilityEmitAnchorProvider = v)
            .Reference<Tolvane.Kirunes.Dialogues.KiruneDialogueSystem>("freeTalkDialogueSystem", static (c, v) => c.FreeTalkDialogueSystem = v)
            .Reference<Tolvane.Kirunes.Utilities.TargetDelayFollower>("freeTalkDialogueTargetDelayFollower", static (c, v) => c.FreeTalkDialogueTargetDelayFollower = v));
        // The HandReactionManager it points to is registered further down and holds one
        // HandReactor for each hand, so a reaction reaches a hand through two references.
        types.Add<PlayerHandReactionPlayer>(nameof(PlayerHandReactionPlayer), static f => f
            .Reference<HandReactionManager>("reactionManager", static (c, v) => c.ReactionManager = v)
            .Reference<MagicMuzzleSoundManager>("muzzleSoundManager", static (c, v) => c.MuzzleSoundManager = v));
        // Three sync targets and three anchors, one of each for the head, left hand and right
        // hand. All six are Transforms, so a key paired with the wrong property still compiles;
        // check each pair by eye when editing.
        types.Add<PlayerAnchorManager>(nameof(PlayerAnchorManager), static f => f
            .Reference<Transform>("headRigSyncTarget", static (c, v) => c.HeadRigSyncTarget = v)
            .Reference<Transform>("leftHandRigSyncTarget", static (c, v) => c.LeftHandRigSyncTarget = v)
            .Reference<Transform>("rightHandRigSyncTarget", static (c, v) => c.RightHandRigSyncTarget = v)
            .Reference<Transform>("headAnchor", static (c, v) => c.HeadAnchor = v)
            .Reference<Transform>("leftHandAnchor", static (c, v) => c.LeftHandAnchor = v)
            .Reference<Transform>("rightHandAnchor", static (c, v) => c.RightHandAnchor = v));
        // PlayerGrabber also takes a PlayerAnchorManager under the same key. Each component has
        // its own reference, so setting it here does not set it there.
        types.Add<PlayerIKManager>(nameof(PlayerIKManager), static f => f
            .Reference<VRIK>("vrIk", static (c, v) => c.VrIk = v)
            .Reference<PlayerAnchorManager>("anchorManager", static (c, v) => c.AnchorManager = v)
            .Reference<Transform>("masterBone", static (c, v) => c.MasterBone = v));
        types.Add<IkTransformProvider>(nameof(IkTransformProvider), static f => f
            .Reference<Transform>("neck", static (c, v) => c.Neck = v)
            .Reference<Transform>("spineTwo", static (c, v) => c.SpineTwo = v));
        // The side is data because one class serves both arms: PlayerAvatarComponentsManager
        // refers to a right and a left instance, and targetArm tells each which it is.
        types.Add<GauntletBornFollowSource>(nameof(GauntletBornFollowSource), static f => f
            .Enum<ArmSide>("targetArm", static (c, v) => c.TargetArm = v)
            .Reference<Transform>("shoulder", static (c, v) => c.Shoulder = v)
            .Reference<Transform>("arm", static (c, v) => c.Arm = v)
            .Reference<Transform>("foreArm", static (c, v) => c.ForeArm = v)
            .Reference<Transform>("hand", static (c, v) => c.Hand = v));
        // The four joint keys repeat those of GauntletBornFollowSource, but targetArm is not among
        // them, so a follower gets no side from prefab data.
        types.Add<GauntletBornFollower>(nameof(GauntletBornFollower), static f => f
            .Reference<Transform>("shoulder", static (c, v) => c.Shoulder = v)
            .Reference<Transform>("arm", static (c, v) => c.Arm = v)
            .Reference<Transform>("foreArm", static (c, v) => c.ForeArm = v)
            .Reference<Transform>("hand", static (c, v) => c.Hand = v));
        // This Animator and the playerAvatarAnimator of PlayerAvatarComponentsManager are separate
        // references; changing one in the data leaves the other as it was.
        types.Add<HandAnimationManager>(nameof(HandAnimationManager), static f => f
            .Reference<Animator>("avatarAnimator", static (c, v) => c.AvatarAnimator = v)
            .Color("chargeRimColor", static (c, v) => c.ChargeRimColor = v)
            .Color("modelRimColor", static (c, v) => c.ModelRimColor = v)
            .Float("chargeRimSmooth", static (c, v) => c.ChargeRimSmooth = v)
            .Float("modelRimSmooth", static (c, v) => c.ModelRimSmooth = v));
        // PlayerAvatarComponentsManager refers to this provider and not to a
        // HandCartridgesManager, so the default manager is reached in two steps.
        types.Add<HandCartridgesManagerProvider>(nameof(HandCartridgesManagerProvider), static f => f
            .Reference<HandCartridgesManager>("defaultHandCartridgesManager", static (c, v) => c.DefaultHandCartridgesManager = v));
        // The key ejectCartridge goes through Prefab, not Reference, and fills
        // EjectCartridgeTemplate: it names a prefab to use as a template, while cartridges refers
        // to the MagicCartridge components themselves.
        types.Add<HandCartridgesManager>(nameof(HandCartridgesManager), static f => f
            .References<MagicCartridge>("cartridges", static (c, v) => c.Cartridges = v)
            .Prefab("ejectCartridge", static (c, v) => c.EjectCartridgeTemplate = v)
            .Float("minContentFluidLevel", static (c, v) => c.MinContentFluidLevel = v)
            .Float("maxContentFluidLevel", static (c, v) => c.MaxContentFluidLevel = v)
            .Reference<GauntletSoundManager>("gauntletSoundManager", static (c, v) => c.GauntletSoundManager = v)
            .Bool("useCartridge", static (c, v) => c.UseCartridge = v));
        // HandCartridgesManager has its own gauntletSoundManager key, so both references must
        // point to the same component if the two are to share one.
        types.Add<AvatarSoundManager>(nameof(AvatarSoundManager), static f => f
            .Reference<GauntletSoundManager>("gauntletSoundManager", static (c, v) => c.GauntletSoundManager = v));
        types.Add<GauntletSoundManager>(nameof(GauntletSoundManager), static f => f
            .Reference<AudioSource>("handCriAtomSource", static (c, v) => c.HandCriAtomSource = v)
            .Reference<AudioSource>("armCriAtomSource", static (c, v) => c.ArmCriAtomSource = v));
        // No field list: this type takes no values from prefab data, but it still needs a name
        // here, as PlayerAvatarComponentsManager refers to it.
        types.Add<PlayerSlowMotionController>(nameof(PlayerSlowMotionController));
        // Both distances pass through Positive before they are assigned, so a bad value throws and
        // leaves the property unchanged. With grabCollisionRange at 0, the exception carries that
        // key as its parameter name, which leads straight to the entry to correct.
        types.Add<PlayerGrabber>(nameof(PlayerGrabber), static f => f
            .Reference<LineRenderer>("laserPointer", static (c, v) => c.LaserPointer = v)
            .Float("grabCollisionRange", static (c, v) => c.GrabCollisionRange = Positive(v, "grabCollisionRange"))
            .Float("raycastDistance", static (c, v) => c.RaycastDistance = Positive(v, "raycastDistance"))
            .Reference<Transform>("grabbableObjectParent", static (c, v) => c.GrabbableObjectParent = v)
            .Enum<GrabberType>("grabberType", static (c, v) => c.GrabberType = v)
            .Reference<Transform>("searchGrabbableObjectCenterTransform", static (c, v) => c.SearchGrabbableObjectCenterTransform = v)
            .Reference<PlayerAnchorManager>("anchorManager", static (c, v) => c.AnchorManager = v));
        // Each hand's grab offset is one value with a position and a rotation, but the data gives
        // them as separate keys. Each setter copies the current offset with one part replaced, so
        // the order does not matter: position (1, 0, 0) then rotation (0, 90, 0) leaves both set,
        // and so does the reverse. Assigning a fresh offset would wipe the part set before. The
        // position is stored as read, with no scaling at this point. The key ownRigidbody fills
        // the property Rigidbody here, but OwnRigidbody on FollowableObject.
        types.Add<GrabbableObject>(nameof(GrabbableObject), static f => f
            .Reference<Collider>("ownCollider", static (c, v) => c.OwnCollider = v)
            .Reference<Rigidbody>("ownRigidbody", static (c, v) => c.Rigidbody = v)
            .Bool("useGravity", static (c, v) => c.UseGravity = v)
            .Bool("isTrigger", static (c, v) => c.IsTrigger = v)
            .Vector3("leftHandOffsetPositionDiv10", static (c, v) => c.LeftHandGrabPositionOffset = c.LeftHandGrabPositionOffset with { PositionOffsetDiv10 = v })
            .Vector3("leftHandOffsetRotation", static (c, v) => c.LeftHandGrabPositionOffset = c.LeftHandGrabPositionOffset with { RotationOffset = v })
            .Vector3("rightHandOffsetPositionDiv10", static (c, v) => c.RightHandGrabPositionOffset = c.RightHandGrabPositionOffset with { PositionOffsetDiv10 = v })
            .Vector3("rightHandOffsetRotation", static (c, v) => c.RightHandGrabPositionOffset = c.RightHandGrabPositionOffset with { RotationOffset = v })
            .Bool("canUnGrabBySelf", static (c, v) => c.CanUnGrabBySelf = v)
            .Bool("shouldApplyGrabAnimation", static (c, v) => c.ShouldApplyGrabAnimation = v)
            .Enum<TargetGrabberType>("allowGrabberType", static (c, v) => c.AllowGrabberType = v)
            .Enum<GrabAnimationType>("grabAnimationType", static (c, v) => c.GrabAnimationType = v)
            .Bool("isKinetic", static (c, v) => c.IsKinetic = v)
            .Bool("ignoreRaycast", static (c, v) => c.IgnoreRaycast = v)
            .Bool("shouldReturnToInitPositionOnUnGrab", static (c, v) => c.ShouldReturnToInitPositionOnUnGrab = v)
            .Bool("hasUniqueGrabInfoForGauntlet", static (c, v) => c.HasUniqueGrabInfoForGauntlet = v));
        // Shares the keys ignoreRaycast, grabAnimationType and allowGrabberType with
        // GrabbableObject, but takes no collider, Rigidbody or hand offsets.
        types.Add<GrabInteractionObject>(nameof(GrabInteractionObject), static f => f
            .Bool("useModifyGrabAnimation", static (c, v) => c.UseModifyGrabAnimation = v)
            .Bool("ignoreRaycast", static (c, v) => c.IgnoreRaycast = v)
            .Enum<GrabAnimationType>("grabAnimationType", static (c, v) => c.GrabAnimationType = v)
            .Enum<TargetGrabberType>("allowGrabberType", static (c, v) => c.AllowGrabberType = v));
        // The object to toggle and the GrabbableObject are separate references, so they need not
        // sit on the same object.
        types.Add<ObjectTogglerByGrabStatus>(nameof(ObjectTogglerByGrabStatus), static f => f
            .Reference<GameObject>("toggleTarget", static (c, v) => c.ToggleTarget = v)
            .Reference<GrabbableObject>("grabbableObject", static (c, v) => c.GrabbableObject = v));
        types.Add<FollowableObject>(nameof(FollowableObject), static f => f
            .Reference<Rigidbody>("ownRigidbody", static (c, v) => c.OwnRigidbody = v));
        types.Add<PlayerDrinkablePoint>(nameof(PlayerDrinkablePoint));
        types.Add<PlayerInjectorApplyTarget>(nameof(PlayerInjectorApplyTarget));
        // The target and the reactor's own Transform have the same type, so only the key tells
        // them apart.
        types.Add<HandReactor>(nameof(HandReactor), static f => f
            .Reference<Transform>("targetTransform", static (c, v) => c.TargetTransform = v)
            .Reference<Rigidbody>("targetRigidbody", static (c, v) => c.TargetRigidbody = v)
            .Reference<Transform>("ownTransform", static (c, v) => c.OwnTransform = v));
        types.Add<HandReactionManager>(nameof(HandReactionManager), static f => f
            .Reference<HandReactor>("rightHandReactor", static (c, v) => c.RightHandReactor = v)
            .Reference<HandReactor>("leftHandReactor", static (c, v) => c.LeftHandReactor = v));
        // The value is a Transform, not a Collider, whatever the key suggests.
        types.Add<PlayerHeadColliderStore>(nameof(PlayerHeadColliderStore), static f => f
            .Reference<Transform>("playerHeadColliderTransform", static (c, v) => c.PlayerHeadColliderTransform = v));
        types.Add<ToggleDisplayAvatar>(nameof(ToggleDisplayAvatar));
    }

    /// <summary>
    /// Returns the value unchanged when it is above zero and finite, and throws otherwise. So 0.5
    /// passes, while 0 and -1 fail the first test. NaN fails it too, since any comparison with NaN
    /// is false; positive infinity passes it and is stopped by IsFinite. The name should be the
    /// prefab key, as it appears both as the exception's parameter and in its message.
    /// </summary>
    private static float Positive(float value, string name)
        => value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} is a positive number of metres.");
}
