using System.Text.Json.Serialization;

namespace App.EndlessDungeon.Enemies.Waves;

/// <summary>
/// One entry of the wave settings: from which battle count it applies, the battle's standard time (the time bonus is
/// measured against it) and the kind of each wave in fighting order.
/// </summary>
public readonly struct EndlessDungeonWaveEnemyInfo
{
    private readonly EndlessDungeonEnemyGroupType[]? _waveEnemyGroupTypes;

    [JsonConstructor]
    public EndlessDungeonWaveEnemyInfo(int untilBattleCount, int standardBattleTimeSecond, IReadOnlyList<EndlessDungeonEnemyGroupType>? waveEnemyGroupTypes)
    {
        UntilBattleCount = untilBattleCount;
        StandardBattleTimeSecond = standardBattleTimeSecond;
        _waveEnemyGroupTypes = waveEnemyGroupTypes is null ? null : [.. waveEnemyGroupTypes];
    }

    [JsonPropertyName("untilBattleCount")]
    public int UntilBattleCount { get; }

    [JsonPropertyName("standardBattleTimeSecond")]
    public int StandardBattleTimeSecond { get; }

    /// <summary>Its length is the number of waves; empty for a battle that is won at once.</summary>
    [JsonPropertyName("waveEnemyGroupTypes")]
    public IReadOnlyList<EndlessDungeonEnemyGroupType> WaveEnemyGroupTypes => _waveEnemyGroupTypes ?? [];
}
