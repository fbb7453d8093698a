namespace App.Localizations.Csv;

/// <summary>The eight texts of a row that holds them as one block, Jp to It, as the last columns.</summary>
internal static class CsvTextBlock
{
    /// <summary>The eight texts from <paramref name="first"/> on; the last of them is the row's last column, which may be missing.</summary>
    public static LocaleTexts Read(IReadOnlyList<string> csvColumn, int first, int columnCount) => new(
        csvColumn[first], csvColumn[first + 1], csvColumn[first + 2], csvColumn[first + 3],
        csvColumn[first + 4], csvColumn[first + 5], csvColumn[first + 6], CsvColumns.Last(csvColumn, columnCount));

    public static CsvLine Texts(this CsvLine line, in LocaleTexts texts) => line
        .Text(texts.Japanese).Text(texts.English).Text(texts.Chinese).Text(texts.Korean)
        .Text(texts.French).Text(texts.German).Text(texts.Spanish).Text(texts.Italian);

    /// <summary>A table with the asset's own Japanese and English and the row's other six languages.</summary>
    public static LocalizeStringTable ToLocalizeStringTable(in LocaleTexts texts, string? originalJp, string? originalEn)
        => new(originalJp, originalEn, texts.Chinese, texts.Korean, texts.French, texts.German, texts.Spanish, texts.Italian);
}
