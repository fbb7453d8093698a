using System.Text.Json.Serialization;
using App.Utilities.Extensions;
using Autofac;
using Platform.Engine;
using Platform.Injection;

namespace App.EndlessDungeon.Standbys;

/// <summary>
/// The standby's price table (designer data): the fixed first cost of each product and the pool from which each price
/// draws its extra costs, so a product costs something else from standby to standby. The pool holds no action-point
/// costs: what a product spends in points is its fixed cost.
/// </summary>
public sealed class ShopCostsDatabase
{
    public const string Address = "endless/ShopCostsDatabase";

    private readonly Cost[] _pickByRandom;

    [JsonConstructor]
    public ShopCostsDatabase(Cost itemRequestCost, Cost partnerRequestCost, Cost enhanceEquipmentCost, IReadOnlyList<Cost>? pickByRandom)
    {
        ItemRequestCost = itemRequestCost;
        PartnerRequestCost = partnerRequestCost;
        EnhanceEquipmentCost = enhanceEquipmentCost;
        _pickByRandom = pickByRandom is null ? [] : [.. pickByRandom];
    }

    [JsonPropertyName("itemRequestCost")]
    public Cost ItemRequestCost { get; }

    [JsonPropertyName("partnerRequestCost")]
    public Cost PartnerRequestCost { get; }

    [JsonPropertyName("enhanceEquipmentCost")]
    public Cost EnhanceEquipmentCost { get; }

    [JsonPropertyName("pickByRandom")]
    public IReadOnlyList<Cost> PickByRandom => _pickByRandom;

    /// <summary>The draws' source; the game's own when none is set (a test seeds one).</summary>
    [JsonIgnore]
    public Random? Random { get; set; }

    /// <summary>A new price of <paramref name="category"/>: its fixed cost and one extra cost (two for a partner).</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not one of the three products.</exception>
    public EndlessDungeonShopItem GetShopItem(ProductCategory category) => category switch
    {
        ProductCategory.ItemRequest => new EndlessDungeonShopItem(category, GetRandomizedCost(ItemRequestCost, 1)),
        ProductCategory.PartnerRequest => new EndlessDungeonShopItem(category, GetRandomizedCost(PartnerRequestCost, 2)),
        ProductCategory.EnhanceEquipment => new EndlessDungeonShopItem(category, GetRandomizedCost(EnhanceEquipmentCost, 1)),
        _ => throw new ArgumentOutOfRangeException(nameof(category), category, "Not a product of the standby's shops."),
    };

    /// <summary>
    /// <paramref name="beforeAddCost"/>, then <paramref name="pickCount"/> different entries of the pool in a shuffled
    /// order; a pool too small is padded with costs of nothing (action points 0).
    /// </summary>
    public Cost[] GetRandomizedCost(Cost beforeAddCost, int pickCount)
    {
        var picked = _pickByRandom.ShuffleByFisherYatesWithCopy(pickCount, Random ?? EngineContext.Random);
        var costs = new Cost[pickCount + 1];
        costs[0] = beforeAddCost;
        Array.Copy(picked, 0, costs, 1, pickCount);
        return costs;
    }

    /// <summary>Why the table cannot price the shops, naming the field; none when it can.</summary>
    public string? FindProblem()
    {
        foreach (var (name, cost) in (ReadOnlySpan<(string, Cost)>)[("itemRequestCost", ItemRequestCost), ("partnerRequestCost", PartnerRequestCost), ("enhanceEquipmentCost", EnhanceEquipmentCost)])
        {
            if (FindProblem(cost) is { } problem)
            {
                return $"field '{name}': {problem}";
            }
        }

        for (var i = 0; i < _pickByRandom.Length; i++)
        {
            if (FindProblem(_pickByRandom[i]) is { } problem)
            {
                return $"field 'pickByRandom[{i}]': {problem}";
            }

            // A drawn point cost would make a price the menu cannot promise before the draw.
            if (_pickByRandom[i].Type == CostType.ActionPoint)
            {
                return $"field 'pickByRandom[{i}]': the pool draws enemy buffs only; action points are the fixed costs' part";
            }
        }

        return null;
    }

    private static string? FindProblem(Cost cost)
    {
        if (!Enum.IsDefined(cost.Type))
        {
            return $"type {(int)cost.Type} is none of {string.Join(", ", Enum.GetNames<CostType>())}";
        }

        return cost.Value < 0 ? $"value {cost.Value} is below 0" : null;
    }
}

/// <summary>Binds the price table as the container's single one.</summary>
public sealed class ShopProductDatabaseInstaller(ShopCostsDatabase database) : Installer
{
    public override void InstallBindings(ContainerBuilder builder) => builder.RegisterInstance(database).AsSelf().ExternallyOwned();
}
