using System.Text.Json.Serialization;

namespace App.EndlessDungeon.Enemies.Buffs;

/// <summary>One row of a buff table: from which level (counted from 1) each level adds its percentage.</summary>
public readonly struct EndlessDungeonEnemyBuffInfo
{
    [JsonConstructor]
    public EndlessDungeonEnemyBuffInfo(int untilLevel, int buffPercentage)
    {
        UntilLevel = untilLevel;
        BuffPercentage = buffPercentage;
    }

    [JsonPropertyName("untilLevel")]
    public int UntilLevel { get; }

    [JsonPropertyName("buffPercentage")]
    public int BuffPercentage { get; }
}

public static class EndlessDungeonEnemyBuffInfoExtension
{
    /// <summary>
    /// The percentage the level at <paramref name="levelIndex"/> (from 0) adds: that of the last row in list order whose
    /// threshold the level reaches, 0 when none does.
    /// </summary>
    public static int FindBuffPercentageBy(this IReadOnlyList<EndlessDungeonEnemyBuffInfo> list, int levelIndex)
    {
        ArgumentNullException.ThrowIfNull(list);
        var result = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].UntilLevel <= levelIndex + 1)
            {
                result = list[i].BuffPercentage;
            }
        }

        return result;
    }

    /// <summary>What the levels 1 to <paramref name="level"/> add together; 0 for a level of 0 or below.</summary>
    public static int GetTotalBuffPercentageBy(this IReadOnlyList<EndlessDungeonEnemyBuffInfo> list, int level)
    {
        ArgumentNullException.ThrowIfNull(list);
        var total = 0;
        for (var i = 0; i < level; i++)
        {
            total += list.FindBuffPercentageBy(i);
        }

        return total;
    }
}
