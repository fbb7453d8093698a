using Platform.Assets;
using Platform.Logging;
using R3;

namespace App.Systems.PurchaseContents;

/// <summary>
/// The add-on pack as the rest of the game sees it: its status, its download and its install. One operation runs at a
/// time: start-up's background install and the title's dialog queue behind each other.
/// </summary>
public sealed class PurchaseContentsRepository : IDisposable
{
    private readonly IPurchaseChecker _purchaseChecker;
    private readonly PurchaseContentsDatabase _contentsDatabase;
    private readonly SemaphoreSlim _gate = new(1, 1);
    private string[]? _contentsFilePathCache;
    private int _downloads;

    public PurchaseContentsRepository(IPurchaseChecker purchaseChecker, PurchaseContentsDatabase contentsDatabase)
    {
        ArgumentNullException.ThrowIfNull(purchaseChecker);
        ArgumentNullException.ThrowIfNull(contentsDatabase);
        _purchaseChecker = purchaseChecker;
        _contentsDatabase = contentsDatabase;
    }

    /// <summary>The status the last refresh found.</summary>
    public PurchaseContentsStatus CurrentStatus { get; private set; } = PurchaseContentsStatus.NotInitialized;

    /// <summary>Whether a download is waiting for its turn or running; every other operation queues behind it.</summary>
    public bool IsDownloading => _downloads > 0;

    /// <summary>The download progress, 0 to 1.</summary>
    public ReadOnlyReactiveProperty<float> Progress => _purchaseChecker.DownloadProgress;

    private PurchaseData Pack => _contentsDatabase.AdditionalContentsKey;

    /// <summary>Checks the pack's files and stores the status.</summary>
    public ValueTask<PurchaseContentsStatus> FetchAndUpdateStatusTask(CancellationToken ct) => Serialised(FetchAndUpdateStatus, ct);

    /// <summary>True when every file of the pack is downloaded, matches the catalogue and exists.</summary>
    public ValueTask<bool> CheckCanReadFilesTask(CancellationToken ct) => Serialised(CheckCanReadFiles, ct);

    /// <summary>Downloads the missing files, then checks them.</summary>
    public async ValueTask<bool> TryDownLoadTasks(CancellationToken ct)
    {
        _downloads++;
        try
        {
            return await Serialised(TryDownLoad, ct);
        }
        finally
        {
            _downloads--;
        }
    }

    /// <summary>Installs a downloaded pack; a pack that does not install is deleted so that it can be downloaded again.</summary>
    public ValueTask<PurchaseContentsStatus> TryInstallTask(CancellationToken ct) => Serialised(TryInstall, ct);

    /// <summary>Redirects the pack directory to the downloaded files, then test-loads the pack.</summary>
    public ValueTask<bool> InstallArchive(CancellationToken ct) => Serialised(Install, ct);

    /// <summary>Redirects the pack directory to the folder of the downloaded files.</summary>
    public ValueTask<bool> ChangePathRouteTask(CancellationToken ct) => Serialised(ChangePathRoute, ct);

    public void Dispose() => _gate.Dispose();

    private async ValueTask<T> Serialised<T>(Func<CancellationToken, ValueTask<T>> operation, CancellationToken ct)
    {
        await _gate.WaitAsync(ct);
        try
        {
            return await operation(ct);
        }
        finally
        {
            _gate.Release();
        }
    }

    private async ValueTask<bool> CheckCanReadFiles(CancellationToken ct)
    {
        var paths = await _purchaseChecker.FetchDownloadedFile(Pack, ct);
        var expected = Pack.GetAssetsPath();
        if (ct.IsCancellationRequested)
        {
            return false;
        }

        if (paths is null)
        {
            Debug.LogDebug("CheckCanReadFilesTask has not file");
            return false;
        }

        if (paths.Length != expected.Length)
        {
            Debug.Log("CheckCanReadFilesTask not match fileCount");
            return false;
        }

        if (!_purchaseChecker.CanLoadFiles(paths))
        {
            return false;
        }

        _contentsFilePathCache = paths;
        return true;
    }

    private async ValueTask<PurchaseContentsStatus> FetchAndUpdateStatus(CancellationToken ct)
    {
        CurrentStatus = await CheckCanReadFiles(ct) ? PurchaseContentsStatus.ReadyContents : PurchaseContentsStatus.CanDownload;
        return CurrentStatus;
    }

    private async ValueTask<bool> TryDownLoad(CancellationToken ct)
    {
        if (!await _purchaseChecker.TryDownload(Pack, ct) || ct.IsCancellationRequested)
        {
            return false;
        }

        return await CheckCanReadFiles(ct);
    }

    private async ValueTask<PurchaseContentsStatus> TryInstall(CancellationToken ct)
    {
        var status = await FetchAndUpdateStatus(ct);
        if (status != PurchaseContentsStatus.ReadyContents)
        {
            return status;
        }

        if (await Install(ct))
        {
            return PurchaseContentsStatus.ReadyContents;
        }

        await _purchaseChecker.ClearCache(Pack, ct);
        return await FetchAndUpdateStatus(ct);
    }

    private async ValueTask<bool> Install(CancellationToken ct)
    {
        if (_contentsFilePathCache is not { Length: > 0 })
        {
            return false;
        }

        if (!await ChangePathRoute(ct) || ct.IsCancellationRequested)
        {
            return false;
        }

        var loaded = await _contentsDatabase.TryLoadContents(ct);
        return loaded && !ct.IsCancellationRequested;
    }

    private async ValueTask<bool> ChangePathRoute(CancellationToken ct)
    {
        if (!_purchaseChecker.ToPurchasePlatform().NeedChangePathRoute())
        {
            return true;
        }

        var directory = DlcBundlePathAffix.CreateRuntimePathBy(_contentsFilePathCache);
        if (directory is null)
        {
            return false;
        }

        await DlcPathTransformer.WaitInitialize(ct);
        if (ct.IsCancellationRequested)
        {
            return false;
        }

        var transformer = DlcPathTransformer.Instance;
        if (transformer is null || !transformer.CanRouteTo(directory))
        {
            Debug.LogError($"The add-on pack lies in '{directory}', outside the platform's download folder; it is not installed.");
            return false;
        }

        // The loader compares what it reads with the catalogue again: bytes swapped in after the check above never load.
        var checkedFiles = _contentsFilePathCache!.Select(path => Pack.FindAssetFile(path) is { } file
            ? new CheckedFile(path, file.Size, file.Sha256)
            : throw new InvalidOperationException($"The pack file '{path}' is not in the add-on catalogue.")).ToArray();
        await transformer.ChangeAccessPathTo(directory, checkedFiles);
        return !ct.IsCancellationRequested;
    }
}
