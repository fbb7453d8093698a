using Platform.Audio;
using Platform.Tasks;

namespace App.Players.Cameras;

/// <summary>The running game's finishing-blow shutter, with the caller's two tasks made only when the shutter awaits them.</summary>
public sealed class EnemyEliminateFilterShutter : IEnemyEliminateShutter
{
    public static readonly EnemyEliminateFilterShutter Instance = new();

    public ValueTask ShowEliminateShutter(Func<ValueTask> waitTask, AudioSource? criAtomSource, AudioBank? acb, Func<ValueTask> onStartSlowMotionTask)
        => EnemyEliminateFilter.ShowEliminateShutter(DeferredTask.Create(waitTask), criAtomSource, acb, DeferredTask.Create(onStartSlowMotionTask));
}
