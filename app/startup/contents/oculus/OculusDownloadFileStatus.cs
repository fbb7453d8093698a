/*
 * Turns the platform's textual download status into an enum and builds on it the checks and the
 * clean-up that OculusPurchaseChecker runs for each pack file. IsInstalled and CanDownload both go
 * through GetStatus, so an unknown status throws from either. TryCleanUp asks IsInstalled first,
 * then sends the delete request and waits for its callback through OculusPurchaseAsyncHelper.Wait.
 */
using Platform.Logging;
using Platform.Services;

namespace App.Systems.PurchaseContents.Oculus;

/// <summary>The download status of one of the platform's asset files.</summary>
public enum OculusDownloadFileStatus
{
    Installed = 0,
    Available = 1,
    IsInProgress = 2,
}

/// <summary>Reads and acts on one asset file's details.</summary>
public static class OculusDownloadFileStatusExtension
{
    public const string DownloadStatusInstalled = AssetFileStatus.Installed;
    public const string DownloadStatusAvailable = AssetFileStatus.Available;
    public const string DownloadStatusProgress = AssetFileStatus.InProgress;

    /// <summary>
    /// Null details give a null status, which matches no constant and throws like an unknown text.
    /// </summary>
    public static OculusDownloadFileStatus GetStatus(this AssetFileDetails details) => details?.DownloadStatus switch
    {
        DownloadStatusInstalled => OculusDownloadFileStatus.Installed,
        DownloadStatusAvailable => OculusDownloadFileStatus.Available,
        DownloadStatusProgress => OculusDownloadFileStatus.IsInProgress,
        var other => throw new ArgumentOutOfRangeException(nameof(details), other, "The asset file's download status is unknown."),
    };

    /// <summary>True when the platform calls the file installed and it exists.</summary>
    public static bool IsInstalled(this AssetFileDetails details)
    {
        // The status alone is not enough: a file marked installed but gone from disk counts as not
        // installed, so an unforced clean-up may still delete its entry.
        var installed = details.GetStatus() == OculusDownloadFileStatus.Installed && File.Exists(details.Filepath);
        Debug.LogDebug(string.Format("{0} : is installed ? {1}", details.AssetId, installed));
        return installed;
    }

    public static bool CanDownload(this AssetFileDetails details)
    {
        var status = details.GetStatus();
        var can = status == OculusDownloadFileStatus.Available;
        Debug.Log(string.Format("{0} : can dl ? {1}, status: {2}", details.AssetId, can, status));
        return can;
    }

    /// <summary>Deletes the file, unless it is installed and the clear is not forced; true when the platform deleted it.</summary>
    public static async ValueTask<bool> TryCleanUp(this AssetFileDetails details, IDownloadableAssetService platform, CancellationToken ct, bool forceClear)
    {
        // IsInstalled runs even when the clear is forced, so an unknown status throws before any
        // delete request.
        if (details.IsInstalled() && !forceClear)
        {
            return false;
        }

        var wait = new OculusPurchaseAsyncHelper.Wait<bool>();
        platform.DeleteAssetFileById(details.AssetId, answer =>
        {
            // Set ahead of the error branch so that a refused delete also ends the wait; Result
            // then keeps its default, false.
            wait.IsDone = true;
            if (answer.Error is { } error)
            {
                Debug.LogError(string.Format("{0} : is cleanUp result  error status: {1} msg: {2}", details.AssetId, error.Code, error.Message));
                return;
            }

            var result = answer.Data;
            wait.Result = result.Success;
            Debug.Log(string.Format("{0} : is cleanUp result  {1} delete: {2}", details.AssetId, result.Success, result.Filepath));
        });
        await wait.Until(ct);
        return wait.Result;
    }
}
