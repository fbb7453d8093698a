using System.Text.Json.Serialization;
using Platform.Engine;
using Platform.Playables;

namespace Platform.Timelines;

/// <summary>
/// A track of a timeline. A track kind derives from it: its own public properties are the kind's settings, read from
/// the track's "settings" in the file with the JSON contract the kind registered; what the file says of every track
/// (name, parent, clips, markers, child tracks) is set by the reader. Shared by every graph that plays the timeline:
/// a track keeps authored values only, and what a play changes lives in the nodes it makes.
/// </summary>
public abstract class TrackAsset
{
    private readonly List<TrackAsset> _children = new();
    private readonly List<TimelineClip> _clips = new();
    private readonly List<Marker> _markers = new();

    [JsonIgnore]
    public string Name { get; internal set; } = string.Empty;

    /// <summary>The track kind, as the file names it.</summary>
    [JsonIgnore]
    public string Kind { get; internal set; } = string.Empty;

    [JsonIgnore]
    public TimelineAsset Timeline { get; internal set; } = null!;

    /// <summary>The group (or, for an override track, the track) this one sits in; none at the top.</summary>
    [JsonIgnore]
    public TrackAsset? Parent { get; internal set; }

    /// <summary>The tracks inside it: a group's members, or a track's override tracks.</summary>
    [JsonIgnore]
    public IReadOnlyList<TrackAsset> Children => _children;

    /// <summary>Its clips by start; clip k drives input k of its mixer.</summary>
    [JsonIgnore]
    public IReadOnlyList<TimelineClip> Clips => _clips;

    /// <summary>Its markers by time.</summary>
    [JsonIgnore]
    public IReadOnlyList<Marker> Markers => _markers;

    /// <summary>A muted track (or one in a muted group) makes no part of the graph.</summary>
    [JsonIgnore]
    public bool Muted { get; internal set; }

    /// <summary>Its place among all the timeline's tracks, depth first in the order of the file.</summary>
    [JsonIgnore]
    public int Index { get; internal set; }

    /// <summary>Whether it is a track in another track (an override track), not in a group.</summary>
    [JsonIgnore]
    public bool IsOverrideTrack => Parent is { IsGroup: false };

    /// <summary>A group only holds tracks: it has no clips, no binding and no output.</summary>
    [JsonIgnore]
    public virtual bool IsGroup => false;

    /// <summary>What a director may bind to it: a component type, <see cref="GameObject"/>, or none for a track that takes no binding.</summary>
    [JsonIgnore]
    public virtual Type? BindingType => null;

    /// <summary>Whether it may hold tracks of its own kind that override it (animation does).</summary>
    [JsonIgnore]
    public virtual bool SupportsOverrideTracks => false;

    /// <summary>
    /// The track's mixer, with one input per clip (the timeline connects clip k to input k and sets its weight and
    /// local time each frame). The default passes its inputs on by weight. <paramref name="owner"/> is the director's
    /// object; the track's binding is <c>owner.GetComponent&lt;PlayableDirector&gt;().GetGenericBinding(this)</c>.
    /// </summary>
    public virtual Playable CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount) => Playable.Create(graph, inputCount);

    /// <summary>
    /// The node that layers this track's mixer (input 0) over its override tracks' mixers (inputs 1 on), for a kind
    /// that <see cref="SupportsOverrideTracks"/>.
    /// </summary>
    public virtual Playable CreateLayerMixer(PlayableGraph graph, GameObject owner, int layerCount)
        => throw new NotSupportedException($"{Kind} tracks hold no override tracks.");

    /// <summary>The output the track feeds, with its binding as the target; script outputs unless the kind says otherwise.</summary>
    public virtual PlayableOutput CreateOutput(PlayableGraph graph, object? binding)
        => ScriptPlayableOutput.Create(graph, Name, binding);

    /// <summary>Checks the settings once read; throw <see cref="TimelineDataException"/> naming the field for a bad one.</summary>
    protected internal virtual void OnLoaded(TimelineLoadContext context)
    {
    }

    public override string ToString() => $"{Kind} track '{Name}'";

    internal void AddChild(TrackAsset child) => _children.Add(child);

    internal void AddClip(TimelineClip clip) => _clips.Add(clip);

    internal void AddMarker(Marker marker) => _markers.Add(marker);
}
