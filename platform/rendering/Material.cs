using System.Numerics;
using Platform.Video;

namespace Platform.Rendering;

/// <summary>
/// How a surface looks, as data: a colour, an optional texture address, named numbers, colours and vectors, shader
/// keywords, a render queue and the name of the shader meant to draw it. Shared by every renderer that uses it.
/// </summary>
public sealed class Material
{
    /// <summary>The property that <see cref="Color"/> is kept under.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>The property that <see cref="Texture"/> is kept under.</summary>
    public const string MainTextureProperty = "_MainTex";

    /// <summary>The property that <see cref="EmissionColor"/> is kept under; a renderer's property block may override it.</summary>
    public const string EmissionColorProperty = "_EmissionColor";

    /// <summary>
    /// The number the emission colour is scaled by as it is drawn; a renderer's property block may override it. A material
    /// without one shines at 1.
    /// </summary>
    public const string EmissionIntensityProperty = "_EmissionIntensity";

    /// <summary>The keyword that <see cref="FlatShading"/> sets.</summary>
    public const string FlatShadingKeyword = "_FLAT_SHADING";

    public const string DefaultShader = "Standard";

    public const int GeometryQueue = 2000;

    /// <summary>Queues from here on draw as transparent, after the opaque ones.</summary>
    public const int TransparentQueue = 3000;

    public const int MaxQueue = 5000;

    private readonly MaterialValues _values = new();
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private string _shaderName;
    private int _renderQueue = GeometryQueue;
    private Color _color = Color.White;
    private Color _emission = Color.Black;
    private bool _flatShading;
    private string? _texture;
    private Texture? _runtimeTexture;

    public Material(string shaderName = DefaultShader)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(shaderName);
        _shaderName = shaderName;
        Name = shaderName;
    }

    /// <summary>A copy of <paramref name="source"/> with its own values, named "(source name) (Instance)".</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shaderName = source._shaderName;
        Name = source.Name + " (Instance)";
        _renderQueue = source._renderQueue;
        _color = source._color;
        _emission = source._emission;
        _flatShading = source._flatShading;
        _texture = source._texture;
        _runtimeTexture = source._runtimeTexture;
        source._values.CopyTo(_values);
        _keywords.UnionWith(source._keywords);
    }

    public string Name { get; set; }

    public string ShaderName
    {
        get => _shaderName;
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            _shaderName = value;
        }
    }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>The main texture's content address, or null for none.</summary>
    public string? Texture
    {
        get => _texture;
        set
        {
            _texture = value;
            _runtimeTexture = null;
        }
    }

    /// <summary>
    /// A main texture made at run time (a render texture, or a texture filled by code) in place of the address; setting
    /// either one clears the other.
    /// </summary>
    public Texture? RuntimeTexture
    {
        get => _runtimeTexture;
        set
        {
            _runtimeTexture = value;
            _texture = null;
        }
    }

    /// <summary>
    /// Light the surface gives off whatever lights it: added to its lit colour, and spread around it by the bloom
    /// pass. Black (the default) gives off none.
    /// </summary>
    public Color EmissionColor
    {
        get => _emission;
        set => _emission = value with { A = 1f };
    }

    /// <summary>How strongly <see cref="EmissionColor"/> shines: 1 unless set, 0 for no glow at all.</summary>
    public float EmissionIntensity
    {
        get => _values.TryGetVector(EmissionIntensityProperty, out var v) ? v.X : 1f;
        set => SetFloat(EmissionIntensityProperty, value);
    }

    /// <summary>Lit by each triangle's own facing rather than the mesh's smooth normals: the faceted low-poly look.</summary>
    public bool FlatShading
    {
        get => _flatShading;
        set
        {
            if (value)
            {
                EnableKeyword(FlatShadingKeyword);
            }
            else
            {
                DisableKeyword(FlatShadingKeyword);
            }
        }
    }

    /// <summary>Draw order: 2000 for opaque geometry, 3000 and above for transparent surfaces.</summary>
    public int RenderQueue
    {
        get => _renderQueue;
        set
        {
            if (value is < 0 or > MaxQueue)
            {
                throw new ArgumentOutOfRangeException(nameof(RenderQueue), value, $"A render queue is a number from 0 to {MaxQueue}.");
            }

            _renderQueue = value;
        }
    }

    /// <summary>Drawn after the opaque surfaces, back to front: the colour lets light through or the queue says so.</summary>
    public bool IsTransparent => IsTransparentLook(_color, _renderQueue);

    /// <summary>The rule of <see cref="IsTransparent"/> for a colour and queue drawn this frame.</summary>
    public static bool IsTransparentLook(Color color, int renderQueue) => color.A < 1f || renderQueue >= TransparentQueue;

    public IReadOnlyCollection<string> ShaderKeywords => _keywords;

    public void EnableKeyword(string keyword)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(keyword);
        _keywords.Add(keyword);
        _flatShading |= keyword == FlatShadingKeyword;
    }

    public void DisableKeyword(string keyword)
    {
        ArgumentNullException.ThrowIfNull(keyword);
        _keywords.Remove(keyword);
        _flatShading &= keyword != FlatShadingKeyword;
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public void SetFloat(string name, float value)
    {
        if (name is ColorProperty or EmissionColorProperty)
        {
            throw new ArgumentException($"'{name}' is a colour; use SetColor.", nameof(name));
        }

        _values.SetVector(name, new Vector4(value, 0f, 0f, 0f));
    }

    /// <summary>The number under <paramref name="name"/>; 0 when none was set.</summary>
    public float GetFloat(string name) => GetVector(name).X;

    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty)
        {
            _color = value;
            return;
        }

        if (name == EmissionColorProperty)
        {
            EmissionColor = value;
            return;
        }

        _values.SetVector(name, MaterialValues.ToVector(value));
    }

    /// <summary>The colour under <paramref name="name"/>; clear black when none was set.</summary>
    public Color GetColor(string name) => MaterialValues.ToColor(GetVector(name));

    public void SetVector(string name, Vector4 value)
    {
        if (name == ColorProperty)
        {
            _color = MaterialValues.ToColor(value);
            return;
        }

        if (name == EmissionColorProperty)
        {
            EmissionColor = MaterialValues.ToColor(value);
            return;
        }

        _values.SetVector(name, value);
    }

    /// <summary>The vector under <paramref name="name"/>; zero when none was set.</summary>
    public Vector4 GetVector(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name == ColorProperty)
        {
            return MaterialValues.ToVector(_color);
        }

        if (name == EmissionColorProperty)
        {
            return MaterialValues.ToVector(_emission);
        }

        return _values.TryGetVector(name, out var v) ? v : Vector4.Zero;
    }

    public void SetTexture(string name, string? address)
    {
        if (name == MainTextureProperty)
        {
            Texture = address;
            return;
        }

        _values.SetTexture(name, address);
    }

    public string? GetTexture(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name == MainTextureProperty)
        {
            return _texture;
        }

        return _values.TryGetTexture(name, out var address) ? address : null;
    }

    /// <summary>True for the colour, emission colour and main texture, and for any property that was set.</summary>
    public bool HasProperty(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name is ColorProperty or EmissionColorProperty or MainTextureProperty || _values.Has(name);
    }

    public override string ToString() => $"{Name} ({_shaderName})";
}
