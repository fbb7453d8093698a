using System.Numerics;
using App.DevTools;
using App.Enemies;
using App.Players.Cameras;
using App.Systems.Boot;
using App.Utilities.Extensions.Chronos;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;

namespace Bench.Enemies;

/// <summary>
/// Thirty enemies of the eight normal kinds hunting one player in one area: each with its tree, its agent on the
/// area's navigation mesh (four blocks in it) and its sight checks, while the player strolls a circle; they find her,
/// close in and cast. Headless, 72 frames a second: the figure is the game logic's, without drawing.
/// </summary>
public sealed class EnemyHuntScenario : IFrameScenario
{
    private const string SceneName = "EnemyHuntBench";

    private static readonly EnemiesType[] Kinds =
    [
        EnemiesType.Crab, EnemiesType.Fly, EnemiesType.Scorpion, EnemiesType.Dog,
        EnemiesType.Wizard, EnemiesType.Makia, EnemiesType.Tank, EnemiesType.Rogue,
    ];

    private static readonly (Vector3 Position, Vector3 Size)[] Blocks =
    [
        (new(-6f, 0f, 2f), new(1.5f, 2.5f, 1.5f)),
        (new(6f, 0f, -3f), new(3f, 1.5f, 1f)),
        (new(0f, 0f, 8f), new(1f, 2.5f, 4f)),
        (new(2f, 0f, -9f), new(2f, 2f, 2f)),
    ];

    private readonly int _count;
    private readonly Action<SceneBuildContext>? _extra;
    private readonly GameHost _host;

    /// <param name="extra">What a variant adds to the arena once it is built.</param>
    public EnemyHuntScenario(int count, Action<SceneBuildContext>? extra = null)
    {
        _count = count;
        _extra = extra;
        _host = GameHost.Create(o =>
        {
            o.FrameDelta = 1.0 / 72.0;
            o.Installers.Add(new StartupServicesInstaller());
            o.Scenes.Register(SceneName, Build);
        });
        _host.LoadScene(SceneName);
        _host.Step(2);
    }

    public void Frame() => _host.Step();

    public void Dispose() => _host.Dispose();

    private void Build(SceneBuildContext context)
    {
        var engine = context.Engine;
        engine.Clocks.RegisterGlobalClocks();
        var rig = PCMainCameraRig.Create(context.CreateObject("Camera Rig"));
        EnemyArena.AddInstallers(context, rig);
        EnemyArena.Floor(context, 25f, Blocks, Color.White, Color.White);
        var player = EnemyArena.Player(context, Vector3.Zero);
        player.StrollSpeed = 1f;
        player.StrollRadius = 3f;
        var database = EnemyDatabase.Load(engine.Assets);
        var director = context.CreateObject("Arena Director").AddComponent<EnemyArenaDirector>();
        for (var i = 0; i < _count; i++)
        {
            var angle = i * MathF.Tau / _count;
            var place = new Vector3(MathF.Cos(angle) * 16f, 0f, MathF.Sin(angle) * 16f);
            var data = database.GetEnemyById((int)Kinds[i % Kinds.Length])!;
            director.Add(EnemyArena.Enemy(engine, data, place, EnemyArena.YawTowards(place, Vector3.Zero)));
        }

        _extra?.Invoke(context);
    }
}
