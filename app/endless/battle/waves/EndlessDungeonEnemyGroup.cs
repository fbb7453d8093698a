using App.Characters.Parameters;
using App.EndlessDungeon.Enemies.Buffs;
using App.Enemies;
using App.Utilities;
using Platform.Assets;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.EndlessDungeon.Enemies.Waves;

/// <summary>
/// One wave's enemies, the root of an enemy-group prefab. Each enemy takes the run's buffs before it fights, and the
/// group tells when every one of them has died.
/// </summary>
public sealed class EndlessDungeonEnemyGroup : Behaviour, IPrefabComponent<EndlessDungeonEnemyGroup>
{
    private EnemyCore[] _enemies = [];

    /// <summary>The group's enemies (authored); a group holds one or more.</summary>
    public IReadOnlyList<EnemyCore> Enemies
    {
        get => _enemies;
        set => _enemies = [.. value ?? throw new ArgumentNullException(nameof(value))];
    }

    public static void DescribePrefabFields(PrefabFields<EndlessDungeonEnemyGroup> fields) => fields
        .References<EnemyCore>("enemies", static (c, v) => c._enemies = [.. v.OfType<EnemyCore>()]);

    /// <summary>Gives each enemy the buffs and the defence guard once it has set itself up (at once if it has).</summary>
    public void Initialize(EndlessDungeonEnemyBuffManager enemyBuffManager)
    {
        ArgumentNullException.ThrowIfNull(enemyBuffManager);
        foreach (var enemy in _enemies)
        {
            // Each enemy gets a guard of its own; the buff manager is shared by the whole run.
            IParameterDecorator[] decorators = [enemyBuffManager, new DefenceMultiplyValueProtectDecorator()];
            enemy.InitializeAsyncSubject
                .Subscribe((Enemy: enemy, Decorators: decorators), static (_, s) => EnemyInitialSetUp(s.Enemy, s.Decorators))
                .RegisterTo(enemy.DestroyCancellationToken);
        }
    }

    /// <summary>
    /// Completes once every enemy has died (at once for those already dead), or quietly when <paramref name="ct"/> is
    /// cancelled: the caller tells the two apart by its token.
    /// </summary>
    public async ValueTask WaitAllEnemyDead(CancellationToken ct)
    {
        if (_enemies.Length == 0)
        {
            // The content check refuses such a group; one made in code ends its wave rather than hold it forever.
            return;
        }

        var deaths = new Observable<TinyUnit>[_enemies.Length];
        for (var i = 0; i < deaths.Length; i++)
        {
            deaths[i] = _enemies[i].OnDieAsync;
        }

        await Observable.Zip(deaths).FirstAsync(ct).SuppressCancellationThrow();
    }

    private static void EnemyInitialSetUp(EnemyCore enemy, IReadOnlyList<IParameterDecorator> decorators)
    {
        if (enemy.ParameterManager is { } parameters)
        {
            parameters.RegisterParameterDecorators(decorators);
            parameters.ReCalcMaxParameter();
            parameters.SetParametersByMaxParameter(shouldClampMax: true);
        }

        enemy.AIRootGateway?.EnableNavMeshSystem();
    }
}
