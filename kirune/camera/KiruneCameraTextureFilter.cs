using Platform.Assets;
using Platform.Rendering;
using Tolvane.Kirunes.MaterialEffectors;

namespace Tolvane.Kirunes.Cameras.Filters;

/// <summary>
/// The texture screen of scenarios: a texture of the content folder over the whole view, tinted by the filter's colour.
/// The texture is stored first (<see cref="SetTexture"/>) and drawn from the next show; a hide puts the shared black
/// texture back.
/// </summary>
public sealed class KiruneCameraTextureFilter : KiruneCameraOverlayFilter, IKiruneCameraTextureFilter, IPrefabComponent<KiruneCameraTextureFilter>
{
    public static readonly int TextureId = ShaderPropertyIds.PropertyToId(Material.MainTextureProperty);

    private string? _currentTexture;

    /// <summary>The texture the next show draws; none draws the shared black one.</summary>
    public string? CurrentTexture => _currentTexture;

    public static void DescribePrefabFields(PrefabFields<KiruneCameraTextureFilter> fields) => fields
        .Reference<KiruneMaterialPropertyChanger>("colorBlindChanger", static (c, v) => c.ColorBlindChanger = v);

    public void SetTexture(string? textureAddress) => _currentTexture = textureAddress;

    public override ValueTask ShowBy(Color blindColor, float durationSecond, CancellationToken cancellationToken)
    {
        Changer.OverwriteTexture(TextureId, _currentTexture);
        return base.ShowBy(blindColor, durationSecond, cancellationToken);
    }

    /// <summary>Writes the colour at once and shows the stored texture with it.</summary>
    public override void OverwriteColorBy(Color setColor)
    {
        Changer.OverwriteTexture(TextureId, _currentTexture);
        Changer.SetRendererActive(true);
        base.OverwriteColorBy(setColor);
    }

    protected override void OnHidden() => Changer.OverwriteTexture(TextureId, (string?)null);
}
