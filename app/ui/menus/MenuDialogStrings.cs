using App.Localizations;
using Platform.Assets;

namespace App.UI.Menus;

/// <summary>The authored texts of a set of menus and dialogs (the quest, reward and name-entry dialogs unless told another file), each under its name.</summary>
public sealed class MenuDialogStrings
{
    public const string Address = "localization/menus/MenuDialogTexts";

    public MenuDialogStrings(LocalizeStringCollection texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        Texts = texts;
    }

    public LocalizeStringCollection Texts { get; }

    /// <summary>The text named <paramref name="name"/> in the language current when it is read.</summary>
    /// <exception cref="KeyNotFoundException">No such text (checked now, not when shown).</exception>
    public Func<string?> Of(string name)
    {
        var table = Texts[name];
        return () => table.GetCurrentLocaleString();
    }

    /// <exception cref="AssetNotFoundException">The text asset is missing.</exception>
    /// <exception cref="AssetFormatException">The text asset cannot be read.</exception>
    public static MenuDialogStrings Load(AssetDatabase assets, string address = Address)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.AddJsonTypeInfoResolver(LocalizationJsonContext.Default);
        using var texts = assets.Load<LocalizeStringCollection>(address);
        return new MenuDialogStrings(texts.Asset);
    }
}
