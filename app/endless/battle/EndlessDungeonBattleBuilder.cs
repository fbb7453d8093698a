using App.EndlessDungeon.Enemies.Waves;
using App.EndlessDungeon.Stages;
using App.Utilities.AddressableExtensions;
using Platform.Engine;

namespace App.EndlessDungeon.Battles;

/// <summary>
/// Builds each battle of a run: a stage drawn from the stage list, the wave settings entry of the battle count, and the
/// waves drawn from the stage's pool. It holds the pool of the newest battle only; the one before is released when the
/// next is built, and the last when it is disposed.
/// </summary>
public sealed class EndlessDungeonBattleBuilder : IDisposable
{
    private readonly EndlessDungeonStageList _stageList;
    private readonly EndlessDungeonWaveEnemySettings _waveEnemySettings;
    private ComponentHandle<EndlessDungeonStageEnemyGroups>? _enemyGroupHandle;

    public EndlessDungeonBattleBuilder(EndlessDungeonStageList stageList, EndlessDungeonWaveEnemySettings waveEnemySettings)
    {
        ArgumentNullException.ThrowIfNull(stageList);
        ArgumentNullException.ThrowIfNull(waveEnemySettings);
        _stageList = stageList;
        _waveEnemySettings = waveEnemySettings;
    }

    /// <summary>Shuffles each battle's pool; by default the game's seeded source, so that a run given a seed repeats.</summary>
    public Random Random { get; set; } = EngineContext.Random;

    /// <summary>True while a battle's pool is held.</summary>
    public bool IsHoldingEnemyGroups => _enemyGroupHandle is not null;

    public async ValueTask<EndlessDungeonBattleInfo> Build(int currentBattleCount)
    {
        var stage = _stageList.GetRandomStage();
        var waveEnemyInfo = _waveEnemySettings.ResolveWaveEnemyInfoBy(currentBattleCount);
        var handle = await stage.StageEnemyGroups.CreateHandleTask(CancellationToken.None);
        GameObjectTemplate[] waves;
        try
        {
            var pool = handle.Instance!;
            pool.Random = Random;
            waves = pool.BuildWavesBy(waveEnemyInfo);
        }
        catch
        {
            handle.Dispose();
            throw;
        }

        // The pool of the battle before is done with; the new one is loaded first, so a stage drawn again is not read twice.
        _enemyGroupHandle?.Dispose();
        _enemyGroupHandle = handle;
        return new EndlessDungeonBattleInfo(stage.SceneRoute, waveEnemyInfo, waves, waveEnemyInfo.StandardBattleTimeSecond);
    }

    public void Dispose()
    {
        _enemyGroupHandle?.Dispose();
        _enemyGroupHandle = null;
    }
}
