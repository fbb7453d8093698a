using App.EndlessDungeon.Results;
using App.EndlessDungeon.Standbys.Items;
using App.EndlessDungeon.Standbys.Loadouts;
using App.EndlessDungeon.Standbys.Partners;

namespace App.EndlessDungeon.Standbys;

/// <summary>
/// The standby before each battle of a run. It puts the run's loadout on the player when a run begins and takes it
/// off when it ends, and at each stage change refills her and raises the enemies. Each standby resets the shops and
/// the points, runs the standby window until the player is ready, and hands the points left to the score.
/// </summary>
public sealed class EndlessDungeonStandbyManager : IDisposable
{
    private readonly IEndlessDungeonStandbyModal _modalController;
    private readonly EndlessDungeonScoreManager _scoreManager;
    private readonly IEndlessDungeonStandbyPlayer _player;

    public EndlessDungeonStandbyManager(
        IEndlessDungeonStandbyModal modalController,
        EndlessDungeonPartnerShop partnerShop,
        EndlessDungeonPartnerManager partnerManager,
        EndlessDungeonItemShop itemShop,
        EndlessDungeonPlayerItemManager playerItemManager,
        EndlessDungeonPlayerEquipmentManager playerEquipmentManager,
        EndlessDungeonPlayerMagicManager playerMagicManager,
        EndlessDungeonPlayerUltimateAbilityManager playerUltimateAbilityManager,
        EndlessDungeonActionPointManager actionPointManager,
        EndlessDungeonParameterMaster parameterMaster,
        EndlessDungeonScoreManager scoreManager,
        IEndlessDungeonStandbyPlayer player)
    {
        ArgumentNullException.ThrowIfNull(modalController);
        ArgumentNullException.ThrowIfNull(partnerShop);
        ArgumentNullException.ThrowIfNull(partnerManager);
        ArgumentNullException.ThrowIfNull(itemShop);
        ArgumentNullException.ThrowIfNull(playerItemManager);
        ArgumentNullException.ThrowIfNull(playerEquipmentManager);
        ArgumentNullException.ThrowIfNull(playerMagicManager);
        ArgumentNullException.ThrowIfNull(playerUltimateAbilityManager);
        ArgumentNullException.ThrowIfNull(actionPointManager);
        ArgumentNullException.ThrowIfNull(parameterMaster);
        ArgumentNullException.ThrowIfNull(scoreManager);
        ArgumentNullException.ThrowIfNull(player);
        _modalController = modalController;
        PartnerShop = partnerShop;
        PartnerManager = partnerManager;
        ItemShop = itemShop;
        PlayerItemManager = playerItemManager;
        PlayerEquipmentManager = playerEquipmentManager;
        PlayerMagicManager = playerMagicManager;
        PlayerUltimateAbilityManager = playerUltimateAbilityManager;
        ActionPointManager = actionPointManager;
        ParameterMaster = parameterMaster;
        _scoreManager = scoreManager;
        _player = player;
        BuffCollector = new EndlessDungeonStandbyEnemyBuffCollector(parameterMaster.EnemyBuffManager);
    }

    public EndlessDungeonPartnerShop PartnerShop { get; }

    public EndlessDungeonPartnerManager PartnerManager { get; }

    public EndlessDungeonItemShop ItemShop { get; }

    public EndlessDungeonPlayerItemManager PlayerItemManager { get; }

    public EndlessDungeonPlayerEquipmentManager PlayerEquipmentManager { get; }

    public EndlessDungeonActionPointManager ActionPointManager { get; }

    public EndlessDungeonParameterMaster ParameterMaster { get; }

    public EndlessDungeonPlayerMagicManager PlayerMagicManager { get; }

    public EndlessDungeonPlayerUltimateAbilityManager PlayerUltimateAbilityManager { get; }

    public EndlessDungeonStandbyEnemyBuffCollector BuffCollector { get; }

    /// <summary>A new run: the enemy buff levels to their start, no partner.</summary>
    public void Initialize() => ParameterMaster.Initialize();

    /// <summary>The run's loadout on the player, then its default pieces.</summary>
    public void OnEnterToEndlessDungeon()
    {
        PlayerEquipmentManager.OnEnterToEndlessDungeon();
        PlayerItemManager.OnEnterToEndlessDungeon();
        PlayerMagicManager.OnEnterToEndlessDungeon();
        PlayerUltimateAbilityManager.OnEnterToEndlessDungeon();
        BuffCollector.Reset();
        ParameterMaster.OnEnterToEndlessDungeon();
        SetDefaultEquipment();
    }

    /// <summary>The next stage, after its battle is built: the player refilled, the enemies raised, a new enhancement price.</summary>
    public void OnGotoNextPhase()
    {
        ParameterMaster.OnGotoNextPhase();
        PlayerEquipmentManager.OnGotoNextPhase();
    }

    /// <summary>
    /// One standby: the partner list made if the run has none, the shops and points reset, the window until the player
    /// is ready; then the shield's display redrawn and the points left added to the score. A cancelled
    /// <paramref name="ct"/> (the stage going) ends it with neither.
    /// </summary>
    public async ValueTask Start(EndlessDungeonMaster endlessDungeonMaster, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(endlessDungeonMaster);
        await PartnerShop.Load(ct);
        Reset(endlessDungeonMaster.BattleManager.IsFirstBattle);
        BuffCollector.CollectStart();
        await _modalController.StartModalTask(endlessDungeonMaster, ct, null, StandbyModalState.SelectCarryEquipment);
        if (ct.IsCancellationRequested)
        {
            return;
        }

        _player.ReRenderShieldView();
        _scoreManager.AddRemainActionPoint(ActionPointManager.ActionPoint.CurrentValue);
    }

    /// <summary>New offers and prices, the points of this standby, the buff count from 0.</summary>
    public void Reset(bool isFirstBattle)
    {
        PartnerShop.UpdateShopItems();
        ItemShop.UpdateShopItems();
        ActionPointManager.ResetPoint(isFirstBattle);
        BuffCollector.Reset();
    }

    public void SetDefaultEquipment()
    {
        PlayerMagicManager.SetDefaultMagic();
        PlayerUltimateAbilityManager.SetDefaultUltimateAbility();
        PlayerItemManager.SetDefaultItems();
        PlayerEquipmentManager.SetDefaultShield();
    }

    /// <summary>Draws the next battle's loadout anew, but for the kind the player keeps; the gauntlet and the cloak are never drawn.</summary>
    public void SetRandomEquipment(EndlessDungeonEquipmentType keepEquipmentType)
    {
        PlayerMagicManager.SetRandomMagic(keepEquipmentType);
        if (keepEquipmentType != EndlessDungeonEquipmentType.Equipment)
        {
            PlayerEquipmentManager.SetRandomShield();
        }

        if (keepEquipmentType != EndlessDungeonEquipmentType.UltimateAbility)
        {
            PlayerUltimateAbilityManager.SetRandomUltimateAbility();
        }
    }

    /// <summary>The player's own loadout back; the partner list released.</summary>
    public void OnExitFromEndlessDungeon()
    {
        PlayerEquipmentManager.OnExitFromEndlessDungeon();
        PlayerItemManager.OnExitFromEndlessDungeon();
        PlayerMagicManager.OnExitFromEndlessDungeon();
        PlayerUltimateAbilityManager.OnExitFromEndlessDungeon();
        ParameterMaster.OnExitFromEndlessDungeon();
        PartnerShop.Dispose();
    }

    public void Dispose()
    {
        BuffCollector.Dispose();
        PartnerShop.Dispose();
    }
}
