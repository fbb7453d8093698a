/*
 * Holds one spoken line, with its speaker's name and its text in eight languages, and converts it
 * to and from a CSV row. The list constructor reads a parsed row by position, and ToCsvColumn
 * writes the fields in the same order through CsvLine. That order is uneven: Japanese and English
 * have both names first and then both texts, while the other six languages have name and text side
 * by side. Header, reader and writer must agree on it.
 */
namespace App.Localizations.Csv;

/// <summary>
/// The free-talk line row: GUID, file name, the line's path, the Japanese and English speaker names and texts, then a
/// speaker name and text pair for each further language.
/// </summary>
public readonly struct FreeTalkSequenceCsvData
{
    /// <summary>
    /// Three leading columns, four for Japanese and English, and a pair for each of six languages:
    /// 3 + 4 + 6 × 2 = 19.
    /// </summary>
    public const int ColumnCount = 19;

    private const string Header = "GUID,FileName,Index,CharacterName_JP,CharacterName_EN,JP,EN,zh_CharacterName,zh,ko_CharacterName,ko,"
                                  + "fr_CharacterName,fr,de_CharacterName,de,es_CharacterName,es,it_CharacterName,it";

    /// <summary>
    /// The parameters do not follow the column order: all eight names come first, then all eight
    /// texts. Since all are strings, a misplaced argument still compiles and puts a text under the
    /// wrong heading.
    /// </summary>
    public FreeTalkSequenceCsvData(
        string? propertyName,
        string? characterNameJp, string? characterNameEn, string? characterNameZh, string? characterNameKo,
        string? characterNameFr, string? characterNameDe, string? characterNameEs, string? characterNameIt,
        string? jp, string? en, string? zh, string? ko, string? fr, string? de, string? es, string? it)
    {
        PropertyName = propertyName;
        CharacterNameJp = characterNameJp;
        CharacterNameEn = characterNameEn;
        CharacterNameZh = characterNameZh;
        CharacterNameKo = characterNameKo;
        CharacterNameFr = characterNameFr;
        CharacterNameDe = characterNameDe;
        CharacterNameEs = characterNameEs;
        CharacterNameIt = characterNameIt;
        Jp = jp;
        En = en;
        Zh = zh;
        Ko = ko;
        Fr = fr;
        De = de;
        Es = es;
        It = it;
    }

    /// <summary>Reads a parsed row; the Italian text column may be missing.</summary>
    /// <exception cref="IndexOutOfRangeException">The row is shorter than that.</exception>
    public FreeTalkSequenceCsvData(IReadOnlyList<string> csvColumn)
    {
        // Guards the fixed indexes below: 18 columns are enough, 17 throw.
        CsvColumns.RequireAllButLast(csvColumn, ColumnCount, Header);
        PropertyName = csvColumn[2];
        CharacterNameJp = csvColumn[3];
        CharacterNameEn = csvColumn[4];
        // The Japanese and English texts follow both names, at 5 and 6; the name and text pairs
        // begin at 7, so French, the third pair, is at 11 and 12.
        Jp = csvColumn[5];
        En = csvColumn[6];
        CharacterNameZh = csvColumn[7];
        Zh = csvColumn[8];
        CharacterNameKo = csvColumn[9];
        Ko = csvColumn[10];
        CharacterNameFr = csvColumn[11];
        Fr = csvColumn[12];
        CharacterNameDe = csvColumn[13];
        De = csvColumn[14];
        CharacterNameEs = csvColumn[15];
        Es = csvColumn[16];
        CharacterNameIt = csvColumn[17];
        // In an 18-column row index 17, the Italian name, is still there, and only this text falls
        // back to empty.
        It = CsvColumns.Last(csvColumn, ColumnCount);
    }

    /// <summary>The line's path inside its asset, such as DataList_0. Headed "Index" in the file.</summary>
    public string? PropertyName { get; }

    public string? CharacterNameJp { get; }

    public string? CharacterNameEn { get; }

    public string? CharacterNameZh { get; }

    public string? CharacterNameKo { get; }

    public string? CharacterNameFr { get; }

    public string? CharacterNameDe { get; }

    public string? CharacterNameEs { get; }

    public string? CharacterNameIt { get; }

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
        // The lambda needs a local copy because it cannot capture a struct's this.
        var row = this;
        // The path and the speaker names are quoted only where CSV requires it, while a non-empty
        // text is always quoted, so the choice of Identifier or Text per field decides how the
        // file looks.
        return CsvLine.Of(guidString, fileName, line => line
            .Identifier(row.PropertyName)
            .Identifier(row.CharacterNameJp).Identifier(row.CharacterNameEn).Text(row.Jp).Text(row.En)
            .Identifier(row.CharacterNameZh).Text(row.Zh)
            .Identifier(row.CharacterNameKo).Text(row.Ko)
            .Identifier(row.CharacterNameFr).Text(row.Fr)
            .Identifier(row.CharacterNameDe).Text(row.De)
            .Identifier(row.CharacterNameEs).Text(row.Es)
            .Identifier(row.CharacterNameIt).Text(row.It));
    }
}
