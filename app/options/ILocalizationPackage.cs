using App.Localizations;

namespace App.Systems.Options;

/// <summary>The localisation package as the options use it: an initialisation to wait for, its locales and the selected one.</summary>
public interface ILocalizationPackage
{
    /// <summary>The package's locales, in <see cref="LocaleType"/> order.</summary>
    IReadOnlyList<Locale> AvailableLocales { get; }

    Locale? SelectedLocale { get; set; }

    /// <summary>Completes when the package has initialised: true when it succeeded.</summary>
    ValueTask<bool> WaitInitialized(CancellationToken ct);
}

/// <summary>The game's own locales, ready at once: the texts are read from the string tables at display time.</summary>
public sealed class LocalizationPackage : ILocalizationPackage
{
    public IReadOnlyList<Locale> AvailableLocales => LocalizationSettings.AvailableLocales;

    public Locale? SelectedLocale { get; set; }

    public ValueTask<bool> WaitInitialized(CancellationToken ct) => ValueTask.FromResult(true);
}
