using Platform.Engine;

namespace Platform.Rendering;

public enum AntialiasingMode
{
    None = 0,
    FastApproximateAntialiasing = 1,
    SubpixelMorphologicalAntiAliasing = 2,
}

/// <summary>
/// The pipeline's options of one camera, kept on the camera's object. The desktop renderer honours
/// <see cref="RenderPostProcessing"/> (the screen filter); it has no HDR or FXAA, multisampling is the window's and
/// bloom follows <see cref="GraphicsSettings.Bloom"/> for every camera.
/// </summary>
public sealed class CameraGraphicsSettings : Component
{
    public bool AllowMsaa { get; set; } = true;

    public bool AllowHdr { get; set; } = true;

    public bool RenderPostProcessing { get; set; }

    public AntialiasingMode Antialiasing { get; set; }
}

public static class CameraGraphicsSettingsExtensions
{
    /// <summary>The camera's options; added with their defaults when it has none yet.</summary>
    public static CameraGraphicsSettings GetGraphicsSettings(this Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return camera.GetComponent<CameraGraphicsSettings>() ?? camera.GameObject.AddComponent<CameraGraphicsSettings>();
    }
}
