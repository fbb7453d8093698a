namespace Platform.Rendering;

/// <summary>How distance fog thickens from the camera.</summary>
public enum FogMode
{
    /// <summary>From none at <see cref="RenderSettings.FogStartDistance"/> to full at <see cref="RenderSettings.FogEndDistance"/>.</summary>
    Linear,

    /// <summary>1 − e^(−density·distance).</summary>
    Exponential,

    /// <summary>1 − e^(−(density·distance)²): clear near the camera, then closing in quickly.</summary>
    ExponentialSquared,
}

/// <summary>
/// A sky drawn behind everything by cameras that clear to the sky: a dome blending from the ground colour below the
/// horizon through the horizon colour up to the zenith, with a glow around the main light's direction.
/// </summary>
/// <param name="SunGlow">How bright the glow around the main light is, 0 for none.</param>
public sealed record SkyLook(Color Zenith, Color Horizon, Color Ground, float SunGlow = 0.6f);

/// <summary>
/// The world's look that scenes and levels choose: the ambient light, the sky and the distance fog. Plain values; the
/// renderer reads them each frame.
/// </summary>
public sealed class RenderSettings
{
    private float _fogDensity = 0.02f;
    private float _fogStart;
    private float _fogEnd = 300f;

    /// <summary>The light every surface gets from all around, added to what the lights give.</summary>
    public Color AmbientColor { get; set; } = new(0.36f, 0.38f, 0.42f);

    /// <summary>The sky of cameras that clear to it; null draws their background colour instead.</summary>
    public SkyLook? Sky { get; set; }

    /// <summary>Whether surfaces fade into <see cref="FogColor"/> with distance.</summary>
    public bool Fog { get; set; }

    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;

    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    /// <summary>For the exponential modes, per world unit.</summary>
    public float FogDensity
    {
        get => _fogDensity;
        set => _fogDensity = NonNegative(value, nameof(FogDensity));
    }

    /// <summary>For the linear mode: where the fog begins, in world units from the camera.</summary>
    public float FogStartDistance
    {
        get => _fogStart;
        set => _fogStart = Finite(value, nameof(FogStartDistance));
    }

    /// <summary>For the linear mode: where the fog hides everything; at or before the start, the fog is full from the start on.</summary>
    public float FogEndDistance
    {
        get => _fogEnd;
        set => _fogEnd = Finite(value, nameof(FogEndDistance));
    }

    /// <summary>Takes every value of <paramref name="source"/>.</summary>
    public void CopyFrom(RenderSettings source)
    {
        ArgumentNullException.ThrowIfNull(source);
        AmbientColor = source.AmbientColor;
        Sky = source.Sky;
        Fog = source.Fog;
        FogMode = source.FogMode;
        FogColor = source.FogColor;
        _fogDensity = source._fogDensity;
        _fogStart = source._fogStart;
        _fogEnd = source._fogEnd;
    }

    private static float NonNegative(float value, string name)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
        {
            throw new ArgumentOutOfRangeException(name, value, $"RenderSettings.{name} is zero or a positive finite number.");
        }

        return value;
    }

    private static float Finite(float value, string name)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(name, value, $"RenderSettings.{name} is a finite number of world units.");
        }

        return value;
    }
}
