using System.Text.Json.Serialization;
using App.Localizations;
using App.Players.Items;
using Platform.Assets;

namespace App.DevTools;

/// <summary>One sample line of the item list check: an item with its texts and how many the player carries.</summary>
public sealed record ItemCheckSample(
    [property: JsonPropertyName("id")] int Id,
    [property: JsonPropertyName("category")] ItemCategory Category,
    [property: JsonPropertyName("count")] int Count,
    [property: JsonPropertyName("hudIconSprite")] string HudIconSprite,
    [property: JsonPropertyName("itemName")] LocalizeStringTable ItemName,
    [property: JsonPropertyName("itemCaption")] LocalizeLargeStringTable ItemCaption);

/// <summary>
/// The item store the menus check shows until the game's item inventory arrives: a few authored lines in a list, in
/// the order authored.
/// </summary>
public sealed class ItemCheckSamples : IPlayerItemInventory
{
    public const string Address = "items/ItemCheckSamples";

    private readonly List<IPlayerItemInventoryColumn> _columns;

    [JsonConstructor]
    public ItemCheckSamples(IReadOnlyList<ItemCheckSample> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        Items = items;
        _columns = [.. items.Select(static s => Column(s))];
    }

    [JsonPropertyName("items")]
    public IReadOnlyList<ItemCheckSample> Items { get; }

    public IReadOnlyList<IPlayerItemInventoryColumn> StandardStoreColumns => _columns;

    public IReadOnlyList<IPlayerItemInventoryColumn> Columns => _columns;

    /// <exception cref="AssetNotFoundException">The samples are missing.</exception>
    /// <exception cref="AssetFormatException">The samples cannot be read.</exception>
    public static ItemCheckSamples Load(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.AddJsonTypeInfoResolver(ItemCheckJsonContext.Default);
        using var handle = assets.Load<ItemCheckSamples>(Address);
        return handle.Asset;
    }

    private static IPlayerItemInventoryColumn Column(ItemCheckSample sample)
    {
        var item = new SampleItem(sample);
        return sample.Category == ItemCategory.Important ? new ImportantItemInventoryColumn(item, sample.Count) : new ConsumableItemInventoryColumn(item, sample.Count);
    }

    private sealed class SampleItem(ItemCheckSample sample) : BaseItemMasterData(sample.Id, sample.HudIconSprite, itemName: sample.ItemName, itemCaption: sample.ItemCaption);
}

[JsonSourceGenerationOptions(RespectRequiredConstructorParameters = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, UseStringEnumConverter = true)]
[JsonSerializable(typeof(ItemCheckSamples))]
public sealed partial class ItemCheckJsonContext : JsonSerializerContext;
