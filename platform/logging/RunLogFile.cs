using System.Text;

namespace Platform.Logging;

/// <summary>
/// The log of one run: a text file in <c>logs/</c> under the user data folder with every message, debug detail and stack
/// traces. The newest <see cref="KeptRuns"/> runs are kept; older logs are removed when a run starts.
/// </summary>
public sealed class RunLogFile : IDisposable
{
    public const string FolderName = "logs";
    public const int KeptRuns = 5;

    private RunLogFile(string path, StreamWriter writer)
    {
        Path = path;
        Writer = writer;
    }

    public string Path { get; }

    public TextWriter Writer { get; }

    /// <summary>Opens this run's log, or returns null (saying why through <paramref name="warn"/>) when the folder takes no file.</summary>
    public static RunLogFile? Open(string userDataFolder, Action<string> warn, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(userDataFolder);
        ArgumentNullException.ThrowIfNull(warn);
        var folder = System.IO.Path.Combine(userDataFolder, FolderName);
        var now = (clock ?? TimeProvider.System).GetLocalNow();
        var path = System.IO.Path.Combine(folder, $"{now:yyyyMMdd-HHmmss}-{Environment.ProcessId}.log");
        try
        {
            Directory.CreateDirectory(folder);
            RemoveOld(folder, KeptRuns - 1);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            return new RunLogFile(path, new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"No log file is written: {path} cannot be made ({e.Message.TrimEnd('.')}).");
            return null;
        }
    }

    /// <summary>Removes all but the newest <paramref name="keep"/> logs of earlier runs.</summary>
    internal static void RemoveOld(string folder, int keep)
    {
        var logs = Directory.EnumerateFiles(folder, "*.log").Order(StringComparer.Ordinal).ToArray();
        foreach (var old in logs.Take(Math.Max(0, logs.Length - keep)))
        {
            try
            {
                File.Delete(old);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    public void Dispose() => Writer.Dispose();
}
