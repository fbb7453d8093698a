/*
 * Runs a hand grenade from grab to burst. OnGrab records who holds it and arms the index finger
 * gesture with StartExplosionProcess, and OnUnGrab calls the same method when the item is spent
 * but its fuse has not begun. That method lets one call through, detaches the pin and launches
 * StartExplosionTimer without waiting for it. The timer ends in Burst, which picks the targets and
 * hands each damageable one to ApplyDamageTo. The attacker recorded by the latest grab decides
 * both which layers are spared and who deals the damage.
 */
using App.Attackers;
using App.Characters.Parameters;
using App.Damages;
using App.Enchants;
using App.Items.ConsumableItems.Effects;
using App.Magics;
using App.Systems;
using App.Systems.Audio;
using App.Utilities.Extensions;
using Platform.Animation;
using Platform.Assets;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;
using R3;

namespace App.Items.ConsumableItems.Entities.Grenades;

/// <summary>
/// A grenade: squeezing the holding hand's index trigger spends it, letting go of the trigger (or of the grenade)
/// pulls the pin; the fuse blinks through three stages and the grenade bursts, damaging and afflicting each character
/// in its radius at most <c>maxHitCount</c> times, then is gone a second later. Let go without the squeeze, it goes
/// back to the pocket unspent.
/// </summary>
public sealed class Grenade : BaseConsumableItem, IPrefabComponent<Grenade>
{
    public const float PullOutPinForce = 200.0f;
    public const int BurstColliderCapacity = 100;

    /// <summary>
    /// The array's length also divides the fuse, so adding a trigger shortens each stage and leaves
    /// the total time unchanged.
    /// </summary>
    private static readonly int[] TimerBlinkingTriggers =
        [Animator.StringToHash("Blinking1Trigger"), Animator.StringToHash("Blinking2Trigger"), Animator.StringToHash("Blinking3Trigger")];

    private static readonly int ExplosionEffectAnimationTrigger = Animator.StringToHash("OnExplosionTrigger");

    private Rigidbody? _pullOutPinRigidbody;
    private Collider? _grenadeCollider;
    private GameObject? _grenadeBody;
    private Animator? _animator;
    private float _explosionScale = 1.0f;
    private float _timerTime = 5.0f;
    private ItemEffectController? _effectController;
    private AudioSource? _criAtomSource;
    private ParameterEffect[] _parameterEffects = [];
    /// <summary>
    /// Addresses as authored in the prefab; Awake turns them into the master data that
    /// BuildEnchants uses.
    /// </summary>
    private string[] _enchantAddresses = [];
    private BaseEnchantMasterData[]? _enchantMasterDataList;
    private bool _isEffectAnimation;
    private int _maxHitCount = 1;
    /// <summary>
    /// Counts hits per HittableId over the grenade's whole life, not per call of Burst.
    /// </summary>
    private DamagedCountManager _damagedCountManager = new();
    /// <summary>
    /// Stays set after the grenade is let go, so a thrown grenade still strikes in the name of its
    /// last holder.
    /// </summary>
    private IAttacker? _latestOwnerAttacker;
    /// <summary>
    /// Goes from false to true once and is not reset; it keeps the gesture and the release from
    /// starting two fuses.
    /// </summary>
    private bool _isStartTimer;
    private Lock _pullOutLock = new();
    private CompositeDisposable _disposables = new();
    /// <summary>
    /// Created by the first burst and kept for reuse.
    /// </summary>
    private Collider[]? _burstResults;
    private AudioBank? _itemsAcb;

    public float ExplosionScale => _explosionScale;

    public float TimerTime => _timerTime;

    public int MaxHitCount => _maxHitCount;

    /// <summary>True once the pin is out and the fuse runs.</summary>
    public bool IsStartTimer => _isStartTimer;

    public IReadOnlyList<BaseEnchantMasterData> EnchantMasterDataList => _enchantMasterDataList ?? [];

    /// <summary>
    /// Bad prefab values throw here instead of surfacing at the burst: the radius must be above 0,
    /// the fuse 0 or more, the hit count at least 1, and no enchant address may be null.
    /// </summary>
    public static void DescribePrefabFields(PrefabFields<Grenade> fields) => DescribeConsumableFields(fields)
        .Reference<Rigidbody>("pullOutPinRigidbody", static (c, v) => c._pullOutPinRigidbody = v)
        .Reference<Collider>("grenadeCollider", static (c, v) => c._grenadeCollider = v)
        .Reference<GameObject>("grenadeBody", static (c, v) => c._grenadeBody = v)
        .Reference<Animator>("animator", static (c, v) => c._animator = v)
        .Float("explosionScale", static (c, v) => c._explosionScale = Positive(v, "explosionScale"))
        .Float("timerTime", static (c, v) => c._timerTime = NonNegative(v, "timerTime"))
        .Reference<ItemEffectController>("effectController", static (c, v) => c._effectController = v)
        .Reference<AudioSource>("criAtomSource", static (c, v) => c._criAtomSource = v)
        .Data("parameterEffects", ItemPrefabJsonContext.Default.ParameterEffectArray, static (c, v) => c._parameterEffects = v)
        .Field("enchantMasterDataList", PrefabValue.ArrayOf(PrefabValue.String), static (c, v) => c._enchantAddresses = [.. v.Select(static a => a ?? throw new ArgumentException("an enchant address is empty"))])
        .Bool("isEffectAnimation", static (c, v) => c._isEffectAnimation = v)
        .Int("maxHitCount", static (c, v) => c._maxHitCount = v >= 1 ? v : throw new ArgumentOutOfRangeException("maxHitCount", v, "maxHitCount is 1 or more."));

    /// <summary>Spends the grenade if need be and pulls the pin, once; the fuse runs while the grenade lives.</summary>
    public void StartExplosionProcess()
    {
        // The gesture and the release can both arrive here, so the flag is tested and set under
        // one lock.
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
            if (!_pullOutPinRigidbody.IsAlive() || !_pullOutPinRigidbody.GameObject.IsAlive())
            {
                return;
            }

            PullOutPin();
            // The grenade now becomes an ordinary physical body: gravity on, not kinematic, and
            // solid instead of a trigger.
            GrabbableObject.UpdateUseGravityStatus(true);
            if (GrabbableObject.Rigidbody is { } body)
            {
                body.IsKinematic = false;
            }

            GrabbableObject.UpdateIsTriggerStatus(false);
            // Not awaited, so the lock is not held for the length of the fuse. The destroy token
            // ends the fuse if the grenade is removed first.
            StartExplosionTimer(DestroyCancellationToken).Forget();
        }
    }

    public void PullOutPin()
    {
        if (_pullOutPinRigidbody is not { } pin)
        {
            return;
        }

        // Must precede AddForce, because a kinematic body does not react to forces.
        pin.IsKinematic = false;
        pin.UseGravity = true;
        // Detached with its world position kept, the pin starts flying from where it sat. It no
        // longer goes away with the grenade, which is why Burst destroys it separately.
        pin.Transform.SetParent(null, worldPositionStays: true);
        pin.AddForce(pin.Transform.Up * PullOutPinForce, ForceMode.Force);
        _criAtomSource?.PlayBy(_itemsAcb, kexo.Items.Items.grenede_pin_pull_out);
    }

    /// <summary>The fuse: three blinks of <c>timerTime</c>/3 each, the burst, and the grenade gone a second later; a cancellation ends it before the burst.</summary>
    public async ValueTask StartExplosionTimer(CancellationToken cancellationToken)
    {
        foreach (var trigger in TimerBlinkingTriggers)
        {
            _animator?.SetTrigger(trigger);
            // With the default 5 s and three triggers each wait is about 1.67 s: blinks at 0, 1.67
            // and 3.33 s, burst at 5 s. The result is true on cancellation.
            if (await Frame.Delay(_timerTime / TimerBlinkingTriggers.Length, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }
        }

        // The position is read only now, so the burst happens where the grenade has rolled or been
        // carried to.
        Burst(Transform.Position);
        _criAtomSource?.PlayBy(_itemsAcb, kexo.Items.Items.grenede_bomb);
        // Only the visible body is hidden; the grenade object itself lives on for the final
        // second.
        _grenadeBody?.SetActive(false);
        if (_effectController.IsAlive())
        {
            _effectController.GameObject.SetActive(true);
            // Clears whatever tilt the tumbling grenade gave the effect, so it plays upright in
            // the world.
            _effectController.Transform.Rotation = System.Numerics.Quaternion.Identity;
            if (_isEffectAnimation)
            {
                _effectController.UnSetParent();
                _effectController.PlayEffectAnimationOnCompleteDestroy(ExplosionEffectAnimationTrigger).Forget();
            }
            else
            {
                _effectController.PlayEffectWithUnSetParent();
            }

            _effectController.SetDestroyEvent(10f);
        }

        if (GrabbableObject.IsGrabbing.CurrentValue)
        {
            GrabbableObject.UpdateCanGrabStatus(false);
        }

        // The cancellation result is ignored on purpose of the next check: if the grenade was
        // destroyed during the wait, IsDestroyed prevents a second Destroy.
        await Frame.Delay(1.0, cancellationToken).SuppressCancellationThrow();
        if (!IsDestroyed)
        {
            Destroy(GameObject);
        }
    }

    /// <summary>
    /// Damages and afflicts what the burst at <paramref name="explosionPosition"/> reaches on layers magic can hit (not the
    /// owner's side): the first <see cref="BurstColliderCapacity"/> colliders found, each character at most <c>maxHitCount</c> times.
    /// </summary>
    public void Burst(System.Numerics.Vector3 explosionPosition)
    {
        var owner = _latestOwnerAttacker;
        // Without a recorded owner there is no side to spare, so only the item layer is passed.
        var mask = owner is not null
            ? LayerNumber.BuildLayerMaskIgnoreForMagicWith(owner.LayerNumber, owner.EquipmentLayerNumber, LayerNumber.Item)
            : LayerNumber.BuildLayerMaskIgnoreForMagicWith(LayerNumber.Item);
        var results = _burstResults ??= new Collider[BurstColliderCapacity];
        var count = Engine.GetPhysics().OverlapSphereNonAlloc(explosionPosition, _explosionScale, results, mask, QueryTriggerInteraction.Collide);
        var enchants = BuildEnchants(owner);
        for (var i = 0; i < count; i++)
        {
            var collider = results[i];
            // Clears the slot so the reused buffer does not keep colliders referenced after the
            // burst.
            results[i] = null!;
            if (!collider.IsAlive() || collider.GetComponent<IMagicHittable>() is not { } hittable)
            {
                continue;
            }

            // With maxHitCount 1 and three colliders sharing one HittableId, the first is damaged
            // and raises the count to 1; the other two are skipped, OnHit included. Hittables that
            // are not damageable points have no such limit and get OnHit for each collider found.
            if (hittable is IDamageablePoint point)
            {
                if (!_damagedCountManager.CanHitBy(hittable.HittableId, _maxHitCount))
                {
                    continue;
                }

                ApplyDamageTo(point, collider.Transform.Position, enchants);
                _damagedCountManager.IncrementCountBy(hittable.HittableId);
            }

            hittable.OnHit(null);
        }

        if (_pullOutPinRigidbody is { } pin && pin.GameObject.IsAlive())
        {
            Destroy(pin.GameObject);
        }
    }

    /// <summary>Starts the damage of the burst on <paramref name="target"/>: the owner's, a copy of the effects, the enchants.</summary>
    public void ApplyDamageTo(IDamageablePoint target, System.Numerics.Vector3 damagedPosition, Enchant[] enchants)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Damage needs an attacker, so a grenade with no recorded owner deals none.
        if (_latestOwnerAttacker is not { } owner)
        {
            return;
        }

        var damage = new Damage(owner, _parameterEffects, Damage.GetDefaultOnHitCueInfo(), enchants);
        // Not awaited, so Burst moves on to the next collider without waiting for this damage to
        // finish.
        target.WaitApplyDamage(damage, damagedPosition, DamageEffectType.Default).Forget();
    }

    protected override void Awake()
    {
        base.Awake();
        // A list that is already filled is kept; otherwise the addresses are loaded in their
        // authored order.
        _enchantMasterDataList ??= [.. _enchantAddresses.Select(address => BaseEnchantMasterData.Load(Engine.Assets, address))];
    }

    protected override void Start() => _itemsAcb = CueSheetLoader.For(Engine).GetAcbFor(CueSheet.Items);

    protected override void OnGrab()
    {
        // Taken on each grab, even with the fuse running, so whoever catches a live grenade
        // becomes its attacker.
        _latestOwnerAttacker = GrabbableObject.CurrentGrabbedBy?.OwnerAttacker;
        if (!IsConsumed && !IsReturned && _grenadeCollider is { } collider)
        {
            collider.IsTrigger = true;
        }

        if (IsConsumed || IsReturned || _isStartTimer)
        {
            return;
        }

        // Clear drops the previous grab's subscription yet leaves the container usable, so
        // grabbing three times still leaves one armed gesture.
        _disposables.Clear();
        ArmByIndexFinger(_disposables, StartExplosionProcess);
    }

    protected override void OnUnGrab()
    {
        // Covers a grenade that was spent by the squeeze but whose pin is still in when the hand
        // opens.
        if (IsConsumed && !_isStartTimer)
        {
            StartExplosionProcess();
        }

        if (IsConsumed && _grenadeCollider is { } collider)
        {
            collider.IsTrigger = false;
        }
    }

    protected override void OnDestroy()
    {
        _disposables.Dispose();
        base.OnDestroy();
    }

    /// <summary>
    /// Gives the clone its own hit counts, lock, subscriptions and buffer, so that using one
    /// grenade cannot affect the other.
    /// </summary>
    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _damagedCountManager = new DamagedCountManager();
        _pullOutLock = new Lock();
        _disposables = new CompositeDisposable();
        _burstResults = null;
    }

    /// <summary>
    /// NaN fails the comparison and infinity fails IsFinite, so both throw along with 0 and
    /// negatives.
    /// </summary>
    private static float Positive(float value, string name)
        => value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} is a positive number.");

    private static float NonNegative(float value, string name)
        => value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} is 0 or more seconds.");

    /// <summary>
    /// Built once per burst and shared by all its targets; empty when there is no owner to credit
    /// or nothing to inflict.
    /// </summary>
    private Enchant[] BuildEnchants(IAttacker? owner)
    {
        var list = EnchantMasterDataList;
        if (owner is null || list.Count == 0)
        {
            return [];
        }

        var enchants = new Enchant[list.Count];
        for (var i = 0; i < enchants.Length; i++)
        {
            enchants[i] = new Enchant(owner, list[i]);
        }

        return enchants;
    }
}
