namespace App.Localizations.Csv;

/// <summary>The text row: GUID, file name and the eight texts.</summary>
public readonly struct CsvData
{
    public const int ColumnCount = 10;

    private const string Header = "GUID,FileName,JP,EN,ZH,KO,FR,DE,ES,IT";

    private readonly LocaleTexts _texts;

    public CsvData(string? jp, string? en, string? zh, string? ko, string? fr, string? de, string? es, string? it)
        => _texts = new LocaleTexts(jp, en, zh, ko, fr, de, es, it);

    /// <summary>Reads a parsed row; the Italian column may be missing.</summary>
    /// <exception cref="IndexOutOfRangeException">The row is shorter than that.</exception>
    public CsvData(IReadOnlyList<string> csvColumn)
    {
        CsvColumns.RequireAllButLast(csvColumn, ColumnCount, Header);
        _texts = CsvTextBlock.Read(csvColumn, 2, ColumnCount);
    }

    public string? Jp => _texts.Japanese;

    public string? En => _texts.English;

    public string? Zh => _texts.Chinese;

    public string? Ko => _texts.Korean;

    public string? Fr => _texts.French;

    public string? De => _texts.German;

    public string? Es => _texts.Spanish;

    public string? It => _texts.Italian;

    public static string GetCsvHeader() => Header;

    public string ToCsvColumn(string guidString, string fileName)
    {
        var texts = _texts;
        return CsvLine.Of(guidString, fileName, line => line.Texts(texts));
    }

    /// <summary>A table with the asset's own Japanese and English and this row's other six languages.</summary>
    public LocalizeStringTable ToLocalizeStringTable(string? originalJp, string? originalEn) => CsvTextBlock.ToLocalizeStringTable(_texts, originalJp, originalEn);

    public LocalizeLargeStringTable ToLocalizeLargeStringTable(string? originalJp, string? originalEn)
        => ToLocalizeStringTable(originalJp, originalEn).ToLarge();
}
