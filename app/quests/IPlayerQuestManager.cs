namespace App.Players.Quests;

/// <summary>The player's quest state, as the save service reads it.</summary>
public interface IPlayerQuestManager
{
    /// <summary>The id of the quest the board offers next, 0 when none.</summary>
    int OrderableQuestId { get; }
}
