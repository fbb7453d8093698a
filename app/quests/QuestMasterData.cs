using System.Text.Json.Serialization;
using App.Localizations;
using App.Systems;
using App.Systems.SaveData;

namespace App.Quests;

/// <summary>
/// The definition of a quest, as far as the quest panels read it: its title and description, the rewards the quest
/// board promises, and the best rank on record for it. The rest arrives with the quests.
/// </summary>
public class QuestMasterData
{
    [JsonConstructor]
    public QuestMasterData(int id, LocalizeLargeStringTable title, LocalizeLargeStringTable description, LocalizeLargeStringTable[]? questBoardRewardMessages)
    {
        Id = id;
        Title = title;
        Description = description;
        QuestBoardRewardMessages = questBoardRewardMessages;
    }

    [JsonPropertyName("id")]
    public int Id { get; }

    [JsonPropertyName("title")]
    public LocalizeLargeStringTable Title { get; }

    [JsonPropertyName("description")]
    public LocalizeLargeStringTable Description { get; }

    /// <summary>The rewards the quest board lists; may be missing or empty.</summary>
    [JsonPropertyName("questBoardRewardMessages")]
    public LocalizeLargeStringTable[]? QuestBoardRewardMessages { get; }

    /// <summary>The best rank on record for this quest in the current slot's rank data; null with no rank data loaded or no record.</summary>
    public virtual QuestScoreRank? GetRecordedScoreRank()
        => RecordedScoreRankIn(GameMaster.Instance.SaveManager.ScoreRepository.LoadedData);

    /// <summary>The rank recorded for this quest in <paramref name="rankData"/>; null with none, or when the record holds no quest of this id.</summary>
    public QuestScoreRank? RecordedScoreRankIn(SaveRankData? rankData)
        => rankData is { ClearRanks: { } ranks } && (uint)Id < (uint)ranks.Length ? ranks[Id].ToQuestRank() : null;
}
