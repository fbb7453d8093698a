using Platform.Rendering;

namespace Platform.Video;

/// <summary>The engine's render target state: which render texture is read from and drawn into now.</summary>
public sealed class TextureSystem
{
    private readonly Action<string> _warn;
    private readonly HashSet<string> _undecodable = new(StringComparer.Ordinal);
    private RenderTexture? _active;
    private Texture2D? _black;

    public TextureSystem(Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(warn);
        _warn = warn;
    }

    /// <summary>
    /// The engine's one shared empty texture: 1 × 1, RGB without alpha, its pixel black. Written to texture
    /// properties that are to be cleared; made once, never to be changed or destroyed by its users.
    /// </summary>
    public Texture2D Black
    {
        get
        {
            if (_black is { IsDestroyed: false })
            {
                return _black;
            }

            _black = new Texture2D(1, 1, TextureFormat.RGB24, mipChain: false, name: "Black");
            _black.SetPixel(0, 0, Color.Black);
            _black.Apply();
            return _black;
        }
    }

    /// <summary>Reads image files into textures; none when the backend cannot (headless).</summary>
    public IImageDecoder? ImageDecoder { get; set; }

    /// <summary>Reads camera pictures back from the graphics device; none when there is none (headless).</summary>
    public IRenderTargetReader? RenderTargetReader { get; set; }

    /// <summary>The active render target; none means the screen.</summary>
    public RenderTexture? ActiveRenderTarget
    {
        get => _active is { IsDestroyed: true } ? null : _active;
        set
        {
            if (value is { IsDestroyed: true })
            {
                throw new ArgumentException($"Render texture '{value.Name}' was destroyed.", nameof(value));
            }

            _active = value;
        }
    }

    /// <summary>Copies <paramref name="source"/> of the active render target into <paramref name="destination"/> at (x, y).</summary>
    public void ReadPixels(Texture2D destination, PixelRect source, int destinationX, int destinationY)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var target = ActiveRenderTarget ?? throw new InvalidOperationException("There is no active render target to read pixels from.");
        if (source.X < 0 || source.Y < 0 || source.Width < 0 || source.Height < 0
            || source.X + source.Width > target.Width || source.Y + source.Height > target.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(source), source, $"The rectangle is outside render texture '{target.Name}' ({target.Width}×{target.Height}).");
        }

        if (destinationX < 0 || destinationY < 0 || destinationX + source.Width > destination.Width || destinationY + source.Height > destination.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(destinationX), $"The pixels do not fit texture '{destination.Name}' ({destination.Width}×{destination.Height}) at ({destinationX}, {destinationY}).");
        }

        if (target.HasUnreadDraw && RenderTargetReader is { } reader)
        {
            reader.ReadBack(target);
            target.HasUnreadDraw = false;
            target.Touch();
        }

        var from = target.Pixels;
        var to = destination.Pixels;
        for (var y = 0; y < source.Height; y++)
        {
            for (var x = 0; x < source.Width; x++)
            {
                to[((destinationY + y) * destination.Width) + destinationX + x] =
                    destination.Store(from[((source.Y + y) * target.Width) + source.X + x]);
            }
        }

        destination.Touch();
    }

    /// <summary>
    /// Fills <paramref name="target"/> with a still: the image, stretched, when one is given and can be read, else the colour.
    /// </summary>
    internal void DrawStill(RenderTexture target, Color color, string? image)
    {
        var pixels = target.Pixels;
        if (image is not null)
        {
            string? error;
            if (ImageDecoder is { } decoder)
            {
                if (decoder.TryDecode(image, target.Width, target.Height, pixels, out error))
                {
                    target.Touch();
                    return;
                }
            }
            else
            {
                error = "no image decoder runs without a window";
            }

            // Said once per image: a player rewrites its still whenever the target changes.
            if (_undecodable.Add(image))
            {
                _warn($"Still image '{image}' cannot be shown in render texture '{target.Name}' ({error}); its clip's colour is shown instead.");
            }
        }

        Array.Fill(pixels, target.Store(color));
        target.Touch();
    }
}
