using Platform.Assets;

namespace App.Localizations.UIStrings;

/// <summary>The texts of one screen with the option labels, read in the current language each time a label asks.</summary>
public abstract class ScreenStrings
{
    public const string SelectableOptionsAddress = "localization/ui/SelectableOptionsLocalizeStringData";

    protected ScreenStrings(LocalizeStringCollection texts, SelectableOptionsLocalizeStringData options)
    {
        ArgumentNullException.ThrowIfNull(texts);
        ArgumentNullException.ThrowIfNull(options);
        Texts = texts;
        Options = options;
    }

    public LocalizeStringCollection Texts { get; }

    public SelectableOptionsLocalizeStringData Options { get; }

    /// <summary>The text named <paramref name="name"/>, read when called.</summary>
    /// <exception cref="KeyNotFoundException">No such text (checked now, not when shown).</exception>
    public Func<string?> Of(string name)
    {
        var table = Texts[name];
        return () => table.GetCurrentLocaleString();
    }

    /// <summary>The screen's texts at <paramref name="address"/> and the option labels.</summary>
    /// <exception cref="AssetNotFoundException">A text asset is missing.</exception>
    /// <exception cref="AssetFormatException">A text asset cannot be read.</exception>
    protected static (LocalizeStringCollection Texts, SelectableOptionsLocalizeStringData Options) LoadParts(AssetDatabase assets, string address)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.AddJsonTypeInfoResolver(LocalizationJsonContext.Default);
        using var texts = assets.Load<LocalizeStringCollection>(address);
        using var options = assets.Load<SelectableOptionsLocalizeStringData>(SelectableOptionsAddress);
        return (texts.Asset, options.Asset);
    }
}
