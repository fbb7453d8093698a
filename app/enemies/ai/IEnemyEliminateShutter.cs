using Platform.Audio;

namespace App.Enemies.AI;

/// <summary>
/// The finishing-blow shutter as the boss trees use it: game time stops behind it with a sound, then runs in slow
/// motion with a second sound until <c>waitTask</c>, started only then, ends. The camera filters own it; bind it in
/// the application context.
/// </summary>
public interface IEnemyEliminateShutter
{
    ValueTask ShowEliminateShutter(Func<ValueTask> waitTask, AudioSource? source, AudioBank? bank, Func<ValueTask> onStartSlowMotionTask);
}
