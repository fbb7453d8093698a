using App.Attackers;
using App.Enchants;
using App.Utilities;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;
using R3;

namespace App.Magics.Entities.BaseTrapMagics;

/// <summary>
/// A placed trap: it looks into a sphere around itself once a frame and springs when the concrete trap accepts what it
/// found, or by itself when its life time runs out. A trap springs once: whichever way it springs, its search and its
/// life time stop. It ends through <see cref="Kill"/>, which runs at most once.
/// </summary>
public abstract class BaseTrap : Behaviour
{
    /// <summary>The most colliders one search looks at.</summary>
    public const int SearchTargetCapacity = 100;

    private Transform? _searchSphereCenterTransform;
    private string[] _enchantAddresses = [];
    private BaseEnchantMasterData[]? _enchantMasterDataList;
    private Collider[] _searchTargetResults = new Collider[SearchTargetCapacity];
    private Subject<TinyUnit> _invokeEffectSubject = new();
    private ReplaySubject<TinyUnit> _deadAsyncSubject = new(1);
    private CancellationTokenSource? _searchClosestTargetLoopCts;
    private CancellationTokenSource? _lifeTimeCts;
    private bool _isDead;
    private bool _hasSprung;

    /// <summary>Centre of the search sphere; the trap itself when none is set.</summary>
    public Transform SearchSphereCenterTransform
    {
        get => _searchSphereCenterTransform.IsAlive() ? _searchSphereCenterTransform : Transform;
        set => _searchSphereCenterTransform = value;
    }

    /// <summary>The status effects the trap grants; loaded from the authored addresses when the trap is set, unless given.</summary>
    public BaseEnchantMasterData[] EnchantMasterDataList
    {
        get => _enchantMasterDataList ?? [];
        set => _enchantMasterDataList = value ?? [];
    }

    public TrapParameter? Parameter { get; private set; }

    public IAttacker? OwnerAttacker { get; private set; }

    public int TargetLayerMask { get; private set; }

    /// <summary>Fires at the trap's spring.</summary>
    public Observable<TinyUnit> OnInvokeEffectSubject => _invokeEffectSubject;

    /// <summary>Delivers once, also to late subscribers, when the trap is killed.</summary>
    public Observable<TinyUnit> OnDeadAsync => _deadAsyncSubject;

    public bool IsDead => _isDead;

    /// <summary>The trap has sprung (by its search or its life time).</summary>
    public bool HasSprung => _hasSprung;

    /// <summary>The search's buffer: the colliders the last search found, from index 0.</summary>
    protected Collider[] SearchTargetResults => _searchTargetResults;

    /// <summary>Sets the trap: it starts looking at the next frame and its life time runs from now.</summary>
    /// <exception cref="AssetFormatException">An authored enchant cannot be loaded.</exception>
    public void Initialize(TrapParameter parameter, IAttacker ownerAttacker, int targetLayerMask)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        Parameter = parameter;
        OwnerAttacker = ownerAttacker;
        TargetLayerMask = targetLayerMask;
        _enchantMasterDataList ??= [.. _enchantAddresses.Select(address => BaseEnchantMasterData.Load(Engine.Assets, address))];
        _searchClosestTargetLoopCts = new CancellationTokenSource();
        _searchClosestTargetLoopCts.CancelWith(this);
        _lifeTimeCts = new CancellationTokenSource();
        _lifeTimeCts.CancelWith(this);
        InvokeSearchClosestTargetLoop(_searchClosestTargetLoopCts.Token).Forget();
        RegisterLifeTimeEvent(parameter.LifeTimeSecond, _lifeTimeCts.Token).Forget();
        OnInitialize();
    }

    /// <summary>Ends the trap at once, without a spring; a trap already killed or destroyed is left alone.</summary>
    public void Kill()
    {
        if (_isDead || !this.IsAlive() || !GameObject.IsAlive())
        {
            return;
        }

        _isDead = true;
        _deadAsyncSubject.OnNext(TinyUnit.Default);
        _deadAsyncSubject.OnCompleted();
        StopWaiting();
        Destroy(GameObject);
    }

    /// <summary>The fields every trap's prefab entry writes.</summary>
    protected static PrefabFields<T> DescribeTrapFields<T>(PrefabFields<T> fields)
        where T : BaseTrap
    {
        ArgumentNullException.ThrowIfNull(fields);
        return fields
            .Reference<Transform>("searchSphereCenterTransform", static (c, v) => c._searchSphereCenterTransform = v)
            .Field("enchantMasterDataList", PrefabValue.ArrayOf(PrefabValue.String), static (c, v) => c._enchantAddresses = [.. v.Select(static a => a ?? throw new ArgumentException("an enchant address is empty"))]);
    }

    /// <summary>The last step of <see cref="Initialize"/>.</summary>
    protected virtual void OnInitialize()
    {
    }

    /// <summary>Whether the <paramref name="hitCount"/> colliders the search found spring the trap.</summary>
    protected virtual bool CheckSearchResult(int hitCount) => false;

    /// <summary>The spring: the emitter that placed the trap hears of it.</summary>
    protected virtual void Burst() => _invokeEffectSubject.OnNext(TinyUnit.Default);

    protected override void OnCloned(Component original)
    {
        _searchTargetResults = new Collider[SearchTargetCapacity];
        _invokeEffectSubject = new Subject<TinyUnit>();
        _deadAsyncSubject = new ReplaySubject<TinyUnit>(1);
        _searchClosestTargetLoopCts = null;
        _lifeTimeCts = null;
        _isDead = false;
        _hasSprung = false;
    }

    protected override void OnDestroy()
    {
        StopWaiting();
        _searchClosestTargetLoopCts?.Dispose();
        _lifeTimeCts?.Dispose();
        _searchClosestTargetLoopCts = null;
        _lifeTimeCts = null;
        _invokeEffectSubject.Dispose();
        _deadAsyncSubject.Dispose();
    }

    // A trap springs once: a spring by its life time stops the search as well, so nothing springs it again.
    private void Spring()
    {
        if (_hasSprung)
        {
            return;
        }

        _hasSprung = true;
        StopWaiting();
        Burst();
    }

    private void StopWaiting()
    {
        _searchClosestTargetLoopCts?.Cancel();
        _lifeTimeCts?.Cancel();
    }

    private async ValueTask InvokeSearchClosestTargetLoop(CancellationToken cancellationToken)
    {
        var physics = Engine.GetPhysics();
        while (true)
        {
            if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow() || Parameter is not { } parameter)
            {
                return;
            }

            var count = physics.OverlapSphereNonAlloc(SearchSphereCenterTransform.Position, parameter.SearchRange, _searchTargetResults, TargetLayerMask, QueryTriggerInteraction.Collide);
            if (count > 0 && CheckSearchResult(count))
            {
                Spring();
                return;
            }
        }
    }

    private async ValueTask RegisterLifeTimeEvent(float lifeTimeSecond, CancellationToken cancellationToken)
    {
        if (await Frame.Delay(lifeTimeSecond, false, FramePhase.Update, cancellationToken).SuppressCancellationThrow())
        {
            return;
        }

        Spring();
    }
}
