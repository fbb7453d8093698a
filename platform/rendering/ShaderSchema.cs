using System.Collections.Concurrent;
using System.Numerics;

namespace Platform.Rendering;

public enum ShaderPropertyType
{
    Float = 0,
    Color = 1,
    Vector = 2,
    Texture = 3,
}

/// <summary>One property a shader declares: its name, id, kind and the value a material has until it sets one.</summary>
public sealed record ShaderProperty(string Name, ShaderPropertyType Type, Vector4 Default)
{
    public int Id { get; } = ShaderPropertyIds.PropertyToId(Name);

    public static ShaderProperty Float(string name, float value) => new(name, ShaderPropertyType.Float, new Vector4(value, 0f, 0f, 0f));

    public static ShaderProperty Color(string name, Color value) => new(name, ShaderPropertyType.Color, MaterialValues.ToVector(value));

    public static ShaderProperty Vector(string name, Vector4 value) => new(name, ShaderPropertyType.Vector, value);

    /// <summary>A texture; none until set (the surface then draws untextured).</summary>
    public static ShaderProperty Texture(string name) => new(name, ShaderPropertyType.Texture, Vector4.Zero);
}

/// <summary>
/// What a shader declares: its properties with their defaults, the keywords it has variants for, and its own render
/// queue. A material's <see cref="Material.HasProperty(string)"/> answers from its shader's schema; a read of a
/// property the shader does not declare and the material never set gives zero, and is logged once per shader and name.
/// </summary>
public sealed class ShaderSchema
{
    private readonly Dictionary<string, ShaderProperty> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, ShaderProperty> _byId = new();
    private readonly string[] _keywords;
    private readonly ConcurrentDictionary<string, bool> _reportedUndeclared = new(StringComparer.Ordinal);

    public ShaderSchema(string name, IEnumerable<ShaderProperty> properties, IEnumerable<string>? variantKeywords = null, int renderQueue = Material.GeometryQueue)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(properties);
        Name = name;
        foreach (var property in properties)
        {
            if (!_byName.TryAdd(property.Name, property))
            {
                throw new ArgumentException($"Shader '{name}' declares '{property.Name}' twice.", nameof(properties));
            }

            _byId.Add(property.Id, property);
        }

        _keywords = [.. (variantKeywords ?? []).Distinct(StringComparer.Ordinal)];
        if (_keywords.Length > 32)
        {
            throw new ArgumentException($"Shader '{name}' has {_keywords.Length} variant keywords; at most 32 fit a variant.", nameof(variantKeywords));
        }

        RenderQueue = renderQueue is >= 0 and <= Material.MaxQueue
            ? renderQueue
            : throw new ArgumentOutOfRangeException(nameof(renderQueue), renderQueue, $"A render queue is a number from 0 to {Material.MaxQueue}.");
    }

    public string Name { get; }

    /// <summary>Which faces its materials leave out unless a material says otherwise: the back ones by default.</summary>
    public CullMode CullMode { get; init; } = CullMode.Back;

    /// <summary>
    /// The shader's own surface colour worked out from its properties (its look, drawn with the lit program), for
    /// shaders whose colour is not "_Color"; null for those whose it is.
    /// </summary>
    public Func<SurfaceProperties, Color>? SurfaceColor { get; init; }

    /// <summary>How a window draws the surface colour; a renderer without the look draws it plain.</summary>
    public SurfaceLook Look { get; init; } = SurfaceLook.Plain;

    /// <summary>The queue a material of this shader draws in until it is given another.</summary>
    public int RenderQueue { get; }

    public IReadOnlyCollection<ShaderProperty> Properties => _byName.Values;

    /// <summary>The keywords this shader has variants for, in bit order of <see cref="VariantOf"/>.</summary>
    public IReadOnlyList<string> VariantKeywords => _keywords;

    public bool Declares(string name) => _byName.ContainsKey(name);

    public bool Declares(int id) => _byId.ContainsKey(id);

    public bool TryGetProperty(string name, out ShaderProperty property) => _byName.TryGetValue(name, out property!);

    public bool TryGetProperty(int id, out ShaderProperty property) => _byId.TryGetValue(id, out property!);

    /// <summary>
    /// The variant drawn for a material's keywords and the global ones: bit i set when keyword i of
    /// <see cref="VariantKeywords"/> is on in either. Keywords this shader has no variant for change nothing.
    /// </summary>
    public uint VariantOf(IReadOnlySet<string> materialKeywords, IReadOnlySet<string> globalKeywords)
    {
        var variant = 0u;
        for (var i = 0; i < _keywords.Length; i++)
        {
            if (materialKeywords.Contains(_keywords[i]) || globalKeywords.Contains(_keywords[i]))
            {
                variant |= 1u << i;
            }
        }

        return variant;
    }

    /// <summary>Whether keyword <paramref name="keyword"/> is on in <paramref name="variant"/>.</summary>
    public bool IsOn(uint variant, string keyword)
    {
        var i = Array.IndexOf(_keywords, keyword);
        return i >= 0 && (variant & (1u << i)) != 0;
    }

    /// <summary>True the first time a read of the undeclared <paramref name="name"/> is reported, false after.</summary>
    internal bool FirstUndeclaredRead(string name) => _reportedUndeclared.TryAdd(name, true);

    public override string ToString() => $"{Name} ({_byName.Count} properties, {_keywords.Length} variant keywords)";
}

/// <summary>How a surface lays its colour over what it covers.</summary>
public enum SurfaceLook
{
    /// <summary>The colour, lit or not, with its alpha.</summary>
    Plain = 0,

    /// <summary>
    /// Broken into shards: the colour's alpha is how much has formed, 0 none and 1 whole. Each shard forms in its own
    /// turn, growing from its centre, opaque, with cracks between them closing last; drawn plain, the alpha fades it evenly.
    /// </summary>
    Shards = 1,
}
