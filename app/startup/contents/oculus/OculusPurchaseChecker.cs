using Platform.Logging;
using Platform.Services;
using R3;

namespace App.Systems.PurchaseContents.Oculus;

/// <summary>
/// The add-on pack's files among the headset platform's downloadable asset files. Files that do not match the size
/// and SHA-256 the game ships are never reported as downloaded: they are deleted and downloaded again.
/// </summary>
public sealed class OculusPurchaseChecker : IPurchaseChecker, IDisposable
{
    private readonly IDownloadableAssetService _platform;
    private readonly ReactiveProperty<float> _downloadProgress = new(0f);

    public OculusPurchaseChecker(IDownloadableAssetService platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        _platform = platform;
    }

    public ReadOnlyReactiveProperty<float> DownloadProgress => _downloadProgress;

    /// <summary>How long a download may go without an update before it counts as failed, in seconds.</summary>
    public float DownloadStallSecond { get; init; } = OculusPurchaseAsyncHelper.DefaultDownloadStallSecond;

    public async ValueTask<string[]?> FetchDownloadedFile(PurchaseData data, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(data);
        var detailsList = await _platform.FetchAssetDetailsList(ct);
        if (detailsList is null)
        {
            return null;
        }

        var entries = data.FindAssetDetailsBy(detailsList);
        var paths = new List<string>(entries.Length);
        foreach (var entry in entries)
        {
            if (entry.IsInstalled() && await MatchesCatalogue(data, entry, ct))
            {
                paths.Add(entry.Filepath);
            }
        }

        return paths.Count == entries.Length ? paths.ToArray() : null;
    }

    public async ValueTask<bool> TryDownload(PurchaseData data, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(data);
        var detailsList = await _platform.FetchAssetDetailsList(ct);
        if (detailsList is null)
        {
            return false;
        }

        var downloadable = await CreateDownloadableDetailsBy(data, detailsList, ct);
        var fileCount = downloadable.Length;
        var completedCount = 0;
        try
        {
            for (var i = 0; i < fileCount; i++)
            {
                var entry = downloadable[i];
                var index = i;
                using var step = CancellationTokenSource.CreateLinkedTokenSource(ct);
                var updates = _platform.WaitDownloadCompleteWithUpdateProgress(step.Token, p => UpdateDownloadProgress(p, fileCount, index), DownloadStallSecond).AsTask();
                var answer = await _platform.WaitDownloadBy(entry, ct);
                if (answer is null)
                {
                    // A refused request sends no updates; do not wait for them.
                    step.Cancel();
                }

                var ended = await updates;
                ct.ThrowIfCancellationRequested();
                if (answer is null || !ended)
                {
                    continue;
                }

                // The bytes checked are the ones the platform installed, where it says it put them.
                if (await MatchesInstalled(data, entry, answer.Value, ct))
                {
                    completedCount++;
                }
                else
                {
                    await entry.TryCleanUp(_platform, ct, forceClear: true);
                }
            }
        }
        finally
        {
            // Also when cancelled: the next download's bar starts from nothing.
            _downloadProgress.Value = 0f;
        }

        return completedCount == fileCount;
    }

    public async ValueTask ClearCache(PurchaseData data, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(data);
        var detailsList = await _platform.FetchAssetDetailsList(ct);
        if (detailsList is null)
        {
            return;
        }

        foreach (var entry in data.FindAssetDetailsBy(detailsList))
        {
            await entry.TryCleanUp(_platform, ct, forceClear: true);
            if (ct.IsCancellationRequested)
            {
                return;
            }
        }
    }

    public bool CanLoadFiles(IReadOnlyList<string>? paths)
    {
        if (paths is not { Count: > 0 })
        {
            return false;
        }

        var hasError = false;
        foreach (var path in paths)
        {
            hasError |= !File.Exists(path);
            Debug.LogDebug(string.Format("CanLoad hasError : {0} {1}", hasError, path));
        }

        return !hasError;
    }

    /// <summary>
    /// The pack's entries that need a download, in listing order. Files left half-done, marked installed but missing,
    /// or not matching the catalogue are deleted first.
    /// </summary>
    public async ValueTask<AssetFileDetails[]> CreateDownloadableDetailsBy(PurchaseData data, IEnumerable<AssetFileDetails> detailsList, CancellationToken ct)
    {
        var result = new List<AssetFileDetails>();
        foreach (var entry in data.FindAssetDetailsBy(detailsList))
        {
            if (entry.IsInstalled())
            {
                if (await MatchesCatalogue(data, entry, ct))
                {
                    continue;
                }

                await entry.TryCleanUp(_platform, ct, forceClear: true);
                result.Add(entry);
                continue;
            }

            if (!entry.CanDownload() && !await entry.TryCleanUp(_platform, ct, forceClear: false))
            {
                Debug.LogError(string.Format("File CleanUp Error : {0}", entry.AssetId));
            }

            result.Add(entry);
        }

        return result.ToArray();
    }

    /// <summary>The overall progress while file <paramref name="currentIndex"/> of <paramref name="fileCount"/> is at <paramref name="progress"/>.</summary>
    public void UpdateDownloadProgress(float progress, int fileCount, int currentIndex)
        => _downloadProgress.Value = (progress / fileCount) + (1f / fileCount * currentIndex);

    public void Dispose() => _downloadProgress.Dispose();

    private static ValueTask<bool> MatchesCatalogue(PurchaseData data, AssetFileDetails entry, CancellationToken ct)
        => PurchaseAssetVerifier.MatchesAsync(entry.Filepath, data.FindAssetFile(entry.Filepath)!, ct);

    // A file installed elsewhere than listed would be loaded from the listed place, unchecked: refused.
    private static ValueTask<bool> MatchesInstalled(PurchaseData data, AssetFileDetails entry, AssetFileDownloadResult installed, CancellationToken ct)
    {
        if (!string.Equals(Path.GetFullPath(installed.Filepath), Path.GetFullPath(entry.Filepath), StringComparison.Ordinal))
        {
            Debug.LogError($"{installed.Filepath} is refused: the pack file was listed at {entry.Filepath}.");
            return ValueTask.FromResult(false);
        }

        return PurchaseAssetVerifier.MatchesAsync(installed.Filepath, data.FindAssetFile(entry.Filepath)!, ct);
    }
}
