using Platform.Rendering;

namespace Platform.Particles;

/// <summary>A number each new particle draws between <see cref="Min"/> and <see cref="Max"/>; equal ends make a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float constant) => new(constant, constant);

    public bool IsConstant => Min == Max;

    /// <summary>The value at <paramref name="t"/> between the ends, 0 giving <see cref="Min"/>.</summary>
    public float At(float t) => Min + ((Max - Min) * t);

    public bool IsFinite => float.IsFinite(Min) && float.IsFinite(Max);
}

/// <summary>A colour each new particle draws between <see cref="Min"/> and <see cref="Max"/>; equal ends make a constant.</summary>
public readonly record struct ColorRange(Color Min, Color Max)
{
    public static implicit operator ColorRange(Color constant) => new(constant, constant);

    public Color At(float t) => Min == Max ? Min : Color.Lerp(Min, Max, t);
}

/// <summary>A burst: <see cref="Count"/> particles at <see cref="Time"/> seconds into each loop, repeated <see cref="Cycles"/> times <see cref="Interval"/> apart.</summary>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);
