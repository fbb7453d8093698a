/*
 * Checks the equipment and level-up files by loading them through the same database classes with
 * good and with damaged content. Good content is read straight from the output's content folder.
 * For a bad value, Scratch writes a copy of the file with one JSON value replaced into a temporary
 * folder, and the load must throw an AssetFormatException that names the file and the field. The
 * remaining tests cover font coverage, how a level picks its bonus, and the CSV row of a piece's
 * texts.
 */
using System.Text.Json.Nodes;
using App.Characters.Parameters;
using App.Localizations;
using App.Players.Equipments;
using App.Players.Equipments.Shields;
using Platform.Assets;

namespace App.Tests.Equipment;

/// <summary>The authored equipment and level-up costs load and check; a bad value is refused naming the file and the field.</summary>
public sealed class EquipmentDataTests : IDisposable
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>
    /// The guid gives each test instance its own folder, so cases cannot read or delete one
    /// another's files.
    /// </summary>
    private readonly string _scratch = Path.Combine(Path.GetTempPath(), "vorlen-equipment-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only tests that call Scratch create the folder, and deleting a missing one would throw.
        if (Directory.Exists(_scratch))
        {
            Directory.Delete(_scratch, recursive: true);
        }
    }

    [Fact]
    public void The_authored_equipment_holds_three_cloaks_and_the_run_cloaks_three_levels_three_gauntlets_and_every_shield_id_with_names_in_all_eight_languages()
    {
        var database = EquipmentDatabase.Load(new AssetDatabase(Content));

        Assert.Equal([1, 2, 3, 20, 21, 22], database.Contents.OfType<CloakMasterData>().Select(c => c.Id).Order());
        // Comparing ordered sequences, not sets, means exactly one gauntlet for each type: a
        // second of the same type fails as surely as a missing one.
        Assert.Equal(Enum.GetValues<GauntletType>().Order(), database.Contents.OfType<GauntletMasterData>().Select(g => g.GauntletType).Order());
        Assert.Equal([10, 11, 12, 13, 14, 15], database.Contents.OfType<ShieldMasterData>().Select(s => s.Id).Order());
        Assert.All(database.Contents, piece => Assert.All(Enum.GetValues<LocaleType>(), locale => Assert.False(string.IsNullOrWhiteSpace(piece.EquipmentName.GetLocaleString(locale)))));
        Assert.All(database.Contents.OfType<ShieldMasterData>(), shield => Assert.NotEmpty(shield.GrantEnchantsOnParry));
        Assert.All(database.Contents.OfType<ShieldMasterData>(), shield => Assert.True(shield.GetMaxDurabilityBy(3) > shield.GetMaxDurabilityBy(1)));
        Assert.Null(database.GetEquipmentById(999));
        Assert.False(database.IsValidId(0));
        // IsValidId judges the number alone: 999 passes although no record has it. A valid id can
        // therefore still give null from GetEquipmentById.
        Assert.True(database.IsValidId(999));
    }

    [Fact]
    public void The_font_of_each_language_draws_every_equipment_name_and_caption()
    {
        var assets = App.Tests.Localization.ContentAssets.Create();
        var database = EquipmentDatabase.Load(assets);
        using var catalog = assets.Load<Platform.Rendering.FontCatalog>(Platform.Rendering.FontCatalog.Address);

        // Each language is checked against its own font request, character by character over name
        // and caption. Control characters such as line breaks are skipped because they need no
        // glyph, and Distinct keeps the failure message to one entry for each missing character.
        var uncovered = Enum.GetValues<LocaleType>()
            .SelectMany(locale => database.Contents
                .SelectMany(piece => (piece.EquipmentName.GetLocaleString(locale) ?? string.Empty) + piece.EquipmentCaption.GetLocaleString(locale))
                .Where(c => !char.IsControl(c) && !catalog.Asset.RequestFor(locale.GetLocale().Identifier).Contains(c))
                .Select(c => $"{locale}: {c}"))
            .Distinct()
            .ToList();

        Assert.True(uncovered.Count == 0, "rebuild the fonts with tools/fonts/build_fonts.py: " + string.Join(", ", uncovered));
    }

    /// <summary>
    /// Each row pairs a change for Scratch with a fragment of the expected message. The indices are
    /// positions in the authored file: 0 is the cloak with id 1, 3 the gauntlet with id 5 and 6 the
    /// shield with id 10. Reordering that file breaks the rows.
    /// </summary>
    public static TheoryData<string, string> BadPieces => new()
    {
        { "contents[0].id=0", "contents[0] (id 0): id 0 is not above 0" },
        { "contents[1].id=1", "contents[1]: id 1 is used twice" },
        { "contents[0].category=\"Shield\"", "category is Shield, but the record is a cloak" },
        { "contents[3].equipmentName.korean=\"\"", "contents[3] (id 5): equipmentName.korean is empty" },
        { "contents[3].levelAdditionalCalculateParameters=[]", "levelAdditionalCalculateParameters has 0 entries; a gauntlet needs 3" },
        { "contents[3].gauntletType=5", "gauntletType 5 is not a gauntlet type" },
        { "contents[3].viewManagerTemplate=\"prefabs/equipment/none\"", "viewManagerTemplate \"prefabs/equipment/none\" names no prefab in the content" },
        { "contents[0].hudIconSprite=\"graphics/icons/none\"", "hudIconSprite \"graphics/icons/none\" names no image in the content" },
        { "contents[6].shieldType=\"Energy\"", "id 10 is not one of the Energy shield's ids (11, 13)" },
        { "contents[6].levelMaxDurabilities=[100,0,10]", "levelMaxDurabilities[1] 0 is below 1" },
        { "contents[6].levelOnParryDamageMultiplyValues=[]", "levelOnParryDamageMultiplyValues has 0 entries; a shield needs 3" },
        { "contents[6].overheatedDurabilityValuePercent=1.5", "overheatedDurabilityValuePercent 1.5 is not a share above 0 and up to 1" },
        { "contents[6].onGuardDamageMultiplyValue={\"value\":-1}", "onGuardDamageMultiplyValue -1 is not a multiplier of 0 or more" },
        { "contents[6].grantEnchantsOnParry=[\"combat/enchants/Nope\"]", "contents[6] (id 10): grantEnchantsOnParry:" },
    };

    [Theory]
    [MemberData(nameof(BadPieces))]
    public void A_bad_piece_is_refused_naming_the_file_the_entry_and_the_field(string change, string problem)
    {
        var assets = Scratch("equipment/EquipmentDatabase", change);

        var error = Assert.Throws<AssetFormatException>(() => EquipmentDatabase.Load(assets));

        Assert.Contains("equipment/EquipmentDatabase.json", error.Message, StringComparison.Ordinal);
        // A fragment is enough, so wording around it may change, but the field and the value in it
        // may not.
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_up_cost_below_nothing_is_refused_and_the_authored_costs_grow_with_the_level()
    {
        var costs = EquipmentLevelUpCostDatabase.Load(new AssetDatabase(Content));
        Assert.All(new[] { costs.GauntletLevelUpCost, costs.StandardShieldLevelUpCost, costs.EnergyShieldLevelUpCost, costs.LargeShieldLevelUpCost }, cost =>
        {
            Assert.Equal(RequireEnhancementOddStoneType.High, cost.Level2To3Cost.Type);
            Assert.True(cost.Level1To2Cost.Count > 0);
        });

        // The change replaces only the count of one cost, so the error must give the full path to
        // it.
        var error = Assert.Throws<AssetFormatException>(() => EquipmentLevelUpCostDatabase.Load(Scratch("equipment/EquipmentLevelUpCostDatabase", "gauntletLevelUpCost.level2To3Cost.count=-1")));
        Assert.Contains("gauntletLevelUpCost.level2To3Cost.count -1 is below 0", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bonus_is_applied_by_its_method_and_a_level_past_the_table_is_an_index_error()
    {
        // Two bonuses stand for levels 1 and 2: plus 10 health, then times 1 on everything. Level
        // 1 reads index 0 and turns 100 into 110, level 2 leaves the source unchanged, and level 3
        // asks for index 2 of a table of two and throws.
        var piece = new CloakMasterData(1, default, EquipmentCategory.Cloak, [EquipmentRig.Plus(10f), new(CharacterParameter.FilledAllParameterBy(1f), CalculateMethodType.Multiply)], null, default);
        var source = new CharacterParameter(100f, 3f, 90f, 1f, 1f, 1f);

        Assert.Equal(source.OverwriteHealth(110f), piece.Decorate(source, 1));
        Assert.Equal(source, piece.Decorate(source, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => piece.Decorate(source, 3));
    }

    [Fact]
    public void A_piece_s_texts_go_out_as_one_name_and_caption_row_and_nothing_comes_back()
    {
        var database = EquipmentDatabase.Load(new AssetDatabase(Content));
        var shield = database.GetEquipmentById(10)!;

        var row = shield.ToCsvColumn("guid", "Shield10");
        // The row carries texts that differ from the authored ones, so the unchanged Japanese name
        // below proves that nothing was taken from it.
        shield.FromCsvColumn(["guid", "Shield10", "x", "y"]);

        Assert.StartsWith("guid,Shield10,\"スタンダードシールド\",\"扱いやすい", row, StringComparison.Ordinal);
        Assert.Contains(",\"Standard Shield\",", row, StringComparison.Ordinal);
        Assert.StartsWith("GUID,FileName,JP_Name,JP_Caption,EN_Name", shield.GetCsvHeader(), StringComparison.Ordinal);
        Assert.Equal("スタンダードシールド", shield.EquipmentName.Japanese);
    }

    // The authored file with one value replaced, in a content folder of its own beside copies of what it names.
    private AssetDatabase Scratch(string address, string change)
    {
        // The loader refuses names of prefabs, images or enchants that it cannot find. Copying
        // these folders makes the replaced value the only thing wrong with the content.
        foreach (var folder in new[] { "graphics/icons/equipment", "graphics/art/equipment", "prefabs/equipment", "combat/enchants" })
        {
            var target = Path.Combine(_scratch, folder);
            Directory.CreateDirectory(target);
            foreach (var file in Directory.GetFiles(Path.Combine(Content, folder)))
            {
                File.Copy(file, Path.Combine(target, Path.GetFileName(file)), overwrite: true);
            }
        }

        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(Content, address + ".json")))!;
        // Split at the first equals sign, so the value itself may contain more of them.
        var (path, value) = (change[..change.IndexOf('=', StringComparison.Ordinal)], change[(change.IndexOf('=', StringComparison.Ordinal) + 1)..]);
        // The added dot makes an index a step of its own: "contents[6].shieldType" becomes
        // "contents.[6].shieldType" and splits into contents, [6] and shieldType.
        var steps = path.Replace("[", ".[", StringComparison.Ordinal).Split('.');
        JsonNode node = json;
        // Stops one step short, because the value is replaced by assigning to its parent. The last
        // step is used as a property name, so a path must not end in an index.
        for (var i = 0; i < steps.Length - 1; i++)
        {
            node = steps[i].StartsWith('[') ? node[int.Parse(steps[i][1..^1], System.Globalization.CultureInfo.InvariantCulture)]! : node[steps[i]]!;
        }

        // The value is parsed as JSON, which is why the rows keep the quotes around their strings.
        node[steps[^1]] = JsonNode.Parse(value);
        var output = Path.Combine(_scratch, address + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(output)!);
        File.WriteAllText(output, json.ToJsonString());
        return new AssetDatabase(_scratch);
    }
}
