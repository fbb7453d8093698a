using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Players.MoveSystems;

/// <summary>
/// Eases the smooth turn toward its goal (degrees per frame) and publishes the eased value every frame. The easing is
/// tuned to reach the goal in one frame at 72 frames per second; slower frames would overshoot and swing, so the
/// frame's factor is held at 1.
/// </summary>
public sealed class RotateSmoother : IDisposable
{
    public const float FrameRateFactor = 72f;

    private readonly Subject<float> _smoothedValue = new();
    private float _current;

    public RotateSmoother(CancellationToken cancellationToken) => Loop(cancellationToken).Forget();

    /// <summary>Degrees per frame.</summary>
    public float GoalValue { get; set; }

    public Observable<float> SmoothedValue => _smoothedValue;

    public void SetGoalValue(float value) => GoalValue = value;

    public void Dispose() => _smoothedValue.Dispose();

    private async ValueTask Loop(CancellationToken cancellationToken)
    {
        var time = EngineContext.Current.Time;
        while (true)
        {
            if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }

            var factor = MathF.Min(time.DeltaTime * FrameRateFactor, 1f);
            _current += (GoalValue - _current) * factor;
            _smoothedValue.OnNext(_current);
        }
    }
}
