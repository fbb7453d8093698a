using System.Text.Json.Serialization;
using App.Localizations;

namespace App.Items.MasterData;

/// <summary>An item whose object the player can hold: its template's root carries the item's <see cref="ConsumableItems.BaseConsumableItem"/>.</summary>
public abstract class BaseTemplatedItemMasterData : BaseItemMasterData
{
    protected BaseTemplatedItemMasterData(int id, LocalizeStringTable itemName, int maxInventoryCount, string? hudIconSprite, LocalizeLargeStringTable caption, string? itemTemplate)
        : base(id, itemName, maxInventoryCount, hudIconSprite, caption)
    {
        ItemTemplate = itemTemplate;
    }

    /// <summary>The address of the item object's template.</summary>
    [JsonPropertyName("itemTemplate")]
    public string? ItemTemplate { get; }

    public override string? FindProblem(IItemContentIndex content)
    {
        if (base.FindProblem(content) is { } problem)
        {
            return problem;
        }

        if (string.IsNullOrWhiteSpace(ItemTemplate))
        {
            return "itemTemplate is empty";
        }

        return content.HasFile(ItemTemplate) ? null : $"itemTemplate \"{ItemTemplate}\" names no prefab in the content";
    }
}
