/*
 * Saves the last drawn frame as a PNG by checking the path, redrawing _last inside its own
 * BeginDrawing and EndDrawing pair and exporting the pixels; the failures it expects come back as
 * false with a message in error.
 */
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

internal sealed partial class RaylibRenderer
{
    /// <summary>
    /// Draws the last frame again and reads it back before it is shown: what is on screen after a swap cannot be read.
    /// </summary>
    public bool TrySaveScreenshot(string path, out string? error)
    {
        if (!Path.IsPathFullyQualified(path))
        {
            error = $"'{path}' is not an absolute path";
            return false;
        }

        if (!string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase))
        {
            error = $"'{path}' does not end in .png";
            return false;
        }

        if (_last is null)
        {
            error = "no frame has been drawn yet";
            return false;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only I/O and access errors become a message; other exceptions reach the caller.
            error = $"cannot create the folder: {e.Message}";
            return false;
        }

        RL.BeginDrawing();
        bool saved;
        try
        {
            Draw(_last);
            // Geometry still waiting in the batch would be missing from the pixels read next.
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            try
            {
                saved = RL.ExportImage(image, path);
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
        finally
        {
            // Runs even when drawing throws, so BeginDrawing is always matched.
            RL.EndDrawing();
        }

        error = saved ? null : "Raylib could not write the file";
        return saved;
    }
}
