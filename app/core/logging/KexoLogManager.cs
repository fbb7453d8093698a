using Microsoft.Extensions.Logging;
using Platform.Engine;
using Platform.Logging;

namespace App.Systems.Loggers;

/// <summary>
/// The process-wide structured loggers: Trace and above, each line prefixed with "[Category]", written at its level to the
/// console of the engine running on the logging thread (trace and debug to its log file only).
/// </summary>
public static class KexoLogManager
{
    public static ILoggerFactory LoggerFactory { get; } = CreateFactory();

    public static ILogger Logger { get; } = LoggerFactory.CreateLogger("Global");

    public static ILogger GetLogger(string categoryName) => LoggerFactory.CreateLogger(categoryName);

    public static ILogger<T> GetLogger<T>() => LoggerFactory.CreateLogger<T>();

    private static ILoggerFactory CreateFactory()
    {
        var factory = LoggingSetup.CreateFactory(() => EngineContext.TryGetCurrent(out var engine) ? engine.Console : null);

        // Flushes what is buffered when the process ends.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => factory.Dispose();
        return factory;
    }
}
