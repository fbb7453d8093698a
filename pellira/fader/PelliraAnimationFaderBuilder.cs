using Platform.Animation;
using Platform.Timelines;

namespace Pellira.Fader;

/// <summary>
/// Cuts a timeline's length into the sections of one character's animation, once: the clips of the animation tracks
/// in the group named "Pellira" that the director binds to the character, and apart from them the clips of their
/// override tracks. Each clip splits the length where it starts, finishes mixing in, starts mixing out and ends; the
/// stretches it plays at full strength become playing sections, those it mixes over mixing sections (a mix wins over a
/// full play), the rest stay blank. One builder builds one fader.
/// </summary>
public sealed class PelliraAnimationFaderBuilder
{
    /// <summary>The name of the group whose animation tracks Pellira mixes.</summary>
    public const string GroupName = "Pellira";

    private readonly List<PelliraFaderSection> _sections = new();
    private readonly List<PelliraFaderSection> _overrideSections = new();
    private TimelineAsset? _timelineAsset;
    private Animator? _targetAnimator;
    private PlayableDirector? _playableDirector;
    private bool _built;

    public PelliraAnimationFaderBuilder SetTimelineAsset(TimelineAsset timelineAsset)
    {
        _timelineAsset = timelineAsset;
        return this;
    }

    public PelliraAnimationFaderBuilder SetTargetAnimator(Animator targetAnimator)
    {
        _targetAnimator = targetAnimator;
        return this;
    }

    public PelliraAnimationFaderBuilder SetPlayableDirector(PlayableDirector playableDirector)
    {
        _playableDirector = playableDirector;
        return this;
    }

    public PelliraAnimationFader Build()
    {
        var timeline = _timelineAsset ?? throw new PelliraException("BUG: TimelineAssetが設定されていません。SetTimelineAssetを呼んでください。");
        var animator = _targetAnimator ?? throw new PelliraException("BUG: 対象のAnimatorが設定されていません。SetTargetAnimatorを呼んでください。");
        var director = _playableDirector ?? throw new PelliraException("BUG: PlayableDirectorが設定されていません。SetPlayableDirectorを呼んでください。");
        if (_built)
        {
            // Its section lists went to the fader it built: a second build would cut them again.
            throw new InvalidOperationException("A fader builder builds one fader; make another builder.");
        }

        _built = true;

        _sections.Add(PelliraFaderSection.CreateBlank(0d, timeline.Duration));
        _overrideSections.Add(PelliraFaderSection.CreateBlank(0d, timeline.Duration));
        var main = new List<PelliraAnimationClipInfo>();
        var overrides = new List<PelliraAnimationClipInfo>();
        var tracks = timeline.OutputTracks;
        for (var t = 0; t < tracks.Count; t++)
        {
            var track = tracks[t];
            if (track is not AnimationTrack || !ReferenceEquals(director.GetGenericBinding(track), animator) || track.Parent is not { IsGroup: true, Name: GroupName })
            {
                continue;
            }

            foreach (var clip in track.Clips)
            {
                main.Add(GetAnimationClipInfo(clip));
            }

            foreach (var child in track.Children)
            {
                foreach (var clip in child.Clips)
                {
                    overrides.Add(GetAnimationClipInfo(clip));
                }
            }
        }

        var mainInfos = main.ToArray();
        ComputeSectionsForPlayingSections(mainInfos, _sections);
        ComputeSectionsForMixingSections(mainInfos, _sections);
        _sections.Sort();
        var overrideInfos = overrides.ToArray();
        ComputeSectionsForPlayingSections(overrideInfos, _overrideSections);
        ComputeSectionsForMixingSections(overrideInfos, _overrideSections);
        _overrideSections.Sort();

        // The override list is never empty: it holds the blank section at least, so without override clips the
        // override weight is 0 throughout.
        return new PelliraAnimationFader(_sections, _overrideSections, doOverrideMixing: _overrideSections.Count > 0);
    }

    /// <summary>Splits at every clip's mix-in finish and mix-out start, then makes what a clip plays at full strength playing.</summary>
    public static void ComputeSectionsForPlayingSections(PelliraAnimationClipInfo[] clipInfos, List<PelliraFaderSection> sections)
    {
        ArgumentNullException.ThrowIfNull(clipInfos);
        ArgumentNullException.ThrowIfNull(sections);
        foreach (var info in clipInfos)
        {
            SplitAt(sections, info.MixInFinishTime);
            SplitAt(sections, info.MixOutStartTime);
        }

        foreach (var info in clipInfos)
        {
            foreach (var section in sections)
            {
                if (section.IsWithin(info.MixInFinishTime, info.MixOutStartTime))
                {
                    section.ChangeKind(SectionKind.Playing, null);
                }
            }
        }
    }

    /// <summary>Splits at every clip's four times, then adds each mix to the sections it covers.</summary>
    public static void ComputeSectionsForMixingSections(PelliraAnimationClipInfo[] clipInfos, List<PelliraFaderSection> sections)
    {
        ArgumentNullException.ThrowIfNull(clipInfos);
        ArgumentNullException.ThrowIfNull(sections);
        foreach (var info in clipInfos)
        {
            SplitAt(sections, info.StartTime);
            SplitAt(sections, info.MixInFinishTime);
            SplitAt(sections, info.MixOutStartTime);
            SplitAt(sections, info.EndTime);
        }

        foreach (var info in clipInfos)
        {
            foreach (var section in sections)
            {
                if (section.IsWithin(info.StartTime, info.MixInFinishTime))
                {
                    section.AddMixingInfoAndChangeToMixing(new PelliraMixingInfo(info.MixInCurve, info.MixInDuration, section.StartTime - info.StartTime));
                }

                if (section.IsWithin(info.MixOutStartTime, info.EndTime))
                {
                    section.AddMixingInfoAndChangeToMixing(new PelliraMixingInfo(info.MixOutCurve, info.MixOutDuration, section.StartTime - info.MixOutStartTime));
                }
            }
        }
    }

    /// <summary>A clip's times, mix lengths (the blend when it blends with a neighbour, else the ease) and curves.</summary>
    public static PelliraAnimationClipInfo GetAnimationClipInfo(TimelineClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var mixIn = clip.HasBlendIn ? clip.BlendInDuration : clip.EaseInDuration;
        var mixOut = clip.HasBlendOut ? clip.BlendOutDuration : clip.EaseOutDuration;
        return new PelliraAnimationClipInfo(clip.Start, mixIn, mixOut, clip.End, clip.Start + mixIn, clip.End - mixOut, clip.MixInCurve, clip.MixOutCurve);
    }

    // By index, to the list's length as it grows: the sections appended are visited too, and cannot split again at t.
    private static void SplitAt(List<PelliraFaderSection> sections, double time)
    {
        for (var i = 0; i < sections.Count; i++)
        {
            if (sections[i].TrySplitAt(time) is { } right)
            {
                sections.Add(right);
            }
        }
    }
}
