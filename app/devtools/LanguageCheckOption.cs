using App.Localizations;

namespace App.DevTools;

/// <summary>The developer's "--language NAME" option, which opens the language check panel in that language.</summary>
public static class LanguageCheckOption
{
    public const string Flag = "--language";

    /// <summary>Takes the option out of <paramref name="args"/>; false with a reason when its value is missing or no language.</summary>
    /// <param name="language">The language asked for; null when the option is not given.</param>
    public static bool TryTake(string[] args, out string[] rest, out LocaleType? language, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var kept = new List<string>(args.Length);
        language = null;
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Like the other options: "--language TAG" or "--language=TAG".
            string? value;
            if (string.Equals(args[i], Flag, StringComparison.Ordinal))
            {
                value = i + 1 < args.Length ? args[++i] : null;
            }
            else if (args[i] is { } arg && arg.StartsWith(Flag + "=", StringComparison.Ordinal))
            {
                value = arg[(Flag.Length + 1)..];
            }
            else
            {
                kept.Add(args[i]);
                continue;
            }

            if (language is not null)
            {
                error = $"{Flag} is given twice";
                language = null;
                rest = args;
                return false;
            }

            if (value is null || !TryParse(value, out var parsed))
            {
                error = $"{Flag} takes one of {string.Join(", ", Enum.GetNames<LocaleType>())} or a language tag ({string.Join(", ", LocalizationSettings.AvailableLocales.Select(l => l.Identifier))})";
                language = null;
                rest = args;
                return false;
            }

            language = parsed;
        }

        rest = [.. kept];
        return true;
    }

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
