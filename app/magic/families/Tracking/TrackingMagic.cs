using System.Numerics;
using System.Runtime.CompilerServices;
using App.Attackers;
using App.Damages;
using App.Magics;
using App.Systems;
using App.Systems.Audio;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Audio;
using Platform.Clocks;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;
using R3;

namespace App.Magics.Entities.TrackingMagics;

/// <summary>
/// The tracking bullet. While tracking, each fixed step solves anew the constant acceleration that brings it to its
/// aim point in the time left, and moves it there itself; after a parry it flies on its rigid body, homing on a new
/// target or straight back. Both flights are stepped by its own fixed update, so a launch starts no task of its own. Everything its volume touches, or its sphere sweeps through between two steps, goes out on
/// its hit stream. It goes once its burst or disappear animation has played, or goes home to a pooled controller.
/// </summary>
public sealed class TrackingMagic : Behaviour, IReusableMagicShot, IAvoidableAttack, ITriggerEnterHandler, IPrefabComponent<TrackingMagic>
{
    private const int SweepCapacity = 8;
    private const int RecentCapacity = 4;

    private Subject<GameObject> _hitSubject = new();
    private bool _isBursted;
    private bool _isArmed;
    private Vector3 _velocity;
    private Vector3 _bulletPosition;
    private float _homingSpeed;
    private Transform? _transform;
    private Rigidbody? _rigidbody;
    private PhysicsWorld? _physics;
    private Vector3 _emittedPosition;
    private DamageablePoint? _homingTarget;
    private TrackingFlight _flight;
    private Transform? _flightTarget;
    private Vector3 _aimPoint;
    private float _remainLandingTime;
    private bool _isHomingOnTarget;
    private AudioBank? _acb;
    private Vector3 _latestAcceleration;
    private bool _isCloserTarget;
    private Vector3 _lastSweptPosition;
    private RaycastHit[] _sweepHits = new RaycastHit[SweepCapacity];
    private int[] _recentlyReported = new int[RecentCapacity];
    private int _recentNext;
    private Action<IReusableMagicShot>? _onFinished;
    private bool _homeKinematic;
    private bool _homeUseGravity;

    /// <summary>The largest acceleration taken from the landing solution, units/s².</summary>
    public float LimitAcceleration { get; set; } = 200f;

    /// <summary>Closer than this to its target, the bullet stops following it.</summary>
    public float LimitTrackingDistance { get; set; } = 5f;

    /// <summary>The launch speed per unit of launch direction.</summary>
    public float InitialVelocity { get; set; } = 10f;

    public Timeline? Timeline { get; set; }

    public Collider? OwnCollider { get; set; }

    public BaseMagicBulletEffectController? EffectController { get; set; }

    public MagicConflictable? OwnMagicConflictable { get; set; }

    public AudioSource? CriAtomSource { get; set; }

    public Observable<GameObject> OnHit => _hitSubject;

    /// <summary>Who the bullet counts as: its caster, or the side that parried it.</summary>
    public IAttacker Attacker { get; private set; } = null!;

    public Vector3 Velocity => _velocity;

    public bool IsBursted => _isBursted;

    public bool IsTracking => _flight != TrackingFlight.None;

    public bool IsCloserTarget => _isCloserTarget;

    public DamageablePoint? HomingTarget => _homingTarget;

    public static void DescribePrefabFields(PrefabFields<TrackingMagic> fields) => fields
        .Float("limitAcceleration", static (c, v) => c.LimitAcceleration = v)
        .Float("limitTrackingDistance", static (c, v) => c.LimitTrackingDistance = v)
        .Float("initialVelocity", static (c, v) => c.InitialVelocity = v)
        .Reference<Timeline>("timeline", static (c, v) => c.Timeline = v)
        .Reference<Collider>("ownCollider", static (c, v) => c.OwnCollider = v)
        .Reference<BaseMagicBulletEffectController>("effectController", static (c, v) => c.EffectController = v)
        .Reference<MagicConflictable>("ownMagicConflictable", static (c, v) => c.OwnMagicConflictable = v)
        .Reference<AudioSource>("criAtomSource", static (c, v) => c.CriAtomSource = v);

    /// <summary>Arms the bullet: who it counts as, its hit stream, its loop animation and launch sound.</summary>
    public void Initialize(IAttacker attacker)
    {
        Attacker = attacker;
        _emittedPosition = OwnTransform.Position;
        _lastSweptPosition = _emittedPosition;
        _acb = CueSheetLoader.For(Engine).GetAcbFor(CueSheet.Magic_Homing);
        _isArmed = true;
        EffectController?.PlayLoopAnimation();
        CriAtomSource?.PlayBy(_acb, (int)kexo.Magic_Homing.Cue.shot);
    }

    public void UpdateAttacker(IAttacker attacker) => Attacker = attacker;

    /// <summary>Flies to the lock when there is one (followed until close), else to the reticle's hit point; chosen once.</summary>
    public void ActivateTracking(Reticles.LockOnReticleResult target, Vector3 launchDirection, float landingTime, Vector3 avatarVelocity)
    {
        DeActiveTrackingToTarget();
        _velocity = (launchDirection * InitialVelocity) + avatarVelocity;
        _bulletPosition = OwnTransform.Position;
        _remainLandingTime = landingTime;
        if (target.CurrentTarget.IsAlive())
        {
            _flight = TrackingFlight.ToTarget;
            _flightTarget = target.CurrentTarget;
            _aimPoint = target.CurrentTarget.Position;
            return;
        }

        _flight = TrackingFlight.ToPoint;
        _aimPoint = target.CurrentHitPoint;
    }

    public void DeActiveTrackingToTarget()
    {
        _flight = TrackingFlight.None;
        _flightTarget = null;
    }

    /// <summary>
    /// One step of the landing solution: the constant acceleration that brings the bullet to <paramref name="targetPosition"/>
    /// in <paramref name="remainLandingTime"/>, or the last one when that exceeds the limit. Once the time is up the bullet
    /// flies straight on at the speed it has: the last acceleration kept for good would spin it ever faster.
    /// </summary>
    public void CalculateBulletPosition(Vector3 targetPosition, float remainLandingTime, float deltaTime)
    {
        var acceleration = remainLandingTime > 0f ? _latestAcceleration : Vector3.Zero;
        if (remainLandingTime > 0f)
        {
            var solved = 2f * (targetPosition - _bulletPosition - (_velocity * remainLandingTime)) / (remainLandingTime * remainLandingTime);
            if (solved.Length() <= LimitAcceleration)
            {
                acceleration = solved;
            }
        }

        _velocity += acceleration * deltaTime;
        var from = _bulletPosition;
        _bulletPosition += _velocity * deltaTime;
        var transform = OwnTransform;
        var look = _bulletPosition - transform.Position;
        if (look.LengthSquared() > 1e-10f)
        {
            transform.LookAt(_bulletPosition);
        }

        transform.Position = _bulletPosition;
        _latestAcceleration = acceleration;
        Sweep(from, _bulletPosition);
        _lastSweptPosition = _bulletPosition;
    }

    /// <summary>After a parry: homes on the target, or with none turns back to where it was launched and flies there.</summary>
    public void ActivateHomingMode(DamageablePoint? target)
    {
        _homingTarget = target;
        _isHomingOnTarget = false;
        _homingSpeed = _velocity.Length();
        var transform = OwnTransform;
        if (_rigidbody.IsAlive())
        {
            _rigidbody.IsKinematic = false;
            _rigidbody.UseGravity = false;
        }

        if (target.IsAlive())
        {
            _emittedPosition = transform.Position;
            _isHomingOnTarget = true;
            return;
        }

        transform.LookAt(_emittedPosition);
        _emittedPosition = transform.Position;
        SetVelocity(transform.Forward * _homingSpeed);
    }

    public void DeActivateHomingMode()
    {
        _homingTarget = null;
        _isHomingOnTarget = false;
    }

    /// <summary>Once: stops, plays its burst and goes.</summary>
    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    public async ValueTask Burst()
    {
        if (_isBursted || !this.IsAlive() || !GameObject.IsAlive())
        {
            return;
        }

        _isBursted = true;
        _isArmed = false;
        DeActiveTrackingToTarget();
        if (_rigidbody.IsAlive())
        {
            _rigidbody.Velocity = Vector3.Zero;
            _rigidbody.IsKinematic = true;
        }

        if (EffectController is { } effect)
        {
            await effect.WaitPlayBurstAnimation(DestroyCancellationToken).SuppressCancellationThrow();
        }

        DestroySelf();
    }

    /// <summary>Unless it burst: stops flying, fades out and goes.</summary>
    public async ValueTask OnTimeout()
    {
        if (_isBursted || !this.IsAlive() || !GameObject.IsAlive())
        {
            return;
        }

        _isArmed = false;
        DeActivateHomingMode();
        DeActiveTrackingToTarget();
        if (EffectController is { } effect)
        {
            await effect.WaitPlayDisappearAnimation(DestroyCancellationToken).SuppressCancellationThrow();
        }

        DestroySelf();
    }

    /// <summary>Told instead of destroying the bullet when its burst or fade has ended (a pooled controller takes it back); none destroys it.</summary>
    public void SetFinishHandler(Action<IReusableMagicShot>? onFinished) => _onFinished = onFinished;

    /// <summary>Back to a new copy's state, switched off and unarmed, before its controller is used again.</summary>
    public void ResetForReuse()
    {
        DeActivateHomingMode();
        DeActiveTrackingToTarget();
        _isBursted = false;
        _isArmed = false;
        _isCloserTarget = false;
        _velocity = Vector3.Zero;
        _bulletPosition = Vector3.Zero;
        _latestAcceleration = Vector3.Zero;
        _homingSpeed = 0f;
        _aimPoint = Vector3.Zero;
        _remainLandingTime = 0f;
        _emittedPosition = Vector3.Zero;
        _lastSweptPosition = Vector3.Zero;
        _acb = null;
        Attacker = null!;
        Array.Clear(_recentlyReported);
        _recentNext = 0;
        Array.Clear(_sweepHits);
        if (_rigidbody.IsAlive())
        {
            _rigidbody.Velocity = Vector3.Zero;
            _rigidbody.AngularVelocity = Vector3.Zero;
            _rigidbody.IsKinematic = _homeKinematic;
            _rigidbody.UseGravity = _homeUseGravity;
        }

        GameObject.SetActive(false);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (_isArmed && !_isBursted && other.IsAlive())
        {
            Report(other);
        }
    }

    protected override void Awake()
    {
        _transform = Transform;
        Timeline?.CacheComponents();
        _rigidbody = Timeline?.RigidbodyPart?.Rigidbody ?? GetComponent<Rigidbody>();
        _physics = Engine.GetPhysics();
        if (_rigidbody.IsAlive())
        {
            _homeKinematic = _rigidbody.IsKinematic;
            _homeUseGravity = _rigidbody.UseGravity;
        }
    }

    // A tracking flight moves the bullet by hand; after a parry the rigid body carries it, turned toward its target at
    // each step, and its path is swept as while tracking.
    protected override void FixedUpdate()
    {
        if (_flight != TrackingFlight.None)
        {
            StepFlight(Time.FixedDeltaTime);
            return;
        }

        if (_isHomingOnTarget)
        {
            StepHoming();
        }

        if (!_isArmed || _isBursted)
        {
            return;
        }

        var position = _rigidbody.IsAlive() ? _rigidbody.Position : OwnTransform.Position;
        Sweep(_lastSweptPosition, position);
        _lastSweptPosition = position;
    }

    protected override void OnCloned(Component original)
    {
        _hitSubject = new Subject<GameObject>();
        _sweepHits = new RaycastHit[SweepCapacity];
        _recentlyReported = new int[RecentCapacity];
        _flight = TrackingFlight.None;
        _flightTarget = null;
        _isHomingOnTarget = false;
        _isBursted = false;
        _isArmed = false;
        _isCloserTarget = false;
        _latestAcceleration = Vector3.Zero;
        _onFinished = null;
    }

    protected override void OnDestroy()
    {
        DeActivateHomingMode();
        DeActiveTrackingToTarget();
        CriAtomSource?.Stop();
        _hitSubject.Dispose();
    }

    private Transform OwnTransform => _transform ??= Transform;

    private void DestroySelf()
    {
        _isArmed = false;
        ReusableMagicShots.Finish(this, _onFinished);
    }

    // Toward a target, followed until the bullet comes close (one destroyed in flight leaves the aim where it was last
    // seen), or toward a fixed point.
    private void StepFlight(float deltaTime)
    {
        if (_flight == TrackingFlight.ToTarget)
        {
            if (!_isCloserTarget && Vector3.Distance(_aimPoint, _bulletPosition) < LimitTrackingDistance)
            {
                _isCloserTarget = true;
            }

            if (!_isCloserTarget && _flightTarget.IsAlive())
            {
                _aimPoint = _flightTarget.Position;
            }
        }

        _remainLandingTime -= deltaTime;
        CalculateBulletPosition(_aimPoint, _remainLandingTime, deltaTime);
    }

    private void StepHoming()
    {
        if (!_homingTarget.IsAlive())
        {
            _isHomingOnTarget = false;
            return;
        }

        var transform = OwnTransform;
        transform.LookAt(_homingTarget.Transform.Position);
        SetVelocity(transform.Forward * _homingSpeed);
    }

    // A velocity at normal speed, set at the timeline's pace.
    private void SetVelocity(Vector3 velocity)
    {
        if (!_rigidbody.IsAlive())
        {
            return;
        }

        var scale = Timeline is { } timeline && timeline.IsAlive() ? timeline.TimeScale : 1f;
        _rigidbody.Velocity = velocity * scale;
    }

    // The bullet is moved by hand while tracking, so its sphere is swept over each step's path: nothing is jumped over.
    private void Sweep(Vector3 from, Vector3 to)
    {
        if (!_isArmed || _isBursted || _physics is not { IsDisposed: false } physics)
        {
            return;
        }

        var path = to - from;
        var distance = path.Length();
        if (distance <= 1e-4f)
        {
            return;
        }

        var count = physics.SphereCastNonAlloc(from, SweepRadius(), path / distance, _sweepHits, distance, LayerNumber.BuildLayerMaskIgnoreForMagic(), QueryTriggerInteraction.Collide);
        for (var i = 0; i < count && !_isBursted && _isArmed; i++)
        {
            var collider = _sweepHits[i].Collider;
            if (collider.IsAlive() && collider.AttachedRigidbody != _rigidbody && collider.GameObject != GameObject)
            {
                Report(collider);
            }
        }

        Array.Clear(_sweepHits, 0, count);
    }

    private float SweepRadius()
    {
        var scale = OwnTransform.LossyScale;
        var largest = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return OwnCollider is SphereCollider sphere ? sphere.Radius * largest : 0.1f * largest;
    }

    // A touch found by both the sweep and the trigger is one touch.
    private void Report(Collider collider)
    {
        var id = collider.InstanceId;
        foreach (var recent in _recentlyReported)
        {
            if (recent == id)
            {
                return;
            }
        }

        _recentlyReported[_recentNext] = id;
        _recentNext = (_recentNext + 1) % _recentlyReported.Length;
        _hitSubject.OnNext(collider.GameObject);
    }
}

/// <summary>Which landing flight a tracking bullet is on.</summary>
internal enum TrackingFlight
{
    None,
    ToTarget,
    ToPoint,
}
