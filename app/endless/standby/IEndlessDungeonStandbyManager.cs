using App.EndlessDungeon.Enemies.Buffs;
using App.Dungeons;
using Platform.Engine;

namespace App.EndlessDungeon.Standbys;

/// <summary>
/// The standby phase before each battle of a run: the run's loadout going in and out, the per-stage refills and buff
/// rises, and the phase itself, which runs until the player is ready.
/// </summary>
public interface IEndlessDungeonStandbyManager
{
    /// <summary>The partner bought for the coming battle.</summary>
    IEndlessDungeonPartnerManager PartnerManager { get; }

    /// <summary>A new run: the enemy buff levels to their start, no partner.</summary>
    void Initialize();

    /// <summary>The run's loadout goes on the player.</summary>
    void OnEnterToEndlessDungeon();

    /// <summary>The next stage, after its battle is built and before its scene loads: the player refilled, the buffs one level up.</summary>
    void OnGotoNextPhase();

    /// <summary>One standby phase, to its end or until <paramref name="ct"/> is cancelled.</summary>
    ValueTask Start(EndlessDungeonMaster endlessDungeonMaster, CancellationToken ct);

    /// <summary>The player's own loadout comes back.</summary>
    void OnExitFromEndlessDungeon();
}

/// <summary>The partner of the coming battle, summoned when the battle is prepared.</summary>
public interface IEndlessDungeonPartnerManager
{
    /// <summary>Summons the assigned partner at <paramref name="summonTo"/>; false when none is assigned.</summary>
    bool TrySummon(Transform summonTo);
}

/// <summary>
/// The standby until its shops and pages are built: it ends at once, with nothing bought and the loadout the player
/// came in with; the refills and the enemies' rise from stage to stage are those of the full phase.
/// </summary>
public sealed class ImmediateEndlessDungeonStandbyManager : IEndlessDungeonStandbyManager, IEndlessDungeonPartnerManager
{
    private readonly EndlessDungeonEnemyBuffManager _enemyBuffManager;
    private readonly IDungeonPlayer _player;

    public ImmediateEndlessDungeonStandbyManager(EndlessDungeonEnemyBuffManager enemyBuffManager, IDungeonPlayer player)
    {
        ArgumentNullException.ThrowIfNull(enemyBuffManager);
        ArgumentNullException.ThrowIfNull(player);
        _enemyBuffManager = enemyBuffManager;
        _player = player;
    }

    public IEndlessDungeonPartnerManager PartnerManager => this;

    public void Initialize() => _enemyBuffManager.Initialize();

    public void OnEnterToEndlessDungeon()
    {
    }

    public void OnGotoNextPhase()
    {
        _player.SetParametersByMaxParameter(shouldClampMax: false);
        _player.UnGrantAllEnchant();
        _enemyBuffManager.OnGotoNextPhase();
    }

    public ValueTask Start(EndlessDungeonMaster endlessDungeonMaster, CancellationToken ct) => ValueTask.CompletedTask;

    public void OnExitFromEndlessDungeon()
    {
    }

    public bool TrySummon(Transform summonTo) => false;
}
