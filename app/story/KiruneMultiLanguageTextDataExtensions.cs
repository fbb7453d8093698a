using App.Localizations;
using Tolvane.Kirunes.Languages;

namespace App.Stories;

/// <summary>The game's languages as the scenario library's language ids.</summary>
public static class KiruneMultiLanguageTextDataExtensions
{
    /// <summary>The text in the language of <paramref name="localeType"/>; none when the data has none for it.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="localeType"/> is not one of the eight languages.</exception>
    public static string? GetTextByLocale(this KiruneMultiLanguageTextData data, LocaleType localeType)
    {
        ArgumentNullException.ThrowIfNull(data);
        return data.GetTextBy(localeType.GetLocaleId());
    }

    /// <summary>The data with all eight texts replaced, grown to eight languages first when it holds fewer; a longer one keeps the rest.</summary>
    public static KiruneMultiLanguageTextData BuildUpdatedLocaleData(this KiruneMultiLanguageTextData data, string? jp, string? en, string? zh, string? ko, string? fr, string? de, string? es, string? it)
    {
        ArgumentNullException.ThrowIfNull(data);
        data.ResizeTextsSize(LocaleType.Italian.GetLocaleId() + 1);
        data.SetTextBy(LocaleType.Japanese.GetLocaleId(), jp);
        data.SetTextBy(LocaleType.English.GetLocaleId(), en);
        data.SetTextBy(LocaleType.Chinese.GetLocaleId(), zh);
        data.SetTextBy(LocaleType.Korean.GetLocaleId(), ko);
        data.SetTextBy(LocaleType.French.GetLocaleId(), fr);
        data.SetTextBy(LocaleType.German.GetLocaleId(), de);
        data.SetTextBy(LocaleType.Spanish.GetLocaleId(), es);
        data.SetTextBy(LocaleType.Italian.GetLocaleId(), it);
        return data;
    }
}
