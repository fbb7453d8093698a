namespace Platform.Rendering;

public sealed partial class GraphicsSettings
{
    public const float MinRenderScale = 0.1f;
    public const float MaxRenderScale = 2f;

    private float _renderScale = 1f;

    /// <summary>
    /// The size of the 3D pass against the window's: the world is drawn at this fraction of the window's pixels and
    /// scaled up to it; overlay canvases and screen texts are always drawn at the window's own size.
    /// </summary>
    public float RenderScale
    {
        get => _renderScale;
        set
        {
            if (!float.IsFinite(value) || value < MinRenderScale || value > MaxRenderScale)
            {
                throw new ArgumentOutOfRangeException(nameof(RenderScale), value, $"The render scale is from {MinRenderScale} to {MaxRenderScale}.");
            }

            _renderScale = value;
        }
    }

    /// <summary>
    /// Whether the overlay canvases take the bloom of the world drawn under them, as a UI drawn by the main camera
    /// would; off (the game's look), they are drawn after the bloom, as a UI camera stacked on the main one would.
    /// </summary>
    public bool BloomAppliesToOverlayCanvases { get; set; }
}
