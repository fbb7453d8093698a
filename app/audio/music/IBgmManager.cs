using kexo.BGM;

namespace App.Systems.Audio;

/// <summary>The music player.</summary>
public interface IBgmManager
{
    /// <summary>Plays the cue on the music source; does nothing while that same cue is sounding.</summary>
    void Play(Cue cue);

    /// <summary>The same for a plain cue id, as timelines, the town and the enemy watchers give it.</summary>
    void Play(int bgmId) => Play((Cue)bgmId);

    /// <summary>Stops the music source.</summary>
    void Stop();
}
