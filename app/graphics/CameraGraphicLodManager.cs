using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;

namespace App.Graphics;

/// <summary>Gives a camera the record's MSAA, HDR, post-processing and anti-aliasing once the graphic manager is initialised.</summary>
public sealed class CameraGraphicLodManager : Component
{
    private CameraGraphicsSettings? _cameraData;

    public Camera? TargetCamera { get; set; }

    /// <summary>Waits for the graphic manager, then applies the record once; a later override does not reach this camera.</summary>
    public void UpdateCameraSettings(CancellationToken cancellationToken) => ApplyWhenInitialized(cancellationToken).Forget();

    protected override void Awake()
    {
        var camera = TargetCamera ?? throw new InvalidOperationException($"The camera graphic LOD manager on '{Name}' has no target camera.");
        _cameraData = camera.GetGraphicsSettings();
        UpdateCameraSettings(DestroyCancellationToken);
    }

    private async ValueTask ApplyWhenInitialized(CancellationToken cancellationToken)
    {
        var manager = GraphicManagerState.Of(Engine);
        if (!await manager.WaitInitialized(cancellationToken) || _cameraData is null || manager.CurrentGraphicSetting is not { } setting)
        {
            return;
        }

        _cameraData.AllowMsaa = setting.AllowMsaa;
        _cameraData.AllowHdr = setting.AllowHdr;
        _cameraData.RenderPostProcessing = setting.AllowPps;
        _cameraData.Antialiasing = setting.AllowFxaa ? AntialiasingMode.FastApproximateAntialiasing : AntialiasingMode.None;
    }
}
