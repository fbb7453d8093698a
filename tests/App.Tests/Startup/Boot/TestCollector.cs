using System.Net;
using System.Net.Sockets;

namespace App.Tests.Startup.Boot;

/// <summary>A telemetry collector on a free loopback port: it keeps each post and answers with the status it was given.</summary>
internal sealed class TestCollector : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly int _status;

    public TestCollector(int status = 200)
    {
        _status = status;
        var port = FreePort();
        EndPoint = $"http://127.0.0.1:{port}/telemetry/";
        _listener.Prefixes.Add(EndPoint);
        _listener.Start();
    }

    public string EndPoint { get; }

    /// <summary>A loopback address nobody listens on.</summary>
    public static string DeadEndPoint() => $"http://127.0.0.1:{FreePort()}/telemetry/";

    /// <summary>Waits for one post, answers it, and gives its body and content type.</summary>
    public async Task<(byte[] Body, string? ContentType, string Method)> ReceiveAsync()
    {
        var context = await _listener.GetContextAsync().ConfigureAwait(false);
        using var body = new MemoryStream();
        await context.Request.InputStream.CopyToAsync(body).ConfigureAwait(false);
        context.Response.StatusCode = _status;
        var reply = "ok"u8.ToArray();
        await context.Response.OutputStream.WriteAsync(reply).ConfigureAwait(false);
        context.Response.Close();
        return (body.ToArray(), context.Request.ContentType, context.Request.HttpMethod);
    }

    public void Dispose() => _listener.Close();

    private static int FreePort()
    {
        var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        var port = ((IPEndPoint)socket.LocalEndpoint).Port;
        socket.Stop();
        return port;
    }
}
