using Platform.Storage;

namespace Platform.Services;

/// <summary>The Android gallery: saves an encoded picture into an album and says, once, whether it did and where.</summary>
public interface IGalleryService
{
    /// <param name="onComplete">Called once on the main thread: whether the picture was saved, and its path (none when not).</param>
    void SaveImageToGallery(byte[] image, string album, string fileName, Action<bool, string?> onComplete);
}

/// <summary>
/// The desktop's gallery: each album is a folder of the user's pictures folder. A picture is written as a new file, never
/// over another (a taken name is raised), so the path it reports may end in another name than the one asked for.
/// </summary>
public sealed class DesktopGalleryService : IGalleryService
{
    private readonly string _pictures;
    private readonly Action<string> _warn;

    public DesktopGalleryService(DataPaths paths, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(warn);
        _pictures = paths.Pictures;
        _warn = warn;
    }

    public void SaveImageToGallery(byte[] image, string album, string fileName, Action<bool, string?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(onComplete);
        StorageFileName.Validate(album, nameof(album));
        StorageFileName.Validate(fileName, nameof(fileName));
        _ = Save(image, Path.Combine(_pictures, album), fileName, onComplete);
    }

    private async Task Save(byte[] image, string folder, string fileName, Action<bool, string?> onComplete)
    {
        string? path = null;
        try
        {
            // The whole write runs on a worker (the flush to disk included, which would stall a frame), counted as the
            // engine's other background work, so a stepped run sees it done in the same frame on any machine.
            var write = Task.Run(() =>
            {
                Directory.CreateDirectory(folder);
                return NewFile.WriteAsync(folder, fileName, image, CancellationToken.None);
            });
            var written = Engine.EngineContext.TryGetCurrent(out var engine) ? engine.Background.Track(write) : write;
            path = Path.Combine(folder, await written.ConfigureAwait(true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warn($"The picture '{fileName}' was not saved in '{folder}': {e.Message}");
        }

        onComplete(path is not null, path);
    }
}
