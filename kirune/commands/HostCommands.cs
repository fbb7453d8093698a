/*
 * Reaches out of the sequence to the services the runner carries: its log, the host's message
 * receiver and its scene manager. Logging and messaging finish within the call and then hand on.
 * Scene commands share one Execute in SceneCommand, which starts the operation chosen by the
 * subclass's Run and waits for it unless the command is set to forget. Handing on comes last
 * throughout, so a service call that throws stops the command before the next one is fetched.
 */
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
        // A message that was not set is logged as an empty line, so the logger is not given null.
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
        // The message is passed on as it is, null included, so a receiver has to cope with having
        // only the event code.
        runner.MessageReceiver.OnReceiveMessage(_message, _eventCode);
        return new(runner.HandOn(notRequireNext));
    }

    internal static void Describe(PrefabFields<SendMessage> fields) => fields
        .String("message", static (c, v) => c._message = v)
        .Int("eventCode", static (c, v) => c._eventCode = v);
}

/// <summary>A command that loads or unloads a scene by build index; a load in progress is not cancelled by the play.</summary>
public abstract class SceneCommand : IKiruneSequenceCommand
{
    private bool _isExecuteAndForget;
    private int _buildIndex;

    protected SceneCommand(int buildIndex, bool isExecuteAndForget)
    {
        _buildIndex = buildIndex;
        _isExecuteAndForget = isExecuteAndForget;
    }

    public bool IsExecuteAndForget => _isExecuteAndForget;

    public int BuildIndex => _buildIndex;

    /// <summary>
    /// Common to loading and unloading; subclasses supply the operation through Run and leave
    /// waiting and handing on to this method.
    /// </summary>
    public async ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
    {
        ArgumentNullException.ThrowIfNull(runner);
        // Run is called before the flag is looked at, so the operation starts either way. When it
        // is waited for, a failure surfaces here and no next command is fetched; when forgotten,
        // the sequence moves on while the scene may still be loading or unloading.
        await Run(runner.SceneManager, _buildIndex).AwaitUnlessForgotten(_isExecuteAndForget);
        return runner.HandOn(notRequireNext);
    }

    /// <summary>
    /// Generic so that a concrete command's own field description can fill the private fields held
    /// in this base class.
    /// </summary>
    internal static void DescribeScene<T>(PrefabFields<T> fields)
        where T : SceneCommand
        => fields.Bool("isExecuteAndForget", static (c, v) => c._isExecuteAndForget = v)
            .Int("buildIndex", static (c, v) => c._buildIndex = v);

    /// <summary>
    /// Starts the operation and returns its completion. An override should not block or hand on
    /// itself, since Execute does both the waiting and the step to the next command.
    /// </summary>
    protected abstract ValueTask Run(IKiruneSceneManager sceneManager, int buildIndex);
}

/// <summary>Loads a scene by build index, additively.</summary>
public sealed class LoadScene(int buildIndex, bool isExecuteAndForget = false) : SceneCommand(buildIndex, isExecuteAndForget)
{
    /// <summary>
    /// Build index 0 and waiting for completion are the starting values, kept unless the setters in
    /// DescribeScene replace them.
    /// </summary>
    public LoadScene()
        : this(0)
    {
    }

    protected override ValueTask Run(IKiruneSceneManager sceneManager, int buildIndex) => sceneManager.LoadSceneBy(buildIndex);
}

/// <summary>Unloads a scene by build index.</summary>
public sealed class UnloadScene(int buildIndex, bool isExecuteAndForget = false) : SceneCommand(buildIndex, isExecuteAndForget)
{
    /// <summary>
    /// As with loading, index 0 is a real argument here and not a marker for "none": left
    /// unchanged, it is passed to the scene manager.
    /// </summary>
    public UnloadScene()
        : this(0)
    {
    }

    protected override ValueTask Run(IKiruneSceneManager sceneManager, int buildIndex) => sceneManager.UnloadSceneBy(buildIndex);
}
