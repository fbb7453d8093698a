using Platform.Engine;
using Platform.Logging;
using Platform.Services;
using Platform.Tasks;

namespace App.Systems.PurchaseContents.Oculus;

/// <summary>Turns the platform's callback requests into awaits that test their answer once a frame.</summary>
public static class OculusPurchaseAsyncHelper
{
    /// <summary>How long a download may go without any update before it counts as failed, in seconds of real time.</summary>
    public const float DefaultDownloadStallSecond = 30f;

    /// <summary>True when the platform started; asked again before every other request.</summary>
    public static async ValueTask<bool> WaitInitialize(this IDownloadableAssetService platform, CancellationToken ct)
    {
        var wait = new Wait<PlatformInitializeResult> { Result = PlatformInitializeResult.Unknown };
        platform.Initialize(null, answer =>
        {
            if (answer.Error is { } error)
            {
                Debug.LogError(string.Format("[OculusPlatform] Init platform err code : {0} msg:{1}", error.Code, error.Message));
            }
            else
            {
                wait.Result = answer.Data;
            }

            wait.IsDone = true;
        });
        await wait.Until(ct);
        if (ct.IsCancellationRequested)
        {
            return false;
        }

        if (wait.Result != PlatformInitializeResult.Success)
        {
            Debug.LogError("[OculusPlatform] Failed Initialize " + wait.Result);
            return false;
        }

        return true;
    }

    /// <summary>The platform's listing of its asset files, or null.</summary>
    public static async ValueTask<IReadOnlyList<AssetFileDetails>?> FetchAssetDetailsList(this IDownloadableAssetService platform, CancellationToken ct)
    {
        if (!await platform.WaitInitialize(ct))
        {
            return null;
        }

        var wait = new Wait<IReadOnlyList<AssetFileDetails>?>();
        platform.GetAssetFileList(answer =>
        {
            if (!answer.IsError)
            {
                wait.Result = answer.Data;
            }

            wait.IsDone = true;
        });
        await wait.Until(ct);
        return wait.Result;
    }

    /// <summary>Asks for the download of one file; the answer that it started, or null.</summary>
    public static async ValueTask<AssetFileDownloadResult?> WaitDownloadBy(this IDownloadableAssetService platform, AssetFileDetails details, CancellationToken ct)
    {
        if (!await platform.WaitInitialize(ct))
        {
            return null;
        }

        var wait = new Wait<AssetFileDownloadResult?>();
        platform.DownloadAssetFileById(details.AssetId, answer =>
        {
            if (answer.Error is { } error)
            {
                Debug.LogError(string.Format("{0} dl err is : {1} {2}", details.AssetId, error.Code, error.Message));
            }
            else
            {
                wait.Result = answer.Data;
            }

            wait.IsDone = true;
        });
        await wait.Until(ct);
        return ct.IsCancellationRequested ? null : wait.Result;
    }

    /// <summary>
    /// Follows the download updates until the ending one; true then. False when cancelled, on an error update, and when no
    /// update came for <paramref name="stallSecond"/> seconds. Once the wait has ended, no update reaches
    /// <paramref name="notifyProgress"/> any more.
    /// </summary>
    public static async ValueTask<bool> WaitDownloadCompleteWithUpdateProgress(
        this IDownloadableAssetService platform, CancellationToken ct, Action<float> notifyProgress, float stallSecond = DefaultDownloadStallSecond)
    {
        ArgumentNullException.ThrowIfNull(notifyProgress);
        if (!await platform.WaitInitialize(ct))
        {
            return false;
        }

        var done = false;
        var failed = false;
        var ended = false;
        var silentSecond = 0f;
        platform.SetDownloadUpdateCallback(update =>
        {
            // The platform keeps calling the last callback registered, also after this wait has given up.
            if (ended || done)
            {
                return;
            }

            silentSecond = 0f;
            if (update.IsError)
            {
                failed = true;
                done = true;
                return;
            }

            done = update.Data.Completed;
            notifyProgress(DownloadProgressBy(update.Data));
        });

        try
        {
            var time = EngineContext.Current.Time;
            while (!done)
            {
                if (await Frame.Next(FramePhase.Update, ct).SuppressCancellationThrow())
                {
                    return false;
                }

                silentSecond += time.UnscaledDeltaTime;
                if (!done && silentSecond > stallSecond)
                {
                    Debug.LogError($"The download sent no update for {stallSecond:0} s; it counts as failed.");
                    return false;
                }
            }

            return !failed;
        }
        finally
        {
            ended = true;
        }
    }

    /// <summary>The progress of one update: 1 once completed, else the share of bytes transferred.</summary>
    public static float DownloadProgressBy(AssetFileDownloadUpdate update)
    {
        if (update.Completed)
        {
            return 1f;
        }

        return update.BytesTransferred != 0 ? update.BytesTransferred / (float)update.BytesTotal : 0f;
    }

    /// <summary>A request's done flag and result slot.</summary>
    internal sealed class Wait<T>
    {
        public bool IsDone { get; set; }

        public T Result { get; set; } = default!;

        public ValueTask Until(CancellationToken ct) => Frame.WaitUntil(() => IsDone, FramePhase.Update, ct);
    }
}
