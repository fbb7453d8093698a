/*
 * Turns a content image into engine colours in a buffer the caller supplies: the address is
 * resolved through the texture cache, then the file is loaded, resized and copied row by row. An
 * unresolved or unreadable file gives false with an error text, while a null address or too small
 * a buffer throws.
 */
using Platform.Rendering;
using Platform.Video;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>Reads content images on the CPU through Raylib, stretched to the size asked for.</summary>
internal sealed unsafe class RaylibImageDecoder : IImageDecoder
{
    private readonly TextureCache _files;

    public RaylibImageDecoder(TextureCache files) => _files = files;

    public bool TryDecode(string address, int width, int height, Span<Color> into, out string? error)
    {
        ArgumentNullException.ThrowIfNull(address);
        // A larger buffer is accepted; only its first width × height pixels are written.
        if (into.Length < width * height)
        {
            throw new ArgumentException($"{into.Length} pixels cannot hold a {width}×{height} image.", nameof(into));
        }

        if (!_files.TryResolve(address, out var path, out error))
        {
            return false;
        }

        var image = RL.LoadImage(path);
        // Raylib signals a failed load with an empty image rather than an exception.
        if (image.Width == 0 || image.Height == 0)
        {
            RL.UnloadImage(image);
            error = $"{path} could not be read as an image";
            return false;
        }

        try
        {
            RL.ImageResize(ref image, width, height);
            // A separate native allocation from the image, hence its own finally.
            var colors = RL.LoadImageColors(image);
            try
            {
                // Image rows run from the top; engine rows from the bottom.
                for (var y = 0; y < height; y++)
                {
                    var from = y * width;
                    // With height 4, source row 0 lands in row 3 and row 3 in row 0.
                    var to = (height - 1 - y) * width;
                    for (var x = 0; x < width; x++)
                    {
                        var c = colors[from + x];
                        into[to + x] = Color.FromBytes(c.R, c.G, c.B, c.A);
                    }
                }
            }
            finally
            {
                RL.UnloadImageColors(colors);
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }

        error = null;
        return true;
    }
}
