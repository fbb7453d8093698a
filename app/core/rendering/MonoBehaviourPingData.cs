using R3;

namespace App.Utilities.Rendering;

public enum PingDataType
{
    Ping = 0,
    Echo = 1,
}

/// <summary>A ping to every renderer echo, or an echo's report.</summary>
public readonly record struct MonoBehaviourPingData(string Echo, PingDataType Type)
{
    public static MonoBehaviourPingData CreatePingData() => new(string.Empty, PingDataType.Ping);

    public static MonoBehaviourPingData CreateEchoData(string echoText) => new(echoText, PingDataType.Echo);
}

/// <summary>Carries pings and echoes to every subscriber of the game; the application context binds the one.</summary>
public sealed class MonoBehaviourPingBroker : IDisposable
{
    private readonly Subject<MonoBehaviourPingData> _messages = new();

    public Observable<MonoBehaviourPingData> Receive() => _messages;

    public void Publish(MonoBehaviourPingData message) => _messages.OnNext(message);

    public void Dispose() => _messages.Dispose();
}
