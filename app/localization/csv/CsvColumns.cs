namespace App.Localizations.Csv;

/// <summary>Reads a parsed row by position. Every column but the last must be there; a missing last column reads as empty.</summary>
internal static class CsvColumns
{
    public static void RequireAllButLast(IReadOnlyList<string> csvColumn, int fullWidth, string header)
    {
        ArgumentNullException.ThrowIfNull(csvColumn);
        if (csvColumn.Count < fullWidth - 1)
        {
            throw new IndexOutOfRangeException(
                $"The row has {csvColumn.Count} columns; its format \"{header}\" needs {fullWidth} (the last may be left off).");
        }
    }

    public static string Last(IReadOnlyList<string> csvColumn, int fullWidth)
        => csvColumn.Count >= fullWidth ? csvColumn[fullWidth - 1] : string.Empty;
}
