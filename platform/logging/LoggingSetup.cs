using Microsoft.Extensions.Logging;
using ZLogger;

namespace Platform.Logging;

/// <summary>The structured logger factory: ZLogger, every category prefixed "[Category]", Trace and above, into the engine console.</summary>
public static class LoggingSetup
{
    public static ILoggerFactory CreateFactory(EngineConsole console, LogLevel minimum = LogLevel.Trace)
    {
        ArgumentNullException.ThrowIfNull(console);
        return CreateFactory(() => console, minimum);
    }

    /// <summary>A factory writing to whichever console <paramref name="console"/> gives at the time of each message (none: standard error).</summary>
    public static ILoggerFactory CreateFactory(Func<EngineConsole?> console, LogLevel minimum = LogLevel.Trace)
        => LoggerFactory.Create(builder =>
        {
            builder.ClearProviders();
            builder.SetMinimumLevel(minimum);
            builder.AddZLoggerLogProcessor(new ConsoleProcessor(console));
        });

    /// <summary>Each entry as one console message of its level: trace and debug go to the log file only.</summary>
    private sealed class ConsoleProcessor(Func<EngineConsole?> console) : IAsyncLogProcessor
    {
        public void Post(IZLoggerEntry log)
        {
            try
            {
                var text = $"[{log.LogInfo.Category.Name}]{log}";
                if (console() is not { } target)
                {
                    // No game runs on this thread: standard error, as the Debug facade does.
                    if (log.LogInfo.LogLevel >= LogLevel.Information)
                    {
                        System.Console.Error.WriteLine(text);
                    }

                    return;
                }

                switch (log.LogInfo.LogLevel)
                {
                    case LogLevel.Trace:
                    case LogLevel.Debug:
                        target.LogDebug(text);
                        break;
                    case LogLevel.Information:
                        target.Log(text);
                        break;
                    case LogLevel.Warning:
                        target.LogWarning(text);
                        break;
                    default:
                        target.LogError(text);
                        break;
                }

                if (log.LogInfo.Exception is { } exception)
                {
                    target.LogException(exception, $"[{log.LogInfo.Category.Name}]");
                }
            }
            finally
            {
                log.Return();
            }
        }

        public ValueTask DisposeAsync() => default;
    }
}
