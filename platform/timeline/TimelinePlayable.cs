using Platform.Engine;
using Platform.Playables;

namespace Platform.Timelines;

/// <summary>
/// The root of a director's graph for one timeline: input k is the mixer of output track k (an output per track goes in
/// by port k), and before each frame it gives every clip its weight from its fades and its local time, and plays the
/// clips that count and pauses the others. It holds what the play changes, so two directors playing one timeline keep
/// apart. After each frame of play its director has it send the markers passed.
/// </summary>
public sealed class TimelinePlayable : PlayableBehaviour
{
    /// <summary>The name of the output through which the root itself is reached, after the tracks' outputs.</summary>
    public const string RootOutputName = "Timeline";

    private readonly List<RuntimeClip> _clips = new();
    private readonly List<RuntimeMarker> _markers = new();
    private readonly List<INotificationReceiver> _receivers = new();
    private PlayableDirector? _director;
    private Playable _self;
    private double _duration;

    public TimelineAsset Timeline { get; private set; } = null!;

    /// <summary>The node of each output track's mixer (or the layer over its override tracks), by track.</summary>
    internal Dictionary<TrackAsset, (Playable Mixer, PlayableOutput Output)> Tracks { get; } = new();

    /// <summary>Builds the graph of <paramref name="timeline"/> for the director on <paramref name="owner"/>: the root, a mixer and an output per track, a node per clip.</summary>
    public static ScriptPlayable<TimelinePlayable> Create(PlayableGraph graph, TimelineAsset timeline, GameObject owner)
    {
        ArgumentNullException.ThrowIfNull(graph);
        ArgumentNullException.ThrowIfNull(timeline);
        ArgumentNullException.ThrowIfNull(owner);
        var behaviour = new TimelinePlayable { Timeline = timeline, _duration = timeline.Duration, _director = owner.GetComponent<PlayableDirector>() };
        var root = ScriptPlayable<TimelinePlayable>.Create(graph, behaviour);
        var playable = root.AsPlayable();
        behaviour._self = playable;
        playable.TraversalMode = PlayableTraversalMode.Passthrough;
        PlayableGraph.SetTimeDrivenByOwner(playable);
        foreach (var track in timeline.OutputTracks)
        {
            if (track.Muted)
            {
                continue;
            }

            var mixer = behaviour.Compile(graph, owner, track);
            var port = playable.AddInput(mixer, 0, 1f);
            var output = track.CreateOutput(graph, behaviour.BindingOf(track));
            output.SetSourcePlayable(playable, port);
            behaviour.Tracks.Add(track, (mixer, output));
        }

        // An output of the root's own, entering by no track's port: the root prepares every frame (the clips' weights
        // and times) even when the tracks' outputs are rewired to start below it.
        ScriptPlayableOutput.Create(graph, RootOutputName).SetSourcePlayable(playable, int.MaxValue);

        foreach (var track in timeline.Tracks)
        {
            if (track.Muted)
            {
                continue;
            }

            foreach (var marker in track.Markers)
            {
                if (marker is INotification notification)
                {
                    behaviour._markers.Add(new RuntimeMarker(marker.Time, notification, track));
                }
            }
        }

        // Stable: markers of one time go in the order of their tracks, as the file lists them.
        var sorted = behaviour._markers.OrderBy(static m => m.Time).ToList();
        behaviour._markers.Clear();
        behaviour._markers.AddRange(sorted);
        return root;
    }

    public override void PrepareFrame(Playable playable, in FrameData info)
    {
        var time = playable.GetTime();
        var duration = _duration;
        for (var i = 0; i < _clips.Count; i++)
        {
            var runtime = _clips[i];
            var clip = runtime.Clip;
            var active = clip.IsActiveAt(time, duration);
            runtime.Mixer.SetInputWeight(runtime.Input, active ? clip.EvaluateWeight(time, duration) : 0f);
            var node = runtime.Node;
            if (node.IsNull || !node.IsValid)
            {
                continue;
            }

            if (active)
            {
                node.SetTime(clip.ToLocalTime(time));
                if (node.GetPlayState() != PlayState.Playing)
                {
                    node.Play();
                }
            }
            else if (node.GetPlayState() == PlayState.Playing)
            {
                node.Pause();
            }
        }
    }

    /// <summary>
    /// Sends the markers a frame of play passed, in order: those after <paramref name="from"/> up to <paramref name="to"/>
    /// (from <paramref name="from"/> itself when <paramref name="fromIncluded"/>), going through the end and the start
    /// <paramref name="laps"/> times when the time looped.
    /// </summary>
    internal void SendPassed(double from, double to, bool fromIncluded, int laps)
    {
        if (_markers.Count == 0)
        {
            return;
        }

        if (laps == 0)
        {
            Send(from, to, fromIncluded);
            return;
        }

        Send(from, _duration, fromIncluded);
        for (var lap = 1; lap < laps && IsLive; lap++)
        {
            Send(0d, _duration, fromIncluded: true);
        }

        if (IsLive)
        {
            Send(0d, to, fromIncluded: true);
        }
    }

    private bool IsLive => _self.IsValid && _director is { IsDestroyed: false };

    private Playable Compile(PlayableGraph graph, GameObject owner, TrackAsset track)
    {
        var mixer = CompileOne(graph, owner, track);
        if (track.Children.Count == 0)
        {
            return mixer;
        }

        var overrides = track.Children.Where(static c => !c.Muted).ToList();
        var layers = track.CreateLayerMixer(graph, owner, overrides.Count + 1);
        graph.Connect(mixer, 0, layers, 0);
        layers.SetInputWeight(0, 1f);
        for (var i = 0; i < overrides.Count; i++)
        {
            graph.Connect(CompileOne(graph, owner, overrides[i]), 0, layers, i + 1);
            layers.SetInputWeight(i + 1, 1f);
        }

        return layers;
    }

    private Playable CompileOne(PlayableGraph graph, GameObject owner, TrackAsset track)
    {
        var clips = track.Clips;
        var mixer = track.CreateTrackMixer(graph, owner, clips.Count);
        if (mixer.InputCount < clips.Count)
        {
            throw new InvalidOperationException($"The mixer of {track} has {mixer.InputCount} input(s) for {clips.Count} clip(s).");
        }

        foreach (var clip in clips)
        {
            var node = clip.Asset.CreatePlayable(graph, owner);
            if (!node.IsNull)
            {
                graph.Connect(node, 0, mixer, clip.Index);

                // A clip plays only while it counts; the first frame starts the ones that do.
                node.Pause();
            }

            mixer.SetInputWeight(clip.Index, 0f);
            _clips.Add(new RuntimeClip(clip, mixer, clip.Index, node));
        }

        return mixer;
    }

    private object? BindingOf(TrackAsset track) => _director?.GetGenericBinding(track);

    private void Send(double from, double to, bool fromIncluded)
    {
        var markers = _markers;
        for (var i = 0; i < markers.Count && IsLive; i++)
        {
            var marker = markers[i];
            if (marker.Time > to)
            {
                return;
            }

            if (marker.Time < from || (marker.Time == from && !fromIncluded))
            {
                continue;
            }

            Notify(marker);
        }
    }

    private void Notify(RuntimeMarker marker)
    {
        var director = _director!;
        var bound = BindingOf(marker.Track) switch
        {
            GameObject go => go,
            Component component when !component.IsDestroyed => component.GameObject,
            _ => null,
        };
        if (bound is { IsDestroyed: false })
        {
            NotifyOn(bound, marker.Notification);
        }

        if (!ReferenceEquals(bound, director.GameObject) && IsLive)
        {
            NotifyOn(director.GameObject, marker.Notification);
        }
    }

    private void NotifyOn(GameObject target, INotification notification)
    {
        _receivers.Clear();
        target.GetComponents(_receivers);
        for (var i = 0; i < _receivers.Count; i++)
        {
            try
            {
                _receivers[i].OnNotify(_self, notification, null);
            }
            catch (Exception e)
            {
                // A receiver that fails is reported; the others and the timeline go on.
                target.Engine.Console.LogException(e, $"a notification receiver on '{target.Name}'");
            }
        }

        _receivers.Clear();
    }

    private readonly record struct RuntimeClip(TimelineClip Clip, Playable Mixer, int Input, Playable Node);

    private readonly record struct RuntimeMarker(double Time, INotification Notification, TrackAsset Track);
}
