namespace Platform.Hosting;

/// <summary>The size a window opens at on a given screen.</summary>
public static class WindowFit
{
    /// <summary>Room left around a window shrunk to fit the screen, for the desktop's bars and the window's frame.</summary>
    public const float ScreenShare = 0.9f;

    /// <summary>
    /// The asked size, or, on a screen too small for it, the largest size of the same shape that fits in
    /// <see cref="ScreenShare"/> of the screen. An unknown screen (zero) keeps the asked size.
    /// </summary>
    public static (int Width, int Height) Size(int width, int height, int screenWidth, int screenHeight)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (screenWidth <= 0 || screenHeight <= 0 || (width <= screenWidth && height <= screenHeight))
        {
            return (width, height);
        }

        var scale = MathF.Min(screenWidth * ScreenShare / width, screenHeight * ScreenShare / height);
        return (Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
    }
}
