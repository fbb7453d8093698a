using System.Numerics;
using System.Runtime.CompilerServices;
using App.Attackers;
using App.Damages;
using App.Magics;
using App.Systems;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Audio;
using Platform.Clocks;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;
using R3;

namespace App.Magics.Entities.FireChargeMagics;

/// <summary>
/// The flying fire charge: a trigger volume on a rigid body driven by its timeline's clock. Everything that enters its
/// volume, and everything its sphere sweeps through between two physics steps (so a fast shot cannot pass a thin wall
/// or shield), goes out on its hit stream. Parried, it homes on a hit volume or flies back where it came from.
/// </summary>
public sealed class FireChargeMagic : Behaviour, IReusableMagicShot, IAvoidableAttack, ITriggerEnterHandler, IPrefabComponent<FireChargeMagic>
{
    private const int SweepCapacity = 8;
    private const int RecentCapacity = 4;

    private Timeline? _timeline;
    private Collider? _ownCollider;
    private BaseMagicBulletEffectController? _effectController;
    private MagicConflictable? _ownMagicConflictable;
    private AudioSource? _criAtomSource;
    private Subject<GameObject> _hitSubject = new();
    private bool _isBursted;
    private bool _isArmed;
    private Transform? _transform;
    private Rigidbody? _rigidbody;
    private PhysicsWorld? _physics;
    private Vector3 _lastSweptPosition;
    private float _currentMoveSpeed;
    private ReflectHoming _homing = new();
    private AudioBank? _acb;
    private RaycastHit[] _sweepHits = new RaycastHit[SweepCapacity];
    private int[] _recentlyReported = new int[RecentCapacity];
    private int _recentNext;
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

    public AudioSource? CriAtomSource
    {
        get => _criAtomSource;
        set => _criAtomSource = value;
    }

    public kexo.FireBall.Cue EmitCue { get; set; } = kexo.FireBall.Cue.emit;

    public kexo.FireBall.Cue HitCue { get; set; } = kexo.FireBall.Cue.hit;

    public MagicConflictable? OwnMagicConflictable
    {
        get => _ownMagicConflictable;
        set => _ownMagicConflictable = value;
    }

    /// <summary>Everything the fire charge touched, once per touch.</summary>
    public Observable<GameObject> OnHit => _hitSubject;

    /// <summary>Who the shot counts as: its caster, or the side that parried it.</summary>
    public IAttacker Attacker { get; private set; } = null!;

    public bool IsBursted => _isBursted;

    public float CurrentMoveSpeed => _currentMoveSpeed;

    public DamageablePoint? HomingTarget => _homing.Target;

    public static void DescribePrefabFields(PrefabFields<FireChargeMagic> fields) => fields
        .Reference<Timeline>("timeline", static (c, v) => c._timeline = v)
        .Reference<Collider>("ownCollider", static (c, v) => c._ownCollider = v)
        .Reference<BaseMagicBulletEffectController>("effectController", static (c, v) => c._effectController = v)
        .Reference<MagicConflictable>("ownMagicConflictable", static (c, v) => c._ownMagicConflictable = v)
        .Reference<AudioSource>("criAtomSource", static (c, v) => c._criAtomSource = v)
        .Enum<kexo.FireBall.Cue>("emitCue", static (c, v) => c.EmitCue = v)
        .Enum<kexo.FireBall.Cue>("hitCue", static (c, v) => c.HitCue = v);

    /// <summary>Arms the shot: who it counts as, how fast it flies, and the bank of its sounds.</summary>
    public void Initialize(IAttacker attacker, float moveSpeed, AudioBank? acb)
    {
        Attacker = attacker;
        _currentMoveSpeed = moveSpeed;
        _acb = acb;
        _homing.ReturnPoint = OwnTransform.Position;
        _lastSweptPosition = _homing.ReturnPoint;
        _isArmed = true;
        _effectController?.PlayLoopAnimation();
        _criAtomSource?.PlayBy(_acb, (int)EmitCue);
    }

    /// <summary>Flies along its forward at its speed.</summary>
    public void MoveToForward()
    {
        if (_rigidbody is not { } body)
        {
            return;
        }

        body.IsKinematic = false;
        SetVelocity(OwnTransform.Forward * _currentMoveSpeed);
    }

    public void UpdateAttacker(IAttacker attacker) => Attacker = attacker;

    /// <summary>Homes on the target; with none, turns back to where it was launched (or last turned) and flies there.</summary>
    public void ActivateHomingMode(DamageablePoint? target)
        => _homing.Activate(target, this, OwnTransform, () => _currentMoveSpeed, SetVelocity);

    public void DeActivateHomingMode() => _homing.Deactivate();

    /// <summary>Stops, plays its burst to the end and goes; a shot that burst already, or is gone, does nothing.</summary>
    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    public async ValueTask Burst()
    {
        if (_isBursted || !this.IsAlive() || !GameObject.IsAlive())
        {
            return;
        }

        _isBursted = true;
        if (_rigidbody.IsAlive())
        {
            _rigidbody.Velocity = Vector3.Zero;
            _rigidbody.IsKinematic = true;
        }

        _criAtomSource?.PlayBy(_acb, (int)HitCue);
        if (_effectController is { } effect)
        {
            await effect.WaitPlayBurstAnimation(DestroyCancellationToken);
        }

        Finish();
    }

    /// <summary>Fades out and goes, unless it burst.</summary>
    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    public async ValueTask OnTimeout()
    {
        if (_isBursted || !this.IsAlive() || !GameObject.IsAlive())
        {
            return;
        }

        _isArmed = false;
        if (_effectController is { } effect)
        {
            await effect.WaitPlayDisappearAnimation(DestroyCancellationToken);
        }

        Finish();
    }

    /// <summary>
    /// Told instead of destroying the fire charge when its burst or its fade has ended (a pooled controller takes it back);
    /// none destroys it.
    /// </summary>
    public void SetFinishHandler(Action<IReusableMagicShot>? onFinished) => _onFinished = onFinished;

    /// <summary>Back to a new copy's state, switched off and unarmed, before its controller is used again.</summary>
    public void ResetForReuse()
    {
        _homing.Deactivate();
        _isBursted = false;
        _isArmed = false;
        _currentMoveSpeed = 0f;
        _acb = null;
        Attacker = null!;
        Array.Clear(_recentlyReported);
        _recentNext = 0;
        Array.Clear(_sweepHits);
        if (_rigidbody.IsAlive())
        {
            _rigidbody.Velocity = Vector3.Zero;
            _rigidbody.IsKinematic = true;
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
        _timeline?.CacheComponents();
        _rigidbody = _timeline?.RigidbodyPart?.Rigidbody ?? GetComponent<Rigidbody>();
        _physics = Engine.GetPhysics();
    }

    // Sweeps the sphere over the last step's path, so nothing thin is jumped over; what it already overlapped at the start
    // was reported by the trigger. Its own collider is among the hits and takes a slot; the sweep is skipped only when
    // nothing else is in reach, where it would report nothing.
    protected override void FixedUpdate()
    {
        if (!_isArmed || _isBursted || _physics is not { IsDisposed: false } physics)
        {
            return;
        }

        // Worked out before the body is read, so that the loads of the transform and of the body overlap.
        var radius = SweepRadius();
        var body = _rigidbody.IsAlive() ? _rigidbody : null;
        var position = body is not null ? body.Position : OwnTransform.Position;
        var path = position - _lastSweptPosition;
        var distance = path.Length();
        if (distance > 1e-4f)
        {
            var count = physics.SphereCastNonAlloc(_lastSweptPosition, radius, path / distance, _sweepHits, distance,
                LayerNumber.BuildLayerMaskIgnoreForMagic(), QueryTriggerInteraction.Collide, body);
            for (var i = 0; i < count && !_isBursted; i++)
            {
                var collider = _sweepHits[i].Collider;
                if (_sweepHits[i].Distance > 0f && collider.IsAlive() && collider.AttachedRigidbody != _rigidbody)
                {
                    Report(collider);
                }
            }

            // A sweep that found nothing wrote nothing: the array is left unread.
            if (count > 0)
            {
                Array.Clear(_sweepHits, 0, count);
            }
        }

        _lastSweptPosition = position;
    }

    protected override void OnCloned(Component original)
    {
        _hitSubject = new Subject<GameObject>();
        _sweepHits = new RaycastHit[SweepCapacity];
        _recentlyReported = new int[RecentCapacity];
        _homing = new ReflectHoming();
        _isBursted = false;
        _isArmed = false;
        _onFinished = null;
    }

    protected override void OnDestroy()
    {
        _homing.Dispose();
        _criAtomSource?.Stop();
        _hitSubject.Dispose();
    }

    private Transform OwnTransform => _transform ??= Transform;

    private void Finish()
    {
        _isArmed = false;
        ReusableMagicShots.Finish(this, _onFinished);
    }

    private float SweepRadius()
    {
        var scale = OwnTransform.LossyScale;
        var largest = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return _ownCollider is SphereCollider sphere ? sphere.Radius * largest : 0.1f * largest;
    }

    // A touch found by both the sweep and the trigger is one touch.
    private void Report(Collider collider)
    {
        var id = collider.InstanceId;
        for (var i = 0; i < _recentlyReported.Length; i++)
        {
            if (_recentlyReported[i] == id)
            {
                return;
            }
        }

        _recentlyReported[_recentNext] = id;
        _recentNext = (_recentNext + 1) % _recentlyReported.Length;
        _hitSubject.OnNext(collider.GameObject);
    }

    // A velocity at normal speed, set at the timeline's pace.
    private void SetVelocity(Vector3 velocity)
    {
        if (!_rigidbody.IsAlive())
        {
            return;
        }

        var scale = _timeline is { } timeline && timeline.IsAlive() ? timeline.TimeScale : 1f;
        _rigidbody.Velocity = velocity * scale;
    }
}
