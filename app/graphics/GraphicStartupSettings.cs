using Platform.Assets;
using Platform.Rendering;

namespace App.Graphics;

/// <summary>
/// What the window must be told before it opens: the multisampling of the record the desktop is detected as, and its
/// bloom and shadows for the frames before the graphic manager is initialised, which applies the rest of the record.
/// </summary>
public static class GraphicStartupSettings
{
    /// <exception cref="AssetFormatException">The authored database cannot be used.</exception>
    public static GraphicsSettings ForWindow(string contentRoot)
    {
        var database = GraphicDatabase.Load(new AssetDatabase(contentRoot));
        var kind = GraphicManagerState.Detect(GraphicsDevice.Desktop);
        var record = database.TryLoadGraphicSettingBy(kind) ?? GraphicSettingByDeviceType.CreateDefault(kind);
        return new GraphicsSettings(record.MsaaLevel) { Bloom = record.Bloom, ShadowQuality = record.ShadowQuality };
    }
}
