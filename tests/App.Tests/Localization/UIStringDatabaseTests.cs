/*
 * Exercises the database of UI texts as loaded from the game's content: first the accessors that
 * choose and fill a text, then the CSV export and import, then its registration in the container.
 * Accessors depend on the language set on the LocaleHost, so a test sets it before it reads a
 * text. The CSV tests use an export as their measure, comparing its rows before and after an
 * import. Template uses the same export to get at a raw template that the accessors only return
 * filled in. The database is loaded for each test instance, since the import tests change it.
 */
using Autofac;
using App.EndlessDungeon;
using App.Localizations;
using App.Localizations.Csv;
using App.Localizations.UIStrings;

namespace App.Tests.Localization;

public sealed class UIStringDatabaseTests : IDisposable
{
    private const string Guid = "5a1b";

    private readonly LocaleHost _game = new();
    private readonly UILocalizeStringDataBase _database = UILocalizeStringDataBaseLoader.Load(ContentAssets.Create());

    [Fact]
    public void An_item_request_puts_the_current_languages_kind_word_into_the_shared_template()
    {
        _game.Locale = LocaleType.English;
        var endless = _database.EndlessDungeons;

        // One template serves all three requests and only the word for the kind of item differs,
        // so joining the results shows both parts at once.
        Assert.Equal(
            "Request items: healing|Request items: attack|Request items: support",
            string.Join('|', endless.GetRequestHealItemText(), endless.GetRequestAttackItemText(), endless.GetRequestSupportItemText()));

        _game.Locale = LocaleType.Japanese;

        Assert.Equal("回復アイテムを補充", endless.GetRequestHealItemText());
    }

    /// <summary>
    /// Pairs each cost type with the names of its two template fields, spelled as in the third
    /// column of the export.
    /// </summary>
    public static TheoryData<CostType, string, string> Prices => new()
    {
        { CostType.ActionPoint, "requireActionPointText", "payedActionPointText" },
        { CostType.EnemyHpBuff, "requireEnemyHpBuffText", "payedEnemyHpBuffText" },
        { CostType.EnemyAttackBuff, "requireEnemyAttackBuffText", "payedEnemyAttackBuffText" },
        { CostType.EnemyDefenceBuff, "requireEnemyDefenceBuffText", "payedEnemyDefenceBuffText" },
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void A_price_takes_the_template_of_its_cost_type_and_the_costs_value(CostType type, string require, string paid)
    {
        // Must be German, because Template returns the German cell of the row.
        _game.Locale = LocaleType.German;
        var endless = _database.EndlessDungeons;
        var cost = new Cost(type, 12345);

        // The value goes in as plain digits: 12345, and not 12.345 as German grouping would write
        // it.
        Assert.Equal(Template(require).Replace("{0}", "12345", StringComparison.Ordinal), endless.GetRequirePriceText(cost));
        Assert.Equal(Template(paid).Replace("{0}", "12345", StringComparison.Ordinal), endless.GetPayedPriceText(cost));
    }

    [Fact]
    public void A_cost_of_no_type_has_no_price_text()
    {
        // The priced types end at value 3, so 4 has no template to choose.
        var cost = new Cost((CostType)4, 1);

        Assert.Throws<ArgumentOutOfRangeException>(() => _database.EndlessDungeons.GetRequirePriceText(cost));
        Assert.Throws<ArgumentOutOfRangeException>(() => _database.EndlessDungeons.GetPayedPriceText(cost));
    }

    [Fact]
    public void Accessors_follow_the_language_at_each_call()
    {
        var options = _database.SelectableOptions;
        _game.Locale = LocaleType.French;
        // The tuple holds finished strings, read while French was current, so the switch below
        // cannot alter them. Odd comes back as a raw template with its placeholder still in it.
        var french = (options.SittingPlayModeOptionText, _database.CommonUnits.Odd, _database.EndlessDungeons.GetScorePointText(-5));

        _game.Locale = LocaleType.Korean;

        Assert.Equal(("Assis", "{0:#,0} OD", "-5 pts"), french);
        // Asks the same options object again, which shows that the language is looked up at the
        // call and not when the object was fetched.
        Assert.Equal(("앉아서 플레이", "-5점"), (options.SittingPlayModeOptionText, _database.EndlessDungeons.GetScorePointText(-5)));
    }

    [Fact]
    public void The_option_labels_export_nine_named_rows_each_ending_with_a_line_feed()
    {
        var text = _database.SelectableOptions.ToCsvColumn(Guid, "Options.asset");

        var lines = text.Split('\n');
        // Nine rows that each end in a line feed split into ten pieces, the last of them empty.
        Assert.Equal(10, lines.Length);
        Assert.Equal(string.Empty, lines[^1]);
        // Column 2 holds the field name, after the guid and the file name.
        Assert.Equal(
            ["sittingPlayModeOptionText", "standingPlayModeOptionText", "directPlayerMoveControllerTypeText", "holoportPlayerMoveControllerTypeText",
             "freeViewPointStepOptionText", "deg22_5ViewPointStepOptionText", "deg30ViewPointStepOptionText", "deg45ViewPointStepOptionText", "deg60ViewPointStepOptionText"],
            lines[..^1].Select(l => l.Split(',')[2]));
        Assert.Equal(CsvDataWithName.GetCsvHeader(), _database.SelectableOptions.GetCsvHeader());
    }

    [Fact]
    public void The_Endless_Dungeon_texts_export_twenty_one_rows_without_a_last_line_feed()
    {
        var text = _database.EndlessDungeons.ToCsvColumn(Guid, "Endless.asset");

        // Without a closing line feed, 21 rows have 20 line feeds between them and split into
        // exactly 21 pieces.
        Assert.Equal(21, text.Split('\n').Length);
        Assert.False(text.EndsWith('\n'));
        Assert.StartsWith($"{Guid},Endless.asset,requestPartnerText,", text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_unit_and_shop_texts_export_one_text_row()
    {
        Assert.Equal(CsvData.GetCsvHeader(), _database.CommonUnits.GetCsvHeader());
        // The doubled braces are escapes of the interpolated string; the row itself contains
        // {0:#,0} OD. The comma inside the placeholder is why the cells have to be quoted.
        Assert.Equal($"{Guid},Units.asset,\"{{0:#,0}} OD\",\"{{0:#,0}} OD\",\"{{0:#,0}} OD\",\"{{0:#,0}} OD\",\"{{0:#,0}} OD\",\"{{0:#,0}} OD\",\"{{0:#,0}} OD\",\"{{0:#,0}} OD\"", _database.CommonUnits.ToCsvColumn(Guid, "Units.asset"));
        Assert.Single(_database.Shop.ToCsvColumn(Guid, "Shop.asset").Split('\n'));
    }

    [Fact]
    public void An_imported_row_replaces_only_its_fields_translations()
    {
        var endless = _database.EndlessDungeons;
        var before = endless.ToCsvColumn(Guid, "Endless.asset").Split('\n');

        // A row has eleven cells: guid, file name, field name and the eight texts in language
        // order.
        endless.FromCsvColumn([Guid, "Endless.asset", "waveText", "ウェーブ{0}", "Round {0}", "第{0}轮", "라운드 {0}", "Manche {0}", "Runde {0}", "Ronda {0}", "Turno {0}"]);

        var after = endless.ToCsvColumn(Guid, "Endless.asset").Split('\n');
        Assert.Equal(before.Where(l => !l.Contains(",waveText,", StringComparison.Ordinal)), after.Where(l => !l.Contains(",waveText,", StringComparison.Ordinal)));
        // The row offered other Japanese and English texts, yet WAVE {0} and Wave {0} stay: the
        // import takes only the six languages after them. Index 19 is the place of waveText among
        // the 21 rows.
        Assert.Equal($"{Guid},Endless.asset,waveText,\"WAVE {{0}}\",\"Wave {{0}}\",\"第{{0}}轮\",\"라운드 {{0}}\",\"Manche {{0}}\",\"Runde {{0}}\",\"Ronda {{0}}\",\"Turno {{0}}\"", after[19]);
    }

    /// <summary>
    /// The field name must match exactly: a capital first letter, an empty name and an unknown name
    /// are all passed over without an error.
    /// </summary>
    [Theory]
    [InlineData("WaveText")]
    [InlineData("")]
    [InlineData("noSuchText")]
    public void A_row_naming_no_field_exactly_changes_nothing(string name)
    {
        var endless = _database.EndlessDungeons;
        var before = endless.ToCsvColumn(Guid, "Endless.asset");

        endless.FromCsvColumn([Guid, "Endless.asset", name, "a", "b", "c", "d", "e", "f", "g", "h"]);

        Assert.Equal(before, endless.ToCsvColumn(Guid, "Endless.asset"));
    }

    /// <summary>
    /// Nine cells, where a full row has eleven, so the last two languages are missing.
    /// </summary>
    [Fact]
    public void A_row_too_short_to_be_named_is_rejected()
        => Assert.Throws<IndexOutOfRangeException>(() => _database.EndlessDungeons.FromCsvColumn([Guid, "Endless.asset", "waveText", "a", "b", "c", "d", "e", "f"]));

    [Fact]
    public void The_installer_binds_the_one_shared_database()
    {
        var builder = new ContainerBuilder();
        new UILocalizeStringDataBaseInstaller(_database).InstallBindings(builder);
        using var container = builder.Build();

        // The container must hand out the instance given to the installer, because a second
        // database would not see texts imported into the first.
        Assert.Same(_database, container.Resolve<UILocalizeStringDataBase>());
        Assert.Same(container.Resolve<UILocalizeStringDataBase>(), container.Resolve<UILocalizeStringDataBase>());
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Returns the German template stored under a field name, read back from the export.
    /// </summary>
    private string Template(string name)
    {
        // The commas around the name keep it from matching a longer field name that contains it,
        // and Single fails if no row or more than one is found.
        var row = _database.EndlessDungeons.ToCsvColumn(Guid, "Endless.asset").Split('\n').Single(l => l.Contains($",{name},", StringComparison.Ordinal));
        // Goes through the CSV reader to undo the quoting; the header is put in front because the
        // reader is told to expect it.
        return new CsvDataWithName(TranslationCsvFile.Read(new StringReader(CsvDataWithName.GetCsvHeader() + "\n" + row), CsvDataWithName.GetCsvHeader(), "row")[0]).De!;
    }
}
