using App.Items.Vevevads;
using App.Items.Vevevads.Data;
using App.Magics;
using App.Players;
using App.Players.Equipments;
using App.Players.Equipments.Shields;
using App.Players.Vevevads;
using App.UltimateAbilities;

namespace App.UI.Menus.Parameters;

/// <summary>The card's reading of the game's player: her managers, with the worn equipment and the drink looked up in their master data.</summary>
public sealed class PlayerCoreParametersCard : IPlayerParametersCard
{
    private readonly IPlayerCore _playerCore;
    private readonly EquipmentDatabase _equipmentDatabase;
    private readonly VevevadDatabase _vevevadDatabase;

    public PlayerCoreParametersCard(IPlayerCore playerCore, EquipmentDatabase equipmentDatabase, VevevadDatabase vevevadDatabase)
    {
        ArgumentNullException.ThrowIfNull(playerCore);
        ArgumentNullException.ThrowIfNull(equipmentDatabase);
        ArgumentNullException.ThrowIfNull(vevevadDatabase);
        _playerCore = playerCore;
        _equipmentDatabase = equipmentDatabase;
        _vevevadDatabase = vevevadDatabase;
    }

    public IPlayerInfoManager InfoManager => _playerCore.InfoManager;

    // The game's buff manager knows a spent resurrection drink from one in effect; any other says only which drink it holds.
    public bool HasDrink => _playerCore.VevevadBuffManager is PlayerVevevadBuffManager manager ? manager.HasDrink : _playerCore.VevevadBuffManager.ApplyingVevevadBuffId != 0;

    public BaseVevevadMasterData? ApplyingBuffVevevadData => _playerCore.VevevadBuffManager is PlayerVevevadBuffManager manager
        ? manager.ApplyingBuffVevevadData
        : _vevevadDatabase.GetVevevadById(_playerCore.VevevadBuffManager.ApplyingVevevadBuffId);

    public GauntletMasterData? Gauntlet => _equipmentDatabase.GetEquipmentById(CurrentIds.GauntletId) as GauntletMasterData;

    public ShieldMasterData? Shield => _equipmentDatabase.GetEquipmentById(CurrentIds.ShieldId) as ShieldMasterData;

    public IPlayerMagicEquipManager MagicEquipManager => _playerCore.BattleSystem.MagicManager.MagicEquipManager;

    public bool IsRestrictUltimateAbility => _playerCore.BattleSystem.RestrictInfo.IsRestrictUltimateAbility;

    /// <summary>The ability a release would use now (a mode's run-local loadout where one stands in).</summary>
    public UltimateAbilityMasterData? UltimateAbility => _playerCore.BattleSystem.UltimateAbilityManager.Emitter.ActiveEquipManager.CurrentEquippedAbility;

    private PlayerCurrentEquipmentIdInfo CurrentIds => _playerCore.EquipmentSystem.CurrentEquipmentManager.BuildCurrentEquipmentIdInfo();
}
