using App.Systems.Inputs;
using Platform.Engine;
using Platform.Tasks;
using Platform.UI;
using R3;

namespace App.UI.Modals;

/// <summary>
/// The generic yes-or-no dialog. Beside its two buttons (answered by <see cref="ConfirmModalViewExtensions.BuildConfirmTask"/>)
/// it offers waits that also listen to the system actions, and an accept that needs the accept action held down. While a
/// long press is in progress, cancel presses and clicks are ignored, so holding accept cannot cancel by accident. The
/// waits without a token end with the cancellation error when the dialog is destroyed, instead of waiting for ever.
/// </summary>
public sealed class ConfirmPlayerModalView : Behaviour, IConfirmModalView
{
    public Button? AcceptButton { get; set; }

    public Button? CancelButton { get; set; }

    public LongPressButton? LongPressButton { get; set; }

    /// <summary>With a provider: the first of OK turning true after the call or a click on accept; without: a click on accept.</summary>
    public async ValueTask CreateOnAcceptWithInput(SystemGameInputEventProvider? inputEventProvider)
    {
        var ct = DestroyCancellationToken;
        using var race = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var click = Click(RequireAccept(), race.Token);
        var waits = inputEventProvider is null ? [click] : new[] { click, TurnsTrue(inputEventProvider.OkInput, race.Token) };
        try
        {
            await Task.WhenAny(waits).Unwrap();
        }
        finally
        {
            race.Cancel();
        }
    }

    /// <summary>
    /// Always true when it ends: with a provider, at the first click on cancel made while no long press is in progress or
    /// the first frame the cancel action is held with no long press in progress; without one, at the first click on cancel.
    /// </summary>
    public async ValueTask<bool> CreateOnCancelWithInput(SystemGameInputEventProvider? inputEventProvider)
    {
        var ct = DestroyCancellationToken;
        using var race = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var click = Click(RequireCancel(), race.Token, () => !IsLongPressing);
        try
        {
            if (inputEventProvider is null)
            {
                await click;
                return true;
            }

            var polled = CancelPolled(inputEventProvider, race.Token);
            var first = await Task.WhenAny(click, polled);
            await first;
            ct.ThrowIfCancellationRequested();
            return true;
        }
        finally
        {
            race.Cancel();
        }
    }

    /// <summary>True in the first frame (polled each update) in which a provider is given, no long press is in progress and cancel is held; false when the token is cancelled.</summary>
    public async ValueTask<bool> CreateOnCancelByInputEventProvider(SystemGameInputEventProvider? inputEventProvider, CancellationToken cancellationToken)
    {
        while (true)
        {
            if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                return false;
            }

            if (inputEventProvider is not null && !IsLongPressing && inputEventProvider.CancelInput.CurrentValue)
            {
                return true;
            }
        }
    }

    /// <summary>With a provider: the long press of accept on the gauge, and its result; without one: false at once.</summary>
    public ValueTask<bool> CreateOnAcceptWithLongPressInput(SystemGameInputEventProvider? inputEventProvider, CancellationToken cancellationToken)
    {
        if (inputEventProvider is null)
        {
            return ValueTask.FromResult(false);
        }

        var gauge = LongPressButton ?? throw new InvalidOperationException($"The confirm dialog on '{GameObject.Name}' has no long-press gauge.");
        return gauge.CreateLongPressInput(inputEventProvider.AcceptInput, cancellationToken);
    }

    /// <summary>The first click on accept.</summary>
    public async ValueTask CreateOnAcceptByUIButton() => await Click(RequireAccept(), DestroyCancellationToken);

    private bool IsLongPressing => LongPressButton is { IsDestroyed: false, IsLongPressing: true };

    private async Task<bool> CancelPolled(SystemGameInputEventProvider provider, CancellationToken ct)
    {
        if (!await CreateOnCancelByInputEventProvider(provider, ct))
        {
            ct.ThrowIfCancellationRequested();
        }

        return true;
    }

    // A click is the button's own event, which it raises only while interactable.
    private async Task<bool> Click(Button button, CancellationToken ct, Func<bool>? counts = null)
    {
        await (counts is null ? button.OnClick : button.OnClick.Where(_ => counts())).FirstAsync(this, ct);
        return true;
    }

    private async Task<bool> TurnsTrue(ReadOnlyReactiveProperty<bool> action, CancellationToken ct)
    {
        await action.Skip(1).Where(static held => held).FirstAsync(this, ct);
        return true;
    }

    private Button RequireAccept() => AcceptButton ?? throw new InvalidOperationException($"The confirm dialog on '{GameObject.Name}' has no accept button.");

    private Button RequireCancel() => CancelButton ?? throw new InvalidOperationException($"The confirm dialog on '{GameObject.Name}' has no cancel button.");
}
