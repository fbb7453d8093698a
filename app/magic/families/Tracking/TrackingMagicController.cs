using System.Numerics;
using System.Runtime.CompilerServices;
using App.Attackers;
using App.Damages;
using App.Magics;
using App.Magics.Reticles;
using App.Systems.PointQuakes;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Magics.Entities.TrackingMagics;

/// <summary>
/// One bullet of a tracking volley: made by the charger at release and never initialised by an emitter, it works from
/// the damage, muzzle and reticle it is handed. It launches its bullet toward the reticle's lock or hit point, decides
/// what the bullet's touches do (at most one hit per target), reflects on a parry and ends on a burst or its lifetime.
/// A pooled controller goes back once its bullet has played its burst or fade, with the bullet home inside it.
/// </summary>
public sealed partial class TrackingMagicController : BaseMagic, IReusableMagic, IPrefabComponent<TrackingMagicController>
{
    private TrackingMagic? _trackingMagic;
    private float _landingTime;
    private float _emittedLifeTimeSecond;
    private BaseLockOnMagicReticle? _lockOnReticle;
    private Lock _bulletHitLock = new();
    private Vector3 _emitDirection;
    private bool _isDisposed;
    private ShotHitRelay<GameObject, TrackingMagicController>? _bulletHits;
    private MagicMuzzle? _muzzle;
    private ReusableMagicShots? _pooledPieces;

    /// <summary>A fifth of it is the impact of the quake sent at a burst.</summary>
    public float EmitQuakeImpact { get; set; }

    public float EmitQuakeRecoverySpeed { get; set; } = 10f;

    /// <summary>The bullet, inactive in the template until launch.</summary>
    public TrackingMagic? TrackingMagic
    {
        get => _trackingMagic;
        set => _trackingMagic = value;
    }

    public float LandingTime => _landingTime;

    public Vector3 EmitDirection => _emitDirection;

    public static void DescribePrefabFields(PrefabFields<TrackingMagicController> fields) => fields
        .Float("emitQuakeImpact", static (c, v) => c.EmitQuakeImpact = v)
        .Float("emitQuakeRecoverySpeed", static (c, v) => c.EmitQuakeRecoverySpeed = v)
        .Reference<TrackingMagic>("trackingMagic", static (c, v) => c._trackingMagic = v);

    /// <summary>
    /// What the charger hands over: a copy of its damage (in this bullet's own array: a guard scales one bullet's alone),
    /// its muzzle and reticle, and this bullet's timing and direction.
    /// </summary>
    public void InitializeByCharger(Damage damage, MagicMuzzle magicMuzzle, float landingTime, BaseLockOnMagicReticle lockOnReticle, float emittedLifeTimeSecond, Vector3 emitDirection)
    {
        CurrentDamage = CopyIntoOwnEffects(damage);
        _muzzle = magicMuzzle;
        _landingTime = landingTime;
        _lockOnReticle = lockOnReticle;
        _emittedLifeTimeSecond = emittedLifeTimeSecond;
        _emitDirection = emitDirection;
    }

    public override void Emit()
    {
        if (_lockOnReticle is not { } reticle || _trackingMagic is not { } bullet || !bullet.IsAlive())
        {
            Dispose();
            return;
        }

        if (IsPooled)
        {
            _pooledPieces ??= new ReusableMagicShots([bullet], ReturnToPoolIfEnded);
            _pooledPieces.Launch(bullet);
        }

        RegisterTimeOutEventBy(_emittedLifeTimeSecond);
        BulletHits().Listen(bullet.OnHit);
        if (_muzzle is { } muzzle)
        {
            muzzle.MoveToEmitTransform(bullet.Transform);
        }

        bullet.GameObject.SetActive(true);
        bullet.OwnMagicConflictable?.UpdateOwnConflictProperty(new MagicConflictProperty(false, CurrentDamage));
        bullet.Initialize(CurrentDamage.Attacker);
        Transform.SetParent(null, worldPositionStays: true);
        bullet.ActivateTracking(reticle.GetCurrentTarget(), _emitDirection, _landingTime, _muzzle?.AvatarRootVelocity ?? Vector3.Zero);
    }

    /// <summary>Once: the time-out, the flight and the hit stream stop, and the controller goes (with a bullet still attached).</summary>
    public override void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        if (IsDestroyed)
        {
            return;
        }

        CancelTimeOutTask();
        if (_trackingMagic.IsAlive())
        {
            _trackingMagic.DeActiveTrackingToTarget();
            _trackingMagic.DeActivateHomingMode();
        }

        EndBulletHits();
        base.Dispose();
    }

    protected override void OnInitialized()
    {
    }

    protected override void OnTimeout()
    {
        if (_trackingMagic.IsAlive())
        {
            _trackingMagic.Transform.SetParent(null, worldPositionStays: true);
            _trackingMagic.OnTimeout().Forget();
        }
    }

    // Made with the copy, while the bullet sits at home as the template has it, so that a copy first launched deep in a
    // fight keeps and subscribes to nothing new then.
    protected override void OnPooledCopyMade(Transform anchor)
    {
        if (_trackingMagic is not { } bullet || !bullet.IsAlive())
        {
            return;
        }

        _pooledPieces ??= new ReusableMagicShots([bullet], ReturnToPoolIfEnded);
        BulletHits().Prepare(bullet.OnHit);

        // What its burst and its fade wait on.
        _ = bullet.DestroyCancellationToken;
    }

    private ShotHitRelay<GameObject, TrackingMagicController> BulletHits()
        => _bulletHits ??= new(this, static (hit, controller) => controller.OnBulletTouched(hit));

    // A bullet let go to play its burst or fade brings the controller back when it has ended.
    protected override void ReleaseToPool()
    {
        if (_pooledPieces?.IsOutShotEnding(Transform) == true)
        {
            return;
        }

        ReturnToPool();
    }

    protected override void OnResetForReuse()
    {
        _pooledPieces?.Reset();
        _bulletHits?.Stop();
        _isDisposed = false;
        _landingTime = 0f;
        _emittedLifeTimeSecond = 0f;
        _lockOnReticle = null;
        _emitDirection = Vector3.Zero;
        _muzzle = null;
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _bulletHitLock = new Lock();
        _bulletHits = null;
        _isDisposed = false;
        _pooledPieces = null;
    }

    protected override void OnDestroy()
    {
        _bulletHits?.Dispose();
        base.OnDestroy();
    }

    /// <summary>Detaches the bullet so it outlives its controller, then plays its burst.</summary>
    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    private static async ValueTask PlayBurstEffectAndDispose(TrackingMagic? target)
    {
        if (!target.IsAlive())
        {
            return;
        }

        target.Transform.SetParent(null, worldPositionStays: true);
        await target.Burst();
    }
}
