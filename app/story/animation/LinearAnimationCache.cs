using Platform.Rendering;

namespace App.Animations;

/// <summary>A curve taken as the straight line through its values at 0 and 1: its shape between is ignored, and times outside 0..1 go on along the line.</summary>
public readonly struct LinearAnimationCache
{
    private readonly float _add;
    private readonly float _mult;

    public LinearAnimationCache(FloatCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        _add = curve.Evaluate(0f);
        _mult = curve.Evaluate(1f) - _add;
    }

    public float Evaluate(float time) => (_mult * time) + _add;
}
