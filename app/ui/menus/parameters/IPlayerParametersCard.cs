using App.Items.Vevevads;
using App.Items.Vevevads.Data;
using App.Magics;
using App.Players;
using App.Players.Equipments;
using App.Players.Equipments.Shields;
using App.UltimateAbilities;

namespace App.UI.Menus.Parameters;

/// <summary>What the player's card reads of the player, each value as it is now.</summary>
public interface IPlayerParametersCard
{
    IPlayerInfoManager InfoManager { get; }

    /// <summary>A drink is in effect.</summary>
    bool HasDrink { get; }

    /// <summary>The drink in effect (or the resurrection drink whose last resurrection was spent), or none.</summary>
    BaseVevevadMasterData? ApplyingBuffVevevadData { get; }

    /// <summary>The worn gauntlet, or none.</summary>
    GauntletMasterData? Gauntlet { get; }

    /// <summary>The worn shield, or none.</summary>
    ShieldMasterData? Shield { get; }

    /// <summary>The magics the emitters fire now.</summary>
    IPlayerMagicEquipManager MagicEquipManager { get; }

    bool IsRestrictUltimateAbility { get; }

    /// <summary>The ultimate ability a release uses now, or none.</summary>
    UltimateAbilityMasterData? UltimateAbility { get; }
}
