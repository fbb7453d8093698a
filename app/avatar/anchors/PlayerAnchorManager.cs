using System.Numerics;
using App.Players.Avatars.Hands;
using App.Players.Cameras;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;

namespace App.Players.Avatars;

/// <summary>
/// Copies the rig's tracked head and hands onto the avatar's sync targets each frame, slowed by the player's clock
/// during slow motion, then pulls a frozen hand towards its freeze point. The IK reaches for the anchors under them.
/// </summary>
public sealed class PlayerAnchorManager : Behaviour
{
    private IMainCameraRig? _mainCameraRig;
    private PlayerSlowMotionController? _slowMotionController;
    private HandPositionFreezer? _leftFreezer;
    private HandPositionFreezer? _rightFreezer;

    public Transform? HeadRigSyncTarget { get; set; }

    public Transform? LeftHandRigSyncTarget { get; set; }

    public Transform? RightHandRigSyncTarget { get; set; }

    public Transform? HeadAnchor { get; set; }

    public Transform? LeftHandAnchor { get; set; }

    public Transform? RightHandAnchor { get; set; }

    public HandPositionFreezer LeftFreezer => _leftFreezer ??= new HandPositionFreezer(Engine.Time);

    public HandPositionFreezer RightFreezer => _rightFreezer ??= new HandPositionFreezer(Engine.Time);

    /// <summary>The target takes clamp(t, 0, 1) of the way to the source, in position and (normalised lerp) rotation.</summary>
    public static void SyncTransformBy(Transform source, Transform target, float timeScaleMultiply)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        var t = Math.Clamp(timeScaleMultiply, 0f, 1f);
        var position = target.Position;
        target.Position = position + (t * (source.Position - position));
        target.Rotation = Quaternion.Lerp(target.Rotation, source.Rotation, t);
    }

    [Inject]
    public void Contract(IMainCameraRig mainCameraRig, IPlayerAvatarManager playerAvatarManager)
    {
        ArgumentNullException.ThrowIfNull(mainCameraRig);
        ArgumentNullException.ThrowIfNull(playerAvatarManager);
        _mainCameraRig = mainCameraRig;
        _slowMotionController = playerAvatarManager.Components.SlowMotionController;
        _ = LeftFreezer;
        _ = RightFreezer;
        RigSyncLoop(DestroyCancellationToken).Forget();
    }

    /// <summary>One frame of the sync, as the loop runs it.</summary>
    public void SyncOnce()
    {
        if (_mainCameraRig is not { } rig)
        {
            return;
        }

        var t = _slowMotionController?.TimeScale ?? 1f;
        Sync(rig.HeadObject.Transform, HeadRigSyncTarget, t);
        Sync(rig.LeftHandObject.Transform, LeftHandRigSyncTarget, t);
        Sync(rig.RightHandObject.Transform, RightHandRigSyncTarget, t);
        if (LeftHandRigSyncTarget is { } left)
        {
            LeftFreezer.ForceUpdateFreeze(left);
        }

        if (RightHandRigSyncTarget is { } right)
        {
            RightFreezer.ForceUpdateFreeze(right);
        }
    }

    private static void Sync(Transform source, Transform? target, float t)
    {
        if (target is { IsDestroyed: false })
        {
            SyncTransformBy(source, target, t);
        }
    }

    private async ValueTask RigSyncLoop(CancellationToken cancellationToken)
    {
        while (!await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
        {
            SyncOnce();
        }
    }
}
