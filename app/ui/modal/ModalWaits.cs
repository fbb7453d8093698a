using Platform.Engine;
using Platform.UI;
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

    /// <summary>
    /// The first click on <paramref name="button"/> or, with an action, the first time <paramref name="action"/> turns
    /// true after the call (held already does not count). Ends with the cancellation error when <paramref name="owner"/>
    /// is destroyed first.
    /// </summary>
    /// <exception cref="InvalidOperationException">The button is missing.</exception>
    public static async ValueTask ClickOrNewPress(this Component owner, Button? button, ReadOnlyReactiveProperty<bool>? action)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var clicked = button ?? throw new InvalidOperationException($"The view on '{owner.Name}' is missing a button.");
        using var race = CancellationTokenSource.CreateLinkedTokenSource(owner.DestroyCancellationToken);
        var click = clicked.OnClick.FirstAsync(owner, race.Token).AsTask();
        var waits = action is null
            ? [click]
            : new[] { click, action.Skip(1).Where(static held => held).Select(static _ => Unit.Default).FirstAsync(owner, race.Token).AsTask() };
        try
        {
            await await Task.WhenAny(waits);
        }
        finally
        {
            race.Cancel();
        }
    }
}
