using System.Globalization;

namespace App.Localizations;

public static class LocaleTypeExtension
{
    /// <summary>Japanese on a Japanese-language system, English on every other.</summary>
    public static LocaleType GetLocaleTypeBySystemLanguage() => GetLocaleTypeBy(CultureInfo.CurrentUICulture);

    internal static LocaleType GetLocaleTypeBy(CultureInfo culture)
        => culture.TwoLetterISOLanguageName == "ja" ? LocaleType.Japanese : LocaleType.English;
}
