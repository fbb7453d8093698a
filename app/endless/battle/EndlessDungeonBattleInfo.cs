using App.EndlessDungeon.Enemies.Waves;
using App.Systems.SceneRoutes;
using Platform.Engine;

namespace App.EndlessDungeon.Battles;

/// <summary>One built battle: its stage, its waves (enemy-group prefabs in fighting order), its settings entry and its standard time.</summary>
public readonly struct EndlessDungeonBattleInfo
{
    private readonly GameObjectTemplate[]? _waves;

    public EndlessDungeonBattleInfo(SceneRoute stage, EndlessDungeonWaveEnemyInfo waveEnemyInfo, IReadOnlyList<GameObjectTemplate> waves, int standardBattleTimeSecond)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(waves);
        Stage = stage;
        WaveEnemyInfo = waveEnemyInfo;
        _waves = [.. waves];
        StandardBattleTimeSecond = standardBattleTimeSecond;
    }

    public SceneRoute Stage { get; }

    /// <summary>Each root carries an <see cref="EndlessDungeonEnemyGroup"/>.</summary>
    public IReadOnlyList<GameObjectTemplate> Waves => _waves ?? [];

    public EndlessDungeonWaveEnemyInfo WaveEnemyInfo { get; }

    public int StandardBattleTimeSecond { get; }
}
