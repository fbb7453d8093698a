using System.Numerics;
using Platform.Engine;
using Platform.Tasks;
using Tolvane.Kirunes.Utilities.Extensions;

namespace Tolvane.Kirunes.Utilities;

/// <summary>
/// Trails a target's position and rotation, once a frame after every late update: the position closes a share of the
/// distance per second, the rotation catches up four times faster when it lags far behind. Angles may be locked and the
/// pitch limited; <see cref="ShouldImmediateFollow"/> copies the target without easing (the desktop's dialogue windows,
/// which would otherwise trail mouse-look).
/// </summary>
public sealed class TargetDelayFollower : Behaviour
{
    private Transform? _transform;
    private Quaternion _rotation;
    private Quaternion _rotationDif;
    private bool _isStopFollow;
    private CancellationTokenSource? _followLoopCts;

    public Transform? TargetTransform { get; set; }

    /// <summary>Share of the remaining distance closed per second.</summary>
    public float FollowMoveSpeed { get; set; } = 0.1f;

    /// <summary>Share of the remaining turn closed per second.</summary>
    public float FollowRotateSpeed { get; set; } = 0.02f;

    /// <summary>Below this w of the rotation difference (about 52 degrees for 0.9) the turn catches up four times faster.</summary>
    public float RotateSpeedThreshold { get; set; } = 0.9f;

    public bool IsLockX { get; set; }

    public bool IsLockY { get; set; }

    public bool IsLockZ { get; set; }

    public bool ShouldImmediateFollow { get; set; }

    public bool IsInvokeOnStart { get; set; } = true;

    public bool HasLimitRotateX { get; set; }

    /// <summary>The largest upward pitch in degrees.</summary>
    public float CanRotateUpX { get; set; }

    /// <summary>The largest downward pitch in degrees.</summary>
    public float CanRotateDownX { get; set; }

    /// <summary>The Euler angles, in degrees, that locked axes take.</summary>
    public Vector3 LockRotationValue { get; set; }

    public bool IsStopped => _isStopFollow;

    /// <summary>Follows <paramref name="target"/> from now on, with these locked angles; a loop that runs is replaced.</summary>
    public void Initialize(Transform? target, Vector3 lockRotationValue)
    {
        _transform = Transform;
        TargetTransform = target;
        LockRotationValue = lockRotationValue;
        FollowLoop().Forget();
    }

    /// <summary>One step toward the target.</summary>
    public void Follow()
    {
        if (_isStopFollow || TargetTransform is not { IsDestroyed: false } target)
        {
            return;
        }

        var own = _transform ??= Transform;
        if (ShouldImmediateFollow)
        {
            own.SetPositionAndRotation(target.Position, target.Rotation);
            return;
        }

        var delta = Time.DeltaTime;
        own.Position += (target.Position - own.Position) * Math.Clamp(FollowMoveSpeed * delta, 0f, 1f);
        _rotationDif = target.Rotation * Quaternion.Inverse(own.Rotation);
        var euler = MathUtil.ToEulerDegrees(target.Rotation);
        var x = IsLockX ? LockRotationValue.X : euler.X;
        var y = IsLockY ? LockRotationValue.Y : euler.Y;
        var z = IsLockZ ? LockRotationValue.Z : euler.Z;
        if (HasLimitRotateX)
        {
            x = LimitPitch(x, CanRotateUpX, CanRotateDownX);
        }

        _rotation = MathUtil.FromEulerDegrees(x, y, z);
        if (IsLockX && IsLockY && IsLockZ)
        {
            own.Rotation = _rotation;
            return;
        }

        var rate = FollowRotateSpeed * delta * (_rotationDif.W < RotateSpeedThreshold ? 4f : 1f);
        own.Rotation = Quaternion.Lerp(own.Rotation, _rotation, Math.Clamp(rate, 0f, 1f));
    }

    /// <summary>Puts the object at the target's position at once; its rotation stays.</summary>
    public void ImmediateSyncPosition()
    {
        if (TargetTransform is { IsDestroyed: false } target)
        {
            (_transform ??= Transform).Position = target.Position;
        }
    }

    /// <summary>Stays where it is; the loop goes on and resumes from here.</summary>
    public void StopFollow() => _isStopFollow = true;

    public void ResumeFollow() => _isStopFollow = false;

    /// <summary>The pitch (0 to 360) kept within the limits: above the horizon up to <paramref name="up"/> degrees, below it down to <paramref name="down"/>.</summary>
    internal static float LimitPitch(float x, float up, float down)
    {
        if (x > 180f && x < 360f - up)
        {
            return 360f - up;
        }

        return x < 180f && x > down ? down : x;
    }

    protected override void Start()
    {
        if (IsInvokeOnStart)
        {
            _transform = Transform;
            FollowLoop().Forget();
        }
    }

    protected override void OnDestroy()
    {
        _followLoopCts?.Cancel();
        _followLoopCts?.Dispose();
        _followLoopCts = null;
    }

    private async ValueTask FollowLoop()
    {
        _followLoopCts?.Cancel();
        _followLoopCts?.Dispose();
        var source = new CancellationTokenSource();
        source.CancelWith(this);
        _followLoopCts = source;
        if (TargetTransform is null)
        {
            return;
        }

        var token = source.Token;
        while (true)
        {
            if (await Frame.Next(FramePhase.LastPreLateUpdate, token).SuppressCancellationThrow() || !TargetTransform.IsAlive())
            {
                return;
            }

            Follow();
        }
    }
}
