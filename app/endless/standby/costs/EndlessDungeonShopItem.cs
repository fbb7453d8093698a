namespace App.EndlessDungeon.Standbys;

/// <summary>One drawn price of a product: its costs in paying order.</summary>
public readonly struct EndlessDungeonShopItem
{
    private readonly Cost[]? _requestCosts;

    public EndlessDungeonShopItem(ProductCategory category, Cost[] requestCosts)
    {
        ArgumentNullException.ThrowIfNull(requestCosts);
        Category = category;
        _requestCosts = requestCosts;
    }

    public ProductCategory Category { get; }

    public Cost[] RequestCosts => _requestCosts ?? [];

    /// <summary>The action points the price spends; its buff costs add nothing.</summary>
    public int RequireActionPoint() => RequireActionPoint(RequestCosts);

    /// <summary>The action points <paramref name="costs"/> spend.</summary>
    public static int RequireActionPoint(IReadOnlyList<Cost> costs)
    {
        ArgumentNullException.ThrowIfNull(costs);
        var sum = 0;
        for (var i = 0; i < costs.Count; i++)
        {
            if (costs[i].Type == CostType.ActionPoint)
            {
                sum += costs[i].Value;
            }
        }

        return sum;
    }
}
