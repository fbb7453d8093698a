/*
 * Drives the add-on dialog as a loop over ModalState: the repository's status picks the first
 * page, and each page's ExecuteProcess returns the next state until one returns ShouldQuit.
 * Contract must supply the repository before PurchaseModalTask runs. Open and Close only switch
 * the object on and off; neither starts the loop.
 */
using System.Runtime.ExceptionServices;
using Platform.Engine;
using Platform.Injection;
using Platform.Logging;
using Platform.Tasks;

namespace App.Systems.PurchaseContents.Modals;

/// <summary>
/// The title's add-on dialog: finds the pack's status behind a loading page, then steps through its pages until one
/// ends it, and asks for the status once more on the way out.
/// </summary>
public sealed class PurchaseContentsModal : Behaviour
{
    /// <summary>
    /// Null until Contract is called; the methods that need it throw while it is null.
    /// </summary>
    private PurchaseContentsRepository? _repository;

    public HasNotConnectionModalView? HasNotConnectionModalView { get; set; }

    public DownloadProcessModalView? DownloadProcessModalView { get; set; }

    public InstallProcessModalView? InstallProcessModalView { get; set; }

    public FinishedInstallProcessModalView? FinishedInstallProcessModalView { get; set; }

    public GameObject? LoadingPage { get; set; }

    [Inject]
    public void Contract(PurchaseContentsRepository repository)
    {
        ArgumentNullException.ThrowIfNull(repository);
        _repository = repository;
    }

    public void Open() => GameObject.SetActive(true);

    public void Close() => GameObject.SetActive(false);

    public async ValueTask PurchaseModalTask(CancellationToken ct)
    {
        var repository = _repository ?? throw new InvalidOperationException($"The add-on dialog '{Name}' was not injected.");
        ExceptionDispatchInfo? failure = null;
        try
        {
            LoadingPage?.SetActive(true);
            var state = await GetModalStateByPurchaseStatus(ct);
            // A cancel during the first status request skips the pages altogether.
            if (!ct.IsCancellationRequested)
            {
                LoadingPage?.SetActive(false);
                // From CanDownload, a run without trouble goes TryDownload, TryInstall,
                // FinishedInstall, ShouldQuit. ShouldQuit has no page in ViewOf, so the loop must
                // stop before looking it up.
                do
                {
                    Debug.Log("ModalState" + state);
                    state = await ViewOf(state).ExecuteProcess(repository, ct);
                }
                while (state != ModalState.ShouldQuit);
            }
        }
        catch (Exception e)
        {
            // Held with its stack trace, so that a failing page does not skip the closing status
            // refresh; it is thrown again at the end.
            failure = ExceptionDispatchInfo.Capture(e);
        }

        if (!ct.IsCancellationRequested && repository.IsDownloading)
        {
            // The player left a download that goes on: the refresh queues behind it and stores the status when it ends,
            // and the dialog does not wait for that.
            repository.FetchAndUpdateStatusTask(ct).Forget();
        }
        else
        {
            if (!ct.IsCancellationRequested)
            {
                LoadingPage?.SetActive(true);
            }

            if (!ct.IsCancellationRequested)
            {
                await repository.FetchAndUpdateStatusTask(ct);
            }

            // Checked again because ct may be cancelled while the refresh is awaited; the loading
            // page is then left alone.
            if (!ct.IsCancellationRequested)
            {
                LoadingPage?.SetActive(false);
            }
        }

        failure?.Throw();
    }

    public async ValueTask<ModalState> GetModalStateByPurchaseStatus(CancellationToken ct)
    {
        var repository = _repository ?? throw new InvalidOperationException($"The add-on dialog '{Name}' was not injected.");
        // ToModalState casts the number and throws for a status outside 0 to 3.
        return (await repository.FetchAndUpdateStatusTask(ct)).ToModalState();
    }

    /// <summary>
    /// Pages are looked up only when their state comes up, so an unassigned page throws at that
    /// moment and not when the dialog starts.
    /// </summary>
    private IPurchaseProcessModal ViewOf(ModalState state) => state switch
    {
        ModalState.HasNotConnection => HasNotConnectionModalView ?? throw Missing(nameof(HasNotConnectionModalView)),
        ModalState.TryDownload => DownloadProcessModalView ?? throw Missing(nameof(DownloadProcessModalView)),
        ModalState.TryInstall => InstallProcessModalView ?? throw Missing(nameof(InstallProcessModalView)),
        ModalState.FinishedInstall => FinishedInstallProcessModalView ?? throw Missing(nameof(FinishedInstallProcessModalView)),
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, "No page shows this state."),
    };

    private InvalidOperationException Missing(string page) => new($"The add-on dialog '{Name}' has no {page}.");
}
