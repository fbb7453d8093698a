namespace App.Systems.Inputs.Vibrations;

/// <summary>How a vibration would meet another one.</summary>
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

/// <summary>One vibration: how long, how fast and how strong (frequency and amplitude 0..1).</summary>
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
