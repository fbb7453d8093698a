using Platform.Engine;

namespace Platform.Rendering;

/// <summary>A directional light, shining along its transform's forward (−Z).</summary>
public sealed class Light : Behaviour
{
    private float _intensity = 1f;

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

    protected internal override void OnEnable() => Engine.Rendering.AddLight(this);

    protected internal override void OnDisable() => Engine.Rendering.RemoveLight(this);
}
