using App.Utilities.Extensions;
using Platform.Audio;
using Platform.Engine;

namespace App.Magics;

/// <summary>Plays a cue on the muzzle's own sound source.</summary>
public sealed class MagicMuzzleSoundManager : Behaviour
{
    public AudioSource? SoundSource { get; set; }

    public AudioPlayback? Play(AudioBank? acb, int cueId) => SoundSource?.PlayBy(acb, cueId);

    public void Stop() => SoundSource?.Stop();
}
