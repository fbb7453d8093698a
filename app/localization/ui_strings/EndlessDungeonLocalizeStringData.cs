/*
 * Keeps the dungeon's texts in one array of tables, addressed by index constants that also line up
 * with a list of field names. JSON loading fills the array through the constructor, and the Get
 * methods pick a slot, resolve it to the current language and, where the text is a template,
 * format a value into it. CSV export walks the names and the slots side by side. CSV import finds
 * a slot by name and replaces its table, so later reads and exports show the imported
 * translations.
 */
using System.Text.Json.Serialization;
using App.EndlessDungeon;
using App.Localizations.Csv;

namespace App.Localizations.UIStrings;

/// <summary>The texts and templates of the Endless Dungeon's menus and shop counter. Translations are imported into it by field name.</summary>
public sealed class EndlessDungeonLocalizeStringData : ICsvDataCompatible
{
    /// <summary>
    /// These constants index both _tables and FieldNames, so three orders must agree: the
    /// constants, the names and the constructor's array. WaveText is 19, for example, "waveText" is
    /// FieldNames[19], and waveTextTable is the twentieth element of the array. A new text inserted
    /// in the middle shifts every later number, while one added at the end needs only the next
    /// number, 21.
    /// </summary>
    private const int RequestPartnerText = 0;
    private const int RequestItemText = 1;
    private const int RequestHealItemText = 2;
    private const int RequestAttackItemText = 3;
    private const int RequestSupportItemText = 4;
    private const int CurrentLevelText = 5;
    private const int NextLevelText = 6;
    private const int ItemContText = 7;
    private const int EnhanceEquipText = 8;
    private const int BuffAddLevelText = 9;
    private const int RequireActionPointText = 10;
    private const int PayedActionPointText = 11;
    private const int RequireEnemyHpBuffText = 12;
    private const int PayedEnemyHpBuffText = 13;
    private const int RequireEnemyAttackBuffText = 14;
    private const int PayedEnemyAttackBuffText = 15;
    private const int RequireEnemyDefenceBuffText = 16;
    private const int PayedEnemyDefenceBuffText = 17;
    private const int HasNotPartnerText = 18;
    private const int WaveText = 19;
    private const int ScorePointText = 20;

    // The field names, in field order: the names of the named rows.
    private static readonly string[] FieldNames =
    [
        "requestPartnerText",
        "requestItemText",
        "requestHealItemText",
        "requestAttackItemText",
        "requestSupportItemText",
        "currentLevelText",
        "nextLevelText",
        "itemContText",
        "enhanceEquipText",
        "buffAddLevelText",
        "requireActionPointText",
        "payedActionPointText",
        "requireEnemyHpBuffText",
        "payedEnemyHpBuffText",
        "requireEnemyAttackBuffText",
        "payedEnemyAttackBuffText",
        "requireEnemyDefenceBuffText",
        "payedEnemyDefenceBuffText",
        "hasNotPartnerText",
        "waveText",
        "scorePointText",
    ];

    /// <summary>
    /// The array reference is fixed but its elements are not: FromCsvColumn swaps single slots. The
    /// table properties and Get methods index it on each call, so none of them holds on to a
    /// replaced table.
    /// </summary>
    private readonly LocalizeStringTable[] _tables;

    /// <summary>
    /// The serializer pairs each parameter with the property of the same name, ignoring case, and
    /// takes the JSON key from that property's JsonPropertyName. Thus requestPartnerTextTable is
    /// read from "requestPartnerText". Renaming a parameter without its property breaks the
    /// pairing.
    /// </summary>
    [JsonConstructor]
    public EndlessDungeonLocalizeStringData(
        LocalizeStringTable requestPartnerTextTable,
        LocalizeStringTable requestItemTextTable,
        LocalizeStringTable requestHealItemTextTable,
        LocalizeStringTable requestAttackItemTextTable,
        LocalizeStringTable requestSupportItemTextTable,
        LocalizeStringTable currentLevelTextTable,
        LocalizeStringTable nextLevelTextTable,
        LocalizeStringTable itemContTextTable,
        LocalizeStringTable enhanceEquipTextTable,
        LocalizeStringTable buffAddLevelTextTable,
        LocalizeStringTable requireActionPointTextTable,
        LocalizeStringTable payedActionPointTextTable,
        LocalizeStringTable requireEnemyHpBuffTextTable,
        LocalizeStringTable payedEnemyHpBuffTextTable,
        LocalizeStringTable requireEnemyAttackBuffTextTable,
        LocalizeStringTable payedEnemyAttackBuffTextTable,
        LocalizeStringTable requireEnemyDefenceBuffTextTable,
        LocalizeStringTable payedEnemyDefenceBuffTextTable,
        LocalizeStringTable hasNotPartnerTextTable,
        LocalizeStringTable waveTextTable,
        LocalizeStringTable scorePointTextTable)
    {
        // The position in this list decides which index reaches a table. Two swapped lines would
        // still compile, since the elements share one type, but would show one text in place of
        // another and export it under the wrong name.
        _tables =
        [
            requestPartnerTextTable,
            requestItemTextTable,
            requestHealItemTextTable,
            requestAttackItemTextTable,
            requestSupportItemTextTable,
            currentLevelTextTable,
            nextLevelTextTable,
            itemContTextTable,
            enhanceEquipTextTable,
            buffAddLevelTextTable,
            requireActionPointTextTable,
            payedActionPointTextTable,
            requireEnemyHpBuffTextTable,
            payedEnemyHpBuffTextTable,
            requireEnemyAttackBuffTextTable,
            payedEnemyAttackBuffTextTable,
            requireEnemyDefenceBuffTextTable,
            payedEnemyDefenceBuffTextTable,
            hasNotPartnerTextTable,
            waveTextTable,
            scorePointTextTable,
        ];
    }

    /// <summary>
    /// The table properties read their slot instead of storing a copy, so serializing the object
    /// after an import writes the new translations. JsonInclude is needed because they are
    /// internal, and the serializer otherwise considers public properties only.
    /// </summary>
    [JsonInclude]
    [JsonPropertyName("requestPartnerText")]
    internal LocalizeStringTable RequestPartnerTextTable => _tables[RequestPartnerText];

    [JsonInclude]
    [JsonPropertyName("requestItemText")]
    internal LocalizeStringTable RequestItemTextTable => _tables[RequestItemText];

    [JsonInclude]
    [JsonPropertyName("requestHealItemText")]
    internal LocalizeStringTable RequestHealItemTextTable => _tables[RequestHealItemText];

    [JsonInclude]
    [JsonPropertyName("requestAttackItemText")]
    internal LocalizeStringTable RequestAttackItemTextTable => _tables[RequestAttackItemText];

    [JsonInclude]
    [JsonPropertyName("requestSupportItemText")]
    internal LocalizeStringTable RequestSupportItemTextTable => _tables[RequestSupportItemText];

    [JsonInclude]
    [JsonPropertyName("currentLevelText")]
    internal LocalizeStringTable CurrentLevelTextTable => _tables[CurrentLevelText];

    [JsonInclude]
    [JsonPropertyName("nextLevelText")]
    internal LocalizeStringTable NextLevelTextTable => _tables[NextLevelText];

    /// <summary>
    /// The spelling itemContText is the key in the JSON data and the row name in the CSV, so
    /// correcting it here alone would lose the stored text and stop import rows from matching.
    /// </summary>
    [JsonInclude]
    [JsonPropertyName("itemContText")]
    internal LocalizeStringTable ItemContTextTable => _tables[ItemContText];

    [JsonInclude]
    [JsonPropertyName("enhanceEquipText")]
    internal LocalizeStringTable EnhanceEquipTextTable => _tables[EnhanceEquipText];

    [JsonInclude]
    [JsonPropertyName("buffAddLevelText")]
    internal LocalizeStringTable BuffAddLevelTextTable => _tables[BuffAddLevelText];

    [JsonInclude]
    [JsonPropertyName("requireActionPointText")]
    internal LocalizeStringTable RequireActionPointTextTable => _tables[RequireActionPointText];

    [JsonInclude]
    [JsonPropertyName("payedActionPointText")]
    internal LocalizeStringTable PayedActionPointTextTable => _tables[PayedActionPointText];

    [JsonInclude]
    [JsonPropertyName("requireEnemyHpBuffText")]
    internal LocalizeStringTable RequireEnemyHpBuffTextTable => _tables[RequireEnemyHpBuffText];

    [JsonInclude]
    [JsonPropertyName("payedEnemyHpBuffText")]
    internal LocalizeStringTable PayedEnemyHpBuffTextTable => _tables[PayedEnemyHpBuffText];

    [JsonInclude]
    [JsonPropertyName("requireEnemyAttackBuffText")]
    internal LocalizeStringTable RequireEnemyAttackBuffTextTable => _tables[RequireEnemyAttackBuffText];

    [JsonInclude]
    [JsonPropertyName("payedEnemyAttackBuffText")]
    internal LocalizeStringTable PayedEnemyAttackBuffTextTable => _tables[PayedEnemyAttackBuffText];

    [JsonInclude]
    [JsonPropertyName("requireEnemyDefenceBuffText")]
    internal LocalizeStringTable RequireEnemyDefenceBuffTextTable => _tables[RequireEnemyDefenceBuffText];

    [JsonInclude]
    [JsonPropertyName("payedEnemyDefenceBuffText")]
    internal LocalizeStringTable PayedEnemyDefenceBuffTextTable => _tables[PayedEnemyDefenceBuffText];

    [JsonInclude]
    [JsonPropertyName("hasNotPartnerText")]
    internal LocalizeStringTable HasNotPartnerTextTable => _tables[HasNotPartnerText];

    [JsonInclude]
    [JsonPropertyName("waveText")]
    internal LocalizeStringTable WaveTextTable => _tables[WaveText];

    [JsonInclude]
    [JsonPropertyName("scorePointText")]
    internal LocalizeStringTable ScorePointTextTable => _tables[ScorePointText];

    /// <summary><c>enhanceEquipText</c> with the equipment's name.</summary>
    public string? GetEnhanceEquipText(string equipName) => FormatCurrent(EnhanceEquipText, equipName);

    /// <summary><c>requestPartnerText</c> with the partner's name.</summary>
    public string? GetRequestPartnerText(string partnerName) => FormatCurrent(RequestPartnerText, partnerName);

    /// <summary>
    /// This text takes no argument, so it skips formatting and is returned as the table gives it,
    /// which may be null.
    /// </summary>
    public string? GetHasNotPartnerText() => Current(HasNotPartnerText);

    /// <summary>The item request template with the heal-item word.</summary>
    public string? GetRequestHealItemText() => FormatCurrent(RequestItemText, Current(RequestHealItemText));

    /// <summary>The item request template with the attack-item word.</summary>
    public string? GetRequestAttackItemText() => FormatCurrent(RequestItemText, Current(RequestAttackItemText));

    /// <summary>The item request template with the support-item word.</summary>
    public string? GetRequestSupportItemText() => FormatCurrent(RequestItemText, Current(RequestSupportItemText));

    /// <summary>
    /// The level is passed on as a number, not as text, so the formatting step receives it together
    /// with the current locale.
    /// </summary>
    public string? GetCurrentLevelText(int level) => FormatCurrent(CurrentLevelText, level);

    public string? GetNextLevelText(int level) => FormatCurrent(NextLevelText, level);

    /// <summary>
    /// Reads the slot spelled itemContText. The argument goes into the template unchanged, whatever
    /// the parameter is called.
    /// </summary>
    public string? GetItemCountText(int level) => FormatCurrent(ItemContText, level);

    public string? GetAddBuffText(int level) => FormatCurrent(BuffAddLevelText, level);

    /// <summary>The required-cost template of the cost's type with its value.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The cost's type is not one of the four.</exception>
    public string? GetRequirePriceText(Cost cost) => FormatCurrent(cost.Type switch
    {
        CostType.ActionPoint => RequireActionPointText,
        CostType.EnemyHpBuff => RequireEnemyHpBuffText,
        CostType.EnemyAttackBuff => RequireEnemyAttackBuffText,
        CostType.EnemyDefenceBuff => RequireEnemyDefenceBuffText,
        _ => throw new ArgumentOutOfRangeException(nameof(cost), cost.Type, "Not a cost type."),
    }, cost.Value);

    /// <summary>The paid-cost template of the cost's type with its value.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The cost's type is not one of the four.</exception>
    public string? GetPayedPriceText(Cost cost) => FormatCurrent(cost.Type switch
    {
        CostType.ActionPoint => PayedActionPointText,
        CostType.EnemyHpBuff => PayedEnemyHpBuffText,
        CostType.EnemyAttackBuff => PayedEnemyAttackBuffText,
        CostType.EnemyDefenceBuff => PayedEnemyDefenceBuffText,
        _ => throw new ArgumentOutOfRangeException(nameof(cost), cost.Type, "Not a cost type."),
    }, cost.Value);

    /// <summary><c>waveText</c> as it is: the text element fills its "{0}" with the wave number.</summary>
    public string? GetWaveNameText() => Current(WaveText);

    /// <summary>
    /// The score goes in as it is, with no range check here; zero and negative values are passed on
    /// to the formatter too.
    /// </summary>
    public string? GetScorePointText(int score) => FormatCurrent(ScorePointText, score);

    /// <summary>
    /// The named header is used because the 21 rows share one asset and only the name column tells
    /// them apart. It must stay paired with CsvDataWithName rows in ToCsvColumn and FromCsvColumn.
    /// </summary>
    public string GetCsvHeader() => CsvDataWithName.GetCsvHeader();

    /// <summary>All 21 texts as named rows, in field order, with no line feed after the last.</summary>
    public string ToCsvColumn(string guidString, string fileName)
        => string.Join('\n', FieldNames.Select((name, i) => _tables[i].ToCsv(name).ToCsvColumn(guidString, fileName)));

    /// <summary>
    /// Replaces the field that the row names (exactly, case included) with the row's six translations; the field keeps its
    /// Japanese and English. A row with no name, or a name of no field, changes nothing.
    /// </summary>
    /// <exception cref="IndexOutOfRangeException">The row is too short for a named row.</exception>
    public void FromCsvColumn(string[] csvColumn)
    {
        // Parsing comes before any change to _tables, so a row that is too short throws and leaves
        // the texts untouched.
        var row = new CsvDataWithName(csvColumn);
        if (row.Name is null)
        {
            // Without a name there is no way to tell which of the 21 texts the row belongs to.
            return;
        }

        // The position found in FieldNames is used directly as the slot number: a row named
        // "scorePointText" gives 20, and "ScorePointText" gives -1 because the comparison is
        // case-sensitive.
        var index = Array.IndexOf(FieldNames, row.Name);
        if (index < 0)
        {
            // An unknown name is skipped without an exception, so an import can pass over rows
            // that belong to no field here. A misspelled name is passed over just as quietly.
            return;
        }

        // The old table is fetched first because its Japanese and English must be carried into the
        // replacement; the row supplies only the other six languages.
        var field = _tables[index];
        // A new table takes the slot instead of the old one being edited. Code that already holds
        // the old table keeps seeing the old texts, while reads through this object get the new
        // ones.
        _tables[index] = row.ToLocalizeStringTable(field.Japanese, field.English);
    }

    /// <summary>
    /// Resolves the language at the moment of the call, so a string kept by a caller does not
    /// follow a later language change.
    /// </summary>
    private string? Current(int field) => _tables[field].GetCurrentLocaleString();

    /// <summary>
    /// Looks up the template and formats one argument into it. For a Cost of type EnemyHpBuff and
    /// value 30, GetRequirePriceText passes slot 12 and 30, while GetPayedPriceText passes slot 13
    /// and 30. The item requests look up two texts: the word from slot 2, 3 or 4 becomes the
    /// argument of the template in slot 1.
    /// </summary>
    private string? FormatCurrent(int field, object? argument) => LocalizedText.Format(Current(field), argument, LocalizedText.CurrentLocale);
}
