/*
 * Ties the names that timeline data uses for sound tracks and clips to the source-generated JSON
 * metadata of their classes. A new kind needs both a JsonSerializable attribute on the context,
 * which generates its metadata property, and a line in Register.
 */
using System.Text.Json.Serialization;
using Platform.Timelines;

namespace App.Systems.Audio.Timelines;

/// <summary>The sound tracks timelines may name: "AdxSe" (sound effects on a source) and "AdxBgmPlayer" (the music).</summary>
public sealed class AudioTimelineKinds : ITimelineKindSource
{
    public void Register(TimelineKinds kinds)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        kinds.Track("AdxSe", AudioTimelineJsonContext.Default.AdxSeTrack)
            .Clip("AdxSe", AudioTimelineJsonContext.Default.AdxSeClip);
        // Only the two concrete music clips get names; their abstract base, BaseAdxBgmPlayer, has
        // none.
        kinds.Track("AdxBgmPlayer", AudioTimelineJsonContext.Default.AdxBgmPlayerTrack)
            .Clip("PlayBgm", AudioTimelineJsonContext.Default.PlayAdxBgmPlayerClip)
            .Clip("StopBgm", AudioTimelineJsonContext.Default.StopAdxBgmPlayerClip);
    }
}

[JsonSourceGenerationOptions(UseStringEnumConverter = true)]
[JsonSerializable(typeof(AdxSeTrack))]
[JsonSerializable(typeof(AdxSeClip))]
[JsonSerializable(typeof(AdxBgmPlayerTrack))]
[JsonSerializable(typeof(PlayAdxBgmPlayerClip))]
[JsonSerializable(typeof(StopAdxBgmPlayerClip))]
internal sealed partial class AudioTimelineJsonContext : JsonSerializerContext;
