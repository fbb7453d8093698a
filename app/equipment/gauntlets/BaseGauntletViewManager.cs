using App.Players.Avatars;
using App.Systems;
using App.Stories.Animations;
using Platform.Engine;
using Platform.Rendering;

namespace App.Players.Equipments;

/// <summary>The root of a gauntlet's view: its meshes, material effector, cartridges and arm-bone followers.</summary>
public abstract class BaseGauntletViewManager : Behaviour, IEquipmentView
{
    public int ItemLayerMask { get; set; } = LayerNumber.BuildLayerMaskIncludeWith(LayerNumber.Item);

    public SkinnedMeshRenderer?[] SkinnedMeshRenderer { get; set; } = [];

    public MaterialEffector? MaterialEffector { get; set; }

    public HandCartridgesManager? CartridgesManager { get; set; }

    public GauntletBornFollower? RightBornFollower { get; set; }

    public GauntletBornFollower? LeftBornFollower { get; set; }

    /// <summary>Whether the right hand must search for grabbable objects with this gauntlet's capsule.</summary>
    public bool ShouldSwapGrabbableObjectSearcher { get; set; }

    public Transform? SearcherPoint0 { get; set; }

    public Transform? SearcherPoint1 { get; set; }

    public Transform? SearcherCenter { get; set; }

    public float SearcherRadius { get; set; } = 0.1f;

    public Transform? RightHandAnchor { get; private set; }

    public Transform? LeftHandAnchor { get; private set; }

    public virtual void Initialize(Transform rightHandAnchor, Transform leftHandAnchor)
    {
        RightHandAnchor = rightHandAnchor;
        LeftHandAnchor = leftHandAnchor;
    }

    public void FollowRightArmBornTo(GauntletBornFollowSource source) => RightBornFollower?.FollowTo(source);

    public void FollowLeftArmBornTo(GauntletBornFollowSource source) => LeftBornFollower?.FollowTo(source);

    /// <summary>A new capsule searcher for grabbable objects, from this view's capsule.</summary>
    public GrabbableObjectCapsuleSearcher GetCapsuleSearcher()
        => new(SearcherPoint0, SearcherPoint1, SearcherCenter, SearcherRadius, ItemLayerMask);
}
