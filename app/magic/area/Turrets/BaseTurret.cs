using App.Attackers;
using App.Characters.Parameters;
using App.Damages;
using App.Utilities;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;
using R3;

namespace App.Turrets;

/// <summary>
/// A placed object that fights on its owner's side: every interval it looks for the nearest target in a sphere around
/// it (none below the sphere's centre) and fires a bullet at the spot where that target stands. Attacks on its owner's
/// side wear its durability down; it ends when that or its life time runs out, when its owner raises a newer one, or
/// when the scene's magics are cleared (which finds the live turrets of a scene by <see cref="Scene.FindAll{T}"/> and
/// calls <see cref="Kill"/>). Ending plays the concrete turret's finish effect once, then the turret is destroyed.
/// </summary>
public abstract class BaseTurret : Behaviour
{
    /// <summary>The most colliders one search looks at.</summary>
    public const int SearchTargetCapacity = 100;

    private GameObjectTemplate? _turretBulletPrefab;
    private Transform? _searchSphereCenterTransform;
    private DamageablePoint? _damageablePoint;
    private Transform? _muzzleTransform;
    private AudioSource? _criAtomSource;
    private Collider[] _searchTargetResults = new Collider[SearchTargetCapacity];
    private ReplaySubject<TinyUnit> _deadAsyncSubject = new(1);
    private CancellationTokenSource? _shootBulletLoopCts;
    private Lock _damageLock = new();
    private bool _isDead;

    public GameObjectTemplate? TurretBulletPrefab
    {
        get => _turretBulletPrefab;
        set => _turretBulletPrefab = value;
    }

    /// <summary>Centre of the search sphere; the turret itself when none is set.</summary>
    public Transform SearchSphereCenterTransform
    {
        get => _searchSphereCenterTransform.IsAlive() ? _searchSphereCenterTransform : Transform;
        set => _searchSphereCenterTransform = value;
    }

    /// <summary>The turret's hit volume; it takes its owner's layer at set-up.</summary>
    public DamageablePoint? DamageablePoint
    {
        get => _damageablePoint;
        set => _damageablePoint = value;
    }

    /// <summary>Where bullets appear; the turret itself when none is set.</summary>
    public Transform MuzzleTransform
    {
        get => _muzzleTransform.IsAlive() ? _muzzleTransform : Transform;
        set => _muzzleTransform = value;
    }

    public AudioSource? CriAtomSource
    {
        get => _criAtomSource;
        set => _criAtomSource = value;
    }

    public TurretParameter? Parameter { get; private set; }

    public float Durability { get; private set; }

    /// <summary>Who raised the turret; its bullets' attacker.</summary>
    public IAttacker? OwnerAttacker { get; private set; }

    public int TargetLayerMask { get; private set; }

    /// <summary>Delivers once, also to late subscribers, when the turret begins to end.</summary>
    public Observable<TinyUnit> OnDeadAsync => _deadAsyncSubject;

    /// <summary>The turret has begun to end; it takes no damage and shoots no more.</summary>
    public bool IsDead => _isDead;

    /// <summary>Bullets fired since set-up.</summary>
    public int ShotCount { get; private set; }

    /// <summary>The bank the concrete turret plays its cues from.</summary>
    protected AudioBank? Acb { get; set; }

    /// <summary>
    /// Sets the turret up and starts it: the concrete turret's set-up, then the first search and shot at once, the
    /// damage it takes and its life time.
    /// </summary>
    public void Initialize(TurretParameter parameter, IAttacker ownerAttacker, int targetLayerMask)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        ArgumentNullException.ThrowIfNull(ownerAttacker);
        Parameter = parameter;
        Durability = parameter.InitialDurability;
        OwnerAttacker = ownerAttacker;
        TargetLayerMask = targetLayerMask;
        if (_damageablePoint.IsAlive())
        {
            // Attacks aimed at the owner's side hit the turret; the owner's own magics pass by it.
            _damageablePoint.GameObject.Layer = ownerAttacker.LayerNumber;
        }

        _shootBulletLoopCts = new CancellationTokenSource();
        _shootBulletLoopCts.CancelWith(this);

        // Set up before the first shot, so that shot has its sound too.
        OnInitialize();
        InvokeShootBulletLoop(parameter, _shootBulletLoopCts.Token).Forget();
        RegisterDamagedEvent();
        RegisterLifeTimeEvent(parameter.LifeTimeSecond).Forget();
    }

    /// <summary>Ends the turret once: the dead signal, no more shots or damage, the finish effect, then its destruction.</summary>
    public async ValueTask Kill()
    {
        if (_isDead || !this.IsAlive() || !GameObject.IsAlive())
        {
            return;
        }

        _isDead = true;
        _deadAsyncSubject.OnNext(TinyUnit.Default);
        _deadAsyncSubject.OnCompleted();
        _shootBulletLoopCts?.Cancel();
        await WaitFinishEffect(DestroyCancellationToken);
        if (GameObject.IsAlive())
        {
            Destroy(GameObject);
        }
    }

    /// <summary>The nearest collider of the target layers in the search sphere, none below its centre; none when there is none.</summary>
    public Collider? SearchClosestTarget()
        => Parameter is not { } parameter
            ? null
            : ExtraPhysicsOverlap.SearchClosestColliderNonAllocSphere(SearchSphereCenterTransform.Position, parameter.SearchRange, _searchTargetResults,
                TargetLayerMask, QueryTriggerInteraction.Collide);

    /// <summary>The fields every turret's prefab entry writes.</summary>
    protected static PrefabFields<T> DescribeTurretFields<T>(PrefabFields<T> fields)
        where T : BaseTurret
    {
        ArgumentNullException.ThrowIfNull(fields);
        return fields
            .Prefab("turretBulletPrefab", static (c, v) => c._turretBulletPrefab = v)
            .Reference<Transform>("searchSphereCenterTransform", static (c, v) => c._searchSphereCenterTransform = v)
            .Reference<DamageablePoint>("damageablePoint", static (c, v) => c._damageablePoint = v)
            .Reference<Transform>("muzzleTransform", static (c, v) => c._muzzleTransform = v)
            .Reference<AudioSource>("criAtomSource", static (c, v) => c._criAtomSource = v);
    }

    /// <summary>The concrete turret's set-up, before the first shot.</summary>
    protected virtual void OnInitialize()
    {
    }

    /// <summary>After each bullet leaves.</summary>
    protected virtual void OnShootBullet()
    {
    }

    /// <summary>The finish look and sound, before the turret is destroyed.</summary>
    protected virtual ValueTask WaitFinishEffect(CancellationToken cancellationToken) => ValueTask.CompletedTask;

    protected override void OnCloned(Component original)
    {
        _searchTargetResults = new Collider[SearchTargetCapacity];
        _deadAsyncSubject = new ReplaySubject<TinyUnit>(1);
        _damageLock = new Lock();
        _shootBulletLoopCts = null;
        _isDead = false;
        ShotCount = 0;
    }

    protected override void OnDestroy()
    {
        _shootBulletLoopCts?.Cancel();
        _shootBulletLoopCts?.Dispose();
        _shootBulletLoopCts = null;
        _deadAsyncSubject.Dispose();
    }

    private void ShootBulletTo(TurretParameter parameter, System.Numerics.Vector3 targetPosition)
    {
        var template = _turretBulletPrefab ?? throw new InvalidOperationException($"The turret '{Name}' has no bullet template.");
        var copy = Instantiate(template);
        copy.Transform.SetPositionAndRotation(MuzzleTransform.Position, System.Numerics.Quaternion.Identity);
        if (copy.GetComponent<BaseTurretBullet>() is not { } bullet)
        {
            DestroyImmediate(copy);
            throw new InvalidOperationException($"The bullet template '{template.Name}' has no turret bullet on its root.");
        }

        bullet.Initialize(OwnerAttacker!, parameter.BulletParameterEffects);
        bullet.ShootTo(targetPosition, parameter.BulletSpeed);
        ShotCount++;
        OnShootBullet();
    }

    // The first search and shot run at once; the next come one interval apart.
    private async ValueTask InvokeShootBulletLoop(TurretParameter parameter, CancellationToken cancellationToken)
    {
        while (true)
        {
            if (SearchClosestTarget() is { } target)
            {
                ShootBulletTo(parameter, target.Transform.Position);
            }

            if (await Frame.Delay(parameter.EmitIntervalSecond, false, FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }
        }
    }

    // Damage from the dead signal on is not taken. The end by durability is the kill's own finish, played once.
    private void RegisterDamagedEvent()
    {
        if (!_damageablePoint.IsAlive())
        {
            return;
        }

        _damageablePoint.OnDamaged.Subscribe(this, static (hit, turret) => turret.OnDamaged(hit.Damage)).RegisterTo(DestroyCancellationToken);
    }

    private void OnDamaged(Damage damage)
    {
        lock (_damageLock)
        {
            if (_isDead)
            {
                return;
            }

            Durability += damage.ParameterEffects.GetHealthDamageSum();
            if (Durability <= 0f)
            {
                Kill().Forget();
            }
        }
    }

    private async ValueTask RegisterLifeTimeEvent(float lifeTimeSecond)
    {
        if (await Frame.Delay(lifeTimeSecond, false, FramePhase.Update, DestroyCancellationToken).SuppressCancellationThrow())
        {
            return;
        }

        Kill().Forget();
    }
}
