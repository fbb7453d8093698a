using System.Text.RegularExpressions;

namespace App.Utilities.Extensions;

public static partial class StringExtensions
{
    /// <summary>
    /// Splits at <paramref name="delimiter"/> into <paramref name="resultCount"/> slots; the last slot takes the rest of the text.
    /// Succeeds when there were at least <paramref name="resultCount"/> − 1 delimiters; slots never reached stay null.
    /// </summary>
    public static (bool Success, string?[] Parts) FastSplit(this string str, char delimiter, int resultCount)
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentOutOfRangeException.ThrowIfLessThan(resultCount, 2);
        var parts = new string?[resultCount];
        var slot = 0;
        var partStart = 0;
        for (var i = 0; i < str.Length; i++)
        {
            if (str[i] != delimiter)
            {
                continue;
            }

            parts[slot] = str[partStart..i];
            partStart = i + 1;
            if (slot == resultCount - 2)
            {
                parts[resultCount - 1] = str[partStart..];
                return (true, parts);
            }

            slot++;
        }

        return (false, parts);
    }

    /// <summary>Removes the rich-text size tags (lower case only), keeping the text between them; "" for a missing text.</summary>
    public static string RemoveSizeTag(this string? source) => source is null ? string.Empty : SizeTag().Replace(source, string.Empty);

    [GeneratedRegex("</?size[=\"0-9%]*>", RegexOptions.CultureInvariant)]
    private static partial Regex SizeTag();
}
