using App.Players.Avatars.Hands;
using App.Players.Equipments;
using Platform.Engine;
using Platform.Tasks;

namespace App.Players.Avatars;

/// <summary>The neck and spine bones others follow: the desktop avatar turns by the neck, a story sequence follows it.</summary>
public sealed class IkTransformProvider : Behaviour
{
    public Transform? Neck { get; set; }

    public Transform? SpineTwo { get; set; }
}

/// <summary>One arm's bones of the avatar, which a gauntlet view's arm bones copy.</summary>
public sealed class GauntletBornFollowSource : Behaviour
{
    public ArmSide TargetArm { get; set; } = ArmSide.Left;

    public Transform? Shoulder { get; set; }

    public Transform? Arm { get; set; }

    public Transform? ForeArm { get; set; }

    public Transform? Hand { get; set; }
}

/// <summary>One arm's bones of a gauntlet view: after each frame's animation, IK and late updates they take the avatar arm's world pose.</summary>
public sealed class GauntletBornFollower : Behaviour
{
    public Transform? Shoulder { get; set; }

    public Transform? Arm { get; set; }

    public Transform? ForeArm { get; set; }

    public Transform? Hand { get; set; }

    /// <summary>Starts following <paramref name="source"/> until this view is destroyed; each call starts one more loop.</summary>
    public void FollowTo(GauntletBornFollowSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        FollowLoop(source, DestroyCancellationToken).Forget();
    }

    /// <summary>One step of the follow.</summary>
    public void CopyFrom(GauntletBornFollowSource source)
    {
        Copy(source.Shoulder, Shoulder);
        Copy(source.Arm, Arm);
        Copy(source.ForeArm, ForeArm);
        Copy(source.Hand, Hand);
    }

    private static void Copy(Transform? from, Transform? to)
    {
        if (from is { IsDestroyed: false } && to is { IsDestroyed: false })
        {
            to.Position = from.Position;
            to.Rotation = from.Rotation;
        }
    }

    private async ValueTask FollowLoop(GauntletBornFollowSource source, CancellationToken cancellationToken)
    {
        while (!await Frame.Next(FramePhase.EndOfFrame, cancellationToken).SuppressCancellationThrow())
        {
            if (IsDestroyed || Shoulder is not { IsDestroyed: false } || source.IsDestroyed)
            {
                return;
            }

            CopyFrom(source);
        }
    }
}

/// <summary>Binds a newly built gauntlet view to the avatar: its meshes onto the avatar's bones, its material as the hand's colour target.</summary>
public sealed class AvatarGauntletUpdatePostProcessor
{
    private readonly PlayerAvatarComponentsManager _componentsManager;

    public AvatarGauntletUpdatePostProcessor(PlayerAvatarComponentsManager componentsManager)
    {
        ArgumentNullException.ThrowIfNull(componentsManager);
        _componentsManager = componentsManager;
    }

    public void ProcessBy(IGauntlet gauntlet)
    {
        ArgumentNullException.ThrowIfNull(gauntlet);
        var view = gauntlet.ViewManager ?? throw new InvalidOperationException("The gauntlet has no view to bind.");
        _componentsManager.IKManager?.OverWriteGauntletBone(view);
        _componentsManager.HandAnimationManager?.UpdateMaterialEffectorBy(view);
    }
}
