using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineTexture = Platform.Video.Texture;
using EngineTexture2D = Platform.Video.Texture2D;
using PlatformColor = Platform.Rendering.Color;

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
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    // Engine rows run from the bottom; the device's first row is the top, where v is 0. A video frame is a million
    // pixels every picture, so four are converted at a time: the same rounding as a colour's own conversion.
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
            var row = MemoryMarshal.Cast<PlatformColor, float>(pixels.AsSpan(from, width));
            var to = _bytes.AsSpan(y * width * 4, width * 4);
            var x = 0;
            for (; x + 16 <= row.Length; x += 16)
            {
                var low = Vector128.Narrow(Bytes(row, x), Bytes(row, x + 4));
                var high = Vector128.Narrow(Bytes(row, x + 8), Bytes(row, x + 12));
                Vector128.Narrow(low, high).CopyTo(to[x..]);
            }

            for (; x < row.Length; x += 4)
            {
                var c = pixels[from + (x / 4)].ToRaylib();
                to[x] = c.R;
                to[x + 1] = c.G;
                to[x + 2] = c.B;
                to[x + 3] = c.A;
            }
        }

        return _bytes;
    }

    // One pixel's four channels, 0..1 as 0..255 and not-a-number as 0.
    private static Vector128<uint> Bytes(ReadOnlySpan<float> channels, int at)
    {
        var value = Vector128.Create(channels.Slice(at, 4));
        value = Vector128.ConditionalSelect(Vector128.Equals(value, value), value, Vector128<float>.Zero);
        value = Vector128.Min(Vector128.Max(value, Vector128<float>.Zero), Vector128<float>.One);
        return Vector128.ConvertToInt32(Vector128.Round(value * 255f)).AsUInt32();
    }

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
    }
}
