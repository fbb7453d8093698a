using Microsoft.Extensions.Logging;
using ZLogger;

namespace Platform.Logging;

/// <summary>The structured logger factory: ZLogger, every category prefixed "[Category]", Trace and above, into the engine console.</summary>
public static class LoggingSetup
{
    public static ILoggerFactory CreateFactory(EngineConsole console, LogLevel minimum = LogLevel.Trace)
        => LoggerFactory.Create(builder =>
        {
            builder.ClearProviders();
            builder.SetMinimumLevel(minimum);
            builder.AddZLoggerInMemory(
                (options, _) => options.UsePlainTextFormatter(formatter =>
                    formatter.SetPrefixFormatter($"[{0}]", (in MessageTemplate template, in LogInfo info) => template.Format(info.Category))),
                processor => processor.MessageReceived += line => console.Log(line));
        });
}
