namespace Pellira.Fader;

/// <summary>
/// The two weights of one character's timeline animation at a timeline time: how much the timeline's clips own the
/// pose against the idle animations, and the same for the clips of its override tracks. Built once from the timeline
/// (<see cref="PelliraAnimationFaderBuilder"/>); each update walks its sections forward from where the last one was,
/// so that steady play costs one look-up and allocates nothing. Only <see cref="Rewind"/> goes back.
/// </summary>
public sealed class PelliraAnimationFader
{
    private readonly List<PelliraFaderSection> _sections;
    private readonly bool _doOverrideMixing;
    private readonly List<PelliraFaderSection> _overrideSections;
    private int _currentSectionIndex;
    private int _currentOverrideSectionIndex;

    public PelliraAnimationFader(List<PelliraFaderSection> sections, List<PelliraFaderSection> overrideSections, bool doOverrideMixing)
    {
        ArgumentNullException.ThrowIfNull(sections);
        ArgumentNullException.ThrowIfNull(overrideSections);
        if (sections.Count == 0 || (doOverrideMixing && overrideSections.Count == 0))
        {
            throw new ArgumentException("A fader needs at least one section in each list it mixes by.", nameof(sections));
        }

        _sections = sections;
        _overrideSections = overrideSections;
        _doOverrideMixing = doOverrideMixing;
    }

    /// <summary>The timeline weight of the last update.</summary>
    public double TimelineWeight { get; private set; }

    /// <summary>The override weight of the last update; 0 without override mixing.</summary>
    public double OverrideWeight { get; private set; }

    public IReadOnlyList<PelliraFaderSection> Sections => _sections;

    public IReadOnlyList<PelliraFaderSection> OverrideSections => _overrideSections;

    /// <summary>Sets both weights for timeline time <paramref name="time"/>.</summary>
    public void Update(double time)
    {
        TimelineWeight = WeightAt(time, _sections, ref _currentSectionIndex);
        OverrideWeight = _doOverrideMixing ? WeightAt(time, _overrideSections, ref _currentOverrideSectionIndex) : 0d;
    }

    /// <summary>Both section indexes back to the first section: the next update walks from the start.</summary>
    public void Rewind()
    {
        _currentSectionIndex = 0;
        _currentOverrideSectionIndex = 0;
    }

    /// <summary>The sum of the mixes that cover <paramref name="section"/> at <paramref name="time"/>, at most 1.</summary>
    public static double CalculateMixingWeight(double time, PelliraFaderSection section)
    {
        ArgumentNullException.ThrowIfNull(section);
        var weight = 0d;
        var infos = section.MixingInfos;
        for (var i = 0; i < infos.Count; i++)
        {
            weight += infos[i].GetWeightAt(time - section.StartTime);
        }

        return weight > 1d ? 1d : weight;
    }

    // Forward only: a time after the current section's end looks ahead for the section holding it; none found keeps it.
    private static double WeightAt(double time, List<PelliraFaderSection> sections, ref int index)
    {
        var section = sections[index];
        if (time > section.EndTime)
        {
            for (var i = index + 1; i < sections.Count; i++)
            {
                if (sections[i].StartTime <= time && time <= sections[i].EndTime)
                {
                    index = i;
                    section = sections[i];
                    break;
                }
            }
        }

        return section.Kind switch
        {
            SectionKind.Playing => 1d,
            SectionKind.Blank => 0d,
            SectionKind.Mixing => CalculateMixingWeight(time, section),
            _ => throw new ArgumentOutOfRangeException(nameof(sections), section.Kind, "Not a kind of fader section."),
        };
    }
}
