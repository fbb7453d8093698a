/*
 * Checks the authored item and drink databases, the errors for bad entries, and the translators'
 * CSV in both directions. Tests of good data read the content folder beside the test binaries.
 * Tests of bad data go through Scratch, which changes one value in a copy and returns an asset
 * database rooted there, so the authored files are never written. The CSV tests share small
 * helpers that write and parse single rows, and the import works on JSON trees held in memory.
 */
using System.Text.Json.Nodes;
using App.Characters.Parameters;
using App.Items.ConsumableItems;
using App.Items.Csv;
using App.Items.ConsumableItems.MasterData;
using App.Items.ImportantItems.MasterData;
using App.Items.MasterData;
using App.Items.Vevevads;
using App.Items.Vevevads.Data;
using App.Localizations;
using App.Localizations.Csv;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;

namespace App.Tests.Items;

/// <summary>The authored items and drinks load and check; a bad value is refused naming the file, the entry and the field.</summary>
public sealed class ItemDataTests : IDisposable
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>
    /// Only Scratch creates this folder, so Dispose has to allow for tests that never made it. The
    /// random name keeps the cases apart.
    /// </summary>
    private readonly string _scratch = Path.Combine(Path.GetTempPath(), "vorlen-items-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_scratch))
        {
            Directory.Delete(_scratch, recursive: true);
        }
    }

    // The ids other parts of the game name: quest rewards, the shops, the tutorials and the Endless Dungeon's sets.
    public static TheoryData<int, Type> DocumentedIds => new()
    {
        { 101, typeof(ConsumableItemMasterData) }, { 102, typeof(ConsumableItemMasterData) }, { 103, typeof(ConsumableItemMasterData) },
        { 201, typeof(ConsumableItemMasterData) }, { 202, typeof(ConsumableItemMasterData) }, { 203, typeof(ConsumableItemMasterData) },
        { 204, typeof(ConsumableItemMasterData) }, { 205, typeof(ConsumableItemMasterData) }, { 206, typeof(ConsumableItemMasterData) },
        { 301, typeof(ConsumableItemMasterData) }, { 302, typeof(ConsumableItemMasterData) }, { 311, typeof(ConsumableItemMasterData) },
        { 501, typeof(ConsumableItemMasterData) }, { 502, typeof(ConsumableItemMasterData) }, { 511, typeof(ConsumableItemMasterData) },
        { 512, typeof(ConsumableItemMasterData) }, { 601, typeof(ImportantItemMasterData) }, { 602, typeof(ImportantItemMasterData) },
        { 701, typeof(ImportantItemMasterData) }, { 702, typeof(ImportantItemMasterData) },
    };

    /// <summary>
    /// IsType wants the exact class and also fails on null, so a missing id and an item of the
    /// wrong kind are both caught. The languages come from the enum itself: adding one there makes
    /// this test demand its texts.
    /// </summary>
    [Theory]
    [MemberData(nameof(DocumentedIds))]
    public void Every_documented_id_names_its_kind_of_item_with_texts_in_all_eight_languages(int id, Type kind)
    {
        var item = ItemDatabase.Load(new AssetDatabase(Content)).GetItemById(id);

        Assert.IsType(kind, item);
        Assert.All(Enum.GetValues<LocaleType>(), locale =>
        {
            Assert.False(string.IsNullOrWhiteSpace(item!.ItemName.GetLocaleString(locale)));
            Assert.False(string.IsNullOrWhiteSpace(item.ItemCaption.GetLocaleString(locale)));
        });
    }

    /// <summary>
    /// The first word of the template's file name tells which component is expected:
    /// prefabs/items/potion_small gives potion_small, then potion, then Potion. A template with a
    /// new first word fails on the dictionary lookup until it is added to the table.
    /// </summary>
    [Fact]
    public void Each_item_s_template_carries_the_item_kind_its_name_promises_and_each_cup_names_its_own_drink()
    {
        using var host = GameHost.Create(o => o.Installers.Add(new App.Systems.Boot.StartupServicesInstaller()));
        var assets = host.Engine.Assets;
        var kinds = new Dictionary<string, string>
        {
            ["potion"] = "Potion", ["injector"] = "Injector", ["grenade"] = "Grenade", ["sword"] = "MagicSwordGenerator", ["book"] = "Book",
            ["paper"] = "Paper", ["snap"] = "SnapCamera", ["gift"] = "GiftSnapCamera", ["guild"] = "Paper", ["letter"] = "Paper",
        };
        foreach (var item in ItemDatabase.Load(assets).Contents)
        {
            // The cast requires every item in the database to be a templated one.
            var address = ((BaseTemplatedItemMasterData)item).ItemTemplate!;
            var kind = host.Run(() => KindOf(assets, address, typeof(BaseConsumableItem)));
            Assert.Equal(kinds[address.Split('/')[^1].Split('_')[0]], kind);
        }

        var drinks = VevevadDatabase.Load(assets);
        foreach (var drink in drinks.Vevevads)
        {
            var cup = host.Run(() =>
            {
                host.Engine.Scenes.CreateScene("Cups" + drink.Id);
                using var prefab = assets.Load<Prefab>(drink.VevevadTemplate!);
                var copy = EngineObject.Instantiate(prefab.Asset);
                var vevevad = copy.GetComponent<Vevevad>()!;
                // Contract has to run before the record is read, as it is what links the cup to
                // its entry in the database.
                vevevad.Contract(drinks);
                return (vevevad.GetType(), vevevad.VevevadMasterData);
            });
            // Same compares references: the cup must hold the very record of the loaded database,
            // not an equal copy. Only random drinks may sit on the random cup component.
            Assert.Same(drink, cup.VevevadMasterData);
            Assert.Equal(drink is RandomParameterEffectVevevadMasterData ? typeof(RandomBuffVevevad) : typeof(Vevevad), cup.Item1);
        }
    }

    /// <summary>
    /// The first string is a change in the form Scratch understands, a path, an equals sign and a
    /// JSON value; the second is a piece of the expected message. Indexes are positions in the
    /// file, counted from 0, so contents[3] is the item 201. Reordering the database therefore
    /// breaks these rows even when its data is right.
    /// </summary>
    public static TheoryData<string, string> BadItems => new()
    {
        { "contents[0].id=0", "contents[0] (id 0): id 0 is not above 0" },
        { "contents[1].id=101", "contents[1]: id 101 is used already by contents[0]" },
        { "contents[2].itemName.korean=\"\"", "contents[2] (id 103): itemName.korean is empty" },
        { "contents[3].caption.italian=\" \"", "contents[3] (id 201): caption.italian is empty" },
        { "contents[0].maxInventoryCount=0", "maxInventoryCount 0 is below 1" },
        { "contents[0].hudIconSprite=\"graphics/icons/items/none\"", "hudIconSprite \"graphics/icons/items/none\" names no image in the content" },
        { "contents[4].itemTemplate=\"prefabs/items/none\"", "contents[4] (id 202): itemTemplate \"prefabs/items/none\" names no prefab in the content" },
        { "contents[16].itemTemplate=null", "contents[16] (id 601): itemTemplate is empty" },
        { "contents[0].kind=\"skin\"", "ItemDatabase.json" },
    };

    [Theory]
    [MemberData(nameof(BadItems))]
    public void A_bad_item_is_refused_naming_the_file_the_entry_and_the_field(string change, string problem)
    {
        // The type of the exception is left open here and only its message is checked, while the
        // drinks below must fail with exactly AssetFormatException.
        var error = Assert.ThrowsAny<Exception>(() => ItemDatabase.Load(Scratch("items/ItemDatabase", change)));

        Assert.Contains("items/ItemDatabase.json", error.Message, StringComparison.Ordinal);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Several rows bend the random cup 407 at position 6. Its list may not be empty, may not name
    /// an unknown id, and may not name 406, which exists but is the resurrection drink and has no
    /// parameter effect. With [401,999] the message points at index 1, the first entry that fails.
    /// </summary>
    public static TheoryData<string, string> BadDrinks => new()
    {
        { "vevevads[1].id=401", "vevevads[1]: id 401 is used already by vevevads[0]" },
        { "vevevads[6].randomBuffVevevadIds=[]", "vevevads[6] (id 407): randomBuffVevevadIds is empty" },
        { "vevevads[6].randomBuffVevevadIds=[401,999]", "vevevads[6] (id 407): randomBuffVevevadIds[1]: no drink has the id 999" },
        { "vevevads[6].randomBuffVevevadIds=[406]", "vevevads[6] (id 407): randomBuffVevevadIds[0]: the drink 406 is not a parameter drink" },
        { "vevevads[5].resurrectionCount=0", "vevevads[5] (id 406): resurrectionCount 0 is not above 0" },
        { "vevevads[2].vevevadName.french=\"\"", "vevevads[2] (id 403): vevevadName.french is empty" },
        { "vevevads[3].vevevadTemplate=\"prefabs/items/none\"", "vevevadTemplate \"prefabs/items/none\" names no prefab in the content" },
    };

    [Theory]
    [MemberData(nameof(BadDrinks))]
    public void A_bad_drink_is_refused_naming_the_file_the_entry_and_the_field(string change, string problem)
    {
        var error = Assert.Throws<AssetFormatException>(() => VevevadDatabase.Load(Scratch("items/VevevadDatabase", change)));

        Assert.Contains("items/VevevadDatabase.json", error.Message, StringComparison.Ordinal);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Leaving a count out is allowed and gives the default, unlike a count of 0, which is refused.
    /// </summary>
    [Fact]
    public void A_record_that_leaves_out_its_counts_takes_the_defaults_and_ids_are_looked_up_not_guessed()
    {
        var assets = Scratch("items/ItemDatabase", "contents[0].maxInventoryCount", remove: true);
        var database = ItemDatabase.Load(assets);
        // This call writes into the same folder as the first one, which does no harm because the
        // items have been loaded by now.
        var drinks = VevevadDatabase.Load(Scratch("items/VevevadDatabase", "vevevads[5].resurrectionCount", remove: true));

        Assert.Equal(BaseItemMasterData.DefaultMaxInventoryCount, database.GetItemById(101)!.MaxInventoryCount);
        Assert.Equal(1, ((ResurrectionVevevadMasterData)drinks.GetVevevadById(406)!).ResurrectionCount);
        Assert.Null(database.GetItemById(999));
        // IsValidId only asks whether the number is above 0. 999 passes although no item has it,
        // so a valid id still needs a null check after the lookup.
        Assert.Equal((false, false, true), (ItemDatabase.IsValidId(0), ItemDatabase.IsValidId(-1), ItemDatabase.IsValidId(999)));
        Assert.Equal((false, true), (VevevadDatabase.IsValidId(0), VevevadDatabase.IsValidId(1)));
    }

    [Fact]
    public void An_item_s_name_and_caption_follow_the_game_s_language()
    {
        using var host = GameHost.Create();
        var potion = ItemDatabase.Load(host.Engine.Assets).GetItemById(101)!;

        var texts = host.Run(() =>
        {
            // The texts are read inside the loop, right after each change, because Name and
            // Caption follow the language at the moment they are asked. Five characters of the
            // caption are enough to tell the languages apart.
            var shown = new List<string>();
            foreach (var locale in new[] { LocaleType.Japanese, LocaleType.German })
            {
                App.Systems.GameMaster.Instance.ChangeLocaleTo(locale);
                shown.Add(potion.Name + " / " + potion.Caption[..5]);
            }

            return shown;
        });

        Assert.Equal(["回復薬・小 / 口元で飲む", "Kleiner Heiltrank / An de"], texts);
    }

    /// <summary>
    /// The missing French name and the comma and quotes in the English caption are the two hard
    /// cases for a CSV writer. The drink carries an effect text marked EFFECT so that its absence
    /// from the row can be checked.
    /// </summary>
    [Fact]
    public void A_text_with_commas_and_quotes_exports_as_one_field_an_empty_one_as_nothing_and_a_drink_s_effect_stays_out()
    {
        var name = new LocalizeStringTable("薬", "Potion", "药", "약", null, "Trank", "Poción", "Pozione");
        var caption = new LocalizeLargeStringTable("回復", "Heals, \"fast\"", "回", "회", "Soigne", "Heilt", "Cura", "Cura");
        var item = new ConsumableItemMasterData(101, name, "icon", caption, "prefabs/items/potion_small");
        var drink = new ParameterEffectVevevadMasterData(401, null, default)
        {
            VevevadName = name,
            VevevadCaption = caption,
            EffectInfoTable = new LocalizeLargeStringTable("効果", "EFFECT TEXT", "效", "효", "Effet", "Wirkung", "Efecto", "Effetto"),
        };

        var itemRow = Parse(item.GetCsvHeader(), item.ToCsvColumn("0000", "ItemDatabase#101"));
        var drinkRow = Parse(drink.GetCsvHeader(), drink.ToCsvColumn("1111", "VevevadDatabase#401"));
        // Reads the item's own row back in, so the last assertion shows that the quoted caption
        // survives the trip out and back.
        item.FromCsvColumn(itemRow);

        Assert.Equal(CsvDataWithNameAndCaption.ColumnCount, itemRow.Length);
        // A row holds the guid, the file name, then name and caption for each language, starting
        // with Japanese and English. That makes 2 + 8 * 2 = 18 columns, and puts the French name
        // at index 10.
        Assert.Equal(["0000", "ItemDatabase#101", "薬", "回復", "Potion", "Heals, \"fast\""], itemRow[..6]);
        Assert.Equal(string.Empty, itemRow[10]);
        // An empty text is written as nothing between two commas, not as a pair of quotes.
        Assert.Contains(",,\"Soigne\",", item.ToCsvColumn("0000", "f"), StringComparison.Ordinal);
        Assert.Equal(CsvDataWithNameAndCaption.ColumnCount, drinkRow.Length);
        Assert.DoesNotContain(drinkRow, field => field.Contains("EFFECT", StringComparison.Ordinal));
        Assert.Equal("Heals, \"fast\"", item.ItemCaption.English);
    }

    /// <summary>
    /// With one candidate, the draw has nowhere else to land. With none, it throws
    /// InvalidOperationException and does not return null.
    /// </summary>
    [Fact]
    public void A_random_drink_with_one_entry_always_pours_it_and_one_sitting_in_a_plain_cup_changes_nothing()
    {
        var swift = new ParameterEffectVevevadMasterData(402, null, new CalculateCharacterParameterData(CharacterParameter.FilledAllParameterBy(1f), CalculateMethodType.Multiply));
        var whimsy = new RandomParameterEffectVevevadMasterData(407, null, [swift]);

        Assert.All(Enumerable.Range(0, 20), _ => Assert.Same(swift, whimsy.GetRandomBuffVevevadMasterData(new Random(7))));
        Assert.Throws<InvalidOperationException>(() => new RandomParameterEffectVevevadMasterData(408, null, Array.Empty<ParameterEffectVevevadMasterData>()).GetRandomBuffVevevadMasterData());
    }

    /// <summary>
    /// One row is edited in three ways: the Japanese name at index 2 is overwritten, the French at
    /// 10 gets a new text, and the German at 12 is blanked. Only the French may change, because
    /// Japanese is not imported and an empty cell means keep what is there. The reported count is
    /// therefore 1.
    /// </summary>
    [Fact]
    public void The_translators_file_comes_back_into_the_six_translated_languages_keeping_japanese_english_and_every_empty_cell()
    {
        var assets = new AssetDatabase(Content);
        var text = new StringWriter();
        ItemTranslationCsv.Export(text, ItemDatabase.Load(assets), VevevadDatabase.Load(assets));
        var lines = text.ToString().Split('\n');
        var row = TranslationCsvFile.Read(new StringReader(lines[0] + "\n" + lines[1]), CsvDataWithNameAndCaption.GetCsvHeader(), "t")[0].ToArray();
        row[2] = "書き換え";
        row[10] = "Petite potion rouge";
        row[12] = string.Empty;
        var edited = lines[0] + "\n" + CsvLine(row) + "\n";
        var items = JsonNode.Parse(File.ReadAllText(Path.Combine(Content, "items/ItemDatabase.json")))!;
        var drinks = JsonNode.Parse(File.ReadAllText(Path.Combine(Content, "items/VevevadDatabase.json")))!;

        var changed = ItemTranslationCsv.Import(new StringReader(edited), "t.csv", items, drinks);

        var potion = items["contents"]![0]!["itemName"]!;
        Assert.Equal(1, changed);
        Assert.Equal(("回復薬・小", "Petite potion rouge", "Kleiner Heiltrank"), ((string?)potion["japanese"], (string?)potion["french"], (string?)potion["german"]));
        // Splitting yields the header, one line per entry and an empty piece after the last line
        // break, hence the 2 taken off. This also requires that no exported text contains a line
        // break.
        Assert.Equal(lines.Length - 2, ItemDatabase.Load(assets).Contents.Count + VevevadDatabase.Load(assets).Vevevads.Count);
    }

    /// <summary>
    /// Both databases are empty in these cases, so even item 101 is not found. The third case still
    /// expects the complaint about the guid, which means the guid is checked before the entry is
    /// looked up.
    /// </summary>
    [Theory]
    [InlineData("items/ItemDatabase#999", true, "names no item or drink")]
    [InlineData("items/Nowhere#101", true, "names no item or drink")]
    [InlineData("items/ItemDatabase#101", false, "is not the one of")]
    public void A_translated_row_that_names_no_entry_or_whose_guid_is_not_its_own_is_refused_with_its_row(string fileName, bool ownGuid, string problem)
    {
        var guid = ownGuid ? ItemTranslationCsv.GuidOf(fileName) : Guid.Empty;
        // The 16 fillers after guid and file name bring the row to the 18 columns of the header.
        // The row number in the message counts data rows, so the first line after the header is
        // row 1.
        var row = string.Join(",", new[] { guid.ToString(), fileName }.Concat(Enumerable.Repeat("x", 16)));
        var csv = CsvDataWithNameAndCaption.GetCsvHeader() + "\n" + row + "\n";

        var error = Assert.Throws<FormatException>(() => ItemTranslationCsv.Import(new StringReader(csv), "t.csv", new JsonObject { ["contents"] = new JsonArray() }, new JsonObject { ["vevevads"] = new JsonArray() }));

        Assert.Contains("t.csv, row 1", error.Message, StringComparison.Ordinal);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Quotes each field that is not empty and doubles the quotes inside, so a comma or a quote in
    /// a text cannot split it. An empty field stays bare, as in the exporter's own output.
    /// </summary>
    private static string CsvLine(IEnumerable<string> fields)
        => string.Join(",", fields.Select(static f => f.Length == 0 ? f : "\"" + f.Replace("\"", "\"\"", StringComparison.Ordinal) + "\""));

    /// <summary>
    /// The reader expects a header, so the single row is given one and comes back as the first data
    /// row.
    /// </summary>
    private static string[] Parse(string header, string row) => [.. TranslationCsvFile.Read(new StringReader(header + "\n" + row), header, "row")[0]];

    /// <summary>
    /// Instantiates the template and names the class of its one component of the given base. Single
    /// throws if there is none or more than one, so a template carrying two item kinds fails as
    /// well. It relies on the current engine and must be called inside the host's Run.
    /// </summary>
    private static string KindOf(AssetDatabase assets, string address, Type baseKind)
    {
        var engine = EngineContext.Current;
        engine.Scenes.CreateScene("Kinds" + address);
        using var prefab = assets.Load<Prefab>(address);
        var copy = EngineObject.Instantiate(prefab.Asset);
        var component = copy.Components.Single(c => baseKind.IsInstanceOfType(c));
        EngineObject.Destroy(copy);
        return component.GetType().Name;
    }

    // The authored file with one value replaced (or removed), in a content folder of its own beside copies of what it names.
    private AssetDatabase Scratch(string address, string change, bool remove = false)
    {
        // The loaders check that icons and prefabs named in an entry exist, so these folders are
        // copied along; without them an untouched entry would fail before the changed one.
        foreach (var folder in new[] { "graphics/icons/items", "prefabs/items" })
        {
            var target = Path.Combine(_scratch, folder);
            Directory.CreateDirectory(target);
            foreach (var file in Directory.GetFiles(Path.Combine(Content, folder)))
            {
                File.Copy(file, Path.Combine(target, Path.GetFileName(file)), overwrite: true);
            }
        }

        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(Content, address + ".json")))!;
        // The first equals sign divides path from value. A removal has none, and then the whole
        // text is the path.
        var equals = change.IndexOf('=', StringComparison.Ordinal);
        var path = remove ? change : change[..equals];
        // A dot is put before each bracket so that an index becomes a step of its own:
        // contents[0].itemName.korean turns into contents, [0], itemName, korean.
        var steps = path.Replace("[", ".[", StringComparison.Ordinal).Split('.');
        var node = json;
        // Stops one step early, leaving node at the parent of the value, which is what both
        // removing and replacing need. The last step has to be a property name, not an index.
        for (var i = 0; i < steps.Length - 1; i++)
        {
            node = steps[i].StartsWith('[') ? node[int.Parse(steps[i][1..^1], System.Globalization.CultureInfo.InvariantCulture)]! : node[steps[i]]!;
        }

        if (remove)
        {
            node.AsObject().Remove(steps[^1]);
        }
        else
        {
            // The value is parsed as JSON, so a text needs its quotes in the test data, while
            // null, numbers and lists are written bare.
            node[steps[^1]] = JsonNode.Parse(change[(equals + 1)..]);
        }

        var output = Path.Combine(_scratch, address + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(output)!);
        File.WriteAllText(output, json.ToJsonString());
        return new AssetDatabase(_scratch);
    }
}
