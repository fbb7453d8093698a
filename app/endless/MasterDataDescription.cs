using App.Items.MasterData;
using App.Magics;
using App.Players.Equipments;
using App.UltimateAbilities;

namespace App.EndlessDungeon;

/// <summary>What a stand-by page shows of one of its entries: icon, title and description, in the current language.</summary>
public readonly record struct MasterDataDescription(string? Icon, string? Title, string? Description);

/// <summary>The descriptions of the master data the standby pages show, in the game's current language.</summary>
public static class MasterDataDescriptionExtension
{
    public static MasterDataDescription ToDescription(this MagicMasterData magic)
    {
        ArgumentNullException.ThrowIfNull(magic);
        return new MasterDataDescription(magic.HudIcon, magic.Name, magic.Description);
    }

    public static MasterDataDescription ToDescription(this BaseItemMasterData item)
    {
        ArgumentNullException.ThrowIfNull(item);
        return new MasterDataDescription(item.HUDIconSprite, item.Name, item.Caption);
    }

    public static MasterDataDescription ToDescription(this BaseEquipmentMasterData equipment)
    {
        ArgumentNullException.ThrowIfNull(equipment);
        return new MasterDataDescription(equipment.HUDIconSprite, equipment.Name, equipment.Caption);
    }

    public static MasterDataDescription ToDescription(this UltimateAbilityMasterData ability)
    {
        ArgumentNullException.ThrowIfNull(ability);
        return new MasterDataDescription(ability.HudIcon, ability.Name, ability.Description);
    }
}
