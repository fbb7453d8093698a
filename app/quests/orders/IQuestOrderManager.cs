namespace App.Quests;

/// <summary>Ordering and un-ordering quests, as the pause menu, the game master and the dungeons' areas read it.</summary>
public interface IQuestOrderManager
{
    /// <summary>True while a quest is ordered and its driver has neither completed nor failed.</summary>
    bool IsInQuestProgress { get; }

    /// <summary>True while a quest is ordered, whether or not it is being played.</summary>
    bool IsOrderingQuest => false;

    /// <summary>The ordered quest, or none.</summary>
    QuestMasterData? OrderingQuestMasterData => null;

    /// <summary>The driver of the quest being played, or none.</summary>
    BaseQuestManager? OrderingQuestManager => null;

    /// <summary>Puts the quest in hand, not started; false when it cannot be (one that makes no drivers refuses every order).</summary>
    bool OrderQuest(QuestMasterData questMasterData) => false;

    /// <summary>Puts the quest in hand down; nothing when there is none.</summary>
    void UnOrderOrderingQuest()
    {
    }
}
