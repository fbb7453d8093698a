using App.UI.Modals;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.UI;

namespace App.Systems.PurchaseContents.Modals;

/// <summary>The closing page: the pack is installed; its button ends the dialog.</summary>
public sealed class FinishedInstallProcessModalView : Behaviour, IPurchaseProcessModal
{
    /// <summary>The page's close button (not a confirm view's cancel button: nothing waits on this page for accept or cancel).</summary>
    public Button? CancelButton { get; set; }

    Button? IConfirmModalView.AcceptButton => null;

    Button? IConfirmModalView.CancelButton => null;

    public async ValueTask<ModalState> ExecuteProcess(PurchaseContentsRepository repository, CancellationToken ct)
    {
        try
        {
            GameObject.SetActive(true);
            var button = CancelButton ?? throw new InvalidOperationException($"The closing page '{Name}' has no {nameof(CancelButton)}.");
            await button.OnPointerDownAsSuppressTask(skipNonInteractable: true, ct);
            return ModalState.ShouldQuit;
        }
        finally
        {
            if (!ct.IsCancellationRequested)
            {
                GameObject.SetActive(false);
            }
        }
    }
}
