using System.Globalization;
using System.Text;

namespace Pellira.Fader;

/// <summary>What a stretch of the timeline is for the fader.</summary>
public enum SectionKind
{
    /// <summary>A clip plays at full strength: weight 1.</summary>
    Playing = 0,

    /// <summary>One or more clips mix in or out: the sum of their curves, at most 1.</summary>
    Mixing = 1,

    /// <summary>No clip covers it: weight 0.</summary>
    Blank = 2,
}

/// <summary>
/// A stretch of the timeline, both ends included, with its kind and, for a mixing one, the mixes that cover it.
/// Sections compare by their start.
/// </summary>
public sealed class PelliraFaderSection : IComparable<PelliraFaderSection>
{
    /// <summary>The frame rate its text gives frame counts at.</summary>
    public const int FPS = 60;

    private readonly List<PelliraMixingInfo> _mixingInfos;

    public PelliraFaderSection(SectionKind kind, double start, double end, PelliraMixingInfo[]? mixingInfos)
    {
        Kind = kind;
        StartTime = start;
        EndTime = end;
        _mixingInfos = mixingInfos is null ? new List<PelliraMixingInfo>() : new List<PelliraMixingInfo>(mixingInfos);
    }

    public SectionKind Kind { get; private set; }

    /// <summary>Seconds; included.</summary>
    public double StartTime { get; private set; }

    /// <summary>Seconds; included.</summary>
    public double EndTime { get; private set; }

    /// <summary>The mixes that cover it; empty for a playing or blank section.</summary>
    public List<PelliraMixingInfo> MixingInfos => _mixingInfos;

    public static PelliraFaderSection CreatePlaying(double start, double end) => new(SectionKind.Playing, start, end, null);

    public static PelliraFaderSection CreateBlank(double start, double end) => new(SectionKind.Blank, start, end, null);

    public static PelliraFaderSection CreateMixing(double start, double end, PelliraMixingInfo[] mixingInfos) => new(SectionKind.Mixing, start, end, mixingInfos);

    /// <summary>
    /// Cuts the section at <paramref name="time"/> when that lies strictly inside it: this one then ends there and the
    /// returned one, of the same kind and mixes, goes on to the old end. Otherwise none; a split never makes an empty section.
    /// </summary>
    public PelliraFaderSection? TrySplitAt(double time)
    {
        if (!(StartTime < time && time < EndTime))
        {
            return null;
        }

        var right = new PelliraFaderSection(Kind, time, EndTime, [.. _mixingInfos]);
        EndTime = time;
        return right;
    }

    /// <summary>Whether the section lies within <paramref name="start"/> to <paramref name="end"/>, both included.</summary>
    public bool IsWithin(double start, double end) => start <= StartTime && EndTime <= end;

    /// <summary>Gives the section another kind and these mixes (a copy), or none; a mixing section needs mixes.</summary>
    public void ChangeKind(SectionKind kind, PelliraMixingInfo[]? mixingInfos)
    {
        if (kind == SectionKind.Mixing && mixingInfos is null)
        {
            throw new ArgumentException("Mixing sectionにはPelliraMixingInfoが必要です。", nameof(mixingInfos));
        }

        Kind = kind;
        _mixingInfos.Clear();
        if (mixingInfos is not null)
        {
            _mixingInfos.AddRange(mixingInfos);
        }
    }

    /// <summary>Adds a mix that covers the section, which becomes a mixing one whatever it was.</summary>
    public void AddMixingInfoAndChangeToMixing(PelliraMixingInfo mixingInfo)
    {
        _mixingInfos.Add(mixingInfo);
        Kind = SectionKind.Mixing;
    }

    public int CompareTo(PelliraFaderSection? other) => other is null ? 1 : StartTime.CompareTo(other.StartTime);

    /// <summary>A text of the section and its mixes, for debugging.</summary>
    public string Format()
    {
        const double frame = 1d / FPS;
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Kind: {Kind}\n")
            .Append(CultureInfo.InvariantCulture, $"Start: {StartTime} s; {StartTime / frame} frame(s) at {FPS} FPS\n")
            .Append(CultureInfo.InvariantCulture, $"End: {EndTime} s; {EndTime / frame} frame(s) at {FPS} FPS\n")
            .Append("MixingInfos:\n");
        for (var i = 0; i < _mixingInfos.Count; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"[{i}]:\n").Append(_mixingInfos[i].Format());
        }

        return text.ToString();
    }

    public override string ToString() => $"{Kind} {StartTime.ToString(CultureInfo.InvariantCulture)}–{EndTime.ToString(CultureInfo.InvariantCulture)} s";
}
