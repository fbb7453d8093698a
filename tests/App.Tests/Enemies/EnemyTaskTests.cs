/*
 * Runs single behaviour-tree tasks against a real host. Run writes a JSON tree with the task as
 * its root into a temporary content folder, loads it through the engine's assets and hands back a
 * tree on a newly activated object. Tests then step the host and read the tree's status,
 * variables, globals or transform, or the engine's time scale. Whatever a task needs on its object
 * or in its variables must be supplied through Run's callback, which is called before activation.
 */
using System.Numerics;
using App.Attackers;
using App.Enemies;
using App.Enemies.AI;
using App.Enemies.AI.Tasks;
using App.Enemies.Magics;
using App.Players.Cameras;
using App.Systems;
using App.Tests.Magic;
using Autofac;
using Platform.Assets;
using Platform.BehaviourTrees;
using Platform.Clocks;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;

namespace App.Tests.Enemies;

/// <summary>The game's own tree tasks, each run alone as a tree's root from a file of its own.</summary>
[Collection(PointQuakeCollection.Name)]
public sealed class EnemyTaskTests : IDisposable
{
    /// <summary>
    /// Declares the three globals that SetGroupInt is pointed at, so that the test can read them
    /// back by name.
    /// </summary>
    private const string Groups = """{ "Group1ActionType": "Int", "Group2ActionType": "Int", "Group3ActionType": "Int" }""";

    /// <summary>
    /// The random suffix gives every test case a folder of its own, since xUnit builds a new
    /// instance of the class per case.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "vorlen-tasks-" + Guid.NewGuid().ToString("N"));
    private readonly GameHost _host;
    private readonly Scene _scene;

    public EnemyTaskTests()
    {
        Directory.CreateDirectory(_content);
        _host = GameHost.Create(o =>
        {
            // Assets are looked up under this folder, so Run can add tree files after the host has
            // started.
            o.ContentRoot = _content;
            o.FrameDelta = 0.1;
            // Supplies the game's task types to the tree loader, which has to resolve names such
            // as "SetGroupInt" in the JSON.
            o.Installers.Add(new DelegateInstaller(b => b.RegisterType<EnemyTaskTypes>().As<IBehaviourTaskSource>().SingleInstance()));
        });
        _scene = _host.Engine.Scenes.CreateScene("Tasks");
    }

    public void Dispose()
    {
        // The host goes first because the folder is its content root.
        _host.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    /// <summary>
    /// Groups count from 1: group 3 writes 7 to the third global. 0, -1 and 4 lie outside the
    /// range, and there the task fails with all three still at 0.
    /// </summary>
    [Theory]
    [InlineData(1, TreeStatus.Success, new[] { 7, 0, 0 })]
    [InlineData(3, TreeStatus.Success, new[] { 0, 0, 7 })]
    [InlineData(0, TreeStatus.Failure, new[] { 0, 0, 0 })]
    [InlineData(-1, TreeStatus.Failure, new[] { 0, 0, 0 })]
    [InlineData(4, TreeStatus.Failure, new[] { 0, 0, 0 })]
    public void Setting_a_group_s_action_writes_the_numbered_one_and_a_number_naming_none_fails_writing_nothing(int group, TreeStatus status, int[] written)
    {
        var tree = Run($$"""
            { "type": "SetGroupInt", "groupNumber": {{group}}, "intValue": 7,
              "groupValue": [ { "global": "Group1ActionType" }, { "global": "Group2ActionType" }, { "global": "Group3ActionType" } ] }
            """, globals: Groups);

        _host.Step();

        Assert.Equal(status, tree.Status);
        Assert.Equal(written, new[] { "Group1ActionType", "Group2ActionType", "Group3ActionType" }.Select(tree.Globals.GetValue<int>));
    }

    [Theory]
    [InlineData(false, 0f, 1f, 0f)]
    [InlineData(true, 1f, 0f, 0f)]
    public void Looking_at_a_point_takes_the_up_transform_s_position_as_up_and_the_world_s_while_it_is_unset(bool withUp, float upX, float upY, float upZ)
    {
        var up = new GameObject("Up");
        // The position serves as the up direction. The object is not turned, so its own up axis is
        // still +Y; an expected up of +X can come only from the position.
        up.Transform.Position = new Vector3(1f, 0f, 0f);
        var tree = Run("""{ "type": "LookAtWithTransform", "worldPosition": [0, 0, -5], "worldUpTransform": { "variable": "Up" } }""",
            variables: """{ "Up": "Transform" }""", before: t => t.Variables.SetValue<Transform?>("Up", withUp ? up.Transform : null));

        _host.Step();

        Assert.Equal(TreeStatus.Success, tree.Status);
        var turned = tree.Transform;
        // The tree's object stands at the origin, so looking at (0, 0, -5) turns it towards -Z.
        AssertNear(new Vector3(0f, 0f, -1f), turned.Forward);
        AssertNear(new Vector3(upX, upY, upZ), turned.Up);
    }

    [Fact]
    public void The_health_read_into_the_tree_is_measured_against_the_enemy_s_maximum_not_the_health_it_first_had()
    {
        // The maximum is 200 and the current health 50, so the percentage must be 50 / 200 = 25.
        // Measured against the first health the tree sees, it would be 100.
        using var controller = new EnemyParameterManagerController(EnemyRig.Data(health: 200f));
        // Hit before its tree first ran.
        controller.ParameterManager.UpdateCurrentParameterTo(EnemyRig.Parameters(health: 50f));
        using var magic = new EnemyMagicManager(controller.ParameterManager, new GameObject("body").AddComponent<EnemyAvatarManager>(), new EnemyAttacker(LayerNumber.Enemy, LayerNumber.EnemyEquipment, null));

        var tree = Run("""{ "type": "EnemyParameterUpdater", "hp": { "variable": "Hp" }, "maxHp": { "variable": "MaxHp" }, "hpPercent": { "variable": "Percent" } }""",
            variables: """{ "Hp": "Float", "MaxHp": "Float", "Percent": "Float" }""",
            before: t => t.GameObject.AddComponent<EnemyAIRootGateway>());
        _host.Step();
        // The gateway is on the object but not yet initialised, and the task waits by staying
        // Running instead of failing.
        Assert.Equal(TreeStatus.Running, tree.Status);

        tree.GetComponent<EnemyAIRootGateway>()!.Initialize(controller, magic);
        _host.Step();

        Assert.Equal(TreeStatus.Success, tree.Status);
        Assert.Equal([50f, 200f, 25f], new[] { "Hp", "MaxHp", "Percent" }.Select(tree.Variables.GetValue<float>));
    }

    // Frames of 0.1 s: the wait is over once more than 0.92 s of the enemy's clock has gone by.
    [Theory]
    [InlineData(1f, 10)]
    [InlineData(0.5f, 19)]
    [InlineData(0f, -1)]
    public void A_wait_counts_the_enemy_s_clock_so_slow_motion_stretches_it_and_a_time_stop_holds_it(float scale, int frames)
    {
        var tree = Run("""{ "type": "WaitWithChronos", "waitTime": 0.92 }""", before: t =>
        {
            // The clock's scale sets how much of a 0.1 s frame counts. At 1, nine frames give 0.9
            // s and the tenth passes 0.92. At 0.5 a frame gives 0.05 s, so 18 frames reach 0.9 and
            // the 19th passes.
            var clock = t.GameObject.AddComponent<LocalClock>();
            clock.LocalTimeScale = scale;
            var timeline = t.GameObject.AddComponent<Timeline>();
            timeline.Mode = TimelineMode.Local;
            timeline.LocalClock = clock;
            // The wait reads its time through the tree's timeline, so the local clock has to be
            // connected here, before the tree is activated.
            t.Timeline = timeline;
        });

        var ran = 0;
        // The limit of 50 frames ends the loop when the clock stands still; that case is reported
        // as -1. The other two finish well below it.
        while (tree.Status != TreeStatus.Success && ran < 50)
        {
            _host.Step();
            ran++;
        }

        Assert.Equal(frames, tree.Status == TreeStatus.Success ? ran : -1);
    }

    // The guild master's first fall with no shutter bound in the scene: the camera filter's shutter freezes time for
    // its own 0.5 s, then slow motion lasts the task's 3 real seconds, not ten times as long.
    [Fact]
    public void The_guild_master_s_first_fall_runs_the_camera_filter_s_shutter_for_its_real_seconds_of_slow_motion()
    {
        var shutterObject = new GameObject("Shutter");
        // Nothing passes this filter to the tree; the task has to reach it by itself.
        var filter = shutterObject.AddComponent<EnemyEliminateFilter>();
        filter.TargetAnimator = shutterObject.AddComponent<Platform.Animation.Animator>();
        filter.WaitSecond = 0.5f;
        filter.Initialize(null);
        _host.Step();

        var tree = Run("""{ "type": "GuildMas1stKakiiin", "PlaySlowMotionSecond": 3 }""");
        _host.Step();
        // The task succeeds in its first frame and does not wait for the freeze or the slow
        // motion, which go on after the tree is done.
        Assert.Equal(TreeStatus.Success, tree.Status);

        var scales = new List<float>();
        // The steps add up to 0.3, 1.3, 3.3 and 4.3 s. The freeze ends at 0.5 s and slow motion at
        // 0.5 + 3 = 3.5 s, so the samples fall in the freeze, twice in slow motion, and after it.
        foreach (var seconds in new[] { 0.3, 1.0, 2.0, 1.0 })
        {
            _host.StepSeconds(seconds);
            scales.Add(_host.Engine.Time.TimeScale);
        }

        // At 0.3 s, 1.3 s, 3.3 s and 4.3 s of real time from the fall.
        Assert.Equal([0f, EnemyEliminateFilter.SlowTimeScale, EnemyEliminateFilter.SlowTimeScale, 1f], scales);
    }

    /// <summary>
    /// Builds a tree from JSON fragments and returns it active but not yet stepped; callers step
    /// the host to run it. Variables and globals default to empty objects.
    /// </summary>
    private BehaviourTree Run(string root, string variables = "{}", string globals = "{}", Action<BehaviourTree>? before = null)
    {
        // A new address per call keeps one tree's file from overwriting another's or being
        // mistaken for it.
        var address = "behaviour/task" + Guid.NewGuid().ToString("N");
        var path = Path.Combine(_content, address + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, $$"""{ "variables": {{variables}}, "globals": {{globals}}, "root": {{root}} }""");
        using var handle = _host.Engine.Assets.Load<BehaviourTreeAsset>(address);
        var go = new GameObject("Enemy");
        // Kept inactive while the asset, variables and extra components are put in place, so the
        // tree cannot start half set up.
        go.SetActive(false);
        var tree = go.AddComponent<BehaviourTree>();
        tree.Asset = handle.Asset;
        // Called after the asset is assigned, so the callback can set variables that the JSON
        // declares.
        before?.Invoke(tree);
        go.SetActive(true);
        return tree;
    }

    /// <summary>
    /// Allows an error of a thousandth in distance, because directions worked out from a rotation
    /// carry floating-point rounding.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
