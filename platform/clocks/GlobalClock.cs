/*
 * Works out a clock's scale on demand by asking its parent, which asks its own, up to the root.
 * Nothing is cached, so a changed scale or pause anywhere above shows at the next read. The
 * registry creates each clock and links it through SetParent, which keeps the chain free of loops;
 * the recursion needs that to end.
 */
using Platform.Engine;

namespace Platform.Clocks;

/// <summary>A named clock of the engine's time keeper. Global clocks form a tree; local clocks hang below them.</summary>
public sealed class GlobalClock : IClock
{
    private readonly ITime _time;
    private float _localTimeScale = 1f;

    internal GlobalClock(ClockRegistry registry, ITime time, string key)
    {
        Registry = registry;
        _time = time;
        Key = key;
    }

    public string Key { get; }

    public ClockRegistry Registry { get; }

    public GlobalClock? Parent { get; private set; }

    IClock? IClock.Parent => Parent;

    public float LocalTimeScale
    {
        get => _localTimeScale;
        set
        {
            ClockMath.CheckScale(value, nameof(LocalTimeScale));
            _localTimeScale = value;
        }
    }

    public bool Paused { get; set; }

    public ClockBlend ParentBlend { get; set; }

    public float TimeScale
    {
        get
        {
            if (Paused)
            {
                return 0f;
            }

            // With a parent at 0.5 and a local scale of 2, multiplying gives 1 and adding gives
            // 2.5. A paused parent counts as 0, which stops a multiplicative child but leaves an
            // additive one at its local scale.
            var scale = Parent is null ? _localTimeScale : ClockMath.Blend(ParentBlend, Parent.TimeScale, _localTimeScale);
            return ClockMath.NotNegative(scale);
        }
    }

    public float DeltaTime => _time.DeltaTime * TimeScale;

    public float FixedDeltaTime => _time.FixedDeltaTime * TimeScale;

    /// <summary>Hangs this clock below <paramref name="parent"/> (or makes it a root).</summary>
    public void SetParent(GlobalClock? parent)
    {
        if (parent is not null)
        {
            if (!ReferenceEquals(parent.Registry, Registry))
            {
                throw new ArgumentException($"Clock \"{parent.Key}\" belongs to another engine's time keeper.", nameof(parent));
            }

            // Starts at the parent itself, so hanging a clock below itself is refused too.
            for (var c = parent; c is not null; c = c.Parent)
            {
                if (ReferenceEquals(c, this))
                {
                    throw new ArgumentException($"Clock \"{Key}\" cannot hang below \"{parent.Key}\": that would make a loop.", nameof(parent));
                }
            }
        }

        Parent = parent;
    }

    public override string ToString() => $"GlobalClock \"{Key}\" ×{TimeScale}";
}
