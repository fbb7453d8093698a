/*
 * Static logging calls look up the current thread's engine on every call and forward to its
 * console, so no state is kept here; without an engine, all but debug detail falls back to
 * standard error.
 */
using Platform.Engine;

namespace Platform.Logging;

/// <summary>The console of the engine running on this thread; standard error when none runs.</summary>
public static class Debug
{
    /// <summary>Detail for the log file only; nothing on the console.</summary>
    public static void LogDebug(object? message)
    {
        if (EngineContext.TryGetCurrent(out var engine))
        {
            engine.Console.LogDebug(message);
        }
    }

    public static void Log(object? message) => Console(c => c.Log(message), message);

    public static void LogWarning(object? message) => Console(c => c.LogWarning(message), message);

    public static void LogError(object? message) => Console(c => c.LogError(message), message);

    public static void LogException(Exception exception)
    {
        if (EngineContext.TryGetCurrent(out var engine))
        {
            engine.Console.LogException(exception);
        }
        else
        {
            System.Console.Error.WriteLine(exception);
        }
    }

    public static void Assert(bool condition, object? message = null)
    {
        if (condition)
        {
            return;
        }

        // The engine console adds its own "Assertion failed" prefix, so it gets the bare message;
        // only the fallback text is prefixed here.
        Console(c => c.Assert(false, message), "Assertion failed: " + message);
    }

    /// <summary>
    /// This method's name hides System.Console within the class, hence the full name below. A null
    /// message prints "Null" through the engine but an empty line on standard error.
    /// </summary>
    private static void Console(Action<EngineConsole> write, object? message)
    {
        if (EngineContext.TryGetCurrent(out var engine))
        {
            write(engine.Console);
        }
        else
        {
            System.Console.Error.WriteLine(message);
        }
    }
}
