using System.Text.Json.Serialization;
using Platform.Engine;
using Platform.Playables;
using Platform.Timelines;

namespace App.Systems.Inputs.Vibrations;

/// <summary>A timeline track that vibrates controllers through the hub its director binds to it.</summary>
public abstract class BaseVibrateControllerTimelineTrack : TrackAsset
{
    [JsonIgnore]
    public override Type? BindingType => typeof(ControllerVibratorHub);

    public abstract VibrationTarget GetVibrateTarget();

    /// <summary>The track's mixer, driving the hub bound to the track and nothing when something else (or nothing) is.</summary>
    public override Playable CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount)
    {
        var mixer = new VibrateControllerMixerTimelineBehaviour();
        mixer.Initialize(owner.GetComponent<PlayableDirector>()?.GetGenericBinding(this) as ControllerVibratorHub, GetVibrateTarget());
        return ScriptPlayable<VibrateControllerMixerTimelineBehaviour>.Create(graph, mixer, inputCount);
    }
}

public sealed class VibrateAllControllerTimelineTrack : BaseVibrateControllerTimelineTrack
{
    public override VibrationTarget GetVibrateTarget() => VibrationTarget.All;
}

public sealed class VibrateLeftControllerTimelineTrack : BaseVibrateControllerTimelineTrack
{
    public override VibrationTarget GetVibrateTarget() => VibrationTarget.ControllerLeft;
}

public sealed class VibrateRightControllerTimelineTrack : BaseVibrateControllerTimelineTrack
{
    public override VibrationTarget GetVibrateTarget() => VibrationTarget.ControllerRight;
}

/// <summary>One clip's vibration, on its playable.</summary>
public sealed class VibrateControllerTimelineBehaviour : PlayableBehaviour
{
    [JsonPropertyName("frequency")]
    public float Frequency { get; set; }

    [JsonPropertyName("amplitude")]
    public float Amplitude { get; set; }
}

/// <summary>A vibration clip: its behaviour is the template each of its playables copies. It blends and changes speed.</summary>
public sealed class VibrateControllerTimelineClip : IPlayableAsset, ITimelineClipAsset
{
    [JsonPropertyName("behaviour")]
    public VibrateControllerTimelineBehaviour Behaviour { get; set; } = new();

    [JsonIgnore]
    public ClipCaps ClipCaps => ClipCaps.Blending | ClipCaps.SpeedMultiplier;

    /// <summary>A vibration lasts what its clip says.</summary>
    [JsonIgnore]
    public double Duration => 0d;

    public Playable CreatePlayable(PlayableGraph graph, GameObject owner)
        => ScriptPlayable<VibrateControllerTimelineBehaviour>.Create(graph, new VibrateControllerTimelineBehaviour { Frequency = Behaviour.Frequency, Amplitude = Behaviour.Amplitude });
}

/// <summary>
/// A vibration track's mixer: every evaluated frame it sends the weighted sum of its clips' frequency and amplitude, so
/// overlapping clips add up by their weights and the gaps between clips send zeros, which stop the vibration. When the
/// graph stops (a pause or stop of the timeline) it sends zeros too, so no controller is left buzzing.
/// </summary>
public sealed class VibrateControllerMixerTimelineBehaviour : PlayableBehaviour
{
    private ControllerVibratorHub? _controllerVibratorHub;
    private VibrationTarget _vibrationTarget;

    public void Initialize(ControllerVibratorHub? hub, VibrationTarget target)
    {
        _controllerVibratorHub = hub;
        _vibrationTarget = target;
    }

    public override void ProcessFrame(Playable playable, in FrameData info, object? playerData)
    {
        if (_controllerVibratorHub is not { IsDestroyed: false } hub)
        {
            return;
        }

        var frequency = 0f;
        var amplitude = 0f;
        for (var i = 0; i < playable.InputCount; i++)
        {
            if (playable.GetInput(i) is { IsNull: false } input && input.GetBehaviour() is VibrateControllerTimelineBehaviour clip)
            {
                var weight = playable.GetInputWeight(i);
                frequency += weight * clip.Frequency;
                amplitude += weight * clip.Amplitude;
            }
        }

        hub.DoVibration(new VibrationProperty(0f, frequency, amplitude, ConflictVibrationResolveMethod.Overwrite), _vibrationTarget);
    }

    public override void OnGraphStop(Playable playable)
    {
        if (_controllerVibratorHub is { IsDestroyed: false } hub)
        {
            hub.DoVibration(new VibrationProperty(0f, 0f, 0f, ConflictVibrationResolveMethod.Overwrite), _vibrationTarget);
        }
    }
}

/// <summary>The vibration tracks timelines may name: "VibrateAllController", "VibrateLeftController", "VibrateRightController".</summary>
public sealed class VibrationTimelineKinds : ITimelineKindSource
{
    public void Register(TimelineKinds kinds)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        var clip = VibrationTimelineJsonContext.Default.VibrateControllerTimelineClip;
        kinds.Track("VibrateAllController", VibrationTimelineJsonContext.Default.VibrateAllControllerTimelineTrack).Clip("Vibrate", clip);
        kinds.Track("VibrateLeftController", VibrationTimelineJsonContext.Default.VibrateLeftControllerTimelineTrack).Clip("Vibrate", clip);
        kinds.Track("VibrateRightController", VibrationTimelineJsonContext.Default.VibrateRightControllerTimelineTrack).Clip("Vibrate", clip);
    }
}

[JsonSerializable(typeof(VibrateAllControllerTimelineTrack))]
[JsonSerializable(typeof(VibrateLeftControllerTimelineTrack))]
[JsonSerializable(typeof(VibrateRightControllerTimelineTrack))]
[JsonSerializable(typeof(VibrateControllerTimelineClip))]
internal sealed partial class VibrationTimelineJsonContext : JsonSerializerContext;
