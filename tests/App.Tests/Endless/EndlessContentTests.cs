/*
 * Checks the content of the endless mode from three sides: the authored files and stage levels as
 * they ship, made-up content with one fault each, and the command-line option that enters the
 * mode. Authored content is read through the host's asset database, while broken files are written
 * to a scratch folder with a database of its own. Pools and groups for the content check are
 * templates built in code. Engine objects are created and searched inside the host's Run, and the
 * host is stepped or awaited for work that spans frames.
 */
using System.Numerics;
using App.DevTools;
using App.Dungeons.StageParts.Flags;
using App.EndlessDungeon;
using App.EndlessDungeon.Debugs;
using App.EndlessDungeon.Enemies.Waves;
using App.EndlessDungeon.Stages;
using App.Enemies;
using App.Scenes.EndlessDungeon.GameManagers;
using App.Scenes.EndlessDungeon.Installers;
using App.Scenes.EndlessDungeon.Stages;
using App.Systems;
using App.Systems.Boot;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using App.Tests.Localization;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Platform.Physics;
using static App.EndlessDungeon.Enemies.Waves.EndlessDungeonEnemyGroupType;

namespace App.Tests.Endless;

/// <summary>The mode's authored content, the check that refuses content a run could not play, and the developer's option.</summary>
public sealed class EndlessContentTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own folder, since xUnit creates a new instance per case; only the
    /// broken-file test writes to it.
    /// </summary>
    private readonly string _scratch = Directory.CreateTempSubdirectory("vorlen-endless-content-").FullName;
    private readonly GameHost _host = GameHost.Create(o =>
    {
        o.Installers.Add(new StartupServicesInstaller());
        o.Scenes.Register("Empty", static _ => { });
    });

    public EndlessContentTests() => _host.LoadScene("Empty");

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_scratch, recursive: true);
    }

    [Fact]
    public void The_authored_stages_settings_and_pools_make_every_battle_a_run_may_ask_for()
    {
        var assets = _host.Engine.Assets;
        var scenes = new SceneRegistry();
        GameScenes.RegisterAll(scenes);
        var stages = EndlessDungeonStageList.Load(assets, new SceneRouteLoader(assets, scenes));
        var settings = EndlessDungeonData.LoadWaveEnemySettings(assets);
        // The result is dropped on purpose: the call stands as a check that the authored buff file
        // loads without throwing.
        EndlessDungeonData.LoadEnemyBuffSettings(assets);

        // Compares whole sequences, so a stage that is missing, added or in another order than the
        // installer's list fails here.
        Assert.Equal(EndlessDungeonInstaller.Stages.Select(EndlessDungeonInstaller.SceneNameOf), stages.StageInfoListItems.Select(s => s.SceneRoute.GetMainSceneField()!.SceneName));
        Assert.All(stages.StageInfoListItems, s => Assert.True(scenes.TryGet(s.SceneRoute.GetMainSceneField()!.SceneName!, out _)));
        Assert.True(settings.Settings.Count >= 5);
        Assert.All(settings.Settings, e => Assert.InRange(e.WaveEnemyGroupTypes.Count, 1, 5));
        Assert.Equal(SceneRouteType.EndlessDungeonLobby, new SceneRouteLoader(assets, scenes).Load(EndlessDungeonLobbyScene.RouteAddress).Type);

        // The content check is run over the real stages and settings, the same check that the next
        // test feeds with faults, so null here means that the pools can fill the waves of every
        // setting.
        var problem = _host.Await(_host.Run(() => new EndlessDungeonContentCheck(stages, settings).FindProblem().AsTask()), 100);

        Assert.Null(problem);
        var groups = Directory.GetFiles(Path.Combine(ContentAssets.Root, "prefabs", "endless", "enemy_groups"), "*.json");
        Assert.True(groups.Length >= 24, $"{groups.Length} enemy groups");
    }

    [Theory]
    [InlineData("short of a kind", "settings[0] asks for 2 BossEnemy wave(s); the stage holds 1 such group(s)")]
    [InlineData("no group on the root", "has no EndlessDungeonEnemyGroup on its root")]
    [InlineData("no enemy", "holds no enemy, so its wave could never end")]
    [InlineData("no master data", "has no master data")]
    [InlineData("worth nothing", "is worth no points (endlessDungeonScore 0)")]
    public void The_content_check_refuses_content_a_run_could_not_play_naming_the_stage_and_the_fault(string fault, string expected)
    {
        // One battle entry asks for one normal and two boss waves. With the fault "short of a
        // kind" the pool gets a single boss group, hence "asks for 2" against "holds 1" in the
        // expected text.
        var settings = new EndlessDungeonWaveEnemySettings([new(0, 60, [NormalEnemy, BossEnemy, BossEnemy])]);
        var good = EndlessRig.Data(100);
        // Builds a group template with the given number of enemies, all sharing one master data,
        // which may be null. Without withGroup the enemies are still made, but the root lacks the
        // component that lists them.
        GameObjectTemplate Group(string name, int enemies, EnemyMasterData? data, bool withGroup = true) => GameObjectTemplate.FromBuilder(name, root =>
        {
            var cores = Enumerable.Range(0, enemies).Select(i =>
            {
                var core = new GameObject($"Enemy{i}", root.Transform).AddComponent<EnemyCore>();
                core.DataReference = data;
                return core;
            }).ToArray();
            if (withGroup)
            {
                root.AddComponent<EndlessDungeonEnemyGroup>().Enemies = cores;
            }
        });
        // Each fault spoils one property of the normal group and leaves the bosses sound, so the
        // message can only come from that fault. "short of a kind" takes the default arm and is
        // spoiled through the boss count below.
        var normal = fault switch
        {
            "no group on the root" => Group("Normal", 1, good, withGroup: false),
            "no enemy" => Group("Normal", 0, good),
            "no master data" => Group("Normal", 1, null),
            "worth nothing" => Group("Normal", 1, EndlessRig.Data(0)),
            _ => Group("Normal", 2, good),
        };
        var bosses = fault == "short of a kind" ? 1 : 2;
        var pool = GameObjectTemplate.FromBuilder("Pool", root =>
        {
            var groups = root.AddComponent<EndlessDungeonStageEnemyGroups>();
            groups.SetGroups(NormalEnemy, [normal]);
            groups.SetGroups(BossEnemy, [.. Enumerable.Range(0, bosses).Select(i => Group($"Boss{i}", 1, good))]);
        });
        var stages = new EndlessDungeonStageList([new(new SceneRoute("Stage"), EndlessDungeonStageEnemyGroupsReference.FromTemplate(pool))]);

        var problem = _host.Await(_host.Run(() => new EndlessDungeonContentCheck(stages, settings).FindProblem().AsTask()), 100);

        Assert.NotNull(problem);
        Assert.Contains("Pool: ", problem, StringComparison.Ordinal);
        Assert.Contains(expected, problem, StringComparison.Ordinal);
        // Inactive objects are included in the search, so instances the check may have made to
        // inspect the templates must be gone, not merely hidden.
        Assert.Empty(_host.Run(() => _host.Engine.Scenes.PersistentScene.FindAll<EnemyCore>(includeInactive: true)));
    }

    /// <summary>
    /// Most cases break a rule on a named field. "Boss" is no kind's name and fails while the JSON
    /// is being read, which is why its expected text is a JSON path. The -1 case also has an empty
    /// wave list, yet it is the time that is reported.
    /// </summary>
    [Theory]
    [InlineData("EndlessDungeonWaveEnemySettings", """{ "settings": [] }""", "field 'settings': the settings hold no entry")]
    [InlineData("EndlessDungeonWaveEnemySettings", """{ "settings": [ { "untilBattleCount": 0, "standardBattleTimeSecond": 60, "waveEnemyGroupTypes": [ 7 ] } ] }""", "field 'settings[0].waveEnemyGroupTypes[0]': 7 is none of the six kinds")]
    [InlineData("EndlessDungeonWaveEnemySettings", """{ "settings": [ { "untilBattleCount": 0, "standardBattleTimeSecond": -1, "waveEnemyGroupTypes": [] } ] }""", "field 'settings[0].standardBattleTimeSecond': -1 is below 0")]
    [InlineData("EndlessDungeonWaveEnemySettings", """{ "settings": [ { "untilBattleCount": 0, "waveEnemyGroupTypes": [ "Boss" ] } ] }""", "$.settings[0].waveEnemyGroupTypes[0]")]
    [InlineData("EndlessDungeonStageList", """{ "stageInfoListItems": [] }""", "field 'stageInfoListItems': the list names no stage")]
    [InlineData("EndlessDungeonStageList", """{ "stageInfoListItems": [ { "stageEnemyGroups": "prefabs/x" } ] }""", "field 'stageInfoListItems[0].sceneRoute': the stage names no route")]
    [InlineData("EndlessDungeonStageList", """{ "stageInfoListItems": [ { "sceneRoute": "routes/endless/Arena" } ] }""", "field 'stageInfoListItems[0].stageEnemyGroups': the stage names no enemy groups")]
    [InlineData("EndlessDungeonStageList", """{ "stageInfoListItems": [ { "sceneRoute": "routes/endless/Nowhere", "stageEnemyGroups": "prefabs/x" } ] }""", "the route \"routes/endless/Nowhere\" does not load")]
    public void A_broken_settings_or_stage_list_file_fails_as_it_loads_naming_the_file_and_the_field(string file, string json, string expected)
    {
        Directory.CreateDirectory(Path.Combine(_scratch, "endless"));
        File.WriteAllText(Path.Combine(_scratch, "endless", file + ".json"), json);
        // The authored routes are copied under the same relative paths, so "routes/endless/Arena"
        // resolves in the scratch folder and only "routes/endless/Nowhere" is missing. Without
        // them the case that lacks enemy groups could fail on its route instead.
        foreach (var route in Directory.GetFiles(Path.Combine(ContentAssets.Root, "routes"), "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_scratch, Path.GetRelativePath(ContentAssets.Root, route));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(route, target);
        }

        var assets = new AssetDatabase(_scratch);
        var scenes = new SceneRegistry();
        GameScenes.RegisterAll(scenes);
        var error = Assert.Throws<AssetFormatException>(() =>
        {
            // The file name decides the loader: the stage list also needs a route loader over the
            // scratch assets, the wave settings only the assets.
            if (file == "EndlessDungeonStageList")
            {
                EndlessDungeonStageList.Load(assets, new SceneRouteLoader(assets, scenes));
            }
            else
            {
                EndlessDungeonData.LoadWaveEnemySettings(assets);
            }
        });

        Assert.Contains($"endless/{file}", error.Message, StringComparison.Ordinal);
        // Passing the message to Assert.True prints the full error when the expected text is not
        // in it.
        Assert.True(error.Message.Contains(expected, StringComparison.Ordinal), error.Message);
    }

    [Theory]
    [InlineData("Arena")]
    [InlineData("RuinCourt")]
    [InlineData("Cavern")]
    [InlineData("TowerTop")]
    public void Each_stage_starts_her_on_its_floor_facing_a_closed_gate_she_can_walk_under_once_open_into_the_battle_area_with_its_partner_point(string stage)
    {
        GameObject root;
        LevelSettings settings;
        // The loaded level is released at the end of the block; the instantiated root and the
        // settings are used afterwards.
        using (var level = _host.Engine.Assets.Load<Level>($"{EndlessDungeonInstaller.LevelFolder}/{stage}"))
        {
            settings = level.Asset.Settings;
            root = _host.Run(() => EngineObject.Instantiate(level.Asset.Root));
        }

        _host.Step(2);
        var area = _host.Run(() => root.GetComponentInChildren<EndlessDungeonAreaManager>()!);
        var battleArea = area.BattleAreaManager!;
        var start = area.InitialPosition;
        Assert.Equal(settings.StartPosition, start);
        Assert.False(area.IsTestWaveMode);
        Assert.NotNull(area.PartnerSummonToTransform);
        // The two flags must be different objects, because the opener and the closer of the gate
        // are told apart below by the flag each one follows.
        Assert.NotSame(battleArea.GateOpenFlag, battleArea.OnEnterFlag);
        var physics = _host.Engine.GetPhysics();
        // The ray starts one unit above the start point and looks five down, so it finds ground at
        // or shortly below her feet, and that ground has to carry the floor tag.
        Assert.True(physics.Raycast(start + new Vector3(0f, 1f, 0f), -Vector3.UnitY, out var ground, 5f));
        Assert.Equal(TagName.Floor, ground.Collider.GameObject.Tag);

        // The trigger takes in the area's middle (where the waves stand) and not the start.
        var trigger = battleArea.GameObject.GetComponent<BoxCollider>()!;
        Assert.True(trigger.IsTrigger);
        Assert.True(Inside(trigger, area.Transform.Position + new Vector3(0f, 0.5f, -6f)));
        Assert.False(Inside(trigger, start + new Vector3(0f, 0.5f, 0f)));

        // Ahead of her (the start faces -Z) the closed door, then the battle area.
        Assert.Equal(Vector3.Zero, area.InitialRotation);
        Assert.True(physics.Raycast(start + new Vector3(0f, 1f, 0f), -Vector3.UnitZ, out var door, 8f));
        Assert.Equal("Door", door.Collider.GameObject.Name);
        // Single throws when no animator or more than one follows the flag, so this also proves
        // that exactly one opens the gate and, on the next line, exactly one closes it.
        var opener = _host.Run(() => root.GetComponentsInChildren<PositionAnimatorByFlag>().Single(a => a.Flag == battleArea.GateOpenFlag));
        var closer = _host.Run(() => root.GetComponentsInChildren<PositionAnimatorByFlag>().Single(a => a.Flag == battleArea.OnEnterFlag));
        Assert.Same(opener.MoveTarget, closer.MoveTarget);
        var doorHeight = door.Collider.GameObject.GetComponent<BoxCollider>()!.Size.Y;
        // Half the door's height below its open position is its lower edge: a door 4 high raised
        // to 5 leaves 3 units free, which is above the 2.5 demanded.
        Assert.True(opener.OnLocalPosition.Y - (doorHeight / 2f) > 2.5f, "The open door hangs too low to walk under.");
        // The closer ends where the opener began, so the gate returns to its closed place once she
        // has entered.
        Assert.Equal(opener.OffLocalPosition, closer.OnLocalPosition);

        var tests = _host.Run(() => root.GetComponentsInChildren<EndlessDungeonTestWaveManager>());
        Assert.Equal(stage == "Arena" ? 1 : 0, tests.Length);
        // For the stages without a test wave manager both sides are null, so the area must not
        // point to one there either.
        Assert.Equal(tests.FirstOrDefault(), area.TestWaveManager);
        Assert.All(tests, t => Assert.NotEmpty(t.Waves));
    }

    /// <summary>
    /// The word after the option is taken as a stage unless it is itself an option: "--endless
    /// --debug" leaves "--debug" and names no stage, while "--endless Swamp" is refused with the
    /// list of stages.
    /// </summary>
    [Theory]
    [InlineData("--frames 3", false, null, "--frames 3", null)]
    [InlineData("--endless", true, null, "", null)]
    [InlineData("--endless Cavern --frames 3", true, "Cavern", "--frames 3", null)]
    [InlineData("--endless --debug", true, null, "--debug", null)]
    [InlineData("--endless Swamp", false, null, null, "--endless Swamp: there is no such stage; the stages are Arena, RuinCourt, Cavern, TowerTop")]
    [InlineData("--endless --endless", false, null, null, "--endless is given twice")]
    public void The_endless_option_takes_an_optional_stage_and_its_request_is_taken_once(string line, bool given, string? stage, string? rest, string? error)
    {
        var ok = EndlessEntryOption.TryTake(line.Split(' '), EndlessDungeonInstaller.Stages, out var left, out var request, out var message);

        Assert.Equal(error is null, ok);
        Assert.Equal(error, message);
        Assert.Equal(given, request is not null);
        Assert.Equal(stage, request?.Stage);
        // A refused line has no expected remainder, so what is left over is not compared in that
        // case.
        if (rest is not null)
        {
            Assert.Equal(rest, string.Join(' ', left));
        }

        if (request is not null)
        {
            // Both calls run in order on the same request, so the first is granted and the second
            // finds it used up.
            Assert.Equal([true, false], new[] { request.TryRouteToLobby(), request.TryRouteToLobby() });
            // Starting a run without visiting the standby is granted once, and only if no stage
            // was named; with a stage both calls answer false.
            Assert.Equal([stage is null, false], new[] { request.TryStartRun(), request.TryStartRun() });
        }
    }

    /// <summary>
    /// Tests a world point against a rotated box by undoing the box's position and rotation and
    /// then its centre offset. A box of size (4, 2, 4) at (10, 0, 0), unrotated and centred, holds
    /// (11, 0.5, 0), since the local point (1, 0.5, 0) lies within the half size (2, 1, 2). Points
    /// on the faces count as inside. Scale is not applied, so the box's transform is expected to be
    /// unscaled.
    /// </summary>
    private static bool Inside(BoxCollider box, Vector3 point)
    {
        var local = Vector3.Transform(point - box.Transform.Position, Quaternion.Inverse(box.Transform.Rotation)) - box.Center;
        var half = box.Size / 2f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }
}
