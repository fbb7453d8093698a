using Microsoft.Extensions.Logging;
using ZLogger;

namespace App.Systems.Loggers;

/// <summary>
/// The process-wide structured loggers: Trace and above, each line prefixed with "[Category]", written to the console of
/// the engine running on the logging thread.
/// </summary>
public static class KexoLogManager
{
    public static ILoggerFactory LoggerFactory { get; } = CreateFactory();

    public static ILogger Logger { get; } = LoggerFactory.CreateLogger("Global");

    public static ILogger GetLogger(string categoryName) => LoggerFactory.CreateLogger(categoryName);

    public static ILogger<T> GetLogger<T>() => LoggerFactory.CreateLogger<T>();

    private static ILoggerFactory CreateFactory()
    {
        var factory = Microsoft.Extensions.Logging.LoggerFactory.Create(builder =>
        {
            builder.ClearProviders();
            builder.SetMinimumLevel(LogLevel.Trace);
            builder.AddZLoggerInMemory(
                (options, _) => options.UsePlainTextFormatter(formatter =>
                    formatter.SetPrefixFormatter($"[{0}]", (in MessageTemplate template, in LogInfo info) => template.Format(info.Category))),
                processor => processor.MessageReceived += Platform.Logging.Debug.Log);
        });

        // Flushes what is buffered when the process ends.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => factory.Dispose();
        return factory;
    }
}
