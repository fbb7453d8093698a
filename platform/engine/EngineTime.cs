using System.Diagnostics;

namespace Platform.Engine;

/// <summary>Read-only view of the engine's clock, for plain classes that take it by injection.</summary>
public interface ITime
{
    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed delta.</summary>
    float DeltaTime { get; }
    float UnscaledDeltaTime { get; }
    float FixedDeltaTime { get; }
    float TimeScale { get; set; }
    /// <summary>Scaled seconds since start-up.</summary>
    double Time { get; }
    double UnscaledTime { get; }
    /// <summary>Wall-clock seconds since the engine started, independent of stepping.</summary>
    double RealtimeSinceStartup { get; }
    long FrameCount { get; }
    bool InFixedTimeStep { get; }
}

/// <summary>The engine's clock: scaled and unscaled delta, time scale, fixed step, frame count.</summary>
public sealed class EngineTime : ITime
{
    // Unity-like cap so a long stall does not spiral into hundreds of fixed steps.
    public const float DefaultMaximumDeltaTime = 1f / 3f;
    public const float DefaultFixedDeltaTime = 1f / 72f;

    private readonly Stopwatch _realtime = Stopwatch.StartNew();
    private float _timeScale = 1f;
    private float _fixedDeltaTime = DefaultFixedDeltaTime;
    private float _deltaTime;
    private float _unscaledDeltaTime;
    private double _fixedAccumulator;

    public float DeltaTime => InFixedTimeStep ? _fixedDeltaTime : _deltaTime;
    public float UnscaledDeltaTime => InFixedTimeStep ? _fixedDeltaTime : _unscaledDeltaTime;
    public float SmoothDeltaTime => _deltaTime;

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(FixedDeltaTime), value, "The fixed delta must be a positive number of seconds.");
            }

            _fixedDeltaTime = value;
        }
    }

    public float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(TimeScale), value, "The time scale must be zero or a positive number.");
            }

            _timeScale = value;
        }
    }

    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public double FixedTime { get; private set; }
    public double RealtimeSinceStartup => _realtime.Elapsed.TotalSeconds;
    public long FrameCount { get; private set; }
    public bool InFixedTimeStep { get; private set; }

    internal void BeginFrame(double unscaledDelta)
    {
        if (unscaledDelta < 0 || double.IsNaN(unscaledDelta))
        {
            unscaledDelta = 0;
        }

        var clamped = Math.Min(unscaledDelta, MaximumDeltaTime);
        FrameCount++;
        _unscaledDeltaTime = (float)unscaledDelta;
        _deltaTime = (float)(clamped * _timeScale);
        UnscaledTime += unscaledDelta;
        Time += _deltaTime;
        _fixedAccumulator += _deltaTime;
    }

    /// <summary>Takes one fixed step from the accumulated scaled time, when there is enough.</summary>
    internal bool TryBeginFixedStep()
    {
        // A little slack keeps 1/72 s frames from losing a step to rounding.
        if (_fixedAccumulator + 1e-7 < _fixedDeltaTime)
        {
            return false;
        }

        _fixedAccumulator -= _fixedDeltaTime;
        FixedTime += _fixedDeltaTime;
        InFixedTimeStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedTimeStep = false;
}
