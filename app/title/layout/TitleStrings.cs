using App.Localizations;
using App.Localizations.UIStrings;
using Platform.Assets;

namespace App.Scenes.Title.Layout;

/// <summary>The texts the title screen shows, read in the current language each time a label asks.</summary>
internal sealed class TitleStrings
{
    public const string TitleTextsAddress = "localization/title/TitleTexts";
    public const string SelectableOptionsAddress = "localization/ui/SelectableOptionsLocalizeStringData";

    private TitleStrings(LocalizeStringCollection texts, SelectableOptionsLocalizeStringData options)
    {
        Texts = texts;
        Options = options;
    }

    public LocalizeStringCollection Texts { get; }

    public SelectableOptionsLocalizeStringData Options { get; }

    /// <exception cref="AssetNotFoundException">A text asset is missing.</exception>
    /// <exception cref="AssetFormatException">A text asset cannot be read.</exception>
    public static TitleStrings Load(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.AddJsonTypeInfoResolver(LocalizationJsonContext.Default);
        using var texts = assets.Load<LocalizeStringCollection>(TitleTextsAddress);
        using var options = assets.Load<SelectableOptionsLocalizeStringData>(SelectableOptionsAddress);
        return new TitleStrings(texts.Asset, options.Asset);
    }

    /// <summary>The text named <paramref name="name"/>, read when called.</summary>
    /// <exception cref="KeyNotFoundException">The title texts have no such name (checked now, not when shown).</exception>
    public Func<string?> Of(string name)
    {
        var table = Texts[name];
        return () => table.GetCurrentLocaleString();
    }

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
