/*
 * Checks the player's inventory by itself, mostly without a running game. Describe turns the lines
 * into text in their order, so "5x2 7x1" means two of item 5 and one of item 7. The constructor
 * subscribes to OnUpdate and stores that text at each notice, which lets a test check how many
 * notices came, in what order and what the inventory held at that moment. Tests that care only
 * about later notices clear the list after their setup. Loading and rewards also create a
 * GameHost, because their messages are read from the engine's console.
 */
using App.Items.ConsumableItems.MasterData;
using App.Items.ImportantItems.MasterData;
using App.Items.MasterData;
using App.Items.Repositories;
using App.Players.Items;
using App.Players.Items.Inventories;
using App.Players.Items.Inventories.Columns;
using App.Players.Items.Inventories.ColumnStore;
using App.Players.Repositories.Items;
using App.Utilities;
using Platform.Hosting;
using R3;

namespace App.Tests.Items;

/// <summary>The inventory's lines: adding, reserving and ending a reservation, removing, the run's store, saving and loading.</summary>
public sealed class PlayerItemInventoryTests : IDisposable
{
    /// <summary>
    /// Shared between tests, which works because counts are kept in the inventory's lines and not
    /// in the master data.
    /// </summary>
    private static readonly ConsumableItemMasterData Potion = Item(5);
    private static readonly ConsumableItemMasterData Grenade = Item(3);
    private static readonly ImportantItemMasterData Key = new(7, default, "icon", default, itemTemplate: null);

    private readonly SavedItems _saved = new();
    private readonly PlayerItemInventory _inventory;
    private readonly List<string> _updates = [];
    private readonly IDisposable _watch;

    public PlayerItemInventoryTests()
    {
        _inventory = new PlayerItemInventory(new ItemDatabase([Potion, Grenade, Key]), _saved);
        // The text is made while the notice is being handled, so an entry keeps the state of that
        // moment even when the lines change later.
        _watch = _inventory.OnUpdate.Subscribe(_ => _updates.Add(Describe(_inventory)));
    }

    public void Dispose()
    {
        // Unsubscribed first, so nothing the inventory does while closing is written to the list.
        _watch.Dispose();
        _inventory.Dispose();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_count_below_one_adds_removes_and_reserves_nothing_and_says_nothing(int count)
    {
        _inventory.AddItem(Potion, 2);
        _updates.Clear();

        _inventory.AddItem(Potion, count);
        _inventory.RemoveItem(Potion, count);

        Assert.Null(_inventory.ReserveItem(Potion, count));
        // CanReserve is true for 0 and -3 although ReserveItem gives null for them, so a true
        // answer does not promise a reservation.
        Assert.True(_inventory.CanReserve(_inventory.Columns[0], count));
        Assert.Equal("5x2", Describe(_inventory));
        Assert.Empty(_updates);
    }

    [Fact]
    public void Adding_an_id_already_held_raises_its_line_whatever_object_names_it_and_nothing_is_capped()
    {
        _inventory.AddItem(Potion, 9);
        // A different object with the same id raises the existing line: 9 + 5 = 14, above its
        // maximum of 10. The skin line added last makes neither a line nor a notice, so four adds
        // give three updates.
        _inventory.AddItem(Item(5, max: 10), 5);
        _inventory.AddItem(Key, 1);
        _inventory.AddItem(new SkinLine(8), 1);

        Assert.Equal("5x14 7x1", Describe(_inventory));
        Assert.Equal(["5x9", "5x14", "5x14 7x1"], _updates);
        Assert.Equal([ItemCategory.Consumable, ItemCategory.Important], _inventory.Columns.Select(c => c.Category));
    }

    [Fact]
    public void A_reservation_takes_items_out_at_once_and_ends_once_spent_or_given_back_each_step_saying_so()
    {
        _inventory.AddItem(Potion, 1);
        _updates.Clear();

        // Reserving the only potion leaves the line in place at 0; spending it then removes the
        // line. The Return that follows does nothing, as the reservation has already ended.
        var spent = _inventory.ReserveItem(Potion, 1)!;
        Assert.Equal("5x0", Describe(_inventory));
        spent.ExecuteConsume();
        spent.Return();
        Assert.Equal(string.Empty, Describe(_inventory));

        _inventory.AddItem(Potion, 1);
        var given = _inventory.ReserveItem(_inventory.Columns[0], 1)!;
        // The other way round: giving back restores the count to 1, and the later ExecuteConsume
        // no longer takes it away.
        given.Return();
        given.ExecuteConsume();

        Assert.Equal(["5x0", string.Empty, "5x1", "5x0", "5x1"], _updates);
        Assert.Null(_inventory.ReserveItem(Potion, 3));
        // The cast picks the overload that takes a line. Like asking for 3 when 1 is held, a null
        // line gives null and no notice, so the count stays at 5.
        Assert.Null(_inventory.ReserveItem((IPlayerItemInventoryColumn?)null, 1));
        Assert.Equal(5, _updates.Count);
    }

    /// <summary>
    /// From three potions: removing 1 leaves 2 silently, removing 3 drops the line with one notice,
    /// and removing 4 is more than is held, so nothing is taken at all.
    /// </summary>
    [Theory]
    [InlineData(1, "5x2", 0)]
    [InlineData(3, "", 1)]
    [InlineData(4, "5x3", 0)]
    public void Removing_takes_items_off_a_line_and_only_a_line_that_leaves_says_so(int count, string left, int updates)
    {
        _inventory.AddItem(Potion, 3);
        _updates.Clear();

        _inventory.RemoveItem(Potion, count);

        Assert.Equal(left, Describe(_inventory));
        Assert.Equal(updates, _updates.Count);
    }

    [Fact]
    public void A_run_s_store_takes_the_run_s_items_and_the_save_keeps_the_standard_lines()
    {
        _inventory.AddItem(Grenade, 1);
        var run = new RunStore();
        _inventory.SetTemporaryColumnStore(run);
        _inventory.AddItem(Potion, 2);
        // Empties only the run's store; the grenade in the standard store is still there
        // afterwards. It raises no notice: the blank entry expected below comes from switching to
        // the empty run store.
        _inventory.RemoveAll();
        _inventory.AddItem(Potion, 1);

        Assert.Equal(PlayerItemInventoryColumnStoreType.Temporary, _inventory.ActiveColumnStoreType);
        Assert.Equal("5x1", Describe(_inventory));
        // Built from the standard lines even while the run's store is the active one.
        Assert.Equal([new ItemRepositoryColumn(3, 1)], _inventory.BuildRepositoryColumns());

        _inventory.RemoveTemporaryColumnStore();
        Assert.Equal("3x1", Describe(_inventory));
        Assert.Same(run.Columns, run.Columns);
        Assert.Equal(["3x1", "", "5x2", "5x1", "3x1"], _updates);
    }

    [Fact]
    public void Loading_keeps_the_saved_order_drops_an_unknown_id_with_a_warning_keeping_it_for_the_next_save_and_reads_a_negative_count_as_0()
    {
        using var host = GameHost.Create();
        var warnings = new List<string>();
        host.Engine.Console.MessageLogged += m => warnings.Add(m.Message);
        // Item 999 is not in the database and item 7 has a negative count, which covers both
        // repairs in one load.
        _saved.Lines = [new(5, 2), new(999, 1), new(3, 0), new(7, -4)];

        host.Run(() => _inventory.LoadByProvider().GetAwaiter().GetResult());

        Assert.Equal("5x2 3x0 7x0", Describe(_inventory));
        // The whole load gives one notice, not one for each line.
        Assert.Equal(["5x2 3x0 7x0"], _updates);
        Assert.Contains(warnings, w => w.Contains("itemId 999", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("-4", StringComparison.Ordinal));
        // The unknown id is put after the known lines, so it moves from second place to last in
        // the next save.
        Assert.Equal([new(5, 2), new(3, 0), new(7, 0), new(999, 1)], _inventory.BuildRepositoryColumns());
    }

    [Fact]
    public void A_snapshot_put_back_restores_the_counts_as_they_were_and_becomes_the_store_s_list()
    {
        _inventory.AddItem(Potion, 3);
        _inventory.AddItem(Key, 1);
        var snapshot = _inventory.CloneColumn();

        // Changes the live line to 2 while the snapshot must still say 3, which shows that
        // CloneColumn copies the lines and not just the list.
        _inventory.ReserveItem(Potion, 1)!.ExecuteConsume();
        _inventory.RemoveItem(Key, 1);
        _inventory.OverwriteColumn(snapshot);

        Assert.Equal("5x3 7x1", Describe(_inventory));
        // The list is taken over as it is, so from here on the snapshot and the inventory's lines
        // are the same object.
        Assert.Same(snapshot, _inventory.Columns);
        Assert.Equal([Potion.Id, Key.Id], _inventory.FetchItemInventoryColumnsBy(ItemCategory.Consumable).Concat(_inventory.FetchItemInventoryColumnsBy(ItemCategory.Important)).Select(c => c.BaseMasterDataRef.Id));
        // With two lines the valid positions are 0 and 1; a position outside them gives null and
        // does not throw.
        Assert.Null(_inventory.GetColumn(2));
        Assert.Null(_inventory.GetColumn(-1));
    }

    [Fact]
    public void Rewards_add_their_records_in_order_and_leave_out_an_unknown_id()
    {
        using var host = GameHost.Create();
        var log = new List<string>();
        host.Engine.Console.MessageLogged += m => log.Add(m.Message);
        _inventory.AddItem(Potion, 1);
        _updates.Clear();

        host.Run(() => _inventory.AddItems([new(3, 2), new(404, 1), new(5, 2)]));

        // Potion keeps its place and goes from 1 to 3, while the grenade gets a new line behind
        // it. Each known record gives its own notice, and the unknown 404 only a message.
        Assert.Equal("5x3 3x2", Describe(_inventory));
        Assert.Equal(2, _updates.Count);
        Assert.Contains(log, m => m.Contains("itemId 404", StringComparison.Ordinal));
    }

    private static ConsumableItemMasterData Item(int id, int max = 10) => new(id, default, "icon", default, itemTemplate: null, max);

    private static string Describe(PlayerItemInventory inventory)
        => string.Join(" ", inventory.Columns.Select(static c => $"{c.BaseMasterDataRef.Id}x{c.Count}"));

    private sealed class SavedItems : IPlayerItemRepository
    {
        public List<ItemRepositoryColumn> Lines { get; set; } = [];

        /// <summary>
        /// Reads Lines when called, so a test can set them after the inventory has been built but
        /// before it loads.
        /// </summary>
        public Task<List<ItemRepositoryColumn>> Fetch() => Task.FromResult(Lines);
    }

    private sealed class RunStore : IPlayerItemInventoryColumnStore
    {
        public List<IPlayerItemInventoryColumn> Columns { get; set; } = [];
    }

    // A kind of item that makes no inventory line, as the tailor's skin lines do.
    private sealed class SkinLine(int id) : BaseItemMasterData(id, default, DefaultMaxInventoryCount, "icon", default)
    {
        /// <summary>
        /// Shares its category with real consumables, which shows that the category alone does not
        /// earn an item a line.
        /// </summary>
        public override ItemCategory ItemCategory => ItemCategory.Consumable;
    }
}
