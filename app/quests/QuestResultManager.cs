namespace App.Quests;

/// <summary>The result values of the quest being played, as far as the areas read them.</summary>
public sealed class QuestResultManager
{
    /// <summary>How many times the current quest has been restarted.</summary>
    public int RestartCount { get; private set; }

    public void CountRestart() => RestartCount++;

    public void ResetRestartCount() => RestartCount = 0;
}
