using Platform.Engine;
using Platform.Injection;
using Platform.UI;
using R3;

namespace App.Utilities.Rendering;

/// <summary>A panel whose button pings every renderer echo; it shows the last echo that came back.</summary>
public sealed class PingView : Behaviour
{
    private MonoBehaviourPingBroker? _broker;

    public Button? PingButton { get; set; }

    public Text? EchoText { get; set; }

    [Inject]
    public void Contract(MonoBehaviourPingBroker broker) => _broker = broker;

    public void Ping() => _broker?.Publish(MonoBehaviourPingData.CreatePingData());

    public void OnEcho(MonoBehaviourPingData echoData)
    {
        if (EchoText is not null)
        {
            // Echoes mark the names in bold.
            EchoText.RichText = true;
            EchoText.Content = echoData.Echo;
        }
    }

    protected override void Start()
    {
        PingButton?.OnClick.Subscribe(this, static (_, view) => view.Ping()).RegisterTo(DestroyCancellationToken);
        _broker?.Receive()
            .Where(static m => m.Type == PingDataType.Echo)
            .Subscribe(this, static (m, view) => view.OnEcho(m))
            .RegisterTo(DestroyCancellationToken);
    }
}
