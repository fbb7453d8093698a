namespace Platform.Clocks;

/// <summary>How a clock combines its own time scale with its parent's.</summary>
public enum ClockBlend
{
    Multiplicative = 0,
    Additive = 1,
}

/// <summary>
/// A source of scaled time: everything that hangs below it runs at its time scale. Time never runs backwards here,
/// so the effective scale is never below 0.
/// </summary>
public interface IClock
{
    /// <summary>The clock's own factor, combined with its parent's by <see cref="ParentBlend"/>.</summary>
    float LocalTimeScale { get; set; }

    bool Paused { get; set; }

    ClockBlend ParentBlend { get; set; }

    IClock? Parent { get; }

    /// <summary>The effective time scale: 0 while paused, else the local scale blended with the parent's.</summary>
    float TimeScale { get; }

    /// <summary>The engine's scaled delta of this frame (or fixed step) times <see cref="TimeScale"/>.</summary>
    float DeltaTime { get; }

    float FixedDeltaTime { get; }
}

internal static class ClockMath
{
    public static float Blend(ClockBlend blend, float parent, float local)
        => blend == ClockBlend.Additive ? parent + local : parent * local;

    public static float NotNegative(float scale) => scale > 0f ? scale : 0f;

    public static void CheckScale(float value, string name)
    {
        if (float.IsNaN(value) || float.IsInfinity(value))
        {
            throw new ArgumentOutOfRangeException(name, value, "A time scale must be a finite number.");
        }
    }
}
