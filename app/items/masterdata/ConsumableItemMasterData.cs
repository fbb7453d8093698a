using System.Text.Json.Serialization;
using App.Items.MasterData;
using App.Localizations;

namespace App.Items.ConsumableItems.MasterData;

/// <summary>An item the player takes out of the pocket as a grabbable object and uses up: a potion, an injector, a grenade.</summary>
public sealed class ConsumableItemMasterData : BaseItemMasterData
{
    [JsonConstructor]
    public ConsumableItemMasterData(
        int id,
        LocalizeStringTable itemName,
        string? hudIconSprite,
        LocalizeLargeStringTable itemCaption,
        string? itemTemplate,
        int maxInventoryCount = DefaultMaxInventoryCount)
        : base(id, itemName, maxInventoryCount, hudIconSprite, itemCaption)
    {
        ItemTemplate = itemTemplate;
    }

    /// <summary>The address of the grabbable object's template, whose root carries the item's <see cref="BaseConsumableItem"/>.</summary>
    [JsonPropertyName("itemTemplate")]
    public string? ItemTemplate { get; }

    public override ItemCategory ItemCategory => ItemCategory.Consumable;

    public override string? FindProblem(IItemContentIndex content)
        => base.FindProblem(content) ?? ItemTemplateCheck.FindProblem(content, ItemTemplate);
}
