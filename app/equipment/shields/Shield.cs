using App.Characters.Parameters;
using App.Damages;
using App.Magics;
using App.Utilities;
using Platform.Tasks;
using R3;

namespace App.Players.Equipments.Shields;

/// <summary>
/// A shield built from its record at a level. Each hit is one decision under a lock: let through (damage not accepted,
/// or overheated), parried (in parry mode, a magic that can be reflected), or guarded at a cost in durability. Used up,
/// it overheats for a while and comes back at a share of its maximum; left alone, it recovers a share every interval.
/// </summary>
/// <remarks>
/// The recovery steps, the end of an overheat and <see cref="RecoverShield"/> are serialised by one semaphore, which every
/// holder gives back on every path; the durability change of a guard does not take it. Waits follow scaled game time.
/// </remarks>
public sealed partial class Shield : IShield, IDisposable
{
    private readonly ReactiveProperty<bool> _isOverheating = new(false);
    private readonly ReactiveProperty<bool> _isParryMode = new(false);
    private readonly ReactiveProperty<bool> _isGripping = new(false);
    private readonly IShieldDamageProcessor[] _damageProcessors;
    private readonly Subject<int> _updateCurrentDurabilitySubject = new();
    private readonly Subject<TinyUnit> _guardSubject = new();
    private readonly Subject<BaseMagic> _parrySubject = new();
    private readonly Lock _tryReflectLock = new();
    private readonly SemaphoreSlim _updateShieldStatusSemaphore = new(1, 1);
    private bool _isAcceptDamage = true;
    private bool _isDurabilityRecoverable = true;
    private CancellationTokenSource? _durabilityUpdateCts;
    private CancellationTokenSource? _overheatEventCts;
    private bool _isEquipped;
    private bool _disposed;

    public Shield(ShieldMasterData dataReference, ShieldOwnerInfo ownerInfo, int shieldLevel, IShieldDamageProcessor[]? damageProcessors = null)
    {
        ArgumentNullException.ThrowIfNull(dataReference);
        DataReference = dataReference;
        OwnerInfo = ownerInfo;
        Level = shieldLevel;
        _damageProcessors = damageProcessors ?? [];
        MaxDurability = dataReference.GetMaxDurabilityBy(shieldLevel);
        CurrentDurability = MaxDurability;
    }

    public int Level { get; private set; }

    public ShieldMasterData DataReference { get; }

    public ShieldOwnerInfo OwnerInfo { get; }

    public int MaxDurability { get; private set; }

    public int CurrentDurability { get; private set; }

    public ShieldViewManager? ViewManager { get; private set; }

    public ReadOnlyReactiveProperty<bool> IsOverheating => _isOverheating;

    public ReadOnlyReactiveProperty<bool> IsParryMode => _isParryMode;

    public ReadOnlyReactiveProperty<bool> IsGripping => _isGripping;

    public Observable<int> OnUpdateCurrentDurability => _updateCurrentDurabilitySubject;

    public Observable<TinyUnit> OnGuard => _guardSubject;

    public Observable<BaseMagic> OnParry => _parrySubject;

    public void UpdateLevelTo(int level)
    {
        Level = level;
        MaxDurability = DataReference.GetMaxDurabilityBy(level);
        UpdateCurrentDurability(MaxDurability);
    }

    /// <summary>Fresh sources, and the recovery loop running from now on.</summary>
    public void OnEquip()
    {
        if (_disposed)
        {
            throw new ObjectDisposedException(nameof(Shield));
        }

        _isEquipped = true;
        ReplaceSource(ref _overheatEventCts, new CancellationTokenSource());
        ReplaceSource(ref _durabilityUpdateCts, new CancellationTokenSource());
        InvokeDurabilityUpdateLoop(_durabilityUpdateCts!.Token).Forget();
    }

    /// <summary>Stops the overheat and the recovery; nothing restarts them until the shield is equipped again.</summary>
    public void OnUnEquip()
    {
        _isEquipped = false;
        ReplaceSource(ref _overheatEventCts, null);
        ReplaceSource(ref _durabilityUpdateCts, null);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        OnUnEquip();
        _disposed = true;
    }

    public void UpdateParryStatus(bool value) => _isParryMode.Value = value;

    public void UpdateGrippingStatus(bool value) => _isGripping.Value = value;

    public void AcceptDamage() => _isAcceptDamage = true;

    public void DeAcceptDamage() => _isAcceptDamage = false;

    public void ForceUpdateDurability(int value) => UpdateCurrentDurability(value);

    public void UpdateIsDurabilityRecoverableStatus(bool value) => _isDurabilityRecoverable = value;

    /// <summary>
    /// One decision, in this order: not accepting damage or overheated, the damage goes on to the fall-back volume
    /// (scaled by the overheat multiplier when overheated); in parry mode a magic that can be reflected is parried; any
    /// other hit is guarded, at a cost in durability that may overheat the shield.
    /// </summary>
    public MagicGuardResult TryAttack(Damage damage, BaseMagic magic)
    {
        ArgumentNullException.ThrowIfNull(magic);
        lock (_tryReflectLock)
        {
            if (!_isAcceptDamage)
            {
                return MagicGuardResult.Failed(OwnerInfo.FailBackDamageApplyTo, damage);
            }

            if (_isOverheating.Value)
            {
                return MagicGuardResult.Failed(OwnerInfo.FailBackDamageApplyTo, _damageProcessors.ProcessForGuardOnOverheat(damage, DataReference));
            }

            if (_isParryMode.Value && magic.CanReflect)
            {
                _parrySubject.OnNext(magic);
                return MagicGuardResult.SuccessByParry(_damageProcessors.ProcessAllForParry(damage, DataReference, OwnerInfo, Level));
            }

            var guarded = _damageProcessors.ProcessAllForGuard(damage, DataReference);
            UpdateCurrentDurability(CurrentDurability + guarded.ParameterEffects.GetHealthDamageSum());
            if (CurrentDurability < 1)
            {
                UpdateCurrentDurability(0);
                _isOverheating.Value = true;
                InvokeOnOverheatEvent().Forget();
            }
            else
            {
                ReInvokeUpdateDurabilityLoop();
            }

            _guardSubject.OnNext(TinyUnit.Default);
            return MagicGuardResult.Success(guarded);
        }
    }

    /// <summary>Every durability change goes here, and each is published, also one to the same value.</summary>
    private void UpdateCurrentDurability(int value)
    {
        CurrentDurability = value;
        _updateCurrentDurabilitySubject.OnNext(value);
    }

    private static void ReplaceSource(ref CancellationTokenSource? field, CancellationTokenSource? next)
    {
        var old = field;
        field = next;
        if (old is not null)
        {
            old.Cancel();
            old.Dispose();
        }
    }
}
