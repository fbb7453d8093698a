/*
 * Holds a sequence back, either for a span of game time or until a task supplied by the game ends.
 * Both commands hand on to the runner only after their wait, and cancelling the play ends the wait
 * with an exception, so that hand-on is skipped. Marked as execute and forget, neither holds the
 * sequence: the timed wait is dropped altogether, while the game's task is still requested and
 * left running.
 */
using System.Runtime.CompilerServices;
using Platform.Assets;
using Platform.Engine;
using Platform.Tasks;

namespace Tolvane.Kirunes.Commands;

/// <summary>Waits seconds of scaled game time, counted at the update phase.</summary>
public sealed class WaitForSeconds : IKiruneSequenceCommand
{
    private bool _isExecuteAndForget;
    private float _waitSeconds;

    public WaitForSeconds()
    {
    }

    public WaitForSeconds(float waitSeconds, bool isExecuteAndForget = false)
    {
        WaitSeconds = waitSeconds;
        _isExecuteAndForget = isExecuteAndForget;
    }

    public bool IsExecuteAndForget => _isExecuteAndForget;

    public float WaitSeconds
    {
        get => _waitSeconds;
        // Only finiteness is checked: NaN and infinity throw, while zero and negative numbers are
        // kept.
        private set => _waitSeconds = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(WaitSeconds), value, "A wait is a finite number of seconds.");
    }

    /// <summary>
    /// Not async itself, so a null runner throws at the call and a forgotten wait returns a
    /// finished result without starting a delay.
    /// </summary>
    public ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
    {
        ArgumentNullException.ThrowIfNull(runner);
        if (_isExecuteAndForget)
        {
            // A wait nobody waits for changes no timing.
            return new(runner.HandOn(notRequireNext));
        }

        return Wait(runner, cancellationToken, notRequireNext);
    }

    internal static void Describe(PrefabFields<WaitForSeconds> fields) => fields
        .Bool("isExecuteAndForget", static (c, v) => c._isExecuteAndForget = v)
        .Float("waitSeconds", static (c, v) => c.WaitSeconds = v);

    /// <summary>
    /// The pooled builder reuses its state object between waits, so the returned ValueTask must be
    /// awaited once only and not kept afterwards.
    /// </summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    private async ValueTask<IKiruneSequenceCommand?> Wait(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
    {
        await Frame.Delay(_waitSeconds, false, FramePhase.Update, cancellationToken);
        return runner.HandOn(notRequireNext);
    }
}

/// <summary>The source of the game tasks that <see cref="WaitForTask"/> commands wait for; games derive their own.</summary>
public abstract class KiruneAwaitableTaskManager : Behaviour
{
    /// <summary>The task of <paramref name="eventCode"/>; the wait ends when it does.</summary>
    public abstract ValueTask GetTask(int eventCode);
}

/// <summary>Waits for a task of the game. The play's token ends the wait too, so a skip never hangs on the game's task.</summary>
public sealed class WaitForTask : IKiruneSequenceCommand
{
    private bool _isExecuteAndForget;
    private KiruneAwaitableTaskManager? _taskManager;
    private int _eventCode;

    public WaitForTask()
    {
    }

    public WaitForTask(KiruneAwaitableTaskManager? taskManager, int eventCode, bool isExecuteAndForget = false)
    {
        _taskManager = taskManager;
        _eventCode = eventCode;
        _isExecuteAndForget = isExecuteAndForget;
    }

    public bool IsExecuteAndForget => _isExecuteAndForget;

    public async ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
    {
        ArgumentNullException.ThrowIfNull(runner);
        // Without a manager there is nothing to wait for, so the command hands on instead of
        // failing the play.
        if (_taskManager is null)
        {
            return runner.HandOn(notRequireNext);
        }

        // Requested even when forgotten, since asking may be what starts the game's work. Each
        // branch below consumes this ValueTask exactly once.
        var task = _taskManager.GetTask(_eventCode);
        if (_isExecuteAndForget)
        {
            task.Forget();
        }
        else if (!task.IsCompleted && cancellationToken.CanBeCanceled)
        {
            // The token abandons only the wait; the game's task itself runs on, as GetTask
            // receives no token.
            await task.AsTask().WaitAsync(cancellationToken);
        }
        else
        {
            // Reached when the task has already ended or the token can never cancel, which saves
            // the conversion to a Task. A finished task is accepted even if the play was just
            // cancelled, and its failure is still thrown here.
            await task;
        }

        return runner.HandOn(notRequireNext);
    }

    internal static void Describe(PrefabFields<WaitForTask> fields) => fields
        .Bool("isExecuteAndForget", static (c, v) => c._isExecuteAndForget = v)
        .Reference<KiruneAwaitableTaskManager>("taskManager", static (c, v) => c._taskManager = v)
        .Int("eventCode", static (c, v) => c._eventCode = v);
}
