using App.Localizations.UIStrings;
using Platform.Assets;

namespace App.Systems.Options.Views;

/// <summary>The texts of the in-game settings and save menus.</summary>
public sealed class SettingsModalStrings : ScreenStrings
{
    public const string Address = "localization/options/SettingsModalTexts";

    private SettingsModalStrings((App.Localizations.LocalizeStringCollection Texts, SelectableOptionsLocalizeStringData Options) parts)
        : base(parts.Texts, parts.Options)
    {
    }

    /// <exception cref="AssetNotFoundException">A text asset is missing.</exception>
    /// <exception cref="AssetFormatException">A text asset cannot be read.</exception>
    public static SettingsModalStrings Load(AssetDatabase assets) => new(LoadParts(assets, Address));
}
