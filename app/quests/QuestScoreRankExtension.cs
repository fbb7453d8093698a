namespace App.Quests;

public static class QuestScoreRankExtension
{
    /// <summary>True when <paramref name="comp"/> is a higher rank than <paramref name="source"/>; false when equal.</summary>
    public static bool IsHigher(this QuestScoreRank source, QuestScoreRank comp) => source < comp;
}
