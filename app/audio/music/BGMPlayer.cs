using kexo.BGM;
using Platform.Engine;
using Platform.Injection;

namespace App.Systems.Audio;

/// <summary>Starts its scene's music as the scene's objects are injected.</summary>
public sealed class BGMPlayer : Behaviour
{
    public Cue PlayCue { get; set; }

    [Inject]
    public void Contract(IBgmManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        manager.Play(PlayCue);
    }
}
