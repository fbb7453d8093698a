using System.Numerics;
using App.Attackers;
using App.Characters.Parameters;
using App.Damages;
using App.Magics;
using App.Magics.Entities;
using App.Systems;
using Platform.Assets;
using Platform.Clocks;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;

namespace App.Turrets;

/// <summary>
/// A turret's bullet: a magic made by its turret, not by an emitter. It flies straight at the spot it was aimed at on a
/// rigid body driven by its timeline's clock and bursts on the first thing it meets that it may hit: a target takes the
/// turret's bullet damage, another magic is met by strength, and scenery stops it without damage. One that meets nothing
/// fades out after its lifetime. The burst and the fade play to their end before the bullet goes.
/// </summary>
public abstract class BaseTurretBullet : BaseMagic, IAvoidableAttack, ITriggerEnterHandler, IContactSweepReceiver
{
    /// <summary>Seconds a bullet flies without meeting anything, unless authored.</summary>
    public const float DefaultLifeTimeSecond = 4f;

    private Timeline? _timeline;
    private Collider? _ownCollider;
    private MagicConflictable? _ownConflictable;
    private Transform? _transform;
    private Rigidbody? _rigidbody;
    private PhysicsWorld? _physics;
    private ContactSweep _sweep = new();
    private bool _isFlying;
    private bool _isFinishing;

    public Timeline? Timeline
    {
        get => _timeline;
        set => _timeline = value;
    }

    public Collider? OwnCollider
    {
        get => _ownCollider;
        set => _ownCollider = value;
    }

    public MagicConflictable? OwnConflictable
    {
        get => _ownConflictable;
        set => _ownConflictable = value;
    }

    /// <summary>Seconds the bullet flies before it fades out by itself.</summary>
    public float LifeTimeSecond { get; set; } = DefaultLifeTimeSecond;

    public IAttacker Attacker => CurrentDamage.Attacker;

    public bool IsFlying => _isFlying;

    /// <summary>Its burst or fade is playing; it removes itself after it.</summary>
    public bool IsFinishing => _isFinishing;

    public Vector3 Velocity => _rigidbody.IsAlive() ? _rigidbody.Velocity : Vector3.Zero;

    /// <summary>Arms the bullet for its turret's owner with the turret's bullet damage, as is (no damage processor).</summary>
    public void Initialize(IAttacker attacker, ParameterEffect[] parameterEffects)
    {
        ArgumentNullException.ThrowIfNull(attacker);
        Initialize(1, null, null, null, null, attacker, null);
        CurrentDamage = new Damage(attacker, parameterEffects, Damage.GetDefaultOnHitCueInfo(), null);
        _ownConflictable?.UpdateOwnConflictProperty(new MagicConflictProperty(false, CurrentDamage));
    }

    /// <summary>Faces the spot and flies at it at <paramref name="speed"/>; it does not follow a target that moves.</summary>
    public void ShootTo(Vector3 targetPosition, float speed)
    {
        var transform = OwnTransform;
        if (Vector3.DistanceSquared(targetPosition, transform.Position) > 1e-8f)
        {
            transform.LookAt(targetPosition);
        }

        if (_rigidbody.IsAlive())
        {
            _rigidbody.IsKinematic = false;
            _rigidbody.Velocity = transform.Forward * speed * TimeScale;
        }

        _sweep.Restart(transform.Position);
        _isFlying = true;
        RegisterTimeOutEventBy(LifeTimeSecond);
        OnShot();
    }

    /// <summary>Nothing is emitted: the turret shoots the bullet.</summary>
    public override void Emit()
    {
    }

    /// <summary>Ends the bullet; one playing its burst or fade goes when that has played.</summary>
    public override void Dispose()
    {
        if (_isFinishing)
        {
            return;
        }

        base.Dispose();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (_isFlying && other.IsAlive())
        {
            _sweep.Report(other, this);
        }
    }

    void IContactSweepReceiver.OnSwept(Collider collider)
    {
        if (_isFlying)
        {
            OnContact(collider);
        }
    }

    /// <summary>The fields every turret bullet's prefab entry writes.</summary>
    protected static PrefabFields<T> DescribeBulletFields<T>(PrefabFields<T> fields)
        where T : BaseTurretBullet
    {
        ArgumentNullException.ThrowIfNull(fields);
        return fields
            .Reference<Timeline>("timeline", static (c, v) => c._timeline = v)
            .Reference<Collider>("ownCollider", static (c, v) => c._ownCollider = v)
            .Reference<MagicConflictable>("ownConflictable", static (c, v) => c._ownConflictable = v)
            .Float("lifeTimeSecond", static (c, v) => c.LifeTimeSecond = v);
    }

    /// <summary>As the bullet leaves.</summary>
    protected virtual void OnShot()
    {
    }

    /// <summary>The burst look, played to its end before the bullet goes.</summary>
    protected virtual ValueTask WaitPlayBurstEffect(CancellationToken cancellationToken) => ValueTask.CompletedTask;

    /// <summary>The fade of a bullet that met nothing, played to its end before it goes.</summary>
    protected virtual ValueTask WaitPlayDisappearEffect(CancellationToken cancellationToken) => ValueTask.CompletedTask;

    /// <summary>The damage on a damageable point, then the burst look.</summary>
    protected override void Burst(IMagicHittable? hittable, Vector3 damagedPosition, GameObject? hitObject)
    {
        if (_isFinishing)
        {
            return;
        }

        base.Burst(hittable, damagedPosition, hitObject);
        Finish(WaitPlayBurstEffect).Forget();
    }

    /// <summary>After a parry it flies on along its line as the parrying side's magic.</summary>
    protected override void Reflect(IAttacker? reflectTo, Vector3 hitPosition)
        => _ownConflictable?.UpdateOwnConflictProperty(new MagicConflictProperty(true, CurrentDamage));

    protected override void OnTimeout() => Finish(WaitPlayDisappearEffect).Forget();

    protected override void Awake()
    {
        _transform = Transform;
        _timeline?.CacheComponents();
        _rigidbody = _timeline?.RigidbodyPart?.Rigidbody ?? GetComponent<Rigidbody>();
        _physics = Engine.GetPhysics();
    }

    protected override void FixedUpdate()
    {
        if (!_isFlying || _physics is not { IsDisposed: false } physics)
        {
            return;
        }

        // The transform, not the body: a body moved into place since the last step has not caught up with it yet.
        var position = OwnTransform.Position;
        _sweep.SweepTo(physics, position, ContactSweep.RadiusOf(_ownCollider, OwnTransform), LayerNumber.BuildLayerMaskIgnoreForMagic(), _rigidbody, this);
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _sweep = new ContactSweep();
        _isFlying = false;
        _isFinishing = false;
        _transform = null;
    }

    private Transform OwnTransform => _transform ??= Transform;

    private float TimeScale => _timeline is { } timeline && timeline.IsAlive() ? timeline.TimeScale : 1f;

    // A stronger bullet flies on through a weaker magic; scenery without a hittable stops it.
    private void OnContact(Collider other)
    {
        if (!other.IsAlive() || IsIgnoreLayer(other.Layer) || HasIgnoreTagOn(other.GameObject))
        {
            return;
        }

        var hittable = other.GetComponent<IMagicHittable>();
        var position = _ownCollider.IsAlive() ? _ownCollider.Transform.Position : OwnTransform.Position;
        if (hittable is IMagicConflictable conflictable)
        {
            if (_ownConflictable is { } own && own.IsStrongerThan(conflictable))
            {
                return;
            }

            OnHit(hittable, position, other.GameObject, isSetMultipleHitsCount: false, maxHitCount: 1);
            return;
        }

        if (hittable is not null)
        {
            OnHit(hittable, position, other.GameObject, isSetMultipleHitsCount: false, maxHitCount: 1);
            return;
        }

        Burst(null, position, other.GameObject);
    }

    // It stops, meets nothing more, plays its look to the end and goes.
    private async ValueTask Finish(Func<CancellationToken, ValueTask> look)
    {
        if (_isFinishing || IsDestroyed)
        {
            return;
        }

        _isFinishing = true;
        _isFlying = false;
        CancelTimeOutTask();
        if (_rigidbody.IsAlive())
        {
            _rigidbody.Velocity = Vector3.Zero;
            _rigidbody.IsKinematic = true;
        }

        if (_ownCollider.IsAlive())
        {
            _ownCollider.Enabled = false;
        }

        OwnTransform.SetParent(null, worldPositionStays: true);
        await look(DestroyCancellationToken);
        if (GameObject.IsAlive())
        {
            Destroy(GameObject);
        }
    }
}
