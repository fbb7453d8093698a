/*
 * Fires the fire ball without a player. Start takes the magic from the database and initializes
 * its emitter with two subjects that stand for the trigger's press and release. Script then loops
 * over Shoot, which aims the muzzle and pushes those events with timed waits between them. Update
 * builds the caption from _charging and _lastHit, which Shoot and the two subscriptions write.
 * Muzzle and Target must be set before Start runs, because the script uses both.
 */
using System.Numerics;
using App.Attackers;
using App.Characters.Parameters;
using App.Damages;
using App.Magics;
using App.Magics.Entities.FireChargeMagics;
using App.Players.Avatars;
using App.Systems;
using App.Utilities;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;
using R3;

namespace App.DevTools;

/// <summary>
/// The magic check's caster: the fire ball at gauntlet level 3 on an infinity magazine, driven by a script of presses
/// and releases, with the level it reached and the hits it made written on screen.
/// </summary>
public sealed class MagicCheckCaster : Behaviour
{
    /// <summary>Seconds the full charge is held: past every charge step of the level-3 fire ball.</summary>
    public const float FullChargeHold = 1.6f;

    /// <summary>Seconds of the half charge fired at the target.</summary>
    public const float HalfChargeHold = 0.7f;

    private readonly Subject<TinyUnit> _down = new();
    private readonly Subject<TinyUnit> _release = new();
    private MagicDatabase? _database;
    private IMagicEmitter? _emitter;
    /// <summary>
    /// Set by Shoot one frame after the press and cleared when the emitter reports the shot.
    /// </summary>
    private FireChargeMagicController? _charging;
    private string _lastHit = string.Empty;

    public MagicMuzzle? Muzzle { get; set; }

    public DamageablePoint? Target { get; set; }

    public ScreenText? Caption { get; set; }

    public Transform? Hand { get; set; }

    protected override void Start()
    {
        var muzzle = Muzzle ?? throw new InvalidOperationException("The magic check has no muzzle.");
        _database = MagicDatabase.Load(Engine.Assets, MagicFamilies.CreateRegistry());
        var fireBall = _database.GetItemById(1) ?? throw new InvalidOperationException("The magic database has no fire ball.");
        var attacker = new PlayerAttacker(LayerNumber.Player, LayerNumber.PlayerEquipment, null);
        _emitter = fireBall.GetEmitterBy(3);
        _emitter.Initialize([muzzle], InfinityMagicEmitterMagazine.Default, new Trigger(_down, _release), new NPCThrowVelocityCalculator(), attacker, null, null);
        // The caster is passed as state so the lambda can be static. Both subscriptions end with
        // this object's destroy token.
        _emitter.OnEmitMagic.Subscribe(this, static (_, caster) => caster._charging = null).RegisterTo(DestroyCancellationToken);
        _emitter.Activate();
        // The sum is negated for display: a sum of -30 reads "target hit for 30".
        Target?.OnDamaged.Subscribe(this, static (hit, caster) => caster._lastHit = $"target hit for {-hit.Damage.ParameterEffects.GetHealthDamageSum()}").RegisterTo(DestroyCancellationToken);
        // The loop is not awaited. It ends through the destroy token.
        Script(DestroyCancellationToken).Forget();
    }

    protected override void Update()
    {
        if (Caption is null)
        {
            return;
        }

        // The controller can be gone before _charging is cleared, so it is also asked whether it
        // is alive. Levels count from zero, so level 0 is shown as 1.
        var level = _charging is { } c && c.IsAlive() ? $"charging: level {c.CurrentChargeLevel + 1} of {c.ChargeLevelCount}" : "released";
        Caption.Text = $"Magic check - fire ball, gauntlet level 3 - {level}   {_lastHit}";
    }

    protected override void OnDestroy()
    {
        // The emitter goes first, since it was built from the database's data and listens to the
        // two subjects.
        _emitter?.Dispose();
        _database?.Dispose();
        _down.Dispose();
        _release.Dispose();
    }

    // A full charge at the wall, then a half charge at the target, again and again.
    private async ValueTask Script(CancellationToken cancellationToken)
    {
        var muzzle = Muzzle!.Transform;
        // One round takes about 7.8 seconds: 0.3 + 1.6 + 1.4 for the full charge, 1.2 + 0.7 + 1.4
        // for the half charge, and a pause of 1.2.
        while (!cancellationToken.IsCancellationRequested)
        {
            if (!await Shoot(muzzle, new Vector3(-0.4f, 1.4f, -11f), 0.3f, FullChargeHold, cancellationToken)
                || !await Shoot(muzzle, Target!.Transform.Position, 1.2f, HalfChargeHold, cancellationToken))
            {
                return;
            }

            if (await Frame.Delay(1.2, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }
        }
    }

    /// <summary>
    /// Returns false as soon as a wait is cancelled, which tells Script to stop instead of firing
    /// again.
    /// </summary>
    private async ValueTask<bool> Shoot(Transform muzzle, Vector3 aim, float pause, float hold, CancellationToken cancellationToken)
    {
        muzzle.LookAt(aim);
        if (await Frame.Delay(pause, cancellationToken).SuppressCancellationThrow())
        {
            return false;
        }

        _down.OnNext(TinyUnit.Default);
        // Gives the press a frame to create the charging controller under the muzzle, where the
        // next line looks for it. The result of this wait is dropped; the hold below waits on the
        // same token.
        await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow();
        _charging = Muzzle!.GetComponentInChildren<FireChargeMagicController>();
        if (await Frame.Delay(hold, cancellationToken).SuppressCancellationThrow())
        {
            return false;
        }

        _release.OnNext(TinyUnit.Default);
        return !await Frame.Delay(1.4, cancellationToken).SuppressCancellationThrow();
    }

    /// <summary>
    /// Presents the two subjects to the emitter as its input, so pushing a value into one acts as a
    /// press or a release.
    /// </summary>
    private sealed class Trigger(Subject<TinyUnit> down, Subject<TinyUnit> release) : IMagicInputEventProxy
    {
        public Observable<TinyUnit> OnTriggerDown => down;

        public Observable<TinyUnit> OnTriggerRelease => release;
    }
}
