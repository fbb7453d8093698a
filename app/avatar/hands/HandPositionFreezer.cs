using System.Numerics;
using Platform.Engine;
using Platform.Tasks;

namespace App.Players.Avatars.Hands;

/// <summary>
/// Holds a hand at a world point, blending from the tracked pose (level 0) to the freeze point (level 1). The anchor
/// manager applies it to the hand's sync target every frame after the rig sync.
/// </summary>
public sealed class HandPositionFreezer
{
    private readonly ITime _time;
    private Transform? _freezePositionSource;
    private CancellationTokenSource? _cancellationTokenSource;

    public HandPositionFreezer(ITime time)
    {
        ArgumentNullException.ThrowIfNull(time);
        _time = time;
    }

    public bool IsFreezing { get; private set; }

    public float CurrentApplyLevel { get; private set; }

    public Transform? FreezePoint => _freezePositionSource;

    /// <summary>Freezes at <paramref name="transform"/>, easing the level linearly to <paramref name="applyLevel"/>; a later call or the token ends the ease.</summary>
    public void FreezeTo(Transform transform, float applyLevel, CancellationToken ct, float applyDurationSecond)
    {
        ArgumentNullException.ThrowIfNull(transform);
        _freezePositionSource = transform;
        IsFreezing = true;
        _cancellationTokenSource?.Cancel();
        _cancellationTokenSource?.Dispose();
        _cancellationTokenSource = CancellationTokenSource.CreateLinkedTokenSource(ct);
        Ease(CurrentApplyLevel, applyLevel, applyDurationSecond, _cancellationTokenSource.Token).Forget();
    }

    /// <summary>Stops applying at once; an ease still running is not stopped.</summary>
    public void UnFreeze()
    {
        IsFreezing = false;
        CurrentApplyLevel = 0f;
    }

    public void ForceUpdateFreeze(Transform freezeTarget)
    {
        ArgumentNullException.ThrowIfNull(freezeTarget);
        if (!IsFreezing || _freezePositionSource is not { IsDestroyed: false } point)
        {
            return;
        }

        var level = Math.Clamp(CurrentApplyLevel, 0f, 1f);
        var position = freezeTarget.Position;
        freezeTarget.Position = position + (level * (point.Position - position));
        freezeTarget.Rotation = Quaternion.Slerp(freezeTarget.Rotation, point.Rotation, level);
    }

    private async ValueTask Ease(float from, float to, float duration, CancellationToken token)
    {
        if (!(duration > 0f))
        {
            CurrentApplyLevel = to;
            return;
        }

        var elapsed = 0f;
        while (elapsed < duration)
        {
            if (await Frame.Next(FramePhase.Update, token).SuppressCancellationThrow())
            {
                return;
            }

            elapsed += _time.DeltaTime;
            CurrentApplyLevel = float.Lerp(from, to, Math.Clamp(elapsed / duration, 0f, 1f));
        }
    }
}
