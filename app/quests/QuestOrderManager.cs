using App.Dungeons;

namespace App.Quests;

/// <summary>Ordering and un-ordering quests; no quest can be ordered in this build yet.</summary>
public sealed class QuestOrderManager : IQuestOrderManager
{
    private readonly DungeonMaster? _dungeonMaster;

    public QuestOrderManager()
    {
    }

    /// <summary>Hands itself to the dungeon master, which un-orders through it on a retire.</summary>
    public QuestOrderManager(DungeonMaster dungeonMaster)
    {
        ArgumentNullException.ThrowIfNull(dungeonMaster);
        _dungeonMaster = dungeonMaster;
        dungeonMaster.ProvideQuestOrderManager(this);
    }

    public bool IsInQuestProgress => false;

    public bool IsOrderingQuest => false;

    public QuestMasterData? OrderingQuestMasterData => null;

    /// <summary>The manager of the quest being played; none while no quest can be ordered.</summary>
    public BaseQuestManager? OrderingQuestManager => null;

    /// <summary>Drops the quest in hand: leaves any entered dungeon as a finished one and forgets the quest dungeon.</summary>
    public void UnOrderOrderingQuest()
    {
        if (_dungeonMaster is { } dungeonMaster)
        {
            dungeonMaster.ExitFromEnteringDungeon(false);
            dungeonMaster.UnRegisterQuestDungeon();
        }
    }
}

/// <summary>Plays the result of a finished quest; bound for the quests to come.</summary>
public sealed class QuestResultSequencer
{
}
