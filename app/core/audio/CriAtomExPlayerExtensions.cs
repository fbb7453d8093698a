using App.Systems.Audio;
using Platform.Audio;
using Tolvane.CriAtomTask;

namespace App.Utilities.Extensions;

/// <summary>Plays cues on a plain sound player, optionally awaiting the end of the playback.</summary>
public static class CriAtomExPlayerExtensions
{
    /// <summary>Starts cue <paramref name="id"/> of <paramref name="acb"/>; with no bank nothing plays and no handle is given.</summary>
    public static AudioPlayback? PlayBy(this AudioPlayer player, AudioBank? acb, int id)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (acb is null)
        {
            return null;
        }

        player.SetCue(acb, id);
        return player.Start();
    }

    public static AudioPlayback? PlayBy(this AudioPlayer player, CueInfo cueInfo) => player.PlayBy(cueInfo.Acb, cueInfo.CueId);

    public static ValueTask WaitPlayBy(this AudioPlayer player, AudioBank? acb, int id, CancellationToken ct)
        => CriAtomExPlayerTask.WaitPlay(player, acb, id, ct);

    public static ValueTask WaitPlayBy(this AudioPlayer player, CueInfo cueInfo, CancellationToken ct)
        => CriAtomExPlayerTask.WaitPlay(player, cueInfo.Acb, cueInfo.CueId, ct);
}
