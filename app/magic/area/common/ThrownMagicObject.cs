using System.Numerics;
using App.Attackers;
using App.Damages;
using App.Systems;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Clocks;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;
using R3;

namespace App.Magics.Entities;

/// <summary>
/// What a thrown magic object shares (a trap carrier, an ice bottle, a molotov): it flies on a rigid body driven by its
/// timeline's clock, reports what its collider touches once armed, homes back after a parry, and ends itself after its
/// disappear or burst look (or goes home to a pooled controller). A solid collider reports what it collides with or rests
/// against; a trigger collider reports what enters it and what its sphere sweeps through between two physics steps. Each
/// touch is reported once.
/// </summary>
public abstract partial class ThrownMagicObject : Behaviour, IReusableMagicShot, ICollisionEnterHandler, ITriggerEnterHandler, IContactSweepReceiver
{
    /// <summary>How much wider than its collider a solid thrown object feels what it touches.</summary>
    private const float TouchSkin = 1.15f;

    private Timeline? _timeline;
    private Collider? _ownCollider;
    private BaseMagicBulletEffectController? _effectController;
    private float _onReflectHomingSpeed = 5f;
    private Subject<GameObject> _hitSubject = new();
    private ContactSweep _sweep = new();
    private Transform? _transform;
    private Rigidbody? _rigidbody;
    private PhysicsWorld? _physics;
    private bool _isArmed;
    private bool _isEnding;
    private bool _homeKinematic;
    private Action<IReusableMagicShot>? _onFinished;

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

    public BaseMagicBulletEffectController? EffectController
    {
        get => _effectController;
        set => _effectController = value;
    }

    /// <summary>Flight speed after a parry, m/s.</summary>
    public float OnReflectHomingSpeed
    {
        get => _onReflectHomingSpeed;
        set => _onReflectHomingSpeed = value;
    }

    /// <summary>Every object its collider touched while armed, once per touch.</summary>
    public Observable<GameObject> OnHit => _hitSubject;

    /// <summary>Who the throw counts as: the thrower, or the side that parried it.</summary>
    public IAttacker? Attacker { get; private set; }

    /// <summary>It reports contacts: from its launch until it stops or ends.</summary>
    public bool IsArmed => _isArmed;

    /// <summary>Its own ending has begun (disappear or burst); it removes itself.</summary>
    public bool IsEnding => _isEnding;

    public Vector3 Velocity => _rigidbody.IsAlive() ? _rigidbody.Velocity : Vector3.Zero;

    protected Rigidbody? Body => _rigidbody;

    protected Transform OwnTransform => _transform ??= Transform;

    /// <summary>The fields every thrown object's prefab entry writes.</summary>
    protected static PrefabFields<T> DescribeThrownFields<T>(PrefabFields<T> fields)
        where T : ThrownMagicObject
    {
        ArgumentNullException.ThrowIfNull(fields);
        return fields
            .Reference<Timeline>("timeline", static (c, v) => c._timeline = v)
            .Reference<Collider>("ownCollider", static (c, v) => c._ownCollider = v)
            .Float("onReflectHomingSpeed", static (c, v) => c._onReflectHomingSpeed = v)
            .Reference<BaseMagicBulletEffectController>("effectController", static (c, v) => c._effectController = v);
    }

    /// <summary>Launches it from where it stands with the throw's velocity and spin, at its timeline's pace.</summary>
    public void Initialize(IAttacker? attacker, Vector3 velocity, Vector3 angularVelocity)
    {
        Attacker = attacker;
        _homing.ReturnPoint = OwnTransform.Position;
        if (_rigidbody.IsAlive())
        {
            _rigidbody.IsKinematic = false;
            var scale = TimeScale;
            _rigidbody.Velocity = velocity * scale;
            _rigidbody.AngularVelocity = angularVelocity * scale;
        }

        _sweep.Restart(_homing.ReturnPoint);
        _isArmed = true;
        _effectController?.PlayLoopAnimation();
    }

    public void UpdateAttacker(IAttacker? attacker) => Attacker = attacker;

    /// <summary>Stops where it is and reports nothing more.</summary>
    public void TurnOnRigidbodyKinematic()
    {
        _isArmed = false;
        if (_rigidbody.IsAlive())
        {
            _rigidbody.Velocity = Vector3.Zero;
            _rigidbody.AngularVelocity = Vector3.Zero;
            _rigidbody.IsKinematic = true;
        }
    }

    /// <summary>Leaves its controller's tree, fades out and removes itself; once.</summary>
    public async ValueTask OnTimeout()
    {
        if (!BeginEnding())
        {
            return;
        }

        if (_effectController.IsAlive())
        {
            await _effectController.WaitPlayDisappearAnimation(DestroyCancellationToken);
        }

        DestroySelf();
    }

    /// <summary>Leaves its controller's tree, stops, plays its burst to the end and removes itself; once.</summary>
    public async ValueTask PlayBurstAndDestroy()
    {
        if (!BeginEnding())
        {
            return;
        }

        TurnOnRigidbodyKinematic();
        if (_effectController.IsAlive())
        {
            await _effectController.WaitPlayBurstAnimation(DestroyCancellationToken);
        }

        DestroySelf();
    }

    /// <summary>Told instead of removing the object when its end has played (a pooled controller takes it back); none removes it.</summary>
    public void SetFinishHandler(Action<IReusableMagicShot>? onFinished) => _onFinished = onFinished;

    /// <summary>Back to a new copy's state, switched off and unarmed, before its controller is used again.</summary>
    public void ResetForReuse()
    {
        DeActivateHomingMode();
        _isArmed = false;
        _isEnding = false;
        Attacker = null;
        _sweep.Clear();
        if (_rigidbody.IsAlive())
        {
            _rigidbody.Velocity = Vector3.Zero;
            _rigidbody.AngularVelocity = Vector3.Zero;
            _rigidbody.IsKinematic = _homeKinematic;
        }

        OnResetForReuse();
        GameObject.SetActive(false);
    }

    public void OnCollisionEnter(Collision collision)
    {
        ArgumentNullException.ThrowIfNull(collision);
        if (_isArmed && _ownCollider is { IsTrigger: false } own && collision.ThisCollider == own)
        {
            _sweep.Report(collision.Collider, this);
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (_isArmed && _ownCollider is { IsTrigger: true } && other.IsAlive())
        {
            _sweep.Report(other, this);
        }
    }

    void IContactSweepReceiver.OnSwept(Collider collider)
    {
        if (_isArmed && collider.IsAlive())
        {
            _hitSubject.OnNext(collider.GameObject);
        }
    }

    protected override void Awake()
    {
        _transform = Transform;
        _timeline?.CacheComponents();
        _rigidbody = _timeline?.RigidbodyPart?.Rigidbody ?? GetComponent<Rigidbody>();
        _physics = Engine.GetPhysics();
        _homeKinematic = _rigidbody.IsAlive() && _rigidbody.IsKinematic;
    }

    /// <summary>The family's own part of <see cref="ResetForReuse"/>, before the object is switched off.</summary>
    protected virtual void OnResetForReuse()
    {
    }

    protected override void FixedUpdate()
    {
        if (!_isArmed || _ownCollider is not { } own || _physics is not { IsDisposed: false } physics)
        {
            return;
        }

        // The transform, not the body: a body moved into place since the last step has not caught up with it yet.
        var position = OwnTransform.Position;
        var radius = ContactSweep.RadiusOf(own, OwnTransform);
        if (own.IsTrigger)
        {
            _sweep.SweepTo(physics, position, radius, LayerNumber.BuildLayerMaskIgnoreForMagic(), _rigidbody, this);
        }
        else
        {
            // A fast solid body can come to rest on a surface without the physics reporting the contact; touching counts.
            _sweep.TouchAt(physics, position, radius * TouchSkin, LayerNumber.BuildLayerMaskIgnoreForMagic(), _rigidbody, this);
        }
    }

    protected override void OnCloned(Component original)
    {
        _hitSubject = new Subject<GameObject>();
        _sweep = new ContactSweep();
        _homing = new ReflectHoming();
        _isArmed = false;
        _isEnding = false;
        _transform = null;
        _onFinished = null;
    }

    protected override void OnDestroy()
    {
        _homing.Dispose();
        _hitSubject.Dispose();
    }

    private float TimeScale => _timeline is { } timeline && timeline.IsAlive() ? timeline.TimeScale : 1f;

    private bool BeginEnding()
    {
        if (_isEnding || !this.IsAlive() || !GameObject.IsAlive())
        {
            return false;
        }

        _isEnding = true;
        _isArmed = false;
        DeActivateHomingMode();
        OwnTransform.SetParent(null, worldPositionStays: true);
        return true;
    }

    private void DestroySelf() => ReusableMagicShots.Finish(this, _onFinished);
}
