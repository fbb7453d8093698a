using Platform.Tasks;
using Platform.UI;
using R3;

namespace App.Utilities.Extensions;

public static class ButtonExtensions
{
    /// <summary>Waits for the first pointer-down on the button's own object: false when it came, true when cancelled first.</summary>
    public static ValueTask<bool> OnPointerDownAsSuppressTask(this Button button, CancellationToken ct)
        => OnPointerDownAsSuppressTask(button, skipNonInteractable: false, ct);

    /// <summary>
    /// As above; with <paramref name="skipNonInteractable"/>, presses while the button's own interactable flag is clear do not count
    /// (groups above it are not consulted). Destroying the button counts as cancellation.
    /// </summary>
    public static async ValueTask<bool> OnPointerDownAsSuppressTask(this Button button, bool skipNonInteractable, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(button);
        // A button already gone can never be pressed; its wait ends as cancelled, like one destroyed while waiting.
        if (ct.IsCancellationRequested || button.IsDestroyed)
        {
            return true;
        }

        var presses = PointerDownTrigger.On(button.GameObject).OnPointerDownAsObservable;
        if (skipNonInteractable)
        {
            presses = presses.Where(button, static (_, b) => b.Interactable);
        }

        using var linked = CancellationTokenSource.CreateLinkedTokenSource(ct, button.DestroyCancellationToken);
        var (cancelled, _) = await presses.FirstAsync(linked.Token).SuppressCancellationThrow();
        return cancelled;
    }
}
