/*
 * Loops over the add-on dialog and a small menu until the object is destroyed. Contract stores the
 * injected services and slows the store, and Start then launches Run, which needs those services
 * and the parts set by AddOnContentCheck. Each pass shows the dialog if asked, writes the pack's
 * status and waits for a button.
 */
using App.Systems.PurchaseContents;
using App.Systems.PurchaseContents.Modals;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Injection;
using Platform.Services;
using Platform.Tasks;
using Platform.UI;

namespace App.DevTools;

/// <summary>Runs the add-on dialog, then offers to run it again or to delete the downloaded pack.</summary>
public sealed class AddOnContentCheckRunner : Behaviour
{
    /// <summary>Slow enough that the pack takes a few seconds to arrive.</summary>
    public const int CheckBytesPerFrame = 128;

    private PurchaseContentsRepository? _repository;
    private IPurchaseChecker? _checker;
    private PurchaseContentsDatabase? _database;

    public PurchaseContentsModal? Modal { get; set; }

    public GameObject? Menu { get; set; }

    public Button? OpenButton { get; set; }

    public Button? DeleteButton { get; set; }

    public Text? StatusText { get; set; }

    /// <summary>
    /// Has to run before Start, since Run throws when a service is missing.
    /// </summary>
    [Inject]
    public void Contract(PurchaseContentsRepository repository, IPurchaseChecker checker, PurchaseContentsDatabase database, LocalDownloadableAssetStore store)
    {
        _repository = repository;
        _checker = checker;
        _database = database;
        // At 60 frames a second, 128 bytes per frame comes to 7,680 bytes a second.
        store.BytesPerFrame = CheckBytesPerFrame;
    }

    protected override void Start() => Run(DestroyCancellationToken).Forget();

    private async ValueTask Run(CancellationToken ct)
    {
        // StatusText is left out of this check because the loop works without it; ShowStatus then
        // does nothing.
        if (Modal is null || Menu is null || OpenButton is null || DeleteButton is null || _repository is null || _checker is null || _database is null)
        {
            throw new InvalidOperationException($"The add-on check on '{Name}' is missing its parts.");
        }

        // True at first, so the dialog opens without a button press.
        var open = true;
        while (!ct.IsCancellationRequested)
        {
            if (open)
            {
                // The menu is hidden for as long as the dialog runs, so neither button can be
                // pressed under it.
                Menu.SetActive(false);
                Modal.Open();
                await Modal.PurchaseModalTask(ct);
                Modal.Close();
            }

            ShowStatus();
            Menu.SetActive(true);
            // The index follows the order of the array, 0 for open and 1 for delete. Cancellation
            // comes back as a flag, and the loop ends without an exception.
            var (cancelled, index) = await UGuiTask.WhenAnyButtonPressed([OpenButton, DeleteButton], ct);
            if (cancelled)
            {
                return;
            }

            open = index == 0;
            if (!open)
            {
                // The cache is cleared before the status is fetched, so the next pass shows the
                // state after the deletion. That pass skips the dialog because open is false.
                await _checker.ClearCache(_database.AdditionalContentsKey, ct);
                await _repository.FetchAndUpdateStatusTask(ct);
            }
        }
    }

    private void ShowStatus()
    {
        if (StatusText is not null && _repository is not null)
        {
            StatusText.Content = "Pack status: " + _repository.CurrentStatus;
        }
    }
}
