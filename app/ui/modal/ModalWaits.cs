using Platform.Engine;
using R3;

namespace App.UI.Modals;

/// <summary>Waits of the modal views on their own buttons and inputs.</summary>
public static class ModalWaits
{
    /// <summary>
    /// The first value of <paramref name="events"/>. It ends with the cancellation error when <paramref name="ct"/> is
    /// cancelled or <paramref name="owner"/> (the view whose buttons raise the events) is destroyed, as when its session
    /// is closed under it: a button that goes away ends its events, which is no answer.
    /// </summary>
    public static async ValueTask<T> FirstAsync<T>(this Observable<T> events, Component owner, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(events);
        ArgumentNullException.ThrowIfNull(owner);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(ct, owner.DestroyCancellationToken);
        try
        {
            return await events.FirstAsync(linked.Token);
        }
        catch (InvalidOperationException e)
        {
            // R3's first value of a sequence that ended empty: its button was destroyed.
            ct.ThrowIfCancellationRequested();
            throw new OperationCanceledException($"'{owner.Name}' went away before it was answered.", e);
        }
    }
}
