using System.Runtime.CompilerServices;
using AndroidObbFileSystem.Distribution;
using Platform.Engine;
using Platform.Logging;
using Platform.Tasks;

namespace AndroidObbFileSystem.Runtime;

/// <summary>
/// Copies the listed audio files out of the streaming assets into a folder, once per running game. A copy that cannot
/// read its source leaves the earlier copy as it was, and then the extraction is tried again at the next call.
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
        var copies = new ValueTask<bool>[names.Count];
        for (var i = 0; i < names.Count; i++)
        {
            copies[i] = CopyAssetTo(Path.Combine(source, names[i]), Path.Combine(extractDirectoryPath, names[i]));
        }

        var copied = await Frame.WhenAll(copies);
        var failed = copied.Count(ok => !ok);
        if (failed > 0)
        {
            Debug.LogError($"{failed} of {names.Count} audio files were not copied to {extractDirectoryPath}; the copy is tried again at the next start.");
            return;
        }

        Extracted.AddOrUpdate(engine, engine);
    }

    /// <summary>
    /// Copies one file through a temporary file beside the destination, which replaces the destination only once it
    /// holds every byte read. False, with the reason logged, when the source cannot be read or the copy cannot be written.
    /// </summary>
    public static async ValueTask<bool> CopyAssetTo(string srcPath, string distPath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(srcPath);
        ArgumentException.ThrowIfNullOrWhiteSpace(distPath);
        Debug.Log("Copy " + srcPath + " to " + distPath + " is started.");
        byte[] bytes;
        try
        {
            bytes = await File.ReadAllBytesAsync(srcPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Failure!! - {srcPath} cannot be read ({e.Message}); {distPath} is left as it was.");
            return false;
        }

        var temporary = distPath + "." + Guid.NewGuid().ToString("N") + ".partial";
        try
        {
            await using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, 4096, useAsync: true))
            {
                await stream.WriteAsync(bytes);
                await stream.FlushAsync();
                if (stream.Length != bytes.Length)
                {
                    throw new IOException($"only {stream.Length} of {bytes.Length} bytes were written");
                }
            }

            File.Move(temporary, distPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            Debug.LogError($"Failure!! - {distPath} cannot be written ({e.Message}); it is left as it was.");
            return false;
        }

        if (File.Exists(distPath))
        {
            Debug.Log("File successfully saved at: " + distPath);
            return true;
        }

        Debug.LogError("Failure!! - File does not exist at: " + distPath);
        return false;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The unfinished copy {path} could not be removed: {e.Message}");
        }
    }
}
