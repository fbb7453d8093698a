/*
 * Makes Pellira's tracks, clips, marker and components known by name to the timeline and prefab
 * loaders. PelliraTimelineKinds pairs each timeline name with JSON metadata from the
 * source-generated context at the end, while PelliraPrefabTypes adds component types. The two
 * registrations share no state and do not depend on each other's order. A new track, clip or
 * marker needs a JsonSerializable attribute on the context as well as its call in Register.
 */
using System.Text.Json.Serialization;
using Pellira.Installers;
using Pellira.Timeline;
using Platform.Assets;
using Platform.Timelines;

namespace Pellira;

/// <summary>
/// The Pellira tracks, clips and marker timelines may name: "PelliraAnimation" (bound to a <see cref="PelliraAnimator"/>),
/// "PelliraUpdateIdleAnimation" (the same) and "PelliraCueIdleAnimation" (markers for the director tweaks).
/// </summary>
public sealed class PelliraTimelineKinds : ITimelineKindSource
{
    public void Register(TimelineKinds kinds)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        kinds.Track("PelliraAnimation", PelliraTimelineJsonContext.Default.PelliraAnimationTrack)
            .Clip("PelliraAnimation", PelliraTimelineJsonContext.Default.PelliraAnimationPlayableAsset);
        kinds.Track("PelliraUpdateIdleAnimation", PelliraTimelineJsonContext.Default.PelliraUpdateIdleAnimationTrack)
            .Clip("PelliraUpdateIdleAnimation", PelliraTimelineJsonContext.Default.PelliraUpdateIdleAnimationPlayableAsset);
        // This track gets no clips: its content is markers, which are registered on kinds itself
        // rather than chained to a track.
        kinds.Track("PelliraCueIdleAnimation", PelliraTimelineJsonContext.Default.PelliraCueIdleAnimationTrack);
        kinds.Marker("PelliraCueIdleAnimation", PelliraTimelineJsonContext.Default.PelliraCueIdleAnimationMarker);
    }
}

/// <summary>The Pellira components prefabs and levels may name.</summary>
public sealed class PelliraPrefabTypes : IPrefabTypeSource
{
    public void Register(PrefabTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        // Only the installer passes a name explicitly; as it comes from nameof, renaming that
        // class also changes the name that prefab data has to use.
        types.Add<PelliraTimelineController>()
            .Add<PelliraPlayableDirectorTweak>()
            .Add<PelliraPlayableDirectorTweakInstaller>(nameof(PelliraPlayableDirectorTweakInstaller))
            .Add<PelliraAnimator>()
            .Add<PelliraDebugger>();
    }
}

[JsonSerializable(typeof(PelliraAnimationTrack))]
[JsonSerializable(typeof(PelliraAnimationPlayableAsset))]
[JsonSerializable(typeof(PelliraUpdateIdleAnimationTrack))]
[JsonSerializable(typeof(PelliraUpdateIdleAnimationPlayableAsset))]
[JsonSerializable(typeof(PelliraCueIdleAnimationTrack))]
[JsonSerializable(typeof(PelliraCueIdleAnimationMarker))]
internal sealed partial class PelliraTimelineJsonContext : JsonSerializerContext;
