/*
 * Turns a threshold, and optionally a hysteresis, into the borders that a checker compares values
 * with. The structs only hold data: the factory methods compute the borders once, while the last
 * judgement is remembered in the checker, so one threshold can serve several checkers. The
 * factories with hysteresis pass through CheckBorders first; those without store the same number
 * as larger and smaller border.
 */
namespace Draskel;

/// <summary>A threshold on a normalised value (0..1), optionally with hysteresis.</summary>
public readonly record struct SmartThreshold(bool PressedWhenLarger, bool HasHysteresis, float LargerBorder, float SmallerBorder)
{
    internal const string SmallerBorderOutOfRange = "The smaller border is out of the normalized boundary(threshold - hysteresis < 0f).";
    internal const string LargerBorderOutOfRange = "The larger border is out of the normalized boundary(threshold + hysteresis > 1f).";

    /// <summary>
    /// Without hysteresis the checker reads only the larger border, and strictly: with 0.5, the
    /// value 0.5 is not pressed and anything above it is.
    /// </summary>
    public static SmartThreshold CreateNormal(float threshold) => new(true, false, threshold, threshold);

    public static SmartThreshold CreateInverted(float threshold) => new(false, false, threshold, threshold);

    /// <summary>Presses above threshold + hysteresis and releases at threshold − hysteresis or below.</summary>
    public static SmartThreshold CreateNormalWithHysteresis(float threshold, float hysteresis)
    {
        CheckBorders(threshold, hysteresis);
        return new SmartThreshold(true, true, threshold + hysteresis, threshold - hysteresis);
    }

    /// <summary>
    /// With 0.5 and 0.25 the borders are 0.75 and 0.25: a new checker counts as pressed until the
    /// value rises above 0.75, and is pressed again at 0.25 or below.
    /// </summary>
    public static SmartThreshold CreateInvertedWithHysteresis(float threshold, float hysteresis)
    {
        CheckBorders(threshold, hysteresis);
        return new SmartThreshold(false, true, threshold + hysteresis, threshold - hysteresis);
    }

    /// <summary>
    /// One check also serves Vector1SmartThreshold, because its negative borders mirror the
    /// positive ones. A threshold of 0.25 with hysteresis 0.5 fails the first test (−0.25), 0.75
    /// with 0.5 the second (1.25); equal values pass and put the smaller border at 0.
    /// </summary>
    internal static void CheckBorders(float threshold, float hysteresis)
    {
        if (threshold < hysteresis)
        {
            throw new ArgumentException(SmallerBorderOutOfRange);
        }

        if (threshold + hysteresis > 1f)
        {
            throw new ArgumentException(LargerBorderOutOfRange);
        }
    }
}

/// <summary>A threshold on a signed value (−1..1), on one side of zero or both.</summary>
public readonly record struct Vector1SmartThreshold(
    bool PressedWhenLarger,
    bool HasHysteresis,
    float PositiveLargerBorder,
    float PositiveSmallerBorder,
    float NegativeLargerBorder,
    float NegativeSmallerBorder,
    Vector1SmartThreshold.ThresholdTargetDirection TargetDirection)
{
    public enum ThresholdTargetDirection
    {
        All = 0,
        PositiveOnly = 1,
        NegativeOnly = 2,
    }

    public static Vector1SmartThreshold CreateNormal(float threshold, ThresholdTargetDirection targetDirection)
        => new(true, false, threshold, threshold, -threshold, -threshold, targetDirection);

    /// <summary>
    /// For All with 0.5 this is pressed from −0.5 to 0.5, both ends included: the band around zero.
    /// </summary>
    public static Vector1SmartThreshold CreateInverted(float threshold, ThresholdTargetDirection targetDirection)
        => new(false, false, threshold, threshold, -threshold, -threshold, targetDirection);

    public static Vector1SmartThreshold CreateNormalWithHysteresis(float threshold, float hysteresis, ThresholdTargetDirection targetDirection)
    {
        SmartThreshold.CheckBorders(threshold, hysteresis);
        // On the negative side "larger" means farther from zero: 0.5 and 0.25 give −0.75 as the
        // larger border and −0.25 as the smaller.
        return new(true, true, threshold + hysteresis, threshold - hysteresis, -(threshold + hysteresis), -(threshold - hysteresis), targetDirection);
    }

    public static Vector1SmartThreshold CreateInvertedWithHysteresis(float threshold, float hysteresis, ThresholdTargetDirection targetDirection)
    {
        SmartThreshold.CheckBorders(threshold, hysteresis);
        return new(false, true, threshold + hysteresis, threshold - hysteresis, -(threshold + hysteresis), -(threshold - hysteresis), targetDirection);
    }
}

/// <summary>A threshold on a 2D value; it has no borders, and nothing uses it.</summary>
public readonly record struct Vector2SmartThreshold;
