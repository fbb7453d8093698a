using App.Systems.Inputs;
using App.Utilities.Extensions;
using Platform.Tasks;
using Platform.UI;
using R3;

namespace App.Scenes.Title.UI;

/// <summary>The waits the title screen is built from: presses, the cancel action and toggles turning on.</summary>
public static class TitleWaits
{
    /// <summary>
    /// The cancel action seen released and then pressed, so a press that closed the view before cannot close this one.
    /// True on the press; false, quietly, when <paramref name="ct"/> is cancelled first.
    /// </summary>
    public static async ValueTask<bool> WaitFreshCancelPress(this SystemGameInputEventProvider input, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(input);
        var (cancelled, _) = await input.CancelInput.SkipWhile(static held => held).Where(static held => held).FirstAsync(ct).SuppressCancellationThrow();
        return !cancelled;
    }

    /// <summary>The first moment the cancel action is held, a held one at once. Cancelling <paramref name="ct"/> raises.</summary>
    public static async ValueTask WaitCancelInput(this SystemGameInputEventProvider input, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(input);
        await input.CancelInput.Where(static held => held).FirstAsync(ct);
    }

    /// <summary>The first pointer-down on the button: true when it came, false, quietly, when cancelled first.</summary>
    public static async ValueTask<bool> WaitPress(this Button button, CancellationToken ct)
        => !await button.OnPointerDownAsSuppressTask(ct);

    /// <summary>The first completed click on the button; cancelling <paramref name="ct"/> raises.</summary>
    public static async ValueTask WaitClick(this Button button, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(button);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(ct, button.DestroyCancellationToken);
        await button.OnClick.FirstAsync(linked.Token);
    }

    /// <summary>A wait that only ends, with false, when <paramref name="ct"/> is cancelled.</summary>
    public static ValueTask<bool> Never(CancellationToken ct)
    {
        var never = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        ct.Register(static state => ((TaskCompletionSource<bool>)state!).TrySetResult(false), never);
        return new ValueTask<bool>(never.Task);
    }

    /// <summary><paramref name="value"/> each time the toggle turns on, its current state first; turning off is ignored.</summary>
    public static Observable<T> WhenTurnsOn<T>(this Toggle toggle, T value)
    {
        ArgumentNullException.ThrowIfNull(toggle);
        return toggle.IsOn.Where(static on => on).Select(value, static (_, v) => v);
    }
}
