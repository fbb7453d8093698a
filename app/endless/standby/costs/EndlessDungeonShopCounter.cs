using App.EndlessDungeon.Enemies.Buffs;
using App.Localizations.UIStrings;

namespace App.EndlessDungeon.Standbys;

/// <summary>
/// The one counter of the standby's shops: it draws a product's price, says whether the player can pay a price the
/// shop keeps, takes the payment (points spent, enemy buff levels raised) and words the cost lines.
/// </summary>
public sealed class EndlessDungeonShopCounter
{
    private readonly EndlessDungeonActionPointManager _actionPointManager;
    private readonly EndlessDungeonEnemyBuffManager _enemyBuffManager;
    private readonly ShopCostsDatabase _database;
    private readonly EndlessDungeonLocalizeStringData _dungeonLocalizeStringData;

    public EndlessDungeonShopCounter(EndlessDungeonActionPointManager actionPointManager, EndlessDungeonEnemyBuffManager enemyBuffManager, ShopCostsDatabase database, UILocalizeStringDataBase localizeStringDataBase)
    {
        ArgumentNullException.ThrowIfNull(actionPointManager);
        ArgumentNullException.ThrowIfNull(enemyBuffManager);
        ArgumentNullException.ThrowIfNull(database);
        ArgumentNullException.ThrowIfNull(localizeStringDataBase);
        _actionPointManager = actionPointManager;
        _enemyBuffManager = enemyBuffManager;
        _database = database;
        _dungeonLocalizeStringData = localizeStringDataBase.EndlessDungeons;
    }

    /// <summary>A new draw each call.</summary>
    public EndlessDungeonShopItem GetShopItem(ProductCategory category) => _database.GetShopItem(category);

    /// <summary>The costs of a new draw; a shop keeps them for its offer.</summary>
    public Cost[] GetCosts(ProductCategory category) => GetShopItem(category).RequestCosts;

    /// <summary>
    /// Whether the points left pay the action-point part of <paramref name="costs"/>, the very price the shop will take;
    /// buff costs never stop a purchase. A price drawn anew here could differ from the one paid and take the points below 0.
    /// </summary>
    public bool IsPayableActionPoint(IReadOnlyList<Cost> costs)
        => _actionPointManager.ActionPoint.CurrentValue >= EndlessDungeonShopItem.RequireActionPoint(costs);

    /// <summary>Pays every cost in order; it does not ask whether they can be paid.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A cost of no known type; those before it stay paid.</exception>
    public void PayCost(IReadOnlyList<Cost> costs)
    {
        ArgumentNullException.ThrowIfNull(costs);
        for (var i = 0; i < costs.Count; i++)
        {
            var cost = costs[i];
            switch (cost.Type)
            {
                case CostType.ActionPoint:
                    _actionPointManager.DecreaseActionPoint(cost.Value);
                    break;
                case CostType.EnemyHpBuff:
                    _enemyBuffManager.AddHpBuffLevel(cost.Value);
                    break;
                case CostType.EnemyAttackBuff:
                    _enemyBuffManager.AddAttackBuffLevel(cost.Value);
                    break;
                case CostType.EnemyDefenceBuff:
                    _enemyBuffManager.AddDefenceBuffLevel(cost.Value);
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(costs), cost.Type, "Not a cost type.");
            }
        }
    }

    /// <summary>One required-cost line per cost, in list order.</summary>
    public string[] RequireCostMessageBy(IReadOnlyList<Cost> costs) => Lines(costs, static (texts, cost) => texts.GetRequirePriceText(cost));

    /// <summary>One paid-cost line per cost, in list order.</summary>
    public string[] PayedCostMessageBy(IReadOnlyList<Cost> costs) => Lines(costs, static (texts, cost) => texts.GetPayedPriceText(cost));

    private string[] Lines(IReadOnlyList<Cost> costs, Func<EndlessDungeonLocalizeStringData, Cost, string?> word)
    {
        ArgumentNullException.ThrowIfNull(costs);
        var lines = new string[costs.Count];
        for (var i = 0; i < lines.Length; i++)
        {
            lines[i] = word(_dungeonLocalizeStringData, costs[i]) ?? string.Empty;
        }

        return lines;
    }
}
