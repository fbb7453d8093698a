namespace Platform.Video;

/// <summary>The engine's render target state: which render texture is read from and drawn into now.</summary>
public sealed class TextureSystem
{
    private RenderTexture? _active;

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
}
