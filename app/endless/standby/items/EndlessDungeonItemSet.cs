using App.Items.MasterData;
using App.Utilities.Extensions;
using Platform.Engine;

namespace App.EndlessDungeon.Standbys.Items;

/// <summary>The three kinds of item set the item shop offers.</summary>
public enum EndlessDungeonItemSetType
{
    Heal = 0,
    Attack = 1,
    Support = 2,
}

/// <summary>One item line of a set: the item and how many of it a purchase gives.</summary>
public readonly struct EndlessDungeonItemSetColumn
{
    public EndlessDungeonItemSetColumn(BaseItemMasterData itemMasterData, int count)
        : this(itemMasterData ?? throw new ArgumentNullException(nameof(itemMasterData)), count, itemMasterData.Id)
    {
    }

    private EndlessDungeonItemSetColumn(BaseItemMasterData? itemMasterData, int count, int itemId)
    {
        ItemMasterData = itemMasterData;
        Count = count;
        ItemId = itemId;
    }

    /// <summary>None for a column never set, or whose id names no item (the content check reports it).</summary>
    public BaseItemMasterData? ItemMasterData { get; }

    /// <summary>The item's id as authored.</summary>
    public int ItemId { get; }

    public int Count { get; }

    /// <summary>The column of an authored id: the database's item, or none when it has no such item.</summary>
    public static EndlessDungeonItemSetColumn ById(ItemDatabase items, int itemId, int count)
    {
        ArgumentNullException.ThrowIfNull(items);
        return new EndlessDungeonItemSetColumn(items.GetItemById(itemId), count, itemId);
    }
}

/// <summary>One set of the item shop (designer data): the columns it draws from and how many one offer holds.</summary>
public sealed class EndlessDungeonItemSet
{
    private readonly EndlessDungeonItemSetColumn[] _columns;

    public EndlessDungeonItemSet(int randomPickCount, IReadOnlyList<EndlessDungeonItemSetColumn> columns)
    {
        ArgumentNullException.ThrowIfNull(columns);
        RandomPickCount = randomPickCount;
        _columns = [.. columns];
    }

    /// <summary>How many columns one offer holds; the set holds at least this many.</summary>
    public int RandomPickCount { get; }

    public IReadOnlyList<EndlessDungeonItemSetColumn> Columns => _columns;

    /// <summary>The draws' source; the game's own when none is set.</summary>
    public Random? Random { get; set; }

    /// <summary><see cref="RandomPickCount"/> different columns of the set, in a new random order each call.</summary>
    public EndlessDungeonItemSetColumn[] PickRandomFromColumns()
        => _columns.ShuffleByFisherYatesWithCopy(RandomPickCount, Random ?? EngineContext.Random);

    /// <summary>Why the set cannot make its offers, or none.</summary>
    public string? FindProblem()
    {
        if (RandomPickCount < 1)
        {
            return $"randomPickCount {RandomPickCount} is below 1";
        }

        if (_columns.Length < RandomPickCount)
        {
            return $"it holds {_columns.Length} column(s), fewer than its randomPickCount {RandomPickCount}";
        }

        for (var i = 0; i < _columns.Length; i++)
        {
            if (_columns[i].Count < 1)
            {
                return $"columns[{i}]: count {_columns[i].Count} is below 1";
            }

            if (_columns[i].ItemMasterData is not { } item)
            {
                return $"columns[{i}]: no item {_columns[i].ItemId} in the item database";
            }

            if (item.ItemCategory != ItemCategory.Consumable)
            {
                return $"columns[{i}]: item {item.Id} is not a consumable";
            }
        }

        return null;
    }
}

/// <summary>The item shop's three sets (designer data).</summary>
public sealed class EndlessDungeonItemList
{
    public const string Address = "endless/EndlessDungeonItemList";

    public EndlessDungeonItemList(EndlessDungeonItemSet healItemSet, EndlessDungeonItemSet attackItemSet, EndlessDungeonItemSet supportItemSet)
    {
        ArgumentNullException.ThrowIfNull(healItemSet);
        ArgumentNullException.ThrowIfNull(attackItemSet);
        ArgumentNullException.ThrowIfNull(supportItemSet);
        HealItemSet = healItemSet;
        AttackItemSet = attackItemSet;
        SupportItemSet = supportItemSet;
    }

    public EndlessDungeonItemSet HealItemSet { get; }

    public EndlessDungeonItemSet AttackItemSet { get; }

    public EndlessDungeonItemSet SupportItemSet { get; }

    /// <summary>The most columns one offer of any set holds: the request page has a button for each.</summary>
    public int LargestOffer => Math.Max(HealItemSet.RandomPickCount, Math.Max(AttackItemSet.RandomPickCount, SupportItemSet.RandomPickCount));

    /// <summary>Every set's draws from one source.</summary>
    public Random? Random
    {
        set => HealItemSet.Random = AttackItemSet.Random = SupportItemSet.Random = value;
    }

    /// <summary>Why a set cannot make its offers, naming it; none when all three can.</summary>
    public string? FindProblem()
    {
        foreach (var (name, set) in (ReadOnlySpan<(string, EndlessDungeonItemSet)>)[("healItemSet", HealItemSet), ("attackItemSet", AttackItemSet), ("supportItemSet", SupportItemSet)])
        {
            if (set.FindProblem() is { } problem)
            {
                return $"field '{name}': {problem}";
            }
        }

        return null;
    }
}
