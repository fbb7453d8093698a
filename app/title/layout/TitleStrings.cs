using App.Localizations;
using App.Localizations.UIStrings;
using Platform.Assets;

namespace App.Scenes.Title.Layout;

/// <summary>The texts the title screen shows, read in the current language each time a label asks.</summary>
internal sealed class TitleStrings : ScreenStrings
{
    public const string TitleTextsAddress = "localization/title/TitleTexts";

    private TitleStrings((LocalizeStringCollection Texts, SelectableOptionsLocalizeStringData Options) parts)
        : base(parts.Texts, parts.Options)
    {
    }

    /// <exception cref="AssetNotFoundException">A text asset is missing.</exception>
    /// <exception cref="AssetFormatException">A text asset cannot be read.</exception>
    public static TitleStrings Load(AssetDatabase assets) => new(LoadParts(assets, TitleTextsAddress));

    /// <summary>The name of <paramref name="locale"/> in its own language, the same in every language.</summary>
    public static Func<string?> NameOf(LocaleType locale)
    {
        var name = locale.GetLocale().LocaleName;
        return () => name;
    }

    /// <summary>"Esc / B: Back" in the current language: the desktop's key and the gamepad's button for the cancel action.</summary>
    public Func<string?> CancelHint()
    {
        var back = Texts["back"];
        return () => $"Esc / B: {back.GetCurrentLocaleString()}";
    }
}
