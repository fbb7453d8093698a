namespace App.Quests;

/// <summary>The ranks of one cleared run: each scored item's, then the total.</summary>
public readonly record struct QuestAllScoreRank(
    QuestScoreRank ElapsedTimeRank,
    QuestScoreRank EliminateEnemyRank,
    QuestScoreRank RestartRank,
    QuestScoreRank TotalRank)
{
    /// <summary>The one-line summary the logs print.</summary>
    public override string ToString()
        => $"経過時間：{ElapsedTimeRank.ToRankString()}、倒した敵：{EliminateEnemyRank.ToRankString()}、リトライ数：{RestartRank.ToRankString()}、合計：{TotalRank.ToRankString()}";
}
