using System.Numerics;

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
    private readonly Dictionary<int, Vector4> _globalVectors = new();
    private readonly Dictionary<int, string?> _globalTextures = new();
    private readonly HashSet<string> _globalKeywords = new(StringComparer.Ordinal);
    private int _msaaSamples;
    private Color _screenFilterColor = Color.Clear;
    private int _globalsVersion;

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

    public void SetGlobalColor(int propertyId, Color value)
    {
        _globalColors[propertyId] = value;
        _globalsVersion++;
    }

    /// <summary>The global colour under the name; clear black when none was set.</summary>
    public Color GetGlobalColor(string name) => GetGlobalColor(ShaderPropertyIds.PropertyToId(name));

    public Color GetGlobalColor(int propertyId) => _globalColors.TryGetValue(propertyId, out var value) ? value : Color.Clear;

    /// <summary>
    /// A number every material reads under the name when it sets none of its own (the shader's default gives way to
    /// it). Floats and vectors share one store, as on a material.
    /// </summary>
    public void SetGlobalFloat(string name, float value) => SetGlobalFloat(ShaderPropertyIds.PropertyToId(name), value);

    public void SetGlobalFloat(int propertyId, float value) => SetGlobalVector(propertyId, new Vector4(value, 0f, 0f, 0f));

    public float GetGlobalFloat(string name) => GetGlobalVector(ShaderPropertyIds.PropertyToId(name)).X;

    public float GetGlobalFloat(int propertyId) => GetGlobalVector(propertyId).X;

    public void SetGlobalVector(string name, Vector4 value) => SetGlobalVector(ShaderPropertyIds.PropertyToId(name), value);

    public void SetGlobalVector(int propertyId, Vector4 value)
    {
        _globalVectors[propertyId] = value;
        _globalsVersion++;
    }

    public Vector4 GetGlobalVector(string name) => GetGlobalVector(ShaderPropertyIds.PropertyToId(name));

    public Vector4 GetGlobalVector(int propertyId) => _globalVectors.TryGetValue(propertyId, out var value) ? value : Vector4.Zero;

    /// <summary>Whether a global number or vector is set under <paramref name="propertyId"/>.</summary>
    public bool HasGlobalVector(int propertyId) => _globalVectors.ContainsKey(propertyId);

    public void SetGlobalTexture(string name, string? address) => SetGlobalTexture(ShaderPropertyIds.PropertyToId(name), address);

    public void SetGlobalTexture(int propertyId, string? address)
    {
        _globalTextures[propertyId] = address;
        _globalsVersion++;
    }

    public string? GetGlobalTexture(int propertyId) => _globalTextures.TryGetValue(propertyId, out var value) ? value : null;

    /// <summary>
    /// Turns a keyword on for every material: each shader that has a variant for it draws that variant, as if the
    /// material had enabled it too. A material cannot turn a global keyword off.
    /// </summary>
    public void EnableKeyword(string keyword)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(keyword);
        _globalKeywords.Add(keyword);
        _globalsVersion++;
    }

    /// <summary>Turns a global keyword off; an empty or unknown one changes nothing.</summary>
    public void DisableKeyword(string keyword)
    {
        ArgumentNullException.ThrowIfNull(keyword);
        _globalKeywords.Remove(keyword);
        _globalsVersion++;
    }

    public bool IsKeywordEnabled(string keyword) => _globalKeywords.Contains(keyword);

    /// <summary>The keywords turned on for every material.</summary>
    public IReadOnlySet<string> GlobalKeywords => _globalKeywords;

    /// <summary>Bumped by every write of a global value or keyword: a draw's kept look is stale when it moved.</summary>
    internal int GlobalsVersion => _globalsVersion;
}
