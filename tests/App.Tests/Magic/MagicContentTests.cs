/*
 * Loads the magic and ultimate databases and checks both the authored values and how faulty files
 * are refused. Tests of good content read through the host's assets. Tests of bad content call
 * ScratchContent to copy the files into _scratch, edit one there as plain text and load through a
 * second AssetDatabase over that folder. MagicDatabase.Load does the checking, so a bad value
 * shows as an exception from Load, not from a later lookup. WithoutTracking supplies a registry
 * with one family left out, for the tests of content whose family the game lacks.
 */
using App.Localizations;
using App.Magics;
using App.Magics.Entities.FireChargeMagics;
using App.Systems.Boot;
using App.UltimateAbilities;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;

namespace App.Tests.Magic;

/// <summary>The authored magic and ultimate content loads, every id the menus know resolves, and bad files are refused by field.</summary>
public sealed class MagicContentTests : IDisposable
{
    /// <summary>
    /// The source that ScratchContent copies from; the tests write to the copies and leave these
    /// files alone.
    /// </summary>
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    private readonly GameHost _host = GameHost.Create(o => o.Installers.Add(new StartupServicesInstaller()));
    /// <summary>
    /// The test framework makes a new instance for each case, so each gets a folder name of its own
    /// and cases cannot see each other's edits. The folder does not exist until ScratchContent
    /// copies into it.
    /// </summary>
    private readonly string _scratch = Path.Combine(Path.GetTempPath(), "vorlen-magic-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Id, family and type expected for each magic. Families repeat, as with 4 and 5 in Standard,
    /// so the id is what tells magics apart. Changing a magic's id, family or type in the content
    /// means changing its row here.
    /// </summary>
    public static TheoryData<int, string, MagicType> MenuMagics => new()
    {
        { 1, MagicFamilyNames.FireCharge, MagicType.Default },
        { 2, MagicFamilyNames.Particle, MagicType.Default },
        { 3, MagicFamilyNames.ShockWave, MagicType.Default },
        { 4, MagicFamilyNames.Standard, MagicType.Default },
        { 5, MagicFamilyNames.Standard, MagicType.Default },
        { 6, MagicFamilyNames.Particle, MagicType.Default },
        { 10, MagicFamilyNames.ThunderDome, MagicType.Skill },
        { 11, MagicFamilyNames.MolotovCocktail, MagicType.Skill },
        { 12, MagicFamilyNames.Wall, MagicType.Skill },
        { 13, MagicFamilyNames.PointExplosion, MagicType.Skill },
        { 14, MagicFamilyNames.Tracking, MagicType.Skill },
        { 15, MagicFamilyNames.IceTurret, MagicType.Skill },
        { 16, MagicFamilyNames.Trap, MagicType.Skill },
    };

    public void Dispose()
    {
        _host.Dispose();
        // Tests that read the host's own assets create no scratch folder, and deleting a missing
        // one would throw.
        if (Directory.Exists(_scratch))
        {
            Directory.Delete(_scratch, recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(MenuMagics))]
    public void Every_magic_of_the_menus_resolves_with_its_family_texts_and_icon(int id, string family, MagicType type)
    {
        using var database = MagicDatabase.Load(_host.Engine.Assets, MagicFamilies.CreateRegistry());

        var data = Assert.IsAssignableFrom<MagicMasterData>(database.GetItemById(id));
        Assert.Equal(id, data.Id);
        Assert.Equal(family, data.Family);
        Assert.Equal(type, data.MagicType);
        Assert.True(_host.Engine.Assets.Exists(data.HudIcon));
        // Runs over the whole enum, so a language added to LocaleType fails here until each magic
        // has texts for it.
        foreach (var locale in Enum.GetValues<LocaleType>())
        {
            Assert.False(string.IsNullOrWhiteSpace(data.MagicName.GetLocaleString(locale)));
            Assert.False(string.IsNullOrWhiteSpace(data.DescriptionTable.GetLocaleString(locale)));
        }

        // Checked in both directions: a skill must have bullets, and a default magic must have
        // none.
        Assert.Equal(type == MagicType.Skill, data.SkillMagicProperty.MaxBulletCount > 0);
        // The ids above end at 16, so 101 to 116 are unknown. A lookup that finds nothing returns
        // null instead of throwing.
        Assert.Null(database.GetItemById(id + 100));
    }

    [Fact]
    public void The_fire_ball_makes_a_new_emitter_for_each_of_its_three_levels_and_refuses_a_fourth()
    {
        using var database = MagicDatabase.Load(_host.Engine.Assets, MagicFamilies.CreateRegistry());
        var fireBall = Assert.IsType<FireChargeMagicMasterData>(database.GetItemById(1));

        Assert.Equal(3, fireBall.LevelCount);
        using var first = fireBall.GetEmitterBy(2);
        // The same level twice: the emitters must be separate objects, while the prefab behind
        // them is shared, as the check against GetMagicPrefabBy shows.
        using var second = fireBall.GetEmitterBy(2);
        Assert.NotSame(first, second);
        Assert.Same(fireBall.GetMagicPrefabBy(2), ((FireChargeMagicEmitter)first).MagicPrefab);
        // Levels count from 1, so with three of them both 4 and 0 are out of range.
        Assert.Throws<IndexOutOfRangeException>(() => fireBall.GetEmitterBy(4));
        Assert.Throws<IndexOutOfRangeException>(() => fireBall.GetMagicPrefabBy(0));
    }

    [Fact]
    public void Each_fire_ball_template_builds_a_controller_whose_levels_are_complete()
    {
        using var database = MagicDatabase.Load(_host.Engine.Assets, MagicFamilies.CreateRegistry());
        var fireBall = (FireChargeMagicMasterData)database.GetItemById(1)!;
        // Gives the holder and the controllers built under it a scene to live in.
        _host.Engine.Scenes.CreateScene("Check");
        var holder = new GameObject("holder");

        for (var level = 1; level <= fireBall.LevelCount; level++)
        {
            // Levels count from 1 but the list from 0, so level 3 is entry 2.
            var controller = fireBall.LevelMagicPrefabs[level - 1].Instantiate(holder.Transform);
            Assert.Null(controller.FindLevelProblem());
            // These are the charge levels inside one controller, separate from the three levels of
            // the fire ball that the loop walks through.
            Assert.Equal(3, controller.ChargeLevelCount);
            // Health damage sums are negative, so the sign is turned to make stronger levels
            // larger numbers.
            var damages = Enumerable.Range(0, 3).Select(i => -Characters.Parameters.ParameterEffectExtensions.GetHealthDamageSum(controller.GetChargeLevelInfo(i).ParameterEffects)).ToArray();
            Assert.True(damages[0] < damages[1] && damages[1] < damages[2], $"level {level} damages {string.Join(", ", damages)} do not grow");
            Assert.All(Enumerable.Range(0, 3), i => Assert.NotNull(controller.GetChargeLevelInfo(i).FireChargeMagic));
        }
    }

    [Fact]
    public void The_installers_bind_the_loaded_databases_as_the_single_ones_of_their_context()
    {
        var database = MagicDatabase.Load(_host.Engine.Assets, MagicFamilies.CreateRegistry());
        var ultimates = UltimateAbilityDatabase.Load(_host.Engine.Assets);
        var builder = new Autofac.ContainerBuilder();
        // The installers receive databases that are already loaded, so resolving must give back
        // these very objects and not load the content again.
        new MagicDatabaseInstaller(database).InstallBindings(builder);
        new UltimateAbilityDatabaseInstaller(ultimates).InstallBindings(builder);

        using var container = builder.Build();

        Assert.Same(database, Autofac.ResolutionExtensions.Resolve<MagicDatabase>(container));
        Assert.Same(ultimates, Autofac.ResolutionExtensions.Resolve<UltimateAbilityDatabase>(container));
    }

    [Fact]
    public void A_magic_of_a_family_not_built_yet_keeps_its_texts_but_says_so_when_cast()
    {
        var assets = ScratchContent();
        // Lists the homing magic alone, so no other master file takes part in the load.
        File.WriteAllText(Path.Combine(_scratch, "magic", "MagicDatabase.json"), "{ \"contents\": { \"14\": \"magic/master/Homing\" } }");
        var file = Path.Combine(_scratch, "magic", "master", "Homing.json");
        var text = File.ReadAllText(file);
        // Cuts the file just before levelMagicPrefabs and closes the object again, because a
        // family that is not built may not list templates. The search needs this exact line break
        // and indentation; if it finds nothing, the slice throws and the test fails here.
        File.WriteAllText(file, text[..text.IndexOf(",\n  \"levelMagicPrefabs\"", StringComparison.Ordinal)] + "\n}\n");
        using var database = MagicDatabase.Load(assets, WithoutTracking());
        var homing = Assert.IsType<UnbuiltFamilyMagicMasterData>(database.GetItemById(14));

        Assert.Equal("Homing", homing.MagicName.English);
        // Loading succeeded and the texts are readable; the refusal comes when an emitter is asked
        // for, and it names the family.
        var error = Assert.Throws<NotSupportedException>(() => homing.GetEmitterBy(1));
        Assert.Contains("Tracking", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_ultimate_abilities_load_with_their_texts_and_icons_and_each_reports_its_id_from_the_start()
    {
        var database = UltimateAbilityDatabase.Load(_host.Engine.Assets);

        Assert.Equal([1, 2, 3], database.Contents.Keys.Order());
        var beam = database.Contents[1];
        Assert.Equal(1, beam.Id);
        Assert.Same(beam, database.GetItemById(1));
        Assert.Null(database.GetItemById(4));
        Assert.All(database.Contents.Values, u => Assert.True(_host.Engine.Assets.Exists(u.HudIcon)));
        // The pick varies from run to run, so the test checks that it belongs to the database and
        // can be found again by its own id.
        var picked = database.GetRandomData();
        Assert.Contains(picked, database.Contents.Values);
        Assert.Same(picked, database.GetItemById(picked.Id));
        // With no contents there is nothing to pick, and the caller gets an exception instead of
        // null.
        Assert.Throws<ArgumentOutOfRangeException>(() => new UltimateAbilityDatabase(null).GetRandomData());
    }

    [Fact]
    public void The_translation_row_of_a_magic_holds_its_name_and_description_in_each_language()
    {
        using var database = MagicDatabase.Load(_host.Engine.Assets, MagicFamilies.CreateRegistry());
        var fireBall = database.GetItemById(1)!;

        // The caller's guid and file name become the first two columns, in the order the header
        // gives. The texts that follow are quoted, so a comma inside one does not start a new
        // column.
        var row = fireBall.ToCsvColumn("guid-1", "FireBall");

        Assert.StartsWith("GUID,FileName,JP_Name,JP_Caption,EN_Name", fireBall.GetCsvHeader(), StringComparison.Ordinal);
        Assert.StartsWith("guid-1,FireBall,\"ファイアボール\",", row, StringComparison.Ordinal);
        Assert.Contains("Fire Ball", row, StringComparison.Ordinal);
        Assert.Contains("Palla di fuoco", row, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row holds a piece of FireBall.json, what replaces it and a part of the expected
    /// message. The first text must match the file exactly, spaces included, so an edit to that
    /// file may need the same edit here. The last row removes a property altogether, and the
    /// message must then name the missing field.
    /// </summary>
    public static TheoryData<string, string, string> BadMasterData => new()
    {
        { "\"id\": 1,", "\"id\": 2,", "id 2 is not the id the database files it under (1)" },
        { "\"family\": \"FireCharge\"", "\"family\": \"Fireball\"", "family 'Fireball' is not one of" },
        { "\"italian\": \"Palla di fuoco\"", "\"italian\": \"\"", "magicName.italian is empty" },
        { "\"magicType\": \"Default\"", "\"magicType\": \"Skill\"", "a skill magic needs skillMagicProperty.maxBulletCount" },
        { "\"hudIcon\": \"magic/icons/FireBall\"", "\"hudIcon\": \"../secret\"", "hudIcon '../secret' names no file" },
        { "\"prefabs/magic/fire_charge/FireBallLv3\"", "\"prefabs/magic/fire_charge/Missing\"", "levelMagicPrefabs[2] 'prefabs/magic/fire_charge/Missing' names no file" },
        { "\"isRequireReticle\": true,", "", "isRequireReticle" },
    };

    [Theory]
    [MemberData(nameof(BadMasterData))]
    public void A_master_data_file_with_a_bad_value_is_refused_naming_the_file_and_the_field(string authored, string written, string expected)
    {
        var assets = ScratchContent();
        var file = Path.Combine(_scratch, "magic", "master", "FireBall.json");
        var text = File.ReadAllText(file);
        // Replacing text that is not there would leave the file valid, and the test would then
        // fail for a misleading reason. This check reports the outdated row instead.
        Assert.Contains(authored, text, StringComparison.Ordinal);
        File.WriteAllText(file, text.Replace(authored, written, StringComparison.Ordinal));

        // Accepts any exception type; what is fixed is that the message names both the file and
        // the fault.
        var error = Assert.ThrowsAny<Exception>(() => MagicDatabase.Load(assets, MagicFamilies.CreateRegistry()));

        Assert.Contains("FireBall", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_family_not_built_yet_may_not_list_templates()
    {
        var assets = ScratchContent();
        // Homing.json stays whole here, unlike in the test that casts it, so its template list is
        // what the load must refuse.
        File.WriteAllText(Path.Combine(_scratch, "magic", "MagicDatabase.json"), "{ \"contents\": { \"14\": \"magic/master/Homing\" } }");

        // The homing magic lists its templates; a game without its family refuses them.
        var error = Assert.ThrowsAny<Exception>(() => MagicDatabase.Load(assets, WithoutTracking()));

        Assert.Contains("the Tracking family is not built yet", error.Message, StringComparison.Ordinal);
    }

    // The game's families but the tracking one, to see how a family the game lacks is treated.
    private static MagicFamilyRegistry WithoutTracking()
    {
        var registry = new MagicFamilyRegistry();
        // The families come from the game's own registry, so one added there is included here
        // without a change.
        foreach (var family in MagicFamilies.CreateRegistry().Families.Where(static f => f.Name != MagicFamilyNames.Tracking))
        {
            registry.Add(family);
        }

        return registry;
    }

    // A copy of the magic content, the icons and the fire-charge templates, to break one file of.
    private AssetDatabase ScratchContent()
    {
        foreach (var folder in new[] { "magic", "prefabs/magic", "animation/Magic" })
        {
            var from = Path.Combine(ContentRoot, folder);
            foreach (var path in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            {
                // Keeping each file's path relative to the root means the asset names inside the
                // JSON files resolve in the copy as they do in the source.
                var target = Path.Combine(_scratch, folder, Path.GetRelativePath(from, path));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(path, target);
            }
        }

        var assets = new AssetDatabase(_scratch);
        return assets;
    }
}
