namespace Platform.Rendering;

/// <summary>How shadows are drawn: off, or in a shadow map of growing size and softness.</summary>
public enum ShadowQuality
{
    Off,

    /// <summary>A small map with hard edges, even for soft lights: one look, smoothed across a texel.</summary>
    Low,

    Medium,

    /// <summary>The largest map, with the widest softening of soft lights.</summary>
    High,
}

/// <summary>The frame's look that the device's graphics level decides: bloom, shadows and instanced drawing.</summary>
public sealed partial class GraphicsSettings
{
    private ShadowQuality _shadowQuality = ShadowQuality.Medium;
    private float _shadowDistance = 40f;

    /// <summary>Whether emissive surfaces and glowing lines spread their light around them.</summary>
    public bool Bloom { get; set; } = true;

    public ShadowQuality ShadowQuality
    {
        get => _shadowQuality;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(ShadowQuality), value, "Not a shadow quality.");
            }

            _shadowQuality = value;
        }
    }

    /// <summary>How far from the camera shadows are drawn, in world units.</summary>
    public float ShadowDistance
    {
        get => _shadowDistance;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(ShadowDistance), value, "The shadow distance is a positive number of world units.");
            }

            _shadowDistance = value;
        }
    }

    /// <summary>Whether renderers that share a mesh and a look are drawn together in one instanced call.</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>The side of the shadow map, in texels, at a quality; 0 when shadows are off.</summary>
    public static int ShadowMapSize(ShadowQuality quality) => quality switch
    {
        ShadowQuality.Low => 1024,
        ShadowQuality.Medium => 2048,
        ShadowQuality.High => 4096,
        _ => 0,
    };
}
