/*
 * Covers owned equipment, the levels of each kind, the price of raising them and the enhancement
 * that ties them together. Stored data comes from the rig's repositories or from a real save and
 * load, and a manager has to load before its values mean anything. Two views of a level matter
 * throughout: the stored number, which is saved unchanged, and the number handed out, which is
 * kept within 1 to 3. An enhancement checks the level and the stones, pays, raises the stored
 * level and brings the worn shield up with it.
 */
using App.Chapters;
using App.Magics;
using App.NorivaSkins;
using App.Players;
using App.Players.Equipments;
using App.Players.Equipments.Shields;
using App.Players.Repositories.EquipmentLevels;
using App.Players.Repositories.Equipments;
using App.Players.Repositories.Infos;
using App.Systems;
using App.Tests.Save;
using App.UI.Equipments;
using Microsoft.Extensions.Logging;
using SaveDataRecord = App.Systems.SaveData.SaveData;

namespace App.Tests.Equipment;

/// <summary>The owned pieces, the levels and their costs, and an enhancement paid in odo stones.</summary>
public sealed class InventoryAndLevelTests : IDisposable
{
    private readonly EquipmentRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Loading_keeps_repeats_in_order_and_drops_ids_the_database_lacks()
    {
        // Loading does not remove repeats, unlike adding: 3 is kept twice and only 999 is dropped,
        // which leaves the large shield 12 at index 2.
        _rig.EquipmentRepository.Owned = [new(3), new(999), new(3), new(12)];
        var inventory = _rig.Inventory();

        _rig.Host.Await(inventory.LoadByProvider());

        Assert.Equal([3, 3, 12], Ids(inventory));
        Assert.IsType<ShieldPlayerEquipmentInventoryColumn>(inventory.Columns[2]);
        Assert.Equal(ShieldType.Large, ((ShieldPlayerEquipmentInventoryColumn)inventory.Columns[2]).ShieldType);
    }

    [Fact]
    public void Additions_skip_what_is_owned_and_what_is_unknown_and_removal_takes_the_piece_out()
    {
        _rig.EquipmentRepository.Owned = [new(7)];
        var inventory = _rig.Inventory();
        _rig.Host.Await(inventory.LoadByProvider());

        // Of these, 7 is already owned and 9 is unknown, so only 5 is added, behind 7. The single
        // additions follow the same rule: 5 is skipped the second time and cloak 2 goes to the
        // end.
        inventory.AddItems([5, 7, 9]);
        inventory.AddItem(_rig.Data<GauntletMasterData>(5));
        inventory.AddItem(_rig.Data<CloakMasterData>(2));
        Assert.Equal([7, 5, 2], Ids(inventory));

        inventory.RemoveItem(_rig.Data<GauntletMasterData>(7));
        // Shield 10 was never owned, so removing it changes nothing and raises no error.
        inventory.RemoveItem(_rig.Data<ShieldMasterData>(10));
        Assert.Equal([5, 2], Ids(inventory));
        Assert.Same(inventory.Columns[1], inventory.SearchItemBy(_rig.Data<CloakMasterData>(2)));
        Assert.Null(inventory.SearchItemBy(7));
        Assert.Equal([5], inventory.FetchEquipmentsBy(EquipmentCategory.Gauntlet).Select(c => c.MasterDataRef.Id));
        Assert.Equal([2], inventory.SearchItemsBy(EquipmentCategory.Cloak).Select(c => c.MasterDataRef.Id));
    }

    [Fact]
    public void What_is_owned_worn_and_levelled_comes_back_from_a_saved_game_and_levels_past_the_table_are_read_as_the_top()
    {
        using var saves = new SaveStoreFixture();
        var inventory = _rig.Inventory();
        var levels = _rig.Levels();
        var current = _rig.CurrentManager(inventory, levels);
        // The order is gauntlet, standard, energy, large. The 4 and the 5 lie past the top level
        // on purpose, to follow them through the save.
        _rig.LevelRepository.Levels = new PlayerEquipmentLevelInfo(2, 4, 1, 5);
        _rig.Host.Await(levels.LoadByProvider());
        inventory.AddItems([1, 6, 11, 12]);
        current.UpdateCloakByMasterData(_rig.Data<CloakMasterData>(1));
        current.UpdateShieldByMasterData(_rig.Data<ShieldMasterData>(12));
        var repository = saves.SaveRepository();
        _rig.Host.Await(repository.SaveTo(0, Save(inventory.Columns.ConvertToRepositoryColumns(), levels.BuildEquipmentLevelInfo(), current.BuildCurrentEquipmentIdInfo())));
        // The slot is read back before the new managers load, since their repositories take the
        // data from this save repository.
        _rig.Host.Await(repository.Load(0));

        var loggedLevels = new CapturingLogger();
        var loadedInventory = new PlayerEquipmentInventory(_rig.Database, new SaveDataPlayerEquipmentRepository(repository));
        var loadedLevels = new PlayerEquipmentLevelManager(new SaveDataPlayerEquipmentLevelRepository(repository), loggedLevels);
        var loaded = new PlayerCurrentEquipmentManager(_rig.Avatar, loadedInventory, new SaveDataPlayerEquipmentRepository(repository), _rig.Parameters, loadedLevels);
        // This manager is made by hand and must have its shield build data before loading, because
        // the load builds the worn shield 12.
        loaded.ProvideShieldBuildData(new ShieldBuildData(_rig.OwnerInfo, []));
        _rig.Host.Await(loadedInventory.LoadByProvider());
        // The level manager gets no load call of its own here; the checks below rely on its levels
        // being in place once this load has finished.
        _rig.Host.Await(loaded.LoadByProvider());

        Assert.Equal([1, 6, 11, 12], Ids(loadedInventory));
        // The middle number is 0 because no gauntlet was worn when the game was saved.
        Assert.Equal(new PlayerCurrentEquipmentIdInfo(1, 0, 12), loaded.BuildCurrentEquipmentIdInfo());
        // The numbers come back as they were saved, 4 and 5 included, while the properties give 3
        // for both. Each of the two raises one warning, so reading a level as the top does not
        // rewrite it.
        Assert.Equal(new PlayerEquipmentLevelInfo(2, 4, 1, 5), loadedLevels.BuildEquipmentLevelInfo());
        Assert.Equal((3, 3), (loadedLevels.StandardShieldLevel, loadedLevels.LargeShieldLevel));
        Assert.Equal((3, 250), (loaded.Shield!.Level, loaded.Shield.MaxDurability));
        Assert.Equal(2, loggedLevels.Warnings.Count);
        Assert.Contains("largeShieldLevel 5", loggedLevels.Warnings[1], StringComparison.Ordinal);
        current.Dispose();
        loaded.Dispose();
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-2, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    public void A_stored_level_is_handed_out_within_1_to_3(int stored, int used)
    {
        // One number fills all four levels, so the gauntlet check and the energy shield check can
        // expect the same answer.
        _rig.LevelRepository.Levels = new PlayerEquipmentLevelInfo(stored, stored, stored, stored);
        var levels = _rig.Levels();
        _rig.Host.Await(levels.LoadByProvider());

        Assert.Equal(used, levels.GetLevelBy(Column(5)));
        Assert.Equal(used, levels.GetShieldLevelBy(ShieldType.Energy));
        // The save side keeps the raw number: a stored -2 is used as 1 but is still written as -2.
        Assert.Equal(stored, levels.BuildEquipmentLevelInfo().GauntletLevel);
    }

    public static TheoryData<int, int, bool> LevelsByColumn => new()
    {
        // Column id, its level, whether it can still rise; stored levels: gauntlets 3, standard 1, energy 2, large 1.
        { 1, 1, false },
        { 5, 3, false },
        { 10, 1, true },
        { 13, 2, true },
        { 11, 2, true },
        { 12, 1, true },
    };

    /// <summary>
    /// The level comes from the kind of the column and not from its id: 11 and 13 both follow the
    /// energy shield level of 2. A cloak has no stored level, so it answers 1 and can never rise.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelsByColumn))]
    public void Each_column_has_the_level_of_its_kind_and_a_cloak_stays_at_1(int id, int level, bool canRise)
    {
        _rig.LevelRepository.Levels = new PlayerEquipmentLevelInfo(3, 1, 2, 1);
        var levels = _rig.Levels();
        _rig.Host.Await(levels.LoadByProvider());

        Assert.Equal(level, levels.GetLevelBy(Column(id)));
        Assert.Equal(canRise, levels.CanLevelUp(Column(id)));
    }

    [Fact]
    public void A_temporary_provider_answers_the_levels_while_the_checks_and_the_save_keep_the_stored_ones()
    {
        _rig.LevelRepository.Levels = new PlayerEquipmentLevelInfo(2, 2, 2, 2);
        var levels = _rig.Levels();
        _rig.Host.Await(levels.LoadByProvider());

        // From here the level questions are answered with 1, while raising and checking work on
        // the stored 2.
        levels.SetTemporaryLevelProvider(new AllAt(1));
        Assert.Equal((1, 1), (levels.GauntletLevel, levels.GetLevelBy(Column(12))));
        Assert.True(levels.CanLevelUpGauntlet());
        levels.LevelUpGauntlet();
        Assert.Equal(1, levels.GauntletLevel);
        // The stored level is now 3, so it cannot rise further, although the provider's 1 could.
        // This shows which of the two numbers the check uses.
        Assert.False(levels.CanLevelUpGauntlet());
        Assert.Equal(3, levels.BuildEquipmentLevelInfo().GauntletLevel);
        levels.RemoveTemporaryLevelProvider();
        Assert.Equal(3, levels.GauntletLevel);
        Assert.Equal("shieldType", Assert.Throws<ArgumentOutOfRangeException>(() => levels.GetShieldLevelBy((ShieldType)7)).ParamName);
    }

    /// <summary>
    /// The text is not limited to the valid range: only exactly 3 reads as MAX, and 4 is printed as
    /// it is.
    /// </summary>
    [Theory]
    [InlineData(1, "Lv.1")]
    [InlineData(2, "Lv.2")]
    [InlineData(3, "Lv.MAX")]
    [InlineData(4, "Lv.4")]
    public void A_level_reads_as_its_number_or_max(int level, string text) => Assert.Equal(text, PlayerEquipmentLevelManager.LvToString(level));

    /// <summary>
    /// The level given is the one being left, so gauntlet 5 pays 5 low stones to go from 1 to 2 and
    /// 3 high stones to go from 2 to 3. At level 3 there is nothing left to buy, and the entry is
    /// zero low stones.
    /// </summary>
    [Theory]
    [InlineData(5, 1, RequireEnhancementOddStoneType.Low, 5)]
    [InlineData(5, 2, RequireEnhancementOddStoneType.High, 3)]
    [InlineData(5, 3, RequireEnhancementOddStoneType.Low, 0)]
    [InlineData(10, 1, RequireEnhancementOddStoneType.Low, 3)]
    [InlineData(13, 2, RequireEnhancementOddStoneType.High, 2)]
    [InlineData(14, 1, RequireEnhancementOddStoneType.Low, 4)]
    public void A_level_up_costs_what_the_table_of_the_column_s_kind_says(int id, int level, RequireEnhancementOddStoneType type, int count)
        => Assert.Equal(new RequireEnhancementOddStoneInfo(type, count), Costs().GetCostBy(Column(id), level));

    [Fact]
    public void A_cost_outside_the_levels_names_the_level_and_a_cloak_has_no_cost()
    {
        var costs = Costs();

        Assert.Equal("currentLevel", Assert.Throws<ArgumentOutOfRangeException>(() => costs.GetCostBy(Column(5), 0)).ParamName);
        Assert.Equal("currentLevel", Assert.Throws<ArgumentOutOfRangeException>(() => costs.GetCostBy(Column(5), 4)).ParamName);
        Assert.Throws<ArgumentException>(() => costs.GetCostBy(Column(1), 1));
        // Assert.Throws accepts only the exact type, so null must raise a plain ArgumentException;
        // the derived ArgumentNullException would fail here.
        Assert.Throws<ArgumentException>(() => costs.GetCostBy(null!, 1));
    }

    /// <summary>
    /// Raising shield 10 from level 1 costs 3 low stones. With 2 it is refused and nothing changes,
    /// with 3 the count ends at 0, and with 9 it ends at 6.
    /// </summary>
    [Theory]
    [InlineData(2, 0, false)]
    [InlineData(3, 0, true)]
    [InlineData(9, 1, true)]
    public void An_enhancement_is_refused_for_too_few_stones_and_otherwise_paid_with_the_worn_shield_brought_up(int lowStones, int highStones, bool enhanced)
    {
        var info = new PlayerInfoManager(new Stones(lowStones, highStones));
        _rig.Host.Await(info.LoadByProvider());
        var levels = _rig.Levels();
        _rig.Host.Await(levels.LoadByProvider());
        var current = _rig.CurrentManager(levels: levels);
        // The shield is worn before the enhancement, so the check below can show the worn piece
        // itself going from level 1 with 100 durability to level 2 with 130.
        current.UpdateShieldByMasterData(_rig.Data<ShieldMasterData>(10));
        var enhancer = new PlayerEquipmentEnhanceManager(levels, Costs(), info, current);
        var column = Column(10);

        Assert.Equal(enhanced, enhancer.ExecuteEnhanceEquipment(column));

        Assert.Equal(enhanced ? 2 : 1, levels.StandardShieldLevel);
        Assert.Equal(enhanced ? lowStones - 3 : lowStones, info.LowEnhancementOdoStoneCount.CurrentValue);
        Assert.Equal(enhanced ? (2, 130) : (1, 100), (current.Shield!.Level, current.Shield.MaxDurability));
        current.Dispose();
    }

    [Fact]
    public void At_the_top_level_and_for_a_cloak_an_enhancement_is_refused_and_costs_nothing()
    {
        // With 99 of each stone, a refusal cannot come from a lack of stones.
        var info = new PlayerInfoManager(new Stones(99, 99));
        _rig.Host.Await(info.LoadByProvider());
        _rig.LevelRepository.Levels = new PlayerEquipmentLevelInfo(3, 1, 1, 1);
        var levels = _rig.Levels();
        _rig.Host.Await(levels.LoadByProvider());
        var current = _rig.CurrentManager(levels: levels);
        var enhancer = new PlayerEquipmentEnhanceManager(levels, Costs(), info, current);

        // The cost entry at level 3 is zero stones, which anyone could pay, so this refusal has to
        // come from the level check.
        Assert.False(enhancer.ExecuteEnhanceEquipment(Column(5)));
        // The cost table throws for a cloak and for null, so the enhancer must turn both away
        // without letting that error reach the caller.
        Assert.False(enhancer.ExecuteEnhanceEquipment(Column(1)));
        Assert.False(enhancer.ExecuteEnhanceEquipment(null));
        Assert.Equal((99, 99, 3), (info.LowEnhancementOdoStoneCount.CurrentValue, info.HighEnhancementOdoStoneCount.CurrentValue, levels.GauntletLevel));
        current.Dispose();
    }

    /// <summary>
    /// Keeps the order and the repeats of the columns, so comparing with a list checks both.
    /// </summary>
    private static List<int> Ids(PlayerEquipmentInventory inventory) => inventory.Columns.Select(c => c.MasterDataRef.Id).ToList();

    /// <summary>
    /// Only the owned pieces, the levels and the worn ids vary; the tests check none of the other
    /// values. The arguments are positional, so a change in the record's order has to be followed
    /// here.
    /// </summary>
    private static SaveDataRecord Save(List<EquipmentRepositoryColumn> owned, PlayerEquipmentLevelInfo levels, PlayerCurrentEquipmentIdInfo worn) => new(
        GameDifficulty.Normal, "Noriva", 0, 0, 0, new GameChapterProgress(0, []), default, [], owned, levels, worn, [],
        new PlayerEquipmentMagicInfo(0, []), [], 0, 0, 0, 0f, new NorivaSkinSettingInfo(NorivaHairType.Default, NorivaWearType.Normal, [], []));

    /// <summary>
    /// Reads the cost table from the content folder next to the test binaries, so the expected
    /// prices in these tests must change along with that data.
    /// </summary>
    private static EquipmentLevelUpCostDatabase Costs()
        => EquipmentLevelUpCostDatabase.Load(new Platform.Assets.AssetDatabase(Path.Combine(AppContext.BaseDirectory, "content")));

    /// <summary>
    /// Builds a column straight from the database, so a piece can be priced or enhanced without
    /// being owned. The id must exist there.
    /// </summary>
    private IPlayerEquipmentInventoryColumn Column(int id) => PlayerEquipmentInventoryColumnExtensions.GenerateBy(_rig.Database.GetEquipmentById(id))!;

    private sealed class AllAt(int level) : IPlayerEquipmentLevelProvider
    {
        public int GauntletLevel => level;

        public int StandardShieldLevel => level;

        public int EnergyShieldLevel => level;

        public int LargeShieldLevel => level;
    }

    /// <summary>
    /// Lets a test choose the two enhancement stone counts. They reach the info manager only
    /// through LoadByProvider, so that call must come before any enhancement.
    /// </summary>
    private sealed class Stones(int low, int high) : IPlayerInfoRepository
    {
        public Task<string> FetchPlayerName() => Task.FromResult("Noriva");

        public Task<int> FetchOdoStoneCount() => Task.FromResult(0);

        public Task<int> FetchLowEnhancementOdoStoneCount() => Task.FromResult(low);

        public Task<int> FetchHighEnhancementOdoStoneCount() => Task.FromResult(high);
    }

    private sealed class CapturingLogger : ILogger
    {
        public List<string> Warnings { get; } = [];

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull
            => null;

        /// <summary>
        /// Answers true so that a caller that asks before logging still sends its warnings.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (logLevel == LogLevel.Warning)
            {
                // The formatter produces the finished text with its values filled in, which lets a
                // test look for "largeShieldLevel 5". Other log levels are ignored, so the count
                // covers warnings only.
                Warnings.Add(formatter(state, exception));
            }
        }
    }
}
