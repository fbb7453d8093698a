/*
 * Judges 1D values as pressed or not by comparing them with the borders of a threshold. With
 * hysteresis, the border is picked by the flag that the previous judgement left, so the answer
 * depends on the order of calls and each input needs a checker of its own. The flags record
 * whether the value was beyond its border, before PressedWhenLarger turns the answer round for
 * inverted thresholds.
 */
using System.Numerics;

namespace Draskel;

/// <summary>Judges normalised values against a <see cref="SmartThreshold"/>, remembering the last judgement for hysteresis.</summary>
public sealed class SmartThresholdIncludeChecker
{
    internal const string NotNormalized = "The input is not normalized.";

    private readonly SmartThreshold _threshold;
    private bool _isLargerInPreviousEvent;

    public SmartThresholdIncludeChecker(SmartThreshold threshold) => _threshold = threshold;

    /// <summary>Whether <paramref name="value"/> counts as pressed; every comparison is strict.</summary>
    public bool IsInclude(float value)
    {
        // This comes before the flag is touched, so a rejected value leaves the hysteresis as it
        // was.
        if (value < 0f || value > 1f)
        {
            throw new ArgumentException(NotNormalized);
        }

        bool larger;
        if (_threshold.HasHysteresis)
        {
            // With borders 0.75 and 0.25, the values 0.5, 0.8, 0.5, 0.25 give larger = false,
            // true, true, false: the same 0.5 is judged differently once 0.8 has set the flag.
            var border = _isLargerInPreviousEvent ? _threshold.SmallerBorder : _threshold.LargerBorder;
            larger = value > border;
            _isLargerInPreviousEvent = larger;
        }
        else
        {
            larger = value > _threshold.LargerBorder;
        }

        return _threshold.PressedWhenLarger ? larger : !larger;
    }
}

/// <summary>Judges signed values against a <see cref="Vector1SmartThreshold"/>, each side of zero with its own hysteresis flag.</summary>
public sealed class Vector1SmartThresholdIncludeChecker
{
    private readonly Vector1SmartThreshold _threshold;
    private readonly Vector1SmartThreshold.ThresholdTargetDirection _targetDirection;
    private bool _isPositiveLargerInPreviousEvent;
    private bool _isNegativeLargerInPreviousEvent;

    public Vector1SmartThresholdIncludeChecker(Vector1SmartThreshold threshold)
    {
        _threshold = threshold;
        _targetDirection = threshold.TargetDirection;
    }

    public bool IsInclude(float value) => _targetDirection switch
    {
        Vector1SmartThreshold.ThresholdTargetDirection.All => IsIncludeForAllTarget(value),
        Vector1SmartThreshold.ThresholdTargetDirection.PositiveOnly => IsIncludeForPositiveTarget(value),
        Vector1SmartThreshold.ThresholdTargetDirection.NegativeOnly => IsIncludeForNegativeTarget(value),
        _ => throw new ArgumentOutOfRangeException(),
    };

    /// <summary>
    /// Ignores the threshold's own direction but shares the positive flag with IsInclude. With
    /// borders at zero or above, a negative value is not beyond them, so an inverted threshold
    /// counts it as pressed.
    /// </summary>
    public bool IsIncludeForPositiveTarget(float value) => Result(Positive(value));

    public bool IsIncludeForNegativeTarget(float value) => Result(Negative(value));

    /// <summary>Crossing zero starts the other side from its larger border.</summary>
    public bool IsIncludeForAllTarget(float value)
    {
        if (!_threshold.HasHysteresis)
        {
            // No flag is read or written here, so both sides can be tested in one expression.
            return Result(value > _threshold.PositiveLargerBorder || value < _threshold.NegativeLargerBorder);
        }

        // Zero is judged on the positive side, so reaching it already clears the negative flag.
        if (value >= 0f)
        {
            _isNegativeLargerInPreviousEvent = false;
            return Result(Positive(value));
        }

        // With borders at ±0.75 and ±0.25, 0.8 then −0.5 releases the button, since −0.5 has not
        // passed −0.75. Going back to 0.5 does not press it again either, because the positive
        // flag was cleared here.
        _isPositiveLargerInPreviousEvent = false;
        return Result(Negative(value));
    }

    private bool Positive(float value)
    {
        if (!_threshold.HasHysteresis)
        {
            return value > _threshold.PositiveLargerBorder;
        }

        var border = _isPositiveLargerInPreviousEvent ? _threshold.PositiveSmallerBorder : _threshold.PositiveLargerBorder;
        var larger = value > border;
        _isPositiveLargerInPreviousEvent = larger;
        return larger;
    }

    private bool Negative(float value)
    {
        if (!_threshold.HasHysteresis)
        {
            return value < _threshold.NegativeLargerBorder;
        }

        // Mirrors Positive with the comparison turned round: once beyond −0.75, the value stays
        // larger until it comes back to −0.25 or nearer zero.
        var border = _isNegativeLargerInPreviousEvent ? _threshold.NegativeSmallerBorder : _threshold.NegativeLargerBorder;
        var larger = value < border;
        _isNegativeLargerInPreviousEvent = larger;
        return larger;
    }

    private bool Result(bool larger) => _threshold.PressedWhenLarger ? larger : !larger;
}

/// <summary>The judge of a <see cref="Vector2SmartThreshold"/>: nothing is ever inside it.</summary>
public sealed class Vector2SmartThresholdIncludeChecker
{
    private readonly Vector2SmartThreshold _threshold;

    public Vector2SmartThresholdIncludeChecker(Vector2SmartThreshold threshold) => _threshold = threshold;

    public Vector2SmartThreshold Threshold => _threshold;

    public bool IsInclude(Vector2 value) => false;
}
