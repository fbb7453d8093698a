/*
 * Works in two stages from Awake: it sets the scene's shared tree variables to 0 at once, then
 * waits in the background for the area manager's IsInitialized. After that it turns on navigation
 * for the enemies and starts one death watch per enemy. The watches are awaited together, so the
 * cleared line comes after the last death. Destroying this component cancels the waits.
 */
using App.Enemies;
using App.Enemies.AI;
using App.Enemies.HealthBars;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Dungeons;

/// <summary>
/// Resets the trees' shared group variables, lets the area's enemies walk once the area is initialised, and tells the
/// log when a boss (an enemy a boss bar follows) falls and when the last of the area's enemies is down.
/// </summary>
public sealed class DungeonEnemyManager : Behaviour
{
    public static readonly string[] GroupActionTypeVariables = ["Group1ActionType", "Group2ActionType", "Group3ActionType", "Group4ActionType", "Group5ActionType"];

    private EnemyCore[] _enemies = [];

    public DungeonAreaManager? DungeonAreaManager { get; set; }

    public IReadOnlyList<EnemyCore> Enemies
    {
        get => _enemies;
        set => _enemies = [.. value ?? throw new ArgumentNullException(nameof(value))];
    }

    protected override void Awake()
    {
        // Shared by every tree of the scene; each area starts them again.
        if (GameObject.Scene is { } scene)
        {
            var globals = Engine.BehaviourTrees.GlobalsOf(scene);
            foreach (var name in GroupActionTypeVariables)
            {
                globals.SetValue(name, 0);
            }
        }

        EnableNavigationWhenReady(DestroyCancellationToken).Forget();
    }

    private async ValueTask EnableNavigationWhenReady(CancellationToken ct)
    {
        var area = DungeonAreaManager ?? throw new InvalidOperationException($"The enemy manager on '{GameObject.Name}' has no area manager.");
        // The current value arrives on subscribing, so an area that is already initialised passes
        // at once. If the property completes without a true, the default false ends the method.
        var (canceled, ready) = await area.IsInitialized.Where(static v => v).FirstOrDefaultAsync(false, ct).SuppressCancellationThrow();
        if (canceled || !ready)
        {
            return;
        }

        foreach (var enemy in _enemies)
        {
            if (!enemy.IsDestroyed && enemy.GetComponent<EnemyAIRootGateway>() is { } gateway)
            {
                gateway.EnableNavMeshSystem();
            }
        }

        TellDeaths(ct).Forget();
    }

    private async ValueTask TellDeaths(CancellationToken ct)
    {
        var area = GameObject.Scene?.Name ?? GameObject.Name;
        // The boss set is built once, here; a boss bar sender added later is not considered.
        var bosses = GameObject.Scene?.FindAll<HUDBossHpBarSender>().SelectMany(static s => s.EnemyCores).OfType<EnemyCore>().ToHashSet() ?? [];
        var deaths = _enemies.Select(enemy => TellDeath(enemy, bosses.Contains(enemy), area, ct)).ToArray();
        var (canceled, died) = await Task.WhenAll(deaths).SuppressCancellationThrow();
        // The length test matters because All is true for an empty array, which would report an
        // area without enemies as cleared.
        if (!canceled && died.Length > 0 && died.All(static d => d))
        {
            DungeonLog.Info($"{area} cleared: all {died.Length} enemies are down.");
        }
    }

    private static async Task<bool> TellDeath(EnemyCore enemy, bool isBoss, string area, CancellationToken ct)
    {
        // A death becomes true, so false means the stream ended without one. Cancellation throws
        // here and is absorbed where the watches are awaited together.
        var died = await enemy.OnDieAsync.Select(static _ => true).FirstOrDefaultAsync(false, ct);
        if (died && isBoss)
        {
            DungeonLog.Info($"Boss {enemy.DataReference?.EnemyName.English ?? enemy.GameObject.Name} defeated in {area}.");
        }

        return died;
    }
}
