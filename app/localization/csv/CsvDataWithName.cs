namespace App.Localizations.Csv;

/// <summary>The named text row: GUID, file name, the name of the text inside its asset, and the eight texts.</summary>
public readonly struct CsvDataWithName
{
    public const int ColumnCount = 11;

    private const string Header = "GUID,FileName,Name,JP,EN,ZH,KO,FR,DE,ES,IT";

    public CsvDataWithName(string? name, string? jp, string? en, string? zh, string? ko, string? fr, string? de, string? es, string? it)
    {
        Name = name;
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
    public CsvDataWithName(IReadOnlyList<string> csvColumn)
    {
        CsvColumns.RequireAllButLast(csvColumn, ColumnCount, Header);
        Name = csvColumn[2];
        Jp = csvColumn[3];
        En = csvColumn[4];
        Zh = csvColumn[5];
        Ko = csvColumn[6];
        Fr = csvColumn[7];
        De = csvColumn[8];
        Es = csvColumn[9];
        It = CsvColumns.Last(csvColumn, ColumnCount);
    }

    /// <summary>The field or property name of the text inside the asset.</summary>
    public string? Name { get; }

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
            .Identifier(row.Name)
            .Text(row.Jp).Text(row.En).Text(row.Zh).Text(row.Ko).Text(row.Fr).Text(row.De).Text(row.Es).Text(row.It));
    }

    /// <summary>A table with the asset's own Japanese and English and this row's other six languages.</summary>
    public LocalizeStringTable ToLocalizeStringTable(string? originalJp, string? originalEn)
        => new(originalJp, originalEn, Zh, Ko, Fr, De, Es, It);

    public LocalizeLargeStringTable ToLocalizeLargeStringTable(string? originalJp, string? originalEn)
        => ToLocalizeStringTable(originalJp, originalEn).ToLarge();
}
