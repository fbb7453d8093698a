/*
 * Tints the camera view by giving lists of material targets to the base overlay class, which
 * tweens them and switches the renderer off after a hide. The overrides choose the targets for the
 * base's own show, colour change and hide, while the two brightness requests build a longer list
 * and start the tween themselves. Those two cancel the running request before storing their
 * values, then tween under the new token, so a later request can stop them.
 */
using Platform.Assets;
using Platform.Rendering;
using Tolvane.Kirunes.MaterialEffectors;

namespace Tolvane.Kirunes.Cameras.Filters;

/// <summary>
/// The colour overlay of scenarios: its opacity is its own "_Alpha", faded with the colour's alpha, and "_Brightness"
/// adds light to its colour. A hide fades both to 0 but remembers the brightness last asked for.
/// </summary>
public sealed class KiruneCameraColorFilter : KiruneCameraOverlayFilter, IKiruneCameraColorFilter, IPrefabComponent<KiruneCameraColorFilter>
{
    public static readonly int AlphaId = ShaderPropertyIds.PropertyToId(ShaderLibrary.AlphaProperty);
    public static readonly int BrightnessId = ShaderPropertyIds.PropertyToId(ShaderLibrary.BrightnessProperty);

    private float _currentBrightness;

    /// <summary>The brightness of the latest brightness request.</summary>
    public float CurrentBrightness => _currentBrightness;

    public static void DescribePrefabFields(PrefabFields<KiruneCameraColorFilter> fields) => fields
        .Reference<KiruneMaterialPropertyChanger>("colorBlindChanger", static (c, v) => c.ColorBlindChanger = v);

    public ValueTask CloseWithBrightnessBy(Color blindColor, float durationSecond, float brightness, CancellationToken cancellationToken)
    {
        var request = CancelBlindApplyLoop(cancellationToken);
        CurrentTargetColor = blindColor;
        _currentBrightness = brightness;
        // On before the fade starts, or the tween would run unseen on a hidden overlay.
        Changer.SetRendererActive(true);
        return Tween(BrightTargets(blindColor, brightness), request.Token, durationSecond);
    }

    public ValueTask ChangeColorWithBrightnessBy(Color finishColor, float durationSecond, float brightness, CancellationToken cancellationToken)
    {
        var request = CancelBlindApplyLoop(cancellationToken);
        CurrentTargetColor = finishColor;
        _currentBrightness = brightness;
        return Tween(BrightTargets(finishColor, brightness), request.Token, durationSecond);
    }

    /// <summary>
    /// Sends no brightness target, so a plain show or colour change asks only for colour and
    /// opacity: alpha 0.5 goes into both the colour and AlphaId.
    /// </summary>
    protected override MaterialPropertyKeyValuePair[] ShowTargets(Color color)
        => [ColorPair(color), MaterialPropertyKeyValuePair.FloatKeyValuePair(AlphaId, color.A)];

    /// <summary>
    /// The brightness field is not touched here: after a request with 0.3 it still reads 0.3 while
    /// the material fades to 0.
    /// </summary>
    protected override MaterialPropertyKeyValuePair[] HideTargets(Color clearColor)
        => [ColorPair(clearColor), MaterialPropertyKeyValuePair.FloatKeyValuePair(AlphaId, 0f), MaterialPropertyKeyValuePair.FloatKeyValuePair(BrightnessId, 0f)];

    private static MaterialPropertyKeyValuePair[] BrightTargets(Color color, float brightness)
        => [ColorPair(color), MaterialPropertyKeyValuePair.FloatKeyValuePair(AlphaId, color.A), MaterialPropertyKeyValuePair.FloatKeyValuePair(BrightnessId, brightness)];
}
