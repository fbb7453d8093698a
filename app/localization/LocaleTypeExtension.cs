using System.Globalization;

namespace App.Localizations;

/// <summary>Connects the languages to the device's language, the localisation package's locales and the scenario texts' ids.</summary>
public static class LocaleTypeExtension
{
    /// <summary>Japanese on a Japanese-language system, English on every other.</summary>
    public static LocaleType GetLocaleTypeBySystemLanguage() => GetLocaleTypeBy(CultureInfo.CurrentUICulture);

    internal static LocaleType GetLocaleTypeBy(CultureInfo culture)
        => culture.TwoLetterISOLanguageName == "ja" ? LocaleType.Japanese : LocaleType.English;

    /// <summary>The package's locale of <paramref name="type"/>, from its list in language order.</summary>
    public static Locale GetLocale(this LocaleType type) => GetLocale(type, LocalizationSettings.AvailableLocales);

    /// <summary>The locale at index <paramref name="type"/> of <paramref name="availableLocales"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not one of the eight languages, or the list is too short for it.</exception>
    public static Locale GetLocale(this LocaleType type, IReadOnlyList<Locale> availableLocales)
    {
        ArgumentNullException.ThrowIfNull(availableLocales);
        var index = GetLocaleId(type);
        if (index >= availableLocales.Count)
        {
            throw new ArgumentOutOfRangeException(
                nameof(availableLocales), index, $"The localisation package lists {availableLocales.Count} locales; {type} needs at least {index + 1}.");
        }

        return availableLocales[index];
    }

    /// <summary>The language id of the scenario library's texts: the enum's value, 0 to 7.</summary>
    public static int GetLocaleId(this LocaleType type)
    {
        if ((uint)type > (uint)LocaleType.Italian)
        {
            throw new ArgumentOutOfRangeException(nameof(type), type, "Not one of the eight languages.");
        }

        return (int)type;
    }
}
