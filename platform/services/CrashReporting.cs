namespace Platform.Services;

/// <summary>The kinds of breadcrumb a crash report lists; the game leaves <see cref="Manual"/> ones.</summary>
public enum BreadcrumbType
{
    Navigation = 0,
    Request = 1,
    Process = 2,
    Log = 3,
    User = 4,
    State = 5,
    Error = 6,
    Manual = 7,
}

/// <summary>One step the game took before a report, kept in order so a report tells how it came about.</summary>
public sealed record Breadcrumb(string Message, BreadcrumbType Type, IReadOnlyDictionary<string, string>? Metadata, DateTimeOffset Time);

/// <summary>
/// The crash-report client: handled errors and unhandled exceptions become report files, each with the breadcrumbs left
/// before it and the metadata its before-send callbacks add at send time. It holds no credentials.
/// </summary>
public interface ICrashReporter
{
    bool IsStarted { get; }

    /// <summary>Reads the client's own settings; a missing settings file gives the defaults.</summary>
    CrashReporterConfiguration LoadConfiguration();

    /// <summary>Starts reporting with <paramref name="configuration"/>, for the rest of the process. A second start is refused.</summary>
    void Start(CrashReporterConfiguration configuration);

    /// <summary>Keeps a breadcrumb for the reports that follow; ignored before the client starts.</summary>
    void LeaveBreadcrumb(string message, BreadcrumbType type = BreadcrumbType.Manual, IReadOnlyDictionary<string, string>? metadata = null);

    /// <summary>Reports an error the game caught and went on from; ignored before the client starts.</summary>
    void Notify(Exception exception);
}
