namespace App.Localizations.Csv;

/// <summary>The named text row: GUID, file name, the name of the text inside its asset, and the eight texts.</summary>
public readonly struct CsvDataWithName
{
    public const int ColumnCount = 11;

    private const string Header = "GUID,FileName,Name,JP,EN,ZH,KO,FR,DE,ES,IT";

    private readonly LocaleTexts _texts;

    public CsvDataWithName(string? name, string? jp, string? en, string? zh, string? ko, string? fr, string? de, string? es, string? it)
    {
        Name = name;
        _texts = new LocaleTexts(jp, en, zh, ko, fr, de, es, it);
    }

    /// <summary>Reads a parsed row; the Italian column may be missing.</summary>
    /// <exception cref="IndexOutOfRangeException">The row is shorter than that.</exception>
    public CsvDataWithName(IReadOnlyList<string> csvColumn)
    {
        CsvColumns.RequireAllButLast(csvColumn, ColumnCount, Header);
        Name = csvColumn[2];
        _texts = CsvTextBlock.Read(csvColumn, 3, ColumnCount);
    }

    /// <summary>The field or property name of the text inside the asset.</summary>
    public string? Name { get; }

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
        var (name, texts) = (Name, _texts);
        return CsvLine.Of(guidString, fileName, line => line.Identifier(name).Texts(texts));
    }

    /// <summary>A table with the asset's own Japanese and English and this row's other six languages.</summary>
    public LocalizeStringTable ToLocalizeStringTable(string? originalJp, string? originalEn) => CsvTextBlock.ToLocalizeStringTable(_texts, originalJp, originalEn);

    public LocalizeLargeStringTable ToLocalizeLargeStringTable(string? originalJp, string? originalEn)
        => ToLocalizeStringTable(originalJp, originalEn).ToLarge();
}
