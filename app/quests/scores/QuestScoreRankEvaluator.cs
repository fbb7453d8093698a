namespace App.Quests;

/// <summary>Rates a run: each measure against the S, A and B thresholds in turn, then the total from the three.</summary>
public static class QuestScoreRankEvaluator
{
    public static QuestAllScoreRank EvaluateBy(float elapsedTimeSecond, float eliminateEnemyCount, int restartCount, QuestScoreRankThresholds thresholds)
    {
        var time = CheckElapsedTimeRank(elapsedTimeSecond, thresholds);
        var kills = CheckEliminateEnemyCountRank(eliminateEnemyCount, thresholds);
        var restarts = CheckRestartCountRank(restartCount, thresholds);
        return new QuestAllScoreRank(time, kills, restarts, EvaluateTotalRank(time, kills, restarts));
    }

    /// <summary>The first rank whose time limit the run is within; reaching it exactly counts.</summary>
    public static QuestScoreRank CheckElapsedTimeRank(float target, QuestScoreRankThresholds thresholds)
        => target <= thresholds.RankSThreshold.ElapsedTimeSecond ? QuestScoreRank.S
            : target <= thresholds.RankAThreshold.ElapsedTimeSecond ? QuestScoreRank.A
            : target <= thresholds.RankBThreshold.ElapsedTimeSecond ? QuestScoreRank.B
            : QuestScoreRank.C;

    public static QuestScoreRank CheckEliminateEnemyCountRank(float target, QuestScoreRankThresholds thresholds)
        => target >= thresholds.RankSThreshold.EliminateEnemyCount ? QuestScoreRank.S
            : target >= thresholds.RankAThreshold.EliminateEnemyCount ? QuestScoreRank.A
            : target >= thresholds.RankBThreshold.EliminateEnemyCount ? QuestScoreRank.B
            : QuestScoreRank.C;

    public static QuestScoreRank CheckRestartCountRank(int target, QuestScoreRankThresholds thresholds)
        => target <= thresholds.RankSThreshold.RestartCount ? QuestScoreRank.S
            : target <= thresholds.RankAThreshold.RestartCount ? QuestScoreRank.A
            : target <= thresholds.RankBThreshold.RestartCount ? QuestScoreRank.B
            : QuestScoreRank.C;

    /// <summary>From the sum of the three (3 to 12): 11 and 12 are S, 9 and 10 A, 6 to 8 B, below 6 C.</summary>
    public static QuestScoreRank EvaluateTotalRank(QuestScoreRank elapsedTimeRank, QuestScoreRank eliminateEnemyRank, QuestScoreRank restartRank)
    {
        var sum = (int)elapsedTimeRank + (int)eliminateEnemyRank + (int)restartRank;
        return sum > 10 ? QuestScoreRank.S : sum > 8 ? QuestScoreRank.A : sum < 6 ? QuestScoreRank.C : QuestScoreRank.B;
    }
}
