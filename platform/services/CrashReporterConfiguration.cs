using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.Services;

/// <summary>
/// How the crash-report client runs, from its settings file, plus the before-send callbacks the game registers.
/// Its values are never written to the log or shown: <see cref="ToString"/> names the type only.
/// </summary>
public sealed class CrashReporterConfiguration
{
    public const int DefaultMaxBreadcrumbs = 50;
    public const int DefaultMaxReportsPerRun = 50;

    private readonly List<Func<CrashReportEvent, bool>> _onSend = new();
    private int _maxBreadcrumbs = DefaultMaxBreadcrumbs;
    private int _maxReportsPerRun = DefaultMaxReportsPerRun;

    /// <summary>When false, nothing is recorded or written.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Which kind of build wrote a report ("production", "development").</summary>
    public string ReleaseStage { get; set; } = "production";

    /// <summary>How many of the latest breadcrumbs a report carries.</summary>
    public int MaxBreadcrumbs
    {
        get => _maxBreadcrumbs;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _maxBreadcrumbs = value;
        }
    }

    /// <summary>How many reports one run writes at most, so an error repeated every frame cannot fill the disk.</summary>
    public int MaxReportsPerRun
    {
        get => _maxReportsPerRun;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _maxReportsPerRun = value;
        }
    }

    public IReadOnlyList<Func<CrashReportEvent, bool>> OnSendCallbacks => _onSend;

    /// <summary>Adds a callback run on every report just before it is written; returning false drops the report.</summary>
    public void AddOnSendError(Func<CrashReportEvent, bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _onSend.Add(callback);
    }

    /// <summary>Reads the settings file; a missing file gives the defaults, a damaged one fails naming the file, never its values.</summary>
    public static CrashReporterConfiguration Load(string settingsPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(settingsPath);
        if (!File.Exists(settingsPath))
        {
            return new CrashReporterConfiguration();
        }

        if (Storage.FileProbe.KindOf(settingsPath) is not Storage.FileKind.Regular and var kind)
        {
            throw new InvalidDataException($"The crash-report settings file '{settingsPath}' cannot be read: {Storage.FileProbe.Describe(kind)}.");
        }

        CrashReporterSettingsFile? file;
        try
        {
            file = JsonSerializer.Deserialize(File.ReadAllBytes(settingsPath), CrashReporterJsonContext.Default.CrashReporterSettingsFile);
        }
        catch (JsonException e)
        {
            // The reader's message quotes no values, only where the JSON broke.
            throw new InvalidDataException($"The crash-report settings file '{settingsPath}' is not valid JSON (line {e.LineNumber + 1}).", e);
        }

        var configuration = new CrashReporterConfiguration();
        if (file is null)
        {
            return configuration;
        }

        if (file.MaxBreadcrumbs is < 0 || file.MaxReportsPerRun is < 0)
        {
            throw new InvalidDataException($"The crash-report settings file '{settingsPath}' has a negative count.");
        }

        configuration.Enabled = file.Enabled ?? true;
        configuration.ReleaseStage = string.IsNullOrWhiteSpace(file.ReleaseStage) ? configuration.ReleaseStage : file.ReleaseStage;
        configuration.MaxBreadcrumbs = file.MaxBreadcrumbs ?? DefaultMaxBreadcrumbs;
        configuration.MaxReportsPerRun = file.MaxReportsPerRun ?? DefaultMaxReportsPerRun;
        return configuration;
    }

    public override string ToString() => nameof(CrashReporterConfiguration);
}

/// <summary>The shape of the client's settings file.</summary>
internal sealed class CrashReporterSettingsFile
{
    public bool? Enabled { get; set; }

    public string? ReleaseStage { get; set; }

    public int? MaxBreadcrumbs { get; set; }

    public int? MaxReportsPerRun { get; set; }
}
