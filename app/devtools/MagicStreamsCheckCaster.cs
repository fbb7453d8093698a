using System.Numerics;
using App.Attackers;
using App.Magics;
using App.Magics.Entities.WallMagics;
using App.Players.Avatars;
using App.Systems;
using App.Utilities;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;
using R3;

namespace App.DevTools;

/// <summary>
/// The streams check's caster: at gauntlet level 3 on infinity magazines it fires the spread shot at a fan of targets,
/// sweeps the machine-gun shot across them, lets an enemy's spread shot be parried back at it, runs line shots up the
/// ramp and into the wall, raises the magic shield and lets an enemy's fire balls wear it down to its alert and its end, and blows up a cluster
/// with the point explosion; then again. The caption names the magic and what it struck.
/// </summary>
public sealed class MagicStreamsCheckCaster : Behaviour
{
    public const int SpreadShot = 2;
    public const int LineShot = 3;
    public const int MachineGunShot = 6;
    public const int MagicShield = 12;
    public const int PointExplosion = 13;
    public const int FireBall = 1;

    private readonly Dictionary<int, Caster> _casters = new();
    private MagicDatabase? _database;
    private string _title = string.Empty;
    private Func<string>? _status;

    public Transform? Camera { get; set; }

    public MagicStreamsCheckField? Field { get; set; }

    public MagicMuzzle? Muzzle { get; set; }

    public MagicMuzzle? EnemyMuzzle { get; set; }

    public ScreenText? Caption { get; set; }

    protected override void Start()
    {
        var field = Field ?? throw new InvalidOperationException("The streams check has no field.");
        _database = MagicDatabase.Load(Engine.Assets, MagicFamilies.CreateRegistry());
        var player = new PlayerAttacker(LayerNumber.Player, LayerNumber.PlayerEquipment, null);
        var enemy = new EnemyAttacker(LayerNumber.Enemy, LayerNumber.EnemyEquipment, field.EnemyPoint);
        field.Shield.OwnerAttacker = player;
        foreach (var id in (int[])[SpreadShot, LineShot, MachineGunShot, MagicShield, PointExplosion])
        {
            _casters[id] = new Caster(Magic(id).GetEmitterBy(3), Muzzle!, player);
        }

        _casters[-SpreadShot] = new Caster(Magic(SpreadShot).GetEmitterBy(1), EnemyMuzzle!, enemy);
        _casters[-FireBall] = new Caster(Magic(FireBall).GetEmitterBy(2), EnemyMuzzle!, enemy);
        Script(DestroyCancellationToken).Forget();
    }

    protected override void Update()
    {
        if (Caption is not null)
        {
            Caption.Text = $"Magic streams check - {_title}   {_status?.Invoke()}";
        }
    }

    protected override void OnDestroy()
    {
        foreach (var caster in _casters.Values)
        {
            caster.Dispose();
        }

        _database?.Dispose();
    }

    private static string Hits(IEnumerable<MagicStreamsCheckTarget> targets) => "hits " + string.Join(" / ", targets.Select(t => t.Hits > 0 ? $"{t.Hits} x {t.LastDamage}" : "-"));

    private MagicMasterData Magic(int id) => _database!.GetItemById(id) ?? throw new InvalidOperationException($"The magic database has no magic {id}.");

    private async ValueTask Script(CancellationToken cancellationToken)
    {
        var field = Field!;
        var hand = Muzzle!.Transform;
        var enemyHand = EnemyMuzzle!.Transform;
        while (!cancellationToken.IsCancellationRequested)
        {
            // The spread shot, fully charged, at the fan of targets.
            Show("Spread shot, full charge", new Vector3(2.4f, 2.1f, 2f), new Vector3(-0.8f, 0.9f, -4.5f), field.Fan);
            hand.LookAt(new Vector3(-0.8f, 1.15f, -5.4f));
            if (!await Cast(SpreadShot, 1.0, 2.2, cancellationToken))
            {
                return;
            }

            // The machine-gun shot, fully charged, swept across them while it fires.
            Show("Machine-gun shot, full charge, swept", new Vector3(2.4f, 2.1f, 2f), new Vector3(-0.8f, 0.9f, -4.5f), field.Fan);
            hand.LookAt(new Vector3(-2.4f, 1.15f, -5f));
            if (!await Charge(MachineGunShot, 1.1, cancellationToken) || !await Sweep(hand, new Vector3(-2.4f, 1.15f, -5f), new Vector3(0.9f, 1.15f, -5f), 2.2f, cancellationToken))
            {
                return;
            }

            // An enemy's spread shot into the parrying shield: the counter-shot flies back at the enemy.
            var enemyTarget = field.EnemyPoint.GetComponent<MagicStreamsCheckTarget>()!;
            Show("Parry: an enemy's spread shot sent back", new Vector3(-8f, 2.3f, -4.4f), new Vector3(-4f, 1.1f, -8.8f), [enemyTarget], () => $"parries {field.Shield.Parries}");
            enemyHand.LookAt(new Vector3(-4f, 1.3f, -6.5f));
            if (!await Cast(-SpreadShot, 0.1, 3.2, cancellationToken))
            {
                return;
            }

            // Line shots: one up the ramp to the platform, one into the wall.
            Show("Line shot up the ramp", new Vector3(6.4f, 2.4f, -1.2f), new Vector3(2f, 0.6f, -7f), [field.OnPlatform]);
            hand.Position = MagicStreamsCheckScene.HandPosition + new Vector3(3f, 0f, 0.5f);
            hand.LookAt(new Vector3(3f, 0.6f, -6f));
            if (!await Cast(LineShot, 1.1, 2.2, cancellationToken))
            {
                return;
            }

            // Cast from the left, down a lane clear of the targets, so the wave meets the wall itself.
            Show("Line shot into the wall", new Vector3(2.5f, 2.8f, -2f), new Vector3(-2.5f, 0.5f, -11f), []);
            hand.Position = MagicStreamsCheckScene.HandPosition + new Vector3(-3f, 0f, 0.5f);
            hand.LookAt(new Vector3(-2.6f, 0.6f, -13f));
            if (!await Cast(LineShot, 0.5, 2.0, cancellationToken))
            {
                return;
            }

            hand.Position = MagicStreamsCheckScene.HandPosition;

            // The magic shield in front of the hand, then the enemy's fire balls on it.
            Show("Magic shield, full charge, under fire", new Vector3(3.2f, 2.2f, 1.4f), new Vector3(-1.5f, 0.9f, -5f), [], WallStatus);
            hand.LookAt(new Vector3(-1.5f, 0f, -4.5f));
            if (!await Cast(MagicShield, 0.9, 0.8, cancellationToken))
            {
                return;
            }

            enemyHand.LookAt(new Vector3(-1.5f, 1.1f, -4.5f));
            for (var i = 0; i < 4; i++)
            {
                if (!await Cast(-FireBall, 1.25, 0.8, cancellationToken))
                {
                    return;
                }
            }

            if (await Frame.Delay(1.2, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }

            // The point explosion, fully charged, in the middle of the cluster.
            Show("Point explosion, full charge", new Vector3(1.8f, 3.4f, -6.3f), new Vector3(-0.6f, 0.7f, -10.1f), field.Cluster);
            hand.LookAt(new Vector3(-0.6f, 0.1f, -10.1f));
            if (!await Cast(PointExplosion, 1.4, 2.4, cancellationToken))
            {
                return;
            }
        }
    }

    private string WallStatus()
    {
        var emitter = (WallMagicEmitter)_casters[MagicShield].Emitter;
        var wall = emitter.LatestGenerateWallMagicController;
        if (wall is null || !wall.IsAlive() || wall.EmittedMagic?.WallMagicDurabilityManager is not { } durability)
        {
            return wall is null ? string.Empty : "the wall has gone";
        }

        return $"durability {durability.Durability:0} of {durability.MaxDurability:0}";
    }

    // The segment's title, camera and the targets whose hits it counts, from nothing.
    private void Show(string title, Vector3 eye, Vector3 look, MagicStreamsCheckTarget[] targets, Func<string>? more = null)
    {
        foreach (var target in targets)
        {
            target.ResetCount();
        }

        _title = title;
        _status = () => string.Join("   ", new[] { more?.Invoke(), targets.Length > 0 ? Hits(targets) : null }.Where(static t => !string.IsNullOrEmpty(t)));
        if (Camera is { } camera)
        {
            camera.Position = eye;
            camera.LookAt(look);
        }
    }

    // Press, hold, release; then watch.
    private async ValueTask<bool> Cast(int caster, double hold, double watch, CancellationToken cancellationToken)
        => await Charge(caster, hold, cancellationToken) && !await Frame.Delay(watch, cancellationToken).SuppressCancellationThrow();

    private async ValueTask<bool> Charge(int caster, double hold, CancellationToken cancellationToken)
    {
        var trigger = _casters[caster];
        trigger.Press();
        if (await Frame.Delay(hold, cancellationToken).SuppressCancellationThrow())
        {
            return false;
        }

        trigger.Release();
        return true;
    }

    private static async ValueTask<bool> Sweep(Transform hand, Vector3 from, Vector3 to, float seconds, CancellationToken cancellationToken)
    {
        var time = 0f;
        while (time < seconds)
        {
            if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                return false;
            }

            time += EngineContext.Current.Time.DeltaTime;
            hand.LookAt(Vector3.Lerp(from, to, MathF.Min(1f, time / seconds)));
        }

        return true;
    }

    // One emitter on an infinity magazine, driven by the script's presses and releases.
    private sealed class Caster : IMagicInputEventProxy, IDisposable
    {
        private readonly Subject<TinyUnit> _down = new();
        private readonly Subject<TinyUnit> _release = new();

        public Caster(IMagicEmitter emitter, MagicMuzzle muzzle, IAttacker attacker)
        {
            Emitter = emitter;
            emitter.Initialize([muzzle], InfinityMagicEmitterMagazine.Default, this, new NPCThrowVelocityCalculator(), attacker, null, null);
            emitter.Activate();
        }

        public IMagicEmitter Emitter { get; }

        public Observable<TinyUnit> OnTriggerDown => _down;

        public Observable<TinyUnit> OnTriggerRelease => _release;

        public void Press() => _down.OnNext(TinyUnit.Default);

        public void Release() => _release.OnNext(TinyUnit.Default);

        public void Dispose()
        {
            Emitter.Dispose();
            _down.Dispose();
            _release.Dispose();
        }
    }
}
