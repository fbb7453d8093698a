using App.Systems.SaveData;

namespace App.Quests;

/// <summary>The best ranks of the current slot, as a quest's result reads and raises them.</summary>
public interface IQuestRankStore
{
    /// <summary>Records <paramref name="newScore"/> at the chapter when it beats the rank there (or there is none); gives whether it did and the rank before.</summary>
    Task<(bool IsUpdated, QuestScoreRank? PreviousRank)> TryUpdateScore(int chapterIndex, QuestScoreRank newScore);

    /// <summary>The loaded rank data; fails when none is loaded.</summary>
    SaveRankData GetRankData();
}

/// <summary>The save manager's loaded ranks.</summary>
public sealed class SaveManagerQuestRankStore(SaveManager saveManager) : IQuestRankStore
{
    public Task<(bool IsUpdated, QuestScoreRank? PreviousRank)> TryUpdateScore(int chapterIndex, QuestScoreRank newScore) => saveManager.TryUpdateScore(chapterIndex, newScore);

    public SaveRankData GetRankData() => saveManager.GetRankData();
}
