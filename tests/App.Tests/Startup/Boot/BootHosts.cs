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

    /// <summary>
    /// The report files written so far whose first error is of <paramref name="errorClass"/>, oldest first, parsed. The client
    /// also hears the process's unobserved task failures, which tests running beside this one may leave.
    /// </summary>
    public static List<System.Text.Json.JsonElement> ReadReports(this FileCrashReporter reporter, Type errorClass)
        => Directory.Exists(reporter.ReportsFolder)
            ? Directory.GetFiles(reporter.ReportsFolder, "*.json").Order(StringComparer.Ordinal)
                .Select(f => System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(f)).RootElement)
                .Where(r => r.GetProperty("errors")[0].GetProperty("errorClass").GetString() == errorClass.FullName)
                .ToList()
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
