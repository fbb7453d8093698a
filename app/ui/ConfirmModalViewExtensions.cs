using App.Utilities.Extensions;

namespace App.UI.Modals;

public static class ConfirmModalViewExtensions
{
    /// <summary>
    /// Waits for the first press on the view's accept or cancel button, counted only while that button is interactable:
    /// true for accept, false for cancel. Cancelling <paramref name="ct"/> ends the wait without an error and the result
    /// means nothing; callers test the token.
    /// </summary>
    public static async ValueTask<bool> BuildConfirmTask(this IConfirmModalView view, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(view);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var accept = Wait(view.AcceptButton, either.Token);
        var cancel = Wait(view.CancelButton, either.Token);
        var first = await Task.WhenAny(accept, cancel);
        either.Cancel();
        await Task.WhenAll(accept, cancel);
        return first == accept && !await accept;
    }

    // False when the button was pressed, true when the wait was cancelled (or there is no button to press).
    private static Task<bool> Wait(Platform.UI.Button? button, CancellationToken ct)
        => button is null ? Never(ct) : button.OnPointerDownAsSuppressTask(skipNonInteractable: true, ct).AsTask();

    private static Task<bool> Never(CancellationToken ct)
    {
        var never = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        ct.Register(static state => ((TaskCompletionSource<bool>)state!).TrySetResult(true), never);
        return never.Task;
    }
}
