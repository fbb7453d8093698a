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

/// <summary>Presents the result of the quest in hand, as the completion executor runs it.</summary>
public interface IQuestResultSequencer
{
    ValueTask StartSequence(CancellationToken ct, bool displayModalToOverlayLayer);

    void ProvideQuestOrderManager(IQuestOrderManager questOrderManager);
}

/// <summary>What a completed quest saves: the running game into its slot, then the slot's ranks.</summary>
public interface IQuestGameSaver
{
    Task SaveCurrentGameToCurrentGameSaveData();

    Task SaveCurrentGameToCurrentScore();
}

/// <summary>The save manager's game and ranks.</summary>
public sealed class SaveManagerQuestGameSaver(SaveManager saveManager) : IQuestGameSaver
{
    public Task SaveCurrentGameToCurrentGameSaveData() => saveManager.SaveCurrentGameToCurrentGameSaveData();

    public Task SaveCurrentGameToCurrentScore() => saveManager.SaveCurrentGameToCurrentScore();
}

/// <summary>The save manager's loaded ranks.</summary>
public sealed class SaveManagerQuestRankStore(SaveManager saveManager) : IQuestRankStore
{
    public Task<(bool IsUpdated, QuestScoreRank? PreviousRank)> TryUpdateScore(int chapterIndex, QuestScoreRank newScore) => saveManager.TryUpdateScore(chapterIndex, newScore);

    public SaveRankData GetRankData() => saveManager.GetRankData();
}
