using System.Net;
using App.Systems;
using App.Systems.Boot;
using App.Systems.Telemetries;
using Platform.Assets;
using Platform.Engine;
using Platform.Logging;

namespace App.Tests.Startup.Boot;

/// <summary>The start-up's settings files and the shared web client, given what a damaged install or a hostile server gives.</summary>
public sealed class StartupSettingsTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("vorlen-settings-").FullName;
    private readonly List<LogEntry> _log = [];
    private readonly EngineConsole _console;

    public StartupSettingsTests()
    {
        _console = new EngineConsole(() => 0, null);
        _console.MessageLogged += _log.Add;
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{ "endPoint": "https://collector.example/t", "endpoint": "typo" }""")]
    [InlineData("""{ "endPoint": 42 }""")]
    public void Telemetry_settings_that_cannot_be_read_turn_telemetry_off_with_one_warning(string json)
    {
        Write("startup/TelemetrySettings.json", json);

        var settings = StartupServicesInstaller.LoadTelemetrySettings(new AssetDatabase(_content), _console);

        Assert.Equal(string.Empty, settings.EndPoint);
        var warning = Assert.Single(_log);
        Assert.Equal(LogType.Warning, warning.Type);
        Assert.StartsWith("The telemetry settings cannot be read, so telemetry is off: ", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_or_misspelt_field_in_the_inject_settings_is_an_error_naming_it()
    {
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "startup", "InjectSettings.json"));
        Write("startup/InjectSettings.json", shipped.Insert(shipped.IndexOf('{', StringComparison.Ordinal) + 1, "\n  \"saveDataRepositry\": 0,"));

        var error = Assert.Throws<AssetFormatException>(() => BuildSettings.LoadInjectSettings(new AssetDatabase(_content), GameEnvironment.Production));

        Assert.Contains("saveDataRepositry", error.Message, StringComparison.Ordinal);
        Assert.Contains("InjectSettings.json", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("http://collector.example/t", false)]
    [InlineData("https://user:secret@collector.example/t", false)]
    [InlineData("ftp://collector.example/t", false)]
    [InlineData("https://mirror.example/t", true)]
    [InlineData("http://127.0.0.1:9/t", true)]
    public void A_redirect_is_followed_only_to_an_address_the_endpoint_rule_accepts(string location, bool followed)
    {
        var server = new RedirectingServer(location);
        using var client = StartupServicesInstaller.CreateHttpClient(_console, server);

        using var response = client.PostAsync("https://collector.example/t", new ByteArrayContent([1, 2, 3])).GetAwaiter().GetResult();

        Assert.Equal(followed ? ["https://collector.example/t", location] : ["https://collector.example/t"], server.Asked);
        Assert.Equal(followed ? HttpStatusCode.OK : HttpStatusCode.TemporaryRedirect, response.StatusCode);
        Assert.Equal(followed ? [1, 2, 3] : null, server.LastBody);
        Assert.Equal(followed ? 0 : 1, _log.Count(e => e.Type == LogType.Warning && e.Message.StartsWith("A redirect to ", StringComparison.Ordinal)));
        Assert.DoesNotContain(_log, e => e.Message.Contains("secret", StringComparison.Ordinal));
    }

    private void Write(string relative, string text)
    {
        var path = Path.Combine(_content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Sends every first request on to <c>location</c> with a 307, and answers the rest with 200.</summary>
    private sealed class RedirectingServer(string location) : HttpMessageHandler
    {
        public List<string> Asked { get; } = [];

        public byte[]? LastBody { get; private set; }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Asked.Add(request.RequestUri!.OriginalString);
            if (Asked.Count == 1)
            {
                var redirect = new HttpResponseMessage(HttpStatusCode.TemporaryRedirect);
                redirect.Headers.Location = new Uri(location);
                return redirect;
            }

            LastBody = request.Content is null ? null : await request.Content.ReadAsByteArrayAsync(cancellationToken);
            return new HttpResponseMessage(HttpStatusCode.OK);
        }
    }
}
