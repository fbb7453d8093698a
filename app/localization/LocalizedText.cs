using System.Globalization;
using App.Systems;

namespace App.Localizations;

/// <summary>What both string tables share: the current language and composite formatting with one argument.</summary>
internal static class LocalizedText
{
    /// <summary>The language in force, read at the moment of the call.</summary>
    public static LocaleType CurrentLocale => GameMaster.Instance.CurrentLocale;

    /// <summary>Each "{0}" of <paramref name="template"/> becomes <paramref name="argument"/>; an absent or empty template stays as it is.</summary>
    /// <exception cref="FormatException">The template asks for more than one argument or has unbalanced braces.</exception>
    public static string? Format(string? template, object? argument, LocaleType language)
    {
        if (string.IsNullOrEmpty(template))
        {
            return template;
        }

        try
        {
            return string.Format(LocaleNumbers.For(language), template, argument);
        }
        catch (FormatException e)
        {
            throw new FormatException($"The {language} text \"{template}\" is not a template of one argument {{0}}: {e.Message}", e);
        }
    }

    // A current locale outside the enum is a programming error, so the exception names no parameter.
    public static ArgumentOutOfRangeException NotALocale() => new();
}
