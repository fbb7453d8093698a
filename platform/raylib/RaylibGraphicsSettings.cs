using Platform.Rendering;
using Raylib_cs;

namespace Platform.Raylib;

/// <summary>
/// What of the graphics settings the window takes when it opens. Raylib offers multisampling only as one 4× hint, so
/// any ask above one sample opens a 4× window, and the window keeps it until it closes.
/// </summary>
internal static class RaylibGraphicsSettings
{
    public const int RaylibMsaaSamples = 4;

    public static ConfigFlags WindowFlags(GraphicsSettings graphics)
        => graphics.MsaaSamples > 1 ? ConfigFlags.Msaa4xHint : 0;

    public static int WindowSamples(GraphicsSettings graphics)
        => graphics.MsaaSamples > 1 ? RaylibMsaaSamples : 1;
}
