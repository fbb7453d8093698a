using System.Text.Json;
using System.Text.Json.Serialization;
using App.EndlessDungeon.Standbys.Items;
using App.EndlessDungeon.Standbys.Loadouts;
using App.EndlessDungeon.Standbys.Partners;
using App.Items.MasterData;
using App.Magics;
using App.Utilities.Content;
using Platform.Assets;

namespace App.EndlessDungeon.Standbys;

/// <summary>An item line as the files write it: the item by id, and its count.</summary>
public sealed record EndlessDungeonItemSetColumnRecord(int ItemMasterData, int Count)
{
    public EndlessDungeonItemSetColumn Resolve(ItemDatabase items) => EndlessDungeonItemSetColumn.ById(items, ItemMasterData, Count);
}

/// <summary>An item set's file entry.</summary>
public sealed record EndlessDungeonItemSetRecord(int RandomPickCount, EndlessDungeonItemSetColumnRecord[]? Columns)
{
    public EndlessDungeonItemSet Resolve(ItemDatabase items) => new(RandomPickCount, [.. (Columns ?? []).Select(c => c.Resolve(items))]);
}

/// <summary>The item list's file.</summary>
public sealed record EndlessDungeonItemListRecord(EndlessDungeonItemSetRecord HealItemSet, EndlessDungeonItemSetRecord AttackItemSet, EndlessDungeonItemSetRecord SupportItemSet)
{
    /// <summary>The most items one offer of any set holds.</summary>
    public int LargestOffer => Math.Max(1, Math.Max(HealItemSet.RandomPickCount, Math.Max(AttackItemSet.RandomPickCount, SupportItemSet.RandomPickCount)));

    /// <summary>The sets with their items; an id the database lacks leaves its line without an item, for the content check to name.</summary>
    public EndlessDungeonItemList Resolve(ItemDatabase items) => new(HealItemSet.Resolve(items), AttackItemSet.Resolve(items), SupportItemSet.Resolve(items));
}

/// <summary>The default status's file.</summary>
public sealed record EndlessDungeonPlayerDefaultStatusRecord(EndlessDungeonItemSetColumnRecord[]? PlayerItemRepositoryColumns, PlayerEquipmentMagicInfo PlayerEquipmentMagicInfo, int PlayerEquippedUltimateAbilityId)
{
    public EndlessDungeonPlayerDefaultStatus Resolve(ItemDatabase items)
        => new([.. (PlayerItemRepositoryColumns ?? []).Select(c => c.Resolve(items))], PlayerEquipmentMagicInfo, PlayerEquippedUltimateAbilityId);
}

/// <summary>The standby's designer data files: the price table, the item list, the default status and the partners.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, UseStringEnumConverter = true, RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(ShopCostsDatabase))]
[JsonSerializable(typeof(EndlessDungeonItemListRecord))]
[JsonSerializable(typeof(EndlessDungeonPlayerDefaultStatusRecord))]
[JsonSerializable(typeof(EndlessDungeonPartnerData))]
public sealed partial class EndlessDungeonStandbyJsonContext : JsonSerializerContext;

/// <summary>
/// Reads the standby's files, each checked as it loads where it stands alone: the price table's costs, the sets'
/// sizes. What names other data (items, magics, abilities, partners' characters) is checked with the run's content
/// before the first battle, so a broken id is named there, not met in the middle of a standby.
/// </summary>
public static class EndlessDungeonStandbyData
{
    public static ShopCostsDatabase LoadShopCosts(AssetDatabase assets, string address = ShopCostsDatabase.Address)
        => CheckedContent.Load<ShopCostsDatabase>(assets, EndlessDungeonStandbyJsonContext.Default, address, static d => d.FindProblem());

    public static EndlessDungeonItemListRecord LoadItemList(AssetDatabase assets, string address = EndlessDungeonItemList.Address)
        => CheckedContent.Load<EndlessDungeonItemListRecord>(assets, EndlessDungeonStandbyJsonContext.Default, address, static r => FindProblem(r));

    public static EndlessDungeonPlayerDefaultStatusRecord LoadDefaultStatus(AssetDatabase assets, string address = EndlessDungeonPlayerDefaultStatus.Address)
        => CheckedContent.Load<EndlessDungeonPlayerDefaultStatusRecord>(assets, EndlessDungeonStandbyJsonContext.Default, address, static _ => null);

    /// <summary>Lets the partner-list prefab name its partners' files.</summary>
    public static void RegisterContracts(AssetDatabase assets) => CheckedContent.Register(assets, EndlessDungeonStandbyJsonContext.Default);

    private static string? FindProblem(EndlessDungeonItemListRecord record)
    {
        foreach (var (name, set) in (ReadOnlySpan<(string, EndlessDungeonItemSetRecord)>)[("healItemSet", record.HealItemSet), ("attackItemSet", record.AttackItemSet), ("supportItemSet", record.SupportItemSet)])
        {
            if (set is null)
            {
                return $"field '{name}' is missing";
            }

            if (set.RandomPickCount < 1)
            {
                return $"field '{name}.randomPickCount': {set.RandomPickCount} is below 1";
            }

            var columns = set.Columns?.Length ?? 0;
            if (columns < set.RandomPickCount)
            {
                return $"field '{name}.columns': {columns} column(s), fewer than its randomPickCount {set.RandomPickCount}";
            }
        }

        return null;
    }
}
