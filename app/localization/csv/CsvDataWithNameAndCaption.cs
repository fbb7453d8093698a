/*
 * Carries one asset's names and captions in eight languages between string tables and a CSV row.
 * For export, the sixteen-text constructor fills the row and ToCsvColumn writes it through
 * CsvLine. For import, the list constructor takes a parsed row by position, and the four table
 * methods then split it into a name table and a caption table. The header, the list constructor
 * and ToCsvColumn each spell out the same column order, so a change to one has to be made in all
 * three.
 */
namespace App.Localizations.Csv;

/// <summary>The name-and-caption row: GUID, file name, then each language's name and caption in language order.</summary>
public readonly struct CsvDataWithNameAndCaption
{
    /// <summary>
    /// Two leading columns plus a name and a caption for each of eight languages: 2 + 8 × 2 = 18.
    /// </summary>
    public const int ColumnCount = 18;

    private const string Header = "GUID,FileName,JP_Name,JP_Caption,EN_Name,EN_Caption,ZH_Name,ZH_Caption,KO_Name,KO_Caption,"
                                  + "FR_Name,FR_Caption,DE_Name,DE_Caption,ES_Name,ES_Caption,IT_Name,IT_Caption";

    /// <summary>
    /// All parameters are strings in column order, name before caption, so the compiler will not
    /// notice two swapped arguments.
    /// </summary>
    public CsvDataWithNameAndCaption(
        string? jpName, string? jpCaption, string? enName, string? enCaption, string? zhName, string? zhCaption, string? koName, string? koCaption,
        string? frName, string? frCaption, string? deName, string? deCaption, string? esName, string? esCaption, string? itName, string? itCaption)
    {
        JpName = jpName;
        JpCaption = jpCaption;
        EnName = enName;
        EnCaption = enCaption;
        ZhName = zhName;
        ZhCaption = zhCaption;
        KoName = koName;
        KoCaption = koCaption;
        FrName = frName;
        FrCaption = frCaption;
        DeName = deName;
        DeCaption = deCaption;
        EsName = esName;
        EsCaption = esCaption;
        ItName = itName;
        ItCaption = itCaption;
    }

    /// <summary>Reads a parsed row; the Italian caption column may be missing.</summary>
    /// <exception cref="IndexOutOfRangeException">The row is shorter than that.</exception>
    public CsvDataWithNameAndCaption(IReadOnlyList<string> csvColumn)
    {
        // This has to run before the indexing below: 17 columns pass, 16 throw with the expected
        // header in the message. Columns past the eighteenth are ignored.
        CsvColumns.RequireAllButLast(csvColumn, ColumnCount, Header);
        // Counting languages from 0, a name sits at 2 + 2n and its caption one further: Korean, n
        // = 3, is at 8 and 9.
        JpName = csvColumn[2];
        JpCaption = csvColumn[3];
        EnName = csvColumn[4];
        EnCaption = csvColumn[5];
        ZhName = csvColumn[6];
        ZhCaption = csvColumn[7];
        KoName = csvColumn[8];
        KoCaption = csvColumn[9];
        FrName = csvColumn[10];
        FrCaption = csvColumn[11];
        DeName = csvColumn[12];
        DeCaption = csvColumn[13];
        EsName = csvColumn[14];
        EsCaption = csvColumn[15];
        ItName = csvColumn[16];
        // Index 17 is the one that may be absent; a 17-column row gives an empty caption here
        // instead of failing.
        ItCaption = CsvColumns.Last(csvColumn, ColumnCount);
    }

    public string? JpName { get; }

    public string? JpCaption { get; }

    public string? EnName { get; }

    public string? EnCaption { get; }

    public string? ZhName { get; }

    public string? ZhCaption { get; }

    public string? KoName { get; }

    public string? KoCaption { get; }

    public string? FrName { get; }

    public string? FrCaption { get; }

    public string? DeName { get; }

    public string? DeCaption { get; }

    public string? EsName { get; }

    public string? EsCaption { get; }

    public string? ItName { get; }

    public string? ItCaption { get; }

    public static string GetCsvHeader() => Header;

    public string ToCsvColumn(string guidString, string fileName)
    {
        // A lambda in a struct cannot capture this, so it works on a local copy.
        var row = this;
        // Names go through Text as captions do, so any non-empty one is quoted. Null and empty
        // both become an empty field, and so both read back as empty.
        return CsvLine.Of(guidString, fileName, line => line
            .Text(row.JpName).Text(row.JpCaption).Text(row.EnName).Text(row.EnCaption)
            .Text(row.ZhName).Text(row.ZhCaption).Text(row.KoName).Text(row.KoCaption)
            .Text(row.FrName).Text(row.FrCaption).Text(row.DeName).Text(row.DeCaption)
            .Text(row.EsName).Text(row.EsCaption).Text(row.ItName).Text(row.ItCaption));
    }

    /// <summary>The names: the asset's own Japanese and English, this row's other six.</summary>
    public LocalizeStringTable ToNameLocalizeStringTable(string? originalJp, string? originalEn)
        => new(originalJp, originalEn, ZhName, KoName, FrName, DeName, EsName, ItName);

    /// <summary>
    /// JpName and EnName play no part in the result, so a change made to those columns in the CSV
    /// does not reach the table.
    /// </summary>
    public LocalizeLargeStringTable ToNameLocalizeLargeStringTable(string? originalJp, string? originalEn)
        => ToNameLocalizeStringTable(originalJp, originalEn).ToLarge();

    /// <summary>The captions: the asset's own Japanese and English, this row's other six.</summary>
    public LocalizeStringTable ToCaptionLocalizeStringTable(string? originalJp, string? originalEn)
        => new(originalJp, originalEn, ZhCaption, KoCaption, FrCaption, DeCaption, EsCaption, ItCaption);

    public LocalizeLargeStringTable ToCaptionLocalizeLargeStringTable(string? originalJp, string? originalEn)
        => ToCaptionLocalizeStringTable(originalJp, originalEn).ToLarge();
}
