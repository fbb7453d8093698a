/*
 * Loads textures on demand by address and keeps each outcome, failures included, until disposal.
 * Get looks in the dictionary and on a miss goes through Load, which has TryResolve check the
 * address and FindFile probe the disk before raylib uploads the picture. An unresolved address or
 * unreadable file ends as a logged warning and a null. The raylib calls need the window's graphics
 * context, so loading and Dispose belong on its thread while the window is open.
 */
using Platform.Assets;
using Platform.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>Textures by content address, loaded once from the content folder. An address that cannot be loaded is reported once and drawn plain.</summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>
    /// Tried in this order: with both a.png and a.jpg present, address 'a' gives a.png.
    /// </summary>
    private static readonly string[] Extensions = [".png", ".jpg", ".jpeg", ".bmp", ".tga"];

    private readonly string _root;
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public TextureCache(string contentRoot)
    {
        // Kept without a trailing separator, since FindFile appends one for its prefix test.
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
            // A null is stored too, so a failed address is neither probed nor logged again, even
            // if its file appears later.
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

    /// <summary>The file behind <paramref name="address"/>, or false with a reason when there is none under the content folder.</summary>
    public bool TryResolve(string address, out string path, out string? error)
    {
        path = string.Empty;
        string? found;
        try
        {
            AssetAddress.Validate(address, $"'{address}'");
            found = FindFile(address);
        }
        catch (ArgumentException e)
        {
            error = e.Message;
            return false;
        }

        if (found is null)
        {
            error = $"'{address}' was not found under the content folder (tried {string.Join(", ", Extensions)})";
            return false;
        }

        path = found;
        error = null;
        return true;
    }

    private Texture2D? Load(string address)
    {
        if (!TryResolve(address, out var path, out var error))
        {
            Debug.LogWarning($"Texture not drawn: {error}");
            return null;
        }

        var texture = RL.LoadTexture(path);
        if (texture.Id == 0)
        {
            Debug.LogWarning($"Texture '{address}' could not be read from {path}.");
            return null;
        }

        // Trilinear filtering blends between mipmap levels, so they are generated first; the ref
        // lets raylib update the texture's mipmap count.
        RL.GenTextureMipmaps(ref texture);
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    private string? FindFile(string address)
    {
        var basePath = Path.GetFullPath(Path.Join(_root, address.Replace('/', Path.DirectorySeparatorChar)));
        // The added separator keeps siblings out: with root /content, /content2/a fails although
        // it begins with the same letters.
        if (!basePath.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ArgumentException($"Asset address '{address}' leaves the content folder.");
        }

        // An extension that names no file falls through, so 'icon.v2' can still find icon.v2.png.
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
