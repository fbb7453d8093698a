namespace App.Utilities;

/// <summary>Sends a message to every receiver of its type and completes when they all have.</summary>
public interface ITaskMessagePublisher
{
    ValueTask PublishAsync<T>(T message);
}

/// <summary>Adds a receiver of one message type; disposing the result removes it.</summary>
public interface ITaskMessageReceiver
{
    IDisposable Subscribe<T>(Func<T, ValueTask> asyncMessageReceiver);
}

/// <summary>Both faces of a broker. Disposal is left out on purpose, so holders of the shared broker cannot end it.</summary>
public interface ITaskMessageBroker : ITaskMessagePublisher, ITaskMessageReceiver
{
}
