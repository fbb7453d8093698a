using Platform.Assets;
using Platform.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>Textures by content address, loaded once from the content folder. An address that cannot be loaded is reported once and drawn plain.</summary>
internal sealed class TextureCache : IDisposable
{
    private static readonly string[] Extensions = [".png", ".jpg", ".jpeg", ".bmp", ".tga"];

    private readonly string _root;
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public TextureCache(string contentRoot)
    {
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
    }

    /// <summary>The texture at <paramref name="address"/>, or null when there is none to draw.</summary>
    public Texture2D? Get(string? address)
    {
        if (string.IsNullOrEmpty(address))
        {
            return null;
        }

        if (!_textures.TryGetValue(address, out var texture))
        {
            texture = Load(address);
            _textures[address] = texture;
        }

        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
        {
            if (texture is { } t)
            {
                RL.UnloadTexture(t);
            }
        }

        _textures.Clear();
    }

    private Texture2D? Load(string address)
    {
        string? path;
        try
        {
            AssetAddress.Validate(address, $"'{address}'");
            path = FindFile(address);
        }
        catch (ArgumentException e)
        {
            Debug.LogWarning($"Texture not drawn: {e.Message}");
            return null;
        }

        if (path is null)
        {
            Debug.LogWarning($"Texture '{address}' not found under the content folder (tried {string.Join(", ", Extensions)}).");
            return null;
        }

        var texture = RL.LoadTexture(path);
        if (texture.Id == 0)
        {
            Debug.LogWarning($"Texture '{address}' could not be read from {path}.");
            return null;
        }

        RL.GenTextureMipmaps(ref texture);
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    private string? FindFile(string address)
    {
        var basePath = Path.GetFullPath(Path.Join(_root, address.Replace('/', Path.DirectorySeparatorChar)));
        if (!basePath.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ArgumentException($"Asset address '{address}' leaves the content folder.");
        }

        if (Path.HasExtension(basePath) && File.Exists(basePath))
        {
            return basePath;
        }

        foreach (var extension in Extensions)
        {
            if (File.Exists(basePath + extension))
            {
                return basePath + extension;
            }
        }

        return null;
    }
}
