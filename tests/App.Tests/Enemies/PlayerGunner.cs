/*
 * Fires a magic at one enemy without any input device. Arm puts the gunner on the muzzle's own
 * GameObject, initializes the emitter with a Trigger that exposes the gunner's two subjects, and
 * fills the fields. From then on Update aims the muzzle and pushes press and release through those
 * subjects as its clock runs.
 */
using System.Numerics;
using App.Attackers;
using App.Damages;
using App.DevTools;
using App.Players.Avatars;
using App.Enemies;
using App.Magics;
using App.Systems;
using App.Utilities;
using App.Tests.Magic;
using Platform.Engine;
using R3;

namespace App.Tests.Enemies;

/// <summary>
/// A scripted player's wand: a muzzle at the stand-in's chest that turns to the enemy's first hit volume every frame,
/// and a trigger held for <see cref="HoldSeconds"/> then let go every <see cref="PeriodSeconds"/>, casting the real
/// content's magic as the player.
/// </summary>
internal sealed class PlayerGunner : Behaviour
{
    private readonly Subject<TinyUnit> _down = new();
    private readonly Subject<TinyUnit> _release = new();
    private IMagicEmitter? _emitter;
    private MagicMuzzle? _muzzle;
    private EnemyCore? _target;
    private Vector3 _chest;
    private float _clock;
    private bool _held;

    /// <summary>
    /// Keep this below PeriodSeconds, or the clock can return to zero before the release is due.
    /// With 1.2 and 1.6 the trigger rests for about 0.4 s in each cycle.
    /// </summary>
    public float HoldSeconds { get; set; } = 1.2f;

    public float PeriodSeconds { get; set; } = 1.6f;

    /// <summary>Shots the emitter has let go of.</summary>
    public int Shots { get; private set; }

    public static PlayerGunner Arm(PlayerStandIn player, EnemyCore target, MagicMasterData magic)
    {
        var body = player.Body;
        var muzzle = MagicRig.NewMuzzle(body.Transform.Position, "Player Muzzle");
        var gunner = muzzle.GameObject.AddComponent<PlayerGunner>();
        var attacker = new PlayerAttacker(LayerNumber.Player, LayerNumber.PlayerEquipment, body.GetComponent<DamageablePoint>());
        var emitter = magic.GetEmitterBy(1);
        emitter.Initialize([muzzle], InfinityMagicEmitterMagazine.Default, new Trigger(gunner), new NPCThrowVelocityCalculator(), attacker, null, null);
        // Subscribed before Activate so that the first shot is counted too.
        emitter.OnEmitMagic.Subscribe(gunner, static (_, g) => g.Shots++);
        emitter.Activate();
        gunner._emitter = emitter;
        gunner._muzzle = muzzle;
        gunner._target = target;
        // Read once: aiming goes on from this point even if the body moves later.
        gunner._chest = body.Transform.Position;
        return gunner;
    }

    protected override void Update()
    {
        // Returning here also stops the clock, so no press or release follows once the target is
        // disposed.
        if (_muzzle is null || _target is null || _target.IsDisposed)
        {
            return;
        }

        var aim = _target.DamageablePointsManager!.DamageablePoints[0].Transform.Position - _chest;
        // Normalizing a vector of almost no length gives no usable direction, so within 0.01 units
        // the muzzle keeps its last one.
        if (aim.LengthSquared() > 1e-4f)
        {
            _muzzle.Transform.Forward = Vector3.Normalize(aim);
        }

        _clock += Time.DeltaTime;
        if (!_held && _clock < HoldSeconds)
        {
            _held = true;
            _down.OnNext(TinyUnit.Default);
        }
        else if (_held && _clock >= HoldSeconds)
        {
            _held = false;
            _release.OnNext(TinyUnit.Default);
        }

        if (_clock >= PeriodSeconds)
        {
            // The overshoot is dropped, so a cycle lasts whole frames: at 0.5 s a frame, a period
            // of 1.6 ends at 2.0.
            _clock = 0f;
        }
    }

    protected override void OnDestroy()
    {
        // The emitter goes first, while the subjects its trigger exposes are still alive.
        _emitter?.Dispose();
        _down.Dispose();
        _release.Dispose();
    }

    private sealed class Trigger(PlayerGunner gunner) : IMagicInputEventProxy
    {
        public Observable<TinyUnit> OnTriggerDown => gunner._down;

        public Observable<TinyUnit> OnTriggerRelease => gunner._release;
    }
}
