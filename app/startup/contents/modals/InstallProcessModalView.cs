/*
 * Installs the pack through the repository as soon as the page opens, and picks the next step from
 * the status that comes back. ReadyContents leads to the closing page; another status shows the
 * failure page until its button is pressed, then ends the dialog.
 */
using App.UI.Modals;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.UI;

namespace App.Systems.PurchaseContents.Modals;

/// <summary>The install page: installs the downloaded pack, or shows why not.</summary>
public sealed class InstallProcessModalView : Behaviour, IPurchaseProcessModal
{
    public Button? FailedConfirmButton { get; set; }

    public GameObject? FailedAttentionPage { get; set; }

    Button? IConfirmModalView.AcceptButton => null;

    Button? IConfirmModalView.CancelButton => null;

    public async ValueTask<ModalState> ExecuteProcess(PurchaseContentsRepository repository, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(repository);
        try
        {
            GameObject.SetActive(true);
            var status = await repository.TryInstallTask(ct);
            // Tested before the status, so a cancelled run neither sets the purchased flag nor
            // shows the failure page.
            if (ct.IsCancellationRequested)
            {
                return ModalState.ShouldQuit;
            }

            if (status == PurchaseContentsStatus.ReadyContents)
            {
                // Set only once the install reports ReadyContents; a finished download alone does
                // not set it.
                GameMaster.Instance.IsPurchasedDlc = true;
                return ModalState.FinishedInstall;
            }

            FailedAttentionPage?.SetActive(true);
            var button = FailedConfirmButton ?? throw new InvalidOperationException($"The install page '{Name}' has no {nameof(FailedConfirmButton)}.");
            await button.OnPointerDownAsSuppressTask(skipNonInteractable: true, ct);
            return ModalState.ShouldQuit;
        }
        finally
        {
            if (!ct.IsCancellationRequested)
            {
                GameObject.SetActive(false);
                FailedAttentionPage?.SetActive(false);
            }
        }
    }
}
