using System.Runtime.CompilerServices;
using App.Characters.Parameters;
using App.Damages;
using App.Utilities.Extensions.Chronos;
using App.Utilities.Tasks;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Enchants;

/// <summary>
/// Runs the enchants of one kind on one character: at most one at a time, a second grant resolved by the new enchant's
/// conflict method, grants served strictly one after another. <see cref="OnGrant"/> always comes before the
/// <see cref="OnUnGrant"/> of the same grant, even for an enchant whose task ends at once.
/// </summary>
public sealed class EnchantHandler : IDisposable
{
    private readonly EnchantTarget _enchantTarget;
    private readonly ReactiveProperty<bool> _isGranted = new(false);
    private readonly SemaphoreSlim _grantSemaphore = new(1, 1);
    private readonly CompositeDisposable _disposables = new();
    private readonly Subject<Enchant> _grantSubject = new();
    private readonly Subject<Enchant> _unGrantSubject = new();
    private CancellationTokenSource? _grantTaskCts;
    private bool _disposed;

    public EnchantHandler(
        IParameterEffectApplicable parameterEffectApplicable,
        IDamageApplicable damageApplicable,
        IChronosApplicable? chronosApplicable,
        DamagedInfo damagedInfo,
        Transform? targetTransform = null)
    {
        _enchantTarget = new EnchantTarget(parameterEffectApplicable, damageApplicable, chronosApplicable, damagedInfo, targetTransform);
    }

    public EnchantTarget EnchantTarget => _enchantTarget;

    /// <summary>The enchant, once it has been granted.</summary>
    public Observable<Enchant> OnGrant => _grantSubject;

    /// <summary>The enchant, once it has ended: its task ran out, failed or was ended early.</summary>
    public Observable<Enchant> OnUnGrant => _unGrantSubject;

    /// <summary>Completes when the grant is decided and the enchant's task has started, not when the enchant ends.</summary>
    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    public async ValueTask Grant(Enchant enchant)
    {
        ArgumentNullException.ThrowIfNull(enchant.DataReference, nameof(enchant));
        if (_disposed)
        {
            return;
        }

        await _grantSemaphore.WaitAsync();
        try
        {
            if (_disposed)
            {
                return;
            }

            if (_isGranted.Value)
            {
                if (enchant.DataReference.OnConflictResolveMethod != ConflictEnchantResolveMethod.Overwrite)
                {
                    return;
                }

                await UnGrant();
                if (_disposed)
                {
                    return;
                }
            }

            var token = RenewTaskSource().Token;
            _isGranted.Value = true;
            try
            {
                _grantSubject.OnNext(enchant);
            }
            finally
            {
                // Started even when a listener fails, so the grant still ends and frees the handler.
                InvokeEnchantTask(enchant, token).ForgetPooled();
            }
        }
        finally
        {
            // A grant that fails on its way must not keep every later grant of this kind waiting.
            if (!_disposed)
            {
                _grantSemaphore.Release();
            }
        }
    }

    /// <summary>Ends whatever enchant runs; completes once none does (at once when none did). Emits nothing when none ran.</summary>
    public ValueTask UnGrant()
    {
        _grantTaskCts?.Cancel();
        return _isGranted.Value ? WaitUntilUnGranted() : ValueTask.CompletedTask;
    }

    /// <summary>Ends a running enchant at its next wait, without announcing it, and releases everything.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _grantTaskCts?.Cancel();
        _isGranted.Value = false;
        _isGranted.Dispose();
        _grantSemaphore.Dispose();
        _disposables.Dispose();
        _grantSubject.Dispose();
        _unGrantSubject.Dispose();
        _grantTaskCts?.Dispose();
    }

    private async ValueTask WaitUntilUnGranted() => await _isGranted.Where(static granted => !granted).FirstAsync();

    // The last task ran out or was ended: a source that was never cancelled is reused, a cancelled one replaced.
    private CancellationTokenSource RenewTaskSource()
    {
        if (_grantTaskCts is not null && _grantTaskCts.TryReset())
        {
            return _grantTaskCts;
        }

        _grantTaskCts?.Dispose();
        return _grantTaskCts = new CancellationTokenSource();
    }

    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    private async ValueTask InvokeEnchantTask(Enchant enchant, CancellationToken token)
    {
        try
        {
            if (!token.IsCancellationRequested)
            {
                await enchant.InvokeEnchantTask(_enchantTarget, token);
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            // A failing enchant still ends, so its kind can be granted again.
            UnobservedExceptions.Report(e);
        }

        if (_disposed)
        {
            return;
        }

        try
        {
            _unGrantSubject.OnNext(enchant);
        }
        finally
        {
            _isGranted.Value = false;
        }
    }
}
