using System.Numerics;
using App.Attackers;
using App.DevTools;
using App.Damages;
using App.Enemies;
using App.Magics;
using App.Players.Avatars;
using App.Players.Cameras;
using App.Systems;
using App.Systems.Boot;
using App.Utilities;
using App.Utilities.Extensions.Chronos;
using Platform.Engine;
using Platform.Hosting;
using Platform.Physics;
using Platform.Rendering;
using R3;

namespace Bench.Battles;

/// <summary>
/// The densest battle: the hunt of <see cref="Enemies.EnemyHuntScenario"/> (enemies of the eight normal kinds round a
/// strolling player on a floor with four blocks, found, chased and cast at) with, in the same scene and the same
/// physics world, the fire balls of <see cref="Magic.FireChargesScenario"/> flying down lanes beside the arena past hit
/// volumes they never touch. Headless, 72 frames a second, one physics step a frame; the figure is the game logic's
/// with the draw preparation the headless backend does.
/// </summary>
public sealed class DenseBattleScenario : IBattleScenario
{
    private const string SceneName = "DenseBattleBench";
    private const float Lane = 1.2f;
    private const int LanesAcross = 20;

    // The lanes start beside the arena's floor, so the shots cross neither it nor the hunt.
    private static readonly Vector3 LaneOrigin = new(40f, 0f, 0f);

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

    private readonly int _enemies;
    private readonly int _charges;
    private readonly GameHost _host;
    private readonly IMagicEmitter _emitter;
    private readonly MagicDatabase _database;
    private readonly Subject<TinyUnit> _down = new();
    private readonly Subject<TinyUnit> _release = new();

    /// <param name="enemies">Enemies in the hunt, spread evenly on a circle of 16 m round the player.</param>
    /// <param name="charges">Fire balls in flight, in rows of twenty lanes; one hit volume for every 20 / 3 of them.</param>
    public DenseBattleScenario(int enemies, int charges)
    {
        _enemies = enemies;
        _charges = charges;
        _host = GameHost.Create(o =>
        {
            o.FrameDelta = 1.0 / 72.0;
            o.FixedDeltaTime = 1f / 72f;
            o.Installers.Add(new StartupServicesInstaller());
            o.Scenes.Register(SceneName, Build);
        });
        _host.LoadScene(SceneName);
        _host.Step(2);

        var muzzles = _host.Run(() => _host.Engine.Scenes.ActiveScene!.FindAll<MagicMuzzle>().ToArray());
        _database = MagicDatabase.Load(_host.Engine.Assets, MagicFamilies.CreateRegistry());
        _emitter = _database.GetItemById(1)!.GetEmitterBy(1);
        _host.Run(() =>
        {
            _emitter.Initialize(muzzles, InfinityMagicEmitterMagazine.Default, new Trigger(_down, _release), new NPCThrowVelocityCalculator(),
                new PlayerAttacker(LayerNumber.Player, LayerNumber.PlayerEquipment, null), null, null);
            _emitter.Activate();
            _down.OnNext(TinyUnit.Default);
        });
        _host.Step(2);

        // Long enough to outlive the warm-up and the measurement, as in the fire-charge bench: only the lanes' own, not
        // the copies the enemies readied (a fire ball of theirs that never timed out kept its pool growing).
        _host.Run(() =>
        {
            foreach (var controller in _host.Engine.Scenes.ActiveScene!.FindAll<App.Magics.Entities.FireChargeMagics.FireChargeMagicController>())
            {
                if (controller.OriginalAttacker is PlayerAttacker)
                {
                    controller.EmittedLifeTimeSecond = 1e7f;
                }
            }

            _release.OnNext(TinyUnit.Default);
        });
        _host.Step(2);
    }

    /// <summary>Enemies plus shots: what the cost per object is counted over.</summary>
    public int Actors => _enemies + _charges;

    public GameHost Host => _host;

    public void Frame() => _host.Step();

    public void Dispose()
    {
        _emitter.Dispose();
        _database.Dispose();
        _host.Dispose();
        _down.Dispose();
        _release.Dispose();
    }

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
        for (var i = 0; i < _enemies; i++)
        {
            var angle = i * MathF.Tau / _enemies;
            var place = new Vector3(MathF.Cos(angle) * 16f, 0f, MathF.Sin(angle) * 16f);
            var data = database.GetEnemyById((int)Kinds[i % Kinds.Length])!;
            director.Add(EnemyArena.Enemy(engine, data, place, EnemyArena.YawTowards(place, Vector3.Zero)));
        }

        for (var i = 0; i < _charges; i++)
        {
            var go = context.CreateObject("muzzle" + i);
            go.Transform.Position = LaneOrigin + new Vector3((i % LanesAcross) * Lane, 1f + ((i / LanesAcross) * Lane), 0f);
            go.AddComponent<MagicMuzzle>();
        }

        // Between the lanes, along them: the shots pass within a metre of one every few steps and touch none.
        var rows = (_charges + LanesAcross - 1) / LanesAcross;
        var volumes = _charges * 3 / LanesAcross;
        for (var i = 0; i < volumes; i++)
        {
            var go = context.CreateObject("volume" + i);
            go.Layer = LayerNumber.Enemy;
            go.Transform.Position = LaneOrigin + new Vector3(((i % (LanesAcross - 1)) + 0.5f) * Lane, 1f + (((i % Math.Max(rows - 1, 1)) + 0.5f) * Lane), -4f - (i * 9f));
            go.AddComponent<SphereCollider>().Radius = 0.3f;
            go.AddComponent<DamageablePoint>();
        }
    }

    private sealed class Trigger(Subject<TinyUnit> down, Subject<TinyUnit> release) : IMagicInputEventProxy
    {
        public Observable<TinyUnit> OnTriggerDown => down;

        public Observable<TinyUnit> OnTriggerRelease => release;
    }
}
