namespace App.Quests;

/// <summary>Ordering and un-ordering quests; no quest can be ordered in this build yet.</summary>
public sealed class QuestOrderManager : IQuestOrderManager
{
    public bool IsInQuestProgress => false;
}

/// <summary>Plays the result of a finished quest; bound for the quests to come.</summary>
public sealed class QuestResultSequencer
{
}
