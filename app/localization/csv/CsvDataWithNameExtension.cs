/*
 * Turns either kind of string table into a named CSV row by passing its eight texts on in the row
 * constructor's language order, with null texts kept as null.
 */
namespace App.Localizations.Csv;

public static class CsvDataWithNameExtension
{
    /// <summary>The named row of <paramref name="table"/>'s eight texts.</summary>
    public static CsvDataWithName ToCsv(this LocalizeStringTable table, string name)
        => new(name, table.Japanese, table.English, table.Chinese, table.Korean, table.French, table.German, table.Spanish, table.Italian);

    public static CsvDataWithName ToCsv(this LocalizeLargeStringTable table, string name)
        => new(name, table.Japanese, table.English, table.Chinese, table.Korean, table.French, table.German, table.Spanish, table.Italian);
}
