namespace App.Quests;

/// <summary>The rank of a quest result.</summary>
public enum QuestScoreRank
{
    C = 1,
    B = 2,
    A = 3,
    S = 4,
}
