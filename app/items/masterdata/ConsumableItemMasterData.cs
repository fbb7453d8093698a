using System.Text.Json.Serialization;
using App.Items.MasterData;
using App.Localizations;

namespace App.Items.ConsumableItems.MasterData;

/// <summary>An item the player takes out of the pocket as a grabbable object and uses up: a potion, an injector, a grenade.</summary>
public sealed class ConsumableItemMasterData : BaseTemplatedItemMasterData
{
    [JsonConstructor]
    public ConsumableItemMasterData(
        int id,
        LocalizeStringTable itemName,
        string? hudIconSprite,
        LocalizeLargeStringTable itemCaption,
        string? itemTemplate,
        int maxInventoryCount = DefaultMaxInventoryCount)
        : base(id, itemName, maxInventoryCount, hudIconSprite, itemCaption, itemTemplate)
    {
    }

    public override ItemCategory ItemCategory => ItemCategory.Consumable;
}
