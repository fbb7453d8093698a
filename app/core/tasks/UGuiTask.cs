using Platform.Tasks;
using Platform.UI;

namespace App.Utilities.Extensions;

public static class UGuiTask
{
    /// <summary>
    /// The index of the button pressed first, or (true, -1) when cancelled. The waits on the other buttons are left to end
    /// at their next press or at the cancellation.
    /// </summary>
    public static async ValueTask<(bool IsCanceled, int Index)> WhenAnyButtonPressed(Button[] buttons, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        var waits = new ValueTask<bool>[buttons.Length];
        for (var i = 0; i < buttons.Length; i++)
        {
            waits[i] = buttons[i].OnPointerDownAsSuppressTask(ct);
        }

        var (waitCancelled, (index, pressCancelled)) = await Frame.WhenAny(waits).SuppressCancellationThrow();
        return waitCancelled || pressCancelled || ct.IsCancellationRequested ? (true, -1) : (false, index);
    }

    /// <summary>
    /// The index of the button pressed first, or -1 when <paramref name="ct"/> was cancelled or every button went away.
    /// With <paramref name="skipNonInteractable"/>, presses while a button is not interactable do not count. The waits
    /// on the other buttons end with it, so a loop of races leaves none behind.
    /// </summary>
    public static async ValueTask<int> FirstPressed(bool skipNonInteractable, CancellationToken ct, params Button[] buttons)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        using var race = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var waits = new List<Task<bool>>(buttons.Length);
        foreach (var button in buttons)
        {
            waits.Add(button.OnPointerDownAsSuppressTask(skipNonInteractable, race.Token).AsTask());
        }

        var pending = new List<Task<bool>>(waits);
        try
        {
            while (pending.Count > 0)
            {
                var first = await Task.WhenAny(pending);
                if (!await first && !ct.IsCancellationRequested)
                {
                    return waits.IndexOf(first);
                }

                // Cancelled, or its button is gone: the others may still answer.
                pending.Remove(first);
                if (ct.IsCancellationRequested)
                {
                    return -1;
                }
            }

            return -1;
        }
        finally
        {
            race.Cancel();
        }
    }
}
