namespace Platform.Services;

/// <summary>The outcome of the platform service's start-up.</summary>
public enum PlatformInitializeResult
{
    Success = 0,
    Failed = -1,
    Unknown = -7,
}

/// <summary>An error answer of the platform service.</summary>
public readonly record struct PlatformError(int Code, string Message);

/// <summary>One answer of the platform service: its data, or an error.</summary>
public readonly record struct PlatformAnswer<T>(T? Data, PlatformError? Error)
{
    public bool IsError => Error is not null;

    public static PlatformAnswer<T> Ok(T data) => new(data, null);

    public static PlatformAnswer<T> Fail(int code, string message) => new(default, new PlatformError(code, message));
}

/// <summary>The download states the platform reports for an asset file.</summary>
public static class AssetFileStatus
{
    public const string Installed = "installed";
    public const string Available = "available";
    public const string InProgress = "in-progress";
}

/// <summary>One downloadable asset file as the platform lists it.</summary>
public sealed record AssetFileDetails(ulong AssetId, string DownloadStatus, string Filepath);

/// <summary>The answer to a download request: the download has started.</summary>
public readonly record struct AssetFileDownloadResult(ulong AssetId, string Filepath);

/// <summary>How far the running download has come.</summary>
public readonly record struct AssetFileDownloadUpdate(ulong AssetId, ulong BytesTotal, long BytesTransferred, bool Completed);

/// <summary>The answer to a delete request.</summary>
public readonly record struct AssetFileDeleteResult(ulong AssetId, string Filepath, bool Success);

/// <summary>
/// The headset platform's downloadable asset files. Every request answers once, through its callback, on the main
/// thread in a later frame; download updates go to the callback registered last.
/// </summary>
public interface IDownloadableAssetService
{
    /// <summary>The folder under which the platform keeps the downloaded files.</summary>
    string DownloadRoot { get; }

    /// <summary>Starts the service with the application's platform id (its configured one when null).</summary>
    void Initialize(string? applicationId, Action<PlatformAnswer<PlatformInitializeResult>> onComplete);

    void GetAssetFileList(Action<PlatformAnswer<IReadOnlyList<AssetFileDetails>>> onComplete);

    void DownloadAssetFileById(ulong assetId, Action<PlatformAnswer<AssetFileDownloadResult>> onComplete);

    /// <summary>Replaces the one callback that receives the download updates.</summary>
    void SetDownloadUpdateCallback(Action<PlatformAnswer<AssetFileDownloadUpdate>>? onUpdate);

    void DeleteAssetFileById(ulong assetId, Action<PlatformAnswer<AssetFileDeleteResult>> onComplete);
}
