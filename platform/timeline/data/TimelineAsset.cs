using Platform.Assets;

namespace Platform.Timelines;

/// <summary>
/// A timeline read from content/timelines/ by address: tracks (in groups, with override tracks), their clips and
/// markers. Shared and never changed: every director that plays it builds a graph of its own.
/// </summary>
public sealed class TimelineAsset : IAssetDependencies
{
    private readonly List<TrackAsset> _tracks;
    private readonly List<TrackAsset> _rootTracks;
    private readonly List<TrackAsset> _outputTracks;
    private readonly Dictionary<string, TrackAsset> _byName;
    private readonly List<IDisposable> _dependencies;

    internal TimelineAsset(string address, double duration, List<TrackAsset> tracks, List<IDisposable> dependencies)
    {
        Address = address;
        Name = address[(address.LastIndexOf('/') + 1)..];
        Duration = duration;
        _tracks = tracks;
        _dependencies = dependencies;
        _rootTracks = tracks.Where(static t => t.Parent is null).ToList();
        _outputTracks = tracks.Where(static t => !t.IsGroup && !t.IsOverrideTrack).ToList();
        _byName = tracks.ToDictionary(static t => t.Name, StringComparer.Ordinal);
        foreach (var track in tracks)
        {
            track.Timeline = this;
        }
    }

    public string Address { get; }

    public string Name { get; }

    /// <summary>Seconds: as authored, or the end of its last clip or marker.</summary>
    public double Duration { get; }

    /// <summary>Every track, depth first in the order of the file.</summary>
    public IReadOnlyList<TrackAsset> Tracks => _tracks;

    /// <summary>The tracks that sit in no group.</summary>
    public IReadOnlyList<TrackAsset> RootTracks => _rootTracks;

    /// <summary>The tracks that make an output: every one but the groups and the override tracks, in order.</summary>
    public IReadOnlyList<TrackAsset> OutputTracks => _outputTracks;

    public TrackAsset? FindTrack(string name) => _byName.GetValueOrDefault(name);

    public override string ToString() => $"timeline '{Address}' ({Duration} s, {_tracks.Count} track(s))";

    void IAssetDependencies.ReleaseDependencies()
    {
        foreach (var dependency in _dependencies)
        {
            dependency.Dispose();
        }

        _dependencies.Clear();
    }
}
