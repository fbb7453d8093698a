/*
 * Runs a generator whose pulled pin brings out a timed magic blade. OnGrab arms the index finger
 * gesture with StartExplosionProcess, and OnUnGrab calls it for a spent generator not yet started.
 * It pulls the pin, which also shows the blade, and launches StartSwordLifeTime. That method first
 * awaits StartEndureSlashTimer, the blade's strikes and phases, and then either removes the
 * generator or waits for a release and an impact that leads to Crash. Colliders switch between
 * trigger and solid along the way, and the later steps depend on that state.
 */
using App.Attackers;
using App.Characters.Parameters;
using App.Items.ConsumableItems.Effects;
using App.Systems.Audio;
using App.UltimateAbilities.Entities.MagicSword;
using App.Utilities;
using App.Utilities.Extensions;
using Platform.Animation;
using Platform.Assets;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;
using R3;

namespace App.Items.ConsumableItems.Entities.MagicSwords;

/// <summary>
/// A magic sword generator: armed like a grenade, its pin forms a blade that strikes what enters it every
/// <c>hitIntervalTime</c> for <c>bodyEnduranceTime</c> seconds, weakened for the last <c>normallyDurationTime</c>. A
/// generator still held when the blade breaks can be thrown and shatters on impact; one lying free is gone at once.
/// </summary>
public sealed class MagicSwordGenerator : BaseConsumableItem, IPrefabComponent<MagicSwordGenerator>
{
    public const float PullOutPinForce = 200.0f;

    public static readonly int BrokenSwordBodyAnimationTrigger = Animator.StringToHash("Broken");
    public static readonly int LowHealthSwordBodyAnimationTrigger = Animator.StringToHash("LowAmount");
    public static readonly int OnActiveSwordBodyAnimationTrigger = Animator.StringToHash("OnActive");

    private Collider? _ownCollider;
    private Rigidbody? _pullOutPinRigidbody;
    private Collider? _pullOutPinCollider;
    private Collider? _swordCollider;
    private AudioSource? _criAtomSource;
    private Animator? _swordBodyAnimator;
    /// <summary>
    /// The blade's whole life, weakened phase included.
    /// </summary>
    private float _bodyEnduranceTime = 10f;
    /// <summary>
    /// Despite its name, this is the length of the weakened phase at the end of the blade's life.
    /// </summary>
    private float _normallyDurationTime = 3f;
    private float _hitIntervalTime = 0.5f;
    private ItemEffectController? _itemEffectController;
    private GameObject? _brokenSwordBodyEffect;
    private ParameterEffect[] _parameterEffects = [];
    /// <summary>
    /// Replaced on each grab and kept after release, so a thrown generator still knows its last
    /// holder when it hits something.
    /// </summary>
    private IAttacker? _latestOwnerAttacker;
    /// <summary>
    /// Set once and not reset; a second squeeze or a release after the start finds it true and does
    /// nothing.
    /// </summary>
    private bool _isStartTimer;
    private Lock _pullOutLock = new();
    private CompositeDisposable _disposables = new();
    private AudioBank? _itemsAcb;

    public float BodyEnduranceTime => _bodyEnduranceTime;

    public float NormallyDurationTime => _normallyDurationTime;

    public float HitIntervalTime => _hitIntervalTime;

    public bool IsStartTimer => _isStartTimer;

    /// <summary>The blade's strikes while it lives, or none.</summary>
    public MagicSwordAttackSystem? AttackSystem { get; private set; }

    // The weakened phase is part of the blade's life: a longer one cannot be authored.
    public static void DescribePrefabFields(PrefabFields<MagicSwordGenerator> fields) => DescribeConsumableFields(fields)
        .Reference<Collider>("ownCollider", static (c, v) => c._ownCollider = v)
        .Reference<Rigidbody>("pullOutPinRigidbody", static (c, v) => c._pullOutPinRigidbody = v)
        .Reference<Collider>("pullOutPinCollider", static (c, v) => c._pullOutPinCollider = v)
        .Reference<Collider>("swordCollider", static (c, v) => c._swordCollider = v)
        .Reference<AudioSource>("criAtomSource", static (c, v) => c._criAtomSource = v)
        .Reference<Animator>("swordBodyAnimator", static (c, v) => c._swordBodyAnimator = v)
        .Float("bodyEnduranceTime", static (c, v) => c._bodyEnduranceTime = Seconds(v, "bodyEnduranceTime", positive: true))
        .Float("normallyDurationTime", static (c, v) => c._normallyDurationTime = c.WithinEndurance(Seconds(v, "normallyDurationTime", positive: false)))
        .Float("hitIntervalTime", static (c, v) => c._hitIntervalTime = Seconds(v, "hitIntervalTime", positive: true))
        .Reference<ItemEffectController>("itemEffectController", static (c, v) => c._itemEffectController = v)
        .Reference<GameObject>("brokenSwordBodyEffect", static (c, v) => c._brokenSwordBodyEffect = v)
        .Data("parameterEffects", ItemPrefabJsonContext.Default.ParameterEffectArray, static (c, v) => c._parameterEffects = v);

    /// <summary>Spends the generator if need be and pulls the pin, once; the blade lives while the generator does.</summary>
    public void StartExplosionProcess()
    {
        // Testing and setting the flag under one lock keeps the gesture and the release from
        // forming two blades.
        lock (_pullOutLock)
        {
            if (_isStartTimer)
            {
                return;
            }

            if (!IsConsumed)
            {
                Consume();
            }

            _isStartTimer = true;
            PullOutPin();
            GrabbableObject.UpdateUseGravityStatus(true);
            if (GrabbableObject.Rigidbody is { } body)
            {
                body.IsKinematic = false;
            }

            GrabbableObject.UpdateIsTriggerStatus(false);
            // Not awaited, so the lock is not held for the blade's life; destroying the generator
            // cancels it through the token.
            StartSwordLifeTime(DestroyCancellationToken).Forget();
        }
    }

    public void PullOutPin()
    {
        // Only the pin's flight depends on a live pin; the sound and the blade below follow even
        // without one.
        if (_pullOutPinRigidbody is { } pin && pin.IsAlive() && pin.GameObject.IsAlive())
        {
            pin.IsKinematic = false;
            pin.UseGravity = true;
            // Once detached, the pin no longer goes away with the generator, so DestroyOwnParts
            // has to remove it by itself.
            pin.Transform.SetParent(null, worldPositionStays: true);
            pin.AddForce(pin.Transform.Up * PullOutPinForce, ForceMode.Force);
        }

        _criAtomSource?.PlayBy(_itemsAcb, kexo.Items.Items.grenede_pin_pull_out);
        if (_pullOutPinCollider.IsAlive())
        {
            // Makes the flying pin solid, so it can land on things instead of passing through
            // them.
            _pullOutPinCollider.IsTrigger = false;
        }

        FormationSwordBody();
    }

    /// <summary>The blade's life; then, held, the thrown generator shatters at its next impact, or, free, it is gone. A cancellation ends it quietly.</summary>
    public async ValueTask StartSwordLifeTime(CancellationToken cancellationToken)
    {
        // True means the token was cancelled during the blade's life; nothing further is destroyed
        // or awaited then.
        if (await StartEndureSlashTimer(cancellationToken).SuppressCancellationThrow())
        {
            return;
        }

        if (!GrabbableObject.IsGrabbing.CurrentValue)
        {
            DestroyOwnParts();
            return;
        }

        // Despite its name, released is the cancellation flag: true means the wait was cancelled,
        // false that the hand really let go.
        var (released, _) = await GrabbableObject.OnUnGrab.FirstAsync(cancellationToken).SuppressCancellationThrow();
        if (released)
        {
            return;
        }

        if (_ownCollider is not { } own || !own.IsAlive())
        {
            DestroyOwnParts();
            return;
        }

        // The release made this collider solid through SetTriggers(false), and the wait below
        // listens for trigger entries, so it has to become a trigger again.
        own.IsTrigger = true;
        // Takes the first live collider on an accepted layer. IsIgnoreLayerForHit reads the other
        // way round: here true lets the touch count as the impact.
        var (cancelled, hit) = await own.OnTriggerEnterAsObservable()
            .Where(this, static (other, self) => other.IsAlive() && self.IsIgnoreLayerForHit(other.GameObject.Layer))
            .FirstAsync(cancellationToken).SuppressCancellationThrow();
        if (cancelled)
        {
            return;
        }

        // The collider was alive when it passed the filter but may be gone by the time this
        // resumes; then there is nothing to shatter on and the parts are just removed.
        if (!hit.IsAlive())
        {
            DestroyOwnParts();
            return;
        }

        Crash(hit.GameObject);
    }

    /// <summary>The blade: it strikes while it lives, weakens for its last phase and breaks; its strikes stop in every case.</summary>
    public async ValueTask StartEndureSlashTimer(CancellationToken cancellationToken)
    {
        // Receives the attacker known at this moment, so a later change of hands does not reach
        // the strikes already running. Without a blade collider there are no strikes, but the
        // phases still run.
        using var attackSystem = _swordCollider is { } blade ? new MagicSwordAttackSystem(blade, _latestOwnerAttacker, _parameterEffects, _hitIntervalTime) : null;
        AttackSystem = attackSystem;
        try
        {
            // With the defaults the blade is at full strength for 10 - 3 = 7 s and weakened for 3
            // s. Equal times give a first wait of 0, and WithinEndurance keeps it from going
            // negative.
            await Frame.Delay(_bodyEnduranceTime - _normallyDurationTime, cancellationToken);
            LowHealthSwordBody();
            await Frame.Delay(_normallyDurationTime, cancellationToken);
            WaitBrokenSwordBody();
        }
        finally
        {
            // Runs on cancellation too, and before the using declaration disposes the system, so
            // the property does not expose a disposed one.
            AttackSystem = null;
        }
    }

    public void FormationSwordBody() => _swordBodyAnimator?.SetTrigger(OnActiveSwordBodyAnimationTrigger);

    public void LowHealthSwordBody() => _swordBodyAnimator?.SetTrigger(LowHealthSwordBodyAnimationTrigger);

    /// <summary>Held, the blade shows it is broken; free, the generator can no longer be taken and its broken blade shows.</summary>
    public void WaitBrokenSwordBody()
    {
        // A held generator stays grabbable, since StartSwordLifeTime goes on to wait for it to be
        // thrown.
        if (GrabbableObject.IsGrabbing.CurrentValue)
        {
            _swordBodyAnimator?.SetTrigger(BrokenSwordBodyAnimationTrigger);
            return;
        }

        GrabbableObject.UpdateCanGrabStatus(false);
        if (_brokenSwordBodyEffect is { } broken && broken.IsAlive())
        {
            // Detached first because StartSwordLifeTime destroys a free generator right after
            // this, and a child would vanish with it.
            broken.Transform.SetParent(null, worldPositionStays: true);
            broken.SetActive(true);
        }
    }

    public bool IsIgnoreLayerForHit(int layer) => ItemBreakage.IsIgnoreLayerForHit(_latestOwnerAttacker, layer);

    /// <summary>Shatters on <paramref name="hitObject"/>: lets go of the hand, hurts a damageable point by 1 and is gone.</summary>
    public void Crash(GameObject hitObject)
    {
        ItemBreakage.Shatter(this, hitObject, _latestOwnerAttacker, _itemEffectController, effectStaysWithItem: true, _criAtomSource, _itemsAcb);
        DestroyOwnParts();
    }

    /// <summary>The generator and its pin, wherever the pin flew.</summary>
    public void DestroyOwnParts()
    {
        // The generator may already be gone while its pin still lies about, so each is checked and
        // destroyed on its own.
        if (!IsDestroyed && GameObject.IsAlive())
        {
            Destroy(GameObject);
        }

        if (_pullOutPinCollider is { } pin && pin.IsAlive() && pin.GameObject.IsAlive())
        {
            Destroy(pin.GameObject);
        }
    }

    protected override void Start() => _itemsAcb = CueSheetLoader.For(Engine).GetAcbFor(CueSheet.Items);

    protected override void OnGrab()
    {
        _latestOwnerAttacker = GrabbableObject.CurrentGrabbedBy?.OwnerAttacker;
        // Comes before the early return so that a spent generator picked up again also gets
        // trigger colliders while held.
        SetTriggers(true);
        if (IsConsumed || IsReturned || _isStartTimer)
        {
            return;
        }

        _disposables.Clear();
        ArmByIndexFinger(_disposables, StartExplosionProcess);
    }

    protected override void OnUnGrab()
    {
        // Both colliders turn solid on release, whether or not the blade has been started.
        SetTriggers(false);
        if (IsConsumed && !_isStartTimer)
        {
            StartExplosionProcess();
        }
    }

    protected override void OnDestroy()
    {
        _disposables.Dispose();
        base.OnDestroy();
    }

    /// <summary>
    /// The clone gets its own lock and subscriptions, so disposing one generator does not disarm
    /// the other.
    /// </summary>
    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _pullOutLock = new Lock();
        _disposables = new CompositeDisposable();
    }

    /// <summary>
    /// A value of 0 passes only where positive is false, as for normallyDurationTime; NaN and
    /// infinity throw in both cases.
    /// </summary>
    private static float Seconds(float value, string name, bool positive)
        => float.IsFinite(value) && (positive ? value > 0f : value >= 0f)
            ? value
            : throw new ArgumentOutOfRangeException(name, value, positive ? $"{name} is a positive number of seconds." : $"{name} is 0 or more seconds.");

    /// <summary>
    /// Compares with the endurance held at the time of the call, so bodyEnduranceTime has to be set
    /// first. With 10 s of endurance, 10 passes and 10.5 throws.
    /// </summary>
    private float WithinEndurance(float normallyDurationTime)
        => normallyDurationTime <= _bodyEnduranceTime
            ? normallyDurationTime
            : throw new ArgumentOutOfRangeException(nameof(normallyDurationTime), normallyDurationTime,
                $"normallyDurationTime ({normallyDurationTime} s) is longer than bodyEnduranceTime ({_bodyEnduranceTime} s), the blade's whole life.");

    private void SetTriggers(bool trigger)
    {
        if (_swordCollider.IsAlive())
        {
            _swordCollider.IsTrigger = trigger;
        }

        if (_ownCollider.IsAlive())
        {
            _ownCollider.IsTrigger = trigger;
        }
    }
}
