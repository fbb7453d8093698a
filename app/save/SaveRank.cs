namespace App.Systems.SaveData;

/// <summary>A chapter's best clear rank. C to S share their numbers with the quest result ranks.</summary>
public enum SaveRank
{
    Empty = 0,
    C = 1,
    B = 2,
    A = 3,
    S = 4,
}
