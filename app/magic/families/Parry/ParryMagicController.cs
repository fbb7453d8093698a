using System.Numerics;
using App.Attackers;
using App.Damages;
using App.Magics;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Clocks;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;

namespace App.Magics.Entities.ParryMagics;

/// <summary>
/// The counter-shot of a parried stream: placed at the parry point with the damage the parry gave it, it flies back at
/// a fixed speed, homing each physics step on the point where the attacker it returns to takes reflected attacks (or
/// straight back where the stream came from). It may be parried again; it bursts on the first thing it meets that
/// does not send it back, and vanishes without damage when its lifetime runs out.
/// </summary>
public sealed class ParryMagicController : BaseMagic, IAvoidableAttack, ITriggerEnterHandler, IPrefabComponent<ParryMagicController>
{
    private Timeline? _timeline;
    private Collider? _ownCollider;
    private BaseMagicBulletEffectController? _effectController;
    private MagicConflictable? _ownMagicConflictable;
    private Transform? _transform;
    private Rigidbody? _rigidbody;
    private Vector3 _emittedPosition;
    private float _currentMoveSpeed;
    private DamageablePoint? _homingTarget;
    private CancellationTokenSource? _homingCts;
    private bool _isBursted;
    private bool _isArmed;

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

    public MagicConflictable? OwnMagicConflictable
    {
        get => _ownMagicConflictable;
        set => _ownMagicConflictable = value;
    }

    /// <summary>Metres a second of the object's clock.</summary>
    public float ParryMagicMoveSpeed { get; set; } = 5f;

    /// <summary>Seconds it lives after its emission and after every reflection.</summary>
    public float EmittedLifeTimeSecond { get; set; } = 10f;

    /// <summary>The side whose attack the counter-shot is now; read by the just-avoid check.</summary>
    public IAttacker Attacker { get; private set; } = null!;

    public DamageablePoint? HomingTarget => _homingTarget;

    public bool IsBursted => _isBursted;

    public float CurrentMoveSpeed => _currentMoveSpeed;

    public static void DescribePrefabFields(PrefabFields<ParryMagicController> fields) => fields
        .Reference<Timeline>("timeline", static (c, v) => c._timeline = v)
        .Reference<Collider>("ownCollider", static (c, v) => c._ownCollider = v)
        .Reference<BaseMagicBulletEffectController>("effectController", static (c, v) => c._effectController = v)
        .Reference<MagicConflictable>("ownMagicConflictable", static (c, v) => c._ownMagicConflictable = v)
        .Float("parryMagicMoveSpeed", static (c, v) => c.ParryMagicMoveSpeed = v)
        .Float("emittedLifeTimeSecond", static (c, v) => c.EmittedLifeTimeSecond = v);

    /// <summary>
    /// Takes over the parried magic's damage as it stands (not processed again) and the way back: the point the
    /// attacker it returns to receives reflected attacks on (or, with none, where the stream came from); the parrying
    /// object is passed through.
    /// </summary>
    public void InitializeForParryMagic(Damage currentDamage, IAttacker? homingTarget, Vector3 emittedPosition, int? reflectByInstanceId)
    {
        CurrentDamage = currentDamage;
        Attacker = currentDamage.Attacker;
        _emittedPosition = emittedPosition;
        _currentMoveSpeed = ParryMagicMoveSpeed;
        _homingTarget = homingTarget?.ReflectDamageHomingTo;
        ReflectByInstanceId = reflectByInstanceId;
        _homingCts?.Cancel();
        _homingCts?.Dispose();
        _homingCts = new CancellationTokenSource();
        _homingCts.CancelWith(this);
        _effectController?.PlayLoopAnimation();
    }

    /// <summary>Homes on the target; with none, turns back towards its way-back point and flies straight there.</summary>
    public void ChangeHomingTarget(DamageablePoint? homingTarget)
    {
        _homingTarget = homingTarget;
        if (homingTarget.IsAlive())
        {
            _emittedPosition = OwnTransform.Position;
            return;
        }

        FlyStraightBack();
    }

    /// <summary>Sets off: straight back when it has no target, homing otherwise, with its lifetime running.</summary>
    public override void Emit()
    {
        if (_isArmed || IsDisposed)
        {
            return;
        }

        if (_rigidbody.IsAlive())
        {
            _rigidbody.IsKinematic = false;
        }

        if (!_homingTarget.IsAlive())
        {
            FlyStraightBack();
        }

        InvokeHomingLoop();
        RegisterTimeOutEventBy(EmittedLifeTimeSecond);
        _effectController?.PlayLoopAnimation();

        // A counter-shot is a reflected magic, of the side that parried.
        _ownMagicConflictable?.UpdateOwnConflictProperty(new MagicConflictProperty(true, CurrentDamage));
        _isArmed = true;
    }

    public void InvokeHomingLoop()
    {
        if (_homingCts is { IsCancellationRequested: false } cts)
        {
            HomingLoop(cts.Token).Forget();
        }
    }

    /// <summary>The burst look, then the end; not awaited.</summary>
    public void PlayBurstEffectAndDispose() => BurstAndDispose().Forget();

    /// <summary>Ends without damage: the burst look, then the end.</summary>
    public void BurstWithoutApplyDamage()
    {
        if (_isBursted)
        {
            return;
        }

        _isBursted = true;
        _homingCts?.Cancel();
        CancelTimeOutTask();
        PlayBurstEffectAndDispose();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!_isArmed || _isBursted || IsDisposed || !other.IsAlive())
        {
            return;
        }

        var hitObject = other.GameObject;
        if (IsIgnoreLayer(hitObject.Layer) || HasIgnoreTagOn(hitObject) || hitObject.GetComponent<IMagicHittable>() is not { } hittable)
        {
            return;
        }

        if (hittable is IMagicConflictable conflictable && _ownMagicConflictable is { } own && own.IsStrongerThan(conflictable))
        {
            return;
        }

        OnHit(hittable, OwnTransform.Position, hitObject, isSetMultipleHitsCount: false, maxHitCount: 1);
    }

    protected override void OnInitialized()
    {
    }

    /// <summary>Sent back again: the lifetime starts over and it turns towards the new side's reflection point, as that side's attack.</summary>
    protected override void Reflect(IAttacker? reflectTo, Vector3 hitPosition)
    {
        RegisterTimeOutEventBy(EmittedLifeTimeSecond);
        Attacker = CurrentDamage.Attacker;
        _ownMagicConflictable?.UpdateOwnConflictProperty(new MagicConflictProperty(true, CurrentDamage));
        ChangeHomingTarget(reflectTo?.ReflectDamageHomingTo);
    }

    protected override void Burst(IMagicHittable? hittable, Vector3 damagedPosition, GameObject? hitObject)
    {
        if (_isBursted)
        {
            return;
        }

        _isBursted = true;
        _homingCts?.Cancel();
        CancelTimeOutTask();
        base.Burst(hittable, damagedPosition, hitObject);
        PlayBurstEffectAndDispose();
    }

    protected override void OnTimeout() => BurstWithoutApplyDamage();

    protected override void Awake()
    {
        _transform = Transform;
        _timeline?.CacheComponents();
        _rigidbody = _timeline?.RigidbodyPart?.Rigidbody ?? GetComponent<Rigidbody>();
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _homingCts = null;
        _isBursted = false;
        _isArmed = false;
        _homingTarget = null;
    }

    protected override void OnDestroy()
    {
        _homingCts?.Cancel();
        _homingCts?.Dispose();
        _homingCts = null;
        base.OnDestroy();
    }

    private Transform OwnTransform => _transform ??= Transform;

    private void FlyStraightBack()
    {
        var transform = OwnTransform;
        if (Vector3.DistanceSquared(transform.Position, _emittedPosition) > 1e-8f)
        {
            transform.LookAt(_emittedPosition);
        }

        _emittedPosition = transform.Position;
        SetVelocity(transform.Forward * _currentMoveSpeed);
    }

    private async ValueTask BurstAndDispose()
    {
        // It stops where it burst while the burst plays.
        if (_rigidbody.IsAlive())
        {
            _rigidbody.Velocity = Vector3.Zero;
            _rigidbody.IsKinematic = true;
        }

        if (_effectController is { } effect)
        {
            await effect.WaitPlayBurstAnimation(DestroyCancellationToken);
        }

        if (!IsDestroyed)
        {
            Dispose();
        }
    }

    private async ValueTask HomingLoop(CancellationToken cancellationToken)
    {
        while (!await Frame.Next(FramePhase.FixedUpdate, cancellationToken).SuppressCancellationThrow())
        {
            if (!_homingTarget.IsAlive())
            {
                continue;
            }

            var transform = OwnTransform;
            transform.LookAt(_homingTarget.Transform.Position);
            SetVelocity(transform.Forward * _currentMoveSpeed);
        }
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
