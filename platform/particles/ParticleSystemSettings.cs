using Platform.Rendering;

namespace Platform.Particles;

/// <summary>
/// Everything a particle system is authored with, as plain data: public properties with defaults, arrays, enums and
/// value records, so that a prefab reader (or code) can fill one and hand it to <see cref="ParticleSystem.Settings"/>,
/// which checks it. The defaults make a quiet system: it plays, emits nothing by itself and its particles stand still.
/// </summary>
public sealed class ParticleSystemSettings
{
    // A bad number in a file must not ask for gigabytes of particles.
    public const int MaxParticlesLimit = 100_000;

    public ParticleSystemSettings()
    {
        Adopt(null, Main);
        Adopt(null, Emission);
        Adopt(null, Shape);
        Adopt(null, Collision);
        Adopt(null, Renderer);
    }

    public ParticleMainSettings Main { get; set => field = Adopt(field, value); } = new();

    public ParticleEmissionSettings Emission { get; set => field = Adopt(field, value); } = new();

    public ParticleShapeSettings Shape { get; set => field = Adopt(field, value); } = new();

    /// <summary>Multiplies each particle's start size over its life (0 at birth, 1 at death); none keeps it.</summary>
    public FloatCurve? SizeOverLifetime { get; set; }

    /// <summary>Multiplies each particle's start colour over its life; none keeps it.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    public ParticleCollisionSettings Collision { get; set => field = Adopt(field, value); } = new();

    public ParticleRendererSettings Renderer { get; set => field = Adopt(field, value); } = new();

    // The systems set up with these settings (almost always one), told when a value they keep at hand for their step
    // may have changed: a part replaced, or one of its kept values set to something new (ParticleSettingsOwners).
    private FewListeners<ParticleSystem> _users;

    // How large the pools of the systems set up with these settings, or with a copy of them, have had to grow. Copies
    // share it (it is no setting), so a system built or copied later from the same authored settings starts that large.
    internal ParticlePoolNeed PoolNeed { get; private init; } = new();

    /// <summary>A deep copy: none of its settings is shared with this one.</summary>
    public ParticleSystemSettings Clone() => new()
    {
        PoolNeed = PoolNeed,
        Main = Main.Clone(),
        Emission = Emission.Clone(),
        Shape = Shape.Clone(),
        SizeOverLifetime = SizeOverLifetime?.Clone(),
        ColorOverLifetime = ColorOverLifetime?.Clone(),
        Collision = Collision.Clone(),
        Renderer = Renderer.Clone(),
    };

    /// <summary>Throws <see cref="ParticleSettingsException"/> naming the first field that is missing or out of range.</summary>
    public void Validate()
    {
        var fault = FindFault();
        if (fault is not null)
        {
            throw new ParticleSettingsException(fault.Value.Field, fault.Value.Message);
        }
    }

    /// <summary>The first fault as (field path, message), or null when the settings are sound.</summary>
    public (string Field, string Message)? FindFault()
    {
        if (Main is null)
        {
            return ("Main", "Main is missing.");
        }

        if (Emission is null)
        {
            return ("Emission", "Emission is missing.");
        }

        if (Shape is null)
        {
            return ("Shape", "Shape is missing.");
        }

        if (Collision is null)
        {
            return ("Collision", "Collision is missing.");
        }

        if (Renderer is null)
        {
            return ("Renderer", "Renderer is missing.");
        }

        return Main.FindFault()
            ?? Emission.FindFault()
            ?? Shape.FindFault()
            ?? Keys("SizeOverLifetime", SizeOverLifetime?.Validate("SizeOverLifetime"))
            ?? Keys("ColorOverLifetime", ColorOverLifetime?.Validate("ColorOverLifetime"))
            ?? Collision.FindFault()
            ?? Renderer.FindFault();
    }

    internal void AddUser(ParticleSystem system)
    {
        _users.Add(system);
        PoolNeed.Add(system);
    }

    internal void RemoveUser(ParticleSystem system)
    {
        _users.Remove(system);
        PoolNeed.Remove(system);
    }

    internal void Changed() => _users.ForEach(static system => system.SettingsChanged());

    // The part given in place of another tells these settings, and no longer the old part's, of its changes.
    private T Adopt<T>(T? old, T value)
        where T : class, IKeptSettingsPart
    {
        old?.Owners.Remove(this);
        value?.Owners.Add(this);
        Changed();
        return value!;
    }

    private static (string, string)? Keys(string field, string? message) => message is null ? null : (field, message);
}

/// <summary>A particle system's settings are missing a part or hold a value out of range.</summary>
public sealed class ParticleSettingsException : ArgumentException
{
    public ParticleSettingsException(string field, string message)
        : base(message)
    {
        Field = field;
    }

    /// <summary>The path of the field at fault, e.g. "Emission.Bursts[1].Count".</summary>
    public string Field { get; }
}

/// <summary>Checks shared by the settings parts; each gives (field, message) for the first fault.</summary>
internal static class SettingsCheck
{
    public static (string, string)? NotNegative(string field, float value)
        => value >= 0f && float.IsFinite(value) ? null : (field, $"{field} must be zero or a positive number (it is {value}).");

    public static (string, string)? Positive(string field, float value)
        => value > 0f && float.IsFinite(value) ? null : (field, $"{field} must be a positive number (it is {value}).");

    public static (string, string)? Finite(string field, float value)
        => float.IsFinite(value) ? null : (field, $"{field} must be a finite number.");

    public static (string, string)? Fraction(string field, float value)
        => value >= 0f && value <= 1f ? null : (field, $"{field} must be between 0 and 1 (it is {value}).");

    public static (string, string)? Range(string field, FloatRange range, bool positive)
    {
        if (!range.IsFinite)
        {
            return (field, $"{field} must be finite.");
        }

        return !positive || (range.Min > 0f && range.Max > 0f) ? null : (field, $"{field} must be positive at both ends.");
    }

    public static (string, string)? NotNegative(string field, FloatRange range)
        => range.IsFinite && range.Min >= 0f && range.Max >= 0f ? null : (field, $"{field} must be zero or positive at both ends.");

    public static (string, string)? Check(bool ok, string field, string message) => ok ? null : (field, message);

    public static (string, string)? ColorOk(string field, ColorRange range)
    {
        static bool Ok(Rendering.Color c) => float.IsFinite(c.R) && float.IsFinite(c.G) && float.IsFinite(c.B) && float.IsFinite(c.A);
        return Ok(range.Min) && Ok(range.Max) ? null : (field, $"{field} must be finite.");
    }

    public static (string, string)? Defined<T>(string field, T value)
        where T : struct, Enum
        => Enum.IsDefined(value) ? null : (field, $"{field} has no value {value}.");
}
