using System.Numerics;
using R3;

namespace Draskel;

/// <summary>A button judged from a 1D axis by a threshold; it follows the axis from its start until the token ends.</summary>
public sealed class Draskel1DAxisVirtualButton : IDraskelActiveVirtualInput
{
    private readonly DraskelGameInput<float> _source;
    private readonly SmartThresholdIncludeChecker _thresholdIncludeChecker;
    private readonly ReactiveProperty<bool> _value = new(false);

    public Draskel1DAxisVirtualButton(DraskelGameInput<float> source, SmartThreshold threshold)
    {
        ArgumentNullException.ThrowIfNull(source);
        _source = source;
        _thresholdIncludeChecker = new SmartThresholdIncludeChecker(threshold);
        GameInput = new DraskelGameInput<bool>(_value);
    }

    public DraskelGameInput<bool> GameInput { get; }

    /// <summary>Judges the axis's current value at once, then every change.</summary>
    public void StartSubscriptionWithCancellationToken(CancellationToken ct)
        => VirtualSubscription.Follow(_source.Value, this, static (value, self) => self.OnSourceUpdate(value), ct);

    public void OnSourceUpdate(float value) => _value.Value = _thresholdIncludeChecker.IsInclude(value);
}

/// <summary>A button judged from one component of a 2D axis by a signed threshold.</summary>
public sealed class Draskel2DAxisOn1DirectionButton : IDraskelActiveVirtualInput
{
    private readonly DraskelGameInput<Vector2> _source;
    private readonly TargetDirection _targetDirection;
    private readonly Vector1SmartThresholdIncludeChecker _thresholdIncludeChecker;
    private readonly ReactiveProperty<bool> _value = new(false);

    public Draskel2DAxisOn1DirectionButton(DraskelGameInput<Vector2> source, Vector1SmartThreshold threshold, TargetDirection targetDirection)
    {
        ArgumentNullException.ThrowIfNull(source);
        _source = source;
        _targetDirection = targetDirection;
        _thresholdIncludeChecker = new Vector1SmartThresholdIncludeChecker(threshold);
        GameInput = new DraskelGameInput<bool>(_value);
    }

    /// <summary>Which component of the vector is judged.</summary>
    public enum TargetDirection
    {
        X = 0,
        Y = 1,
    }

    public DraskelGameInput<bool> GameInput { get; }

    public void StartSubscriptionWithCancellationToken(CancellationToken ct)
        => VirtualSubscription.Follow(_source.Value, this, static (value, self) => self.OnSourceUpdate(value), ct);

    public void OnSourceUpdate(Vector2 vector)
    {
        var component = _targetDirection switch
        {
            TargetDirection.X => vector.X,
            TargetDirection.Y => vector.Y,
            _ => throw new ArgumentOutOfRangeException(),
        };
        _value.Value = _thresholdIncludeChecker.IsInclude(component);
    }
}

/// <summary>A virtual button's subscription to its source, which lives until the token is cancelled.</summary>
internal static class VirtualSubscription
{
    public static void Follow<T, TState>(Observable<T> source, TState state, Action<T, TState> onNext, CancellationToken ct)
    {
        if (ct.IsCancellationRequested)
        {
            return;
        }

        var subscription = source.Subscribe(state, onNext);
        ct.Register(static s => ((IDisposable)s!).Dispose(), subscription);
    }
}
