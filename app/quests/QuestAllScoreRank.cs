namespace App.Quests;

/// <summary>The ranks of one quest result: each scored item's, then the total.</summary>
public readonly record struct QuestAllScoreRank(
    QuestScoreRank ElapsedTimeRank,
    QuestScoreRank EliminateEnemyRank,
    QuestScoreRank RestartRank,
    QuestScoreRank TotalRank);
