/*
 * Tests quest definitions, their database and the player's quest offers on small data built in
 * memory, apart from the checks of a bad file, which write JSON into a scratch folder and run the
 * real loader on it. Text, Database and Quest make the least valid input, so that a case differs
 * from a good one in a single point. The fakes at the end answer only what a reward or a load
 * needs, and several throw when touched, which turns an unexpected call into a failed test.
 */
using System.Text.RegularExpressions;
using App.Items.ConsumableItems.MasterData;
using App.Items.MasterData;
using App.Items.Repositories;
using App.Localizations;
using App.Localizations.Csv;
using App.Magics.Players;
using App.Players;
using App.Players.Equipments;
using App.Players.Items;
using App.Players.Items.Inventories;
using App.Players.Items.Inventories.Pockets;
using App.Players.Quests;
using App.Players.Repositories.Items;
using App.Players.Repositories.Quests;
using App.Quests;
using App.UltimateAbilities;
using Platform.Assets;

namespace App.Tests.Quests;

/// <summary>A quest's definition and the database: ids stamped on load, the lines after a clear, the translators' rows, the checks of the file.</summary>
public sealed class QuestMasterDataTests : IDisposable
{
    /// <summary>
    /// Each test gets its own folder, so files written by one case cannot reach another. The delete
    /// has to be recursive because the bad-file test makes a subfolder in it.
    /// </summary>
    private readonly string _scratch = Directory.CreateTempSubdirectory("vorlen-quests-").FullName;

    public void Dispose() => Directory.Delete(_scratch, recursive: true);

    [Fact]
    public void Every_definition_carries_its_id_from_the_load_on_also_when_reached_by_reference_and_0_is_no_quest()
    {
        var quest = QuestRig.Quest();
        Assert.Equal(QuestMasterData.UnsetId, quest.Id);

        // The constructor stamps the dictionary's key on the definition itself, not on a copy: the
        // reference held here reads 4 afterwards, and the lookup returns that same object.
        var database = new QuestDatabase(new Dictionary<int, QuestMasterData> { [4] = quest });

        Assert.Equal(4, quest.Id);
        Assert.Same(quest, database.GetItemById(4));
        // An id with no quest gives null and does not throw, be it 0 or merely absent.
        Assert.Null(database.GetItemById(0));
        Assert.Null(database.GetItemById(5));
        // The check is static and looks at the number alone: 1 is valid although this database
        // holds only quest 4. A valid id can therefore still have no quest.
        Assert.False(QuestDatabase.IsValidId(0));
        Assert.False(QuestDatabase.IsValidId(-1));
        Assert.True(QuestDatabase.IsValidId(1));
    }

    [Fact]
    public void The_offered_quest_is_0_when_none_and_a_saved_id_the_database_lacks_offers_none()
    {
        var quest = QuestRig.Quest();
        // The saved id is 7 while the database knows only 2, as when a save names a quest that is
        // not there. Until LoadByProvider runs, nothing is offered and the id is 0.
        var offers = new PlayerQuestManager(new QuestDatabase(new Dictionary<int, QuestMasterData> { [2] = quest }), new SavedId(7), new RecordingRewards());
        Assert.Equal(0, offers.OrderableQuestId);

        offers.LoadByProvider().GetAwaiter().GetResult();
        Assert.Null(offers.OrderableQuestMasterData);

        offers.SetOrderableQuestMasterData(quest);
        // The id comes from the definition, which got its 2 when the database was built; a quest
        // that was never put in a database would still carry the unset id.
        Assert.Equal(2, offers.OrderableQuestId);
        offers.UnSetOrderableQuestMasterData();
        Assert.Equal(0, offers.OrderableQuestId);
    }

    [Fact]
    public void A_reward_without_a_cloak_wears_none_and_one_with_it_wears_it()
    {
        var rewards = new RecordingRewards();
        var offers = new PlayerQuestManager(new QuestDatabase(new Dictionary<int, QuestMasterData>()), new SavedId(0), rewards);

        // Both calls share one recorder, so the single entry below shows that the reward without a
        // cloak called nothing.
        offers.ApplyRewardCloak(QuestReward.Empty);
        offers.ApplyRewardCloak(QuestReward.Empty with { RewardCloak = QuestScoreTests.Cloak(3) });

        Assert.Equal(["cloak 3"], rewards.Log);
    }

    // Potions (id 5) are carried up to 10, grenades (id 3) up to 5; a reward's records go in, in order, each no further.
    [Theory]
    [InlineData(0, new[] { 5, 2, 5, 3, 3, 7 }, "5x5 3x5")]
    [InlineData(9, new[] { 5, 2, 5, 3 }, "5x10")]
    [InlineData(12, new[] { 5, 2 }, "5x12")]
    [InlineData(10, new[] { 5, 1, 3, 2 }, "5x10 3x2")]
    public void Reward_items_fill_a_line_up_to_the_most_she_may_carry_and_the_rest_is_not_given(int owned, int[] reward, string after)
    {
        var potion = new ConsumableItemMasterData(5, default, "icon", default, itemTemplate: null, maxInventoryCount: 10);
        var grenade = new ConsumableItemMasterData(3, default, "icon", default, itemTemplate: null, maxInventoryCount: 5);
        using var inventory = new PlayerItemInventory(new ItemDatabase([potion, grenade]), new NoItemRepository());
        // This puts the starting count in directly, and the most she may carry does not limit it:
        // the third case starts with 12 potions against a limit of 10.
        inventory.AddItem(potion, owned);
        // The items are the one part of the target that works. The others are lazy and throw once
        // their value is asked for, so the test also proves that an item reward leaves them alone.
        var target = new PlayerQuestRewardTarget(
            Unused<PlayerInfoManager>(), new Lazy<IPlayerItemManager>(() => new Items(inventory)), Unused<PlayerEquipmentInventory>(),
            Unused<PlayerCurrentEquipmentManager>(), Unused<PlayerMagicInventory>(), Unused<PlayerUltimateAbilityInventory>());
        var offers = new PlayerQuestManager(new QuestDatabase(new Dictionary<int, QuestMasterData>()), new SavedId(0), target);

        // The flat array is cut into pairs of id and count. In the first case 2 and 3 potions make
        // 5, and 7 grenades stop at 5. From 9 potions, 2 more stop at 10 and the next 3 add
        // nothing. At 12, already over the limit, nothing is added and nothing is taken away.
        offers.ApplyRewardItems(QuestReward.Empty with { ItemRepositoryColumns = [.. reward.Chunk(2).Select(static r => new ItemRepositoryColumn(r[0], r[1]))] });

        // Lines are compared in inventory order, potions before grenades as they were first added.
        Assert.Equal(after, string.Join(" ", inventory.Columns.Select(static c => $"{c.BaseMasterDataRef.Id}x{c.Count}")));
    }

    [Theory]
    [InlineData(false, true, true, new[] { "common" })]
    [InlineData(true, true, true, new[] { "common", "collaboration" })]
    [InlineData(true, false, true, new[] { "collaboration" })]
    [InlineData(true, false, false, new string[0])]
    [InlineData(false, false, true, new string[0])]
    public void The_lines_after_a_clear_add_the_collaborations_once_it_is_open(bool isOpenedHarvonne, bool hasCommon, bool hasHarvonne, string[] lines)
    {
        var quest = new QuestMasterData(default, default, default, QuestRig.Quest().ScoreRankRewards)
        {
            UnlockInfoMessages = hasCommon ? [Text("common")] : null,
            HarvonneUnlockInfoMessages = hasHarvonne ? [Text("collaboration")] : null,
        };

        // The common lines come first and do not depend on the flag; the collaboration's follow
        // only when it is true. A list that is null counts as empty, so the result can be empty
        // but is never null.
        Assert.Equal(lines, quest.CombineUnlockInfoMessages(isOpenedHarvonne).Select(static t => t.English));
    }

    [Fact]
    public void The_translators_rows_come_in_order_and_a_quest_with_no_messages_has_its_title_and_description_only()
    {
        var bare = new QuestMasterData(Text("Title"), Text("Request"), default, QuestRig.Quest().ScoreRankRewards);
        var full = new QuestMasterData(Text("Title"), Text("Request"), default, QuestRig.Quest().ScoreRankRewards)
        {
            UnlockInfoMessages = [Text("a"), Text("b")],
            QuestBoardRewardMessages = [Text("c")],
        };

        // Rows are joined by line breaks with none at the end, or the split would give a third,
        // empty row here.
        var bareRows = bare.ToCsvColumn("g", "Quest_01").Split('\n');
        var fullRows = full.ToCsvColumn("g", "Quest_01");

        Assert.Equal(2, bareRows.Length);
        Assert.StartsWith("g,Quest_01,title,", bareRows[0], StringComparison.Ordinal);
        Assert.StartsWith("g,Quest_01,description,", bareRows[1], StringComparison.Ordinal);
        Assert.False(fullRows.EndsWith('\n'));
        // The name is the third column, after the GUID and the file name. Splitting at commas
        // works because these texts contain none. Entries are numbered from 0 within each list, so
        // the board's first message is _0 again after the two unlock messages.
        Assert.Equal(["title", "description", "unlockInfoMessages_0", "unlockInfoMessages_1", "questBoardRewardMessages_0"], fullRows.Split('\n').Select(static r => r.Split(',')[2]));
        Assert.Equal("GUID,FileName,Name,JP,EN,ZH,KO,FR,DE,ES,IT", full.GetCsvHeader());
    }

    [Theory]
    [InlineData("unlockInfoMessages_1", true)]
    [InlineData("unlockInfoMessages_2", false)]
    [InlineData("unlockInfoMessages_-1", false)]
    [InlineData("unlockInfoMessages_x", false)]
    public void An_imported_row_replaces_its_entrys_six_translations_keeping_the_japanese_and_english_and_a_row_out_of_range_changes_nothing(string name, bool changed)
    {
        var quest = new QuestMasterData(default, default, default, QuestRig.Quest().ScoreRankRewards) { UnlockInfoMessages = [Text("a"), Text("b")] };
        var row = new CsvDataWithName(name, "ja new", "en new", "zh", "ko", "fr", "de", "es", "it");

        // The pattern lets -1 and x through on purpose, so the method itself has to turn them
        // down. With two entries only 0 and 1 are in range: _1 changes the second entry, while _2,
        // _-1 and _x leave it as it was.
        quest.UpdateUnlockInfoMessagesBy(Regex.Match(name, "^unlockInfoMessages_(-?\\w+)$"), row);

        var entry = quest.UnlockInfoMessages![1];
        // The row brings new Japanese and English too, yet these stay "b": an import writes the
        // translations and not the texts they were made from.
        Assert.Equal(("b", "b"), (entry.Japanese, entry.English));
        Assert.Equal(changed ? "fr" : "b", entry.French);
        Assert.Equal("a", quest.UnlockInfoMessages[0].French);
    }

    /// <summary>
    /// Each row pairs a file with a piece of the message it must cause. The ids 0 and 27 lie just
    /// outside the 1 to 26 that have a chapter, and the other rows break one field of an otherwise
    /// good quest.
    /// </summary>
    public static TheoryData<string, string> BadDatabases => new()
    {
        { """{ "contents": { } }""", "contents lists no quest" },
        { Database("0", Quest()), "quest 0 has no chapter to offer it" },
        { Database("27", Quest()), "quest 27 has no chapter to offer it" },
        { Database("1", Quest(title: """{ "japanese": "題", "english": "Title", "chinese": "题", "korean": "제목", "french": "Titre", "german": "", "spanish": "Título", "italian": "Titolo" }""")), "contents.1.title.german is empty" },
        { Database("2", Quest(extra: "\"questCommonRewardCloak\": 5,")), "contents.2.questCommonRewardCloak: 5 is no cloak" },
        { Database("2", Quest(extra: "\"questCommonRewardEquipmentIds\": [ 99 ],")), "questCommonRewardEquipmentIds[0]: the equipment database has no piece 99" },
        { Database("3", Quest(extra: "\"questCommonRewardItemIds\": [ { \"itemId\": 1, \"count\": 0 } ],")), "an item line has an item id and a count from 1" },
        { Database("3", Quest(extra: "\"totalEnemyCount\": -1,")), "totalEnemyCount: -1 is below 0" },
        { Database("4", Quest(extra: "\"questManagerPrefab\": \"prefabs/quests/Missing\",")), "the template \"prefabs/quests/Missing\" does not load" },
    };

    [Theory]
    [MemberData(nameof(BadDatabases))]
    public void A_database_that_would_offer_a_quest_the_game_cannot_run_fails_at_load_naming_the_entry(string json, string problem)
    {
        Directory.CreateDirectory(Path.Combine(_scratch, "quests"));
        File.WriteAllText(Path.Combine(_scratch, "quests", "QuestDatabase.json"), json);
        // Cloak 1 is the only piece there is, so the rewards that name 5 and 99 find nothing.
        var equipment = new EquipmentDatabase([QuestScoreTests.Cloak(1)!]);

        // The scratch folder is the whole content root, so the authored content is out of reach
        // and the missing template really is missing.
        using var host = Platform.Hosting.GameHost.Create(o => o.ContentRoot = _scratch);

        var error = Assert.ThrowsAny<AssetFormatException>(() => host.Run(() => QuestDatabaseLoader.Load(host.Engine.Assets, equipment)));

        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// All eight languages get the same text, so a test can tell which of them an import has
    /// replaced.
    /// </summary>
    private static LocalizeLargeStringTable Text(string english) => new(english, english, english, english, english, english, english, english);

    private static string Database(string id, string quest) => $$"""{ "contents": { "{{id}}": {{quest}} } }""";

    /// <summary>
    /// Builds a quest that loads, with a place for one change. The extra text is set between two
    /// members, so it must end with a comma.
    /// </summary>
    private static string Quest(string? title = null, string extra = "")
    {
        const string text = """{ "japanese": "a", "english": "a", "chinese": "a", "korean": "a", "french": "a", "german": "a", "spanish": "a", "italian": "a" }""";
        const string reward = """{ "odoStoneCount": 1, "lowEnhancementOdoStoneCount": 0, "highEnhancementOdoStoneCount": 0 }""";
        const string threshold = """{ "elapsedTimeSecond": 1, "eliminateEnemyCount": 1, "restartCount": 0 }""";
        // The default count is left out when the extra text sets its own, as in the -1 case;
        // otherwise the object would hold the field twice.
        var totalEnemyCount = extra.Contains("totalEnemyCount", StringComparison.Ordinal) ? string.Empty : "\"totalEnemyCount\": 1,";
        return $$"""
            { "title": {{title ?? text}}, "description": {{text}}, {{extra}} {{totalEnemyCount}}
              "scoreRankThresholds": { "rankSThreshold": {{threshold}}, "rankAThreshold": {{threshold}}, "rankBThreshold": {{threshold}} },
              "scoreRankRewards": { "rankSReward": {{reward}}, "rankAReward": {{reward}}, "rankBReward": {{reward}}, "rankCReward": {{reward}} } }
            """;
    }

    private sealed class SavedId(int id) : IPlayerQuestRepository
    {
        public Task<int> FetchOrderableQuestId() => Task.FromResult(id);
    }

    /// <summary>
    /// The exception is thrown when the value is first read, not when the target is built.
    /// </summary>
    private static Lazy<T> Unused<T>() => new(static () => throw new InvalidOperationException($"A reward of items reaches no {typeof(T).Name}."));

    private sealed class NoItemRepository : IPlayerItemRepository
    {
        public Task<List<ItemRepositoryColumn>> Fetch() => Task.FromResult(new List<ItemRepositoryColumn>());
    }

    private sealed class Items(IPlayerItemInventory inventory) : IPlayerItemManager
    {
        public IPlayerItemInventory Inventory => inventory;

        public IPlayerItemInventoryPocketManager InventoryPocketManager => throw new NotSupportedException("A reward of items reaches no pocket.");
    }
}
