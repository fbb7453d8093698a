using System.Text.Json.Serialization;
using Platform.Engine;
using Platform.Playables;
using Platform.Timelines;

namespace Tolvane.Kirunes.Timelines.PlayableAssets;

/// <summary>
/// Marks a stretch of a timeline that a <see cref="KiruneTimelineController"/> can play: by its GUID, and by its
/// user-defined id when <see cref="CanControlByUser"/> is set. Its place on its track is the stretch.
/// </summary>
public sealed class KiruneTimelineClip : IPlayableAsset, ITimelineLoadable
{
    [JsonPropertyName("guidString")]
    public string GuidString { get; set; } = string.Empty;

    [JsonPropertyName("userDefinedId")]
    public int UserDefinedId { get; set; }

    [JsonPropertyName("canControlByUser")]
    public bool CanControlByUser { get; set; }

    /// <summary>The GUID, read from its text form.</summary>
    [JsonIgnore]
    public Guid Guid => Guid.ParseExact(GuidString, "D");

    /// <summary>A stretch lasts what its clip says.</summary>
    [JsonIgnore]
    public double Duration => 0d;

    /// <summary>A fresh random GUID, for authoring tools when they make a clip.</summary>
    public void Initialize() => GuidString = Guid.NewGuid().ToString("D");

    // A GUID that cannot be read stops the timeline from loading, rather than the controller later.
    public void OnLoaded(TimelineLoadContext context)
    {
        if (!Guid.TryParseExact(GuidString, "D", out _))
        {
            throw new TimelineDataException("guidString", $"\"{GuidString}\" is not a GUID in its 36-character form (8-4-4-4-12 hexadecimal digits)");
        }
    }

    public Playable CreatePlayable(PlayableGraph graph, GameObject owner) => ScriptPlayable<KiruneTimelineBehavior>.Create(graph, new KiruneTimelineBehavior());
}

/// <summary>The playable of a Kirune clip: it does nothing.</summary>
public sealed class KiruneTimelineBehavior : PlayableBehaviour;

/// <summary>The track that holds Kirune clips; it binds nothing and adds nothing to a plain track.</summary>
public sealed class KiruneTimelineTrack : TrackAsset;

[JsonSerializable(typeof(KiruneTimelineTrack))]
[JsonSerializable(typeof(KiruneTimelineClip))]
internal sealed partial class KiruneTimelineJsonContext : JsonSerializerContext;
