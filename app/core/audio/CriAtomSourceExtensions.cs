using App.Systems.Audio;
using Platform.Audio;
using Platform.Tasks;

namespace App.Utilities.Extensions;

/// <summary>
/// Plays cues once on a positioned sound source, optionally awaiting the end of the playback. A one-shot leaves what the
/// source's player is set to play, its loop flag and its running sounds alone (a looped sound on it keeps looping).
/// </summary>
public static class CriAtomSourceExtensions
{
    /// <summary>Starts cue <paramref name="id"/> of <paramref name="acb"/>; with no bank nothing plays and no handle is given.</summary>
    public static AudioPlayback? PlayBy(this AudioSource source, AudioBank? acb, int id)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (acb is null)
        {
            return null;
        }

        return source.PlayOneShot(acb, id);
    }

    public static AudioPlayback? PlayBy(this AudioSource source, CueInfo cueInfo) => source.PlayBy(cueInfo.Acb, cueInfo.CueId);

    /// <summary>
    /// Starts the cue and completes once its playback is removed, checking from the next frame on. Cancelling ends the
    /// wait quietly and leaves the cue playing.
    /// </summary>
    public static async ValueTask WaitPlayBy(this AudioSource source, AudioBank? acb, int id, CancellationToken cancellationToken)
    {
        if (source.PlayBy(acb, id) is not { } playback)
        {
            return;
        }

        while (true)
        {
            if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }

            if (playback.GetStatus() == AudioPlaybackStatus.Removed)
            {
                return;
            }
        }
    }

    public static ValueTask WaitPlayBy(this AudioSource source, CueInfo cueInfo, CancellationToken cancellationToken)
        => source.WaitPlayBy(cueInfo.Acb, cueInfo.CueId, cancellationToken);
}
