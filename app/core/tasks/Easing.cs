namespace App.Utilities.Extensions;

/// <summary>An easing curve, named by type: maps the time fraction 0..1 to the value fraction.</summary>
public interface IEasingCurve
{
    static abstract float Evaluate(float t);
}

public readonly struct LinearEasing : IEasingCurve
{
    public static float Evaluate(float t) => t;
}
