using Platform.Rendering;

namespace Platform.Video;

public enum TextureFormat
{
    /// <summary>8-bit red, green and blue; alpha reads as 1.</summary>
    RGB24,
    RGBA32,
    RGBAFloat,
}

/// <summary>A rectangle of pixels: origin, width and height.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>Pixels on the engine side; the backend uploads and draws them. Destroy frees them.</summary>
public abstract class Texture
{
    private Color[]? _pixels;

    protected Texture(int width, int height, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if ((long)width * height > 64L * 1024 * 1024)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A {width}×{height} texture is larger than any texture the game makes.");
        }

        Width = width;
        Height = height;
        Name = name ?? string.Empty;
        _pixels = new Color[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public string Name { get; set; }

    public bool IsDestroyed => _pixels is null;

    /// <summary>Bumped by every change of the pixels.</summary>
    public int Version { get; private set; }

    public void Destroy() => _pixels = null;

    /// <summary>A copy of every pixel, row by row from the bottom-left.</summary>
    public Color[] GetPixels() => (Color[])Pixels.Clone();

    public Color GetPixel(int x, int y) => Pixels[Index(x, y)];

    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        var pixels = Pixels;
        if (colors.Length != pixels.Length)
        {
            throw new ArgumentException($"Texture '{Name}' has {pixels.Length} pixels, not {colors.Length}.", nameof(colors));
        }

        for (var i = 0; i < colors.Length; i++)
        {
            pixels[i] = Store(colors[i]);
        }

        Version++;
    }

    public void SetPixel(int x, int y, Color color)
    {
        Pixels[Index(x, y)] = Store(color);
        Version++;
    }

    internal Color[] Pixels => _pixels ?? throw new InvalidOperationException($"Texture '{Name}' was destroyed.");

    internal void Touch() => Version++;

    /// <summary>How a colour is kept in this texture's format.</summary>
    protected internal virtual Color Store(Color color) => color;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside texture '{Name}' ({Width}×{Height}).");
        }

        return (y * Width) + x;
    }
}

/// <summary>A texture made or changed by code; <see cref="Apply"/> hands its pixels to the graphics device.</summary>
public sealed class Texture2D : Texture
{
    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = true, string name = "")
        : base(width, height, name)
    {
        Format = format;
        MipmapCount = mipChain ? (int)Math.Floor(Math.Log2(Math.Max(width, height))) + 1 : 1;
    }

    public TextureFormat Format { get; }

    public int MipmapCount { get; }

    /// <summary>The pixel version the device last received; the backend uploads when it lags <see cref="Texture.Version"/>.</summary>
    public int AppliedVersion { get; private set; } = -1;

    public void Apply()
    {
        _ = Pixels;
        AppliedVersion = Version;
    }

    protected internal override Color Store(Color color) => Format switch
    {
        TextureFormat.RGB24 => new Color(Quantize(color.R), Quantize(color.G), Quantize(color.B), 1f),
        TextureFormat.RGBA32 => new Color(Quantize(color.R), Quantize(color.G), Quantize(color.B), Quantize(color.A)),
        _ => color,
    };

    private static float Quantize(float v) => MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f) / 255f;
}

/// <summary>
/// A texture that video players show their still in, cameras draw into (<see cref="Rendering.Camera.TargetTexture"/>)
/// and code can write; reads give what was put there. What a camera drew is read back from the graphics device when
/// its pixels are read; without one (headless) a camera's draw fills it with the camera's clear colour. A camera's
/// picture is held as linear light (the displayed colour to the power 2.2), so that encoding it for a file or the
/// screen again gives back the colours the player saw.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, string name = "")
        : base(width, height, name)
    {
    }

    private Color? _filled;
    private int _filledVersion = -1;

    /// <summary>How many times a camera has drawn into it.</summary>
    public int CameraDrawCount { get; private set; }

    /// <summary>The frame of the last camera draw; −1 before the first.</summary>
    public long LastCameraDrawFrame { get; private set; } = -1;

    /// <summary>Whether the device holds a camera's picture newer than <see cref="Texture.GetPixels"/> gives.</summary>
    internal bool HasUnreadDraw { get; set; }

    /// <summary>A camera drew into it on <paramref name="frame"/>; <paramref name="clear"/> stands in for the picture when no device drew it.</summary>
    internal void RecordCameraDraw(long frame, Color? clear)
    {
        CameraDrawCount++;
        LastCameraDrawFrame = frame;
        if (clear is { } colour)
        {
            // A still view fills the same pixels again: once is enough until something else writes them.
            var stored = Store(ToLinear(colour));
            if (_filled != stored || _filledVersion != Version)
            {
                Array.Fill(Pixels, stored);
                Touch();
                _filled = stored;
                _filledVersion = Version;
            }

            HasUnreadDraw = false;
        }
        else
        {
            HasUnreadDraw = true;
        }
    }

    /// <summary>A displayed colour as the linear light a camera's picture holds.</summary>
    public static Color ToLinear(Color displayed)
        => new(MathF.Pow(Math.Max(displayed.R, 0f), 2.2f), MathF.Pow(Math.Max(displayed.G, 0f), 2.2f), MathF.Pow(Math.Max(displayed.B, 0f), 2.2f), displayed.A);
}

/// <summary>A backend that draws cameras into render textures on the graphics device, and reads their pixels back.</summary>
public interface IRenderTargetReader
{
    /// <summary>Copies what the device holds of <paramref name="target"/> into its engine pixels, rows from the bottom.</summary>
    void ReadBack(RenderTexture target);
}
