using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using App.Items.Repositories;
using App.Localizations;
using App.Localizations.Csv;
using App.Players.Equipments;
using App.Systems;
using App.Systems.SaveData;
using Platform.Engine;

namespace App.Quests;

/// <summary>
/// The definition of one quest: the texts of the board and the result dialogs, what every clear grants, the thresholds
/// and rank rewards of scoring, the lines announced after a clear, and the template of the driver that runs it.
/// </summary>
public class QuestMasterData : ICsvDataCompatible
{
    /// <summary>The id of a definition the database has not stamped.</summary>
    public const int UnsetId = -1;

    private LocalizeLargeStringTable[]? _unlockInfoMessages;
    private LocalizeLargeStringTable[]? _harvonneUnlockInfoMessages;
    private LocalizeLargeStringTable[]? _questBoardRewardMessages;

    public QuestMasterData(
        LocalizeLargeStringTable title,
        LocalizeLargeStringTable description,
        QuestScoreRankThresholds scoreRankThresholds,
        QuestScoreRankRewards scoreRankRewards,
        int totalEnemyCount = 0,
        GameObjectTemplate? questManagerPrefab = null)
    {
        ArgumentNullException.ThrowIfNull(scoreRankRewards);
        TitleTable = title;
        DescriptionTable = description;
        ScoreRankThresholds = scoreRankThresholds;
        ScoreRankRewards = scoreRankRewards;
        TotalEnemyCount = totalEnemyCount;
        QuestManagerPrefab = questManagerPrefab;
    }

    /// <summary>A quest as the board panels show it: texts only, under a given id.</summary>
    public QuestMasterData(int id, LocalizeLargeStringTable title, LocalizeLargeStringTable description, LocalizeLargeStringTable[]? questBoardRewardMessages)
        : this(title, description, default, new QuestScoreRankRewards(QuestReward.Empty, QuestReward.Empty, QuestReward.Empty, QuestReward.Empty))
    {
        Id = id;
        _questBoardRewardMessages = questBoardRewardMessages;
    }

    /// <summary>The quest's id, which equals the index of the chapter that offers it; <see cref="UnsetId"/> until the database stamps it.</summary>
    public int Id { get; set; } = UnsetId;

    public LocalizeLargeStringTable TitleTable { get; }

    public LocalizeLargeStringTable DescriptionTable { get; }

    /// <summary>The title in the current language.</summary>
    public string? Title => TitleTable.GetCurrentLocaleString();

    /// <summary>The request text in the current language.</summary>
    public string? Description => DescriptionTable.GetCurrentLocaleString();

    public IReadOnlyList<ItemRepositoryColumn> QuestCommonRewardItemIds { get; init; } = [];

    public IReadOnlyList<int> QuestCommonRewardEquipmentIds { get; init; } = [];

    public IReadOnlyList<int> QuestCommonRewardMagicIds { get; init; } = [];

    public IReadOnlyList<int> QuestCommonRewardUltimateAbilityIds { get; init; } = [];

    /// <summary>A cloak granted and worn on every clear, or none.</summary>
    public CloakMasterData? QuestCommonRewardCloak { get; init; }

    /// <summary>The driver made when the quest is ordered; none for a quest played from its chapter only.</summary>
    public GameObjectTemplate? QuestManagerPrefab { get; }

    /// <summary>The enemies the quest's dungeon holds, partners aside.</summary>
    public int TotalEnemyCount { get; }

    public QuestScoreRankThresholds ScoreRankThresholds { get; }

    public QuestScoreRankRewards ScoreRankRewards { get; }

    public LocalizeLargeStringTable[]? UnlockInfoMessages
    {
        get => _unlockInfoMessages;
        init => _unlockInfoMessages = value;
    }

    /// <summary>Lines shown after the common ones once the collaboration event is open.</summary>
    public LocalizeLargeStringTable[]? HarvonneUnlockInfoMessages
    {
        get => _harvonneUnlockInfoMessages;
        init => _harvonneUnlockInfoMessages = value;
    }

    /// <summary>The rewards the board's information panel lists; may be missing or empty.</summary>
    public LocalizeLargeStringTable[]? QuestBoardRewardMessages
    {
        get => _questBoardRewardMessages;
        init => _questBoardRewardMessages = value;
    }

    public void SetId(int id) => Id = id;

    /// <summary>What the request paper on the board prints: the title.</summary>
    public string? GetRequestPaperTextString() => Title;

    /// <summary>The lines to announce after a clear: the common ones, then the collaboration's once it is open; never null.</summary>
    public LocalizeLargeStringTable[] CombineUnlockInfoMessages(bool isOpenedHarvonne)
    {
        if (isOpenedHarvonne && _harvonneUnlockInfoMessages is { } harvonne)
        {
            return _unlockInfoMessages is { } common ? [.. common, .. harvonne] : harvonne;
        }

        return _unlockInfoMessages ?? [];
    }

    /// <summary>The best rank on record for this quest in the current slot; none with no rank data loaded or no record.</summary>
    public virtual QuestScoreRank? GetRecordedScoreRank()
        => RecordedScoreRankIn(GameMaster.Instance.SaveManager.ScoreRepository.LoadedData);

    /// <summary>The rank recorded at this quest's id in <paramref name="rankData"/>; none for no record or an id the data does not hold.</summary>
    public QuestScoreRank? RecordedScoreRankIn(SaveRankData? rankData)
        => rankData is { ClearRanks: { } ranks } && (uint)Id < (uint)ranks.Length ? ranks[Id].ToQuestRank() : null;

    /// <summary>Every text of the quest as translators' rows: title, description, then each message array entry by entry.</summary>
    public string ToCsvColumn(string guidString, string fileName)
    {
        var rows = new StringBuilder();
        Append(rows, TitleTable.ToCsv("title"), guidString, fileName);
        Append(rows, DescriptionTable.ToCsv("description"), guidString, fileName);
        AppendAll(rows, "unlockInfoMessages", _unlockInfoMessages, guidString, fileName);
        AppendAll(rows, "harvonneUnlockInfoMessages", _harvonneUnlockInfoMessages, guidString, fileName);
        AppendAll(rows, "questBoardRewardMessages", _questBoardRewardMessages, guidString, fileName);
        return rows.ToString().TrimEnd('\n');
    }

    public string GetCsvHeader() => CsvDataWithName.GetCsvHeader();

    /// <summary>Rows come back entry by entry through the three update operations; a whole row changes nothing here.</summary>
    public void FromCsvColumn(string[] csvColumn)
    {
    }

    public void UpdateUnlockInfoMessagesBy(Match match, CsvDataWithName csv) => UpdateEntryBy(_unlockInfoMessages, match, csv);

    public void UpdateHarvonneUnlockInfoMessagesBy(Match match, CsvDataWithName csv) => UpdateEntryBy(_harvonneUnlockInfoMessages, match, csv);

    public void UpdateQuestBoardRewardMessagesBy(Match match, CsvDataWithName csv) => UpdateEntryBy(_questBoardRewardMessages, match, csv);

    public override string ToString() => $"quest {Id} ({TitleTable.Japanese})";

    // The entry keeps its Japanese and English; the other six languages come from the row.
    private static void UpdateEntryBy(LocalizeLargeStringTable[]? entries, Match match, CsvDataWithName csv)
    {
        ArgumentNullException.ThrowIfNull(match);
        if (entries is null || match.Groups.Count < 2
            || !int.TryParse(match.Groups[1].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var index)
            || index >= entries.Length)
        {
            return;
        }

        var entry = entries[index];
        entries[index] = csv.ToLocalizeLargeStringTable(entry.Japanese, entry.English);
    }

    private static void AppendAll(StringBuilder rows, string name, LocalizeLargeStringTable[]? entries, string guidString, string fileName)
    {
        for (var i = 0; entries is not null && i < entries.Length; i++)
        {
            Append(rows, entries[i].ToCsv(string.Format(CultureInfo.InvariantCulture, "{0}_{1}", name, i)), guidString, fileName);
        }
    }

    private static void Append(StringBuilder rows, CsvDataWithName row, string guidString, string fileName)
        => rows.Append(row.ToCsvColumn(guidString, fileName)).Append('\n');
}
