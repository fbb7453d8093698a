using App.Systems.Boot;
using App.Systems.Telemetries;
using Autofac;
using Platform.Hosting;
using Platform.Injection;
using Platform.Services;

namespace App.Tests.Startup.Boot;

/// <summary>Headless games with the start-up's application services, and what tests read back from them.</summary>
internal static class BootHosts
{
    public static GameHost WithServices(string endPoint = "", string? dataDirectory = null, Action<ContainerBuilder>? overrides = null)
        => GameHost.Create(o =>
        {
            o.DataDirectory = dataDirectory;
            o.Installers.Add(new StartupServicesInstaller());
            o.Installers.Add(new DelegateInstaller(builder =>
            {
                builder.RegisterInstance(new TelemetrySettings { EndPoint = endPoint }).AsSelf();
                overrides?.Invoke(builder);
            }));
        });

    public static T Resolve<T>(this GameHost host)
        where T : notnull
        => host.Engine.ProjectContext.Resolve<T>();

    /// <summary>Starts the crash-report client as the entry scene does, with the profile callback.</summary>
    public static FileCrashReporter StartCrashReporter(this GameHost host)
    {
        var reporter = host.Resolve<FileCrashReporter>();
        var configuration = reporter.LoadConfiguration();
        configuration.AddOnSendError(host.Resolve<CrashReportProfile>().OnBeforeSend);
        reporter.Start(configuration);
        return reporter;
    }

    /// <summary>The report files written so far, oldest first, parsed.</summary>
    public static List<System.Text.Json.JsonDocument> ReadReports(this FileCrashReporter reporter)
        => Directory.Exists(reporter.ReportsFolder)
            ? Directory.GetFiles(reporter.ReportsFolder, "*.json").Order(StringComparer.Ordinal)
                .Select(f => System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(f))).ToList()
            : [];

    /// <summary>Steps frames until <paramref name="condition"/> holds (I/O continuations come back on frames).</summary>
    public static void StepUntil(this GameHost host, Func<bool> condition, int maxFrames = 20_000)
    {
        for (var i = 0; !condition(); i++)
        {
            if (i >= maxFrames)
            {
                throw new TimeoutException($"The condition did not hold within {maxFrames} frames.");
            }

            host.Step();
            if (i % 16 == 15)
            {
                Thread.Sleep(1);
            }
        }
    }
}
