using App.Quests;

namespace App.Players.Quests;

/// <summary>The player's quest state: the quest the board offers, as the save service and the chapters see it.</summary>
public interface IPlayerQuestManager
{
    /// <summary>The id of the quest the board offers next, 0 when none.</summary>
    int OrderableQuestId { get; }

    /// <summary>The quest the board offers, or none.</summary>
    QuestMasterData? OrderableQuestMasterData => null;

    void SetOrderableQuestMasterData(QuestMasterData masterData) => throw new NotSupportedException("Offering a quest arrives with the quests.");

    void UnSetOrderableQuestMasterData()
    {
    }
}
