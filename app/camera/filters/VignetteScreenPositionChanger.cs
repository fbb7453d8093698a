/*
 * Awake starts a single pass that waits for the graphics manager if need be, reads the setting
 * once and hands its offset to the changer; later changes of the setting are not followed.
 */
using App.Graphics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;
using R3;
using Tolvane.Kirunes.MaterialEffectors;
using Tolvane.Kirunes;

namespace App.Players.Cameras;

/// <summary>Once the graphics setting of the device is known, sets the vignette material's screen-position offset from it.</summary>
public sealed class VignetteScreenPositionChanger : Behaviour
{
    private static readonly int VignetteOffsetId = ShaderPropertyIds.PropertyToId(ScreenOverlay.VignetteOffsetProperty);

    public KiruneMaterialPropertyChanger? Changer { get; set; }

    /// <summary>The setting applied, once known.</summary>
    public GraphicSettingByDeviceType? DeviceType { get; private set; }

    protected override void Awake() => Apply(DestroyCancellationToken).Forget();

    private async ValueTask Apply(CancellationToken cancellationToken)
    {
        // When the manager is already initialised there is no wait, and the rest runs inside
        // Awake, so Changer must be set by then.
        if (!GraphicManager.IsInitialized.CurrentValue)
        {
            // Cancellation comes back as true instead of an exception, so destruction during the
            // wait ends the method with DeviceType still null.
            if (await Frame.WaitUntil(static () => GraphicManager.IsInitialized.CurrentValue, FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }
        }

        DeviceType = GraphicManager.CurrentGraphicSetting;
        if (DeviceType is { } setting && Changer is { } changer)
        {
            changer.ApplyMaterialProperty([MaterialPropertyKeyValuePair.FloatKeyValuePair(VignetteOffsetId, setting.VignetteScreenPositionOffset)], cancellationToken, 0f).Forget();
        }
    }
}
