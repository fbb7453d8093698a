using Tolvane.Kirunes;
using Tolvane.Kirunes.Commands;

namespace App.Scenes.Sequence.Kirunes;

/// <summary>
/// The base of an episode's message bus: the scenario's wait-for-task command asks it for the task of an event code,
/// and, set as the runner's message receiver, it hears the scenario's messages. A bus ties its work to its own life.
/// </summary>
public abstract class BaseKiruneMessageBus : KiruneAwaitableTaskManager, IKiruneMessageReceiver
{
    public virtual void OnReceiveMessage(string? message, int eventCode)
    {
    }
}

/// <summary>A bus for scenes whose episode has no game moments yet: every code's task is done at once.</summary>
public sealed class EmptyKiruneMessageBus : BaseKiruneMessageBus
{
    public override ValueTask GetTask(int eventCode) => ValueTask.CompletedTask;
}
