using Platform.Audio;

namespace App.Players.Cameras;

/// <summary>
/// The finishing-blow shutter of the camera filters, as the enemies' finishing effects start it. In this order it plays
/// the shutter's stop clip in real time, sets the global time scale to 0 and plays cue 25 of the bank on the source
/// (when there is one), waits its authored real seconds, plays the resume clip, awaits the slow-motion start, sets the
/// time scale to 0.1 and plays cue 26, awaits the wait, and sets the time scale back to 1.
/// </summary>
public interface IEnemyEliminateShutter
{
    /// <param name="waitTask">Made when the shutter awaits it, as slow motion begins: slow motion lasts until it ends.</param>
    /// <param name="onStartSlowMotionTask">Made when the shutter awaits it, just before slow motion begins.</param>
    ValueTask ShowEliminateShutter(Func<ValueTask> waitTask, AudioSource? criAtomSource, AudioBank? acb, Func<ValueTask> onStartSlowMotionTask);
}
