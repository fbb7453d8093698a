using System.Diagnostics.CodeAnalysis;

namespace App.Utilities.Extensions;

public static class StringExtenstion
{
    /// <summary>One CSV field: quotes doubled and the whole enclosed in quotes; a missing or empty text is returned as it is.</summary>
    [return: NotNullIfNotNull(nameof(source))]
    public static string? ToCommaSeparatedValues(this string? source)
        => string.IsNullOrEmpty(source) ? source : "\"" + source.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
}
