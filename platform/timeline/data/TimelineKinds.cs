using System.Text.Json.Serialization.Metadata;

namespace Platform.Timelines;

/// <summary>
/// Adds the track, clip and marker kinds a subsystem owns. Bind implementations in the application context (as
/// prefab type sources are); each registers once, before the first timeline file is read.
/// </summary>
public interface ITimelineKindSource
{
    void Register(TimelineKinds kinds);
}

/// <summary>
/// The kinds a timeline file may name: tracks by their "kind", the clip kinds each track kind holds, and markers. A
/// kind is a class (a <see cref="TrackAsset"/>, an <see cref="IPlayableAsset"/>, a <see cref="Marker"/>) whose public
/// properties are its payload, read with a source-generated JSON contract: no reflection is involved.
/// </summary>
public sealed class TimelineKinds
{
    private readonly Dictionary<string, TrackKind> _tracks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MarkerKind> _markers = new(StringComparer.Ordinal);

    internal TimelineKinds()
    {
    }

    public IEnumerable<string> TrackKindNames => _tracks.Keys;

    public IEnumerable<string> MarkerKindNames => _markers.Keys;

    /// <summary>
    /// A track kind named <paramref name="kind"/>: its settings are read into a <typeparamref name="TTrack"/> with
    /// <paramref name="settings"/> (a track without "settings" reads them from <c>{}</c>). Add its clip kinds with
    /// <see cref="TrackKindBuilder.Clip{TClip}"/>.
    /// </summary>
    public TrackKindBuilder Track<TTrack>(string kind, JsonTypeInfo<TTrack> settings)
        where TTrack : TrackAsset
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(kind);
        ArgumentNullException.ThrowIfNull(settings);
        var entry = new TrackKind(kind, typeof(TTrack), settings);
        if (!_tracks.TryAdd(kind, entry))
        {
            throw new ArgumentException($"The track kind '{kind}' is registered already.", nameof(kind));
        }

        return new TrackKindBuilder(entry);
    }

    /// <summary>A marker kind named <paramref name="kind"/>, its data read into a <typeparamref name="TMarker"/> with <paramref name="data"/>.</summary>
    public void Marker<TMarker>(string kind, JsonTypeInfo<TMarker> data)
        where TMarker : Marker
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(kind);
        ArgumentNullException.ThrowIfNull(data);
        if (!_markers.TryAdd(kind, new MarkerKind(kind, data)))
        {
            throw new ArgumentException($"The marker kind '{kind}' is registered already.", nameof(kind));
        }
    }

    public bool IsTrackKind(string kind) => _tracks.ContainsKey(kind);

    internal TrackKind? FindTrack(string kind) => _tracks.GetValueOrDefault(kind);

    internal MarkerKind? FindMarker(string kind) => _markers.GetValueOrDefault(kind);
}

/// <summary>Adds the clip kinds of one track kind.</summary>
public sealed class TrackKindBuilder
{
    private readonly TrackKind _kind;

    internal TrackKindBuilder(TrackKind kind) => _kind = kind;

    /// <summary>
    /// A clip kind the track holds, its payload (the clip's "asset") read into a <typeparamref name="TClip"/>. A clip
    /// names its kind with "kind"; a track kind with one clip kind lets its clips leave it out.
    /// </summary>
    public TrackKindBuilder Clip<TClip>(string kind, JsonTypeInfo<TClip> asset)
        where TClip : class, IPlayableAsset
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(kind);
        ArgumentNullException.ThrowIfNull(asset);
        if (!_kind.Clips.TryAdd(kind, new ClipKind(kind, asset)))
        {
            throw new ArgumentException($"The {_kind.Name} track holds a clip kind '{kind}' already.", nameof(kind));
        }

        return this;
    }
}

internal sealed record TrackKind(string Name, Type Type, JsonTypeInfo Settings)
{
    public Dictionary<string, ClipKind> Clips { get; } = new(StringComparer.Ordinal);
}

internal sealed record ClipKind(string Name, JsonTypeInfo Asset);

internal sealed record MarkerKind(string Name, JsonTypeInfo Data);
