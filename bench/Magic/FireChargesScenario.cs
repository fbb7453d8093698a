using System.Numerics;
using App.Attackers;
using App.Damages;
using App.Magics;
using App.Magics.Entities.FireChargeMagics;
using App.Players.Avatars;
using App.Systems;
using App.Systems.Boot;
using App.Utilities;
using App.Utilities.Extensions.Chronos;
using Platform.Engine;
using Platform.Hosting;
using Platform.Physics;
using Platform.Rendering;
using R3;

namespace Bench.Magic;

/// <summary>
/// Two hundred fire balls of the authored level-1 template in flight at once, fired together from a grid of muzzles down
/// long lanes, past thirty hit volumes placed between the lanes: their glow, trail and sparks, their animators and
/// timelines, their trigger volumes and the sweep of each sphere every physics step. One frame is one physics step.
/// </summary>
public sealed class FireChargesScenario : IFrameScenario
{
    public const int Charges = 200;
    public const int Volumes = 30;
    private const float Lane = 1.2f;

    private readonly GameHost _host;
    private readonly IMagicEmitter _emitter;
    private readonly MagicDatabase _database;
    private readonly Subject<TinyUnit> _down = new();
    private readonly Subject<TinyUnit> _release = new();

    public FireChargesScenario()
    {
        _host = GameHost.Create(o =>
        {
            o.FrameDelta = 1.0 / 72.0;
            o.FixedDeltaTime = 1f / 72f;
            o.Installers.Add(new StartupServicesInstaller());
        });
        _host.Engine.Clocks.RegisterGlobalClocks();
        _host.Engine.Scenes.CreateScene("bench");
        var eye = new GameObject("eye");
        eye.Transform.Position = new Vector3(12f, 9f, 8f);
        eye.Transform.LookAt(new Vector3(12f, 6f, -20f));
        eye.AddComponent<Camera>();

        var muzzles = new MagicMuzzle[Charges];
        for (var i = 0; i < Charges; i++)
        {
            var go = new GameObject("muzzle" + i);
            go.Transform.Position = new Vector3((i % 20) * Lane, 1f + ((i / 20) * Lane), 0f);
            muzzles[i] = go.AddComponent<MagicMuzzle>();
        }

        // Between the lanes, along them: the shots pass within a metre of one every few steps and touch none.
        for (var i = 0; i < Volumes; i++)
        {
            var go = new GameObject("volume" + i) { Layer = LayerNumber.Enemy };
            go.Transform.Position = new Vector3(((i % 19) + 0.5f) * Lane, 1f + (((i % 9) + 0.5f) * Lane), -4f - (i * 9f));
            go.AddComponent<SphereCollider>().Radius = 0.3f;
            go.AddComponent<DamageablePoint>();
        }

        _database = MagicDatabase.Load(_host.Engine.Assets, MagicFamilies.CreateRegistry());
        _emitter = _database.GetItemById(1)!.GetEmitterBy(1);
        _emitter.Initialize(muzzles, InfinityMagicEmitterMagazine.Default, new Trigger(_down, _release), new NPCThrowVelocityCalculator(),
            new PlayerAttacker(LayerNumber.Player, LayerNumber.PlayerEquipment, null), null, null);
        _emitter.Activate();
        _down.OnNext(TinyUnit.Default);
        _host.Step(2);

        // Long enough to outlive the warm-up and the measurement: a quick warm-up runs for hours of game time, and shots
        // that timed out in it would leave nothing in flight to measure.
        foreach (var controller in _host.Engine.Scenes.ActiveScene!.FindAll<FireChargeMagicController>())
        {
            controller.EmittedLifeTimeSecond = 1e7f;
        }

        _release.OnNext(TinyUnit.Default);
        _host.Step(2);
        InFlight = _host.Engine.Scenes.ActiveScene!.FindAll<FireChargeMagic>().Count(m => m.GameObject.ActiveInHierarchy && !m.IsBursted);
    }

    /// <summary>How many shots were flying when the measurement began.</summary>
    public int InFlight { get; }

    public void Frame() => _host.Step();

    public void Dispose()
    {
        _emitter.Dispose();
        _database.Dispose();
        _host.Dispose();
        _down.Dispose();
        _release.Dispose();
    }

    private sealed class Trigger(Subject<TinyUnit> down, Subject<TinyUnit> release) : IMagicInputEventProxy
    {
        public Observable<TinyUnit> OnTriggerDown => down;

        public Observable<TinyUnit> OnTriggerRelease => release;
    }
}
