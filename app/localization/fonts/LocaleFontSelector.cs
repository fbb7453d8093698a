using App.Systems;
using Platform.Rendering;
using R3;

namespace App.Localizations;

/// <summary>Asks the backend for the font of the current language, built for that language's characters, and again whenever the language changes.</summary>
public sealed class LocaleFontSelector : IDisposable
{
    private readonly FontCatalog _catalog;
    private readonly IFontBackend _fonts;
    private IDisposable? _subscription;

    public LocaleFontSelector(FontCatalog catalog, IFontBackend fonts)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        ArgumentNullException.ThrowIfNull(fonts);
        _catalog = catalog;
        _fonts = fonts;
    }

    /// <summary>The font of <paramref name="locale"/>, from the catalog entry of its language tag.</summary>
    public FontRequest RequestFor(LocaleType locale) => _catalog.RequestFor(locale.GetLocale().Identifier);

    public void Apply(LocaleType locale) => _fonts.UseFont(RequestFor(locale));

    /// <summary>Applies the game's current language now and at each change of it, until disposed.</summary>
    public void Follow(GameMaster gameMaster)
    {
        ArgumentNullException.ThrowIfNull(gameMaster);
        _subscription?.Dispose();
        Apply(gameMaster.CurrentLocale);
        _subscription = gameMaster.OnChangeLocale.Subscribe(_ => Apply(gameMaster.CurrentLocale));
    }

    public void Dispose()
    {
        _subscription?.Dispose();
        _subscription = null;
    }
}
