/*
 * Builds an unnamed CSV row from a table's eight languages, for string data that holds a single
 * text.
 */
using App.Localizations.Csv;

namespace App.Localizations.UIStrings;

internal static class TextRow
{
    /// <summary>
    /// The arguments are positional strings, so their order decides which language lands in which
    /// column.
    /// </summary>
    public static string Of(LocalizeStringTable table, string guidString, string fileName)
        => new CsvData(table.Japanese, table.English, table.Chinese, table.Korean, table.French, table.German, table.Spanish, table.Italian)
            .ToCsvColumn(guidString, fileName);
}
