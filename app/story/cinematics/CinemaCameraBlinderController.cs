/*
 * Drives the cinema box's cover in two steps: colour goes to both materials, while fades move only
 * the shatter material's alpha. SetColor has to run before CloseWithFade, because it stores the
 * closing colour that method applies. CinemaPlayer calls SetColor and Close before tracking
 * starts, then OpenWithFade a few frames later and CloseWithFade near the timeline's end. A
 * missing property changer is skipped, so its step finishes without waiting.
 */
using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;
using Tolvane.Kirunes.MaterialEffectors;

namespace App.Scenes.Cinema;

/// <summary>
/// The blinder drawn on the cinema box, through the property changers of its two materials: "_BackColor" on both, and
/// the shatter material's "_Alpha" (1 shows the scene, 0 covers it).
/// </summary>
public sealed class CinemaCameraBlinderController : Behaviour, IPrefabComponent<CinemaCameraBlinderController>
{
    public static readonly int BackColor = ShaderPropertyIds.PropertyToId(CinemaShaders.BackColorProperty);
    public static readonly int Alpha = ShaderPropertyIds.PropertyToId(CinemaShaders.AlphaProperty);

    private MaterialPropertyKeyValuePair _startKey;
    /// <summary>
    /// Holds a default pair until SetColor fills it; only CloseWithFade reads it.
    /// </summary>
    private MaterialPropertyKeyValuePair _closeKey;

    public KiruneMaterialPropertyChanger? BoxPropertyChanger { get; set; }

    public KiruneMaterialPropertyChanger? ShatterPropertyChanger { get; set; }

    public static void DescribePrefabFields(PrefabFields<CinemaCameraBlinderController> fields) => fields
        .Reference<KiruneMaterialPropertyChanger>("boxPropertyChanger", static (c, v) => c.BoxPropertyChanger = v)
        .Reference<KiruneMaterialPropertyChanger>("shatterPropertyChanger", static (c, v) => c.ShatterPropertyChanger = v);

    /// <summary>
    /// The opening colour is forced on immediately, while the closing colour is only stored.
    /// </summary>
    public void SetColor(Color openColor, Color closeColor)
    {
        _startKey = MaterialPropertyKeyValuePair.ColorKeyValuePair(BackColor, openColor);
        _closeKey = MaterialPropertyKeyValuePair.ColorKeyValuePair(BackColor, closeColor);
        BoxPropertyChanger?.ForceOverWriteMaterialPropertyBy([_startKey]);
        ShatterPropertyChanger?.ForceOverWriteMaterialPropertyBy([_startKey]);
    }

    public async ValueTask OpenWithFade(CancellationToken cancellationToken, float durationSecond)
    {
        if (ShatterPropertyChanger is { } shatter)
        {
            await shatter.ApplyMaterialProperty([MaterialPropertyKeyValuePair.FloatKeyValuePair(Alpha, 1f)], cancellationToken, durationSecond);
        }
    }

    public async ValueTask CloseWithFade(CancellationToken cancellationToken, float durationSecond)
    {
        // Both zero-length colour changes start before either is awaited, and a null changer
        // yields an already completed ValueTask.
        var box = BoxPropertyChanger?.ApplyMaterialProperty([_closeKey], cancellationToken, 0d) ?? default;
        var shatter = ShatterPropertyChanger?.ApplyMaterialProperty([_closeKey], cancellationToken, 0d) ?? default;
        await box;
        await shatter;
        // Alpha falls only after the colour is set, so the cover comes in already tinted.
        // CinemaPlayer's default CloseSecond of 2 gives a 1.8 s fade here; without this changer
        // the method returns with no such delay.
        if (ShatterPropertyChanger is { } changer)
        {
            await changer.ApplyMaterialProperty([MaterialPropertyKeyValuePair.FloatKeyValuePair(Alpha, 0f)], cancellationToken, durationSecond);
        }
    }

    /// <summary>"_Alpha" to 1 at once, the value the opening fade ends at: without the in/out blinder the scene shows throughout.</summary>
    public async ValueTask Close()
    {
        if (ShatterPropertyChanger is { } shatter)
        {
            await shatter.ApplyMaterialProperty([MaterialPropertyKeyValuePair.FloatKeyValuePair(Alpha, 1f)], 0d);
        }
    }
}
