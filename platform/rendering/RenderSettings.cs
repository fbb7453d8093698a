namespace Platform.Rendering;

/// <summary>Lighting settings of one engine's drawing.</summary>
public sealed class RenderSettings
{
    /// <summary>The light every surface gets from all around, added to what the lights give.</summary>
    public Color AmbientColor { get; set; } = new(0.36f, 0.38f, 0.42f);
}
