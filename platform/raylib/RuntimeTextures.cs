using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineTexture = Platform.Video.Texture;
using EngineTexture2D = Platform.Video.Texture2D;

namespace Platform.Raylib;

/// <summary>
/// Textures made at run time, mirrored on the graphics device: uploaded when first drawn and again when their pixels
/// change (a Texture2D when it is applied). Those destroyed or not drawn for a while are let go.
/// </summary>
internal sealed unsafe class RuntimeTextures : IDisposable
{
    private const long KeepFrames = 120;

    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _stale = new();
    private byte[] _bytes = [];
    private long _frame;

    public Texture2D Get(EngineTexture source)
    {
        var version = source is EngineTexture2D made ? made.AppliedVersion : source.Version;
        if (!_entries.TryGetValue(source, out var entry))
        {
            entry = new Entry { Texture = Create(source) };
            _entries[source] = entry;
        }
        else if (entry.Version != version)
        {
            fixed (byte* data = Encode(source))
            {
                RL.UpdateTexture(entry.Texture, data);
            }
        }

        entry.Version = version;
        entry.LastUsed = _frame;
        return entry.Texture;
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0)
        {
            return;
        }

        foreach (var (source, entry) in _entries)
        {
            if (source.IsDestroyed || _frame - entry.LastUsed > KeepFrames)
            {
                _stale.Add(source);
            }
        }

        foreach (var source in _stale)
        {
            RL.UnloadTexture(_entries[source].Texture);
            _entries.Remove(source);
        }

        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            RL.UnloadTexture(entry.Texture);
        }

        _entries.Clear();
    }

    private Texture2D Create(EngineTexture source)
    {
        uint id;
        fixed (byte* data = Encode(source))
        {
            id = Rlgl.LoadTexture(data, source.Width, source.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        }

        var texture = new Texture2D { Id = id, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    // Engine rows run from the bottom; the device's first row is the top, where v is 0.
    private byte[] Encode(EngineTexture source)
    {
        var width = source.Width;
        var height = source.Height;
        var size = width * height * 4;
        if (_bytes.Length < size)
        {
            _bytes = new byte[size];
        }

        var pixels = source.Pixels;
        for (var y = 0; y < height; y++)
        {
            var from = (height - 1 - y) * width;
            var to = y * width * 4;
            for (var x = 0; x < width; x++)
            {
                var c = pixels[from + x].ToRaylib();
                _bytes[to++] = c.R;
                _bytes[to++] = c.G;
                _bytes[to++] = c.B;
                _bytes[to++] = c.A;
            }
        }

        return _bytes;
    }

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
    }
}
