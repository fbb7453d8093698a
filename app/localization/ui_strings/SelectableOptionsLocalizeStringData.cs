/*
 * Supplies the labels of option values, each backed by a table that JSON loading passes through
 * the constructor. The public properties resolve their table to the current language on each read,
 * and the internal ones expose the tables to the serializer. CSV export covers nine of the twelve
 * labels as named rows, and CSV import changes nothing. ScreenStrings loads this type from its own
 * address to accompany a screen's texts, and UILocalizeStringDataBase carries an instance as well.
 */
using System.Text;
using System.Text.Json.Serialization;
using App.Localizations.Csv;

namespace App.Localizations.UIStrings;

/// <summary>The labels of the option values on the option screens, in the current language.</summary>
public sealed class SelectableOptionsLocalizeStringData : ICsvDataCompatible
{
    /// <summary>
    /// The serializer pairs parameters with the table properties by name, ignoring case, and not by
    /// position. For that reason deg22_5ViewPointStepOptionTextTable keeps its underscore, as its
    /// property does. The parameters share one type, so code that calls this constructor directly
    /// gets no compiler help against swapped arguments.
    /// </summary>
    [JsonConstructor]
    public SelectableOptionsLocalizeStringData(
        LocalizeStringTable sittingPlayModeOptionTextTable,
        LocalizeStringTable standingPlayModeOptionTextTable,
        LocalizeStringTable directPlayerMoveControllerTypeTextTable,
        LocalizeStringTable holoportPlayerMoveControllerTypeTextTable,
        LocalizeStringTable freeViewPointStepOptionTextTable,
        LocalizeStringTable deg22_5ViewPointStepOptionTextTable,
        LocalizeStringTable deg30ViewPointStepOptionTextTable,
        LocalizeStringTable deg45ViewPointStepOptionTextTable,
        LocalizeStringTable deg60ViewPointStepOptionTextTable,
        LocalizeStringTable quickTurnOptionTextTable,
        LocalizeStringTable selectPrevItemOptionTextTable,
        LocalizeStringTable noneOptionTextTable)
    {
        SittingPlayModeOptionTextTable = sittingPlayModeOptionTextTable;
        StandingPlayModeOptionTextTable = standingPlayModeOptionTextTable;
        DirectPlayerMoveControllerTypeTextTable = directPlayerMoveControllerTypeTextTable;
        HoloportPlayerMoveControllerTypeTextTable = holoportPlayerMoveControllerTypeTextTable;
        FreeViewPointStepOptionTextTable = freeViewPointStepOptionTextTable;
        Deg22_5ViewPointStepOptionTextTable = deg22_5ViewPointStepOptionTextTable;
        Deg30ViewPointStepOptionTextTable = deg30ViewPointStepOptionTextTable;
        Deg45ViewPointStepOptionTextTable = deg45ViewPointStepOptionTextTable;
        Deg60ViewPointStepOptionTextTable = deg60ViewPointStepOptionTextTable;
        QuickTurnOptionTextTable = quickTurnOptionTextTable;
        SelectPrevItemOptionTextTable = selectPrevItemOptionTextTable;
        NoneOptionTextTable = noneOptionTextTable;
    }

    /// <summary>
    /// Nothing is cached: each read asks the table again, so a label read after a language change
    /// comes out in the new language, while a string already handed out stays as it was.
    /// </summary>
    public string? SittingPlayModeOptionText => SittingPlayModeOptionTextTable.GetCurrentLocaleString();

    public string? StandingPlayModeOptionText => StandingPlayModeOptionTextTable.GetCurrentLocaleString();

    public string? DirectPlayerMoveControllerTypeText => DirectPlayerMoveControllerTypeTextTable.GetCurrentLocaleString();

    public string? HoloportPlayerMoveControllerTypeText => HoloportPlayerMoveControllerTypeTextTable.GetCurrentLocaleString();

    public string? FreeViewPointStepOptionText => FreeViewPointStepOptionTextTable.GetCurrentLocaleString();

    /// <summary>
    /// The underscore stands where a decimal point cannot appear in a C# identifier. The same
    /// spelling is used in the JSON key and the CSV row name.
    /// </summary>
    public string? Deg22_5ViewPointStepOptionText => Deg22_5ViewPointStepOptionTextTable.GetCurrentLocaleString();

    public string? Deg30ViewPointStepOptionText => Deg30ViewPointStepOptionTextTable.GetCurrentLocaleString();

    public string? Deg45ViewPointStepOptionText => Deg45ViewPointStepOptionTextTable.GetCurrentLocaleString();

    public string? Deg60ViewPointStepOptionText => Deg60ViewPointStepOptionTextTable.GetCurrentLocaleString();

    /// <summary>
    /// This label and the two after it are loaded and shown like the others but are left out of the
    /// CSV export.
    /// </summary>
    public string? QuickTurnOptionText => QuickTurnOptionTextTable.GetCurrentLocaleString();

    public string? SelectPrevItemOptionText => SelectPrevItemOptionTextTable.GetCurrentLocaleString();

    public string? NoneOptionText => NoneOptionTextTable.GetCurrentLocaleString();

    /// <summary>
    /// JsonInclude lets the serializer use this internal property, and JsonPropertyName gives the
    /// key without the "Table" suffix. For the nine exported labels the key equals the row name in
    /// ToCsvColumn, so change both together.
    /// </summary>
    [JsonInclude]
    [JsonPropertyName("sittingPlayModeOptionText")]
    internal LocalizeStringTable SittingPlayModeOptionTextTable { get; }

    [JsonInclude]
    [JsonPropertyName("standingPlayModeOptionText")]
    internal LocalizeStringTable StandingPlayModeOptionTextTable { get; }

    [JsonInclude]
    [JsonPropertyName("directPlayerMoveControllerTypeText")]
    internal LocalizeStringTable DirectPlayerMoveControllerTypeTextTable { get; }

    [JsonInclude]
    [JsonPropertyName("holoportPlayerMoveControllerTypeText")]
    internal LocalizeStringTable HoloportPlayerMoveControllerTypeTextTable { get; }

    [JsonInclude]
    [JsonPropertyName("freeViewPointStepOptionText")]
    internal LocalizeStringTable FreeViewPointStepOptionTextTable { get; }

    [JsonInclude]
    [JsonPropertyName("deg22_5ViewPointStepOptionText")]
    internal LocalizeStringTable Deg22_5ViewPointStepOptionTextTable { get; }

    [JsonInclude]
    [JsonPropertyName("deg30ViewPointStepOptionText")]
    internal LocalizeStringTable Deg30ViewPointStepOptionTextTable { get; }

    [JsonInclude]
    [JsonPropertyName("deg45ViewPointStepOptionText")]
    internal LocalizeStringTable Deg45ViewPointStepOptionTextTable { get; }

    [JsonInclude]
    [JsonPropertyName("deg60ViewPointStepOptionText")]
    internal LocalizeStringTable Deg60ViewPointStepOptionTextTable { get; }

    [JsonInclude]
    [JsonPropertyName("quickTurnOptionText")]
    internal LocalizeStringTable QuickTurnOptionTextTable { get; }

    [JsonInclude]
    [JsonPropertyName("selectPrevItemOptionText")]
    internal LocalizeStringTable SelectPrevItemOptionTextTable { get; }

    [JsonInclude]
    [JsonPropertyName("noneOptionText")]
    internal LocalizeStringTable NoneOptionTextTable { get; }

    /// <summary>
    /// The header with a name column fits the rows below, which are built with a name through
    /// ToCsv(name).
    /// </summary>
    public string GetCsvHeader() => CsvDataWithName.GetCsvHeader();

    /// <summary>The first nine labels, from seated play to 60 degrees, each row followed by a line feed.</summary>
    public string ToCsvColumn(string guidString, string fileName)
    {
        (LocalizeStringTable Table, string Name)[] exported =
        [
            (SittingPlayModeOptionTextTable, "sittingPlayModeOptionText"),
            (StandingPlayModeOptionTextTable, "standingPlayModeOptionText"),
            (DirectPlayerMoveControllerTypeTextTable, "directPlayerMoveControllerTypeText"),
            (HoloportPlayerMoveControllerTypeTextTable, "holoportPlayerMoveControllerTypeText"),
            (FreeViewPointStepOptionTextTable, "freeViewPointStepOptionText"),
            (Deg22_5ViewPointStepOptionTextTable, "deg22_5ViewPointStepOptionText"),
            (Deg30ViewPointStepOptionTextTable, "deg30ViewPointStepOptionText"),
            (Deg45ViewPointStepOptionTextTable, "deg45ViewPointStepOptionText"),
            (Deg60ViewPointStepOptionTextTable, "deg60ViewPointStepOptionText"),
        ];
        // Rows are added in the order of the array above, so reordering that array reorders the
        // exported file.
        var text = new StringBuilder();
        foreach (var (table, name) in exported)
        {
            // The line feed is written explicitly so that the output does not depend on the
            // platform's newline, as it would with AppendLine.
            text.Append(table.ToCsv(name).ToCsvColumn(guidString, fileName)).Append('\n');
        }

        // The text ends with a line feed, unlike the export of EndlessDungeonLocalizeStringData,
        // which joins its rows. Code that concatenates exports has to allow for both.
        return text.ToString();
    }

    /// <summary>
    /// Accepts a row and ignores it, so the labels stay as loaded. The tables have no setters,
    /// which means an import would have to replace them in some other way.
    /// </summary>
    public void FromCsvColumn(string[] csvColumn)
    {
    }
}
