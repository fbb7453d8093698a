using App.Players.Avatars.Hands;
using System.Numerics;
using App.Players.Avatars;
using App.Players.Avatars.Cartridges;
using App.Stories.Animations;
using App.Systems;
using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;

namespace App.Players.Equipments.Gauntlets;

/// <summary>
/// The root of a gauntlet's view: its hands' animator, the arm bones that follow the avatar's, and the capsule with
/// which the right hand may search for things to grab. The avatar's grab points arrive with <see cref="Initialize"/>.
/// </summary>
public abstract class BaseGauntletViewManager : Behaviour, IEquipmentView
{
    /// <summary>The layers searched for grabbable items; the item layer alone unless authored.</summary>
    public int ItemLayerMask { get; set; } = 1 << LayerNumber.Item;

    public BaseGauntletAnimator? GauntletAnimator { get; set; }

    /// <summary>The gauntlet's skinned meshes, whose bones the avatar points at its own.</summary>
    public SkinnedMeshRenderer?[] SkinnedMeshRenderer { get; set; } = [];

    /// <summary>Shader-property fades on the gauntlet's meshes: the hand's colour target.</summary>
    public MaterialEffector? MaterialEffector { get; set; }

    /// <summary>The gauntlet's magic cartridges.</summary>
    public HandCartridgesManager? CartridgesManager { get; set; }

    public GauntletBornFollower? RightBornFollower { get; set; }

    public GauntletBornFollower? LeftBornFollower { get; set; }

    /// <summary>Whether the right hand must search for grabbable things with this view's capsule.</summary>
    public bool ShouldSwapGrabbableObjectSearcher { get; set; }

    public Transform? SearcherPoint0 { get; set; }

    public Transform? SearcherPoint1 { get; set; }

    public Transform? SearcherCenter { get; set; }

    public float SearcherRadius { get; set; }

    public Transform? RightHandAnchor { get; private set; }

    public Transform? LeftHandAnchor { get; private set; }

    /// <summary>Keeps the avatar's right and left grab points.</summary>
    public virtual void Initialize(Transform rightHandAnchor, Transform leftHandAnchor)
    {
        ArgumentNullException.ThrowIfNull(rightHandAnchor);
        ArgumentNullException.ThrowIfNull(leftHandAnchor);
        RightHandAnchor = rightHandAnchor;
        LeftHandAnchor = leftHandAnchor;
    }

    /// <summary>A new search for grabbable things along this view's capsule, for the right hand.</summary>
    public GrabbableObjectCapsuleSearcher GetCapsuleSearcher() => new(SearcherPoint0, SearcherPoint1, SearcherCenter, SearcherRadius, ItemLayerMask);

    public void FollowRightArmBornTo(GauntletBornFollowSource source) => RightBornFollower?.FollowTo(source);

    public void FollowLeftArmBornTo(GauntletBornFollowSource source) => LeftBornFollower?.FollowTo(source);

    private protected static void DescribeBase<T>(PrefabFields<T> fields)
        where T : BaseGauntletViewManager
        => fields
            .Int("itemLayerMask", static (c, v) => c.ItemLayerMask = v)
            .Reference<BaseGauntletAnimator>("gauntletAnimator", static (c, v) => c.GauntletAnimator = v)
            .References<SkinnedMeshRenderer>("skinnedMeshRenderers", static (c, v) => c.SkinnedMeshRenderer = v)
            .Reference<MaterialEffector>("materialEffector", static (c, v) => c.MaterialEffector = v)
            .Reference<HandCartridgesManager>("cartridgesManager", static (c, v) => c.CartridgesManager = v)
            .Reference<GauntletBornFollower>("rightBornFollower", static (c, v) => c.RightBornFollower = v)
            .Reference<GauntletBornFollower>("leftBornFollower", static (c, v) => c.LeftBornFollower = v)
            .Bool("shouldSwapGrabbableObjectSearcher", static (c, v) => c.ShouldSwapGrabbableObjectSearcher = v)
            .Reference<Transform>("searcherPoint0", static (c, v) => c.SearcherPoint0 = v)
            .Reference<Transform>("searcherPoint1", static (c, v) => c.SearcherPoint1 = v)
            .Reference<Transform>("searcherCenter", static (c, v) => c.SearcherCenter = v)
            .Float("searcherRadius", static (c, v) => c.SearcherRadius = v >= 0f ? v : throw new ArgumentOutOfRangeException(nameof(v), v, "A radius is 0 or more."));
}

/// <summary>A gauntlet whose hands are the avatar's own, animated by triggers.</summary>
public sealed class CommonGauntletViewManager : BaseGauntletViewManager, IPrefabComponent<CommonGauntletViewManager>
{
    public static void DescribePrefabFields(PrefabFields<CommonGauntletViewManager> fields) => DescribeBase(fields);
}

public sealed class GauntletViewManager : BaseGauntletViewManager, IPrefabComponent<GauntletViewManager>
{
    public static void DescribePrefabFields(PrefabFields<GauntletViewManager> fields) => DescribeBase(fields);
}

/// <summary>A mechanical gauntlet: a part of its view follows the avatar's right grab point every frame, offset for its hand.</summary>
public abstract class MechanicalGauntletViewManager : BaseGauntletViewManager
{
    /// <summary>The offset from the right grab point, in the point's own space.</summary>
    public GrabPositionOffset RightHandPositionOffset { get; set; }

    /// <summary>The part of the view that follows the right hand.</summary>
    public Transform? RightTarget { get; set; }

    public override void Initialize(Transform rightHandAnchor, Transform leftHandAnchor)
    {
        base.Initialize(rightHandAnchor, leftHandAnchor);
        FollowRightHand(DestroyCancellationToken).Forget();
    }

    private protected static void DescribeMechanical<T>(PrefabFields<T> fields)
        where T : MechanicalGauntletViewManager
    {
        DescribeBase(fields);
        fields
            .Vector3("rightHandPositionOffset", static (c, v) => c.RightHandPositionOffset = c.RightHandPositionOffset with { Position = v })
            .Vector3("rightHandRotationOffset", static (c, v) => c.RightHandPositionOffset = c.RightHandPositionOffset with { Euler = v })
            .Reference<Transform>("rightTarget", static (c, v) => c.RightTarget = v);
    }

    private async ValueTask FollowRightHand(CancellationToken token)
    {
        while (!await Frame.Next(FramePhase.Update, token).SuppressCancellationThrow())
        {
            if (RightTarget is { IsDestroyed: false } target && RightHandAnchor is { IsDestroyed: false } anchor)
            {
                target.SetPositionAndRotation(anchor.Position, anchor.Rotation);
                RightHandPositionOffset.ApplyTo(target);
            }
        }
    }
}

public sealed class VortexDriverGauntletViewManager : MechanicalGauntletViewManager, IPrefabComponent<VortexDriverGauntletViewManager>
{
    public static void DescribePrefabFields(PrefabFields<VortexDriverGauntletViewManager> fields) => DescribeMechanical(fields);
}

public sealed class OveredManipulatorGauntletViewManager : MechanicalGauntletViewManager, IPrefabComponent<OveredManipulatorGauntletViewManager>
{
    public static void DescribePrefabFields(PrefabFields<OveredManipulatorGauntletViewManager> fields) => DescribeMechanical(fields);
}

/// <summary>Where a held thing sits against the grab point: a position and Euler angles in the point's own space.</summary>
public readonly record struct GrabPositionOffset(Vector3 Position, Vector3 Euler)
{
    public void ApplyTo(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var rotation = target.Rotation;
        target.Position += Vector3.Transform(Position, rotation);
        target.Rotation = rotation * MathUtil.FromEulerDegrees(Euler);
    }
}
