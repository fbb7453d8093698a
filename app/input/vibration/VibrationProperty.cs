using Platform.XR;

namespace App.Systems.Inputs.Vibrations;

/// <summary>How a vibration would meet another one; carried along, but every call sets the controller outright.</summary>
public enum ConflictVibrationResolveMethod
{
    Overwrite = 0,
    Additive = 1,
}

public enum VibrationTarget
{
    None = 0,
    All = 1,
    ControllerLeft = 2,
    ControllerRight = 3,
}

/// <summary>One vibration: how long, how fast and how strong (frequency and amplitude as the runtime takes them, 0..1).</summary>
public readonly struct VibrationProperty
{
    private readonly float _durationSecond;
    private readonly float _frequency;
    private readonly float _amplitude;
    private readonly ConflictVibrationResolveMethod _conflictResolveMethod;

    public VibrationProperty(float durationSecond, float frequency, float amplitude, ConflictVibrationResolveMethod conflictResolveMethod)
    {
        _durationSecond = durationSecond;
        _frequency = frequency;
        _amplitude = amplitude;
        _conflictResolveMethod = conflictResolveMethod;
    }

    public float DurationSecond => _durationSecond;

    public float Frequency => _frequency;

    public float Amplitude => _amplitude;

    public ConflictVibrationResolveMethod ConflictResolveMethod => _conflictResolveMethod;

    public static VibrationProperty Zero(ConflictVibrationResolveMethod conflictResolveMethod) => new(0f, 0f, 0f, conflictResolveMethod);
}

public static class VibrationTargetExtension
{
    /// <summary>The runtime's controllers for a target: none for <see cref="VibrationTarget.None"/> and any unknown value.</summary>
    public static Controller ToOVRController(this VibrationTarget vibrationTarget) => vibrationTarget switch
    {
        VibrationTarget.All => Controller.All,
        VibrationTarget.ControllerLeft => Controller.LTouch,
        VibrationTarget.ControllerRight => Controller.RTouch,
        _ => Controller.None,
    };
}
