/*
 * Eases an object's rotation toward that of a target from an async loop, which starts either
 * through Initialize or through Start when InvokeOnStart is set. Both paths share the _isInvoked
 * flag, so only one loop runs, and it ends when the component is destroyed. The settings and the
 * target are read afresh on each pass, so changes take effect while it runs.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Tasks;

namespace Tolvane.Kirunes.Utilities;

/// <summary>Turns toward a target's rotation with a lag, once a frame at its phase; it never moves. It starts at most once.</summary>
public sealed class RotationDelayFollower : Behaviour
{
    private Transform? _transform;
    private Quaternion _rotation;
    private Quaternion _rotationDif;
    private bool _isInvoked;

    public FramePhase PlayerLoopTiming { get; set; } = FramePhase.Update;

    public Transform? FollowTarget { get; set; }

    public bool InvokeOnStart { get; set; }

    public float FollowRotateSpeed { get; set; } = 0.02f;

    public float RotateSpeedThreshold { get; set; } = 0.9f;

    public bool IsLockX { get; set; }

    public bool IsLockY { get; set; }

    public bool IsLockZ { get; set; }

    public Vector3 LockRotationValue { get; set; }

    /// <summary>Starts turning toward <paramref name="target"/>; ignored once started, or without a target.</summary>
    public void Initialize(Transform? target)
    {
        _transform = Transform;
        if (_isInvoked || target is null)
        {
            return;
        }

        _isInvoked = true;
        FollowTarget = target;
        Loop().Forget();
    }

    protected override void Start()
    {
        _transform = Transform;
        // Without a target here the flag stays false, so a later Initialize can still start the
        // loop.
        if (InvokeOnStart && !_isInvoked && FollowTarget is not null)
        {
            _isInvoked = true;
            Loop().Forget();
        }
    }

    private async ValueTask Loop()
    {
        var token = DestroyCancellationToken;
        while (!await Frame.Next(PlayerLoopTiming, token).SuppressCancellationThrow() && !IsDestroyed)
        {
            // A missing or destroyed target only skips the frame; assigning FollowTarget again
            // resumes the turning.
            if (FollowTarget is not { IsDestroyed: false } target)
            {
                continue;
            }

            var own = _transform ??= Transform;
            // W is the cosine of half the angle between the rotations, measured against the target
            // before any axis is locked.
            _rotationDif = target.Rotation * Quaternion.Inverse(own.Rotation);
            var euler = MathUtil.ToEulerDegrees(target.Rotation);
            _rotation = MathUtil.FromEulerDegrees(IsLockX ? LockRotationValue.X : euler.X, IsLockY ? LockRotationValue.Y : euler.Y, IsLockZ ? LockRotationValue.Z : euler.Z);
            // With all three axes locked nothing is left to ease, so the fixed angles apply at
            // once.
            if (IsLockX && IsLockY && IsLockZ)
            {
                own.Rotation = _rotation;
                continue;
            }

            // With speed 2 and a 0.02 s frame the share is 0.04, or 0.16 when W is under the
            // threshold; the clamp below stops a long frame from overshooting.
            var rate = FollowRotateSpeed * Time.DeltaTime * (_rotationDif.W < RotateSpeedThreshold ? 4f : 1f);
            own.Rotation = Quaternion.Lerp(own.Rotation, _rotation, Math.Clamp(rate, 0f, 1f));
        }
    }
}
