using App.Players;
using App.Quests;

namespace App.Systems.Pause;

/// <summary>The three pages of the pause menu: in town, with a quest ordered, and in battle in a dungeon.</summary>
public enum PauseModalType
{
    Common = 0,
    InQuest = 1,
    InDungeon = 2,
}

public static class PauseModalTypeExtension
{
    /// <summary>
    /// The dungeon page while the player is in battle (unless a stage forces the explore pages), else the quest page
    /// while a quest is ordered, else the common page.
    /// </summary>
    public static PauseModalType DetectTypeBy(PlayerState playerState, IQuestOrderManager questOrderManager, bool shouldForceShowExploreMenu)
    {
        ArgumentNullException.ThrowIfNull(questOrderManager);
        if (playerState == PlayerState.Battle && !shouldForceShowExploreMenu)
        {
            return PauseModalType.InDungeon;
        }

        return questOrderManager.IsOrderingQuest ? PauseModalType.InQuest : PauseModalType.Common;
    }
}
