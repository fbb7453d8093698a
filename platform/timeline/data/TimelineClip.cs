using Platform.Animation;
using Platform.Engine;
using Platform.Playables;

namespace Platform.Timelines;

/// <summary>What a clip kind lets its clips do beyond sitting on the track.</summary>
[Flags]
public enum ClipCaps
{
    None = 0,

    /// <summary>Its playable repeats within the clip.</summary>
    Looping = 1,

    /// <summary>It may hold its first or last frame outside its range.</summary>
    Extrapolation = 2,

    /// <summary>It may start part-way into its content.</summary>
    ClipIn = 4,

    /// <summary>Its local time may run faster or slower than the timeline's.</summary>
    SpeedMultiplier = 8,

    /// <summary>It may ease in and out and blend with the clips it overlaps.</summary>
    Blending = 16,

    All = Looping | Extrapolation | ClipIn | SpeedMultiplier | Blending,
}

/// <summary>What a clip does before its start or after its end.</summary>
public enum ClipExtrapolation
{
    /// <summary>Nothing: the clip has no weight outside its range.</summary>
    None = 0,

    /// <summary>It keeps its first (before) or last (after) frame, at the weight it has there.</summary>
    Hold = 1,
}

/// <summary>
/// A clip's content, the payload of its kind: it makes the clip's playable in each graph that plays the timeline.
/// Shared by every graph, so it holds authored values only.
/// </summary>
public interface IPlayableAsset
{
    /// <summary>Seconds a clip of it lasts when its clip gives no duration; 0 or less means the clip must give one.</summary>
    double Duration { get; }

    /// <summary>The clip's node in <paramref name="graph"/>; the null node for a clip that needs none.</summary>
    Playable CreatePlayable(PlayableGraph graph, GameObject owner);
}

/// <summary>A clip payload that allows more than sitting on its track (see <see cref="ClipCaps"/>); others allow nothing more.</summary>
public interface ITimelineClipAsset
{
    ClipCaps ClipCaps { get; }
}

/// <summary>
/// One clip of a track: where it sits on the timeline, how its local time runs, how it eases and blends, and its
/// payload (<see cref="Asset"/>). Read from the timeline file; never changes afterwards.
/// </summary>
public sealed class TimelineClip
{
    internal TimelineClip(TrackAsset track, int index, string kind, IPlayableAsset asset, ClipTiming timing)
    {
        Track = track;
        Index = index;
        Kind = kind;
        Asset = asset;
        DisplayName = timing.DisplayName;
        Start = timing.Start;
        Duration = timing.Duration;
        ClipIn = timing.ClipIn;
        TimeScale = timing.TimeScale;
        EaseInDuration = timing.EaseIn;
        EaseOutDuration = timing.EaseOut;
        BlendInDuration = timing.BlendIn;
        BlendOutDuration = timing.BlendOut;
        MixInCurve = timing.MixInCurve;
        MixOutCurve = timing.MixOutCurve;
        PreExtrapolation = timing.Pre;
        PostExtrapolation = timing.Post;
    }

    /// <summary>The default mix-in: an ease from 0 to 1, flat at both ends.</summary>
    public static AnimationCurve DefaultMixInCurve { get; } = new([new Keyframe(0f, 0f), new Keyframe(1f, 1f)], CurveInterpolation.Smooth);

    /// <summary>The default mix-out: an ease from 1 to 0, flat at both ends.</summary>
    public static AnimationCurve DefaultMixOutCurve { get; } = new([new Keyframe(0f, 1f), new Keyframe(1f, 0f)], CurveInterpolation.Smooth);

    public TrackAsset Track { get; }

    /// <summary>Its place on its track, which is also its input on the track's mixer; tracks hold clips by start.</summary>
    public int Index { get; }

    /// <summary>The clip kind, as the file names it.</summary>
    public string Kind { get; }

    public IPlayableAsset Asset { get; }

    public string DisplayName { get; }

    /// <summary>Seconds of timeline time at which the clip begins.</summary>
    public double Start { get; }

    public double Duration { get; }

    public double End => Start + Duration;

    /// <summary>Seconds of its content skipped at its start.</summary>
    public double ClipIn { get; }

    /// <summary>How fast its local time runs against the timeline's.</summary>
    public double TimeScale { get; }

    public double EaseInDuration { get; }

    public double EaseOutDuration { get; }

    /// <summary>Seconds it overlaps the clip before it and fades in over (0 without such a clip).</summary>
    public double BlendInDuration { get; }

    /// <summary>Seconds it overlaps the clip after it and fades out over (0 without such a clip).</summary>
    public double BlendOutDuration { get; }

    public bool HasBlendIn => BlendInDuration > 0d;

    public bool HasBlendOut => BlendOutDuration > 0d;

    /// <summary>The fade-in length: the blend when it blends with a clip before it, else the ease.</summary>
    public double MixInDuration => HasBlendIn ? BlendInDuration : EaseInDuration;

    /// <summary>The fade-out length: the blend when it blends with a clip after it, else the ease.</summary>
    public double MixOutDuration => HasBlendOut ? BlendOutDuration : EaseOutDuration;

    public double MixInFinishTime => Start + MixInDuration;

    public double MixOutStartTime => End - MixOutDuration;

    /// <summary>The weight over the fade-in, over normalised time 0 to 1.</summary>
    public AnimationCurve MixInCurve { get; }

    /// <summary>The weight over the fade-out, over normalised time 0 to 1.</summary>
    public AnimationCurve MixOutCurve { get; }

    public ClipExtrapolation PreExtrapolation { get; }

    public ClipExtrapolation PostExtrapolation { get; }

    /// <summary>
    /// Whether the clip counts at timeline time <paramref name="time"/>: within its range (its end only when that is the
    /// end of the timeline, so a held last frame still shows), or outside it where it extrapolates.
    /// </summary>
    public bool IsActiveAt(double time, double timelineDuration)
    {
        if (time < Start)
        {
            return PreExtrapolation == ClipExtrapolation.Hold;
        }

        if (time < End || (time <= End && time >= timelineDuration))
        {
            return true;
        }

        return PostExtrapolation == ClipExtrapolation.Hold;
    }

    /// <summary>Its local time at timeline time <paramref name="time"/>: clip-in plus the time into it at its time scale, held at either end.</summary>
    public double ToLocalTime(double time)
    {
        var into = Math.Clamp(time, Start, End) - Start;
        return ClipIn + (into * TimeScale);
    }

    /// <summary>Its weight at timeline time <paramref name="time"/> from its fades; 0 where it does not count.</summary>
    public float EvaluateWeight(double time, double timelineDuration)
    {
        if (!IsActiveAt(time, timelineDuration))
        {
            return 0f;
        }

        var at = Math.Clamp(time, Start, End);
        var weight = 1f;
        var mixIn = MixInDuration;
        if (mixIn > 0d && at < Start + mixIn)
        {
            weight *= MixInCurve.Evaluate((float)((at - Start) / mixIn));
        }

        var mixOut = MixOutDuration;
        if (mixOut > 0d && at > End - mixOut)
        {
            weight *= MixOutCurve.Evaluate((float)((at - (End - mixOut)) / mixOut));
        }

        return Math.Clamp(weight, 0f, 1f);
    }

    public override string ToString() => $"{Kind} clip '{DisplayName}' of track '{Track.Name}' ({Start} s to {End} s)";
}

/// <summary>The authored timing of a clip, checked by the reader.</summary>
internal readonly record struct ClipTiming(
    string DisplayName,
    double Start,
    double Duration,
    double ClipIn,
    double TimeScale,
    double EaseIn,
    double EaseOut,
    double BlendIn,
    double BlendOut,
    AnimationCurve MixInCurve,
    AnimationCurve MixOutCurve,
    ClipExtrapolation Pre,
    ClipExtrapolation Post);
