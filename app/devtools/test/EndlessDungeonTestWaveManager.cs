using App.Characters.Parameters;
using App.EndlessDungeon.Enemies.Buffs;
using App.EndlessDungeon.Enemies.Waves;
using Platform.Engine;
using Platform.Injection;

namespace App.EndlessDungeon.Debugs;

/// <summary>
/// Fights a stage's authored enemy groups one after another in place of the run's battle, to try groups out: the
/// enemies take the run's buffs, but there is no count-down, no notice, no timer and no time bonus. Only the groups'
/// deaths and the scene's end stop it: the player's death does not, as suits a developer's trial.
/// </summary>
public sealed class EndlessDungeonTestWaveManager : Behaviour
{
    private GameObjectTemplate[] _waves = [];
    private IInstantiator? _diContainer;
    private EndlessDungeonEnemyBuffManager? _enemyBuffManager;

    /// <summary>The groups to fight, in order (authored).</summary>
    public IReadOnlyList<GameObjectTemplate> Waves
    {
        get => _waves;
        set => _waves = [.. value ?? throw new ArgumentNullException(nameof(value))];
    }

    [Inject]
    public void Contract(IInstantiator diContainer, EndlessDungeonEnemyBuffManager enemyBuffManager)
    {
        ArgumentNullException.ThrowIfNull(diContainer);
        ArgumentNullException.ThrowIfNull(enemyBuffManager);
        _diContainer = diContainer;
        _enemyBuffManager = enemyBuffManager;
    }

    /// <summary>True once every group was wiped out (at once with none); false when the scene went first. Beaten groups' objects stay.</summary>
    public async ValueTask<bool> StartGameLoop()
    {
        var instantiator = _diContainer ?? throw new InvalidOperationException($"The test waves on '{GameObject.Name}' were not injected.");
        GlobalParameterEffectBlocker.DisableBlock();
        var ct = DestroyCancellationToken;
        foreach (var wave in _waves)
        {
            var group = instantiator.Instantiate(wave, Transform).GetComponent<EndlessDungeonEnemyGroup>()
                ?? throw new InvalidOperationException($"The test wave {wave} has no {nameof(EndlessDungeonEnemyGroup)} on its root.");
            group.Initialize(_enemyBuffManager!);
            await group.WaitAllEnemyDead(ct);
            if (ct.IsCancellationRequested)
            {
                return false;
            }
        }

        return true;
    }
}
