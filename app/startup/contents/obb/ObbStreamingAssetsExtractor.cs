using System.Runtime.CompilerServices;
using AndroidObbFileSystem.Distribution;
using Platform.Engine;
using Platform.Logging;
using Platform.Tasks;

namespace AndroidObbFileSystem.Runtime;

/// <summary>
/// Copies the listed audio files out of the streaming assets into a folder of the data folder, once per running game. A
/// copy that cannot read its source leaves the earlier copy as it was, and then the extraction is tried again at the next
/// call. A folder that is a link is not written in at all.
/// </summary>
public static class ObbStreamingAssetsExtractor
{
    public static readonly StreamingAssetsNames AssetsNames = new();

    private static readonly ConditionalWeakTable<Engine, object> Extracted = new();

    /// <summary>Whether the running game has copied every file already.</summary>
    public static bool IsExtracted => Extracted.TryGetValue(EngineContext.Current, out _);

    public static async ValueTask ExtractTo(string extractDirectoryPath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(extractDirectoryPath);
        var engine = EngineContext.Current;
        if (Extracted.TryGetValue(engine, out _))
        {
            return;
        }

        // A linked files/ would take the copies wherever it points; the audio plays from the install without them.
        if (!engine.Storage.MayUseSubfolder(extractDirectoryPath, "The audio is read from the install"))
        {
            return;
        }

        // A data folder that takes nothing has been reported once already; the audio plays from the install meanwhile.
        if (!engine.Storage.CanSave)
        {
            Debug.LogDebug($"The audio files are not copied to {extractDirectoryPath}: the data folder takes no files ({engine.Storage.SaveProblem}).");
            return;
        }

        try
        {
            Directory.CreateDirectory(extractDirectoryPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"The audio files cannot be copied: the folder {extractDirectoryPath} cannot be made ({e.Message}).");
            return;
        }

        var source = engine.Android.StreamingAssetsPath;
        var names = AssetsNames.DataList;
        var copies = new ValueTask<string?>[names.Count];
        for (var i = 0; i < names.Count; i++)
        {
            copies[i] = CopyAsync(Path.Combine(source, names[i]), Path.Combine(extractDirectoryPath, names[i]));
        }

        // Each file's trouble is in the log file; the console gets one line with the first reason.
        var failures = (await Frame.WhenAll(copies)).OfType<string>().ToArray();
        if (failures.Length > 0)
        {
            Debug.LogError($"{failures.Length} of {names.Count} audio files were not copied to {extractDirectoryPath} ({failures[0]}); the copy is tried again at the next start.");
            return;
        }

        Extracted.AddOrUpdate(engine, engine);
    }

    /// <summary>
    /// Copies one file through a temporary file beside the destination, which replaces the destination only once it
    /// holds every byte read. False, with the reason logged, when the source cannot be read or the copy cannot be written.
    /// </summary>
    public static async ValueTask<bool> CopyAssetTo(string srcPath, string distPath) => await CopyAsync(srcPath, distPath) is null;

    // Null when copied; otherwise the reason, which is logged.
    private static async ValueTask<string?> CopyAsync(string srcPath, string distPath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(srcPath);
        ArgumentException.ThrowIfNullOrWhiteSpace(distPath);
        Debug.LogDebug("Copy " + srcPath + " to " + distPath + " is started.");
        // A pipe or a device in the install would be waited on or read without end.
        if (Platform.Storage.FileProbe.KindOf(srcPath) is not (Platform.Storage.FileKind.Regular or Platform.Storage.FileKind.Missing) and var kind)
        {
            Debug.LogDebug($"Failure!! - {srcPath} cannot be read ({Platform.Storage.FileProbe.Describe(kind)}); {distPath} is left as it was.");
            return $"{Path.GetFileName(srcPath)} cannot be read: {Platform.Storage.FileProbe.Describe(kind)}";
        }

        byte[] bytes;
        try
        {
            bytes = await Counted(File.ReadAllBytesAsync(srcPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogDebug($"Failure!! - {srcPath} cannot be read ({e.Message}); {distPath} is left as it was.");
            return $"{Path.GetFileName(srcPath)} cannot be read: {e.Message.TrimEnd('.')}";
        }

        var temporary = distPath + "." + Guid.NewGuid().ToString("N") + ".partial";
        try
        {
            // Closed as a counted step too: a close left to run by itself came back a frame early or late as the
            // machine was busy, and the whole boot with it.
            var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, 4096, useAsync: true);
            try
            {
                await Counted(stream.WriteAsync(bytes).AsTask());
                await Counted(stream.FlushAsync());
                if (stream.Length != bytes.Length)
                {
                    throw new IOException($"only {stream.Length} of {bytes.Length} bytes were written");
                }
            }
            finally
            {
                await Counted(stream.DisposeAsync().AsTask());
            }

            File.Move(temporary, distPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            Debug.LogDebug($"Failure!! - {distPath} cannot be written ({e.Message}); it is left as it was.");
            return $"{Path.GetFileName(distPath)} cannot be written: {e.Message.TrimEnd('.')}";
        }

        if (File.Exists(distPath))
        {
            Debug.LogDebug("File successfully saved at: " + distPath);
            return null;
        }

        Debug.LogDebug("Failure!! - File does not exist at: " + distPath);
        return $"{Path.GetFileName(distPath)} is missing after the copy";
    }

    // The running engine counts the file work it waits for on other threads.
    private static Task<T> Counted<T>(Task<T> work) => EngineContext.TryGetCurrent(out var engine) ? engine.Background.Track(work) : work;

    private static Task Counted(Task work) => EngineContext.TryGetCurrent(out var engine) ? engine.Background.Track(work) : work;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogDebug($"The unfinished copy {path} could not be removed: {e.Message}");
        }
    }
}
