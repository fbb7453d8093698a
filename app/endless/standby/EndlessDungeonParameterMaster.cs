using App.EndlessDungeon.Enemies.Buffs;
using App.EndlessDungeon.Standbys.Loadouts;
using App.EndlessDungeon.Standbys.Partners;

namespace App.EndlessDungeon.Standbys;

/// <summary>
/// The run's changes to the player and the enemies over a run: at its start the buff levels and the partner cleared,
/// the drink buff off and the gauge empty; at every stage change the player refilled and cleansed, the partner gone
/// and the enemies one buff level up; at its end the drink buff back on.
/// </summary>
public sealed class EndlessDungeonParameterMaster
{
    private readonly IEndlessDungeonStandbyPlayer _player;

    public EndlessDungeonParameterMaster(
        EndlessDungeonEnemyBuffManager enemyBuffManager,
        EndlessDungeonPlayerEquipmentManager playerEquipmentManager,
        EndlessDungeonPlayerItemManager playerItemManager,
        EndlessDungeonPartnerManager partnerManager,
        IEndlessDungeonStandbyPlayer player)
    {
        ArgumentNullException.ThrowIfNull(enemyBuffManager);
        ArgumentNullException.ThrowIfNull(playerEquipmentManager);
        ArgumentNullException.ThrowIfNull(playerItemManager);
        ArgumentNullException.ThrowIfNull(partnerManager);
        ArgumentNullException.ThrowIfNull(player);
        EnemyBuffManager = enemyBuffManager;
        PlayerEquipmentManager = playerEquipmentManager;
        PlayerItemManager = playerItemManager;
        PartnerManager = partnerManager;
        _player = player;
    }

    public EndlessDungeonEnemyBuffManager EnemyBuffManager { get; }

    public EndlessDungeonPlayerEquipmentManager PlayerEquipmentManager { get; }

    public EndlessDungeonPlayerItemManager PlayerItemManager { get; }

    public EndlessDungeonPartnerManager PartnerManager { get; }

    public void Initialize()
    {
        EnemyBuffManager.Initialize();
        PartnerManager.Initialize();
    }

    public void OnEnterToEndlessDungeon()
    {
        _player.DeActivateVevevadBuff();
        _player.ToEmptyUltimateAbilityPoint();
    }

    public void OnGotoNextPhase()
    {
        _player.SetParametersByMaxParameter(shouldClampMax: false);
        _player.UnGrantAllEnchant();
        PartnerManager.OnGotoNextPhase();
        EnemyBuffManager.OnGotoNextPhase();
    }

    public void OnExitFromEndlessDungeon()
    {
        _player.ActivateVevevadBuff();
        _player.ToEmptyUltimateAbilityPoint();
    }
}
