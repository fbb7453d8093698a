using Platform.Engine;

namespace Platform.Rendering;

/// <summary>Whether a light casts shadows, and how their edges look.</summary>
public enum LightShadows
{
    None,

    /// <summary>Sharp edges.</summary>
    Hard,

    /// <summary>Edges softened by filtering, at the graphics settings' quality.</summary>
    Soft,
}

/// <summary>
/// A directional light, shining along its transform's forward (−Z). The brightest light that casts shadows draws them,
/// as far as the graphics settings' shadow quality allows.
/// </summary>
public sealed class Light : Behaviour
{
    private float _intensity = 1f;
    private float _shadowStrength = 1f;

    public Color Color { get; set; } = Color.White;

    public float Intensity
    {
        get => _intensity;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(Intensity), value, "A light's intensity is zero or a positive number.");
            }

            _intensity = value;
        }
    }

    public LightShadows Shadows { get; set; }

    /// <summary>How dark the shadows are: 0 leaves them lit, 1 leaves them only the ambient light.</summary>
    public float ShadowStrength
    {
        get => _shadowStrength;
        set
        {
            if (!(value >= 0f && value <= 1f))
            {
                throw new ArgumentOutOfRangeException(nameof(ShadowStrength), value, "A light's shadow strength is from 0 to 1.");
            }

            _shadowStrength = value;
        }
    }

    protected internal override void OnEnable() => Engine.Rendering.AddLight(this);

    protected internal override void OnDisable() => Engine.Rendering.RemoveLight(this);
}
