/*
 * Converts between the rank a quest awards and the rank a save holds, which has Empty as an extra
 * value for a chapter without a rank. Undefined numbers throw instead of passing through.
 */
using App.Quests;

namespace App.Systems.SaveData;

public static class SaveClearRankExtension
{
    /// <summary>
    /// Unlike the quest rank's method of the same name, this one also has a text for having no
    /// rank.
    /// </summary>
    public static string ToRankString(this SaveRank rank) => rank switch
    {
        SaveRank.Empty => "Empty",
        SaveRank.C => "C",
        SaveRank.B => "B",
        SaveRank.A => "A",
        SaveRank.S => "S",
        _ => throw new ArgumentOutOfRangeException(nameof(rank), rank, "Not a save rank."),
    };

    /// <summary>
    /// Never yields Empty, so ToQuestRank turns the result back into the same quest rank.
    /// </summary>
    public static SaveRank ToSaveClearRank(this QuestScoreRank questRank) => questRank switch
    {
        QuestScoreRank.C => SaveRank.C,
        QuestScoreRank.B => SaveRank.B,
        QuestScoreRank.A => SaveRank.A,
        QuestScoreRank.S => SaveRank.S,
        _ => throw new ArgumentOutOfRangeException(nameof(questRank), questRank, "Not a quest score rank."),
    };

    /// <summary>No rank for <see cref="SaveRank.Empty"/>, otherwise the quest rank of the same number.</summary>
    public static QuestScoreRank? ToQuestRank(this SaveRank saveRank) => saveRank switch
    {
        SaveRank.Empty => null,
        SaveRank.C => QuestScoreRank.C,
        SaveRank.B => QuestScoreRank.B,
        SaveRank.A => QuestScoreRank.A,
        SaveRank.S => QuestScoreRank.S,
        _ => throw new ArgumentOutOfRangeException(nameof(saveRank), saveRank, "Not a save rank."),
    };
}
