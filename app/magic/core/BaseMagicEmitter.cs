using System.Diagnostics.CodeAnalysis;
using App.Attackers;
using App.Players.Avatars;
using App.Utilities;
using Platform.Engine;
using R3;

namespace App.Magics;

/// <summary>
/// What every emitter shares: its level's template and master data, the muzzles, the magazine it owns, the trigger
/// source and what each magic is handed. Placing magics and paying for them are here; the loop is the charge emitter's.
/// </summary>
public abstract class BaseMagicEmitter<TMagic> : IMagicEmitter
    where TMagic : BaseMagic
{
    private static readonly IMagicDamageProcessor[] NoDamageProcessors = [];

    private Subject<(MagicMasterData MasterData, BaseMagic Magic)> _emitMagicSubject = new();
    private readonly NextSignal<TinyUnit> _triggerDown = new();
    private readonly NextSignal<TinyUnit> _triggerRelease = new();
    private IMagicEmitterMagazine _magazine = InfinityMagicEmitterMagazine.Default;

    protected BaseMagicEmitter(int magicLevel, MagicTemplate<TMagic> magicPrefab, MagicMasterData magicData)
    {
        ArgumentNullException.ThrowIfNull(magicPrefab);
        ArgumentNullException.ThrowIfNull(magicData);
        MagicLevel = magicLevel;
        MagicPrefab = magicPrefab;
        MagicData = magicData;
        MagicPool = new MagicInstancePool<TMagic>(magicPrefab);
    }

    /// <summary>The copies of the template this emitter has placed, waiting to be placed again once they have ended.</summary>
    public MagicInstancePool<TMagic> MagicPool { get; }

    public MagicTemplate<TMagic> MagicPrefab { get; }

    public MagicMasterData MagicData { get; }

    public int MagicLevel { get; }

    public MagicMuzzle[] MagicMuzzles { get; private set; } = [];

    public IMagicInputEventProxy? InputEventProxy { get; private set; }

    public IThrowVelocityCalculator? ThrowVelocityCalculator { get; private set; }

    public IAttacker? OwnerAttacker { get; private set; }

    public IMagicChargeSpeedProcessor ChargeSpeedProcessor { get; private set; } = new EmptyMagicChargeSpeedProcessor();

    public IMagicDamageProcessor[] DamageProcessors { get; private set; } = NoDamageProcessors;

    public virtual Observable<(MagicMasterData MasterData, BaseMagic Magic)> OnEmitMagic => _emitMagicSubject;

    public virtual IMagicEmitterMagazine Magazine => _magazine;

    public virtual bool IsBlockMove => IsBlockMoveValue;

    public bool IsActive { get; protected set; }

    protected bool IsBlockMoveValue { get; set; }

    public virtual void Initialize(MagicMuzzle[] magicMuzzles, IMagicEmitterMagazine magazine, IMagicInputEventProxy inputEventProxy, IThrowVelocityCalculator throwVelocityCalculator,
        IAttacker ownerAttacker, IMagicChargeSpeedProcessor? chargeSpeedProcessor, IMagicDamageProcessor[]? damageProcessors)
    {
        ArgumentNullException.ThrowIfNull(magazine);
        MagicMuzzles = magicMuzzles ?? [];
        _magazine = magazine;
        InputEventProxy = inputEventProxy;
        ThrowVelocityCalculator = throwVelocityCalculator;
        OwnerAttacker = ownerAttacker;
        ChargeSpeedProcessor = chargeSpeedProcessor ?? new EmptyMagicChargeSpeedProcessor();
        DamageProcessors = damageProcessors ?? NoDamageProcessors;
        _emitMagicSubject = new Subject<(MagicMasterData MasterData, BaseMagic Magic)>();

        // One cast's worth ready, so the first cast copies nothing; casts that overlap add copies as they need them.
        if (MagicMuzzles.Length > 0)
        {
            MagicPool.Warm(MagicMuzzles[0].GenerateToTransform, MagicMuzzles.Length);
        }

        OnInitialized();
    }

    public virtual void SwapMuzzles(MagicMuzzle[] magicMuzzles) => MagicMuzzles = magicMuzzles ?? [];

    public void ListenToTrigger()
    {
        if (InputEventProxy is { } proxy)
        {
            _triggerDown.Listen(proxy.OnTriggerDown);
            _triggerRelease.Listen(proxy.OnTriggerRelease);
        }
    }

    public void WarmFor(MagicMuzzle[] magicMuzzles) => WarmFor(magicMuzzles, 1);

    public void WarmFor(MagicMuzzle[] magicMuzzles, int casts)
    {
        if (magicMuzzles is { Length: > 0 })
        {
            MagicPool.Warm(magicMuzzles[0].GenerateToTransform, magicMuzzles.Length * Math.Max(casts, 1));
        }
    }

    public virtual void Activate() => IsActive = true;

    public virtual void DeActivate() => IsActive = false;

    public abstract void CancelEmit();

    public virtual void SwapInputEventProxyTo(IMagicInputEventProxy inputEventProxy) => InputEventProxy = inputEventProxy;

    /// <summary>
    /// One magic per muzzle, in muzzle order, each bound to its muzzle and then initialised; none when the magazine has no
    /// bullet. One bullet is asked for however many muzzles there are.
    /// </summary>
    public virtual TMagic[]? TryGenerateMagics()
    {
        TMagic[]? magics = null;
        return TryGenerateMagics(ref magics) ? magics : null;
    }

    /// <summary>
    /// As <see cref="TryGenerateMagics()"/>, into <paramref name="magics"/>: kept when it has one place per muzzle, else
    /// replaced by an array that has. False when the magazine has no bullet, the array then untouched (or empty, if there was none).
    /// </summary>
    protected bool TryGenerateMagics([NotNull] ref TMagic[]? magics)
    {
        if (!_magazine.CanConsumeBullet(1))
        {
            magics ??= [];
            return false;
        }

        var muzzles = MagicMuzzles;
        if (magics is null || magics.Length != muzzles.Length)
        {
            magics = new TMagic[muzzles.Length];
        }

        for (var i = 0; i < muzzles.Length; i++)
        {
            var muzzle = muzzles[i];
            var magic = muzzle.GenerateMagicInstance(MagicPool);
            muzzle.SetReactionEventBy(magic);
            magic.Initialize(MagicLevel, MagicData, InputEventProxy, muzzle, ThrowVelocityCalculator, OwnerAttacker, DamageProcessors);
            magics[i] = magic;
        }

        return true;
    }

    public virtual void Dispose()
    {
        _emitMagicSubject.Dispose();
        _triggerDown.Dispose();
        _triggerRelease.Dispose();
        _magazine.Dispose();
        MagicPool.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Pays one bullet for the emitted magic and publishes it; families that keep what they placed call the base.</summary>
    protected virtual void OnEmit(TMagic magic)
    {
        ArgumentNullException.ThrowIfNull(magic);
        _magazine.ConsumeBullet(1);
        _emitMagicSubject.OnNext((MagicData, magic));
    }

    protected abstract void OnInitialized();

    /// <summary>The next press after this call: true, or false once cancelled; await it with <c>ConfigureAwait(false)</c>.</summary>
    protected ValueTask<bool> WaitTriggerDown(CancellationToken cancellationToken)
        => _triggerDown.Next((InputEventProxy ?? throw new InvalidOperationException("The emitter has no input: initialise it first.")).OnTriggerDown, cancellationToken);

    /// <summary>The next release after this call: true, or false once cancelled; await it with <c>ConfigureAwait(false)</c>.</summary>
    protected ValueTask<bool> WaitTriggerRelease(CancellationToken cancellationToken)
        => _triggerRelease.Next((InputEventProxy ?? throw new InvalidOperationException("The emitter has no input: initialise it first.")).OnTriggerRelease, cancellationToken);
}
