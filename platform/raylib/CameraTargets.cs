using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineRenderTexture = Platform.Video.RenderTexture;

namespace Platform.Raylib;

/// <summary>
/// The device's side of the render textures cameras draw into: the picture as drawn, and a copy turned upright (the
/// device draws rows from the bottom, textures are shown top first), which materials show and reads come from.
/// Textures that are destroyed or not drawn for a while are let go.
/// </summary>
internal sealed unsafe class CameraTargets : IDisposable
{
    private const long KeepFrames = 120;

    private readonly Dictionary<EngineRenderTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineRenderTexture> _stale = new();
    private long _frame;

    /// <summary>The texture the camera draws into now (begin its texture mode with it), made at the target's size.</summary>
    public RenderTexture2D Drawn(EngineRenderTexture target)
    {
        if (!_entries.TryGetValue(target, out var entry))
        {
            entry = new Entry { Drawn = Make(target.Width, target.Height), Shown = Make(target.Width, target.Height) };
            _entries[target] = entry;
        }

        entry.LastUsed = _frame;
        return entry.Drawn;
    }

    /// <summary>Copies the drawn picture, turned upright, into the shown one.</summary>
    public void Finish(EngineRenderTexture target)
    {
        var entry = _entries[target];
        RL.BeginTextureMode(entry.Shown);
        RL.ClearBackground(Color.Black);
        var w = entry.Drawn.Texture.Width;
        var h = entry.Drawn.Texture.Height;
        RL.DrawTexturePro(entry.Drawn.Texture, new Rectangle(0, 0, w, h), new Rectangle(0, 0, w, h), System.Numerics.Vector2.Zero, 0f, Color.White);
        RL.EndTextureMode();
    }

    /// <summary>The upright picture of a target some camera drew, for a material; false for any other texture.</summary>
    public bool TryGetShown(EngineRenderTexture target, out Texture2D texture)
    {
        if (_entries.TryGetValue(target, out var entry))
        {
            entry.LastUsed = _frame;
            texture = entry.Shown.Texture;
            return true;
        }

        texture = default;
        return false;
    }

    /// <summary>The upright picture's pixels into the engine's, whose rows run from the bottom.</summary>
    public void ReadBack(EngineRenderTexture target)
    {
        if (!_entries.TryGetValue(target, out var entry))
        {
            return;
        }

        var image = RL.LoadImageFromTexture(entry.Shown.Texture);
        try
        {
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var width = Math.Min(image.Width, target.Width);
            var height = Math.Min(image.Height, target.Height);
            var bytes = (byte*)image.Data;
            var pixels = target.Pixels;
            for (var y = 0; y < height; y++)
            {
                var row = bytes + ((long)y * image.Width * 4);
                var to = (target.Height - 1 - y) * target.Width;
                for (var x = 0; x < width; x++)
                {
                    var p = row + (x * 4);
                    pixels[to + x] = EngineRenderTexture.ToLinear(new Rendering.Color(p[0] / 255f, p[1] / 255f, p[2] / 255f, 1f));
                }
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0)
        {
            return;
        }

        foreach (var (target, entry) in _entries)
        {
            if (target.IsDestroyed || _frame - entry.LastUsed > KeepFrames)
            {
                _stale.Add(target);
            }
        }

        foreach (var target in _stale)
        {
            Unload(_entries[target]);
            _entries.Remove(target);
        }

        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Unload(entry);
        }

        _entries.Clear();
    }

    private static RenderTexture2D Make(int width, int height)
    {
        var target = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return target;
    }

    private static void Unload(Entry entry)
    {
        RL.UnloadRenderTexture(entry.Drawn);
        RL.UnloadRenderTexture(entry.Shown);
    }

    private sealed class Entry
    {
        public RenderTexture2D Drawn;
        public RenderTexture2D Shown;
        public long LastUsed;
    }
}
