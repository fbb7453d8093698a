/*
 * Checks how owned abilities and the equipped one are loaded through a repository and then
 * changed. An inventory and an equip manager share one database of three abilities and one
 * StoredLoadout, whose values a test sets before it loads. The database decides which ids count,
 * so unknown ones are dropped or leave the slot empty. A counter on OnUpdateAbility shows when the
 * display would be told.
 */
using App.Players.Repositories.UltimateAbilities;
using App.UltimateAbilities;
using R3;

namespace App.Tests.Ultimate;

/// <summary>The owned ultimate abilities and the equipped one, loaded from the player's data and saved back.</summary>
public sealed class UltimateLoadoutTests : IDisposable
{
    private readonly UltimateAbilityDatabase _database = new(new Dictionary<int, UltimateAbilityMasterData>
    {
        [1] = Ability("Laser"),
        [2] = Ability("Swords"),
        [3] = Ability("Explosions"),
    });

    private readonly StoredLoadout _stored = new();
    private readonly PlayerUltimateAbilityInventory _inventory;
    private readonly PlayerUltimateAbilityEquipManager _equip;
    private int _updates;

    public UltimateLoadoutTests()
    {
        _inventory = new PlayerUltimateAbilityInventory(_database, _stored);
        _equip = new PlayerUltimateAbilityEquipManager(_database, _stored);
        _equip.OnUpdateAbility.Subscribe(_ => _updates++);
    }

    public static TheoryData<int[], int[], int[]> Owned => new()
    {
        { [3, 3, 99], [], [3] },
        { [2, 1, 3], [], [2, 1, 3] },
        { [1], [3, 1, 2, 7], [1, 3, 2] },
        { [], [], [] },
    };

    public void Dispose() => _equip.Dispose();

    /// <summary>
    /// Doubled and unknown ids fall away: 3, 3, 99 becomes 3. Rewards go behind what is already
    /// owned, so 1 followed by 3, 1, 2, 7 becomes 1, 3, 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Owned))]
    public void Owned_abilities_are_those_the_database_knows_each_once_in_the_order_acquired(int[] stored, int[] rewards, int[] saved)
    {
        _stored.Owned = [.. stored];

        Await(_inventory.LoadByProvider());
        _inventory.AddAbilities(rewards);

        Assert.Equal(saved, _inventory.BuildAllAbilityIds());
        Assert.All(saved, id => Assert.True(_inventory.IsExist(id)));
        Assert.False(_inventory.IsExist(99));
    }

    [Fact]
    public void Loading_again_replaces_what_was_owned()
    {
        _stored.Owned = [1, 2];
        Await(_inventory.LoadByProvider());
        // A merge would give 1, 2, 3; the second load must leave 3 alone.
        _stored.Owned = [3];

        Await(_inventory.LoadByProvider());

        Assert.Equal([3], _inventory.BuildAllAbilityIds());
    }

    // The id equipped before, the stored id, then the id equipped and the updates sent.
    public static TheoryData<int, int, int, int> Equipped => new()
    {
        { 0, 2, 2, 1 },
        { 1, 3, 3, 1 },
        { 0, 99, 0, 0 },
        { 2, 99, 0, 1 },
        { 2, 0, 0, 1 },
    };

    /// <summary>
    /// An update is sent when the slot changes: from 2 to a missing 99 empties it and sends one,
    /// while from an empty slot the same id sends none.
    /// </summary>
    [Theory]
    [MemberData(nameof(Equipped))]
    public void Loading_equips_the_stored_ability_and_a_stored_id_the_database_lacks_empties_the_slot(int before, int stored, int after, int updates)
    {
        // For 0 the lookup gives null, which is ignored, so the slot stays empty as the row asks.
        _equip.UpdateEquippedAbilityBy(_database.GetItemById(before));
        // Equipping the earlier ability may have raised the count, so it is reset to leave the
        // updates of the load alone.
        _updates = 0;
        _stored.Equipped = stored;

        Await(_equip.LoadByProvider());

        Assert.Equal(after, _equip.CurrentEquippedAbilityId);
        Assert.Equal(updates, _updates);
    }

    [Fact]
    public void The_menu_equips_an_ability_and_tells_the_display_each_time_while_none_is_ignored()
    {
        var swords = _database.GetItemById(2);

        _equip.UpdateEquippedAbilityBy(swords);
        _equip.UpdateEquippedAbilityBy(swords);
        // Null neither empties the slot nor sends an update, so swords stay equipped and the count
        // stays at 2. Equipping the same ability twice did send two.
        _equip.UpdateEquippedAbilityBy(null);

        Assert.Same(swords, _equip.CurrentEquippedAbility);
        Assert.Equal(2, _updates);
    }

    [Fact]
    public void The_database_reports_the_id_of_every_ability_from_the_start_and_a_lookup_of_an_unknown_id_changes_nothing()
    {
        // With a single entry the random pick has one possible result, and its id must be the key
        // 5.
        var picked = new UltimateAbilityDatabase(new Dictionary<int, UltimateAbilityMasterData> { [5] = Ability("Only") }).GetRandomData();

        Assert.Equal(5, picked.Id);
        Assert.Null(_database.GetItemById(4));
        Assert.Equal([1, 2, 3], _database.Contents.Values.Select(static a => a.Id));
    }

    /// <summary>
    /// The data is made without an id; the database supplies it from the key the entry is stored
    /// under.
    /// </summary>
    private static UltimateAbilityMasterData Ability(string name) => new(UltimateRig.Name(name), UltimateRig.Name(name).ToLarge(), "ultimate/icons/LaserBeam", null);

    private static void Await(Task task)
    {
        // The stored loadout answers with finished tasks, so a load must be complete on return.
        // One that is still waiting fails here instead of blocking the test.
        Assert.True(task.IsCompletedSuccessfully);
        task.GetAwaiter().GetResult();
    }

    private sealed class StoredLoadout : IPlayerUltimateAbilityRepository
    {
        public List<int> Owned { get; set; } = [];

        public int Equipped { get; set; }

        /// <summary>
        /// Hands out a copy, so changes made to the loaded list do not reach the stored one.
        /// </summary>
        public Task<List<int>> FetchOwnAllAbilities() => Task.FromResult(new List<int>(Owned));

        public Task<int> FetchEquippedAbilityId() => Task.FromResult(Equipped);
    }
}
