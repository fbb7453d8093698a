using System.Globalization;

namespace App.Localizations;

/// <summary>
/// Numbers as the game's language writes them: its digit groups and its decimal mark, whatever the machine's own
/// culture is. Every number the player reads is formatted with <see cref="Current"/>, so the menus, the HUD and the
/// result views agree ("1,234,567" in English, "1.234.567" in German).
/// </summary>
public static class LocaleNumbers
{
    // French groups with a narrow no-break space in newer culture data; the UI fonts hold the plain no-break space.
    private const char NarrowNoBreakSpace = '\u202F';
    private const char NoBreakSpace = '\u00A0';

    private static readonly NumberFormatInfo[] Formats = [.. LocalizationSettings.AvailableLocales.Select(static l => Build(l.Identifier))];

    /// <summary>The number format of the language in force, read at the moment of the call.</summary>
    public static NumberFormatInfo Current => For(LocalizedText.CurrentLocale);

    /// <summary>The number format of <paramref name="locale"/>; read-only.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not one of the eight languages.</exception>
    public static NumberFormatInfo For(LocaleType locale)
        => (uint)locale < (uint)Formats.Length ? Formats[(int)locale] : throw new ArgumentOutOfRangeException(nameof(locale), locale, "Not one of the game's languages.");

    /// <summary>A whole number in plain digits ("1234"); the same in all eight languages, so callers may keep the texts.</summary>
    public static string Whole(long value) => value.ToString(Current);

    /// <summary>A whole number in plain digits as <paramref name="locale"/> writes it.</summary>
    public static string Whole(long value, LocaleType locale) => value.ToString(For(locale));

    /// <summary>A whole number of at least two digits ("05", "100").</summary>
    public static string TwoDigits(long value) => value.ToString("00", Current);

    /// <summary>A whole number in digit groups of three ("#,0"), with the language's group separator.</summary>
    public static string Grouped(long value) => value.ToString("#,0", Current);

    /// <summary>A number with the language's decimal mark, in a .NET numeric format ("F1", "0.00").</summary>
    public static string Decimal(double value, string format) => value.ToString(format, Current);

    /// <summary>"h:mm": the hours within the day, then two-digit minutes.</summary>
    public static string HoursAndMinutes(TimeSpan time) => Whole(time.Hours) + ":" + TwoDigits(time.Minutes);

    /// <summary>A composite format ("{0}/{1}", "{0:##0}%") filled in the language's way.</summary>
    public static string Format(string format, params object?[] arguments) => string.Format(Current, format, arguments);

    private static NumberFormatInfo Build(string tag)
    {
        var format = (NumberFormatInfo)CultureInfo.GetCultureInfo(tag).NumberFormat.Clone();
        format.NumberGroupSeparator = format.NumberGroupSeparator.Replace(NarrowNoBreakSpace, NoBreakSpace);
        format.CurrencyGroupSeparator = format.CurrencyGroupSeparator.Replace(NarrowNoBreakSpace, NoBreakSpace);
        format.PercentGroupSeparator = format.PercentGroupSeparator.Replace(NarrowNoBreakSpace, NoBreakSpace);
        return NumberFormatInfo.ReadOnly(format);
    }
}
