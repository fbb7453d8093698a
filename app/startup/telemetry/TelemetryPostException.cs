namespace App.Systems.Telemetries;

/// <summary>A telemetry post that failed: the server's status, or the failure that stopped the post.</summary>
public sealed class TelemetryPostException : Exception
{
    public TelemetryPostException(string message, int? statusCode = null, Exception? inner = null)
        : base(message, inner)
    {
        StatusCode = statusCode;
    }

    /// <summary>The HTTP status the server answered, when it answered.</summary>
    public int? StatusCode { get; }
}
