namespace App.Quests;

/// <summary>Ordering and un-ordering quests.</summary>
public interface IQuestOrderManager
{
    /// <summary>True while a quest is ordered and its manager has neither completed nor failed.</summary>
    bool IsInQuestProgress { get; }
}
