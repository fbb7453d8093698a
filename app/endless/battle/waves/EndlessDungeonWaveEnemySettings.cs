using System.Text.Json.Serialization;

namespace App.EndlessDungeon.Enemies.Waves;

/// <summary>The wave settings of a run (designer data), chosen by the battle count.</summary>
public sealed class EndlessDungeonWaveEnemySettings
{
    public const string Address = "endless/EndlessDungeonWaveEnemySettings";

    private readonly EndlessDungeonWaveEnemyInfo[] _settings;

    [JsonConstructor]
    public EndlessDungeonWaveEnemySettings(IReadOnlyList<EndlessDungeonWaveEnemyInfo>? settings) => _settings = settings is null ? [] : [.. settings];

    [JsonPropertyName("settings")]
    public IReadOnlyList<EndlessDungeonWaveEnemyInfo> Settings => _settings;

    /// <summary>
    /// The entry for <paramref name="currentBattleCount"/>: entry 0 unless a later one's threshold is reached, and of
    /// those the last in list order, whatever its threshold beside the others'.
    /// </summary>
    /// <exception cref="InvalidOperationException">The settings hold no entry.</exception>
    public EndlessDungeonWaveEnemyInfo ResolveWaveEnemyInfoBy(int currentBattleCount)
    {
        if (_settings.Length == 0)
        {
            throw new InvalidOperationException("The wave settings hold no entry.");
        }

        var result = _settings[0];
        for (var i = 1; i < _settings.Length; i++)
        {
            if (_settings[i].UntilBattleCount <= currentBattleCount)
            {
                result = _settings[i];
            }
        }

        return result;
    }
}
