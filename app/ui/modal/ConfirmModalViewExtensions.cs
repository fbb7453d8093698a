using App.Utilities.Extensions;
using Platform.UI;

namespace App.UI.Modals;

/// <summary>The waits every yes-or-no question is asked with: each answers on the press (pointer down) of a button that is interactable at that moment.</summary>
public static class ConfirmModalViewExtensions
{
    /// <summary>
    /// True when the accept button is pressed first; false when the cancel button is, when <paramref name="ct"/> is
    /// cancelled (before or during the wait) or when both buttons are gone (the dialog was destroyed). It never fails on
    /// cancellation. While it waits the confirm pointer is drawn on top.
    /// </summary>
    public static async ValueTask<bool> BuildConfirmTask(this IConfirmModalView confirmModalView, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(confirmModalView);
        using var pointer = new ConfirmOverlayPointerHandle();
        if (ct.IsCancellationRequested)
        {
            return false;
        }

        using var race = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var accept = Pressed(confirmModalView.AcceptButton, race.Token);
        var cancel = Pressed(confirmModalView.CancelButton, race.Token);
        try
        {
            // A wait that ends without its press (its button went away) leaves the answer to the other.
            var first = await Task.WhenAny(accept, cancel);
            if (await first)
            {
                return first == accept && !ct.IsCancellationRequested;
            }

            var other = first == accept ? cancel : accept;
            return await other && other == accept && !ct.IsCancellationRequested;
        }
        finally
        {
            race.Cancel();
        }
    }

    /// <summary>Ends at the first counted press on the accept button; a cancelled token ends it with the cancellation error.</summary>
    public static ValueTask WaitAccept(this IConfirmModalView confirmModalView, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(confirmModalView);
        return WaitPress(confirmModalView.AcceptButton, ct);
    }

    /// <summary>Ends at the first counted press on the cancel button; a cancelled token ends it with the cancellation error.</summary>
    public static ValueTask WaitCancel(this IConfirmModalView confirmModalView, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(confirmModalView);
        return WaitPress(confirmModalView.CancelButton, ct);
    }

    private static async ValueTask WaitPress(Button? button, CancellationToken ct)
    {
        using var pointer = new ConfirmOverlayPointerHandle();
        ct.ThrowIfCancellationRequested();
        if (!await Pressed(button, ct))
        {
            ct.ThrowIfCancellationRequested();
            throw new OperationCanceledException($"The button '{button?.GameObject.Name}' went away before it was pressed.", ct);
        }
    }

    // True at a counted press; false when the token ended the wait or the button is gone (a missing button is never pressed).
    private static Task<bool> Pressed(Button? button, CancellationToken ct)
        => button is null ? Never(ct) : Negate(button.OnPointerDownAsSuppressTask(skipNonInteractable: true, ct));

    private static async Task<bool> Negate(ValueTask<bool> cancelled) => !await cancelled;

    private static Task<bool> Never(CancellationToken ct)
    {
        var never = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        ct.Register(static state => ((TaskCompletionSource<bool>)state!).TrySetResult(false), never);
        return never.Task;
    }
}
