using System.Text.Json.Serialization;
using App.Items.MasterData;
using App.Localizations;

namespace App.Items.ImportantItems.MasterData;

/// <summary>A key item that stays in the inventory; the in-game camera is one, whose template is the camera.</summary>
public sealed class ImportantItemMasterData : BaseItemMasterData
{
    [JsonConstructor]
    public ImportantItemMasterData(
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

    /// <summary>The address of the item's object template, whose root carries a <see cref="ConsumableItems.BaseConsumableItem"/>.</summary>
    [JsonPropertyName("itemTemplate")]
    public string? ItemTemplate { get; }

    public override ItemCategory ItemCategory => ItemCategory.Important;

    public override string? FindProblem(IItemContentIndex content)
        => base.FindProblem(content) ?? ItemTemplateCheck.FindProblem(content, ItemTemplate);
}
