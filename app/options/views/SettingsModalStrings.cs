using App.Localizations;
using App.Localizations.UIStrings;
using Platform.Assets;

namespace App.Systems.Options.Views;

/// <summary>The texts of the in-game settings and save menus, read in the current language each time a label asks.</summary>
public sealed class SettingsModalStrings
{
    public const string Address = "localization/options/SettingsModalTexts";
    public const string SelectableOptionsAddress = "localization/ui/SelectableOptionsLocalizeStringData";

    private SettingsModalStrings(LocalizeStringCollection texts, SelectableOptionsLocalizeStringData options)
    {
        Texts = texts;
        Options = options;
    }

    public LocalizeStringCollection Texts { get; }

    public SelectableOptionsLocalizeStringData Options { get; }

    /// <exception cref="AssetNotFoundException">A text asset is missing.</exception>
    /// <exception cref="AssetFormatException">A text asset cannot be read.</exception>
    public static SettingsModalStrings Load(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.AddJsonTypeInfoResolver(LocalizationJsonContext.Default);
        using var texts = assets.Load<LocalizeStringCollection>(Address);
        using var options = assets.Load<SelectableOptionsLocalizeStringData>(SelectableOptionsAddress);
        return new SettingsModalStrings(texts.Asset, options.Asset);
    }

    /// <summary>The text named <paramref name="name"/>, read when called.</summary>
    /// <exception cref="KeyNotFoundException">No such text (checked now, not when shown).</exception>
    public Func<string?> Of(string name)
    {
        var table = Texts[name];
        return () => table.GetCurrentLocaleString();
    }
}
