using System.Numerics;

namespace Platform.Rendering;

/// <summary>Named values of a material or a property block: numbers, colours and vectors (kept as one four-float kind) and texture addresses.</summary>
internal sealed class MaterialValues
{
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> _textures = new(StringComparer.Ordinal);
    private Dictionary<string, Video.Texture?>? _runtimeTextures;

    /// <summary>Bumped by every write (a clear and a copy into these values too): a draw's kept look is stale when it moved.</summary>
    public int Version { get; private set; }

    public bool IsEmpty => _vectors.Count == 0 && _textures.Count == 0 && (_runtimeTextures is null || _runtimeTextures.Count == 0);

    public IEnumerable<string> VectorNames => _vectors.Keys;

    public IEnumerable<string> TextureNames => _textures.Keys;

    public void SetVector(string name, Vector4 value)
    {
        _vectors[CheckName(name)] = value;
        Version++;
    }

    public bool TryGetVector(string name, out Vector4 value) => _vectors.TryGetValue(name, out value);

    /// <summary>An address under the name; it takes the place of a run-time texture there.</summary>
    public void SetTexture(string name, string? address)
    {
        _textures[CheckName(name)] = address;
        _runtimeTextures?.Remove(name);
        Version++;
    }

    /// <summary>A texture made at run time under the name; it takes the place of an address there.</summary>
    public void SetRuntimeTexture(string name, Video.Texture? texture)
    {
        (_runtimeTextures ??= new(StringComparer.Ordinal))[CheckName(name)] = texture;
        _textures.Remove(name);
        Version++;
    }

    public bool TryGetRuntimeTexture(string name, out Video.Texture? texture)
    {
        texture = null;
        return _runtimeTextures is not null && _runtimeTextures.TryGetValue(name, out texture);
    }

    public bool TryGetTexture(string name, out string? address) => _textures.TryGetValue(name, out address);

    public bool Has(string name) => _vectors.ContainsKey(name) || _textures.ContainsKey(name) || (_runtimeTextures?.ContainsKey(name) ?? false);

    /// <summary>Room for this many numbers, colours and vectors, so that writing them later makes nothing.</summary>
    public void EnsureRoom(int vectors) => _vectors.EnsureCapacity(vectors);

    public void Clear()
    {
        _vectors.Clear();
        _textures.Clear();
        _runtimeTextures?.Clear();
        Version++;
    }

    public void CopyTo(MaterialValues other)
    {
        other.Clear();
        foreach (var (k, v) in _vectors)
        {
            other._vectors[k] = v;
        }

        foreach (var (k, v) in _textures)
        {
            other._textures[k] = v;
        }

        if (_runtimeTextures is not null)
        {
            foreach (var (k, v) in _runtimeTextures)
            {
                (other._runtimeTextures ??= new(StringComparer.Ordinal))[k] = v;
            }
        }
    }

    public static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    public static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    private static string CheckName(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        return name;
    }
}
