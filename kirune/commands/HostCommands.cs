using Platform.Assets;

namespace Tolvane.Kirunes.Commands;

/// <summary>Writes a line through the runner's log.</summary>
public sealed class Log : IKiruneSequenceCommand
{
    private string? _message;

    public Log()
    {
    }

    public Log(string? message) => _message = message;

    public bool IsExecuteAndForget => false;

    public ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
    {
        ArgumentNullException.ThrowIfNull(runner);
        runner.Logger.Log(_message ?? string.Empty);
        return new(runner.HandOn(notRequireNext));
    }

    internal static void Describe(PrefabFields<Log> fields) => fields
        .String("message", static (c, v) => c._message = v);
}

/// <summary>Hands a message with an event code to the host's message receiver, at once.</summary>
public sealed class SendMessage : IKiruneSequenceCommand
{
    private string? _message;
    private int _eventCode;

    public SendMessage()
    {
    }

    public SendMessage(string? message, int eventCode)
    {
        _message = message;
        _eventCode = eventCode;
    }

    public bool IsExecuteAndForget => false;

    public ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
    {
        ArgumentNullException.ThrowIfNull(runner);
        runner.MessageReceiver.OnReceiveMessage(_message, _eventCode);
        return new(runner.HandOn(notRequireNext));
    }

    internal static void Describe(PrefabFields<SendMessage> fields) => fields
        .String("message", static (c, v) => c._message = v)
        .Int("eventCode", static (c, v) => c._eventCode = v);
}

/// <summary>Loads a scene by build index, additively; a load in progress is not cancelled by the play.</summary>
public sealed class LoadScene : IKiruneSequenceCommand
{
    private bool _isExecuteAndForget;
    private int _buildIndex;

    public LoadScene()
    {
    }

    public LoadScene(int buildIndex, bool isExecuteAndForget = false)
    {
        _buildIndex = buildIndex;
        _isExecuteAndForget = isExecuteAndForget;
    }

    public bool IsExecuteAndForget => _isExecuteAndForget;

    public int BuildIndex => _buildIndex;

    public async ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
    {
        ArgumentNullException.ThrowIfNull(runner);
        await runner.SceneManager.LoadSceneBy(_buildIndex).AwaitUnlessForgotten(_isExecuteAndForget);
        return runner.HandOn(notRequireNext);
    }

    internal static void Describe(PrefabFields<LoadScene> fields) => fields
        .Bool("isExecuteAndForget", static (c, v) => c._isExecuteAndForget = v)
        .Int("buildIndex", static (c, v) => c._buildIndex = v);
}

/// <summary>Unloads a scene by build index.</summary>
public sealed class UnloadScene : IKiruneSequenceCommand
{
    private bool _isExecuteAndForget;
    private int _buildIndex;

    public UnloadScene()
    {
    }

    public UnloadScene(int buildIndex, bool isExecuteAndForget = false)
    {
        _buildIndex = buildIndex;
        _isExecuteAndForget = isExecuteAndForget;
    }

    public bool IsExecuteAndForget => _isExecuteAndForget;

    public int BuildIndex => _buildIndex;

    public async ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
    {
        ArgumentNullException.ThrowIfNull(runner);
        await runner.SceneManager.UnloadSceneBy(_buildIndex).AwaitUnlessForgotten(_isExecuteAndForget);
        return runner.HandOn(notRequireNext);
    }

    internal static void Describe(PrefabFields<UnloadScene> fields) => fields
        .Bool("isExecuteAndForget", static (c, v) => c._isExecuteAndForget = v)
        .Int("buildIndex", static (c, v) => c._buildIndex = v);
}
