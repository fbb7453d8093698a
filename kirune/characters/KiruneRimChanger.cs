using System.Text.Json.Serialization;
using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;
using Tolvane.Kirunes.MaterialEffectors;

namespace Tolvane.Kirunes.MaterialEffectors.PlayableAssets.RimChanger;

/// <summary>
/// Sets a character's rim light, "_RimColor", "rimSize" and "rimSmooth" together, on every renderer of its material
/// effector, at once. The authored values only seed it: nothing is written until the first <see cref="SetRimColorTo"/>.
/// </summary>
public sealed class KiruneRimChanger : Behaviour, IPrefabComponent<KiruneRimChanger>
{
    private Color _currentColor = Color.Clear;
    private float _currentOffset;
    private float _currentSmooth;
    private MaterialPropertyKeyValuePair[]? _changeRimKeyPairs;

    public Color CurrentColor => _currentColor;

    /// <summary>The value written to "rimSize".</summary>
    public float CurrentOffset => _currentOffset;

    /// <summary>The value written to "rimSmooth".</summary>
    public float CurrentSmooth => _currentSmooth;

    public KiruneMaterialEffector? MaterialEffector { get; set; }

    public static void DescribePrefabFields(PrefabFields<KiruneRimChanger> fields) => fields
        .Color("currentColor", static (c, v) => c._currentColor = v)
        .Float("currentOffset", static (c, v) => c._currentOffset = v)
        .Float("currentSmooth", static (c, v) => c._currentSmooth = v)
        .Reference<KiruneMaterialEffector>("materialEffector", static (c, v) => c.MaterialEffector = v);

    /// <summary>Builds the three key values from the current settings; writes nothing.</summary>
    public void Initialize() => _changeRimKeyPairs =
    [
        MaterialPropertyKeyValuePair.ColorKeyValuePair(ShaderPropertyIds.PropertyToId(ShaderLibrary.RimColorProperty), _currentColor),
        MaterialPropertyKeyValuePair.FloatKeyValuePair(ShaderPropertyIds.PropertyToId(ShaderLibrary.RimSizeProperty), _currentOffset),
        MaterialPropertyKeyValuePair.FloatKeyValuePair(ShaderPropertyIds.PropertyToId(ShaderLibrary.RimSmoothProperty), _currentSmooth),
    ];

    /// <summary>Keeps the three values and writes them at once, in one pass over the renderers.</summary>
    public void SetRimColorTo(Color color, float offset, float smooth)
    {
        _currentColor = color;
        _currentOffset = offset;
        _currentSmooth = smooth;
        if (_changeRimKeyPairs is not { Length: > 0 })
        {
            Initialize();
        }

        var pairs = _changeRimKeyPairs!;
        pairs[0] = pairs[0].With(new System.Numerics.Vector4(color.R, color.G, color.B, color.A));
        pairs[1] = pairs[1].With(pairs[1].MergedValue with { X = offset });
        pairs[2] = pairs[2].With(pairs[2].MergedValue with { X = smooth });
        MaterialEffector?.ForceOverwriteMaterialPropertiesBy(pairs);
    }

    public KiruneMaterialEffector? GetMaterialEffector() => MaterialEffector;

    /// <summary>Asks the effector's changers to reset, which changes no material value.</summary>
    public void ResetMaterialProperties() => MaterialEffector?.ResetMaterialChanger();

    protected override void Start() => Initialize();
}

/// <summary>One rim setting of a rim-changer clip: a colour (opaque white unless authored), a size and a smoothness.</summary>
public sealed class RimChangerSet
{
    [JsonPropertyName("color")]
    [JsonConverter(typeof(ColorJsonConverter))]
    public Color Color { get; set; } = Color.White;

    [JsonPropertyName("size")]
    public float Size { get; set; }

    [JsonPropertyName("smooth")]
    public float Smooth { get; set; }
}
