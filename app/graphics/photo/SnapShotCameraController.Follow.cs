using System.Numerics;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Tasks;

namespace App.Graphics.Photos;

public sealed partial class SnapShotCameraController
{
    /// <summary>How much of its own pose the camera keeps at a distance from its target: 0.5 at the target, none from 5 cm on.</summary>
    public static float FollowWeight(float distance) => Math.Clamp(MathF.Max(0f, 1f - ((10f * distance) + 0.5f)), 0f, 1f);

    /// <summary>Follows <paramref name="targetTransform"/> each frame after the late update, keeping part of its own pose close to it.</summary>
    public void SetFollowTarget(Transform targetTransform)
    {
        ArgumentNullException.ThrowIfNull(targetTransform);
        _positionUpdateCts?.Cancel();
        _positionUpdateCts?.Dispose();
        _positionUpdateCts = new CancellationTokenSource();
        _positionUpdateCts.CancelWith(this);
        Follow(targetTransform, _positionUpdateCts.Token).Forget();
    }

    private async ValueTask Follow(Transform target, CancellationToken token)
    {
        var own = _ownTransform ??= Transform;
        while (!await Frame.Next(FramePhase.LastPreLateUpdate, token).SuppressCancellationThrow())
        {
            if (!target.IsAlive())
            {
                return;
            }

            var targetPosition = target.Position;
            var w = FollowWeight(Vector3.Distance(targetPosition, own.Position));
            own.Position = targetPosition + ((own.Position - targetPosition) * w);
            own.Rotation = Quaternion.Normalize(Quaternion.Lerp(target.Rotation, own.Rotation, w));
        }
    }
}
