namespace Platform.Rendering;

/// <summary>
/// How one engine draws beyond what its scenes hold: the multisampling asked of the pipeline, the ceiling of shader
/// detail, global shader colours and the screen filter. The backend reads it every frame.
/// Multisampling is chosen when the window opens: a value set later is kept as asked, and
/// <see cref="WindowMsaaSamples"/> says what the window really draws with.
/// </summary>
public sealed partial class GraphicsSettings
{
    public const int DefaultMsaaSamples = 4;

    /// <summary>No ceiling: every program may draw.</summary>
    public const int UnlimitedShaderLod = int.MaxValue;

    private readonly Dictionary<int, Color> _globalColors = new();
    private int _msaaSamples;
    private Color _screenFilterColor = Color.Clear;

    public GraphicsSettings(int msaaSamples = DefaultMsaaSamples) => MsaaSamples = msaaSamples;

    /// <summary>Samples per pixel asked of the pipeline: 1 (off), 2, 4 or 8.</summary>
    public int MsaaSamples
    {
        get => _msaaSamples;
        set
        {
            if (value is not (1 or 2 or 4 or 8))
            {
                throw new ArgumentOutOfRangeException(nameof(MsaaSamples), value, "MSAA takes 1 (off), 2, 4 or 8 samples.");
            }

            _msaaSamples = value;
        }
    }

    /// <summary>The samples the window was opened with; 0 when there is no window.</summary>
    public int WindowMsaaSamples { get; internal set; }

    /// <summary>Programs whose level of detail lies above this are not used; a lower one draws in their place.</summary>
    public int MaximumShaderLod { get; set; } = UnlimitedShaderLod;

    /// <summary>Laid over each post-processed camera's picture with its alpha; clear (the default) lays nothing.</summary>
    public Color ScreenFilterColor
    {
        get => _screenFilterColor;
        set
        {
            if (!float.IsFinite(value.R) || !float.IsFinite(value.G) || !float.IsFinite(value.B) || !float.IsFinite(value.A))
            {
                throw new ArgumentOutOfRangeException(nameof(ScreenFilterColor), value, "A screen filter colour needs finite channels.");
            }

            _screenFilterColor = value;
        }
    }

    public void SetGlobalColor(string name, Color value) => SetGlobalColor(ShaderPropertyIds.PropertyToId(name), value);

    public void SetGlobalColor(int propertyId, Color value) => _globalColors[propertyId] = value;

    /// <summary>The global colour under the name; clear black when none was set.</summary>
    public Color GetGlobalColor(string name) => GetGlobalColor(ShaderPropertyIds.PropertyToId(name));

    public Color GetGlobalColor(int propertyId) => _globalColors.TryGetValue(propertyId, out var value) ? value : Color.Clear;
}
