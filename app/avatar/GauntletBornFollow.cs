using App.Players.Avatars.Hands;

using Platform.Engine;
using Platform.Tasks;

namespace App.Players.Avatars;

/// <summary>The bones of one of the avatar's arms, which a gauntlet view's arm bones copy.</summary>
public sealed class GauntletBornFollowSource : Behaviour
{
    public ArmSide TargetArm { get; set; } = ArmSide.Left;

    public Transform? Shoulder { get; set; }

    public Transform? Arm { get; set; }

    public Transform? ForeArm { get; set; }

    public Transform? Hand { get; set; }
}

/// <summary>
/// The arm bones of a gauntlet view. After each frame's animation and late updates they take the world pose of the
/// avatar's bones they follow, shoulder first, until the view is destroyed.
/// </summary>
public sealed class GauntletBornFollower : Behaviour
{
    public Transform? Shoulder { get; set; }

    public Transform? Arm { get; set; }

    public Transform? ForeArm { get; set; }

    public Transform? Hand { get; set; }

    /// <summary>Starts following <paramref name="source"/>; each call starts one more loop.</summary>
    public void FollowTo(GauntletBornFollowSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Follow(source, DestroyCancellationToken).Forget();
    }

    private static void Copy(Transform? from, Transform? to)
    {
        if (from is not null && to is not null && !from.IsDestroyed && !to.IsDestroyed)
        {
            to.SetPositionAndRotation(from.Position, from.Rotation);
        }
    }

    private async ValueTask Follow(GauntletBornFollowSource source, CancellationToken token)
    {
        while (true)
        {
            if (await Frame.Next(FramePhase.EndOfFrame, token).SuppressCancellationThrow())
            {
                return;
            }

            if (Shoulder is null || Shoulder.IsDestroyed)
            {
                return;
            }

            Copy(source.Shoulder, Shoulder);
            Copy(source.Arm, Arm);
            Copy(source.ForeArm, ForeArm);
            Copy(source.Hand, Hand);
        }
    }
}
