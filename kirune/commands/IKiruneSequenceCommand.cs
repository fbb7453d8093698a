namespace Tolvane.Kirunes.Commands;

/// <summary>
/// One step of a sequence: it runs itself against the runner and says which command runs after it. After its work a
/// command hands on: none when <c>notRequireNext</c> is set (parallel members), else the runner's next command. A
/// command that executes and forgets starts its work and hands on at once.
/// </summary>
public interface IKiruneSequenceCommand
{
    bool IsExecuteAndForget { get; }

    ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext);
}

public static class KiruneSequenceCommandExtensions
{
    /// <summary>The command after this one by the hand-on rule.</summary>
    public static IKiruneSequenceCommand? HandOn(this IKirune runner, bool notRequireNext)
    {
        ArgumentNullException.ThrowIfNull(runner);
        return notRequireNext ? null : runner.GetNextSequenceCommand();
    }

    /// <summary>Awaits <paramref name="work"/> unless the command forgets it; a forgotten failure goes to the unobserved-exception handler.</summary>
    public static ValueTask AwaitUnlessForgotten(this ValueTask work, bool isExecuteAndForget)
    {
        if (!isExecuteAndForget)
        {
            return work;
        }

        Platform.Tasks.TaskExtensions.Forget(work);
        return ValueTask.CompletedTask;
    }
}
