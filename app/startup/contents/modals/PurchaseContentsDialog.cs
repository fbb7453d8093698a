using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Tasks;
using Platform.UI;

namespace App.Systems.PurchaseContents.Modals;

/// <summary>The "still downloading" dialog: after a while it offers a button to leave the download running.</summary>
public sealed class PurchaseContentsDialog : Behaviour
{
    public Button? ConfirmButton { get; set; }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    /// <summary>Shows the dialog with its button and waits for a press: true then; false when cancelled or destroyed.</summary>
    public async ValueTask<bool> WaitConfirm(CancellationToken ct)
    {
        var ownDestroyCt = DestroyCancellationToken;
        var button = ConfirmButton ?? throw new InvalidOperationException($"The dialog '{Name}' has no confirm button.");
        Show();
        SetButton(button, true);
        await button.OnPointerDownAsSuppressTask(skipNonInteractable: true, ct);
        if (ownDestroyCt.IsCancellationRequested)
        {
            return false;
        }

        if (ct.IsCancellationRequested)
        {
            Hide();
            return false;
        }

        SetButton(button, false);
        return true;
    }

    /// <summary>Shows the dialog without its button for <paramref name="waitTime"/> seconds, then waits as <see cref="WaitConfirm"/>.</summary>
    public async ValueTask<bool> WaitTimeout(float waitTime, CancellationToken ct)
    {
        var ownDestroyCt = DestroyCancellationToken;
        Show();
        if (ConfirmButton is { } button)
        {
            SetButton(button, false);
        }

        var cancelled = await Frame.Delay(waitTime, ct).SuppressCancellationThrow();
        if (ownDestroyCt.IsCancellationRequested)
        {
            return false;
        }

        if (cancelled)
        {
            Hide();
            return false;
        }

        return await WaitConfirm(ct);
    }

    private static void SetButton(Button button, bool usable)
    {
        button.GameObject.SetActive(usable);
        button.Interactable = usable;
    }
}
