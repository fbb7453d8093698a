using Platform.Assets;
using Platform.Tasks;

namespace Tolvane.Kirunes.Commands;

/// <summary>
/// Runs every command up to the next <see cref="EndParallelCommandsSection"/> at once, and goes on at that marker when all
/// are done (or at once, when it forgets them). Without a marker it runs the rest of the sequence and ends the play.
/// </summary>
public sealed class StartParallelCommandsSection : IKiruneSequenceCommand
{
    private bool _isExecuteAndForget;

    public StartParallelCommandsSection()
    {
    }

    public StartParallelCommandsSection(bool isExecuteAndForget) => _isExecuteAndForget = isExecuteAndForget;

    public bool IsExecuteAndForget => _isExecuteAndForget;

    public async ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
    {
        ArgumentNullException.ThrowIfNull(runner);
        var members = new List<IKiruneSequenceCommand>();
        var stop = runner.GetNextSequenceCommand();
        while (stop is not null and not EndParallelCommandsSection)
        {
            members.Add(stop);
            stop = runner.GetNextSequenceCommand();
        }

        var running = new ValueTask[members.Count];
        for (var i = 0; i < running.Length; i++)
        {
            running[i] = Done(members[i].Execute(runner, cancellationToken, notRequireNext: true));
        }

        await Frame.WhenAll(running).AwaitUnlessForgotten(_isExecuteAndForget);
        return stop;
    }

    internal static void Describe(PrefabFields<StartParallelCommandsSection> fields) => fields
        .Bool("isExecuteAndForget", static (c, v) => c._isExecuteAndForget = v);

    private static async ValueTask Done(ValueTask<IKiruneSequenceCommand?> execution) => await execution;
}

/// <summary>Closes a parallel section; it only hands on.</summary>
public sealed class EndParallelCommandsSection : IKiruneSequenceCommand
{
    public bool IsExecuteAndForget => false;

    public ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
        => new(runner.HandOn(notRequireNext));
}
