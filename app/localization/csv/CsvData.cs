namespace App.Localizations.Csv;

/// <summary>The text row: GUID, file name and the eight texts.</summary>
public readonly struct CsvData
{
    public const int ColumnCount = 10;

    private const string Header = "GUID,FileName,JP,EN,ZH,KO,FR,DE,ES,IT";

    public CsvData(string? jp, string? en, string? zh, string? ko, string? fr, string? de, string? es, string? it)
    {
        Jp = jp;
        En = en;
        Zh = zh;
        Ko = ko;
        Fr = fr;
        De = de;
        Es = es;
        It = it;
    }

    /// <summary>Reads a parsed row; the Italian column may be missing.</summary>
    /// <exception cref="IndexOutOfRangeException">The row is shorter than that.</exception>
    public CsvData(IReadOnlyList<string> csvColumn)
    {
        CsvColumns.RequireAllButLast(csvColumn, ColumnCount, Header);
        Jp = csvColumn[2];
        En = csvColumn[3];
        Zh = csvColumn[4];
        Ko = csvColumn[5];
        Fr = csvColumn[6];
        De = csvColumn[7];
        Es = csvColumn[8];
        It = CsvColumns.Last(csvColumn, ColumnCount);
    }

    public string? Jp { get; }

    public string? En { get; }

    public string? Zh { get; }

    public string? Ko { get; }

    public string? Fr { get; }

    public string? De { get; }

    public string? Es { get; }

    public string? It { get; }

    public static string GetCsvHeader() => Header;

    public string ToCsvColumn(string guidString, string fileName)
    {
        var row = this;
        return CsvLine.Of(guidString, fileName, line => line
            .Text(row.Jp).Text(row.En).Text(row.Zh).Text(row.Ko).Text(row.Fr).Text(row.De).Text(row.Es).Text(row.It));
    }

    /// <summary>A table with the asset's own Japanese and English and this row's other six languages.</summary>
    public LocalizeStringTable ToLocalizeStringTable(string? originalJp, string? originalEn)
        => new(originalJp, originalEn, Zh, Ko, Fr, De, Es, It);

    public LocalizeLargeStringTable ToLocalizeLargeStringTable(string? originalJp, string? originalEn)
        => ToLocalizeStringTable(originalJp, originalEn).ToLarge();
}
