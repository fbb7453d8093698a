/*
 * Waits for the accept button, then races the repository's download against the loading dialog's
 * offer to leave. A download that succeeds first leads to the install page; a refusal, a leave, a
 * cancel or a failed download ends the dialog. Two tokens divide the work: the caller's governs
 * the download, and one linked to it governs the progress subscription and the leave offer.
 */
using App.UI.Modals;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Tasks;
using Platform.UI;
using R3;

namespace App.Systems.PurchaseContents.Modals;

/// <summary>
/// The download page: asks, then downloads with a progress bar. After 5 s the loading dialog offers to leave; the
/// download then goes on in the background.
/// </summary>
public sealed class DownloadProcessModalView : Behaviour, IPurchaseProcessModal
{
    public const float LeaveOfferSecond = 5f;

    public Button? AcceptButton { get; set; }

    public Button? CancelButton { get; set; }

    public ProgressView? ProgressView { get; set; }

    public PurchaseContentsDialog? LoadingDialog { get; set; }

    public Button? FailedConfirmButton { get; set; }

    public GameObject? FailedAttentionPage { get; set; }

    public async ValueTask<ModalState> ExecuteProcess(PurchaseContentsRepository repository, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(repository);
        var progressView = ProgressView ?? throw Missing(nameof(ProgressView));
        var loadingDialog = LoadingDialog ?? throw Missing(nameof(LoadingDialog));
        CancellationTokenSource? inner = null;
        try
        {
            GameObject.SetActive(true);
            progressView.Hide();
            if (!await this.BuildConfirmTask(ct) || ct.IsCancellationRequested)
            {
                return ModalState.ShouldQuit;
            }

            // Linked to ct, so the page's own waits end when the caller cancels, yet can also be
            // ended here without touching the download.
            inner = CancellationTokenSource.CreateLinkedTokenSource(ct);
            progressView.Show();
            repository.Progress.Subscribe(progressView, static (value, view) => view.UpdateProgress(value)).RegisterTo(inner.Token);

            // The download follows the outer token only, so leaving this page does not stop it.
            var leave = loadingDialog.WaitTimeout(LeaveOfferSecond, inner.Token).AsTask();
            var download = repository.TryDownLoadTasks(ct).AsTask();
            var first = await Task.WhenAny(leave, download);
            // Stops the progress updates and the leave offer together. If the download won,
            // WaitTimeout sees the cancel, hides its dialog and returns false.
            inner.Cancel();
            progressView.Hide();
            if (first == leave || ct.IsCancellationRequested)
            {
                download.Forget();
                return ModalState.ShouldQuit;
            }

            // The download finished first; this lets the cancelled leave offer finish before the
            // result is acted on.
            await leave;
            if (await download)
            {
                return ModalState.TryInstall;
            }

            FailedAttentionPage?.SetActive(true);
            await (FailedConfirmButton ?? throw Missing(nameof(FailedConfirmButton))).OnPointerDownAsSuppressTask(skipNonInteractable: true, ct);
            return ModalState.ShouldQuit;
        }
        finally
        {
            inner?.Dispose();
            // After a cancel the page's objects are left as they are; otherwise each way out,
            // exceptions included, hides them for the next run.
            if (!ct.IsCancellationRequested)
            {
                GameObject.SetActive(false);
                progressView.Hide();
                loadingDialog.Hide();
                FailedAttentionPage?.SetActive(false);
            }
        }
    }

    private InvalidOperationException Missing(string field) => new($"The download page '{Name}' has no {field}.");
}
