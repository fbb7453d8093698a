using Platform.Engine;

namespace Platform.Clocks;

/// <summary>
/// An object's own clock, usually hung below a global clock. Subclasses may change how the time scale is computed.
/// </summary>
public class LocalClock : Behaviour, IClock
{
    private float _localTimeScale = 1f;
    private bool _computing;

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

    /// <summary>The clock this one hangs below, usually a global clock; none makes it run on its local scale.</summary>
    public IClock? Parent { get; set; }

    public float TimeScale
    {
        get
        {
            // A designer can wire clocks into a loop; say so instead of overflowing the stack.
            if (_computing)
            {
                throw new InvalidOperationException($"The clock on '{Name}' depends on itself through its parents.");
            }

            _computing = true;
            try
            {
                return ClockMath.NotNegative(ComputeTimeScale());
            }
            finally
            {
                _computing = false;
            }
        }
    }

    public float DeltaTime => Engine.Time.DeltaTime * TimeScale;

    public float FixedDeltaTime => Engine.Time.FixedDeltaTime * TimeScale;

    /// <summary>The time scale before it is kept from going below 0.</summary>
    protected virtual float ComputeTimeScale()
    {
        if (Paused)
        {
            return 0f;
        }

        return Parent is null ? _localTimeScale : Blend(Parent.TimeScale, _localTimeScale);
    }

    /// <summary>Combines a parent's scale with a local one by <see cref="ParentBlend"/>.</summary>
    protected float Blend(float parentScale, float localScale) => ClockMath.Blend(ParentBlend, parentScale, localScale);
}
