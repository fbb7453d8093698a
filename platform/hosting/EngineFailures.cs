namespace Platform.Hosting;

/// <summary>
/// The failure that stopped a running game, if any. A failure reaching the engine unhandled that <see cref="FailureReport.IsFatal"/>
/// accepts (a data file that cannot be read, broken content, a scene that could not load) is kept here with its crash
/// report, and at the end of that frame every scene goes and the error screen comes instead. The first failure wins.
/// </summary>
public sealed class EngineFailures
{
    private readonly Engine.Engine _engine;
    private bool _screenShown;

    internal EngineFailures(Engine.Engine engine) => _engine = engine;

    /// <summary>The failure that stopped the game, or null while it runs.</summary>
    public FailureReport? Current { get; private set; }

    /// <summary>Set by the error screen's Retry: the runner starts the game again instead of ending.</summary>
    public bool RetryRequested { get; internal set; }

    /// <summary>Where this run's log is written, for the error screen; none in tests.</summary>
    public string? LogFilePath { get; set; }

    /// <summary>Writes a crash report of the failure and returns its path (null when none was written).</summary>
    public Func<Exception, string?>? CrashReportWriter { get; set; }

    /// <summary>Raised once, when the game stops on a failure.</summary>
    public event Action<FailureReport>? Stopped;

    /// <summary>Stops the game on <paramref name="exception"/> if it is one that must; true when it did (or had already).</summary>
    public bool NoticeUnhandled(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (!FailureReport.IsFatal(exception))
        {
            return false;
        }

        Stop(exception);
        return true;
    }

    /// <summary>Stops the game on <paramref name="exception"/> whatever it is; a later failure does not replace the first.</summary>
    public FailureReport Stop(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (Current is { } first)
        {
            return first;
        }

        string? crashReport = null;
        try
        {
            crashReport = (CrashReportWriter ?? WriteStandaloneReport)(exception);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _engine.Console.LogWarning($"No crash report could be written: {e.Message}");
        }

        var report = FailureReport.From(exception) with { CrashReportPath = crashReport, LogFilePath = LogFilePath };
        Current = report;
        _engine.Console.LogError("The game stopped: " + report.OneLine);
        _engine.Console.LogDebug(exception.ToString());
        Stopped?.Invoke(report);
        return report;
    }

    // Before the game's own client is made (a failure at start-up), a client of its own writes the report.
    private string? WriteStandaloneReport(Exception exception)
    {
        var settings = Path.Combine(_engine.Options.ContentRoot, "services", Services.FileCrashReporter.SettingsFileName);
        using var reporter = new Services.FileCrashReporter(_engine.Paths.UserData, settings, engine: null, warn: _engine.Console.LogWarning, observeProcess: false, storage: _engine.Storage);
        return reporter.ReportFailure(exception);
    }

    /// <summary>At the end of a frame: replaces every scene by the error screen, once, after a failure.</summary>
    internal void ShowScreenIfStopped()
    {
        if (Current is not { } report || _screenShown)
        {
            return;
        }

        _screenShown = true;
        ErrorScreen.Show(_engine, report);
    }
}
