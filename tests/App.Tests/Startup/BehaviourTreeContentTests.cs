/*
 * Runs authored behaviour trees inside a headless game host that carries the start-up installers.
 * One test walks the behaviour folder of the content copied beside the test binaries and loads
 * what it finds; the other builds a sentry in code, feeds its tree variables and steps frames
 * until it attacks. Both use the host from the field initialiser, which xUnit builds anew for each
 * test, and the constructor must create a scene before objects are made.
 */
using System.Numerics;
using App.Systems.Boot;
using Platform.Animation;
using Platform.Assets;
using Platform.BehaviourTrees;
using Platform.Engine;
using Platform.Hosting;
using Platform.Navigation;
using Platform.Physics;

namespace App.Tests.Startup;

/// <summary>The authored behaviour trees, read with the game's own registrations, and the sample sentry at work.</summary>
public sealed class BehaviourTreeContentTests : IDisposable
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    private readonly GameHost _host = GameHost.Create(o =>
    {
        o.Installers.Add(new StartupServicesInstaller());
        // At 1/30 second a frame, Step(30) is one second of game time and a 300-frame limit is
        // ten.
        o.FrameDelta = 1.0 / 30.0;
    });

    public BehaviourTreeContentTests() => _host.Engine.Scenes.CreateScene("Area");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_tree_file_loads_and_checks()
    {
        // An address is the path below the content root with forward slashes and no extension:
        // behaviour/samples/sentry.json becomes behaviour/samples/sentry.
        var addresses = Directory.EnumerateFiles(Path.Combine(ContentRoot, "behaviour"), "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(ContentRoot, f).Replace(Path.DirectorySeparatorChar, '/')[..^".json".Length])
            .Order(StringComparer.Ordinal)
            .ToList();
        foreach (var address in addresses)
        {
            // Nothing is asserted on the tree, so a bad file fails the test through the exception
            // it raises here.
            using var tree = _host.Engine.Assets.Load<BehaviourTreeAsset>(address);
        }

        // Guards against an empty listing, with which the loop above would pass without loading
        // anything.
        Assert.Contains("behaviour/samples/sentry", addresses);
    }

    [Fact]
    public void The_sample_sentry_patrols_until_it_sees_the_player_then_closes_in_and_attacks()
    {
        using var asset = _host.Engine.Assets.Load<BehaviourTreeAsset>("behaviour/samples/sentry");
        var player = new GameObject("Player");
        player.Transform.Position = new Vector3(0f, 0f, -30f);
        var points = new List<GameObject> { Point("East", new Vector3(4f, 0f, 0f)), Point("West", new Vector3(-4f, 0f, 0f)) };

        var enemy = new GameObject("Sentry");
        // Kept inactive until the asset and variables are set, so the tree does not start half
        // configured.
        enemy.SetActive(false);
        enemy.AddComponent<NavMeshAgent>();
        var animator = enemy.AddComponent<Animator>();
        var tree = enemy.AddComponent<BehaviourTree>();
        tree.Asset = asset.Asset;
        tree.RestartWhenComplete = true;
        tree.Variables.SetValue<GameObject?>("Player", player);
        // The list is changed in place, so the tree's variables must already hold a PatrolPoint
        // list.
        tree.Variables.GetValue<List<GameObject>>("PatrolPoint").AddRange(points);
        tree.Variables.SetValue("Attack1Distance", 3f);
        enemy.SetActive(true);

        _host.Step(30);
        Assert.False(animator.GetBool("Attack"));
        Assert.Null(tree.Variables.GetValue<GameObject?>("Target"));
        Assert.True(enemy.GetComponent<NavMeshAgent>()!.HasPath);

        // She steps into its view; it makes for her, and strikes once within its first attack distance.
        player.Transform.Position = enemy.Transform.Position + (enemy.Transform.Forward * 10f);
        _host.StepUntil(() => animator.GetBool("Attack"), maxFrames: 300);

        Assert.Same(player, tree.Variables.GetValue<GameObject?>("Target"));
        Assert.Same(player, tree.Variables.GetValue<GameObject?>("MagicTarget"));
        // The extra 0.01 absorbs rounding at the edge of the attack distance.
        Assert.True(Vector3.Distance(enemy.Transform.Position, player.Transform.Position) <= 3.01f);
        Assert.Equal(1, _host.Engine.BehaviourTrees.GlobalsOf(enemy.Scene!).GetValue<int>("Group1ActionType"));
    }

    private static GameObject Point(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        return go;
    }
}
