using App.Localizations;
using Platform.Assets;

namespace App.Towns;

/// <summary>The town's own texts: district names, times of day, signs, the board's and the gate's wording.</summary>
public sealed class TownTexts(LocalizeStringCollection texts)
{
    public const string Address = "localization/town/TownTexts";

    public LocalizeStringCollection Texts { get; } = texts ?? throw new ArgumentNullException(nameof(texts));

    public static TownTexts Load(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.AddJsonTypeInfoResolver(LocalizationJsonContext.Default);
        using var handle = assets.Load<LocalizeStringCollection>(Address);
        return new TownTexts(handle.Asset);
    }

    public string? this[string key] => Texts.GetCurrentLocaleString(key);
}
