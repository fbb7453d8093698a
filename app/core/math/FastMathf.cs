namespace App.Utilities;

public static class FastMathf
{
    public static float Clamp01(float value) => value > 1f ? 1f : Math.Max(value, 0f);

    /// <summary>Maps linearly from the first range to the second, without clamping.</summary>
    public static float Map(float value, float start1, float stop1, float start2, float stop2)
        => ((value - start1) / (stop1 - start1) * (stop2 - start2)) + start2;
}
