using System.Numerics;
using Platform.Engine;
using Platform.Video;

namespace Platform.Rendering;

/// <summary>
/// How a surface looks, as data: a colour, an optional texture, named numbers, colours, vectors and textures, shader
/// keywords, a render queue and the name of the shader meant to draw it. Shared by every renderer that uses it.
/// Properties are set and read by name or by id (<see cref="ShaderPropertyIds"/>). What the shader declares
/// (<see cref="ShaderLibrary"/>) is what <see cref="HasProperty(string)"/> answers and what an unset property reads as;
/// a value set under a name the shader does not declare is kept and read back, but the shader never draws it.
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

    /// <summary>Queues from here on draw after everything else in the world, without the depth test: seen through walls.</summary>
    public const int OverlayQueue = 4000;

    public const int MaxQueue = 5000;

    private readonly MaterialValues _values = new();
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private string _shaderName;
    private ShaderSchema _schema;
    private int? _renderQueue;
    private CullMode? _cullMode;
    private Color _color;
    private Color _emission = Color.Black;
    private bool _flatShading;
    private string? _texture;
    private Texture? _runtimeTexture;
    private int _version;
    private int _settingsVersion;

    public Material(string shaderName = DefaultShader)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(shaderName);
        _shaderName = shaderName;
        _schema = ShaderLibrary.Find(shaderName);
        _color = MaterialValues.ToColor(ShaderLibrary.DefaultOf(_schema, ColorProperty));
        Name = shaderName;
    }

    /// <summary>A copy of <paramref name="source"/> with its own values, named "(source name) (Instance)".</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shaderName = source._shaderName;
        _schema = source._schema;
        Name = source.Name + " (Instance)";
        _renderQueue = source._renderQueue;
        _cullMode = source._cullMode;
        _color = source._color;
        _emission = source._emission;
        _flatShading = source._flatShading;
        _texture = source._texture;
        _runtimeTexture = source._runtimeTexture;
        source._values.CopyTo(_values);
        _keywords.UnionWith(source._keywords);
    }

    public string Name { get; set; }

    /// <summary>
    /// Bumped by every change of a value (a colour, number, vector or texture): a writer that remembers what it wrote can
    /// tell whether someone else wrote since.
    /// </summary>
    public int Version => _version;

    /// <summary>Bumped by every change a draw reads: a value, as <see cref="Version"/>, or the shader, queue or keywords.</summary>
    internal int LookVersion => _version + _settingsVersion;

    public string ShaderName
    {
        get => _shaderName;
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            _shaderName = value;
            _schema = ShaderLibrary.Find(value);
            _settingsVersion++;
        }
    }

    /// <summary>What the shader declares: its properties with their defaults, its variant keywords and its queue.</summary>
    public ShaderSchema Schema => _schema;

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            _version++;
        }
    }

    /// <summary>The main texture's content address, or null for none.</summary>
    public string? Texture
    {
        get => _texture;
        set
        {
            _texture = value;
            _runtimeTexture = null;
            _version++;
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
            _version++;
        }
    }

    /// <summary>
    /// Light the surface gives off whatever lights it: added to its lit colour, and spread around it by the bloom
    /// pass. Black (the default) gives off none.
    /// </summary>
    public Color EmissionColor
    {
        get => _emission;
        set
        {
            _emission = value with { A = 1f };
            _version++;
        }
    }

    /// <summary>How strongly <see cref="EmissionColor"/> shines: 1 unless set, 0 for no glow at all.</summary>
    public float EmissionIntensity
    {
        get => FloatOr(EmissionIntensityProperty, 1f);
        set => SetFloat(EmissionIntensityProperty, value);
    }

    /// <summary>The lit surface's opacity over its colour's alpha ("_MasterAlpha", 1 unless set).</summary>
    public float MasterAlpha => FloatOr(ShaderLibrary.MasterAlphaProperty, 1f);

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

    /// <summary>
    /// Draw order: 2000 for opaque geometry, 3000 and above for transparent surfaces, 4000 and above over everything
    /// without depth. The shader's own queue (<see cref="ShaderRenderQueue"/>) until one is set.
    /// </summary>
    public int RenderQueue
    {
        get => _renderQueue ?? _schema.RenderQueue;
        set
        {
            if (value is < 0 or > MaxQueue)
            {
                throw new ArgumentOutOfRangeException(nameof(RenderQueue), value, $"A render queue is a number from 0 to {MaxQueue}.");
            }

            _renderQueue = value;
            _settingsVersion++;
        }
    }

    /// <summary>Which faces are left out: the shader's choice until one is set (a box seen from inside culls its front faces).</summary>
    public CullMode CullMode
    {
        get => _cullMode ?? _schema.CullMode;
        set
        {
            _cullMode = value;
            _settingsVersion++;
        }
    }

    /// <summary>The queue the shader draws in; <see cref="ResetRenderQueue"/> goes back to it.</summary>
    public int ShaderRenderQueue => _schema.RenderQueue;

    public void ResetRenderQueue()
    {
        _renderQueue = null;
        _settingsVersion++;
    }

    /// <summary>Drawn after the opaque surfaces, back to front: the colour or master alpha lets light through, or the queue says so.</summary>
    public bool IsTransparent => IsTransparentLook(_color, RenderQueue) || MasterAlpha < 1f;

    /// <summary>The rule of <see cref="IsTransparent"/> for a colour and queue drawn this frame.</summary>
    public static bool IsTransparentLook(Color color, int renderQueue) => color.A < 1f || renderQueue >= TransparentQueue;

    public IReadOnlyCollection<string> ShaderKeywords => _keywords;

    internal IReadOnlySet<string> KeywordSet => _keywords;

    public void EnableKeyword(string keyword)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(keyword);
        _keywords.Add(keyword);
        _flatShading |= keyword == FlatShadingKeyword;
        _settingsVersion++;
    }

    public void DisableKeyword(string keyword)
    {
        ArgumentNullException.ThrowIfNull(keyword);
        _keywords.Remove(keyword);
        _flatShading &= keyword != FlatShadingKeyword;
        _settingsVersion++;
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public void SetFloat(string name, float value)
    {
        if (name is ColorProperty or EmissionColorProperty)
        {
            throw new ArgumentException($"'{name}' is a colour; use SetColor.", nameof(name));
        }

        _values.SetVector(name, new Vector4(value, 0f, 0f, 0f));
        _version++;
    }

    public void SetFloat(int id, float value) => SetFloat(ShaderPropertyIds.NameOf(id), value);

    /// <summary>The number under <paramref name="name"/>: as set, else the shader's default, else 0 (logged once).</summary>
    public float GetFloat(string name) => GetVector(name).X;

    public float GetFloat(int id) => GetFloat(ShaderPropertyIds.NameOf(id));

    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty)
        {
            Color = value;
            return;
        }

        if (name == EmissionColorProperty)
        {
            EmissionColor = value;
            return;
        }

        _values.SetVector(name, MaterialValues.ToVector(value));
        _version++;
    }

    public void SetColor(int id, Color value) => SetColor(ShaderPropertyIds.NameOf(id), value);

    /// <summary>The colour under <paramref name="name"/>: as set, else the shader's default, else clear black (logged once).</summary>
    public Color GetColor(string name) => MaterialValues.ToColor(GetVector(name));

    public Color GetColor(int id) => GetColor(ShaderPropertyIds.NameOf(id));

    public void SetVector(string name, Vector4 value)
    {
        if (name == ColorProperty)
        {
            Color = MaterialValues.ToColor(value);
            return;
        }

        if (name == EmissionColorProperty)
        {
            EmissionColor = MaterialValues.ToColor(value);
            return;
        }

        _values.SetVector(name, value);
        _version++;
    }

    public void SetVector(int id, Vector4 value) => SetVector(ShaderPropertyIds.NameOf(id), value);

    /// <summary>The vector under <paramref name="name"/>: as set, else the shader's default, else zero (logged once).</summary>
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

        if (_values.TryGetVector(name, out var v))
        {
            return v;
        }

        if (_schema.TryGetProperty(name, out var declared))
        {
            return declared.Default;
        }

        ReportUndeclared(name);
        return Vector4.Zero;
    }

    public Vector4 GetVector(int id) => GetVector(ShaderPropertyIds.NameOf(id));

    public void SetTexture(string name, string? address)
    {
        if (name == MainTextureProperty)
        {
            Texture = address;
            return;
        }

        _values.SetTexture(name, address);
        _version++;
    }

    /// <summary>A texture made at run time under <paramref name="name"/> (the main one is <see cref="RuntimeTexture"/>).</summary>
    public void SetTexture(string name, Texture? texture)
    {
        if (name == MainTextureProperty)
        {
            RuntimeTexture = texture;
            return;
        }

        _values.SetRuntimeTexture(name, texture);
        _version++;
    }

    public void SetTexture(int id, string? address) => SetTexture(ShaderPropertyIds.NameOf(id), address);

    public void SetTexture(int id, Texture? texture) => SetTexture(ShaderPropertyIds.NameOf(id), texture);

    /// <summary>The texture address under <paramref name="name"/>, or null (a run-time texture there reads as null too).</summary>
    public string? GetTexture(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name == MainTextureProperty)
        {
            return _texture;
        }

        return _values.TryGetTexture(name, out var address) ? address : null;
    }

    public string? GetTexture(int id) => GetTexture(ShaderPropertyIds.NameOf(id));

    /// <summary>The run-time texture under <paramref name="name"/>, or null.</summary>
    public Texture? GetRuntimeTexture(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name == MainTextureProperty)
        {
            return _runtimeTexture;
        }

        return _values.TryGetRuntimeTexture(name, out var texture) ? texture : null;
    }

    public Texture? GetRuntimeTexture(int id) => GetRuntimeTexture(ShaderPropertyIds.NameOf(id));

    /// <summary>Whether the shader declares the property: a value set under another name does not make it so.</summary>
    public bool HasProperty(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _schema.Declares(name);
    }

    public bool HasProperty(int id) => _schema.Declares(id);

    /// <summary>Whether a value was set under <paramref name="name"/> (declared or not).</summary>
    public bool IsSet(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name is ColorProperty or EmissionColorProperty || (name == MainTextureProperty ? _texture is not null || _runtimeTexture is not null : _values.Has(name));
    }

    public override string ToString() => $"{Name} ({_shaderName})";

    /// <summary>The number as set, else the shader's default, else <paramref name="fallback"/>; never logged (the drawing reads this).</summary>
    internal float FloatOr(string name, float fallback)
    {
        if (_values.TryGetVector(name, out var v))
        {
            return v.X;
        }

        return _schema.TryGetProperty(name, out var declared) ? declared.Default.X : fallback;
    }

    /// <summary>The vector as set, else the shader's default, else <paramref name="fallback"/>; never logged.</summary>
    internal Vector4 VectorOr(string name, Vector4 fallback)
    {
        if (_values.TryGetVector(name, out var v))
        {
            return v;
        }

        return _schema.TryGetProperty(name, out var declared) ? declared.Default : fallback;
    }

    // A read of what the shader lacks is most likely a wrong name: said once per shader and name, not every frame.
    private void ReportUndeclared(string name)
    {
        if (_schema.FirstUndeclaredRead(name) && EngineContext.TryGetCurrent(out var engine))
        {
            engine.Console.LogWarning($"Shader '{_shaderName}' has no property '{name}'; material '{Name}' reads it as 0.");
        }
    }
}
