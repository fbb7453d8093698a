using System.Text;
using Platform.Storage;

namespace Platform.Logging;

/// <summary>
/// The log of one run: a text file in <c>logs/</c> under the user data folder with every message, debug detail and stack
/// traces. The newest <see cref="KeptRuns"/> runs are kept; older logs are removed when a run starts. A log the disk stops
/// taking (full) is dropped once, with one warning, and never throws: not while the run writes, nor when it is closed.
/// </summary>
public sealed class RunLogFile : IDisposable
{
    public const string FolderName = "logs";
    public const int KeptRuns = 5;

    /// <summary>What a run does without its log, said when <c>logs/</c> may not be used.</summary>
    public const string NotUsedConsequence = "This run keeps no log file";

    private readonly Stream _stream;
    private readonly Action<string> _warn;
    private readonly DroppingWriter _writer;
    private int _dropped;

    private RunLogFile(string path, Stream stream, Action<string> warn)
    {
        Path = path;
        _stream = stream;
        _warn = warn;
        _writer = new DroppingWriter(this, new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)));
    }

    public string Path { get; }

    /// <summary>Writes to the log; after a failure it takes everything and writes nothing.</summary>
    public TextWriter Writer => _writer;

    /// <summary>Whether the file failed and is no longer written.</summary>
    public bool IsDropped => Volatile.Read(ref _dropped) != 0;

    /// <summary>Opens this run's log, or returns null (saying why through <paramref name="warn"/>) when the folder takes no file.</summary>
    public static RunLogFile? Open(string userDataFolder, Action<string> warn, TimeProvider? clock = null) => Open(userDataFolder, warn, out _, clock);

    /// <summary>
    /// As <see cref="Open(string, Action{string}, TimeProvider?)"/>; <paramref name="notUsed"/> says why <c>logs/</c> was
    /// not used at all (a link, or a folder leading outside the data folder), which is left to the caller to report, as
    /// nothing is written through it.
    /// </summary>
    public static RunLogFile? Open(string userDataFolder, Action<string> warn, out string? notUsed, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(userDataFolder);
        ArgumentNullException.ThrowIfNull(warn);
        var folder = System.IO.Path.Combine(userDataFolder, FolderName);
        notUsed = DataSubfolder.Refusal(userDataFolder, folder);
        if (notUsed is not null)
        {
            return null;
        }

        var now = (clock ?? TimeProvider.System).GetLocalNow();
        var stem = $"{now:yyyyMMdd-HHmmss}-{Environment.ProcessId}";
        var path = System.IO.Path.Combine(folder, stem + ".log");
        try
        {
            Directory.CreateDirectory(folder);
            RemoveOld(folder, KeptRuns - 1);

            // A new file only: a link planted under this run's name would have the log written where it points.
            for (var n = 2; ; n++)
            {
                try
                {
                    return new RunLogFile(path, new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize: 0), warn);
                }
                catch (IOException) when (n < 10 && (File.Exists(path) || new FileInfo(path).LinkTarget is not null))
                {
                    path = System.IO.Path.Combine(folder, $"{stem}-{n}.log");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"No log file is written: {path} cannot be made ({e.Message.TrimEnd('.')}).");
            return null;
        }
    }

    /// <summary>A log over <paramref name="stream"/>, as <see cref="Open(string, Action{string}, TimeProvider?)"/> makes one; for tests of a failing disk.</summary>
    internal static RunLogFile Over(string path, Stream stream, Action<string> warn) => new(path, stream, warn);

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

    public void Dispose()
    {
        // A flush the disk refuses drops the log, said once; either way nothing is written after this.
        _writer.Flush();
        Interlocked.Exchange(ref _dropped, 1);
        Close();
    }

    // The text still buffered is let go with the writer: flushing it again would only fail again.
    private void Drop(Exception cause)
    {
        if (Interlocked.Exchange(ref _dropped, 1) != 0)
        {
            return;
        }

        Close();
        var reason = cause is IOException { HResult: 28 or 122 } ? "the disk is full" : cause.Message.TrimEnd('.');
        _warn($"The log file {Path} cannot be written ({reason}); the rest of this run is not logged.");
    }

    private void Close()
    {
        try
        {
            _stream.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Closing reports the same trouble as the failed write; nothing is left to do with it.
        }
    }

    /// <summary>Every write goes through the file's writer until one fails; from then on it drops what it is given.</summary>
    private sealed class DroppingWriter(RunLogFile owner, StreamWriter inner) : TextWriter
    {
        public override Encoding Encoding => inner.Encoding;

        public override void Write(char value) => Guard(static (w, v) => w.Write(v), value);

        public override void Write(char[] buffer, int index, int count) => Guard(static (w, v) => w.Write(v.buffer, v.index, v.count), (buffer, index, count));

        public override void Write(string? value) => Guard(static (w, v) => w.Write(v), value);

        public override void WriteLine(string? value) => Guard(static (w, v) => w.WriteLine(v), value);

        public override void Flush() => Guard(static (w, _) => w.Flush(), 0);

        private void Guard<T>(Action<StreamWriter, T> write, T value)
        {
            if (owner.IsDropped)
            {
                return;
            }

            try
            {
                write(inner, value);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                owner.Drop(e);
            }
        }
    }
}
