/*
 * Joins a mesh renderer to the ping broker: Start subscribes to the broker's stream, and each ping
 * that arrives makes Collect build a text, which OnPing sends back through the same broker as an
 * echo. Contract has to run before Start, because Start subscribes only if the broker is already
 * set. The subscription lasts until the object is destroyed.
 */
using System.Text;
using Platform.Engine;
using Platform.Injection;
using Platform.Rendering;
using R3;

namespace App.Utilities.Rendering;

/// <summary>Answers every ping with a report on its mesh renderer.</summary>
public sealed class MeshRendererEcho : Behaviour
{
    private const string Crlf = "\r\n";

    private MonoBehaviourPingBroker? _broker;

    public MeshRenderer? Renderer { get; set; }

    [Inject]
    public void Contract(MonoBehaviourPingBroker broker) => _broker = broker;

    public void OnPing(MonoBehaviourPingData pingData) => _broker?.Publish(MonoBehaviourPingData.CreateEchoData(Collect()));

    /// <summary>The report: whether the renderer is set and enabled, its mesh, and a line per material. Without a renderer it ends there.</summary>
    public string Collect()
    {
        var report = new StringBuilder();
        report.Append("<b>Renderer Echo</b>").Append(Name).Append(Crlf);
        var renderer = Renderer;
        report.Append("- <b>Has Renderer</b> ").Append(Crlf).Append(renderer is not null).Append(Crlf);
        if (renderer is null)
        {
            return report.ToString();
        }

        report.Append("- <b>isActive</b> ").Append(Crlf).Append(renderer.Enabled).Append(Crlf);
        report.Append("- <b>SharedMesh</b> ").Append(Crlf).Append(renderer.Mesh?.ToString() ?? "null").Append(Crlf);
        report.Append("- <b>Has Material</b> ").Append(Crlf).Append(renderer.SharedMaterial is not null).Append(Crlf);
        report.Append("- <b>MaterialsName</b> ");
        foreach (var material in renderer.SharedMaterials)
        {
            // A null entry appends nothing, so it shows as an empty line in the report.
            report.Append(Crlf).Append(material);
        }

        return report.ToString();
    }

    /// <summary>
    /// Echoes travel on the same stream as pings, so without the type filter each echo would set
    /// off another without end.
    /// </summary>
    protected override void Start()
        => _broker?.Receive()
            .Where(static m => m.Type == PingDataType.Ping)
            .Subscribe(this, static (m, echo) => echo.OnPing(m))
            .RegisterTo(DestroyCancellationToken);
}
