using System.Numerics;
using App.DevTools;
using App.Enemies;
using App.Players.Cameras;
using App.Systems.Boot;
using App.Utilities.Extensions.Chronos;
using Platform.Animation;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;

namespace App.Tests.Enemies;

/// <summary>
/// A headless arena of 1/30 s frames: the fight scene's floor and navigation mesh, its stand-in player, the music
/// watcher over a music player that records, and one enemy of a kind from its prefab, placed where the test says and
/// let onto the mesh as an area does. Records every attack the enemy starts (its animator's "Attack" state entered)
/// with the distance to the player then, and every magic it emits.
/// </summary>
internal sealed class EnemyArenaRig : IDisposable
{
    public const string SceneName = "EnemyArenaTest";
    public const float FrameSecond = 1f / 30f;

    private static readonly int AttackState = Animator.StringToHash("Attack");

    private readonly EnemiesType _kind;
    private readonly Vector3 _enemyAt;
    private readonly Vector3 _playerAt;
    private int _lastState;

    public EnemyArenaRig(EnemiesType kind, Vector3 enemyAt, Vector3 playerAt, IReadOnlyList<(Vector3 Position, Vector3 Size)>? blocks = null)
    {
        _kind = kind;
        _enemyAt = enemyAt;
        _playerAt = playerAt;
        Blocks = blocks ?? [];
        Host = GameHost.Create(o =>
        {
            o.FrameDelta = FrameSecond;
            o.ConsoleOutput = Console;
            o.Installers.Add(new StartupServicesInstaller());
            o.Scenes.Register(SceneName, Build);
        });
        Host.Engine.UnobservedException += Failures.Add;
        Scene = Host.LoadScene(SceneName);
        Player = Scene.FindAll<PlayerStandIn>().Single();
        Enemy = Scene.FindAll<EnemyCore>().Single();
        Animator = Enemy.GetComponent<Animator>()!;
        Found = Scene.FindAll<FoundByEnemyEventManager>().Single();
    }

    public GameHost Host { get; }

    public Scene Scene { get; }

    public PlayerStandIn Player { get; }

    public EnemyCore Enemy { get; }

    public Animator Animator { get; }

    public FoundByEnemyEventManager Found { get; }

    public IReadOnlyList<(Vector3 Position, Vector3 Size)> Blocks { get; }

    public List<string> Music { get; } = new();

    public List<Exception> Failures { get; } = new();

    public StringWriter Console { get; } = new();

    /// <summary>Each attack started: the seconds since the rig was made and the distance to the player on the ground.</summary>
    public List<(float Second, float Distance)> Attacks { get; } = new();

    public float Seconds { get; private set; }

    public float DistanceToPlayer
    {
        get
        {
            var offset = Player.Body.Transform.Position - Enemy.Transform.Position;
            offset.Y = 0f;
            return offset.Length();
        }
    }

    /// <summary>Runs <paramref name="seconds"/> of frames, noting attacks; stops early once <paramref name="until"/> holds.</summary>
    public void Run(float seconds, Func<bool>? until = null)
    {
        for (var t = 0f; t < seconds; t += FrameSecond)
        {
            if (Enemy.IsDestroyed)
            {
                return;
            }

            Host.Step();
            Seconds += FrameSecond;
            if (Enemy.IsDestroyed)
            {
                return;
            }

            var state = Animator.GetCurrentStateInfo(0).ShortNameHash;
            if (state == AttackState && _lastState != AttackState)
            {
                Attacks.Add((Seconds, DistanceToPlayer));
            }

            _lastState = state;
            if (until?.Invoke() == true)
            {
                return;
            }
        }
    }

    public void Dispose() => Host.Dispose();

    private void Build(SceneBuildContext context)
    {
        var engine = context.Engine;
        engine.Clocks.RegisterGlobalClocks();
        var rig = PCMainCameraRig.Create(context.CreateObject("Camera Rig"));
        EnemyArena.AddInstallers(context, rig, new EnemyRig.MusicLog(Music));
        EnemyArena.Floor(context, 25f, Blocks, Color.White, Color.White);
        EnemyArena.Player(context, _playerAt);
        var data = EnemyDatabase.Load(engine.Assets).GetEnemyById((int)_kind)!;
        var enemy = EnemyArena.Enemy(engine, data, _enemyAt, EnemyArena.YawTowards(_enemyAt, _playerAt));
        context.CreateObject("Arena Director").AddComponent<EnemyArenaDirector>().Add(enemy);
    }
}
