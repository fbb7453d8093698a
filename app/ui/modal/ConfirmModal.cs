using App.Utilities.Extensions;
using Platform.Engine;
using Platform.UI;
using R3;

namespace App.UI.Modals;

/// <summary>
/// A plain agree-or-disagree panel placed in a scene, not in a modal session: it shows its container while it waits and
/// answers the first press on either button, counted only while that button is interactable, as every dialog's is.
/// </summary>
public sealed class ConfirmModal : Behaviour
{
    public GameObject? Container { get; set; }

    public Button? AgreeButton { get; set; }

    public Button? DisagreeButton { get; set; }

    /// <summary>
    /// (whether cancellation had been asked by the time it ended, whether agree was pressed first). A cancelled token ends
    /// it with the cancellation error; either way the container is hidden again.
    /// </summary>
    public async ValueTask<(bool IsCanceled, bool IsAgreed)> WaitConfirm(CancellationToken cancellationToken)
    {
        var container = Container ?? throw Missing(nameof(Container));
        var agree = AgreeButton ?? throw Missing(nameof(AgreeButton));
        var disagree = DisagreeButton ?? throw Missing(nameof(DisagreeButton));
        container.SetActive(true);
        try
        {
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, DestroyCancellationToken);
            var agreed = await Observable.Merge(
                    Presses(agree).Select(static _ => true),
                    Presses(disagree).Select(static _ => false))
                .FirstAsync(linked.Token);
            return (cancellationToken.IsCancellationRequested, agreed);
        }
        finally
        {
            if (!container.IsDestroyed)
            {
                container.SetActive(false);
            }
        }
    }

    private static Observable<PointerEventData> Presses(Button button)
        => PointerDownTrigger.On(button.GameObject).OnPointerDownAsObservable.Where(button, static (_, b) => b.Interactable);

    private InvalidOperationException Missing(string part) => new($"The confirm panel on '{GameObject.Name}' has no {part}.");
}
