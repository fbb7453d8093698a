using Platform.Tasks;

namespace App.Players.Equipments.Shields;

// The recovery loop, the overheat and the refill: the three holders of the status semaphore.
public sealed partial class Shield
{
    /// <summary>Ends an overheat at once with the durability full, and counts the next recovery step from now.</summary>
    /// <remarks>
    /// Synchronous when the semaphore is free, which it is unless this is called from inside a holder, say by a listener
    /// of the overheat's end; then it runs as soon as that holder lets go rather than wait for itself.
    /// </remarks>
    public void RecoverShield()
    {
        if (_updateShieldStatusSemaphore.Wait(0))
        {
            RecoverHolding();
            return;
        }

        RecoverWhenFree().Forget();
    }

    private static int NearestInteger(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    private void RecoverHolding()
    {
        try
        {
            ReplaceSource(ref _overheatEventCts, _isEquipped ? new CancellationTokenSource() : null);
            _isOverheating.Value = false;
            UpdateCurrentDurability(MaxDurability);
            ReInvokeUpdateDurabilityLoop();
        }
        finally
        {
            _updateShieldStatusSemaphore.Release();
        }
    }

    private async ValueTask RecoverWhenFree()
    {
        await _updateShieldStatusSemaphore.WaitAsync().ConfigureAwait(true);
        RecoverHolding();
    }

    /// <summary>A fresh recovery count: the next step comes one whole interval from now. Nothing runs while unequipped.</summary>
    private void ReInvokeUpdateDurabilityLoop()
    {
        if (!_isEquipped)
        {
            ReplaceSource(ref _durabilityUpdateCts, null);
            return;
        }

        var source = new CancellationTokenSource();
        ReplaceSource(ref _durabilityUpdateCts, source);
        InvokeDurabilityUpdateLoop(source.Token).Forget();
    }

    private async ValueTask InvokeDurabilityUpdateLoop(CancellationToken token)
    {
        while (true)
        {
            await Frame.Delay(DataReference.DurabilityUpdateIntervalSecond, false, FramePhase.Update, token).SuppressCancellationThrow();
            if (!await TryAcquireStatus(token))
            {
                return;
            }

            try
            {
                if (_isDurabilityRecoverable && CurrentDurability < MaxDurability)
                {
                    var next = NearestInteger((DataReference.DurabilityOnLoopUpdateValuePercent * MaxDurability) + CurrentDurability);
                    UpdateCurrentDurability(Math.Min(next, MaxDurability));
                }
            }
            finally
            {
                _updateShieldStatusSemaphore.Release();
            }
        }
    }

    private async ValueTask InvokeOnOverheatEvent()
    {
        ReplaceSource(ref _durabilityUpdateCts, null);
        if (!_isEquipped)
        {
            ReplaceSource(ref _overheatEventCts, null);
            return;
        }

        var source = new CancellationTokenSource();
        ReplaceSource(ref _overheatEventCts, source);
        var token = source.Token;
        await Frame.Delay(DataReference.OverheatDurationSecond, false, FramePhase.Update, token).SuppressCancellationThrow();
        if (!await TryAcquireStatus(token))
        {
            return;
        }

        try
        {
            UpdateCurrentDurability(NearestInteger(DataReference.OverheatedDurabilityValuePercent * MaxDurability));
            _isOverheating.Value = false;
            ReInvokeUpdateDurabilityLoop();
        }
        finally
        {
            _updateShieldStatusSemaphore.Release();
        }
    }

    /// <summary>Takes the semaphore unless the token is (or becomes) cancelled; true only when it is held.</summary>
    private async ValueTask<bool> TryAcquireStatus(CancellationToken token)
    {
        if (token.IsCancellationRequested)
        {
            return false;
        }

        try
        {
            await _updateShieldStatusSemaphore.WaitAsync(token).ConfigureAwait(true);
        }
        catch (OperationCanceledException)
        {
            return false;
        }

        if (!token.IsCancellationRequested)
        {
            return true;
        }

        _updateShieldStatusSemaphore.Release();
        return false;
    }
}
