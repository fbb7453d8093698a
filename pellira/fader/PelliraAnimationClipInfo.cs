using System.Globalization;
using System.Text;
using Platform.Animation;

namespace Pellira.Fader;

/// <summary>
/// One timeline clip as the fader sees it: when it starts and ends, how long it mixes in and out (its blend with a
/// neighbouring clip when it has one, else its ease) and the curves it mixes by.
/// </summary>
public readonly record struct PelliraAnimationClipInfo
{
    public PelliraAnimationClipInfo(double start, double mixInDuration, double mixOutDuration, double end, double mixInFinishTime, double mixOutStartTime, AnimationCurve mixInCurve, AnimationCurve mixOutCurve)
    {
        ArgumentNullException.ThrowIfNull(mixInCurve);
        ArgumentNullException.ThrowIfNull(mixOutCurve);
        MixInDuration = mixInDuration;
        MixOutDuration = mixOutDuration;
        StartTime = start;
        EndTime = end;
        MixInFinishTime = mixInFinishTime;
        MixOutStartTime = mixOutStartTime;
        MixInCurve = mixInCurve;
        MixOutCurve = mixOutCurve;
    }

    public double MixInDuration { get; }

    public double MixOutDuration { get; }

    public double StartTime { get; }

    public double EndTime { get; }

    /// <summary><see cref="StartTime"/> + <see cref="MixInDuration"/>.</summary>
    public double MixInFinishTime { get; }

    /// <summary><see cref="EndTime"/> − <see cref="MixOutDuration"/>.</summary>
    public double MixOutStartTime { get; }

    /// <summary>The weight over the mix-in, over normalised time 0 to 1.</summary>
    public AnimationCurve MixInCurve { get; }

    /// <summary>The weight over the mix-out, over normalised time 0 to 1.</summary>
    public AnimationCurve MixOutCurve { get; }

    /// <summary>A text of every value, for debugging.</summary>
    public string Format()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Start: {StartTime}\n")
            .Append(CultureInfo.InvariantCulture, $"Mix in finish: {MixInFinishTime}\n")
            .Append(CultureInfo.InvariantCulture, $"Mix out start: {MixOutStartTime}\n")
            .Append(CultureInfo.InvariantCulture, $"End: {EndTime}\n")
            .Append(CultureInfo.InvariantCulture, $"Mix in duration: {MixInDuration}\n")
            .Append(CultureInfo.InvariantCulture, $"Mix out duration: {MixOutDuration}\n")
            .Append("Mix in curve:\n").Append(PelliraCurveText.Format(MixInCurve)).Append('\n')
            .Append("Mix out curve:\n").Append(PelliraCurveText.Format(MixOutCurve)).Append('\n');
        return text.ToString();
    }
}

/// <summary>The debugging text of a curve: its key count, then each key's time and value.</summary>
internal static class PelliraCurveText
{
    public static string Format(AnimationCurve curve)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Length: {curve.Keys.Length}").Append("\nKey:\n");
        foreach (var key in curve.Keys)
        {
            text.Append(CultureInfo.InvariantCulture, $"Time: {key.Time}, Value: {key.Value}\n");
        }

        return text.ToString();
    }
}
