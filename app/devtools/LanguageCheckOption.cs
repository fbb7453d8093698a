using App.Localizations;

namespace App.DevTools;

/// <summary>The developer's "--language NAME" option, which opens the language check panel in that language.</summary>
public static class LanguageCheckOption
{
    public const string Flag = "--language";

    /// <summary>Takes the option out of <paramref name="args"/>; false with a reason when its value is missing or no language.</summary>
    /// <param name="language">The language asked for; null when the option is not given.</param>
    public static bool TryTake(string[] args, out string[] rest, out LocaleType? language, out string? error)
        => StartSceneOption.TryTake(
            args,
            Flag,
            TryParse,
            $"one of {string.Join(", ", Enum.GetNames<LocaleType>())} or a language tag ({string.Join(", ", LocalizationSettings.AvailableLocales.Select(l => l.Identifier))})",
            out rest,
            out language,
            out error);

    private static bool TryParse(string value, out LocaleType language)
    {
        foreach (var type in Enum.GetValues<LocaleType>())
        {
            var tag = type.GetLocale().Identifier;
            if (string.Equals(type.ToString(), value, StringComparison.OrdinalIgnoreCase)
                || string.Equals(tag, value, StringComparison.OrdinalIgnoreCase)
                || string.Equals(tag.Split('-')[0], value, StringComparison.OrdinalIgnoreCase))
            {
                language = type;
                return true;
            }
        }

        language = default;
        return false;
    }
}
