using App.Players.Cameras;
using App.Players.Equipments;
using App.Players.Equipments.Gauntlets;
using App.Systems.Loggers;
using Microsoft.Extensions.Logging;
using Platform.Animation;
using Platform.Engine;
using Platform.Injection;
using Platform.Rendering;
using Tolvane.Brontal;

namespace App.Players.Avatars;

/// <summary>
/// The avatar's arm and spine IK towards its head and hand anchors, and the rebinding of a gauntlet's meshes onto the
/// avatar's own bones of the same names.
/// </summary>
public sealed partial class PlayerIKManager : Behaviour
{
    private static readonly ILogger Logger = KexoLogManager.GetLogger<PlayerIKManager>();

    private readonly StringKeyThreadSafeHashtable<Transform> _masterBoneHashtable = new(4, 0.75f);
    private IMainCameraRig? _mainCameraRig;

    public VRIK? VrIk { get; set; }

    public PlayerAnchorManager? AnchorManager { get; set; }

    /// <summary>The root bone of the avatar's skeleton.</summary>
    public Transform? MasterBone { get; set; }

    public bool IsIkActive => VrIk is { Enabled: true };

    [Inject]
    public void Contract(IMainCameraRig mainCameraRig)
    {
        ArgumentNullException.ThrowIfNull(mainCameraRig);
        _mainCameraRig = mainCameraRig;
        FillBoneTable();
        SetArmTargets();
    }

    public void SetArmTargets()
    {
        if (VrIk is { } ik && AnchorManager is { } anchors)
        {
            ik.SetArmTargets(anchors.HeadAnchor, anchors.LeftHandAnchor, anchors.RightHandAnchor);
        }
    }

    public bool TryGetBone(string name, out Transform bone) => _masterBoneHashtable.TryGetValue(name, out bone!);

    public void OverWriteGauntletBone(BaseGauntletViewManager viewManager)
    {
        ArgumentNullException.ThrowIfNull(viewManager);
        foreach (var skin in viewManager.SkinnedMeshRenderer)
        {
            if (skin is not null)
            {
                OverwriteBone(skin);
            }
        }
    }

    /// <summary>Points each bone entry at the avatar's bone of the same name; a missing name leaves the entry empty.</summary>
    public void OverwriteBone(SkinnedMeshRenderer skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        var bones = skin.Bones;
        for (var i = 0; i < bones.Length; i++)
        {
            if (bones[i] is not { IsDestroyed: false } bone)
            {
                bones[i] = null;
                continue;
            }

            if (_masterBoneHashtable.TryGetValue(bone.Name, out var own))
            {
                bones[i] = own;
            }
            else
            {
                LogMissingBone(Logger, bone.Name);
                bones[i] = null;
            }
        }

        skin.Bones = bones;
        skin.RootBone = bones.Length > 0 ? bones[0] : null;
    }

    /// <summary>Switches the IK on or off; switching it on starts the solver afresh.</summary>
    public void SetActiveIk(bool isActive)
    {
        if (VrIk is not { } ik)
        {
            return;
        }

        ik.Enabled = isActive;
        if (isActive)
        {
            ik.ResetSolver();
        }
    }

    private void FillBoneTable()
    {
        if (MasterBone is { } master)
        {
            Add(master);
        }
    }

    // Depth first, the bone itself first; of two bones with one name the first stays.
    private void Add(Transform bone)
    {
        if (!bone.GameObject.ActiveSelf)
        {
            return;
        }

        _masterBoneHashtable.TryAdd(bone.Name, bone);
        foreach (var child in bone.Children)
        {
            Add(child);
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "failed to get bone: {Name}")]
    private static partial void LogMissingBone(ILogger logger, string name);
}
