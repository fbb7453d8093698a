/*
 * Checks the shipped enemy content against the code that plays it. Most tests run once per
 * EnemiesType value: they load the EnemyDatabase from the rig's assets, take the record whose id
 * is the enum value, spawn its prefab and inspect the components. Others compare kinds or
 * difficulties with each other, or look for letters the fonts lack. The fault test works apart
 * from the rig's content, on a small copy written to a scratch folder in which one value has been
 * spoiled.
 */
using App.Damages;
using App.Enemies;
using App.Enemies.AI;
using App.Enemies.Sounds;
using App.Localizations;
using App.Magics;
using App.Magics.Reticles;
using App.Systems;
using App.Systems.Audio;
using Platform.Animation;
using Platform.Assets;
using Platform.Navigation;
using Platform.Physics;

namespace App.Tests.Enemies;

/// <summary>
/// Every kind of enemy is content the game can play: its record loads and passes its checks, its prefab sets itself
/// up, casts a magic enemies can drive, sounds from a cue sheet that loads, takes hits on the enemy layer and animates
/// every state on parts it has; bosses are larger and stronger. Bad records are refused by file and field.
/// </summary>
public sealed class EnemyContentTests : IDisposable
{
    /// <summary>
    /// The content folder beside the test binaries, read only as the source of the good texts that
    /// the fault test spoils.
    /// </summary>
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    // The magic families whose emitters an enemy can press and release.
    private static readonly string[] ChargeFamilies =
        [MagicFamilyNames.FireCharge, MagicFamilyNames.MolotovCocktail, MagicFamilyNames.PointExplosion, MagicFamilyNames.ShockWave, MagicFamilyNames.Particle, MagicFamilyNames.Tracking];

    /// <summary>
    /// A kind not listed here counts as ordinary in the strength test, so a new boss has to be
    /// added or it raises the health that the listed bosses must beat.
    /// </summary>
    private static readonly EnemiesType[] Bosses =
        [EnemiesType.MakiaBoss, EnemiesType.RogueBoss, EnemiesType.TankImpact, EnemiesType.Angel, EnemiesType.GuildMaster, EnemiesType.Dragon, EnemiesType.Uketsuke];

    /// <summary>
    /// These kinds must have a navigation agent with a base offset above 0, and the other kinds
    /// must not.
    /// </summary>
    private static readonly EnemiesType[] Flyers = [EnemiesType.Fly, EnemiesType.Angel, EnemiesType.Dragon];

    private readonly EnemyRig _rig = new();
    /// <summary>
    /// The random part keeps parallel runs apart. The folder comes into being only when Write is
    /// first called, which is why Dispose asks whether it exists.
    /// </summary>
    private readonly string _scratch = Path.Combine(Path.GetTempPath(), "vorlen-enemies-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Taken from the enum itself, so a new kind is put through these theories at once and fails
    /// until its record and prefab exist.
    /// </summary>
    public static TheoryData<EnemiesType> Kinds => new(Enum.GetValues<EnemiesType>());

    public void Dispose()
    {
        _rig.Dispose();
        if (Directory.Exists(_scratch))
        {
            Directory.Delete(_scratch, recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_has_a_record_whose_prefab_sets_itself_up_on_its_own_record_at_its_Normal_health(EnemiesType kind)
    {
        var database = EnemyDatabase.Load(_rig.Host.Engine.Assets);
        var data = database.GetEnemyById((int)kind);
        Assert.NotNull(data);
        // The enum's number is the record's key in the database, and the record must carry the
        // same number as its own id.
        Assert.Equal((int)kind, data.Id);

        var enemy = _rig.Spawn(data.EnemyPrefab);

        Assert.True(enemy.IsInitialized);
        // The prefab refers to a record on its own account. Comparing prefab address and name
        // catches one copied from another kind that still points at the old record.
        Assert.Equal(data.EnemyPrefab, enemy.DataReference!.EnemyPrefab);
        Assert.Equal(data.EnemyName.English, enemy.DataReference.EnemyName.English);
        Assert.Equal(data.GetMaxParameterBy(GameDifficulty.Normal).Health, enemy.ParameterManager!.CurrentParameter.Health);
        Assert.Equal(data.GetTimeScaleBy(GameDifficulty.Normal), enemy.EnemyChronosManager!.LocalClock!.LocalTimeScale);
        Assert.Equal(Flyers.Contains(kind), enemy.GetComponent<NavMeshAgent>()!.BaseOffset > 0f);
        Assert.Equal(EnemyAiParameter.SearchDistanceVariable, enemy.GetComponent<EnemyAiParameter>()!.BehaviorTree!.Variables[EnemyAiParameter.SearchDistanceVariable].Name);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_casts_a_magic_enemies_can_drive_and_sounds_from_a_sheet_that_loads(EnemiesType kind)
    {
        var assets = _rig.Host.Engine.Assets;
        using var magics = MagicDatabase.Load(assets, MagicFamilies.CreateRegistry());
        var enemy = _rig.Spawn(EnemyDatabase.Load(assets).GetEnemyById((int)kind)!.EnemyPrefab);
        var gateway = enemy.AIRootGateway!;

        var magic = magics.GetItemById(gateway.UseMagicForTestId);
        Assert.NotNull(magic);
        Assert.Contains(magic.Family, ChargeFamilies);
        // A magic that lists levels allows 1 up to their count, so 2 levels allow 1 and 2. One
        // that lists none is held to 1 to 3.
        Assert.InRange(gateway.MagicLevel, 1, magic.LevelCount > 0 ? magic.LevelCount : 3);
        Assert.All(enemy.AvatarManager!.MagicMuzzleManager!.GetMuzzlesBy(magic.EmitOnMuzzleType), muzzle =>
        {
            // Without these a point explosion has nowhere to burst and a line shot nothing to follow.
            var reticles = muzzle.ReticleManager;
            Assert.NotNull(reticles);
            Assert.IsType<NPCLineMagicReticle>(reticles.LineMagicReticle);
            Assert.IsType<NPCLockOnMagicReticle>(reticles.LockOnMagicReticle);
            Assert.IsType<NPCChangableByMagicReticle>(reticles.ChangableByMagicReticle);
        });
        // Assert.All passes on an empty collection, so without this line a prefab with no muzzle
        // of the needed type would slip through the checks above.
        Assert.NotEmpty(enemy.AvatarManager.MagicMuzzleManager.GetMuzzlesBy(magic.EmitOnMuzzleType));

        var proxy = enemy.GetComponentInChildren<EnemySoundPlayerProxy>()!;
        var loader = CueSheetLoader.For(_rig.Host.Engine);
        // The sheet is loaded before the proxy's bank is read, and released again below to balance
        // the loader's reference count.
        loader.LoadCueSheetBy(proxy.OwnCueSheet);
        Assert.NotNull(proxy.Acb);
        Assert.NotEmpty(enemy.GetComponentsInChildren<BaseEnemySoundPlayer>());
        loader.UnloadCueSheetBy(proxy.OwnCueSheet);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(10, false)]
    [InlineData(11, true)]
    [InlineData(12, false)]
    [InlineData(13, true)]
    [InlineData(14, true)]
    [InlineData(15, false)]
    [InlineData(16, false)]
    public void An_enemy_gets_a_trigger_for_each_charge_magic_of_the_game_and_for_no_other(int magicId, bool drivable)
    {
        var assets = _rig.Host.Engine.Assets;
        using var magics = MagicDatabase.Load(assets, MagicFamilies.CreateRegistry());
        var enemy = _rig.Spawn(EnemyDatabase.Load(assets).GetEnemyById((int)EnemiesType.Crab)!.EnemyPrefab);
        var magic = magics.GetItemById(magicId)!;

        // No muzzles are given, as only the choice of trigger matters here: a null result means
        // that enemies cannot drive this magic.
        var proxy = enemy.MagicManager!.PreparationUseMagicFor(magic, null, 1);

        Assert.Equal(drivable, proxy is not null);
        // Holds the table itself to the content. A row is drivable only if the magic's family is a
        // charge family and it has at least one level, so a changed record shows up as a wrong
        // row.
        Assert.Equal(drivable, ChargeFamilies.Contains(magic.Family) && magic.LevelCount > 0);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_is_hit_on_enemy_layer_volumes_that_also_take_its_enchants(EnemiesType kind)
    {
        var enemy = _rig.Spawn(EnemyDatabase.Load(_rig.Host.Engine.Assets).GetEnemyById((int)kind)!.EnemyPrefab);
        var points = enemy.DamageablePointsManager!;

        Assert.NotEmpty(points.DamageablePoints);
        // Reflected damage homes in on this point, so it has to be one of the enemy's own hit
        // volumes.
        Assert.Contains(points.ReflectDamageHomingTo, points.DamageablePoints);
        Assert.All(points.DamageablePoints, point =>
        {
            Assert.Equal(LayerNumber.Enemy, point.GameObject.Layer);
            Assert.NotNull(point.GetComponent<Collider>());
            // The enchant point must sit on the same object as the hit volume and also be listed
            // by the enemy; having the component alone is not enough.
            Assert.Contains(point.GetComponent<App.Enchants.EnchantGrantablePoint>(), enemy.EnchantGrantablePoints);
        });
        // At least one volume must count as a critical hit, or the kind would have no weak spot.
        Assert.Contains(points.DamageablePoints, p => p.DamagedType == DamagedType.Critical);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_plays_its_five_states_on_parts_it_has(EnemiesType kind)
    {
        var enemy = _rig.Spawn(EnemyDatabase.Load(_rig.Host.Engine.Assets).GetEnemyById((int)kind)!.EnemyPrefab);
        enemy.Transform.Position = new System.Numerics.Vector3(0f, 0f, -6f);
        var animator = enemy.GetComponent<Animator>()!;

        // The states are looked up by name first, so a missing one is reported with its kind and
        // name before the triggers are tried.
        foreach (var state in new[] { "Idle", "Move", "Attack", "Hit", "Death" })
        {
            Assert.True(animator.HasState(0, Animator.StringToHash(state)), $"{kind} has no {state} state");
        }

        // Walks through the states in the order of a life, with time for each to play. Death comes
        // last because the check below expects the animator still to be in it three seconds later.
        animator.SetBool("Move", true);
        _rig.Host.StepSeconds(1);
        animator.SetBool("Move", false);
        animator.SetTrigger("Attack");
        _rig.Host.StepSeconds(2);
        animator.SetTrigger("Hit");
        _rig.Host.StepSeconds(1);
        animator.SetTrigger("Die");
        _rig.Host.StepSeconds(3);

        Assert.Equal(Animator.StringToHash("Death"), animator.GetCurrentStateInfo(0).ShortNameHash);
        // Only console text containing "Animator on" fails the test; other output is ignored.
        Assert.DoesNotContain("Animator on", _rig.Console.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Bosses_are_stronger_than_every_ordinary_kind_and_the_grown_ones_larger_than_their_kind()
    {
        var database = EnemyDatabase.Load(_rig.Host.Engine.Assets);
        float Health(EnemiesType kind) => database.GetEnemyById((int)kind)!.GetMaxParameterBy(GameDifficulty.Normal).Health;
        var ordinary = Enum.GetValues<EnemiesType>().Except(Bosses).ToArray();

        // The measure is the strongest ordinary kind, so a boss must beat all of them on Normal
        // and a tie is not enough.
        Assert.All(Bosses, boss => Assert.True(Health(boss) > ordinary.Max(Health), $"{boss} is not stronger than the ordinary kinds"));
        // Only these three bosses are grown forms of an ordinary kind. The others have no smaller
        // twin to be measured against.
        foreach (var (boss, kind) in new[] { (EnemiesType.MakiaBoss, EnemiesType.Makia), (EnemiesType.RogueBoss, EnemiesType.Rogue), (EnemiesType.TankImpact, EnemiesType.Tank) })
        {
            var large = _rig.Spawn(database.GetEnemyById((int)boss)!.EnemyPrefab);
            var small = _rig.Spawn(database.GetEnemyById((int)kind)!.EnemyPrefab);
            Assert.True(large.Transform.LossyScale.Y > small.Transform.LossyScale.Y, $"{boss} is no larger than {kind}");
            // The agent's height is checked besides the scale, so that navigation treats the boss
            // as larger too.
            Assert.True(large.GetComponent<NavMeshAgent>()!.Height > small.GetComponent<NavMeshAgent>()!.Height);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_is_weaker_on_Easy_and_stronger_on_Hard(EnemiesType kind)
    {
        var data = EnemyDatabase.Load(_rig.Host.Engine.Assets).GetEnemyById((int)kind)!;
        // The comparisons below are strict, so two difficulties with equal health or attack
        // multiplier fail.
        var (easy, normal, hard) = (data.GetMaxParameterBy(GameDifficulty.Easy), data.GetMaxParameterBy(GameDifficulty.Normal), data.GetMaxParameterBy(GameDifficulty.Hard));

        Assert.True(easy.Health < normal.Health && normal.Health < hard.Health);
        Assert.True(easy.AttackDamageMultiplyValue < normal.AttackDamageMultiplyValue && normal.AttackDamageMultiplyValue < hard.AttackDamageMultiplyValue);
        // The row is split at each comma, so a comma inside a value would also upset the count of
        // ten.
        Assert.Equal(10, data.ToCsvColumn("guid", "file").Split(',').Length);
    }

    [Fact]
    public void The_font_of_each_language_draws_every_enemy_name()
    {
        var assets = App.Tests.Localization.ContentAssets.Create();
        var database = EnemyDatabase.Load(assets);
        using var catalog = assets.Load<Platform.Rendering.FontCatalog>(Platform.Rendering.FontCatalog.Address);

        // Goes through the names letter by letter, for each language against the characters its
        // font is asked to hold. A name missing in a language counts as empty and adds nothing, so
        // this finds undrawable letters and not missing translations.
        var uncovered = Enum.GetValues<LocaleType>()
            .SelectMany(locale => database.Contents.Values
                .SelectMany(data => data.EnemyName.GetLocaleString(locale) ?? string.Empty)
                .Where(c => !catalog.Asset.RequestFor(locale.GetLocale().Identifier).Contains(c))
                .Select(c => $"{locale}: {c}"))
            .Distinct()
            .ToList();

        Assert.True(uncovered.Count == 0, "rebuild the fonts with tools/fonts/build_fonts.py: " + string.Join(", ", uncovered));
    }

    /// <summary>
    /// Each row gives the file's address, a piece of its text and the spoiled piece to put in its
    /// place. The key in the spoiled piece is also the field the error must name, so the misspelt
    /// "forceApplyEasyParameters" and the id "0" are themselves expected in the message.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "enemies/master/Crab", "\"japanese\": \"ロッククラブ\"", "\"japanese\": \" \"" },
        { "enemies/master/Crab", "\"endlessDungeonScore\": 100", "\"endlessDungeonScore\": -5" },
        { "enemies/master/Crab", "\"enemyTimeScale\": 0.9", "\"enemyTimeScale\": 0" },
        { "enemies/master/Crab", "\"health\": 28.0", "\"health\": 0" },
        { "enemies/master/Crab", "\"icon\": \"enemies/icons/Crab\"", "\"icon\": \"enemies/icons/Lobster\"" },
        { "enemies/master/Crab", "\"enemyPrefab\": \"prefabs/enemies/crab\"", "\"enemyPrefab\": \"\"" },
        { "enemies/master/Crab", "\"forceApplyEasyParameter\": false", "\"forceApplyEasyParameters\": false" },
        { "enemies/EnemyDatabase", "\"1\": \"enemies/master/Crab\"", "\"0\": \"enemies/master/Crab\"" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_value_stops_the_load_naming_the_file_and_the_field(string address, string good, string bad)
    {
        var text = File.ReadAllText(Path.Combine(ContentRoot, address + ".json"));
        // If the content changes and this text is gone, the replacement would do nothing and the
        // load would meet no fault. Failing here points to the outdated row instead.
        Assert.Contains(good, text);
        var root = Path.Combine(_scratch, "content");
        Write(root, address, text.Replace(good, bad, StringComparison.Ordinal));
        // A fault in the database file needs the good Crab record beside it, since the database
        // refers to it. In the other rows the spoiled Crab file is already there.
        if (address != "enemies/master/Crab")
        {
            Write(root, "enemies/master/Crab", File.ReadAllText(Path.Combine(ContentRoot, "enemies/master/Crab.json")));
        }

        // The files the record names, so that only the fault is found.
        Write(root, "prefabs/enemies/crab", "{}");
        // An empty file is enough for the icon to be found. No Lobster icon is written, which is
        // what makes that row fail.
        File.WriteAllBytes(Path.Combine(root, "enemies", "icons", "Crab.png"), []);
        var assets = new AssetDatabase(root);

        var error = Assert.ThrowsAny<Exception>(() => address == EnemyDatabase.Address ? EnemyDatabase.Load(assets) : EnemyDatabase.LoadMasterData(assets, address));

        // ThrowsAny accepts any exception, and this then demands exactly AssetFormatException, so
        // a stray parse or file error does not pass as a proper refusal.
        Assert.IsType<AssetFormatException>(error);
        Assert.Contains(address + ".json", error.Message);
        // For example "health": 0 is cut at the colon and stripped of quotes and spaces, leaving
        // health.
        var field = bad.Split(':')[0].Trim('"', ' ');
        Assert.True(error.Message.Contains(field, StringComparison.Ordinal), error.Message);
    }

    /// <summary>
    /// Writes a JSON asset where an AssetDatabase on this root will look for it. It creates the
    /// icons folder as well, which the fault test relies on when it writes the icon.
    /// </summary>
    private static void Write(string root, string address, string text)
    {
        var file = Path.Combine(root, address + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        Directory.CreateDirectory(Path.Combine(root, "enemies", "icons"));
        File.WriteAllText(file, text);
    }
}
