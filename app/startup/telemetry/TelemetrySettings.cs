using System.Net;
using System.Text.Json.Serialization;

namespace App.Systems.Telemetries;

/// <summary>Where the build posts its telemetry (designer data). An empty endpoint turns posting off.</summary>
public sealed class TelemetrySettings
{
    public const string Address = "startup/TelemetrySettings";

    [JsonPropertyName("endPoint")]
    public string EndPoint { get; init; } = string.Empty;
}

/// <summary>The rule for telemetry endpoints: https, or plain http only to this machine (tests, a local collector).</summary>
public static class TelemetryEndpoint
{
    /// <summary>
    /// The endpoint to post to, or null when <paramref name="text"/> is empty (posting off) or not accepted, with the
    /// reason in <paramref name="problem"/>.
    /// </summary>
    public static Uri? Parse(string? text, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri))
        {
            problem = "the telemetry endpoint is not an absolute address";
            return null;
        }

        if (uri.UserInfo.Length > 0)
        {
            problem = "the telemetry endpoint carries a user name or password in its address; credentials do not belong in a setting";
            return null;
        }

        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            return uri;
        }

        if (uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri))
        {
            return uri;
        }

        problem = $"the telemetry endpoint must be an https address, or http to this machine, and its host '{uri.Host}' over '{uri.Scheme}' is neither";
        return null;
    }

    private static bool IsLoopback(Uri uri)
        => uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var address) && IPAddress.IsLoopback(address));
}
