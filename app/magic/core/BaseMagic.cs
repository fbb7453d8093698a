using App.Attackers;
using App.Characters.Parameters;
using App.Damages;
using App.Players.Avatars;
using App.Utilities;
using Platform.Engine;
using R3;

namespace App.Magics;

/// <summary>
/// The base of every magic an emitter places at a muzzle (and of turret bullets): it keeps what the emitter hands over,
/// its current damage after the caster's processors, the hit decision under one lock per magic, the time-out, the
/// reticle switch-on of aiming magics and the three reaction streams its muzzle listens to. It ends by
/// <see cref="Dispose"/>, which destroys its object.
/// </summary>
public abstract partial class BaseMagic : Behaviour, IDisposable
{
    private Subject<MagicChargeReactionRequest> _requestChargeReactionSubject = new();
    private Subject<TinyUnit> _requestCancelChargeReactionSubject = new();
    private Subject<MagicEmitReactionRequest> _requestEmitReactionSubject = new();
    private DamagedCountManager _damagedCountManager = new();
    private Lock _hitLock = new();
    private bool _isDisposed;

    public int MagicLevel { get; private set; }

    public MagicMasterData? MagicData { get; private set; }

    public IMagicInputEventProxy? InputEventProxy { get; private set; }

    public MagicMuzzle? MagicMuzzle { get; private set; }

    public IThrowVelocityCalculator? ThrowVelocityCalculator { get; private set; }

    /// <summary>The caster.</summary>
    public IAttacker? OriginalAttacker { get; private set; }

    /// <summary>May be none.</summary>
    public IMagicDamageProcessor[]? DamageProcessors { get; private set; }

    /// <summary>Hits per target id; made with the magic and never replaced.</summary>
    public DamagedCountManager DamagedCountManager => _damagedCountManager;

    /// <summary>The instance id of the object whose parry reflected this magic; none until then.</summary>
    public int? ReflectByInstanceId { get; protected set; }

    /// <summary>What a hit applies.</summary>
    public Damage CurrentDamage { get; protected set; }

    /// <summary>A guard is asked before anything else.</summary>
    public bool CanGuard { get; set; } = true;

    /// <summary>A parry turns the magic back.</summary>
    public bool CanReflect { get; set; } = true;

    /// <summary>
    /// True from <see cref="Dispose"/> on, and while the magic waits in its pool: it has ended. An emitter counts a magic
    /// that ends inside its own <see cref="Emit"/> as fired nothing.
    /// </summary>
    public bool IsDisposed => _isDisposed || _isIdle || IsDestroyed || IsDestroyPending;

    public Observable<MagicChargeReactionRequest> OnRequestChargeReaction => _requestChargeReactionSubject;

    public Observable<TinyUnit> OnRequestCancelChargeReaction => _requestCancelChargeReactionSubject;

    public Observable<MagicEmitReactionRequest> OnRequestEmitReaction => _requestEmitReactionSubject;

    protected Subject<MagicChargeReactionRequest> RequestChargeReactionSubject => _requestChargeReactionSubject;

    protected Subject<TinyUnit> RequestCancelChargeReactionSubject => _requestCancelChargeReactionSubject;

    protected Subject<MagicEmitReactionRequest> RequestEmitReactionSubject => _requestEmitReactionSubject;

    /// <summary>Stores what the emitter hands over, then <see cref="OnInitialized"/>.</summary>
    public void Initialize(int magicLevel, MagicMasterData? magicData, IMagicInputEventProxy? inputEventProxy, MagicMuzzle? magicMuzzle,
        IThrowVelocityCalculator? throwVelocityCalculator, IAttacker? originalAttacker, IMagicDamageProcessor[]? damageProcessors)
    {
        MagicLevel = magicLevel;
        MagicData = magicData;
        InputEventProxy = inputEventProxy;
        MagicMuzzle = magicMuzzle;
        ThrowVelocityCalculator = throwVelocityCalculator;
        OriginalAttacker = originalAttacker;
        DamageProcessors = damageProcessors;
        OnInitialized();
    }

    /// <summary>Launches what the magic holds; a magic that finds nothing to launch disposes itself here.</summary>
    public abstract void Emit();

    /// <summary>
    /// The current damage becomes the effects for the caster, through the caster's processors. The copy is made in the
    /// magic's own effect array (see <see cref="CopyIntoOwnEffects"/>); processors that scale in place scale it there.
    /// </summary>
    public void UpdateCurrentDamage(ParameterEffect[]? parameterEffects)
    {
        var attacker = OriginalAttacker ?? throw new InvalidOperationException($"The magic on '{GameObject.Name}' has no caster: initialise it first.");
        var damage = CopyIntoOwnEffects(Damage.SharingEffects(attacker, parameterEffects, Damage.GetDefaultOnHitCueInfo()));
        if (DamageProcessors is { Length: > 0 } processors)
        {
            damage = processors.ProcessOwnCopy(damage);
        }

        CurrentDamage = damage;
    }

    /// <summary>A damage the family builds besides the current one, through the caster's processors.</summary>
    public Damage ProcessDamageFor(Damage originalDamage) => DamageProcessors is null ? originalDamage : DamageProcessors.ProcessAll(originalDamage);

    /// <summary>
    /// Ends the magic: a pooled one goes back to its pool (see <see cref="ReleaseToPool"/>), any other's object is
    /// destroyed (at the end of the frame); the time-out and the hit counts go with it.
    /// </summary>
    public virtual void Dispose()
    {
        _isDisposed = true;
        if (!IsDestroyed && GameObject.IsAlive())
        {
            if (_pool is null)
            {
                Destroy(GameObject);
            }
            else
            {
                ReleaseToPool();
            }
        }

        GC.SuppressFinalize(this);
    }

    protected abstract void OnInitialized();

    protected override void OnCloned(Component original)
    {
        _requestChargeReactionSubject = new Subject<MagicChargeReactionRequest>();
        _requestCancelChargeReactionSubject = new Subject<TinyUnit>();
        _requestEmitReactionSubject = new Subject<MagicEmitReactionRequest>();
        _damagedCountManager = new DamagedCountManager();
        _hitLock = new Lock();
        _isDisposed = false;
        TimeOutCts = null;
        _ownEffects = null;
        _pool = null;
        _isIdle = false;
        _resettableParts = null;
    }

    protected override void OnDestroy()
    {
        CancelTimeOutTask();
        _damagedCountManager.Clear();
        _requestChargeReactionSubject.Dispose();
        _requestCancelChargeReactionSubject.Dispose();
        _requestEmitReactionSubject.Dispose();
    }
}
