using System.Text.Json.Serialization;
using Platform.Engine;
using Platform.Playables;
using Platform.Rendering;
using Platform.Timelines;

namespace App.Scenes.Cinema.Timelines;

/// <summary>The empty behaviour of a tick clip's playable.</summary>
public sealed class CinematicTimelineBehaviour : PlayableBehaviour;

/// <summary>The empty behaviour of a component-enable clip's playable.</summary>
public sealed class ComponentEnableBehaviour : PlayableBehaviour;

/// <summary>A stretch in which the tick track's renderer draws over everything; it carries no settings.</summary>
public sealed class CinemaTickClip : IPlayableAsset, ITimelineClipAsset
{
    /// <summary>A template only: each play makes fresh behaviours.</summary>
    [JsonIgnore]
    public CinematicTimelineBehaviour Behaviour { get; } = new();

    [JsonIgnore]
    public ClipCaps ClipCaps => ClipCaps.None;

    [JsonIgnore]
    public double Duration => 0d;

    public Playable CreatePlayable(PlayableGraph graph, GameObject owner)
        => ScriptPlayable<CinematicTimelineBehaviour>.Create(graph, new CinematicTimelineBehaviour());
}

/// <summary>A stretch in which the component-enable track's renderer shows.</summary>
public sealed class ComponentEnableClip : IPlayableAsset, ITimelineClipAsset
{
    [JsonIgnore]
    public ClipCaps ClipCaps => ClipCaps.None;

    [JsonIgnore]
    public double Duration => 0d;

    public Playable CreatePlayable(PlayableGraph graph, GameObject owner)
        => ScriptPlayable<ComponentEnableBehaviour>.Create(graph, new ComponentEnableBehaviour());
}

/// <summary>Raises its renderer over the overlay while a clip plays.</summary>
public sealed class CinemaTickTrack : TrackAsset
{
    private Playable? _ownMixer;

    [JsonIgnore]
    public Playable? OwnMixer => _ownMixer;

    public override Type? BindingType => typeof(MeshRenderer);

    public override Playable CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var mixer = new CinematicTimelineMixerBehaviour();
        var director = owner.GetComponent<PlayableDirector>();
        mixer.Initialize([.. Clips], director, director?.GetGenericBinding(this) as MeshRenderer);
        var playable = ScriptPlayable<CinematicTimelineMixerBehaviour>.Create(graph, mixer, inputCount);
        _ownMixer = playable;
        return playable;
    }
}

/// <summary>Shows its renderer only inside its clips.</summary>
public sealed class ComponentEnableTrack : TrackAsset
{
    private Playable? _ownMixer;

    [JsonIgnore]
    public Playable? OwnMixer => _ownMixer;

    public override Type? BindingType => typeof(MeshRenderer);

    public override Playable CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var mixer = new ComponentEnableMixerBehaviour();
        var director = owner.GetComponent<PlayableDirector>();
        mixer.Initialize([.. Clips], director, director?.GetGenericBinding(this) as MeshRenderer);
        var playable = ScriptPlayable<ComponentEnableMixerBehaviour>.Create(graph, mixer, inputCount);
        _ownMixer = playable;
        return playable;
    }
}
