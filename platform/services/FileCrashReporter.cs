using System.Text.Json;
using Platform.Storage;

namespace Platform.Services;

/// <summary>
/// The desktop's crash-report client: each report is a JSON file under <c>crash-reports/</c> in the user data folder.
/// Once started it also reports unhandled exceptions, unobserved task failures and the engine's fire-and-forget failures.
/// </summary>
public sealed class FileCrashReporter : ICrashReporter, IDisposable
{
    public const string ReportsFolderName = "crash-reports";

    /// <summary>The settings file beside the game's content.</summary>
    public const string SettingsFileName = "crash-reporter.json";

    private const string NotUsedConsequence = "No crash report is written in this run";

    private readonly object _gate = new();
    private readonly Queue<Breadcrumb> _breadcrumbs = new();
    private readonly string _settingsPath;
    private readonly Engine.Engine? _engine;
    private readonly TimeProvider _clock;
    private readonly Action<string> _warn;
    private readonly bool _observeProcess;
    private readonly string _userDataFolder;
    private readonly StorageStatus? _storage;
    private int _toldRefusal;
    private CrashReporterConfiguration? _configuration;
    private int _written;
    private int _sequence;
    private bool _disposed;
    private Exception? _lastException;
    private string? _lastPath;

    /// <param name="userDataFolder">Where <c>crash-reports/</c> is made.</param>
    /// <param name="settingsPath">The client's settings file; when missing, the defaults hold.</param>
    /// <param name="engine">Whose fire-and-forget failures are reported once started; none for a client without a game.</param>
    /// <param name="observeProcess">Whether the process's unhandled exceptions and unobserved task failures are reported too.</param>
    /// <param name="storage">Told when <c>crash-reports/</c> may not be used; the engine's when none is given.</param>
    public FileCrashReporter(string userDataFolder, string settingsPath, Engine.Engine? engine = null, TimeProvider? clock = null, Action<string>? warn = null, bool observeProcess = true, StorageStatus? storage = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(userDataFolder);
        ArgumentException.ThrowIfNullOrEmpty(settingsPath);
        _userDataFolder = Path.GetFullPath(userDataFolder);
        _storage = storage ?? engine?.Storage;
        ReportsFolder = Path.Combine(_userDataFolder, ReportsFolderName);
        _settingsPath = settingsPath;
        _engine = engine;
        _clock = clock ?? TimeProvider.System;
        _warn = warn ?? (message => System.Console.Error.WriteLine(message));
        _observeProcess = observeProcess;
        if (engine is not null)
        {
            engine.Failures.CrashReportWriter = ReportFailure;
        }
    }

    public string ReportsFolder { get; }

    public bool IsStarted
    {
        get
        {
            lock (_gate)
            {
                return _configuration is not null;
            }
        }
    }

    /// <summary>How many report files this run has written.</summary>
    public int ReportsWritten
    {
        get
        {
            lock (_gate)
            {
                return _written;
            }
        }
    }

    /// <summary>
    /// The settings file's configuration. A damaged one must not cost the reports it is there for: the defaults hold,
    /// with one warning naming the file (never its values).
    /// </summary>
    public CrashReporterConfiguration LoadConfiguration()
    {
        try
        {
            return CrashReporterConfiguration.Load(_settingsPath);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            _warn($"{e.Message.TrimEnd('.')}; crash reports are written with the default settings.");
            return new CrashReporterConfiguration();
        }
    }

    public void Start(CrashReporterConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_configuration is not null)
            {
                throw new InvalidOperationException("The crash-report client is started already; it runs once per process.");
            }

            _configuration = configuration;
        }

        if (_observeProcess)
        {
            TaskScheduler.UnobservedTaskException += OnUnobservedTask;
            AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        }

        if (_engine is not null)
        {
            _engine.UnobservedException += OnEngineUnobserved;
        }
    }

    public void LeaveBreadcrumb(string message, BreadcrumbType type = BreadcrumbType.Manual, IReadOnlyDictionary<string, string>? metadata = null)
    {
        ArgumentNullException.ThrowIfNull(message);
        lock (_gate)
        {
            if (_configuration is not { Enabled: true } configuration || configuration.MaxBreadcrumbs == 0)
            {
                return;
            }

            var copy = metadata is null ? null : new Dictionary<string, string>(metadata, StringComparer.Ordinal);
            _breadcrumbs.Enqueue(new Breadcrumb(message, type, copy, _clock.GetUtcNow()));
            while (_breadcrumbs.Count > configuration.MaxBreadcrumbs)
            {
                _breadcrumbs.Dequeue();
            }
        }
    }

    public void Notify(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Report(exception, unhandled: false);
    }

    /// <summary>
    /// Reports the failure that stopped the game, started or not (it may come before the client starts), and returns the
    /// report's path; the one written already when the same failure was reported as unhandled. Null when reports are off.
    /// </summary>
    public string? ReportFailure(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        lock (_gate)
        {
            if (ReferenceEquals(_lastException, exception))
            {
                return _lastPath;
            }

            _configuration ??= LoadConfiguration();
        }

        return Report(exception, unhandled: true);
    }

    private void OnUnobservedTask(object? sender, UnobservedTaskExceptionEventArgs e) => Report(e.Exception.Flatten(), unhandled: true);

    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception exception)
        {
            Report(exception, unhandled: true);
        }
    }

    private void OnEngineUnobserved(Exception exception) => Report(exception, unhandled: true);

    private string? Report(Exception exception, bool unhandled)
    {
        CrashReportEvent report;
        CrashReporterConfiguration configuration;
        lock (_gate)
        {
            if (_disposed || _configuration is not { Enabled: true } started || _written >= started.MaxReportsPerRun)
            {
                return null;
            }

            configuration = started;
            report = new CrashReportEvent(exception, unhandled, configuration.ReleaseStage, [.. _breadcrumbs], _clock.GetUtcNow());
        }

        // The callbacks read the game's state as it is now; they run outside the lock so they may leave breadcrumbs.
        foreach (var callback in configuration.OnSendCallbacks)
        {
            bool send;
            try
            {
                send = callback(report);
            }
            catch (Exception e)
            {
                _warn($"A crash-report callback failed ({e.GetType().Name}: {e.Message}); the report is written without what it would have added.");
                continue;
            }

            if (!send)
            {
                return null;
            }
        }

        var path = Write(report);
        lock (_gate)
        {
            _lastException = exception;
            _lastPath = path;
        }

        return path;
    }

    private string? Write(CrashReportEvent report)
    {
        if (!MayWriteInFolder())
        {
            return null;
        }

        string path;
        lock (_gate)
        {
            if (_written >= _configuration!.MaxReportsPerRun)
            {
                return null;
            }

            _written++;
            _sequence++;
            path = Path.Combine(ReportsFolder, $"{report.Time:yyyyMMdd-HHmmss-fff}-{Environment.ProcessId}-{_sequence:D3}.json");
        }

        try
        {
            Directory.CreateDirectory(ReportsFolder);
            var bytes = JsonSerializer.SerializeToUtf8Bytes(report.ToDocument(), CrashReporterJsonContext.Default.CrashReportDocument);
            AtomicFile.Write(PhysicalFileSystem.Instance, path, bytes);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _warn($"The crash report could not be written to '{path}': {e.Message}");
            return null;
        }
    }

    // A linked crash-reports/ takes nothing. The data folder's status tells the player; a client of no game warns itself, once.
    private bool MayWriteInFolder()
    {
        if (_storage is { } storage)
        {
            return storage.MayUseSubfolder(ReportsFolder, NotUsedConsequence);
        }

        if (DataSubfolder.Refusal(_userDataFolder, ReportsFolder) is not { } refusal)
        {
            return true;
        }

        if (Interlocked.Exchange(ref _toldRefusal, 1) == 0)
        {
            _warn($"{ReportsFolderName}/ in the data folder is not used: {refusal}. {NotUsedConsequence}.");
        }

        return false;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
        }

        TaskScheduler.UnobservedTaskException -= OnUnobservedTask;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        if (_engine is not null)
        {
            _engine.UnobservedException -= OnEngineUnobserved;
        }
    }
}
