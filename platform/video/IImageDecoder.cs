using Platform.Rendering;

namespace Platform.Video;

/// <summary>Reads an image of the content folder into engine pixels; the desktop backend has one, the headless one none.</summary>
public interface IImageDecoder
{
    /// <summary>
    /// Decodes the image at <paramref name="address"/>, stretched to <paramref name="width"/> × <paramref name="height"/>,
    /// into <paramref name="into"/> row by row from the bottom-left. False with a reason when it cannot be read.
    /// </summary>
    bool TryDecode(string address, int width, int height, Span<Color> into, out string? error);
}
