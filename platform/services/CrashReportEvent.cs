using System.Text.Json.Serialization;

namespace Platform.Services;

/// <summary>One error of a report: its type, message and stack, outermost first.</summary>
public sealed record CrashReportError(string ErrorClass, string Message, string? StackTrace);

/// <summary>A report about to be written. Before-send callbacks read it and add metadata sections.</summary>
public sealed class CrashReportEvent
{
    private readonly Dictionary<string, Dictionary<string, string>> _metadata = new(StringComparer.Ordinal);

    internal CrashReportEvent(Exception exception, bool unhandled, string releaseStage, IReadOnlyList<Breadcrumb> breadcrumbs, DateTimeOffset time)
    {
        Unhandled = unhandled;
        ReleaseStage = releaseStage;
        Breadcrumbs = breadcrumbs;
        Time = time;
        Errors = Flatten(exception);
    }

    /// <summary>True for an exception nothing caught; false for an error the game reported and went on from.</summary>
    public bool Unhandled { get; }

    public string ReleaseStage { get; }

    public DateTimeOffset Time { get; }

    public IReadOnlyList<CrashReportError> Errors { get; }

    public IReadOnlyList<Breadcrumb> Breadcrumbs { get; }

    /// <summary>
    /// A live view: the outer dictionary is read-only here, but the section dictionaries it hands
    /// out can be changed directly, without AddMetadata's argument checks.
    /// </summary>
    public IReadOnlyDictionary<string, Dictionary<string, string>> Metadata => _metadata;

    /// <summary>Sets one value of a metadata section, making the section on first use.</summary>
    public void AddMetadata(string section, string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(section);
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(value);
        if (!_metadata.TryGetValue(section, out var values))
        {
            values = new Dictionary<string, string>(StringComparer.Ordinal);
            _metadata[section] = values;
        }

        // Setting the same key again replaces the earlier value; names compare ordinally, so
        // "Device" and "device" are two sections.
        values[key] = value;
    }

    /// <summary>
    /// Errors and breadcrumbs are copied into new lists, but the metadata dictionary is shared, so
    /// a later AddMetadata also shows in the document.
    /// </summary>
    internal CrashReportDocument ToDocument() => new()
    {
        Time = Time,
        Unhandled = Unhandled,
        ReleaseStage = ReleaseStage,
        Errors = [.. Errors],
        Breadcrumbs = [.. Breadcrumbs.Select(b => new CrashReportBreadcrumb
        {
            Time = b.Time,
            Type = b.Type.ToString(),
            Message = b.Message,
            Metadata = b.Metadata is null ? null : new Dictionary<string, string>(b.Metadata, StringComparer.Ordinal),
        })],
        Metadata = _metadata,
    };

    private static List<CrashReportError> Flatten(Exception exception)
    {
        var errors = new List<CrashReportError>();
        // The cap keeps a long InnerException chain to 16 entries, dropping the innermost ones.
        for (Exception? e = exception; e is not null && errors.Count < 16; e = e.InnerException)
        {
            // An aggregate with a single inner exception takes the ordinary path, since its
            // InnerException is that one.
            if (e is AggregateException { InnerExceptions.Count: > 1 } aggregate)
            {
                errors.Add(new CrashReportError(e.GetType().FullName ?? e.GetType().Name, e.Message, e.StackTrace));
                // These are added without checking the cap: an aggregate reached with 15 errors
                // listed can bring the total to 15 + 1 + 8 = 24. Their own inner exceptions are
                // not followed.
                foreach (var inner in aggregate.InnerExceptions.Take(8))
                {
                    errors.Add(new CrashReportError(inner.GetType().FullName ?? inner.GetType().Name, inner.Message, inner.StackTrace));
                }

                break;
            }

            errors.Add(new CrashReportError(e.GetType().FullName ?? e.GetType().Name, e.Message, e.StackTrace));
        }

        return errors;
    }
}

/// <summary>The shape of a report file.</summary>
internal sealed class CrashReportDocument
{
    public DateTimeOffset Time { get; set; }

    public bool Unhandled { get; set; }

    public string ReleaseStage { get; set; } = string.Empty;

    public List<CrashReportError> Errors { get; set; } = [];

    public List<CrashReportBreadcrumb> Breadcrumbs { get; set; } = [];

    /// <summary>
    /// Section and key names are written as given, because the camelCase policy covers properties,
    /// not dictionary keys.
    /// </summary>
    public Dictionary<string, Dictionary<string, string>> Metadata { get; set; } = new();
}

internal sealed class CrashReportBreadcrumb
{
    public DateTimeOffset Time { get; set; }

    public string Type { get; set; } = string.Empty;

    public string Message { get; set; } = string.Empty;

    public Dictionary<string, string>? Metadata { get; set; }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(CrashReportDocument))]
[JsonSerializable(typeof(CrashReporterSettingsFile))]
internal sealed partial class CrashReporterJsonContext : JsonSerializerContext;
