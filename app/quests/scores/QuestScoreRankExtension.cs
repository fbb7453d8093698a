namespace App.Quests;

public static class QuestScoreRankExtension
{
    /// <summary>True when <paramref name="comp"/> is a higher rank than <paramref name="source"/>; false when equal.</summary>
    public static bool IsHigher(this QuestScoreRank source, QuestScoreRank comp) => source < comp;

    /// <summary>The rank's letter.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is no rank.</exception>
    public static string ToRankString(this QuestScoreRank rank) => rank switch
    {
        QuestScoreRank.C => "C",
        QuestScoreRank.B => "B",
        QuestScoreRank.A => "A",
        QuestScoreRank.S => "S",
        _ => throw new ArgumentOutOfRangeException(nameof(rank), rank, "A rank is C, B, A or S."),
    };
}
