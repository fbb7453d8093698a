/*
 * Keeps one table of buff entries each for HP, attack and defence, filled from JSON through the
 * constructor and exposed under the same JSON names. A Calc method passes its own table and the
 * caller's level to GetTotalBuffPercentageBy, so the three levels are looked up independently. No
 * table is replaced after construction.
 */
using System.Text.Json.Serialization;

namespace App.EndlessDungeon.Enemies.Buffs;

/// <summary>The three buff tables (designer data) that turn the enemies' HP, attack and defence levels into percentages.</summary>
public sealed class EndlessDungeonEnemyBuffSettings
{
    public const string Address = "endless/EndlessDungeonEnemyBuffSettings";

    private readonly EndlessDungeonEnemyBuffInfo[] _hpBuffInfoList;
    private readonly EndlessDungeonEnemyBuffInfo[] _attackBuffInfoList;
    private readonly EndlessDungeonEnemyBuffInfo[] _defenceBuffInfoList;

    /// <summary>
    /// System.Text.Json pairs these parameters with the properties by name, ignoring case, so a
    /// parameter and its property must be renamed together.
    /// </summary>
    [JsonConstructor]
    public EndlessDungeonEnemyBuffSettings(
        IReadOnlyList<EndlessDungeonEnemyBuffInfo>? hpBuffInfoList,
        IReadOnlyList<EndlessDungeonEnemyBuffInfo>? attackBuffInfoList,
        IReadOnlyList<EndlessDungeonEnemyBuffInfo>? defenceBuffInfoList)
    {
        // A missing or null list becomes an empty table, and the copy keeps later changes to the
        // caller's list out.
        _hpBuffInfoList = hpBuffInfoList is null ? [] : [.. hpBuffInfoList];
        _attackBuffInfoList = attackBuffInfoList is null ? [] : [.. attackBuffInfoList];
        _defenceBuffInfoList = defenceBuffInfoList is null ? [] : [.. defenceBuffInfoList];
    }

    [JsonPropertyName("hpBuffInfoList")]
    public IReadOnlyList<EndlessDungeonEnemyBuffInfo> HpBuffInfoList => _hpBuffInfoList;

    [JsonPropertyName("attackBuffInfoList")]
    public IReadOnlyList<EndlessDungeonEnemyBuffInfo> AttackBuffInfoList => _attackBuffInfoList;

    [JsonPropertyName("defenceBuffInfoList")]
    public IReadOnlyList<EndlessDungeonEnemyBuffInfo> DefenceBuffInfoList => _defenceBuffInfoList;

    public int CalcHpBuffPercentageBy(int level) => _hpBuffInfoList.GetTotalBuffPercentageBy(level);

    public int CalcAttackBuffPercentageBy(int level) => _attackBuffInfoList.GetTotalBuffPercentageBy(level);

    public int CalcDefenceBuffPercentageBy(int level) => _defenceBuffInfoList.GetTotalBuffPercentageBy(level);
}
