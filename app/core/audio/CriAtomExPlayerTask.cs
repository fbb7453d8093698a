using Platform.Audio;
using Platform.Tasks;

namespace Tolvane.CriAtomTask;

public static class CriAtomExPlayerTask
{
    /// <summary>
    /// Starts the cue on the player and completes once its playback is removed, checking before each frame's wait (so
    /// it ends at once for a playback already removed). Cancelling ends the wait quietly and leaves the cue playing.
    /// </summary>
    public static async ValueTask WaitPlay(AudioPlayer player, AudioBank? acb, int id, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (acb is null)
        {
            return;
        }

        player.SetCue(acb, id);
        var playback = player.Start();
        while (true)
        {
            if (playback.GetStatus() == AudioPlaybackStatus.Removed || ct.IsCancellationRequested)
            {
                return;
            }

            if (await Frame.Next(FramePhase.Update, ct).SuppressCancellationThrow())
            {
                return;
            }
        }
    }
}
