using System.Text.Json.Serialization;
using App.Items.MasterData;
using App.Items.Repositories;
using App.Players.Items.Inventories;
using App.Players.Repositories.Items;
using App.Utilities.Content;
using Platform.Assets;

namespace App.DevTools;

/// <summary>The lines the menus check carries: a few saved-style records of items of the item database, in order.</summary>
public sealed class ItemCheckSamples : IPlayerItemRepository
{
    public const string Address = "items/ItemCheckSamples";

    [JsonConstructor]
    public ItemCheckSamples(IReadOnlyList<ItemRepositoryColumn> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        Items = items;
    }

    [JsonPropertyName("items")]
    public IReadOnlyList<ItemRepositoryColumn> Items { get; }

    /// <exception cref="AssetNotFoundException">The samples are missing.</exception>
    /// <exception cref="AssetFormatException">The samples cannot be read.</exception>
    public static ItemCheckSamples Load(AssetDatabase assets)
        => CheckedContent.Load<ItemCheckSamples>(assets, ItemCheckJsonContext.Default, Address, static _ => null);

    /// <summary>The game's inventory over the item database, holding these lines.</summary>
    public static PlayerItemInventory CreateInventory(AssetDatabase assets)
    {
        var samples = Load(assets);
        var inventory = new PlayerItemInventory(ItemDatabase.Load(assets), samples);
        inventory.OverwriteColumn(inventory.ConvertToInventoryColumnsBy(samples.Items));
        return inventory;
    }

    public Task<List<ItemRepositoryColumn>> Fetch() => Task.FromResult(Items.ToList());
}

[JsonSourceGenerationOptions(RespectRequiredConstructorParameters = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, UseStringEnumConverter = true)]
[JsonSerializable(typeof(ItemCheckSamples))]
public sealed partial class ItemCheckJsonContext : JsonSerializerContext;
