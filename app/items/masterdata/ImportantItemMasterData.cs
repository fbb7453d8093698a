using System.Text.Json.Serialization;
using App.Items.MasterData;
using App.Localizations;

namespace App.Items.ImportantItems.MasterData;

/// <summary>A key item that stays in the inventory; the in-game camera is one, whose template is the camera.</summary>
public sealed class ImportantItemMasterData : BaseTemplatedItemMasterData
{
    [JsonConstructor]
    public ImportantItemMasterData(
        int id,
        LocalizeStringTable itemName,
        string? hudIconSprite,
        LocalizeLargeStringTable itemCaption,
        string? itemTemplate,
        int maxInventoryCount = DefaultMaxInventoryCount)
        : base(id, itemName, maxInventoryCount, hudIconSprite, itemCaption, itemTemplate)
    {
    }

    public override ItemCategory ItemCategory => ItemCategory.Important;
}
