/*
 * Waits for accept, then refreshes the pack's status through the repository and turns the result
 * into the dialog's next page. A refusal or a cancel ends the dialog instead.
 */
using App.UI.Modals;
using Platform.Engine;
using Platform.UI;

namespace App.Systems.PurchaseContents.Modals;

/// <summary>The no-connection page: accept asks for the pack's status again, cancel ends the dialog.</summary>
public sealed class HasNotConnectionModalView : Behaviour, IPurchaseProcessModal
{
    public Button? AcceptButton { get; set; }

    public Button? CancelButton { get; set; }

    public GameObject? LoadingPage { get; set; }

    public async ValueTask<ModalState> ExecuteProcess(PurchaseContentsRepository repository, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(repository);
        try
        {
            GameObject.SetActive(true);
            if (!await this.BuildConfirmTask(ct) || ct.IsCancellationRequested)
            {
                return ModalState.ShouldQuit;
            }

            LoadingPage?.SetActive(true);
            var status = await repository.FetchAndUpdateStatusTask(ct);
            LoadingPage?.SetActive(false);
            // The state has the status's number: CanDownload (2) gives TryDownload and
            // ReadyContents (3) gives TryInstall, while NotInitialized (0) gives HasNotConnection,
            // so this page runs again.
            return status.ToModalState();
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
