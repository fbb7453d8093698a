using Platform.Engine;

namespace Platform.Logging;

public enum LogType
{
    Log = 0,
    Warning = 1,
    Error = 2,
    Exception = 3,
    Assert = 4,
}

/// <param name="Context">The object the message is about, when the caller named one.</param>
public readonly record struct LogEntry(LogType Type, string Message, string? StackTrace, long Frame, EngineObject? Context = null);

/// <summary>
/// The engine's console log. Everything logged is raised on <see cref="MessageLogged"/> (the on-screen console subscribes)
/// and written as plain lines to the output, when one is set.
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

    /// <summary>Messages of these kinds and above go to the output (all of them go to subscribers).</summary>
    public LogType OutputLevel { get; set; } = LogType.Log;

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
        if (output is not null && type >= OutputLevel)
        {
            lock (_gate)
            {
                var line = type == LogType.Log ? message : $"[{type}] {message}";
                output.WriteLine(context is null ? line : $"{line} [{context}]");
                if (stack is not null)
                {
                    output.WriteLine(stack);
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
}
