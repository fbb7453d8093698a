namespace App.Localizations;

/// <summary>One locale of the localisation package: its language tag and the name it goes by in its own language.</summary>
public sealed record Locale(string Identifier, string LocaleName);

/// <summary>The localisation package's configuration: the locales it offers, in <see cref="LocaleType"/> order.</summary>
public static class LocalizationSettings
{
    public static readonly IReadOnlyList<Locale> AvailableLocales =
    [
        new("ja", "日本語"),
        new("en", "English"),
        new("zh-Hans", "简体中文"),
        new("ko", "한국어"),
        new("fr", "Français"),
        new("de", "Deutsch"),
        new("es", "Español"),
        new("it", "Italiano"),
    ];
}
