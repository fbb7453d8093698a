using Platform.Engine;

namespace Platform.Logging;

public enum LogType
{
    /// <summary>Detail for the log file: progress of each file, development traces. Not shown on the console.</summary>
    Debug = -1,
    Log = 0,
    Warning = 1,
    Error = 2,
    Exception = 3,
    Assert = 4,
}

/// <param name="Context">The object the message is about, when the caller named one.</param>
public readonly record struct LogEntry(LogType Type, string Message, string? StackTrace, long Frame, EngineObject? Context = null);

/// <summary>
/// The engine's console log. Everything logged is raised on <see cref="MessageLogged"/> (the on-screen console subscribes).
/// The output (standard output in a real run) gets one line per message from <see cref="OutputLevel"/> up, without stack
/// traces; the log file, when one is set, gets every message with its time, and the stack traces.
/// </summary>
public sealed class EngineConsole
{
    private readonly Func<long> _frame;
    private readonly object _gate = new();

    public EngineConsole(Func<long> frame, TextWriter? output)
    {
        _frame = frame;
        Output = output;
    }

    /// <summary>Raised for each message, on the thread that logged it.</summary>
    public event Action<LogEntry>? MessageLogged;

    public TextWriter? Output { get; set; }

    /// <summary>Messages of these kinds and above go to the output (all of them go to subscribers and the log file).</summary>
    public LogType OutputLevel { get; set; } = LogType.Log;

    /// <summary>Where every message goes with its stack trace; none by default.</summary>
    public TextWriter? LogFile { get; set; }

    /// <summary>Detail kept in the log file only.</summary>
    public void LogDebug(object? message) => Write(LogType.Debug, Format(message), null);

    public void Log(object? message) => Write(LogType.Log, Format(message), null);

    public void LogWarning(object? message) => Write(LogType.Warning, Format(message), null);

    public void LogError(object? message) => Write(LogType.Error, Format(message), null);

    /// <summary>An error about <paramref name="context"/>: the entry carries the object and the output line names it.</summary>
    public void LogError(object? message, EngineObject? context) => Write(LogType.Error, Format(message), null, context);

    public void LogException(Exception exception, string? where = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var message = where is null ? $"{exception.GetType().Name}: {exception.Message}" : $"{where}: {exception.GetType().Name}: {exception.Message}";
        Write(LogType.Exception, message, exception.ToString());
    }

    public void Assert(bool condition, object? message = null)
    {
        if (!condition)
        {
            Write(LogType.Assert, "Assertion failed" + (message is null ? string.Empty : ": " + Format(message)), null);
        }
    }

    private void Write(LogType type, string message, string? stack, EngineObject? context = null)
    {
        var entry = new LogEntry(type, message, stack, _frame(), context);
        var output = Output;
        var file = LogFile;
        if ((output is not null && type >= OutputLevel) || file is not null)
        {
            var line = type == LogType.Log ? message : $"[{type}] {message}";
            line = context is null ? line : $"{line} [{context}]";
            lock (_gate)
            {
                if (output is not null && type >= OutputLevel)
                {
                    output.WriteLine(OneLine(line));
                }

                if (file is not null)
                {
                    WriteToFile(file, line, stack, entry.Frame);
                }
            }
        }

        var handlers = MessageLogged;
        if (handlers is null)
        {
            return;
        }

        foreach (Action<LogEntry> handler in handlers.GetInvocationList())
        {
            try
            {
                handler(entry);
            }
            catch (Exception e)
            {
                // A failing subscriber must not silence the console or recurse into it.
                output?.WriteLine($"[Error] console subscriber failed: {e.Message}");
            }
        }
    }

    private static string Format(object? message) => message?.ToString() ?? "Null";

    // The console shows one line a message; the rest of a long text is in the log file.
    private static string OneLine(string line)
    {
        var end = line.IndexOfAny(['\r', '\n']);
        return end < 0 ? line : line[..end] + " (more in the log file)";
    }

    private void WriteToFile(TextWriter file, string line, string? stack, long frame)
    {
        try
        {
            file.WriteLine($"{TimeProvider.System.GetLocalNow():HH:mm:ss.fff} #{frame} {line}");
            if (stack is not null)
            {
                file.WriteLine(stack);
            }

            file.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A log file that fails (a full disk) stops; the console goes on.
            LogFile = null;
        }
    }
}
