/*
 * Checks the combat data as it ships, then checks that damaged copies of it are refused. The first
 * tests load straight from the content folder next to the test binaries. The fault cases copy one
 * file into a scratch folder with a single value spoilt, load it through the same loaders and read
 * the exception's message. Load picks the loader from the address, and Dispose removes the scratch
 * folder.
 */
using App.Chronos;
using App.Damages.Effects;
using App.Enchants;
using App.Items.Vevevads;
using App.Items.Vevevads.Data;
using App.Players.Parameters;
using App.Systems;
using Platform.Assets;

namespace App.Tests.Combat;

/// <summary>Every authored file of the combat model loads and passes its checks; a bad value is refused by file and field.</summary>
public sealed class CombatContentTests : IDisposable
{
    private readonly string _content = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>
    /// The Guid keeps cases that run at the same time out of each other's folder.
    /// </summary>
    private readonly string _scratch = Path.Combine(Path.GetTempPath(), "vorlen-combat-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only the fault cases create the folder, and deleting a missing one would throw.
        if (Directory.Exists(_scratch))
        {
            Directory.Delete(_scratch, recursive: true);
        }
    }

    /// <summary>
    /// One case for each JSON file in the folder, so a new enchant is covered as soon as its file
    /// is there.
    /// </summary>
    public static TheoryData<string> EnchantAssets => new(EnchantAssetNames());

    [Theory]
    [MemberData(nameof(EnchantAssets))]
    public void Each_enchant_asset_loads_as_the_kind_its_file_is_named_after(string name)
    {
        var enchant = BaseEnchantMasterData.Load(new AssetDatabase(_content), "combat/enchants/" + name);

        Assert.Equal(name, enchant.Type.ToString());
    }

    [Fact]
    public void Every_kind_of_enchant_has_an_asset_and_a_database_entry()
    {
        var database = EnchantDatabase.Load(new AssetDatabase(_content));

        // This is the other direction of the test above: there each file has a kind, here each
        // kind must have both a file and a database entry. A new EnchantType without them fails
        // here.
        Assert.All(Enum.GetValues<EnchantType>(), type =>
        {
            Assert.NotNull(database.GetEnchantByType(type));
            Assert.Contains(type.ToString(), EnchantAssetNames());
        });
        // Ids start at 1, and 0 is not valid.
        Assert.False(database.IsValidId(0));
        Assert.True(database.IsValidId(1));
    }

    [Fact]
    public void The_other_combat_files_load_and_pass_their_checks()
    {
        var assets = new AssetDatabase(_content);

        var defines = DifficultyPlayerParameterDefines.Load(assets);
        var slowMotion = SlowMotionDatabase.Load(assets);
        var drinks = VevevadDatabase.Load(assets);
        var effects = DamageEffectSettings.Load(assets);

        Assert.True(defines.GetBaseParameterBy(GameDifficulty.Easy).Health > defines.GetBaseParameterBy(GameDifficulty.Hard).Health);
        Assert.Equal((0.1f, 60), (slowMotion.SlowMotionTimeScale, slowMotion.PseudoFrameRate));
        // IsType accepts this exact class only, so item 406 must load as this subtype and not as a
        // general drink. An unknown id gives null and no exception.
        Assert.IsType<ResurrectionVevevadMasterData>(drinks.GetVevevadById(406));
        Assert.Null(drinks.GetVevevadById(0));
        Assert.True(effects.Burst.MinScale < effects.Burst.LargeScale);
    }

    /// <summary>
    /// Each row has an address, a piece of the file as shipped and its spoilt form. The good piece
    /// must match the file's text exactly, spaces included, so changing one of these values in the
    /// content means changing its row.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "player/SlowMotionDatabase", "\"pseudoFrameRate\": 60", "\"pseudoFrameRate\": 0" },
        { "player/SlowMotionDatabase", "\"onStartStopFrame\": 5", "\"onStartStopFrame\": -5" },
        { "player/DifficultyPlayerParameterDefines", "\"health\": 70", "\"health\": 0" },
        { "items/VevevadDatabase", "\"id\": 402", "\"id\": 401" },
        { "items/VevevadDatabase", "\"calculateMethodType\": \"Plus\"", "\"calculateMethodType\": 9" },
        { "combat/EnchantDatabase", "\"count\": 15", "\"count\": -1" },
        { "combat/enchants/Poison", "\"damageCount\": 5", "\"damageCount\": -5" },
        { "combat/DamageEffectSettings", "\"highColor\": \"#FF7A2E\"", "\"highColor\": \"orange\"" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_value_stops_the_load_naming_the_file_and_the_field(string address, string good, string bad)
    {
        var text = File.ReadAllText(Path.Combine(_content, address + ".json"));
        // If the piece were not found, Replace would change nothing and an intact file would be
        // tested; this stops first, with a clear reason.
        Assert.Contains(good, text);
        // The scratch folder mirrors the content's layout, so the same address finds the spoilt
        // file.
        var file = Path.Combine(_scratch, "content", address + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text.Replace(good, bad, StringComparison.Ordinal));
        var assets = new AssetDatabase(Path.Combine(_scratch, "content"));

        var error = Assert.Throws<AssetFormatException>(() => Load(assets, address));

        Assert.Contains(address + ".json", error.Message);
        // The field's name is cut from the spoilt piece: "pseudoFrameRate": 0 gives
        // pseudoFrameRate, without quotes.
        var field = bad.Split(':')[0].Trim('"', ' ');
        Assert.True(error.Message.Contains(field, StringComparison.Ordinal), error.Message);
    }

    private static string[] EnchantAssetNames()
        => [.. Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "combat", "enchants"), "*.json").Select(f => Path.GetFileNameWithoutExtension(f))];

    /// <summary>
    /// Addresses not named here go to the enchant loader, which is right for
    /// combat/enchants/Poison. A fault row for another kind of file needs an arm of its own.
    /// </summary>
    private static object Load(AssetDatabase assets, string address) => address switch
    {
        "player/SlowMotionDatabase" => SlowMotionDatabase.Load(assets),
        "player/DifficultyPlayerParameterDefines" => DifficultyPlayerParameterDefines.Load(assets),
        "items/VevevadDatabase" => VevevadDatabase.Load(assets),
        "combat/EnchantDatabase" => EnchantDatabase.Load(assets),
        "combat/DamageEffectSettings" => DamageEffectSettings.Load(assets),
        _ => BaseEnchantMasterData.Load(assets, address),
    };
}
