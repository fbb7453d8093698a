namespace App.Systems.Inputs.Vibrations;

/// <summary>A timeline track that vibrates controllers through the hub its director binds to it.</summary>
public abstract class BaseVibrateControllerTimelineTrack
{
    public abstract VibrationTarget GetVibrateTarget();

    /// <summary>The track's mixer, driving <paramref name="boundObject"/> when that is a hub and nothing otherwise.</summary>
    public VibrateControllerMixerTimelineBehaviour CreateTrackMixer(object? boundObject)
    {
        var mixer = new VibrateControllerMixerTimelineBehaviour();
        mixer.Initialize(boundObject as ControllerVibratorHub, GetVibrateTarget());
        return mixer;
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

/// <summary>One clip's vibration.</summary>
public sealed class VibrateControllerTimelineBehaviour
{
    public float Frequency { get; set; }

    public float Amplitude { get; set; }
}

/// <summary>A vibration clip: its behaviour is the template each of its playables copies. It blends and changes speed.</summary>
public sealed class VibrateControllerTimelineClip
{
    /// <summary>The timeline's clip capabilities: blending and speed change.</summary>
    public const int ClipCaps = 24;

    public VibrateControllerTimelineBehaviour Behaviour { get; init; } = new();

    public VibrateControllerTimelineBehaviour CreatePlayable() => new() { Frequency = Behaviour.Frequency, Amplitude = Behaviour.Amplitude };
}

/// <summary>
/// A vibration track's mixer: every evaluated frame it sends the weighted sum of its clips' frequency and amplitude, so
/// overlapping clips add up by their weights and the gaps between clips send zeros, which stop the vibration.
/// </summary>
public sealed class VibrateControllerMixerTimelineBehaviour
{
    private ControllerVibratorHub? _controllerVibratorHub;
    private VibrationTarget _vibrationTarget;

    public void Initialize(ControllerVibratorHub? hub, VibrationTarget target)
    {
        _controllerVibratorHub = hub;
        _vibrationTarget = target;
    }

    public void ProcessFrame(IReadOnlyList<(float Weight, VibrateControllerTimelineBehaviour Clip)> inputs)
    {
        ArgumentNullException.ThrowIfNull(inputs);
        if (_controllerVibratorHub is not { } hub)
        {
            return;
        }

        var frequency = 0f;
        var amplitude = 0f;
        foreach (var (weight, clip) in inputs)
        {
            frequency += weight * clip.Frequency;
            amplitude += weight * clip.Amplitude;
        }

        hub.DoVibration(new VibrationProperty(0f, frequency, amplitude, ConflictVibrationResolveMethod.Overwrite), _vibrationTarget);
    }
}
