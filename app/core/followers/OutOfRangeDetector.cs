using System.Numerics;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Utilities;

/// <summary>Watches the distance between two transforms each frame and whether it exceeds a radius.</summary>
public sealed class OutOfRangeDetector
{
    private readonly ReactiveProperty<bool> _onOutOfRange = new(false);
    private readonly ReactiveProperty<float> _toOrientDistance = new(0f);
    private CancellationTokenSource? _trackingCts;

    /// <summary>True while the distance is strictly greater than the radius.</summary>
    public ReadOnlyReactiveProperty<bool> OnOutOfRange => _onOutOfRange;

    public ReadOnlyReactiveProperty<float> ToOrientDistance => _toOrientDistance;

    /// <summary>Tracks until stopped, restarted or cancelled; the properties keep their last values afterwards.</summary>
    public async ValueTask InvokeRangeTracking(Transform orient, Transform target, float outOfRangeRadius, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(orient);
        ArgumentNullException.ThrowIfNull(target);
        Cancel();
        var cts = CancellationTokenSource.CreateLinkedTokenSource(ct);
        _trackingCts = cts;
        try
        {
            while (true)
            {
                if (await Frame.Next(FramePhase.Update, cts.Token).SuppressCancellationThrow())
                {
                    return;
                }

                var distance = Vector3.Distance(orient.Position, target.Position);
                _toOrientDistance.Value = distance;
                _onOutOfRange.Value = distance > outOfRangeRadius;
            }
        }
        finally
        {
            if (ReferenceEquals(_trackingCts, cts))
            {
                _trackingCts = null;
            }

            cts.Dispose();
        }
    }

    public void StopTrack() => Cancel();

    private void Cancel() => _trackingCts?.Cancel();
}
