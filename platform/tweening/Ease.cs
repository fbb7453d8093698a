namespace Platform.Tweening;

/// <summary>The shape of a tween's progress over its duration.</summary>
public enum Ease
{
    Linear = 0,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,

    /// <summary>Pulls back below the start before it goes (about −0.1 at its lowest), then speeds to the end.</summary>
    InBack,

    /// <summary>Reaches the end early and bounces on it three times, each bounce smaller.</summary>
    OutBounce,
}

public static class Easing
{
    // How far InBack pulls back: the usual overshoot, a 10 % dip below the start.
    private const float BackOvershoot = 1.70158f;

    /// <summary>
    /// The eased progress for linear progress <paramref name="t"/>; t is kept within 0 to 1. Every ease gives 0 at 0 and
    /// 1 at 1; <see cref="Ease.InBack"/> dips below 0 between them.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - ((1f - t) * (1f - t)),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - MathF.Pow(1f - t, 3f),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 3f) / 2f),
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InBack => (BackOvershoot + 1f) * t * t * t - (BackOvershoot * t * t),
            Ease.OutBounce => OutBounce(t),
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease."),
        };
    }

    // Four parabolas: a fall to the end, then three bounces of 1/4, 1/16 and 1/64 of the height.
    private static float OutBounce(float t)
    {
        const float k = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return k * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (k * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (k * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (k * t * t) + 0.984375f;
    }
}
