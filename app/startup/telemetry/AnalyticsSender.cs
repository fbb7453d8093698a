using System.Net.Http.Headers;
using Platform.Logging;
using Platform.Services;

namespace App.Systems.Telemetries;

/// <summary>
/// Posts telemetry buffers over the shared HTTPS client. A failure, or an answer that is not a success, goes to the
/// crash-report client as a handled error; the game never sees it, and the data of that post is dropped.
/// </summary>
public sealed class AnalyticsSender
{
    public const string ContentType = "application/binary";

    /// <summary>How much of a reply goes to the log.</summary>
    public const int MaxLoggedReplyLength = 512;

    private readonly HttpClient _http;
    private readonly ICrashReporter _crashReporter;
    private readonly EngineConsole _console;

    public AnalyticsSender(HttpClient http, TelemetrySettings settings, ICrashReporter crashReporter, EngineConsole console)
    {
        ArgumentNullException.ThrowIfNull(http);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(crashReporter);
        ArgumentNullException.ThrowIfNull(console);
        _http = http;
        _crashReporter = crashReporter;
        _console = console;
        EndPoint = TelemetryEndpoint.Parse(settings.EndPoint, out var problem);
        if (problem is not null)
        {
            console.LogError($"Telemetry is off: {problem}. Set \"endPoint\" in {TelemetrySettings.Address}.");
        }
    }

    /// <summary>Where posts go; null when posting is off.</summary>
    public Uri? EndPoint { get; }

    /// <summary>Starts a post without waiting for it.</summary>
    public void Send(byte[] data) => _ = SendAsync(data, CancellationToken.None);

    /// <summary>Posts <paramref name="data"/>; completes when the reply was read or the failure reported, and never fails.</summary>
    public async Task SendAsync(byte[] data, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (EndPoint is null)
        {
            return;
        }

        try
        {
            using var content = new ByteArrayContent(data);
            content.Headers.ContentType = new MediaTypeHeaderValue(ContentType);
            using var response = await _http.PostAsync(EndPoint, content, cancellationToken);
            var reply = await response.Content.ReadAsStringAsync(cancellationToken);
            _console.Log($"Telemetry reply ({(int)response.StatusCode}): {Shorten(reply)}");
            if (!response.IsSuccessStatusCode)
            {
                _crashReporter.Notify(new TelemetryPostException(
                    $"The telemetry post of {data.Length} bytes was answered {(int)response.StatusCode} ({response.ReasonPhrase}).",
                    (int)response.StatusCode));
            }
        }
        catch (Exception e)
        {
            _crashReporter.Notify(new TelemetryPostException($"The telemetry post of {data.Length} bytes failed.", inner: e));
        }
    }

    private static string Shorten(string reply)
        => reply.Length <= MaxLoggedReplyLength ? reply : string.Concat(reply.AsSpan(0, MaxLoggedReplyLength), "...");
}
