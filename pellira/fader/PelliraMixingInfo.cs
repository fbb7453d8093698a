using System.Globalization;
using System.Text;
using Platform.Animation;

namespace Pellira.Fader;

/// <summary>
/// One mix that covers a section: its curve, the length of the whole mix and how far into the mix the section begins,
/// so that a section cut out of a mix continues its curve.
/// </summary>
public readonly record struct PelliraMixingInfo
{
    private readonly AnimationCurve _curve;
    private readonly double _mixDuration;
    private readonly double _mixStartTime;

    public PelliraMixingInfo(AnimationCurve curve, double mixDuration, double mixStartTime)
    {
        ArgumentNullException.ThrowIfNull(curve);
        _curve = curve;
        _mixDuration = mixDuration;
        _mixStartTime = mixStartTime;
    }

    public AnimationCurve Curve => _curve;

    public double MixDuration => _mixDuration;

    public double MixStartTime => _mixStartTime;

    /// <summary>
    /// The curve at the place within the whole mix that <paramref name="time"/> seconds into the section is; beyond 0 to
    /// 1 the curve does what it does beyond its keys. Evaluated in single precision.
    /// </summary>
    public double GetWeightAt(double time) => _curve.Evaluate((float)((time + _mixStartTime) / _mixDuration));

    /// <summary>A text of every value, for debugging.</summary>
    public string Format()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Duration: {_mixDuration}\n")
            .Append(CultureInfo.InvariantCulture, $"Start: {_mixStartTime}\n")
            .Append("Mixing Curve:\n")
            .Append(PelliraCurveText.Format(_curve));
        return text.ToString();
    }
}
