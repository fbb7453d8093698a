namespace App.Utilities;

public static class ExtraMathf
{
    /// <summary>The cubic Hermite step of <paramref name="source"/> between the edges; runs backward when <paramref name="end"/> is below <paramref name="start"/>.</summary>
    public static float SmoothStep(float start, float end, float source)
    {
        var t = FastMathf.Clamp01((source - start) / (end - start));
        return t * t * (3f - (2f * t));
    }
}
