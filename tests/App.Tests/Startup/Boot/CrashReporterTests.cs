/*
 * Covers the crash-report client from settings file to written report, plus the build view that
 * shows the same kind of version data. Tests either take the client from a full host through
 * BootHosts or build it directly on a temporary folder. In both cases the order is load a
 * configuration, adjust it, start the client, then notify; reports are checked as files on disk.
 * Directly built clients do not observe the process, so failures in tests running alongside cannot
 * change their file counts.
 */
using App.Systems.Boot;
using Autofac;
using Platform.Services;
using Platform.Tasks;

namespace App.Tests.Startup.Boot;

public sealed class CrashReporterTests
{
    [Fact]
    public void The_profile_is_read_when_each_report_is_sent()
    {
        var package = new MutablePackage { VersionCode = 57 };
        // Autofac resolves the latest registration of a service, so this package replaces one
        // registered earlier. The test keeps the reference and can change the version while the
        // host runs.
        using var host = BootHosts.WithServices(overrides: b => b.RegisterInstance(package).As<IApplicationPackage>());
        var reporter = host.StartCrashReporter();

        reporter.Notify(new InvalidOperationException("first"));
        package.VersionCode = 58;
        // The version changed between the two calls, so a profile cached at start would show 57
        // twice instead of 57 and then 58.
        reporter.Notify(new InvalidOperationException("second"));

        var profiles = reporter.ReadReports(typeof(InvalidOperationException)).Select(r => r.GetProperty("metadata").GetProperty(CrashReportProfile.SectionName)).ToList();
        Assert.Equal(["1.2.0: 57", "1.2.0: 58"], profiles.Select(p => p.GetProperty("Version").GetString()));
        var profile = profiles[0];
        Assert.Matches("^[0-9a-f]{32}$", profile.GetProperty("User Id").GetString());
        Assert.Equal(DeviceInfo.DeviceModel, profile.GetProperty("Device_Model").GetString());
        Assert.Equal(DeviceInfo.OperatingSystem, profile.GetProperty("Operation_System").GetString());
        Assert.Equal(DeviceInfo.Platform, profile.GetProperty("Platform").GetString());
    }

    [Fact]
    public void Nothing_is_reported_before_the_client_starts_and_breadcrumbs_go_with_later_reports()
    {
        using var host = BootHosts.WithServices();
        // Resolved directly because StartCrashReporter would start the client, and this test needs
        // it idle first.
        var reporter = host.Resolve<FileCrashReporter>();
        reporter.LeaveBreadcrumb("too early");
        reporter.Notify(new InvalidOperationException("too early"));
        reporter.Start(reporter.LoadConfiguration());

        reporter.LeaveBreadcrumb("Load SceneRoute: Title");
        reporter.Notify(new InvalidOperationException("boom"));

        // One report and one breadcrumb: what came in before Start was dropped, not queued for
        // later.
        var report = Assert.Single(reporter.ReadReports(typeof(InvalidOperationException)));
        var crumb = Assert.Single(report.GetProperty("breadcrumbs").EnumerateArray());
        Assert.Equal(("Load SceneRoute: Title", "Manual"), (crumb.GetProperty("message").GetString(), crumb.GetProperty("type").GetString()));
        // A client can be started once; a second Start throws.
        Assert.Throws<InvalidOperationException>(() => reporter.Start(reporter.LoadConfiguration()));
    }

    [Fact]
    public void A_failed_fire_and_forget_task_is_reported_as_unhandled()
    {
        using var host = BootHosts.WithServices();
        var reporter = host.StartCrashReporter();

        host.Run(() => Failing().Forget());
        host.Step(3);

        // Narrowed by message because the same exception class may also reach this client from
        // tests running beside it.
        var report = Assert.Single(reporter.ReadReports(typeof(InvalidOperationException)), r => r.GetProperty("errors")[0].GetProperty("message").GetString() == "lost in a task");
        Assert.True(report.GetProperty("unhandled").GetBoolean());
        Assert.Equal("lost in a task", report.GetProperty("errors")[0].GetProperty("message").GetString());

        static async ValueTask Failing()
        {
            // Waiting a frame makes the failure happen after Run has returned, so no caller is
            // there to catch it; the three steps above give it time to surface.
            await Frame.Next();
            throw new InvalidOperationException("lost in a task");
        }
    }

    [Fact]
    public void A_damaged_settings_file_is_refused_without_showing_its_values()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vorlen-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var settings = Path.Combine(folder, FileCrashReporter.SettingsFileName);
            // The text breaks off where a value should follow, after the stage name has been read.
            // That makes it possible for the name to leak into the error.
            File.WriteAllText(settings, """{ "releaseStage": "stage-hush-7781", "maxBreadcrumbs": """);

            var error = Assert.Throws<InvalidDataException>(() => CrashReporterConfiguration.Load(settings));

            Assert.Contains(FileCrashReporter.SettingsFileName, error.Message, StringComparison.Ordinal);
            // ToString also covers inner exceptions, where a parser might quote the text. The
            // message may name the file but not its values.
            Assert.DoesNotContain("hush", error.ToString(), StringComparison.Ordinal);
            File.WriteAllText(settings, """{ "releaseStage": "stage-hush-7781" }""");
            var loaded = CrashReporterConfiguration.Load(settings);
            Assert.Equal("stage-hush-7781", loaded.ReleaseStage);
            // Once the file parses, the value is available through its property, yet the
            // configuration's own text still leaves it out.
            Assert.DoesNotContain("hush", loaded.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The first four are not usable JSON objects; the last parses but holds a count below zero.
    /// They end alike: defaults throughout, one warning and a working client.
    /// </summary>
    [Theory]
    [InlineData("empty", "")]
    [InlineData("an opened object", "{")]
    [InlineData("a list", "[]")]
    [InlineData("cut in half", """{ "enabled": true, "releaseStage": "produ""")]
    [InlineData("a negative count", """{ "maxReportsPerRun": -4 }""")]
    public void A_damaged_settings_file_leaves_the_client_on_its_defaults_with_one_warning(string what, string settingsText)
    {
        var folder = Path.Combine(Path.GetTempPath(), "vorlen-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var settings = Path.Combine(folder, FileCrashReporter.SettingsFileName);
            File.WriteAllText(settings, settingsText);
            var warnings = new List<string>();
            var reporter = new FileCrashReporter(folder, settings, warn: warnings.Add, observeProcess: false);

            var configuration = reporter.LoadConfiguration();
            reporter.Start(configuration);
            reporter.Notify(new InvalidOperationException("still reported"));
            reporter.Dispose();

            // The defaults apply to the whole configuration: a count of -4 is replaced by the
            // default limit, not clamped to zero.
            Assert.Equal((true, "production", CrashReporterConfiguration.DefaultMaxBreadcrumbs, CrashReporterConfiguration.DefaultMaxReportsPerRun),
                (configuration.Enabled, configuration.ReleaseStage, configuration.MaxBreadcrumbs, configuration.MaxReportsPerRun));
            var warning = Assert.Single(warnings);
            Assert.StartsWith($"The crash-report settings file '{settings}' ", warning, StringComparison.Ordinal);
            Assert.EndsWith("; crash reports are written with the default settings.", warning, StringComparison.Ordinal);
            // Looks for the half-read stage name from the cut file, which must not be quoted in
            // the warning.
            Assert.DoesNotContain("produ", warning, StringComparison.Ordinal);
            Assert.Single(Directory.GetFiles(reporter.ReportsFolder));
            // The parameter labels the case in the test runner; this line merely uses it.
            Assert.NotNull(what);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_run_writes_at_most_its_report_limit()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vorlen-crash-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Neither the folder nor the settings file exists yet. A missing file still yields a
            // configuration, and writing reports creates the folder that the finally block
            // deletes.
            var reporter = new FileCrashReporter(folder, Path.Combine(folder, "none.json"), observeProcess: false);
            var configuration = reporter.LoadConfiguration();
            // Set between loading and starting, so the client runs with a limit of 3: ten
            // notifications leave three files.
            configuration.MaxReportsPerRun = 3;
            reporter.Start(configuration);

            for (var i = 0; i < 10; i++)
            {
                reporter.Notify(new InvalidOperationException("again"));
            }

            Assert.Equal(3, Directory.GetFiles(reporter.ReportsFolder).Length);
            reporter.Dispose();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_build_view_shows_version_build_and_the_same_user_id_as_the_reports()
    {
        using var host = BootHosts.WithServices(overrides: b => b.RegisterInstance(new MutablePackage { VersionCode = 57 }).As<IApplicationPackage>());
        var view = host.Run(() =>
        {
            host.Engine.Scenes.CreateScene("Info");
            var go = new Platform.Engine.GameObject("BuildVersion");
            // Added through the container's instantiator so the view gets its services injected,
            // which a plain AddComponent would not promise.
            var created = host.Engine.ProjectContext.Resolve<Platform.Injection.IInstantiator>().AddComponent<Tolvane.BuildInfo.BuildVersionView>(go);
            created.BuildIdText = new Platform.Engine.GameObject("Build", go.Transform).AddComponent<Platform.UI.Text>();
            created.UniqueUserIdText = new Platform.Engine.GameObject("User", go.Transform).AddComponent<Platform.UI.Text>();
            return created;
        });

        // The view fills its texts during a frame, after both text components have been assigned.
        host.Step();

        Assert.Equal("version:1.2.0 build:57", view.BuildIdText!.Content);
        Assert.Equal("userId:" + host.Resolve<App.Systems.Users.UserIdManager>().GetId(), view.UniqueUserIdText!.Content);
    }

    /// <summary>
    /// Fixed names with a settable code, so tests can expect exact strings such as 1.2.0: 57 and
    /// change the build partway through a run.
    /// </summary>
    private sealed class MutablePackage : IApplicationPackage
    {
        public string PackageName => "com.example.test";

        public string VersionName => "1.2.0";

        public int VersionCode { get; set; }
    }
}
