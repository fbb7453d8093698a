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
}
