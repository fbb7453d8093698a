/*
 * Gives the timeline tests their shared ground: a host, a content folder and track, clip and
 * marker kinds that write down what happens to them. A test writes JSON with Load, gets a director
 * and its recorder from Director, then plays or evaluates. While the graph runs, ProbeMixer finds
 * the recorder through the track's binding and ProbeBehaviour through the graph's owner, so the
 * director, recorder and bound object normally are one and the same.
 */
using System.Text.Json.Serialization;
using Platform.Engine;
using Platform.Hosting;
using Platform.Playables;
using Platform.Tests.Storage;
using Platform.Timelines;

namespace Platform.Tests.Timelines;

/// <summary>
/// A headless host stepping 0.1 s frames over a content folder of its own, with a probe track kind: its mixer records
/// each frame's input weights and clip-local times, and its clips record their callbacks, on the recorder of the
/// director's object.
/// </summary>
public abstract class TimelineScene : IDisposable
{
    /// <summary>
    /// In seconds. 0.1 has no exact binary form, so times summed from it are compared with
    /// rounding.
    /// </summary>
    protected const double Frame = 0.1;

    private readonly TempFolder _content = new();

    /// <summary>
    /// The kinds are registered before any file is loaded, since a timeline names them as "Probe"
    /// and "Note". xUnit creates the class anew for each test and theory row, so each has its own
    /// host and folder and can reuse an address.
    /// </summary>
    protected TimelineScene()
    {
        Host = GameHost.Create(o =>
        {
            o.ContentRoot = _content.Path;
            o.FrameDelta = Frame;
        });
        Host.Engine.Scenes.CreateScene("Timelines");
        var kinds = Host.Engine.Timelines.Kinds;
        kinds.Track("Probe", ProbeJson.Default.ProbeTrack).Clip("Probe", ProbeJson.Default.ProbeClip);
        kinds.Marker("Note", ProbeJson.Default.NoteMarker);
    }

    protected GameHost Host { get; }

    protected string ContentPath => _content.Path;

    public void Dispose()
    {
        // The host goes first, because its content root lies in the folder that is removed after
        // it.
        Host.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Addresses are written without an extension, as the assets are asked for; the file gets its
    /// ".json" here.
    /// </summary>
    protected void Write(string address, string json) => _content.Write(address + ".json", json);

    protected TimelineAsset Load(string address, string json)
    {
        Write(address, json);
        return Host.Run(() => Host.Engine.Assets.Load<TimelineAsset>(address).Asset);
    }

    /// <summary>A director (not playing on awake) on an object with a recorder, its probe tracks bound to that object.</summary>
    protected (PlayableDirector Director, ProbeRecorder Recorder) Director(TimelineAsset timeline, DirectorWrapMode wrap = DirectorWrapMode.Hold)
        => Host.Run(() =>
        {
            var go = new GameObject("Director");
            var recorder = go.AddComponent<ProbeRecorder>();
            var director = go.AddComponent<PlayableDirector>();
            // Leaves the start to the test, which can subscribe, rebind or set the time before the
            // first frame.
            director.PlayOnAwake = false;
            director.ExtrapolationMode = wrap;
            director.PlayableAsset = timeline;
            foreach (var track in timeline.OutputTracks)
            {
                // Without a bound object the probe mixer has nowhere to record. Binding a marker
                // track makes the bound object and the director's object the same one, and a note
                // is still expected once.
                if (track is ProbeTrack or MarkerTrack)
                {
                    director.SetGenericBinding(track, go);
                }
            }

            return (director, recorder);
        });

    /// <summary>One probe track named "P" with the given clips (JSON objects).</summary>
    protected static string OneTrack(params string[] clips) => $$"""{ "tracks": [ { "name": "P", "kind": "Probe", "clips": [ {{string.Join(", ", clips)}} ] } ] }""";
}

/// <summary>What the probe track saw: a line per callback, and each processed frame's weights and local times.</summary>
public sealed class ProbeRecorder : Behaviour, INotificationReceiver
{
    public List<string> Log { get; } = new();

    public List<(double Time, float[] Weights, double[] LocalTimes)> Frames { get; } = new();

    public List<string> Notes { get; } = new();

    /// <summary>
    /// The newest frame; it throws if none has been processed, so a test that reads it also checks
    /// that a frame came through.
    /// </summary>
    public (double Time, float[] Weights, double[] LocalTimes) Last => Frames[^1];

    /// <summary>
    /// Takes note markers and ignores other notifications. A missing text is kept as an empty
    /// entry, so the count still matches the markers sent.
    /// </summary>
    public void OnNotify(Playable origin, INotification notification, object? context)
    {
        if (notification is NoteMarker note)
        {
            Notes.Add(note.Text ?? string.Empty);
        }
    }
}

public sealed class ProbeTrack : TrackAsset
{
    public override Type? BindingType => typeof(GameObject);

    /// <summary>
    /// The mixer gets one input per clip, which is why the recorded weights and times are indexed
    /// in clip order.
    /// </summary>
    public override Playable CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount)
        => ScriptPlayable<ProbeMixer>.Create(graph, new ProbeMixer(), inputCount);
}

public sealed class ProbeMixer : PlayableBehaviour
{
    public override void ProcessFrame(Playable playable, in FrameData info, object? playerData)
    {
        // The player data is the object bound to the track; with none, or one without a recorder,
        // the frame goes unrecorded.
        if (playerData is not GameObject go || go.GetComponent<ProbeRecorder>() is not { } recorder)
        {
            return;
        }

        // New arrays for each frame, because Frames keeps them and earlier entries must not
        // change.
        var weights = new float[playable.InputCount];
        var times = new double[playable.InputCount];
        for (var i = 0; i < weights.Length; i++)
        {
            weights[i] = playable.GetInputWeight(i);
            times[i] = playable.GetInput(i).GetTime();
        }

        // Reads the time during processing, before a stop at the end can reset it. The bound
        // object must carry the director as well as the recorder.
        recorder.Frames.Add((go.GetComponent<PlayableDirector>()!.Time, weights, times));
    }
}

/// <summary>
/// A clip asset that allows all clip features, so tests can use easing, blending, time scale and
/// extrapolation on it.
/// </summary>
public sealed class ProbeClip : IPlayableAsset, ITimelineClipAsset
{
    [JsonPropertyName("tag")]
    public string Tag { get; set; } = "clip";

    /// <summary>
    /// Becomes the duration of a clip whose entry gives none: 1 s unless the file says otherwise.
    /// </summary>
    [JsonPropertyName("length")]
    public double Length { get; set; } = 1d;

    [JsonIgnore]
    public double Duration => Length;

    [JsonIgnore]
    public ClipCaps ClipCaps => ClipCaps.All;

    /// <summary>
    /// Looks up the recorder on the graph's owner when the node is created, so it has to be on the
    /// object before the graph is built.
    /// </summary>
    public Playable CreatePlayable(PlayableGraph graph, GameObject owner)
        => ScriptPlayable<ProbeBehaviour>.Create(graph, new ProbeBehaviour(Tag, owner.GetComponent<ProbeRecorder>()));
}

/// <summary>
/// Logs each callback as the clip's tag and the event, such as "A graph start"; without a recorder
/// it does nothing.
/// </summary>
public sealed class ProbeBehaviour : PlayableBehaviour
{
    private readonly string _tag;
    private readonly ProbeRecorder? _recorder;

    public ProbeBehaviour(string tag, ProbeRecorder? recorder)
    {
        _tag = tag;
        _recorder = recorder;
    }

    public override void OnGraphStart(Playable playable) => _recorder?.Log.Add($"{_tag} graph start");

    public override void OnGraphStop(Playable playable) => _recorder?.Log.Add($"{_tag} graph stop");

    public override void OnBehaviourPlay(Playable playable, in FrameData info) => _recorder?.Log.Add($"{_tag} play");

    public override void OnBehaviourPause(Playable playable, in FrameData info) => _recorder?.Log.Add($"{_tag} pause");

    public override void OnPlayableDestroy(Playable playable) => _recorder?.Log.Add($"{_tag} destroy");
}

public sealed class NoteMarker : Marker, INotification
{
    [JsonPropertyName("text")]
    public string? Text { get; set; }

    /// <summary>
    /// The same id for all notes: receivers tell them apart by type and text.
    /// </summary>
    [JsonIgnore]
    public PropertyName Id => PropertyName.Default;
}

[JsonSerializable(typeof(ProbeTrack))]
[JsonSerializable(typeof(ProbeClip))]
[JsonSerializable(typeof(NoteMarker))]
internal sealed partial class ProbeJson : JsonSerializerContext;
