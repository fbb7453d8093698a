using App.Players;
using App.Systems.Inputs;
using App.Systems.Pause;
using Platform.Engine;
using Platform.Injection;
using Tolvane.Kirunes.Commands;

namespace App.Sequences.Tutorials;

/// <summary>
/// A sequence scene's tutorial tasks, each under an event index: a scenario's wait-for-task command with that index
/// starts every task listed under it and waits for the last. Leaving the scene cancels the tasks still running.
/// </summary>
public sealed class SequenceTutorialTaskManager : KiruneAwaitableTaskManager
{
    public const string NotFoundMessage = "Not Find SequenceTutorialTask";

    private CancellationToken _cancellationToken;

    public SequenceTutorialTaskInfo[] TaskInfo { get; set; } = [];

    [Inject]
    public void Contract(PlayerCore playerCore, SequenceGameInputEventProvider sequenceGameInputEventProvider, PauseController pauseController, MenuGameInputEventProvider menuGameInputEventProvider)
    {
        foreach (var info in TaskInfo)
        {
            info.Initialize(playerCore, sequenceGameInputEventProvider, pauseController, menuGameInputEventProvider);
        }
    }

    /// <summary>Starts every task of <paramref name="eventCode"/> in list order and waits for the last; none listed ends at once.</summary>
    public override ValueTask GetTask(int eventCode)
    {
        ValueTask? last = null;
        foreach (var info in TaskInfo)
        {
            if (info.EventIndex == eventCode)
            {
                last = info.GetTask(_cancellationToken);
            }
        }

        if (last is not { } task)
        {
            Engine.Console.Log(NotFoundMessage);
            return ValueTask.CompletedTask;
        }

        return task;
    }

    protected override void Awake() => _cancellationToken = DestroyCancellationToken;
}

/// <summary>One line of a scene's tutorial task list: the task and the event index it answers.</summary>
public sealed class SequenceTutorialTaskInfo
{
    public BaseSequenceTutorialTask? Task { get; set; }

    public int EventIndex { get; set; }

    /// <summary>Hands the scene's references to the task; a line without a live task is skipped.</summary>
    public void Initialize(PlayerCore playerCore, SequenceGameInputEventProvider gameInputEventProvider, PauseController pauseController, MenuGameInputEventProvider menuGameInputEventProvider)
    {
        if (Task is { IsDestroyed: false } task)
        {
            task.Initialize(playerCore, gameInputEventProvider, pauseController, menuGameInputEventProvider);
        }
    }

    /// <exception cref="InvalidOperationException">The line names no task (a mistake in the scene's list); it reaches the waiting command.</exception>
    public ValueTask GetTask(CancellationToken ct)
        => Task is { IsDestroyed: false } task
            ? task.GetTask(ct)
            : ValueTask.FromException(new InvalidOperationException($"The tutorial task of event {EventIndex} is missing from the scene's list."));
}

/// <summary>A tutorial a story sequence stops for; the scene's task manager gives it the player and the inputs it reads.</summary>
public abstract class BaseSequenceTutorialTask : Behaviour
{
    protected PlayerCore? PlayerCore { get; private set; }

    protected SequenceGameInputEventProvider? GameInputEventProvider { get; private set; }

    protected PauseController? PauseController { get; private set; }

    protected MenuGameInputEventProvider? MenuGameInputEventProvider { get; private set; }

    public void Initialize(PlayerCore playerCore, SequenceGameInputEventProvider gameInputEventProvider, PauseController pauseController, MenuGameInputEventProvider menuGameInputEventProvider)
    {
        PlayerCore = playerCore;
        GameInputEventProvider = gameInputEventProvider;
        PauseController = pauseController;
        MenuGameInputEventProvider = menuGameInputEventProvider;
    }

    public abstract ValueTask GetTask(CancellationToken ct);

    protected T Require<T>(T? value, string what)
        where T : class
        => value ?? throw new InvalidOperationException($"The tutorial task '{GameObject.Name}' has no {what}: its scene's task manager did not start it.");
}
